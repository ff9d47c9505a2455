/*
 * Builds a small chess scene in stages and animates its camera. Register hands the loop a function
 * that runs Build, an iterator that gives control back after each stage with a rising fraction
 * ending at 1. Build makes the camera, light, board, pieces, line and sparks, using DemoMeshes for
 * the shapes, and passes the blur settings and the particle system on to BuildCanvas. The button's
 * click handler there keeps hold of both, so they must exist before the canvas is built.
 * DemoCameraGlide then works by itself from the time since the scene loaded.
 */
using System.Numerics;
using TarnuChess.Platform;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Desktop.Demo;

/// <summary>
/// The window's own test scene, built through the platform like the game's: a lit board of 8×8
/// squares on a table, a few turned pieces, a line, a burst of sparks, and a panel with rich text and a
/// button. The camera glides in and then holds still, so an idle window can be seen to idle; the
/// button blurs the board behind the panel and throws sparks.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Registers the scene; with <paramref name="blurred"/> it starts with the board blurred behind the panel.</summary>
    public static void Register(GameLoop loop, bool blurred) => loop.RegisterScene(Name, scene => Build(scene, blurred));

    /// <summary>
    /// As an iterator it runs nothing until it is enumerated, and its locals live on between
    /// stages: blur, made in the first stage, is used in the last.
    /// </summary>
    private static IEnumerable<float> Build(Scene scene, bool blurred)
    {
        scene.RenderSettings.AmbientColor = new Color(0.30f, 0.30f, 0.34f);

        var camObj = scene.CreateObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.BackgroundColor = new Color(0.13f, 0.15f, 0.19f);
        var blur = camObj.AddComponent<BlurSettings>();
        blur.Enabled = blurred;
        blur.Downsample = 1;
        blur.BlurSize = 3f;
        blur.Iterations = 2;
        camObj.AddComponent<DemoCameraGlide>();

        var sun = scene.CreateObject("Sun");
        sun.AddComponent<Light>().Color = new Color(1f, 0.96f, 0.88f);
        sun.Rotation = MathUtil.FromEuler(50f, -30f, 0f);
        yield return 0.2f;

        var table = scene.CreateObject("Table");
        table.Position = new Vector3(0, -0.35f, 0);
        AddRenderer(table, DemoMeshes.Box("TableTop", new Vector3(14f, 0.5f, 11f)), new Material("Wood") { Color = new Color(0.42f, 0.27f, 0.16f), Shininess = 24f });

        var board = scene.CreateObject("Board");
        var border = scene.CreateObject("Border", board);
        // The heights are chosen so that no tops coincide: the table ends at -0.10, the border at
        // 0.09 and the squares at 0.10. The border's lower part is sunk into the table.
        border.LocalPosition = new Vector3(0, -0.06f, 0);
        AddRenderer(border, DemoMeshes.Box("BorderBox", new Vector3(8.8f, 0.3f, 8.8f)), new Material("BorderMat") { Color = new Color(0.23f, 0.14f, 0.09f), Shininess = 40f });
        var light = new Material("LightSquare") { Color = new Color(0.93f, 0.87f, 0.74f), Shininess = 60f, SpecularColor = new Color(0.35f, 0.35f, 0.35f) };
        var dark = new Material("DarkSquare") { Color = new Color(0.45f, 0.30f, 0.20f), Shininess = 60f, SpecularColor = new Color(0.35f, 0.35f, 0.35f) };
        // The 64 squares share this one mesh and the two materials above, so a change to any of
        // these shows on many squares at once.
        var square = DemoMeshes.Box("Square", new Vector3(1f, 0.1f, 1f));
        for (int file = 0; file < 8; file++)
            for (int rank = 0; rank < 8; rank++)
            {
                var sq = scene.CreateObject("Square_" + (char)('a' + file) + (rank + 1), board);
                // Subtracting 3.5 centres the eight unit squares on the board's origin, from -3.5
                // for file a to 3.5 for file h.
                sq.LocalPosition = new Vector3(file - 3.5f, 0.05f, rank - 3.5f);
                // An even sum is dark, which makes a1 (0 + 0) dark and h1 (7 + 0) light, as on a
                // real board.
                AddRenderer(sq, square, (file + rank) % 2 == 0 ? dark : light);
            }
        yield return 0.5f;

        // Radius and height pairs, listed from the bottom up as Lathe needs for outward normals.
        // Starting and ending at radius 0 closes the shape at both ends, and repeating a radius,
        // as 0.38 does here, makes an upright wall.
        Vector2[] pawnProfile = [new(0f, 0f), new(0.38f, 0f), new(0.38f, 0.1f), new(0.26f, 0.22f), new(0.15f, 0.62f), new(0.25f, 0.7f), new(0.14f, 0.78f), new(0.2f, 0.92f), new(0.16f, 1.04f), new(0f, 1.08f)];
        Vector2[] kingProfile = [new(0f, 0f), new(0.42f, 0f), new(0.42f, 0.12f), new(0.3f, 0.26f), new(0.18f, 1.1f), new(0.32f, 1.22f), new(0.2f, 1.3f), new(0.28f, 1.6f), new(0.08f, 1.7f), new(0f, 1.72f)];
        var pawn = DemoMeshes.Lathe("Pawn", pawnProfile, 28);
        var king = DemoMeshes.Lathe("King", kingProfile, 28);
        var ivory = new Material("Ivory") { Color = new Color(0.92f, 0.9f, 0.84f), Shininess = 48f, SpecularColor = new Color(0.5f, 0.5f, 0.5f) };
        var ebony = new Material("Ebony") { Color = new Color(0.16f, 0.14f, 0.14f), Shininess = 64f, SpecularColor = new Color(0.6f, 0.6f, 0.6f) };
        var pieces = scene.CreateObject("PiecesParent");
        for (int file = 0; file < 8; file++)
        {
            Piece(scene, pieces, "Piece_" + (char)('a' + file) + "2", pawn, ivory, file, 1);
            Piece(scene, pieces, "Piece_" + (char)('a' + file) + "7", pawn, ebony, file, 6);
        }
        Piece(scene, pieces, "Piece_e1", king, ivory, 4, 0);
        Piece(scene, pieces, "Piece_e8", king, ebony, 4, 7);
        var orb = scene.CreateObject("Orb");
        orb.Position = new Vector3(5.6f, 0.6f, 2.5f);
        // The alpha of 0.75 goes together with the Transparent flag; change both when making the
        // orb solid.
        AddRenderer(orb, DemoMeshes.Sphere("OrbMesh", 0.55f, 20, 32), new Material("Glass") { Color = new Color(0.2f, 0.45f, 0.9f, 0.75f), Flags = MaterialFlags.Transparent, Shininess = 90f, SpecularColor = new Color(0.9f, 0.9f, 0.9f) });
        yield return 0.7f;

        var lineObj = scene.CreateObject("Path");
        var line = lineObj.AddComponent<LineRenderer>();
        line.Width = 0.08f;
        line.StartColor = new Color(1f, 0.75f, 0.2f);
        line.EndColor = new Color(1f, 0.3f, 0.1f);
        Vector3[] arc = new Vector3[16];
        for (int i = 0; i < arc.Length; i++)
        {
            // Dividing by 15 rather than 16 makes t run from exactly 0 to 1, so the line starts
            // and ends on the two squares. The sine is 0 at both ends and lifts the middle by
            // nearly 1.6.
            float t = i / (arc.Length - 1f);
            // The knight's hop from g1 to f3, drawn as an arc above the board.
            arc[i] = Vector3.Lerp(new Vector3(2.5f, 0.2f, -3.5f), new Vector3(1.5f, 0.2f, -1.5f), t) + new Vector3(0, 1.6f * MathF.Sin(MathF.PI * t), 0);
        }
        line.SetPositions(arc);

        var sparks = scene.CreateObject("Sparks");
        // The same point as the end of the arc, the centre of f3; move them together.
        sparks.Position = new Vector3(1.5f, 0.2f, -1.5f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Looping = false;
        // With no steady emission and no looping, the sparks come from the burst alone, which the
        // button sets off through Play.
        ps.EmissionRate = 0f;
        ps.Burst = 60;
        ps.LifetimeMin = 0.6f;
        ps.LifetimeMax = 1.4f;
        ps.SpeedMin = 1.5f;
        ps.SpeedMax = 3.5f;
        ps.SizeMin = 0.08f;
        ps.SizeMax = 0.18f;
        ps.GravityModifier = 0.6f;
        ps.ConeAngle = 35f;
        ps.StartColor = new Color(1f, 0.8f, 0.3f);
        ps.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        ps.Additive = true;
        ps.Seed(7);
        yield return 0.85f;

        BuildCanvas(scene, blur, ps);
        yield return 1f;
    }

    /// <summary>
    /// Takes file and rank from 0 to 7, so e1 is 4, 0. The height 0.1 is the top of the squares,
    /// and the profiles start at height 0, so a piece stands on its square. The parent must share
    /// the board's origin for the two grids to line up.
    /// </summary>
    private static void Piece(Scene scene, SceneObject parent, string name, Mesh mesh, Material material, int file, int rank)
    {
        var p = scene.CreateObject(name, parent);
        p.LocalPosition = new Vector3(file - 3.5f, 0.1f, rank - 3.5f);
        AddRenderer(p, mesh, material);
    }

    private static void AddRenderer(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    /// <summary>
    /// Needs blur.Enabled already set, because the first label and the click count are taken from
    /// it.
    /// </summary>
    private static void BuildCanvas(Scene scene, BlurSettings blur, ParticleSystem sparks)
    {
        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();

        var panel = Element(scene, canvasObj, "Panel", new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(470, 300), new Vector2(0, 1));
        var bg = panel.AddComponent<Image>();
        bg.Color = new Color(0.06f, 0.07f, 0.1f, 0.82f);
        bg.CornerRadius = 22f;
        bg.OutlineColor = new Color(1f, 1f, 1f, 0.12f);
        bg.OutlineWidth = 2f;

        // The panel's 300 units of height are shared out from the top: the title takes 24 to 84,
        // the body 96 to 206 and the button 218 to 276. Making one taller means moving those below
        // it.
        var title = Element(scene, panel, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -24), new Vector2(-48, 60), new Vector2(0.5f, 1));
        var titleText = title.AddComponent<Text>();
        titleText.FontSize = 44f;
        titleText.Bold = true;
        titleText.Alignment = TextAlignment.UpperLeft;
        titleText.Content = "VELDRA <color=#E6A23C>–</color> <size=28>window test</size>";

        var body = Element(scene, panel, "Body", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -96), new Vector2(-48, 110), new Vector2(0.5f, 1));
        var bodyText = body.AddComponent<Text>();
        bodyText.FontSize = 21f;
        bodyText.Alignment = TextAlignment.UpperLeft;
        bodyText.Content = "Play the computer at four strengths: <color=green>Easy</color>, <color=#7FB2FF>Normal</color>, <color=yellow>Medium</color> and <color=red>Hard</color>.\nDrag to look around – the panel stays crisp.";

        var button = Element(scene, panel, "PlayBtn", new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 24), new Vector2(210, 58), new Vector2(0, 0));
        var face = button.AddComponent<Image>();
        face.Color = new Color(0.9f, 0.63f, 0.24f);
        // Half the button's height of 58, which rounds its ends fully; change the two together.
        face.CornerRadius = 29f;
        var btn = button.AddComponent<Button>();
        btn.TargetGraphic = face;
        btn.HighlightedColor = new Color(1.1f, 1.1f, 1.05f);
        btn.PressedColor = new Color(0.75f, 0.7f, 0.65f);
        var label = Element(scene, button, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var labelText = label.AddComponent<Text>();
        labelText.FontSize = 26f;
        labelText.Bold = true;
        labelText.Color = new Color(0.1f, 0.08f, 0.06f);
        labelText.Content = "BLUR";

        var meter = Element(scene, panel, "Meter", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 30), new Vector2(54, 54), new Vector2(1, 0));
        var ring = meter.AddComponent<Image>();
        ring.Color = new Color(0.45f, 0.75f, 1f);
        ring.Texture = RingTexture();
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.7f;

        // The count's parity stands for the blur, odd meaning on, so a scene that starts blurred
        // must start at 1. Its first click then makes 2 and switches the blur off; starting at 0
        // would leave it on.
        var clicks = blur.Enabled ? 1 : 0;
        if (blur.Enabled) labelText.Content = "SHARP";
        btn.Click.AddListener(() =>
        {
            clicks++;
            blur.Enabled = clicks % 2 == 1;
            // The label names what the next click will do, not the present state.
            labelText.Content = blur.Enabled ? "SHARP" : "BLUR";
            // Shows the last digit of the count in tenths: three clicks fill 0.3, and the tenth
            // empties the ring again. The 0.7 set above lasts only until the first click.
            ring.FillAmount = (clicks % 10) / 10f;
            sparks.Play();
        });
    }

    /// <summary>A soft-edged ring, so that the radial fill reads as a dial.</summary>
    private static Texture RingTexture()
    {
        const int Size = 64;
        var tex = new Texture("Ring", Size, Size) { GenerateMipmaps = false, Filter = TextureFilter.Bilinear };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Adding 0.5 measures from the pixel's centre, which keeps the ring symmetrical
                // about the middle of an even-sized texture.
                float dx = x + 0.5f - Size / 2f, dy = y + 0.5f - Size / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The first factor fades the outer edge and the second the inner one, each over
                // one pixel. With Size 64 the ring is solid from distance 20.2 to 31 and clear
                // below 19.2 and beyond 32; at 31.5 the alpha is 0.5, stored as 127.
                float a = System.Math.Clamp(Size * 0.5f - d, 0f, 1f) * System.Math.Clamp(d - Size * 0.3f, 0f, 1f);
                tex.SetPixel(x, y, 255, 255, 255, (byte)(a * 255));
            }
        return tex;
    }

    /// <summary>
    /// Where the two anchors are equal, size is the element's own size; where they differ, it is
    /// added to the span between them. The title, for instance, is 470 - 48 = 422 wide. Note that
    /// pivot comes last, after position and size.
    /// </summary>
    private static SceneObject Element(Scene scene, SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var o = scene.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }
}

/// <summary>Brings the camera in to its resting place over the first seconds, then leaves it alone.</summary>
public sealed class DemoCameraGlide : Behaviour
{
    private const float GlideSeconds = 2.5f;
    private static readonly Vector3 From = new(-9f, 11f, -13f);
    private static readonly Vector3 To = new(0f, 7.6f, -10.5f);
    private static readonly Vector3 LookAt = new(0.8f, 0f, 0f);

    protected override void Update()
    {
        float t = MathUtil.Clamp01(Clock.TimeSinceSceneLoad / GlideSeconds);
        // The time alone is not enough to stop: a frame may jump from t = 0.9 past 1, and the end
        // position must still be set once. Afterwards nothing is written while the camera stays at
        // To, but a camera moved elsewhere is put back on the next update.
        if (t >= 1f && Owner.Position == To) return;
        // Eases in and out with no speed at either end: t = 0.25 gives about 0.16, 0.5 gives 0.5,
        // and 1 gives exactly 1, so that the position can match To.
        float s = t * t * (3f - 2f * t);
        var pos = Vector3.Lerp(From, To, s);
        var forward = Vector3.Normalize(LookAt - pos);
        // Yaw is 0 along +z and grows towards +x; pitch is negated so that looking down is
        // positive. At the resting place they come to about 4.4 and 35.8 degrees.
        float yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(forward.Y) * 180f / MathF.PI;
        Owner.Position = pos;
        Owner.Rotation = MathUtil.FromEuler(pitch, yaw, 0f);
    }
}
