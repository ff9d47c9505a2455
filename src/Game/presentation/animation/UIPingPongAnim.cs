/*
 * Slides an element along X, Y or both by adding a triangle wave of real time to the anchored
 * position read in Start, so no drift builds up between frames.
 */
using System.Numerics;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game;

/// <summary>Slides a canvas element back and forth over <see cref="distanceVal"/> units around where it started.</summary>
public sealed class UIPingPongAnim : Behaviour
{
    public bool isFlipped;
    public float speedVal = 30f;
    public float distanceVal = 10f;
    public bool dirX;
    public bool dirY;

    private RectTransform? rect;
    private Vector2 start;

    protected override void Start()
    {
        rect = Owner.GetComponent<RectTransform>();
        if (rect is not null) start = rect.AnchoredPosition;
    }

    protected override void Update()
    {
        if (rect is null) return;
        float offset = Offset(Clock.RealTime, speedVal, distanceVal);
        // The wave begins at −distance/2, so an unflipped element starts on the positive side.
        if (!isFlipped) offset = -offset;
        var p = rect.AnchoredPosition;
        // An axis left off keeps its current position, not the starting one.
        if (dirX) p.X = start.X + offset;
        if (dirY) p.Y = start.Y + offset;
        rect.AnchoredPosition = p;
    }

    /// <summary>A triangle wave in −distance/2..distance/2: one full swing every 2·distance/speed seconds.</summary>
    public static float Offset(float time, float speed, float distance)
    {
        // A zero distance would make the remainder below NaN.
        if (distance <= 0f) return 0f;
        float period = 2f * distance;
        float m = time * speed % period;
        // The remainder takes the dividend's sign, so a negative speed needs folding into
        // 0..period.
        if (m < 0f) m += period;
        // With distance 10, m = 0, 10 and 15 give pp = 0, 10 and 5, hence −5, 5 and 0.
        float pp = distance - MathF.Abs(m - distance);
        return pp - distance / 2f;
    }
}
