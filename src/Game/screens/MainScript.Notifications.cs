using System.Collections;
using TarnuChess.Platform.Time;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

public partial class MainScript
{
    internal const string NOTIF_PATH = "Canvas/A/InGame/Notification";
    internal const string NOTIF_BTM_PATH = "Canvas/A/InGame/OnlinePopupObj";

    private const string NOTIF_HIDE_CALL = "NotifHidInv";
    private const string NOTIF_BTM_HIDE_CALL = "NotifBtmHidInv";

    /// <summary>The bottom banner rests this high above its anchor.</summary>
    internal const float NOTIF_BTM_REST_Y = BottomBanner.REST_Y;

    private readonly TopBanner notif = new();
    private RoutineHandle notifSlide;

    private readonly BottomBanner notifBtm = new();
    private RoutineHandle notifBtmRoutine;

    /// <summary>The top banner's place when fully shown, as the scene lays it out.</summary>
    internal float notifTargetPosY => notif.RestY;

    /// <summary>The top banner's slide: 0 fully shown, 1 out of view.</summary>
    internal float notifAnimValue => notif.Value;

    /// <summary>
    /// A file's path as a notice shows it: a path in the player's home folder starts with "~", as a terminal writes
    /// it, so that the part the player looks for comes sooner.
    /// </summary>
    internal static string NoticePath(string path, string? home)
    {
        if (string.IsNullOrEmpty(home)) return path;
        home = home.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        if (home.Length == 0 || !path.StartsWith(home, StringComparison.Ordinal) || path.Length == home.Length) return path;
        char next = path[home.Length];
        return next == Path.DirectorySeparatorChar || next == Path.AltDirectorySeparatorChar ? "~" + path[home.Length..] : path;
    }

    private void NotifInit()
    {
        notif.Take(FindUI<RectTransform>(NOTIF_PATH), FindUI<Text>(NOTIF_PATH + "/Text"),
            FindUI<Image>(NOTIF_PATH + "/Avatar1"), FindUI<Image>(NOTIF_PATH + "/Avatar2"));

        notifBtm.Take(FindUI<RectTransform>(NOTIF_BTM_PATH), FindUI<Text>(NOTIF_BTM_PATH + "/Text"));
        NotifBtnDisable();
    }

    /// <summary>Slides the top banner in with <paramref name="msg"/> and the avatar of the player to move, and
    /// out again after <paramref name="timeoutVal"/> seconds of game time.</summary>
    internal void NotificationShow(string msg, float timeoutVal)
    {
        int turn = (int)currentTurn;
        int avatar = AvatarIndex(saveData.cAv[turn]);
        notif.Show(msg, turn, avatar != 0 ? AvatarTexture(avatar) : null, withAvatar: avatar != 0);

        StopRoutine(notifSlide);
        notifSlide = StartRoutine(NotifSlide(0f));
        CancelInvoke(NOTIF_HIDE_CALL);
        Invoke(NOTIF_HIDE_CALL, NotifHidInv, timeoutVal);
    }

    private void NotifHidInv()
    {
        StopRoutine(notifSlide);
        notifSlide = StartRoutine(NotifSlide(1f));
    }

    /// <summary>Hides the top banner at once.</summary>
    internal void NotifDisable()
    {
        StopRoutine(notifSlide);
        CancelInvoke(NOTIF_HIDE_CALL);
        notif.Hide();
    }

    private IEnumerator NotifSlide(float target)
    {
        while (true)
        {
            // A paused game holds the banner where it is, timer and all.
            if (Clock.TimeScale == 0f)
            {
                yield return null;
                continue;
            }

            if (notif.Slide(target, Clock.DeltaTime)) yield break;
            yield return null;
        }
    }

    /// <summary>Slides the bottom banner in (<paramref name="val"/> true) or out; with <paramref name="t"/> &gt; 0 it
    /// slides out by itself after that many seconds of game time.</summary>
    internal void NotifBtmShow(bool val, string txt, float t)
    {
        StopRoutine(notifBtmRoutine);
        notifBtm.Begin(val, txt);
        notifBtmRoutine = StartRoutine(NotifBtmSlide());
        CancelInvoke(NOTIF_BTM_HIDE_CALL);
        if (t > 0f) Invoke(NOTIF_BTM_HIDE_CALL, NotifBtmHidInv, t);
    }

    private void NotifBtmHidInv() => NotifBtmShow(false, "", 0f);

    /// <summary>Hides the bottom banner at once.</summary>
    internal void NotifBtnDisable()
    {
        StopRoutine(notifBtmRoutine);
        CancelInvoke(NOTIF_BTM_HIDE_CALL);
        notifBtm.Hide();
    }

    private IEnumerator NotifBtmSlide()
    {
        while (!notifBtm.Slide(Clock.DeltaTime)) yield return null;
    }
}
