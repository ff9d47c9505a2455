using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Physics;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Platform.Rendering;

/// <summary>What the host clears a camera's target to before drawing.</summary>
public enum CameraClear
{
    SolidColor = 0,
    Skybox = 1,
    DepthOnly = 2,
    Nothing = 3,
}

/// <summary>
/// A view of the scene. The host draws, for each enabled camera in order of <see cref="Depth"/>, the objects whose
/// layer is in <see cref="CullingMask"/>, with <see cref="WorldToCameraMatrix"/> and <see cref="ProjectionMatrix"/>
/// (conventions in <see cref="Projection"/>), into <see cref="TargetTexture"/> or, when that is null, the screen.
/// The camera looks along its object's +z. Setting <see cref="ProjectionMatrix"/> overrides the lens fields from
/// then on; that is how a blend between perspective and orthographic reaches the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    private Matrix4x4? customProjection;
    private Matrix4x4? customWorldToCamera;
    private float? aspect;

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units, for the orthographic form.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Width / height; follows the target (screen or texture) unless set.</summary>
    public float Aspect
    {
        get
        {
            if (aspect is { } a) return a;
            if (TargetTexture is { } t) return t.Width / (float)t.Height;
            return IsAttached ? Scene.Loop.Screen.Aspect : 16f / 9f;
        }
        set => aspect = value;
    }

    public int CullingMask { get; set; } = -1;

    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    public RenderTextureTarget? TargetTexture { get; set; }

    /// <summary>Cameras draw in increasing order of depth.</summary>
    public float Depth { get; set; }

    /// <summary>Draw back faces instead of front faces (a mirrored view turns the winding around).</summary>
    public bool InvertCulling { get; set; }

    /// <summary>
    /// Whether surfaces are lit with what only a per-pixel light gives them, their specular highlights; without it
    /// they keep their ambient and diffuse light. A soft, faint picture such as a mirror's shows no highlight anyway.
    /// </summary>
    public bool PixelLights { get; set; } = true;

    /// <summary>Only drawn when a component asks for it (a reflection camera), never by the host's own pass.</summary>
    public bool RenderOnDemand { get; set; }

    public Matrix4x4 ProjectionMatrix
    {
        get => customProjection ?? LensProjection();
        set => customProjection = value;
    }

    /// <summary>The projection the lens fields describe, whatever was set directly.</summary>
    public Matrix4x4 LensProjection()
    {
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            return Projection.Orthographic(-w, w, -h, h, NearClip, FarClip);
        }
        return Projection.Perspective(FieldOfView, Aspect, NearClip, FarClip);
    }

    /// <summary>World to camera space (camera space looks down −z); follows the object unless set directly.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            if (customWorldToCamera is { } m) return m;
            var o = Owner;
            var pose = Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position);
            Matrix4x4.Invert(pose, out var inv);
            return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
        set => customWorldToCamera = value;
    }

    public Matrix4x4 ViewProjection => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>
    /// Screen pixel (origin bottom-left, y up) of a world point for a target of the given size; z is the depth in
    /// front of the camera in world units (negative: behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float width, float height)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f * width, (ny + 1f) * 0.5f * height, -view.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (origin bottom-left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen, float width, float height)
    {
        float nx = screen.X / width * 2f - 1f;
        float ny = screen.Y / height * 2f - 1f;
        Matrix4x4.Invert(ViewProjection, out var inv);
        var near = Vector4.Transform(new Vector4(nx, ny, -1f, 1f), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, b - a);
    }

    /// <summary>Screen pixel of a world point on this loop's screen (or this camera's texture).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = TargetSize();
        return WorldToScreenPoint(world, w, h);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (w, h) = TargetSize();
        return ScreenPointToRay(screen, w, h);
    }

    private (float, float) TargetSize() =>
        TargetTexture is { } t ? (t.Width, t.Height) : (Scene.Loop.Screen.Width, Scene.Loop.Screen.Height);

    internal override void Register(Scene scene) => scene.Cameras.Add(this);

    internal override void Unregister(Scene scene) => scene.Cameras.Remove(this);
}
