/*
 * Keeps GPU copies of the engine's meshes and textures, keyed by their Id, for drawing code that
 * asks again whenever it draws. Each Get stamps the entry with the current frame and compares
 * versions, so an unchanged asset costs one dictionary lookup. EndFrame moves the frame counter on
 * and sweeps out stale entries, so it must run once per drawn frame. The returned structs only
 * refer to resources the cache owns: callers must not unload them or keep them across frames.
 * Uploads and unloads need the window's GL context.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using RlImage = Raylib_cs.Image;

namespace Squadfire.Engine.Raylib;

/// <summary>Our meshes and textures on the GPU, uploaded on first use and again when their version changes; unused ones are freed.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Sweeps run only every 120 frames, so an idle entry goes 601 to 720 frames after its last
    /// use: one last used at frame 119 goes at frame 720, one from frame 120 at frame 840.
    /// </summary>
    private const int EvictAfterFrames = 600;

    private sealed class MeshEntry
    {
        public RlMesh Gpu;
        public int Version;
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public RlTexture Gpu;
        public int Version;
        public long LastUsed;
        /// <summary>
        /// Filter and wrap last applied, compared in Get because they can change without a new
        /// version.
        /// </summary>
        public FilterMode Filter;
        public bool Repeat;
    }

    private readonly Dictionary<int, MeshEntry> _meshes = new();
    private readonly Dictionary<int, TextureEntry> _textures = new();
    private long _frame;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    /// <summary>A texture standing in for "no texture": raylib's 1x1 white.</summary>
    public static RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public RlMesh Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == mesh.Version) return e.Gpu;
            // Frees the old buffers and the vertex arrays with them, so a struct returned earlier
            // for this mesh is dead from here on.
            Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        }
        else
        {
            e = new MeshEntry();
            _meshes[mesh.Id] = e;
        }
        e.Gpu = Upload(mesh);
        e.Version = mesh.Version;
        e.LastUsed = _frame;
        return e.Gpu;
    }

    public RlTexture Get(Texture2D? tex)
    {
        if (tex == null) return White;
        if (_textures.TryGetValue(tex.Id, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == tex.Version && e.Filter == tex.Filter && e.Repeat == tex.Repeat) return e.Gpu;
            if (e.Version != tex.Version)
            {
                // Writes into the existing texture, so a new version must keep the width and
                // height of the first upload.
                fixed (byte* p = tex.Pixels) Raylib_cs.Raylib.UpdateTexture(e.Gpu, p);
                // The update replaces only the top level; the smaller ones would still show the
                // old picture.
                if (e.Gpu.Mipmaps > 1) Raylib_cs.Raylib.GenTextureMipmaps(ref e.Gpu);
            }
        }
        else
        {
            e = new TextureEntry();
            // Mipmaps keep distant floors and downscaled interface images from shimmering. They are made here rather
            // than by the GPU, whose mipmap pass is slow under a software renderer (see MipChain).
            bool mipmapped = IsPowerOfTwo(tex.Width) && IsPowerOfTwo(tex.Height) && tex.Width > 1;
            int levels = 1;
            var pixels = mipmapped ? MipChain.Build(tex.Pixels, tex.Width, tex.Height, out levels) : tex.Pixels;
            fixed (byte* p = pixels)
            {
                // The image borrows pinned managed memory, so it must not go to UnloadImage; the
                // upload is finished before the pin ends.
                var img = new RlImage { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Gpu = Raylib_cs.Raylib.LoadTextureFromImage(img);
            }
            _textures[tex.Id] = e;
        }
        e.Version = tex.Version;
        e.Filter = tex.Filter;
        e.Repeat = tex.Repeat;
        // Trilinear blends between mip levels, so a texture with a single level gets bilinear.
        Raylib_cs.Raylib.SetTextureFilter(e.Gpu, tex.Filter == FilterMode.Point ? TextureFilter.Point : e.Gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(e.Gpu, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.LastUsed = _frame;
        return e.Gpu;
    }

    /// <summary>
    /// A power of two has one bit set: 64 &amp; 63 is 0, but 96 &amp; 95 is 64. Zero passes too.
    /// </summary>
    private static bool IsPowerOfTwo(int v) => (v & (v - 1)) == 0;

    /// <summary>End of a drawn frame: frees what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        // ToList takes a snapshot, as the loop removes from the dictionary being filtered.
        foreach (var (id, e) in _meshes.Where(kv => _frame - kv.Value.LastUsed > EvictAfterFrames).ToList())
        {
            Raylib_cs.Raylib.UnloadMesh(e.Gpu);
            _meshes.Remove(id);
        }
        foreach (var (id, e) in _textures.Where(kv => _frame - kv.Value.LastUsed > EvictAfterFrames).ToList())
        {
            Raylib_cs.Raylib.UnloadTexture(e.Gpu);
            _textures.Remove(id);
        }
    }

    private static RlMesh Upload(Mesh mesh)
    {
        var verts = mesh.Vertices;
        var norms = mesh.Normals;
        var uvs = mesh.Uvs;
        var idx = mesh.Indices;
        // raylib indices are 16-bit: bigger meshes go up unindexed.
        bool indexed = verts.Count <= ushort.MaxValue;
        // Unindexed, each index becomes its own vertex: 70,000 vertices with 300,000 indices
        // upload as 300,000 vertices.
        int n = indexed ? verts.Count : idx.Count;
        var m = new RlMesh { VertexCount = n, TriangleCount = idx.Count / 3 };
        // These arrays come from raylib's allocator because UnloadMesh frees them with it.
        m.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            int s = indexed ? i : idx[i];
            Vector3 p = verts[s], q = norms[s];
            Vector2 t = uvs[s];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
        }
        if (indexed)
        {
            m.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(idx.Count * sizeof(ushort)));
            // Our front faces wind clockwise on screen; OpenGL's wind counter-clockwise, so swap two corners.
            for (int t = 0; t < idx.Count; t += 3)
            {
                m.Indices[t] = (ushort)idx[t];
                m.Indices[t + 1] = (ushort)idx[t + 2];
                m.Indices[t + 2] = (ushort)idx[t + 1];
            }
        }
        else
        {
            for (int t = 0; t < n; t += 3)
            {
                // All three attributes swap together, or a corner would get its neighbour's normal
                // or texture coordinate.
                Swap(m.Vertices, t + 1, t + 2, 3);
                Swap(m.Normals, t + 1, t + 2, 3);
                Swap(m.TexCoords, t + 1, t + 2, 2);
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Positions count vertices, not floats: 1 and 2 with stride 3 exchange floats 3-5 with 6-8.
    /// </summary>
    private static void Swap(float* a, int i, int j, int stride)
    {
        for (int k = 0; k < stride; k++) (a[i * stride + k], a[j * stride + k]) = (a[j * stride + k], a[i * stride + k]);
    }

    /// <summary>
    /// Must run while the GL context still exists. White has no entry, so raylib's default texture
    /// is left alone.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _meshes.Values) Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        foreach (var e in _textures.Values) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        _meshes.Clear();
        _textures.Clear();
    }
}
