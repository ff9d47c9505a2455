using System.Collections;
using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Time;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

public partial class MainScript
{
    public const string NOTIF_PATH = "Canvas/A/InGame/Notification";
    public const string NOTIF_BTM_PATH = "Canvas/A/InGame/OnlinePopupObj";

    public const string NOTIF_HIDE_CALL = "NotifHidInv";
    public const string NOTIF_BTM_HIDE_CALL = "NotifBtmHidInv";

    /// <summary>Smoothing of both banners' slides, in game seconds.</summary>
    public const float NOTIF_SMOOTH_TIME = 0.2f;

    /// <summary>Out of view the top banner lies this many resting offsets beyond its place.</summary>
    private const float NOTIF_OUT_FACTOR = 1.1f;
    private const float NOTIF_HIDDEN_AT = 0.96f;

    // The bottom banner rests this high above its anchor and slides 10% further on the way out.
    public const float NOTIF_BTM_REST_Y = 100f;
    private const float NOTIF_BTM_OUT_TRAVEL = 110f;
    private const float NOTIF_BTM_DONE_AT = 0.98f;

    public RectTransform? notifRectTrans;
    public Text? notifTextComp;
    public readonly Image?[] notifAvtrImages = new Image?[2];
    public float notifTargetPosY;
    public float notifAnimValue = 1f;
    private float notifAnimVel;
    private RoutineHandle notifRoutine;

    public RectTransform? igNotfBtmRectT;
    public Text? igNotfBtmText;
    private RoutineHandle notifBtmRoutine;

    public void NotifInit()
    {
        notifRectTrans = FindUI<RectTransform>(NOTIF_PATH);
        notifTextComp = FindUI<Text>(NOTIF_PATH + "/Text");
        notifAvtrImages[0] = FindUI<Image>(NOTIF_PATH + "/Avatar1");
        notifAvtrImages[1] = FindUI<Image>(NOTIF_PATH + "/Avatar2");
        if (notifRectTrans is not null) notifTargetPosY = notifRectTrans.AnchoredPosition.Y;

        igNotfBtmRectT = FindUI<RectTransform>(NOTIF_BTM_PATH);
        igNotfBtmText = FindUI<Text>(NOTIF_BTM_PATH + "/Text");
        NotifBtnDisable();
    }

    /// <summary>Slides the top banner in with <paramref name="msg"/> and the avatar of the player to move, and
    /// out again after <paramref name="timeoutVal"/> seconds of game time.</summary>
    public void NotificationShow(string msg, float timeoutVal)
    {
        notifAnimValue = 1f;
        if (notifRectTrans is not null)
        {
            SetY(notifRectTrans, 0f);
            notifRectTrans.Owner.SetActive(true);
        }

        if (notifTextComp is not null) notifTextComp.Content = msg;

        int turn = (int)currentTurn;
        int avatar = AvatarIndex(saveData.cAv[turn]);
        for (int i = 0; i < 2; i++)
        {
            var img = notifAvtrImages[i];
            if (img is null) continue;
            bool shown = avatar != 0 && i == turn;
            if (shown) img.Texture = AvatarTexture(avatar);
            img.Owner.SetActive(shown);
        }

        StopRoutine(notifRoutine);
        notifRoutine = StartRoutine(NotifSlide(0f));
        CancelInvoke(NOTIF_HIDE_CALL);
        Invoke(NOTIF_HIDE_CALL, NotifHidInv, timeoutVal);
    }

    private void NotifHidInv()
    {
        StopRoutine(notifRoutine);
        notifRoutine = StartRoutine(NotifSlide(1f));
    }

    /// <summary>Hides the top banner at once.</summary>
    public void NotifDisable()
    {
        StopRoutine(notifRoutine);
        CancelInvoke(NOTIF_HIDE_CALL);
        notifRectTrans?.Owner.SetActive(false);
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

            if (notifRectTrans is not null) SetY(notifRectTrans, notifTargetPosY + notifAnimValue * (-NOTIF_OUT_FACTOR * notifTargetPosY));
            notifAnimValue = Spring.Step(notifAnimValue, target, ref notifAnimVel, NOTIF_SMOOTH_TIME, Clock.DeltaTime);
            if (notifAnimValue > NOTIF_HIDDEN_AT && target == 1f)
            {
                notifRectTrans?.Owner.SetActive(false);
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Slides the bottom banner in (<paramref name="val"/> true) or out; with <paramref name="t"/> &gt; 0 it
    /// slides out by itself after that many seconds of game time.</summary>
    public void NotifBtmShow(bool val, string txt, float t)
    {
        if (!string.IsNullOrEmpty(txt) && igNotfBtmText is not null) igNotfBtmText.Content = txt;
        if (val) igNotfBtmRectT?.Owner.SetActive(true);
        StopRoutine(notifBtmRoutine);
        notifBtmRoutine = StartRoutine(NotifBtmSlide(val));
        CancelInvoke(NOTIF_BTM_HIDE_CALL);
        if (t > 0f) Invoke(NOTIF_BTM_HIDE_CALL, NotifBtmHidInv, t);
    }

    private void NotifBtmHidInv() => NotifBtmShow(false, "", 0f);

    /// <summary>Hides the bottom banner at once.</summary>
    public void NotifBtnDisable()
    {
        StopRoutine(notifBtmRoutine);
        CancelInvoke(NOTIF_BTM_HIDE_CALL);
        igNotfBtmRectT?.Owner.SetActive(false);
    }

    private IEnumerator NotifBtmSlide(bool slideIn)
    {
        float value = 0f;
        float vel = 0f;
        while (true)
        {
            value = Spring.Step(value, 1f, ref vel, NOTIF_SMOOTH_TIME, Clock.DeltaTime);
            if (igNotfBtmRectT is not null)
            {
                SetY(igNotfBtmRectT, slideIn ? value * NOTIF_BTM_REST_Y : NOTIF_BTM_REST_Y - NOTIF_BTM_OUT_TRAVEL * value);
            }

            if (value >= NOTIF_BTM_DONE_AT)
            {
                if (slideIn)
                {
                    if (igNotfBtmRectT is not null) SetY(igNotfBtmRectT, NOTIF_BTM_REST_Y);
                }
                else
                {
                    igNotfBtmRectT?.Owner.SetActive(false);
                }

                yield break;
            }

            yield return null;
        }
    }

    private static void SetY(RectTransform rt, float y) => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
}
