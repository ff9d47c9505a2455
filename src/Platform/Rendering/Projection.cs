using System.Numerics;

namespace TarnuChess.Platform.Rendering;

/// <summary>
/// Projection and planar-reflection maths, pure functions.
/// <para>
/// Matrix convention, for all camera code: matrices are System.Numerics <see cref="Matrix4x4"/>, which multiply
/// row vectors from the left (<c>p' = p × M</c>, translation in M41..M43). A matrix written the textbook way for
/// column vectors (<c>x' = M·x</c>) is stored transposed: its row r, column c is <c>M[c, r]</c> here, and a textbook
/// product <c>A·B</c> is <c>B × A</c> here. Camera space is right-handed and looks down −z with +y up; clip space
/// has z in −1..1 (the OpenGL form). The memory order of a System.Numerics matrix equals the column-major order
/// of its textbook form, so raw OpenGL takes these matrices as they are; a binding whose matrix type holds the
/// textbook form row by row (Raylib-cs does: its M14 is the x translation) takes <c>Matrix4x4.Transpose(m)</c>.
/// </para>
/// </summary>
public static class Projection
{
    /// <summary>Perspective projection; <paramref name="fovYDegrees"/> is the vertical field of view.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2f / (right - left), 0f, 0f, 0f,
            0f, 2f / (top - bottom), 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1f);

    /// <summary>Element-by-element blend of two matrices, the fraction clamped to 0..1.</summary>
    public static Matrix4x4 Lerp(Matrix4x4 from, Matrix4x4 to, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return from + (to - from) * t;
    }

    /// <summary>
    /// Mirror matrix of the plane a·x + b·y + c·z + d = 0 with (a, b, c) of unit length: in textbook form the
    /// upper 3×3 block is I − 2·n·nᵀ and the last column is −2d·n.
    /// </summary>
    public static Matrix4x4 ReflectionMatrix(Vector4 plane)
    {
        float a = plane.X, b = plane.Y, c = plane.Z, d = plane.W;
        return new Matrix4x4(
            1f - 2f * a * a, -2f * a * b, -2f * a * c, 0f,
            -2f * b * a, 1f - 2f * b * b, -2f * b * c, 0f,
            -2f * c * a, -2f * c * b, 1f - 2f * c * c, 0f,
            -2f * d * a, -2f * d * b, -2f * d * c, 1f);
    }

    /// <summary>
    /// World-to-camera matrix of the mirrored view: textbook <c>V·R</c>, so a point is first mirrored in the plane
    /// and then seen by the original camera.
    /// </summary>
    public static Matrix4x4 MirrorView(Matrix4x4 worldToCamera, Vector4 plane) => ReflectionMatrix(plane) * worldToCamera;

    /// <summary>
    /// The plane through <paramref name="point"/> + <paramref name="normal"/> × <paramref name="offset"/> facing
    /// <paramref name="normal"/>, taken into the space of <paramref name="worldToCamera"/>: (n, −n·p) with n the
    /// camera-space normal (normalised, or zero when it is too short) times <paramref name="sideSign"/>.
    /// </summary>
    public static Vector4 CameraSpacePlane(Matrix4x4 worldToCamera, Vector3 point, Vector3 normal, float sideSign, float offset)
    {
        var offsetPos = point + normal * offset;
        var cpos = Vector3.Transform(offsetPos, worldToCamera);
        var dir = Vector3.TransformNormal(normal, worldToCamera);
        float len = dir.Length();
        var cnormal = len > 0.00001f ? dir / len * sideSign : Vector3.Zero;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>
    /// Replaces the near plane of <paramref name="projection"/> with <paramref name="clipPlane"/> (camera space),
    /// keeping the far plane's corner, so that everything on the plane's negative side is clipped.
    /// </summary>
    public static Matrix4x4 Oblique(Matrix4x4 projection, Vector4 clipPlane)
    {
        if (!Matrix4x4.Invert(projection, out var inverse)) return projection;
        var corner = new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f);
        var q = Vector4.Transform(corner, inverse);
        float dot = Vector4.Dot(clipPlane, q);
        if (MathF.Abs(dot) < 1e-12f) return projection;
        var c = clipPlane * (2f / dot);
        var m = projection;
        // Textbook third row = c − fourth row; here that row is the third column.
        m.M13 = c.X - m.M14;
        m.M23 = c.Y - m.M24;
        m.M33 = c.Z - m.M34;
        m.M43 = c.W - m.M44;
        return m;
    }
}
