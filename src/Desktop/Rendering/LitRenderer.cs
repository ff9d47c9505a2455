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
    public bool InvertCulling;
    public bool PixelLights;
    public Vector2 ViewportSize;
    /// <summary>The whole frame is drawn turned by 180° (through the projection).</summary>
    public bool Turned;
}

public struct Lighting
{
    public Vector3 DirectionToLight;
    public Vector3 LightColor;
    public Vector3 Ambient;
}

/// <summary>
/// Draws meshes through the lighting program, in the variant each surface needs: opaque ones first, nearest
/// first, then the transparent ones from far to near with depth writes off.
/// </summary>
public sealed unsafe class LitRenderer : IDisposable
{
    private const int UniformFloat = 0, UniformVec3 = 2, UniformVec4 = 3;

    private readonly GpuResources resources;
    private readonly LitProgram?[] programs = new LitProgram?[16];
    private readonly Texture2D white;

    private int[] transparentIndex = new int[64];
    private float[] transparentDepth = new float[64];
    private int[] opaqueIndex = new int[256];
    private float[] opaqueDepth = new float[256];

    // The view and light of the Draw in progress, and which program has them already.
    private ViewSetup view;
    private Lighting light;
    private int drawNumber;
    private LitProgram? current;

    public LitRenderer(GpuResources resources)
    {
        this.resources = resources;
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
        this.view = view;
        this.light = light;
        drawNumber++;
        current = null;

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
                // Near first, so that the software rasteriser's early depth test skips hidden pixels. The
                // distance is to the middle of the bounds: by its nearest point a floor or a table top would
                // come first and then be painted over almost everywhere.
                opaqueIndex[opaque] = i;
                opaqueDepth[opaque] = CentreDistance(in items[i], in view);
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
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        // Raylib's 2D drawing expects no depth test; leave it as found.
        Rlgl.DisableDepthTest();
        current = null;
    }

    private static float CentreDistance(in DrawItem item, in ViewSetup view)
    {
        var mesh = item.Mesh;
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, item.World);
        return Vector3.Dot(centre - view.Position, view.Forward);
    }

    private static LitVariant VariantOf(in DrawItem item) =>
        VariantOf(item.Texture is not null, item.ReflectionTexture != 0 && item.ReflectionStrength > 0f, item.Unlit, item.Shininess);

    public static LitVariant VariantOf(bool textured, bool reflective, bool unlit, float shininess)
    {
        var v = LitVariant.None;
        if (textured) v |= LitVariant.Textured;
        if (reflective) v |= LitVariant.Reflective;
        if (unlit) v |= LitVariant.Unlit;
        else if (shininess > 0f) v |= LitVariant.Specular;
        return v;
    }

    /// <summary>Compiles a variant ahead of its first use.</summary>
    public void Prepare(LitVariant variant) => programs[(int)variant] ??= new LitProgram(variant);

    /// <summary>Makes the variant's program current, compiling it the first time and giving it this Draw's view and light once.</summary>
    private LitProgram Use(LitVariant variant)
    {
        Prepare(variant);
        var program = programs[(int)variant]!;
        if (!ReferenceEquals(program, current))
        {
            Rlgl.EnableShader(program.Shader.Id);
            current = program;
        }
        if (program.DrawNumber != drawNumber)
        {
            program.DrawNumber = drawNumber;
            SetVec3(program.LightDir, Vector3.Normalize(light.DirectionToLight));
            SetVec3(program.LightColor, light.LightColor);
            SetVec3(program.Ambient, light.Ambient);
            SetVec3(program.ViewPos, view.Position);
            SetVec3(program.ViewForward, view.Forward);
            SetFloat(program.Ortho, view.Orthographic ? 1f : 0f);
            int slot = 0, reflectionSlot = 1;
            Rlgl.SetUniform(program.Texture, &slot, 4, 1);
            Rlgl.SetUniform(program.Reflection, &reflectionSlot, 4, 1);
            // A scale and an offset: a multiplication for every pixel instead of a division. The mirror's picture is
            // drawn upright, so a view turned by 180° reads it from the opposite corner.
            var scale = Vector2.One / view.ViewportSize;
            var pixelToMirror = view.Turned ? new Vector4(-scale, 1f, 1f) : new Vector4(scale, 0f, 0f);
            Rlgl.SetUniform(program.PixelToMirror, &pixelToMirror, UniformVec4, 1);
        }
        return program;
    }

    private const int CullFront = 0, CullBack = 1;

    private void DrawOne(in DrawItem item, in Matrix4x4 viewProj, bool invertCulling)
    {
        var gpu = resources.Get(item.Mesh);
        if (gpu.VertexArrays.Length == 0) return;
        var variant = VariantOf(in item);
        if (!view.PixelLights) variant &= ~LitVariant.Specular;
        var program = Use(variant);
        var mvp = item.World * viewProj;
        Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(mvp));
        Rlgl.SetUniformMatrix(program.Model, Matrix4x4.Transpose(item.World));
        // Normals go through the inverse transpose so that non-uniform scale keeps them perpendicular.
        Matrix4x4.Invert(item.World, out var inv);
        Rlgl.SetUniformMatrix(program.Normal, inv);
        SetVec4(program.Color, item.Color);
        SetVec4(program.Uv, item.UvTransform == Vector4.Zero ? new Vector4(1, 1, 0, 0) : item.UvTransform);
        SetVec4(program.Emission, new Vector4(item.Emission, 0));
        SetFloat(program.Shininess, item.Shininess);
        SetVec3(program.Specular, item.SpecularColor);
        if ((variant & LitVariant.Reflective) != 0)
        {
            SetFloat(program.ReflectionStrength, item.ReflectionStrength);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(item.ReflectionTexture);
            Rlgl.ActiveTextureSlot(0);
        }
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
        foreach (var p in programs) p?.Dispose();
        Raylib.UnloadTexture(white);
    }

    /// <summary>One compiled variant and where its uniforms live (a location of -1 is a uniform the variant does not use).</summary>
    private sealed class LitProgram : IDisposable
    {
        public readonly Shader Shader;
        public readonly int Mvp, Model, Normal, Color, Uv, LightDir, LightColor, Ambient, ViewPos, ViewForward, Ortho,
            Shininess, Specular, Emission, Texture, Reflection, ReflectionStrength, PixelToMirror;
        public int DrawNumber;

        public LitProgram(LitVariant variant)
        {
            Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(variant));
            Mvp = Location("mvp");
            Model = Location("matModel");
            Normal = Location("matNormal");
            Color = Location("colDiffuse");
            Uv = Location("uvTransform");
            LightDir = Location("lightDirection");
            LightColor = Location("lightColor");
            Ambient = Location("ambientColor");
            ViewPos = Location("viewPosition");
            ViewForward = Location("viewForward");
            Ortho = Location("orthographic");
            Shininess = Location("shininess");
            Specular = Location("specularColor");
            Emission = Location("emission");
            Texture = Location("texture0");
            Reflection = Location("reflectionTex");
            ReflectionStrength = Location("reflectionStrength");
            PixelToMirror = Location("pixelToMirror");
        }

        private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
