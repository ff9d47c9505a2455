using System.Numerics;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Desktop.Rendering;

/// <summary>
/// What the 3D part of a frame would show, as a digest, worked out without drawing: two frames with the same
/// digest look the same. The view the cameras look from is kept apart, so that a frame that differs from the
/// one on screen only there can be told by how far it would move the picture (<see cref="ScreenShift"/>).
/// </summary>
public static class SceneSignature
{
    /// <summary>The digest of everything the scene would draw at this window size; <paramref name="content"/> is the
    /// same without the cameras' view and projection.</summary>
    public static ulong Compute(Scene scene, int width, int height, out ulong content)
    {
        var sig = Signature.Start();
        sig.Add(width);
        sig.Add(height);
        foreach (var cam in scene.Cameras)
        {
            if (!cam.IsActiveAndEnabled) continue;
            sig.Add(cam.CullingMask);
            sig.Add(cam.BackgroundColor.ToVector4());
            if (cam.GetComponent<BlurSettings>() is { } b)
            {
                sig.Add(b.IsVisible);
                sig.Add(b.Downsample);
                sig.Add(b.BlurSize);
                sig.Add(b.Iterations);
            }
        }
        foreach (var l in scene.Lights)
        {
            if (!l.IsActiveAndEnabled) continue;
            sig.Add(l.Owner.Forward);
            sig.Add(l.Color.ToVector4());
            sig.Add(l.Intensity);
        }
        sig.Add(scene.RenderSettings.AmbientColor.ToVector4());
        foreach (var r in scene.MeshRenderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is null || r.SharedMaterial is not { } m) continue;
            sig.Add(r.Owner.LocalToWorld);
            sig.Add(r.Mesh);
            sig.Add(r.Mesh.Version);
            sig.Add(r.Owner.Layer);
            // The material's version stands for every one of its settings; the texture's for its pixels.
            sig.Add(m);
            sig.Add(m.Version);
            sig.Add(m.MainTexture?.Version ?? 0);
        }
        foreach (var line in scene.LineRenderers)
        {
            if (!line.IsActiveAndEnabled) continue;
            sig.Add(line.Owner.LocalToWorld);
            for (int i = 0; i < line.PositionCount; i++) sig.Add(line.GetPosition(i));
            sig.Add(line.StartWidth);
            sig.Add(line.EndWidth);
            sig.Add(line.StartColor.ToVector4());
            sig.Add(line.EndColor.ToVector4());
        }
        foreach (var ps in scene.ParticleSystems)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            foreach (ref readonly var p in ps.Particles)
            {
                sig.Add(p.Position);
                sig.Add(p.Size);
                sig.Add(p.Color.ToVector4());
            }
        }
        content = sig.Value;
        foreach (var cam in scene.Cameras)
        {
            if (!cam.IsActiveAndEnabled) continue;
            sig.Add(cam.WorldToCameraMatrix);
            sig.Add(cam.ProjectionMatrix);
        }
        return sig.Value;
    }

    /// <summary>
    /// How far, in pixels, the visible objects would move on screen if the scene were drawn now instead of through
    /// <paramref name="drawnViewProjection"/>: the largest shift of any drawn object's origin between the two views.
    /// </summary>
    public static float ScreenShift(Scene scene, in Matrix4x4 drawnViewProjection, int width, int height)
    {
        var cam = ScreenCamera(scene);
        return cam is null ? float.PositiveInfinity : Shift(scene, cam.ViewProjection, drawnViewProjection, width, height);
    }

    /// <summary>
    /// How far, in pixels of a <paramref name="width"/> × <paramref name="height"/> picture, the visible objects move
    /// between a view through <paramref name="drawnViewProjection"/> and one through <paramref name="now"/>: the
    /// largest shift of any drawn object's origin, infinite when one passed behind the camera or came out from there.
    /// </summary>
    public static float Shift(Scene scene, in Matrix4x4 now, in Matrix4x4 drawnViewProjection, int width, int height)
    {
        float max = 0f;
        foreach (var r in scene.MeshRenderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is null) continue;
            var p = new Vector4(r.Owner.Position, 1f);
            var a = Vector4.Transform(p, now);
            var b = Vector4.Transform(p, drawnViewProjection);
            // An origin behind the camera in both views tells nothing about what is seen; one that comes round from
            // behind it or goes there has moved further than any measure.
            bool aheadNow = a.W > 1e-4f, aheadThen = b.W > 1e-4f;
            if (!aheadNow && !aheadThen) continue;
            if (aheadNow != aheadThen) return float.PositiveInfinity;
            float dx = (a.X / a.W - b.X / b.W) * 0.5f * width;
            float dy = (a.Y / a.W - b.Y / b.W) * 0.5f * height;
            max = MathF.Max(max, MathF.Max(MathF.Abs(dx), MathF.Abs(dy)));
        }
        return max;
    }

    /// <summary>The camera that draws onto the window: the lowest-depth active one without a target.</summary>
    public static Camera? ScreenCamera(Scene scene)
    {
        Camera? best = null;
        foreach (var c in scene.Cameras)
            if (c.IsActiveAndEnabled && c.TargetTexture is null && !c.RenderOnDemand && (best is null || c.Depth < best.Depth)) best = c;
        return best;
    }
}
