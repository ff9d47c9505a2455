using System.Numerics;

namespace TarnuChess.Game.Content;

/// <summary>
/// The knight's horse head: a side outline (facing +X, the base's centre at x = 0) cut out and
/// rounded over at its edges, thinning from the neck to the muzzle, with a serrated mane standing
/// proud along the back of the neck.
/// </summary>
internal static class KnightHead
{
    /// <summary>An outline, the indices of its corners that stay sharp, and the run of points the mane follows.</summary>
    public sealed record Outline(Vector2[] Points, int[] Sharp, int ManeFrom, int ManeTo, int SmoothPasses);

    // Traced counter-clockwise from the back of the foot: chest, throat, jaw, chin, mouth,
    // muzzle, nose, forehead, ear, poll, then down the mane.
    public static readonly Outline Classic = new(
        new Vector2[]
        {
            new(-0.2f, 0.17f), new(0.16f, 0.17f), new(0.195f, 0.245f), new(0.185f, 0.33f), new(0.13f, 0.41f),
            new(0.155f, 0.47f), new(0.225f, 0.5f), new(0.275f, 0.515f), new(0.248f, 0.548f), new(0.29f, 0.567f),
            new(0.285f, 0.605f), new(0.21f, 0.648f), new(0.125f, 0.7f), new(0.075f, 0.74f), new(0.045f, 0.8f),
            new(0.005f, 0.752f), new(-0.055f, 0.735f), new(-0.115f, 0.69f), new(-0.165f, 0.6f), new(-0.195f, 0.48f),
            new(-0.215f, 0.36f), new(-0.225f, 0.26f), new(-0.215f, 0.2f),
        },
        new[] { 0, 1, 7, 8, 9, 14, 15 },
        ManeFrom: 16, ManeTo: 21, SmoothPasses: 1);

    // The modern set's head: straight cuts and hard corners, a stylised, almost faceted horse.
    public static readonly Outline Angular = new(
        new Vector2[]
        {
            new(-0.19f, 0.13f), new(0.15f, 0.13f), new(0.17f, 0.32f), new(0.12f, 0.42f), new(0.28f, 0.52f),
            new(0.28f, 0.6f), new(0.1f, 0.72f), new(0.05f, 0.8f), new(0f, 0.74f), new(-0.1f, 0.68f),
            new(-0.19f, 0.5f), new(-0.21f, 0.3f),
        },
        new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 },
        ManeFrom: 8, ManeTo: 11, SmoothPasses: 0);

    // The chunky set's head: the same horse with a fuller neck, a rounder jaw and a short muzzle.
    public static readonly Outline Chunky = new(
        new Vector2[]
        {
            new(-0.22f, 0.17f), new(0.18f, 0.17f), new(0.215f, 0.26f), new(0.2f, 0.35f), new(0.15f, 0.42f),
            new(0.18f, 0.48f), new(0.25f, 0.51f), new(0.275f, 0.54f), new(0.275f, 0.61f), new(0.2f, 0.66f),
            new(0.12f, 0.71f), new(0.07f, 0.79f), new(0.02f, 0.755f), new(-0.06f, 0.735f), new(-0.14f, 0.68f),
            new(-0.2f, 0.58f), new(-0.23f, 0.45f), new(-0.245f, 0.3f), new(-0.235f, 0.2f),
        },
        new[] { 0, 1, 11, 12 },
        ManeFrom: 13, ManeTo: 18, SmoothPasses: 1);

    private const float ManeProud = 0.028f;
    private const float ManeTooth = 0.016f;
    private const float ManeDepthShare = 0.42f;

    public static MeshBuilder Build(Outline outline, float neckHalfDepth, float bevel, bool rounded = true, int bevelSteps = 2)
    {
        var sharp = new HashSet<int>(outline.Sharp);
        var pts = outline.SmoothPasses > 0 ? PieceParts.Smooth(outline.Points, sharp, outline.SmoothPasses) : outline.Points.ToList();

        // The head thins towards the muzzle and a little towards the ears.
        float HalfDepth(Vector2 p) =>
            neckHalfDepth - 0.11f * MathF.Max(0f, p.X - 0.05f) - 0.05f * MathF.Max(0f, p.Y - 0.62f);

        var b = Extrusion.Build(pts, HalfDepth, new Extrusion.Bevel(bevel, bevelSteps, rounded));
        b.Append(Mane(outline, neckHalfDepth * ManeDepthShare, bevel * 0.6f, rounded));
        return b;
    }

    /// <summary>A thinner strip that follows the back of the neck and stands out past it in teeth.</summary>
    private static MeshBuilder Mane(Outline outline, float halfDepth, float bevel, bool rounded)
    {
        var back = outline.Points[outline.ManeFrom..(outline.ManeTo + 1)];
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        for (int i = 0; i < back.Length; i++)
        {
            var prev = back[Math.Max(0, i - 1)];
            var next = back[Math.Min(back.Length - 1, i + 1)];
            var d = Vector2.Normalize(next - prev);
            // The outline runs counter-clockwise, so its outside is on the right of the walk.
            var outward = new Vector2(d.Y, -d.X);
            outer.Add(back[i] + outward * ManeProud);
            if (i < back.Length - 1)
            {
                var mid = (back[i] + back[i + 1]) / 2f;
                outer.Add(mid + outward * (ManeProud + ManeTooth));
            }
            inner.Add(back[i] - outward * 0.045f);
        }
        var poly = new List<Vector2>(outer);
        inner.Reverse();
        poly.AddRange(inner);
        return Extrusion.Build(poly, _ => halfDepth, new Extrusion.Bevel(bevel, 1, rounded), creaseDeg: 30f);
    }
}
