using System.Collections;
using System.Numerics;
using TarnuChess.Platform;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Time;

namespace TarnuChess.Game;

/// <summary>
/// A mirror for a flat, upward-facing surface (the polished table top): for every camera that shows the
/// surface, a second camera mirrored in the surface's plane, with an oblique near plane that cuts away
/// everything below the surface, renders the scene into a texture that the surface's material blends in.
/// The mirror cameras are brought up to date at the end of each frame, after every camera has moved.
/// </summary>
public sealed class DiffuseReflection : Behaviour
{
    /// <summary>The layer of mirroring surfaces; a mirror never shows it, so it never shows itself.</summary>
    public const int MIRROR_LAYER = 4;

    public const string REFLECTION_TEXTURE_PREFIX = "__MirrorReflection";
    private const float REFLECTION_SOFTEN_TEXELS = 1.25f;

    /// <summary>The mirror's picture is drawn without specular highlights, which its softened, faint picture would not show.</summary>
    public bool m_DisablePixelLights = true;

    public int m_TextureSize = 256;
    public float m_ClipPlaneOffset = 0.07f;
    public int m_ReflectLayers = -1;

    public readonly Dictionary<Camera, Camera> m_ReflectionCameras = [];
    public RenderTextureTarget? m_ReflectionTexture;
    public int m_OldReflectionTextureSize;

    // Held by the game loop: a mirror of another game in the same process is no reason to wait.
    private sealed class Rendering
    {
        public bool Inside;
    }

    /// <summary>Set while mirror cameras are being set up, so a mirror camera never starts another mirror.</summary>
    public static bool s_InsideRendering
    {
        get => GameLoop.CurrentState<Rendering>().Inside;
        set => GameLoop.CurrentState<Rendering>().Inside = value;
    }

    private static int nextInstanceId;
    private readonly int instanceId = Interlocked.Increment(ref nextInstanceId);
    private readonly List<Camera> viewers = [];
    private RoutineHandle? routine;

    protected override void OnEnable()
    {
        routine = StartRoutine(EveryFrameEnd());
    }

    protected override void OnDisable()
    {
        if (routine is { } running) StopRoutine(running);
        routine = null;
        m_ReflectionTexture?.Release();
        m_ReflectionTexture = null;
        m_OldReflectionTextureSize = 0;
        foreach (var mirror in m_ReflectionCameras.Values)
        {
            if (!mirror.IsRemoved) Scene.Remove(mirror.Owner);
        }

        m_ReflectionCameras.Clear();
    }

    private IEnumerator EveryFrameEnd()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            UpdateMirrors();
        }
    }

    /// <summary>Sets up the mirror camera of every camera that draws this surface.</summary>
    public void UpdateMirrors()
    {
        var r = Owner.GetComponent<MeshRenderer>();
        if (!IsActiveAndEnabled || r is null || !r.IsActiveAndEnabled || r.SharedMaterial is null || s_InsideRendering) return;
        s_InsideRendering = true;
        try
        {
            viewers.Clear();
            foreach (var cam in Scene.Cameras)
            {
                if (cam.IsActiveAndEnabled && cam.TargetTexture is null && (cam.CullingMask & (1 << Owner.Layer)) != 0) viewers.Add(cam);
            }

            foreach (var cam in viewers) RenderMirrorFor(cam, r);
        }
        finally
        {
            s_InsideRendering = false;
        }
    }

    private void RenderMirrorFor(Camera cam, MeshRenderer r)
    {
        var mirror = CreateMirrorObjects(cam);
        var p = Owner.Position;
        var n = Owner.Up;

        UpdateCameraModes(cam, mirror);

        var plane = new Vector4(n, -Vector3.Dot(n, p) - m_ClipPlaneOffset);
        var reflection = Projection.ReflectionMatrix(plane);
        var q = cam.Owner.Position;
        var mirroredEye = Vector3.Transform(q, reflection);
        mirror.WorldToCameraMatrix = Projection.MirrorView(cam.WorldToCameraMatrix, plane);

        var clip = Projection.CameraSpacePlane(mirror.WorldToCameraMatrix, p, n, 1f, m_ClipPlaneOffset);
        mirror.ProjectionMatrix = Projection.Oblique(cam.ProjectionMatrix, clip);
        mirror.CullingMask = m_ReflectLayers & ~(1 << MIRROR_LAYER);
        mirror.TargetTexture = m_ReflectionTexture;
        mirror.InvertCulling = true;
        mirror.PixelLights = !m_DisablePixelLights;
        var e = cam.Owner.EulerAngles;
        mirror.Owner.SetPose(mirroredEye, MathUtil.FromEuler(0f, e.Y, e.Z));
        // Drawn before the camera it mirrors, so its picture is ready when the surface is drawn.
        mirror.Depth = cam.Depth - 1f;

        var m = r.SharedMaterial!;
        if (m.HasFlag(MaterialFlags.Reflective)) m.ReflectionTexture = m_ReflectionTexture;
    }

    private Camera CreateMirrorObjects(Camera cam)
    {
        if (m_ReflectionTexture is null || m_OldReflectionTextureSize != m_TextureSize)
        {
            m_ReflectionTexture?.Release();
            m_ReflectionTexture = new RenderTextureTarget(REFLECTION_TEXTURE_PREFIX + instanceId, m_TextureSize, m_TextureSize, 16)
            {
                GenerateMipmaps = false,
                // A satin table top: the 256-texel mirror is spread over most of the window.
                SoftenTexels = REFLECTION_SOFTEN_TEXELS,
            };
            m_OldReflectionTextureSize = m_TextureSize;
            foreach (var existing in m_ReflectionCameras.Values) existing.TargetTexture = m_ReflectionTexture;
        }

        if (m_ReflectionCameras.TryGetValue(cam, out var mirror) && !mirror.IsRemoved) return mirror;
        var o = Scene.CreateObject("Mirror Refl Camera id" + instanceId + " for " + cam.Owner.Name);
        o.SetPose(Owner.Position, Owner.Rotation);
        mirror = o.AddComponent<Camera>();
        m_ReflectionCameras[cam] = mirror;
        return mirror;
    }

    private static void UpdateCameraModes(Camera src, Camera dest)
    {
        dest.ClearFlags = src.ClearFlags;
        dest.BackgroundColor = src.BackgroundColor;
        dest.FarClip = src.FarClip;
        dest.NearClip = src.NearClip;
        dest.Orthographic = src.Orthographic;
        dest.FieldOfView = src.FieldOfView;
        dest.Aspect = src.Aspect;
        dest.OrthographicSize = src.OrthographicSize;
    }
}
