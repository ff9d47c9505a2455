/*
 * Keeps GPU copies of meshes and textures, keyed by object identity and stamped with the version
 * they were made from. Both Get methods compare that stamp with the object's current version, then
 * return the held copy or release it and upload again. A mesh first goes through Split, then
 * becomes one vertex array and five buffers per part. Textures go through UploadLevels, which the
 * font atlas also calls directly for a texture it owns itself. The work runs through Raylib and
 * rlgl, so it needs an open graphics context, and Dispose has to run before that context closes.
 */
using System.Numerics;
using Raylib_cs;
using MipChain = TarnuChess.Platform.Rendering.MipChain;
using PlatformFilter = TarnuChess.Platform.Rendering.TextureFilter;
using PlatformMesh = TarnuChess.Platform.Rendering.Mesh;
using PlatformTexture = TarnuChess.Platform.Rendering.Texture;

namespace TarnuChess.Desktop.Rendering;

/// <summary>A mesh on the GPU: one vertex array per part, since the element buffers use 16-bit indices.</summary>
public sealed class GpuMesh
{
    /// <summary>
    /// Entry p belongs to part p, as it does in IndexCounts, so drawing the whole mesh means
    /// drawing every entry.
    /// </summary>
    public uint[] VertexArrays = [];
    public int[] IndexCounts = [];
    /// <summary>
    /// Five per part, in the order positions, texture coordinates, normals, colours, indices; part
    /// 1's index buffer is therefore entry 1 * 5 + 4 = 9.
    /// </summary>
    public uint[] Buffers = [];
    public int Version = -1;
}

/// <summary>
/// Uploads meshes and textures the first time they are drawn and again only when their version
/// changes; every later frame is a dictionary look-up.
/// </summary>
public sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// With 65535 vertices the highest index is 65534, which fits a ushort.
    /// </summary>
    private const int MaxVerticesPerPart = 65535;
    /// <summary>
    /// Attribute locations that a shader drawing these meshes must use for the same inputs.
    /// </summary>
    private const int AttribPosition = 0, AttribTexCoord = 1, AttribNormal = 2, AttribColor = 3;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    /// <summary>
    /// Compared by reference, so two meshes with equal contents still get separate buffers. An
    /// entry stays until Dispose and keeps its key alive.
    /// </summary>
    private readonly Dictionary<PlatformMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PlatformTexture, (Texture2D Gpu, int Version)> textures = new(ReferenceEqualityComparer.Instance);

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    public GpuMesh Get(PlatformMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version) return gpu;
        if (gpu is null)
        {
            gpu = new GpuMesh();
            meshes[mesh] = gpu;
        }
        else
        {
            // The same GpuMesh object is refilled, so a caller holding it sees the new arrays.
            Free(gpu);
        }
        Upload(mesh, gpu);
        // Stamped only after the upload, so one that throws leaves the versions different and the
        // next call tries again.
        gpu.Version = mesh.Version;
        MeshUploads++;
        return gpu;
    }

    /// <summary>
    /// The result is valid until the texture's version changes: the next call then unloads the old
    /// GPU texture, so ask again for each draw instead of keeping it.
    /// </summary>
    public Texture2D Get(PlatformTexture texture)
    {
        if (textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            Raylib.UnloadTexture(entry.Gpu);
        }
        var gpu = Upload(texture);
        textures[texture] = (gpu, texture.Version);
        TextureUploads++;
        return gpu;
    }

    private static Texture2D Upload(PlatformTexture texture)
    {
        // Smaller levels are made only when the texture both asks for them and filters
        // trilinearly; a trilinear texture without them falls through to bilinear below.
        bool mips = texture.GenerateMipmaps && texture.Filter == PlatformFilter.Trilinear;
        var tex = UploadPixels(texture.Pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, mips);
        Raylib.SetTextureFilter(tex, texture.Filter switch
        {
            PlatformFilter.Point => TextureFilter.Point,
            PlatformFilter.Trilinear when mips => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(tex, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// Uploads RGBA or grey-alpha pixels, with their smaller levels made here rather than by the driver (see
    /// <see cref="MipChain"/>): on a software renderer that is the difference between a millisecond and a tenth of a second.
    /// </summary>
    internal static Texture2D UploadPixels(byte[] pixels, int width, int height, PixelFormat format, bool mipmaps)
    {
        if (!mipmaps) return UploadLevels(pixels, width, height, format, 1);
        var chain = MipChain.Build(pixels, width, height, format == PixelFormat.UncompressedGrayAlpha ? 2 : 4, out int levels);
        return UploadLevels(chain, width, height, format, levels);
    }

    /// <summary>Uploads a picture and the <paramref name="levels"/> − 1 smaller ones that follow it in <paramref name="data"/>.</summary>
    internal static Texture2D UploadLevels(byte[] data, int width, int height, PixelFormat format, int levels)
    {
        // The array is pinned just for this call, which copies the pixels to the GPU. The image
        // borrows managed memory, so it must not be passed to UnloadImage.
        fixed (byte* p = data)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = levels, Format = format };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    /// <summary>
    /// Normals, Uvs and, when present, Colors must have an entry for each vertex a part uses, since
    /// all are read with the same index.
    /// </summary>
    private static void Upload(PlatformMesh mesh, GpuMesh gpu)
    {
        var parts = Split(mesh);
        gpu.VertexArrays = new uint[parts.Count];
        gpu.IndexCounts = new int[parts.Count];
        gpu.Buffers = new uint[parts.Count * 5];
        for (int p = 0; p < parts.Count; p++)
        {
            var (vertexMap, indices) = parts[p];
            int n = vertexMap.Length;
            var pos = new Vector3[n];
            var nrm = new Vector3[n];
            var uv = new Vector2[n];
            var col = new uint[n];
            for (int i = 0; i < n; i++)
            {
                int src = vertexMap[i];
                pos[i] = mesh.Vertices[src];
                nrm[i] = mesh.Normals[src];
                uv[i] = mesh.Uvs[src];
                if (mesh.Colors is { } colors)
                {
                    var c = colors[src];
                    // Red goes in the lowest byte, so a little-endian machine stores R, G, B, A in
                    // that order; opaque red becomes 0xFF0000FF.
                    col[i] = Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;
                }
                else
                {
                    col[i] = 0xFFFFFFFF;
                }
            }
            uint vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            fixed (Vector3* pp = pos) gpu.Buffers[p * 5] = Rlgl.LoadVertexBuffer(pp, n * 12, false);
            // Describes the buffer just loaded, which is still bound, so each load must come
            // directly before its attribute call.
            Rlgl.SetVertexAttribute(AttribPosition, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(AttribPosition);
            fixed (Vector2* pu = uv) gpu.Buffers[p * 5 + 1] = Rlgl.LoadVertexBuffer(pu, n * 8, false);
            Rlgl.SetVertexAttribute(AttribTexCoord, 2, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(AttribTexCoord);
            fixed (Vector3* pn = nrm) gpu.Buffers[p * 5 + 2] = Rlgl.LoadVertexBuffer(pn, n * 12, false);
            Rlgl.SetVertexAttribute(AttribNormal, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(AttribNormal);
            fixed (uint* pc = col) gpu.Buffers[p * 5 + 3] = Rlgl.LoadVertexBuffer(pc, n * 4, false);
            // Normalised, so the shader reads byte 255 as 1.0.
            Rlgl.SetVertexAttribute(AttribColor, 4, GlUnsignedByte, true, 0, 0);
            Rlgl.EnableVertexAttribute(AttribColor);
            // The vertex array records this index buffer because it is still enabled; disabling it
            // comes last.
            fixed (ushort* pi = indices) gpu.Buffers[p * 5 + 4] = Rlgl.LoadVertexBufferElement(pi, indices.Length * 2, false);
            Rlgl.DisableVertexArray();
            gpu.VertexArrays[p] = vao;
            gpu.IndexCounts[p] = indices.Length;
        }
    }

    /// <summary>
    /// Rounds to nearest, then clamps: 0.5 gives 128, and 1.2 gives 306, held to 255.
    /// </summary>
    private static byte Byte(float v) => (byte)System.Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Cuts a mesh into parts of at most 65535 vertices, keeping each triangle whole.</summary>
    private static List<(int[] VertexMap, ushort[] Indices)> Split(PlatformMesh mesh)
    {
        var parts = new List<(int[], ushort[])>();
        var idx = mesh.Indices;
        if (mesh.Vertices.Length <= MaxVerticesPerPart)
        {
            var map = new int[mesh.Vertices.Length];
            for (int i = 0; i < map.Length; i++) map[i] = i;
            var ind = new ushort[idx.Length];
            for (int i = 0; i < idx.Length; i++) ind[i] = (ushort)idx[i];
            parts.Add((map, ind));
            return parts;
        }
        var local = new Dictionary<int, ushort>();
        var vertexMap = new List<int>();
        var indices = new List<ushort>();
        // Stops before an incomplete last triangle, so one or two leftover indices are dropped.
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // Assumes all three corners are new: at 65532 vertices a triangle still fits, at 65533
            // a new part starts even if its corners are already present.
            if (vertexMap.Count + 3 > MaxVerticesPerPart)
            {
                parts.Add(([.. vertexMap], [.. indices]));
                local.Clear();
                vertexMap.Clear();
                indices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                // A vertex is stored once per part and reused there; one shared by triangles in
                // different parts is copied into each.
                if (!local.TryGetValue(v, out ushort li))
                {
                    li = (ushort)vertexMap.Count;
                    local[v] = li;
                    vertexMap.Add(v);
                }
                indices.Add(li);
            }
        }
        if (indices.Count > 0) parts.Add(([.. vertexMap], [.. indices]));
        return parts;
    }

    /// <summary>
    /// Emptying the arrays makes a second call harmless and leaves the object ready for another
    /// Upload.
    /// </summary>
    private static void Free(GpuMesh gpu)
    {
        foreach (var vao in gpu.VertexArrays) Rlgl.UnloadVertexArray(vao);
        foreach (var vbo in gpu.Buffers) Rlgl.UnloadVertexBuffer(vbo);
        gpu.VertexArrays = [];
        gpu.Buffers = [];
        gpu.IndexCounts = [];
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) Free(m);
        meshes.Clear();
        foreach (var (gpu, _) in textures.Values) Raylib.UnloadTexture(gpu);
        textures.Clear();
    }
}
