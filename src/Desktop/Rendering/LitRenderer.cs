using System.Numerics;
using Raylib_cs;
using PlatformMesh = TarnuChess.Platform.Rendering.Mesh;
using PlatformTexture = TarnuChess.Platform.Rendering.Texture;

namespace TarnuChess.Desktop.Rendering;

/// <summary>One mesh to draw this frame, with its world matrix (row-vector convention) and material values.</summary>
public struct DrawItem
{
    public PlatformMesh Mesh;
    public Matrix4x4 World;
    public Vector4 Color;
    public PlatformTexture? Texture;
    public Vector4 UvTransform;
    public Vector3 Emission;
    public float Shininess;
    public Vector3 SpecularColor;
    public uint ReflectionTexture;
    public float ReflectionStrength;
    public bool Unlit;
    public bool Transparent;
    public bool DoubleSided;
    public bool NoDepthWrite;
    public int Order;
}

/// <summary>Where the scene is seen from; matrices use System.Numerics' row-vector convention.</summary>
public struct ViewSetup
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Vector3 Position;
    public Vector3 Forward;
    public bool Orthographic;
    public Vector4 ClipPlane;
    public bool InvertCulling;
    public Vector2 ViewportSize;
}

public struct Lighting
{
    public Vector3 DirectionToLight;
    public Vector3 LightColor;
    public Vector3 Ambient;
}

/// <summary>
/// Draws meshes through the one lighting program: opaque ones first in the order given, then the
/// transparent ones from far to near with depth writes off.
/// </summary>
public sealed unsafe class LitRenderer : IDisposable
{
    private const int UniformFloat = 0, UniformVec3 = 2, UniformVec4 = 3;

    private readonly GpuResources resources;
    private readonly Shader shader;
    private readonly Texture2D white;
    private readonly int locMvp, locModel, locNormal, locColor, locUv, locLightDir, locLightColor, locAmbient, locViewPos,
        locViewForward, locOrtho, locShininess, locSpecular, locUnlit, locClip, locEmission, locTexture, locReflection, locReflectionStrength, locViewport;

    private int[] transparentIndex = new int[64];
    private float[] transparentDepth = new float[64];
    private int[] opaqueIndex = new int[256];
    private float[] opaqueDepth = new float[256];

    public LitRenderer(GpuResources resources)
    {
        this.resources = resources;
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        locMvp = Raylib.GetShaderLocation(shader, "mvp");
        locModel = Raylib.GetShaderLocation(shader, "matModel");
        locNormal = Raylib.GetShaderLocation(shader, "matNormal");
        locColor = Raylib.GetShaderLocation(shader, "colDiffuse");
        locUv = Raylib.GetShaderLocation(shader, "uvTransform");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDirection");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPosition");
        locViewForward = Raylib.GetShaderLocation(shader, "viewForward");
        locOrtho = Raylib.GetShaderLocation(shader, "orthographic");
        locShininess = Raylib.GetShaderLocation(shader, "shininess");
        locSpecular = Raylib.GetShaderLocation(shader, "specularColor");
        locReflection = Raylib.GetShaderLocation(shader, "reflectionTex");
        locReflectionStrength = Raylib.GetShaderLocation(shader, "reflectionStrength");
        locViewport = Raylib.GetShaderLocation(shader, "viewportSize");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locClip = Raylib.GetShaderLocation(shader, "clipPlane");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
        locTexture = Raylib.GetShaderLocation(shader, "texture0");
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public void ResetCounters()
    {
        DrawCalls = 0;
        Triangles = 0;
    }

    public void Draw(ReadOnlySpan<DrawItem> items, in ViewSetup view, in Lighting light)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(shader.Id);
        SetVec3(locLightDir, Vector3.Normalize(light.DirectionToLight));
        SetVec3(locLightColor, light.LightColor);
        SetVec3(locAmbient, light.Ambient);
        SetVec3(locViewPos, view.Position);
        SetVec3(locViewForward, view.Forward);
        SetFloat(locOrtho, view.Orthographic ? 1f : 0f);
        SetVec4(locClip, view.ClipPlane);
        int slot = 0, reflectionSlot = 1;
        Rlgl.SetUniform(locTexture, &slot, 4, 1);
        Rlgl.SetUniform(locReflection, &reflectionSlot, 4, 1);
        var viewport = view.ViewportSize;
        Rlgl.SetUniform(locViewport, &viewport, 1, 1);
        Rlgl.ActiveTextureSlot(0);

        var viewProj = view.View * view.Projection;
        int transparent = 0, opaque = 0;
        for (int i = 0; i < items.Length; i++)
        {
            if (!items[i].Transparent)
            {
                if (opaque == opaqueIndex.Length)
                {
                    Array.Resize(ref opaqueIndex, opaque * 2);
                    Array.Resize(ref opaqueDepth, opaque * 2);
                }
                // Near first, so that the software rasteriser's early depth test skips hidden pixels.
                opaqueIndex[opaque] = i;
                opaqueDepth[opaque] = NearDistance(in items[i], in view);
                opaque++;
            }
            else
            {
                if (transparent == transparentIndex.Length)
                {
                    Array.Resize(ref transparentIndex, transparent * 2);
                    Array.Resize(ref transparentDepth, transparent * 2);
                }
                var centre = Vector3.Transform(Vector3.Zero, items[i].World);
                transparentIndex[transparent] = i;
                // Far first: sort ascending on negative distance along the view direction.
                transparentDepth[transparent] = -Vector3.Dot(centre - view.Position, view.Forward) + items[i].Order * 1e-3f;
                transparent++;
            }
        }
        Array.Sort(opaqueDepth, opaqueIndex, 0, opaque);
        for (int k = 0; k < opaque; k++) DrawOne(in items[opaqueIndex[k]], in viewProj, view.InvertCulling);
        if (transparent > 0)
        {
            Array.Sort(transparentDepth, transparentIndex, 0, transparent);
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            for (int k = 0; k < transparent; k++) DrawOne(in items[transparentIndex[k]], in viewProj, view.InvertCulling);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        // Raylib's 2D drawing expects no depth test; leave it as found.
        Rlgl.DisableDepthTest();
    }

    /// <summary>Distance along the view to the nearest point of the item's bounding sphere.</summary>
    private static float NearDistance(in DrawItem item, in ViewSetup view)
    {
        var mesh = item.Mesh;
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, item.World);
        float scale = new Vector3(item.World.M11, item.World.M12, item.World.M13).Length();
        float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale;
        return Vector3.Dot(centre - view.Position, view.Forward) - radius;
    }

    private const int CullFront = 0, CullBack = 1;

    private void DrawOne(in DrawItem item, in Matrix4x4 viewProj, bool invertCulling)
    {
        var gpu = resources.Get(item.Mesh);
        if (gpu.VertexArrays.Length == 0) return;
        var mvp = item.World * viewProj;
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(mvp));
        Rlgl.SetUniformMatrix(locModel, Matrix4x4.Transpose(item.World));
        // Normals go through the inverse transpose so that non-uniform scale keeps them perpendicular.
        Matrix4x4.Invert(item.World, out var inv);
        Rlgl.SetUniformMatrix(locNormal, inv);
        SetVec4(locColor, item.Color);
        SetVec4(locUv, item.UvTransform == Vector4.Zero ? new Vector4(1, 1, 0, 0) : item.UvTransform);
        SetVec4(locEmission, new Vector4(item.Emission, 0));
        SetFloat(locShininess, item.Shininess);
        SetVec3(locSpecular, item.SpecularColor);
        SetFloat(locReflectionStrength, item.ReflectionTexture != 0 ? item.ReflectionStrength : 0f);
        if (item.ReflectionTexture != 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(item.ReflectionTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        SetFloat(locUnlit, item.Unlit ? 1f : 0f);
        Rlgl.EnableTexture(item.Texture is null ? white.Id : resources.Get(item.Texture).Id);
        if (item.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            // Meshes wind counter-clockwise about their outward normals, and the camera's view flips z
            // into OpenGL's right-handed eye space, so on screen a front face runs clockwise: the faces
            // OpenGL calls front are the ones to drop. A mirrored view (a reflection, or a world matrix
            // with negative scale) turns that round once more.
            bool flipped = invertCulling ^ (item.World.GetDeterminant() < 0);
            Rlgl.SetCullFace(flipped ? CullBack : CullFront);
        }
        if (item.NoDepthWrite) Rlgl.DisableDepthMask();
        for (int p = 0; p < gpu.VertexArrays.Length; p++)
        {
            Rlgl.EnableVertexArray(gpu.VertexArrays[p]);
            Rlgl.DrawVertexArrayElements(0, gpu.IndexCounts[p], null);
            DrawCalls++;
            Triangles += gpu.IndexCounts[p] / 3;
        }
        if (item.NoDepthWrite && !item.Transparent) Rlgl.EnableDepthMask();
    }

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, UniformVec3, 1);

    private static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, UniformVec4, 1);

    private static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, UniformFloat, 1);

    public void Dispose()
    {
        Raylib.UnloadShader(shader);
        Raylib.UnloadTexture(white);
    }
}
