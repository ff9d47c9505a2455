using System.Numerics;
using Raylib_cs;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using PColor = TarnuChess.Platform.Math.Color;

namespace TarnuChess.Desktop.Rendering;

/// <summary>
/// Draws a scene's cameras: off-screen ones (the mirror) first, into their targets, then the screen
/// camera, optionally through the blur. Builds each camera's draw list from the scene's renderers and
/// keeps a digest of everything that affects the picture, so that an unchanged scene costs nothing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const float CullMargin = 1.05f;

    private readonly GpuResources resources;
    private readonly LitRenderer lit;
    private readonly BlurPass blur = new();
    private readonly ImmediateGeometry immediate;
    private readonly Dictionary<RenderTextureTarget, (RenderTexture2D Gpu, int Version)> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTextureTarget, OffscreenPicture> offscreenPictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> order = [];
    private DrawItem[] items = new DrawItem[256];
    private RenderTexture2D sceneTarget;
    private int sceneTargetW, sceneTargetH;
    private RenderTexture2D fineTarget;
    private int fineTargetW, fineTargetH;
    // What the fine picture shows, so that a frame whose 3D part has not changed since (only the canvas did,
    // say under a moving pointer) shows it again instead of drawing the scene anew and coarser.
    private ulong fineSignature;
    private bool hasFine;

    /// <summary>Each side of the window is drawn this many times over for a picture that has come to rest.</summary>
    public const int FineScale = 2;

    public SceneRenderer(GpuResources resources, Texture2D particleTexture)
    {
        this.resources = resources;
        lit = new LitRenderer(resources);
        immediate = new ImmediateGeometry(particleTexture, resources);
    }

    public LitRenderer Lit => lit;

    /// <summary>Off-screen pictures (the mirror) drawn since the renderer was made, for the benchmark's figures.</summary>
    public int OffscreenPicturesDrawn { get; private set; }

    /// <summary>The screen camera's view and projection in the frame drawn last.</summary>
    public Matrix4x4 DrawnViewProjection { get; private set; }

    /// <summary>
    /// Draws the scene. Off-screen cameras go into their targets; the screen camera goes to the back
    /// buffer, or through the blur when its blur is visible, in which case an unchanged
    /// <paramref name="signature"/> reuses the last blurred picture. With <paramref name="fine"/> the screen
    /// camera draws at <see cref="FineScale"/> times the window's size and is shrunk onto it, which smooths
    /// every edge: too dear for every frame on a software renderer, it is for a picture that has come to rest.
    /// </summary>
    /// <param name="content">The scene's digest without the views (<see cref="SceneSignature.Compute"/>): an off-screen picture
    /// is drawn again only when it changed or the off-screen camera moved visibly (<see cref="OffscreenPicture"/>).</param>
    /// <param name="keepMirrors">Off-screen pictures already drawn once (the table's reflection) are shown as they are.</param>
    public void Render(Scene scene, int width, int height, ulong signature, ulong content, bool flipped, bool fine = false, bool keepMirrors = false)
    {
        if (SceneSignature.ScreenCamera(scene) is { } screenCamera) DrawnViewProjection = screenCamera.ViewProjection;
        if (hasFine && signature == fineSignature && fineTargetW == width * FineScale && fineTargetH == height * FineScale)
        {
            lit.ResetCounters();
            DrawFullScreen(fineTarget.Texture, width, height, flipped);
            return;
        }
        hasFine = false;
        lit.ResetCounters();
        order.Clear();
        foreach (var c in scene.Cameras)
            if (c.IsActiveAndEnabled) order.Add(c);
        order.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        var light = LightingOf(scene);
        bool clearedScreen = false;
        foreach (var cam in order)
        {
            if (cam.TargetTexture is { } target)
            {
                if (target.IsReleased) continue;
                var picture = PictureOf(target);
                bool drawnBefore = targets.TryGetValue(target, out var drawn) && drawn.Version == target.Version;
                if ((keepMirrors && drawnBefore) || picture.IsCurrent(scene, cam, target, content)) continue;
                var rt = TargetFor(target);
                TargetScope.Begin(rt);
                DrawCamera(scene, cam, target.Width, target.Height, light, flip: false, clear: true);
                TargetScope.End(width, height);
                if (target.SoftenTexels > 0f) blur.Soften(rt, target.SoftenTexels, width, height);
                picture.Drawn(cam, target, content);
                OffscreenPicturesDrawn++;
                continue;
            }
            if (cam.RenderOnDemand) continue;
            var blurSettings = cam.GetComponent<BlurSettings>();
            if (blurSettings is { IsVisible: true })
            {
                EnsureSceneTarget(width, height);
                int iterations = System.Math.Max(1, blurSettings.Iterations);
                if (!blur.CanReuse(signature, blurSettings.Downsample, blurSettings.BlurSize, iterations))
                {
                    TargetScope.Begin(sceneTarget);
                    DrawCamera(scene, cam, width, height, light, flip: false, clear: true);
                    TargetScope.End(width, height);
                }
                var result = blur.Apply(sceneTarget, signature, blurSettings.Downsample, blurSettings.BlurSize, iterations, width, height);
                Rlgl.Viewport(0, 0, width, height);
                DrawFullScreen(result.Texture, width, height, flipped);
                clearedScreen = true;
                continue;
            }
            if (fine && !clearedScreen)
            {
                EnsureFineTarget(width * FineScale, height * FineScale);
                TargetScope.Begin(fineTarget);
                DrawCamera(scene, cam, fineTargetW, fineTargetH, light, flip: false, clear: true);
                TargetScope.End(width, height);
                // Shrinking by exactly half, each window pixel's bilinear sample averages the four drawn for it.
                DrawFullScreen(fineTarget.Texture, width, height, flipped);
                hasFine = true;
                fineSignature = signature;
                clearedScreen = true;
                continue;
            }
            DrawCamera(scene, cam, width, height, light, flip: flipped, clear: !clearedScreen || cam.ClearFlags != CameraClear.Nothing);
            clearedScreen = true;
        }
        if (!clearedScreen) Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    private void DrawCamera(Scene scene, Camera cam, int width, int height, in Lighting light, bool flip, bool clear)
    {
        Rlgl.Viewport(0, 0, width, height);
        switch (cam.ClearFlags)
        {
            case CameraClear.SolidColor:
            case CameraClear.Skybox:
                if (clear) Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));
                break;
            case CameraClear.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ClearScreenBuffers();
                break;
        }
        var worldToCamera = cam.WorldToCameraMatrix;
        var projection = cam.ProjectionMatrix;
        // Turning the whole frame by 180° is a flip of both clip axes; winding is unchanged.
        if (flip) projection *= Matrix4x4.CreateScale(-1f, -1f, 1f);
        Matrix4x4.Invert(worldToCamera, out var cameraToWorld);
        var view = new ViewSetup
        {
            View = worldToCamera,
            Projection = projection,
            Position = cameraToWorld.Translation,
            Forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, cameraToWorld)),
            Orthographic = MathF.Abs(projection.M34) < 1e-6f,
            InvertCulling = cam.InvertCulling,
            PixelLights = cam.PixelLights,
            ViewportSize = new Vector2(width, height),
            Turned = flip,
        };
        var viewProj = worldToCamera * projection;
        int n = 0;
        foreach (var r in scene.MeshRenderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh || r.SharedMaterial is not { } m) continue;
            if ((cam.CullingMask & (1 << r.Owner.Layer)) == 0) continue;
            var world = r.Owner.LocalToWorld;
            if (!Visible(mesh, world, viewProj)) continue;
            if (n == items.Length) Array.Resize(ref items, n * 2);
            ref var it = ref items[n++];
            it.Mesh = mesh;
            it.World = world;
            it.Color = m.Color.ToVector4();
            it.Texture = m.MainTexture;
            it.UvTransform = new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y);
            it.Emission = new Vector3(m.EmissionColor.R, m.EmissionColor.G, m.EmissionColor.B);
            it.Shininess = m.Shininess;
            it.SpecularColor = new Vector3(m.SpecularColor.R, m.SpecularColor.G, m.SpecularColor.B);
            it.Unlit = m.HasFlag(MaterialFlags.Unlit);
            it.Transparent = m.IsTransparent;
            it.DoubleSided = m.HasFlag(MaterialFlags.DoubleSided);
            it.NoDepthWrite = m.HasFlag(MaterialFlags.NoDepthWrite);
            it.Order = m.RenderQueue;
            it.ReflectionTexture = 0;
            it.ReflectionStrength = 0;
            if (m.HasFlag(MaterialFlags.Reflective) && m.ReflectionTexture is { IsReleased: false } rtex && !ReferenceEquals(rtex, cam.TargetTexture))
            {
                it.ReflectionTexture = TargetFor(rtex).Texture.Id;
                it.ReflectionStrength = m.ReflectionStrength;
            }
        }
        lit.Draw(items.AsSpan(0, n), view, light);
        immediate.DrawLines(scene, cam.CullingMask, view);
        immediate.DrawParticles(scene, cam.CullingMask, view);
        // Leave nothing behind that could point at a mesh or texture once the scene lets go of it.
        Array.Clear(items, 0, n);
    }

    /// <summary>A bounding-sphere test against the clip volume: cheap, and enough to skip what is plainly off screen.</summary>
    private static bool Visible(TarnuChess.Platform.Rendering.Mesh mesh, in Matrix4x4 world, in Matrix4x4 viewProj)
    {
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var wc = Vector3.Transform(centre, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        float radius = half.Length() * scale * CullMargin;
        var clip = Vector4.Transform(new Vector4(wc, 1f), viewProj);
        // Plane distances in clip space: x + w >= 0 and so on, scaled by the length of each plane's normal.
        return PlaneOk(viewProj, clip.X + clip.W, 1, 4, radius, true) && PlaneOk(viewProj, clip.W - clip.X, 1, 4, radius, false)
            && PlaneOk(viewProj, clip.Y + clip.W, 2, 4, radius, true) && PlaneOk(viewProj, clip.W - clip.Y, 2, 4, radius, false)
            && PlaneOk(viewProj, clip.Z + clip.W, 3, 4, radius, true) && PlaneOk(viewProj, clip.W - clip.Z, 3, 4, radius, false);
    }

    private static bool PlaneOk(in Matrix4x4 m, float distance, int axis, int wAxis, float radius, bool plus)
    {
        float s = plus ? 1f : -1f;
        var n = new Vector3(Column(m, 1, axis) * s + Column(m, 1, wAxis), Column(m, 2, axis) * s + Column(m, 2, wAxis), Column(m, 3, axis) * s + Column(m, 3, wAxis));
        float len = n.Length();
        return len < 1e-12f || distance / len >= -radius;
    }

    private static float Column(in Matrix4x4 m, int row, int column) => m[row - 1, column - 1];

    private static Lighting LightingOf(Scene scene)
    {
        var ambient = scene.RenderSettings.AmbientColor;
        var result = new Lighting { Ambient = new Vector3(ambient.R, ambient.G, ambient.B), DirectionToLight = Vector3.UnitY, LightColor = Vector3.Zero };
        foreach (var l in scene.Lights)
        {
            if (!l.IsActiveAndEnabled) continue;
            result.DirectionToLight = -l.Owner.Forward;
            result.LightColor = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            break;
        }
        return result;
    }

    private RenderTexture2D TargetFor(RenderTextureTarget target)
    {
        if (targets.TryGetValue(target, out var e) && e.Version == target.Version) return e.Gpu;
        if (e.Gpu.Id != 0) Raylib.UnloadRenderTexture(e.Gpu);
        ForgetReleasedTargets();
        var rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(rt.Texture, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        targets[target] = (rt, target.Version);
        return rt;
    }

    /// <summary>A released target is followed by a new one (a mirror of another size, a scene loaded again): the old
    /// one's GPU picture and note go as the new one comes.</summary>
    private void ForgetReleasedTargets()
    {
        foreach (var (old, drawn) in targets)
        {
            if (!old.IsReleased) continue;
            Raylib.UnloadRenderTexture(drawn.Gpu);
            targets.Remove(old);
            offscreenPictures.Remove(old);
        }
    }

    private OffscreenPicture PictureOf(RenderTextureTarget target)
    {
        if (!offscreenPictures.TryGetValue(target, out var picture)) offscreenPictures[target] = picture = new OffscreenPicture();
        return picture;
    }

    private void EnsureSceneTarget(int w, int h)
    {
        if (w == sceneTargetW && h == sceneTargetH) return;
        if (sceneTargetW > 0) Raylib.UnloadRenderTexture(sceneTarget);
        sceneTarget = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(sceneTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        sceneTargetW = w;
        sceneTargetH = h;
        blur.Invalidate();
    }

    private void EnsureFineTarget(int w, int h)
    {
        if (w == fineTargetW && h == fineTargetH) return;
        if (fineTargetW > 0) Raylib.UnloadRenderTexture(fineTarget);
        fineTarget = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(fineTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(fineTarget.Texture, TextureWrap.Clamp);
        fineTargetW = w;
        fineTargetH = h;
    }

    /// <summary>
    /// Puts a render texture on the whole screen; render textures are stored bottom row first, so the plain
    /// picture reads the rows backwards, and a frame turned by 180° reads them forwards and the columns backwards.
    /// (Raylib takes a negative source width as "mirror across" and keeps the source's x, so x stays 0.)
    /// </summary>
    private static void DrawFullScreen(Texture2D texture, int width, int height, bool flipped)
    {
        var src = flipped ? new Rectangle(0, 0, -texture.Width, texture.Height) : new Rectangle(0, 0, texture.Width, -texture.Height);
        Raylib.DrawTexturePro(texture, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    public static Raylib_cs.Color ToRaylib(PColor c) => new(
        (byte)System.Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)System.Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)System.Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)System.Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var (gpu, _) in targets.Values) Raylib.UnloadRenderTexture(gpu);
        targets.Clear();
        if (sceneTargetW > 0) Raylib.UnloadRenderTexture(sceneTarget);
        if (fineTargetW > 0) Raylib.UnloadRenderTexture(fineTarget);
        blur.Dispose();
        lit.Dispose();
    }
}
