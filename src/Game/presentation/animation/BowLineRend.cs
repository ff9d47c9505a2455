using System.Numerics;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>A drawing test: a line of 30 points shaped like a bow string whose middle is pulled down.</summary>
public sealed class BowLineRend : Behaviour
{
    public const int PointCount = 30;

    public float bowPowVal = -0.2f;
    public float bowStartCurve = 9f;
    public float bowPullVal;
    public float bowSize = 2f;

    /// <summary>The furthest pull a caller should ask for; the drawing itself does not limit it.</summary>
    public float bowMaxPull = 5f;

    private LineRenderer? line;
    private readonly Vector3[] points = new Vector3[PointCount];

    protected override void Start()
    {
        line = Owner.GetComponent<LineRenderer>();
        if (line is not null && line.PositionCount < PointCount) line.PositionCount = PointCount;
    }

    protected override void Update()
    {
        if (line is null) return;
        Fill(points, bowPowVal, bowStartCurve + bowPullVal, bowSize);
        for (int i = 0; i < PointCount; i++) line.SetPosition(i, points[i]);
    }

    /// <summary>Point i − 1 for i = 1..30 sits at i/31 of the bow's width, dipping by the sine's power towards the middle.</summary>
    public static void Fill(Span<Vector3> into, float pow, float curve, float size)
    {
        for (int i = 1; i <= into.Length; i++)
        {
            float x = i / 31f * size - 0.5f * size;
            float y = curve - curve * MathF.Pow(MathF.Sin(MathF.PI * i / 31f), MathF.Abs(pow));
            into[i - 1] = new Vector3(x, y, 0f);
        }
    }
}
