/*
 * Walks a scene's line renderers and particle systems and emits their quads through Rlgl, tinted
 * and textured per vertex. DrawLines and DrawParticles each call Begin when the first drawable
 * item turns up and End once after the last, so a scene with nothing to show changes no GPU state.
 * Begin keeps the current matrices in two fields and End puts them back, so the pairs must not
 * nest. SceneRenderer calls both methods after the meshes, whose depth the quads are tested
 * against.
 */
using System.Numerics;
using Raylib_cs;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;
using PColor = TarnuChess.Platform.Math.Color;

namespace TarnuChess.Desktop.Rendering;

/// <summary>
/// Lines and particles: geometry that changes every frame, so it goes through Raylib's vertex batch
/// as camera-facing quads instead of into buffers of its own.
/// </summary>
public sealed class ImmediateGeometry(Texture2D particleTexture, GpuResources resources)
{
    public void DrawLines(Scene scene, int cullingMask, in ViewSetup view)
    {
        bool any = false;
        foreach (var line in scene.LineRenderers)
        {
            if (!line.IsActiveAndEnabled || line.PositionCount < 2 || (cullingMask & (1 << line.Owner.Layer)) == 0) continue;
            if (!any)
            {
                Begin(view);
                any = true;
            }
            uint tex = line.Material?.MainTexture is { } t ? resources.Get(t).Id : Rlgl.GetTextureIdDefault();
            int n = line.PositionCount;
            // A loop gets one more segment, from the last point back to the first: 4 points give 4
            // segments, or 3 when open.
            int segments = line.Loop ? n : n - 1;
            for (int s = 0; s < segments; s++)
            {
                int i0 = s, i1 = (s + 1) % n;
                var a = line.WorldPoint(i0);
                var b = line.WorldPoint(i1);
                // Width, colour and texture run by segment count, not by length: with 4 segments,
                // s = 1 covers 0.25 to 0.5 however long it is.
                float t0 = s / (float)segments, t1 = (s + 1) / (float)segments;
                var dir = b - a;
                if (dir.LengthSquared() < 1e-12f) continue;
                // Orthographic view rays are all parallel; in perspective the direction is taken
                // from the segment's middle to the eye.
                var toEye = view.Orthographic ? -view.Forward : view.Position - (a + b) * 0.5f;
                var side = Vector3.Cross(dir, toEye);
                // A segment pointing straight at the eye has no sideways direction, and
                // normalising a zero vector would give NaN corners.
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side);
                float w0 = Lerp(line.StartWidth, line.EndWidth, t0) * 0.5f, w1 = Lerp(line.StartWidth, line.EndWidth, t1) * 0.5f;
                var c0 = SceneRenderer.ToRaylib(PColor.Lerp(line.StartColor, line.EndColor, t0));
                var c1 = SceneRenderer.ToRaylib(PColor.Lerp(line.StartColor, line.EndColor, t1));
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(tex);
                Color(c0); Rlgl.TexCoord2f(t0, 0); Vertex(a + side * w0);
                Color(c0); Rlgl.TexCoord2f(t0, 1); Vertex(a - side * w0);
                Color(c1); Rlgl.TexCoord2f(t1, 1); Vertex(b - side * w1);
                Color(c1); Rlgl.TexCoord2f(t1, 0); Vertex(b + side * w1);
                Rlgl.End();
            }
        }
        if (any) End();
    }

    public void DrawParticles(Scene scene, int cullingMask, in ViewSetup view)
    {
        bool any = false;
        Matrix4x4.Invert(view.View, out var cameraToWorld);
        var right = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, cameraToWorld));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, cameraToWorld));
        foreach (var ps in scene.ParticleSystems)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || (cullingMask & (1 << ps.Owner.Layer)) == 0) continue;
            if (!any)
            {
                Begin(view);
                any = true;
            }
            // Queued quads take the blend mode in force when they are flushed, so the batch is
            // emptied before the mode changes and again after this system's quads.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            uint texture = ps.Texture is { } t ? resources.Get(t).Id : particleTexture.Id;
            foreach (ref readonly var p in ps.Particles)
            {
                var c = SceneRenderer.ToRaylib(p.Color);
                // Alpha is already rounded to a byte here, so 0.001 counts as invisible.
                if (c.A == 0) continue;
                float h = p.Size * 0.5f;
                float cos = MathF.Cos(p.Rotation), sin = MathF.Sin(p.Rotation);
                // Turns the camera's axes by the rotation in radians and scales them to half the
                // size: at a quarter turn r points along up and u along minus right.
                var r = (right * cos + up * sin) * h;
                var u = (up * cos - right * sin) * h;
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(texture);
                Color(c); Rlgl.TexCoord2f(0, 0); Vertex(p.Position - r + u);
                Color(c); Rlgl.TexCoord2f(0, 1); Vertex(p.Position - r - u);
                Color(c); Rlgl.TexCoord2f(1, 1); Vertex(p.Position + r - u);
                Color(c); Rlgl.TexCoord2f(1, 0); Vertex(p.Position + r + u);
                Rlgl.End();
            }
            Rlgl.DrawRenderBatchActive();
        }
        if (any)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            End();
        }
    }

    private Matrix4x4 savedProjection, savedModelView;

    private void Begin(in ViewSetup view)
    {
        // Flushes what was queued earlier while its own matrices are still set.
        Rlgl.DrawRenderBatchActive();
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelView = Rlgl.GetMatrixModelview();
        // Raylib keeps its matrices in the textbook (column-vector) form.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        // Drawn after the meshes: tested against their depth, but not hiding each other.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private void End()
    {
        // The quads must be flushed before the saved matrices return, or they would be drawn with
        // those.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        // These three are set to fixed values, not restored; LitRenderer.Draw leaves the same
        // ones.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static void Color(Raylib_cs.Color c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);

    /// <summary>
    /// A vertex takes the colour and texture coordinate current at this call, so callers set both
    /// first.
    /// </summary>
    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
