namespace TarnuChess.Game.Tests.Presentation;

/// <summary>The camera turning into its rig, on its own.</summary>
public sealed class CameraRigTests
{
    [Theory]
    // A local angle, and whether a step moves it (a settled one is left alone) and which way.
    [InlineData(0.00005f, 0)]
    [InlineData(10f, -1)]
    [InlineData(350f, 1)]
    public void The_camera_turns_into_its_rig_the_shorter_way(float angle, int way)
    {
        float velocity = 0f;
        float next = CameraRig.SmoothLocalAngleToZero(angle, ref velocity, 0.3f, 1f / 60f);
        Assert.Equal(way, MathF.Sign(next - angle));
    }
}
