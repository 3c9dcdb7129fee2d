/*
 * Uploads engine meshes and textures to the GPU on first use and hands back the same copy until
 * the object's Version moves. TryGetMesh and Texture look up an entry by object identity, stamp it
 * with the current frame and rebuild it only when the versions differ. BeginFrame advances that
 * frame count and sweeps out old entries, so it runs once a frame, before the frame's lookups.
 * White stands in for a null texture or an unreadable file. The constructor, the lookups and
 * Dispose call raylib's GPU functions, so they need an open window.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Simmer.Engine.Mesh;
using EngineTexture = Simmer.Engine.Texture2D;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Simmer.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes and textures, rebuilt when their version changes and released when
/// the engine object is destroyed or unused for a while.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    /// <summary>
    /// Valid is false when the mesh had nothing to draw; Version is still recorded then, so the
    /// failed upload is not tried again until the mesh changes.
    /// </summary>
    private sealed class MeshEntry
    {
        public int Version;
        public RlMesh Mesh;
        public int LastUsed;
        public bool Valid;
    }

    private sealed class TextureEntry
    {
        public int Version;
        public RlTexture Texture;
        public int LastUsed;
    }

    /// <summary>
    /// Counted in calls to BeginFrame. As sweeps come every 120 frames, an unused entry goes 601 to
    /// 720 frames after its last use: one last used in frame 1 survives the sweep at 600 (age 599)
    /// and goes at 720.
    /// </summary>
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<EngineMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, RlTexture> _files = new(StringComparer.Ordinal);
    private readonly List<object> _evict = new();
    private int _frame;

    public RlTexture White { get; private set; }

    public GpuCache()
    {
        var img = GenImageColor(4, 4, Raylib_cs.Color.White);
        White = LoadTextureFromImage(img);
        UnloadImage(img);
    }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _evict.Clear();
        foreach (var (m, e) in _meshes)
            if (m.IsDestroyed || _frame - e.LastUsed > EvictAfterFrames) _evict.Add(m);
        foreach (var o in _evict)
        {
            var m = (EngineMesh)o;
            if (_meshes[m].Valid) UnloadMesh(_meshes[m].Mesh);
            _meshes.Remove(m);
        }
        _evict.Clear();
        foreach (var (t, e) in _textures)
            if (t.IsDestroyed || _frame - e.LastUsed > EvictAfterFrames) _evict.Add(t);
        foreach (var o in _evict)
        {
            var t = (EngineTexture)o;
            UnloadTexture(_textures[t].Texture);
            _textures.Remove(t);
        }
    }

    /// <summary>The uploaded mesh, or false for an empty or unusable mesh.</summary>
    public bool TryGetMesh(EngineMesh mesh, out RlMesh gpu)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry { Version = int.MinValue };
            _meshes[mesh] = e;
        }
        e.LastUsed = _frame;
        if (e.Version != mesh.Version)
        {
            if (e.Valid) UnloadMesh(e.Mesh);
            e.Valid = Upload(mesh, out e.Mesh);
            e.Version = mesh.Version;
        }
        gpu = e.Mesh;
        return e.Valid;
    }

    /// <summary>
    /// Copies the mesh into buffers from raylib's MemAlloc, because UnloadMesh later frees them
    /// with the matching allocator. Normals, UVs, colours and outline normals may be empty, but one
    /// that is not empty needs an entry for each vertex, as they are indexed by vertex number.
    /// </summary>
    private static unsafe bool Upload(EngineMesh mesh, out RlMesh gpu)
    {
        gpu = default;
        var tris = mesh.Triangles;
        var verts = mesh.Vertices;
        if (tris.Length == 0 || verts.Length == 0) return false;
        // Raylib indexes with 16 bits; larger meshes are drawn unindexed.
        var indexed = verts.Length <= ushort.MaxValue;
        // An indexed mesh keeps its vertices as they are; an unindexed one gets a vertex per
        // triangle corner, so 70,000 vertices with 300,000 indices become 300,000 vertices.
        var count = indexed ? verts.Length : tris.Length;
        var normals = mesh.Normals;
        var uvs = mesh.Uv;
        var colors = mesh.Colors;
        // Outline normals from UV channel 3 travel in the tangent slot, w = 1 marking them present.
        var outline = mesh.GetUVs3(3);
        var m = new RlMesh
        {
            VertexCount = count,
            TriangleCount = tris.Length / 3,
            Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        if (colors.Length > 0) m.Colors = (byte*)MemAlloc((uint)(count * 4));
        if (outline.Length > 0) m.Tangents = (float*)MemAlloc((uint)(count * 4 * sizeof(float)));
        if (indexed) m.Indices = (ushort*)MemAlloc((uint)(tris.Length * sizeof(ushort)));
        for (var i = 0; i < count; i++)
        {
            var v = indexed ? i : tris[i];
            var p = verts[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var n = normals.Length > 0 ? normals[v] : System.Numerics.Vector3.UnitY;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            var uv = uvs.Length > 0 ? uvs[v] : default;
            // Engine UVs have v upwards; images are stored top row first.
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = 1f - uv.Y;
            if (colors.Length > 0)
            {
                var c = Convert.ToRl(colors[v]);
                m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
            }
            if (outline.Length > 0)
            {
                var o = outline[v];
                m.Tangents[i * 4] = o.X; m.Tangents[i * 4 + 1] = o.Y; m.Tangents[i * 4 + 2] = o.Z; m.Tangents[i * 4 + 3] = 1f;
            }
        }
        if (indexed)
            for (var i = 0; i < tris.Length; i++) m.Indices[i] = (ushort)tris[i];
        // UploadMesh writes the buffer ids into m, so the copy to gpu has to come after it.
        UploadMesh(&m, false);
        gpu = m;
        return true;
    }

    /// <summary>The uploaded texture (white when it has neither pixels nor a readable file).</summary>
    public unsafe RlTexture Texture(EngineTexture? texture)
    {
        if (texture is null) return White;
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new TextureEntry { Version = int.MinValue, Texture = White };
            _textures[texture] = e;
        }
        e.LastUsed = _frame;
        if (e.Version == texture.Version) return e.Texture;
        // Recorded before loading, so a file that cannot be read is logged once per version and
        // not on every draw.
        e.Version = texture.Version;
        if (texture.HasPixels)
        {
            fixed (byte* px = texture.Pixels)
            {
                var img = new Image { Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // Pixels of the same size go into the existing GPU texture; a new size needs a new
                // one. The checks against White keep the texture that other entries share from
                // being overwritten or unloaded here.
                if (e.Texture.Id != White.Id && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height) UpdateTexture(e.Texture, px);
                else
                {
                    if (e.Texture.Id != White.Id) UnloadTexture(e.Texture);
                    // LoadTextureFromImage copies the pixels to the GPU, and img only borrows the
                    // pinned array, so it must not go to UnloadImage.
                    e.Texture = LoadTextureFromImage(img);
                }
            }
        }
        else if (texture.SourcePath is { } path)
        {
            if (e.Texture.Id != White.Id) UnloadTexture(e.Texture);
            var full = File.Exists(path) ? path : Resources.FindFile(path);
            var t = full is null ? default : LoadTexture(full);
            if (t.Id == 0) { Log.Warning($"Texture '{path}' could not be read."); t = White; }
            e.Texture = t;
        }
        // Filter and wrap are set only on this rebuild path, so changing either has no effect on
        // the GPU until Version moves as well.
        if (e.Texture.Id != White.Id)
        {
            SetTextureFilter(e.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            SetTextureWrap(e.Texture, texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        return e.Texture;
    }

    public void Dispose()
    {
        // Entries that fell back to White are skipped in this method, because White is unloaded
        // once, at the end.
        foreach (var e in _meshes.Values) if (e.Valid) UnloadMesh(e.Mesh);
        foreach (var e in _textures.Values) if (e.Texture.Id != White.Id) UnloadTexture(e.Texture);
        foreach (var t in _files.Values) UnloadTexture(t);
        _meshes.Clear();
        _textures.Clear();
        _files.Clear();
        UnloadTexture(White);
    }
}
