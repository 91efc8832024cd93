/*
 * Caches GPU copies of engine meshes and textures, one entry per object. MeshParts and TextureOf
 * look up the entry, upload when it is absent or its version differs from the object's, and stamp
 * it with the current frame number. BeginFrame advances that number and compares the stamps with
 * it to find stale entries, so it belongs once per frame, before the drawing. Handles given out
 * stay owned by the cache, which releases them on eviction or in Dispose.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Homestead.Engine.Desktop;

/// <summary>
/// Engine meshes and textures on the GPU: uploaded on first use, again when their version changes, and
/// released after they have gone unused for a while. Main thread only.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>raylib draws with 16-bit indices.</summary>
    public const int MaxVerticesPerDraw = 65535;
    /// <summary>
    /// The sweep runs on multiples of 120, so an entry goes 601 to 720 frames after its last use:
    /// stamped at frame 5, it survives the sweep at 600 and is dropped at 720.
    /// </summary>
    private const int EvictAfterFrames = 600;

    private sealed class MeshEntry
    {
        public int Version;
        public long LastUsed;
        /// <summary>
        /// First index is the sub-mesh, second the piece it was split into.
        /// </summary>
        public RlMesh[][] SubMeshes = [];
    }

    private sealed class TextureEntry
    {
        public int Version;
        public long LastUsed;
        public Texture2D Gpu;
    }

    /// <summary>
    /// Keyed by identity, so two meshes with equal contents keep separate buffers. The key also
    /// keeps its mesh alive until the entry is removed.
    /// </summary>
    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    /// <summary>
    /// raylib's own default texture; it never enters the dictionary, so neither eviction nor
    /// Dispose unloads it.
    /// </summary>
    public Texture2D White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Filtering of smooth textures: trilinear, or bilinear within the nearest mip level (half the samples).</summary>
    public bool Trilinear
    {
        get => _trilinear;
        set
        {
            if (value == _trilinear) return;
            _trilinear = value;
            // Smooth textures have their mipmaps whichever filter is set, so switching needs no
            // new upload.
            foreach (var (t, e) in _textures)
                if (t.Smooth) SetTextureFilter(e.Gpu, SmoothFilter);
        }
    }

    private bool _trilinear = true;
    private TextureFilter SmoothFilter => _trilinear ? TextureFilter.Trilinear : TextureFilter.Bilinear;

    /// <summary>
    /// Counts meshes, not pieces or sub-meshes: one split into three draws adds 1.
    /// </summary>
    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    /// <summary>Marks the start of a frame and drops what has not been used for a while.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        // removing while walking a dictionary is allowed; a query with a copy took a closure and two arrays each time
        foreach (var (mesh, e) in _meshes)
        {
            if (_frame - e.LastUsed <= EvictAfterFrames) continue;
            Free(e);
            _meshes.Remove(mesh);
        }
        foreach (var (tex, e) in _textures)
        {
            if (_frame - e.LastUsed <= EvictAfterFrames) continue;
            UnloadTexture(e.Gpu);
            _textures.Remove(tex);
        }
    }

    /// <summary>The GPU pieces of one sub-mesh (more than one when it has more vertices than a draw can index).</summary>
    public RlMesh[] MeshParts(Mesh mesh, int subMesh)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            // One version behind on purpose, so the check below fails and the first upload takes
            // the same path as a changed mesh.
            e = new MeshEntry { Version = mesh.Version - 1 };
            _meshes[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            // Every sub-mesh is rebuilt, whichever was asked for; arrays returned before this
            // point hold unloaded meshes.
            Free(e);
            e.SubMeshes = new RlMesh[mesh.SubMeshes.Count][];
            for (int s = 0; s < mesh.SubMeshes.Count; s++) e.SubMeshes[s] = Upload(mesh, mesh.SubMeshes[s]);
            e.Version = mesh.Version;
            MeshUploads++;
        }
        e.LastUsed = _frame;
        return subMesh < e.SubMeshes.Length ? e.SubMeshes[subMesh] : [];
    }

    public Texture2D TextureOf(Texture? texture)
    {
        if (texture is null) return White;
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new TextureEntry { Gpu = Upload(texture), Version = texture.Version };
            _textures[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            // Overwrites the pixels under the same texture id, reading as many as the size at
            // first upload, so a texture has to keep its dimensions when its version changes.
            fixed (byte* p = texture.Pixels) UpdateTexture(e.Gpu, p);
            // The update writes only the base level; without this the smaller levels would still
            // show the old picture.
            if (texture.Smooth) GenTextureMipmaps(ref e.Gpu);
            e.Version = texture.Version;
            TextureUploads++;
        }
        e.LastUsed = _frame;
        return e.Gpu;
    }

    private Texture2D Upload(Texture t)
    {
        Texture2D gpu;
        fixed (byte* p = t.Pixels)
        {
            // Borrows the pinned pixels, so this image must not be passed to UnloadImage.
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(img);
        }
        if (t.Smooth)
        {
            // Has to precede the filter: raylib picks a mipmapped filter only when the texture has
            // more than one level.
            GenTextureMipmaps(ref gpu);
            SetTextureFilter(gpu, SmoothFilter);
        }
        else SetTextureFilter(gpu, TextureFilter.Point);
        SetTextureWrap(gpu, TextureWrap.Repeat);
        TextureUploads++;
        return gpu;
    }

    /// <summary>Uploads the triangles of one index range, split so that no piece needs more than 65535 vertices.</summary>
    public static RlMesh[] Upload(Mesh mesh, SubMesh range)
    {
        var parts = new List<RlMesh>();
        var remap = new Dictionary<int, int>();
        var vertices = new List<int>();
        var indices = new List<ushort>();
        int end = range.IndexStart + range.IndexCount;
        // An incomplete triangle at the end of the range is skipped.
        for (int t = range.IndexStart; t + 2 < end; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (!remap.ContainsKey(mesh.Indices[t + k])) fresh++;
            // Checked before any corner is added, so a triangle never straddles two pieces: at
            // 65534 vertices with 2 fresh, the piece is closed and all three corners start the
            // next one.
            if (vertices.Count + fresh > MaxVerticesPerDraw) Flush();
            for (int k = 0; k < 3; k++)
            {
                int src = mesh.Indices[t + k];
                if (!remap.TryGetValue(src, out int dst))
                {
                    dst = vertices.Count;
                    remap[src] = dst;
                    vertices.Add(src);
                }
                indices.Add((ushort)dst);
            }
        }
        Flush();
        return [.. parts];

        void Flush()
        {
            // An empty range thus yields no pieces.
            if (indices.Count == 0) return;
            parts.Add(UploadPiece(mesh, CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(indices)));
            // Numbering restarts at 0, so a vertex used on both sides of a split is copied into
            // both pieces.
            remap.Clear(); vertices.Clear(); indices.Clear();
        }
    }

    private static RlMesh UploadPiece(Mesh mesh, ReadOnlySpan<int> vertices, ReadOnlySpan<ushort> indices)
    {
        // The Alloc calls size their buffers from these counts, so they are set first.
        var m = new RlMesh { VertexCount = vertices.Length, TriangleCount = indices.Length / 3 };
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        for (int i = 0; i < vertices.Length; i++)
        {
            int v = vertices[i];
            pos[i] = mesh.Positions[v];
            nrm[i] = mesh.Normals[v];
            uv[i] = mesh.Uvs[v];
        }
        if (mesh.Colors is { } colors)
        {
            m.AllocColors();
            var col = m.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < vertices.Length; i++)
            {
                var c = colors[vertices[i]];
                col[i] = new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            }
        }
        indices.CopyTo(m.IndicesAs<ushort>());
        UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 gives 128, and 1.2 gives 306, clamped to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static void Free(MeshEntry e)
    {
        foreach (var parts in e.SubMeshes)
            foreach (var m in parts) UnloadMesh(m);
        // Emptied so that freeing the entry again releases nothing twice.
        e.SubMeshes = [];
    }

    /// <summary>
    /// Needs the window's context still open, since unloading calls the driver.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _meshes.Values) Free(e);
        _meshes.Clear();
        foreach (var e in _textures.Values) UnloadTexture(e.Gpu);
        _textures.Clear();
    }
}
