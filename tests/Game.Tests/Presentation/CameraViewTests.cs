/*
 * Checks CameraView without a running game: Toggle swaps the normal and top views and records the
 * result as Previous, which Restore returns, while the lock is a separate flag that keeps its
 * value through both.
 */
namespace TarnuChess.Game.Tests.Presentation;

/// <summary>The view the player chose, on its own.</summary>
public sealed class CameraViewTests
{
    [Fact]
    public void A_toggled_view_is_the_one_a_reset_returns_to_and_the_lock_is_apart()
    {
        var view = new CameraView();
        Assert.Equal((CAM_MODE.NORMAL, CAM_MODE.NORMAL, false), (view.Mode, view.Previous, view.Locked));
        Assert.Equal(CAM_MODE.TOP, view.Toggle());
        Assert.Equal(CAM_MODE.TOP, view.Previous);
        Assert.True(view.ToggleLock());
        Assert.Equal(CAM_MODE.TOP, view.Restore());
        Assert.Equal(CAM_MODE.NORMAL, view.Toggle());
        Assert.Equal(CAM_MODE.NORMAL, view.Restore());
        Assert.False(view.ToggleLock());
    }
}
