using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>
/// The cover over the board while the view turns round between two players on one machine: it comes in, stays full
/// while the view turns, and lifts again. It also keeps which player the turned picture faces, changed only while the
/// cover is full, so the turn is never seen.
/// </summary>
internal sealed class TurnSwitchFade
{
    /// <summary>Opacity gained or lost per second of game time.</summary>
    public const float SPEED = 1.2f;

    private CanvasGroup? cover;
    private float alpha;
    private PALI facing = PALI.EK;

    /// <summary>The cover's opacity: 0 while the board shows, 1 while it is covered.</summary>
    public float Alpha => alpha;

    /// <summary>The player the turned picture faces.</summary>
    public PALI PictureFaces => facing;

    public void Find(CanvasGroup? coverGroup) => cover = coverGroup;

    /// <summary>The cover goes up, clear, to come in from there.</summary>
    public void Begin()
    {
        alpha = 0f;
        if (cover is null) return;
        cover.Alpha = 0f;
        cover.Owner.SetActive(true);
    }

    /// <summary>The cover comes in by one frame's worth; true once it is full.</summary>
    public bool CoverStep(float dt)
    {
        alpha += SPEED * dt;
        Show(alpha);
        return alpha >= 1f;
    }

    /// <summary>The cover stands full, until it starts to lift.</summary>
    public void Full()
    {
        alpha = 1f;
        Show(1f);
    }

    /// <summary>Turns the picture to <paramref name="side"/>; the caller does it while the cover is full.</summary>
    public void Face(PALI side) => facing = side;

    /// <summary>The cover lifts by one frame's worth; true once it is gone, and then it is put away.</summary>
    public bool UncoverStep(float dt)
    {
        alpha -= SPEED * dt;
        Show(alpha);
        if (alpha > 0f) return false;
        cover?.Owner.SetActive(false);
        return true;
    }

    /// <summary>Drops a fade under way, cover and all, and the picture faces white again.</summary>
    public void Cancel()
    {
        alpha = 0f;
        cover?.Owner.SetActive(false);
        facing = PALI.EK;
    }

    private void Show(float a)
    {
        if (cover is not null) cover.Alpha = Math.Clamp(a, 0f, 1f);
    }
}
