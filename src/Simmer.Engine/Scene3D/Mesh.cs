using System.Numerics;

namespace Simmer.Engine;

/// <summary>The built-in shapes; <see cref="Mesh.Primitive"/> gives the one shared mesh of each.</summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
    Cone,
    Torus,
    RoundedBox,
}

/// <summary>
/// Triangle mesh data: vertices, normals, colours, up to four UV channels and a triangle index list.
/// Coordinates are the engine's (x right, y up, z forward); a front face winds so that
/// cross(b - a, c - a) points out of the face. <see cref="Version"/> changes on every edit.
/// </summary>
public sealed class Mesh : EngineObject
{
    public const int MaxUvChannels = 4;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private readonly Vector2[][] _uvs = { Array.Empty<Vector2>(), Array.Empty<Vector2>(), Array.Empty<Vector2>(), Array.Empty<Vector2>() };
    // The full values of channels set with three components; empty for channels set with two.
    private readonly Vector3[][] _uvs3 = { Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<Vector3>() };
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "") => Name = name;

    /// <summary>A deep copy.</summary>
    public Mesh(Mesh other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Name = other.Name;
        _vertices = (Vector3[])other._vertices.Clone();
        _normals = (Vector3[])other._normals.Clone();
        _colors = (Color[])other._colors.Clone();
        for (var i = 0; i < MaxUvChannels; i++) (_uvs[i], _uvs3[i]) = ((Vector2[])other._uvs[i].Clone(), (Vector3[])other._uvs3[i].Clone());
        _triangles = (int[])other._triangles.Clone();
        Bounds = other.Bounds;
    }

    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    /// <summary>
    /// Setting new vertices drops triangles that no longer fit and per-vertex data (normals, colours,
    /// UVs) of another count, and recalculates the bounds.
    /// </summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            if (!TrianglesFit(_triangles, _vertices.Length)) _triangles = Array.Empty<int>();
            _normals = FitOrEmpty(_normals);
            _colors = FitOrEmpty(_colors);
            for (var i = 0; i < MaxUvChannels; i++) (_uvs[i], _uvs3[i]) = (FitOrEmpty(_uvs[i]), FitOrEmpty(_uvs3[i]));
            RecalculateBounds();
        }
    }

    private T[] FitOrEmpty<T>(T[] data) => data.Length == _vertices.Length ? data : Array.Empty<T>();

    /// <summary>Per-vertex normals; empty or one per vertex.</summary>
    public Vector3[] Normals { get => _normals; set { _normals = CheckLength(value, nameof(Normals)); Version++; } }

    /// <summary>Per-vertex colours; empty or one per vertex.</summary>
    public Color[] Colors { get => _colors; set { _colors = CheckLength(value, nameof(Colors)); Version++; } }

    public Vector2[] Uv { get => _uvs[0]; set => SetUVs(0, value); }
    public Vector2[] Uv2 { get => _uvs[1]; set => SetUVs(1, value); }
    public Vector2[] Uv3 { get => _uvs[2]; set => SetUVs(2, value); }
    public Vector2[] Uv4 { get => _uvs[3]; set => SetUVs(3, value); }

    public Vector2[] GetUVs(int channel) => _uvs[CheckChannel(channel)];

    public void SetUVs(int channel, Vector2[]? uvs)
    {
        _uvs[CheckChannel(channel)] = CheckLength(uvs, "UV");
        _uvs3[channel] = Array.Empty<Vector3>();
        Version++;
    }

    /// <summary>Sets a channel with three components; <see cref="GetUVs(int)"/> then gives their x and y.</summary>
    public void SetUVs(int channel, Vector3[]? uvs)
    {
        var full = CheckLength(uvs, "UV");
        var flat = new Vector2[full.Length];
        for (var i = 0; i < full.Length; i++) flat[i] = new Vector2(full[i].X, full[i].Y);
        _uvs[CheckChannel(channel)] = flat;
        _uvs3[channel] = full;
        Version++;
    }

    /// <summary>The channel's three-component values; empty when it was set with two components.</summary>
    public Vector3[] GetUVs3(int channel) => _uvs3[CheckChannel(channel)];

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(value));
            if (!TrianglesFit(value, _vertices.Length)) throw new ArgumentException("A triangle index is outside the vertex list.", nameof(value));
            _triangles = value;
            Version++;
        }
    }

    /// <summary>Local-space bounds of the vertices.</summary>
    public Bounds Bounds { get; set; }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; Version++; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (var i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
        Version++;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Version++;
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _colors = Array.Empty<Color>();
        for (var i = 0; i < MaxUvChannels; i++) (_uvs[i], _uvs3[i]) = (Array.Empty<Vector2>(), Array.Empty<Vector3>());
        _triangles = Array.Empty<int>();
        Bounds = default;
        Version++;
    }

    private T[] CheckLength<T>(T[]? data, string what)
    {
        data ??= Array.Empty<T>();
        if (data.Length != 0 && data.Length != _vertices.Length)
            throw new ArgumentException($"{what} has {data.Length} entries for {_vertices.Length} vertices.");
        return data;
    }

    private static int CheckChannel(int channel) =>
        (uint)channel < MaxUvChannels ? channel : throw new ArgumentOutOfRangeException(nameof(channel), "UV channels are 0 to 3.");

    private static bool TrianglesFit(int[] triangles, int vertexCount)
    {
        foreach (var t in triangles)
            if ((uint)t >= (uint)vertexCount) return false;
        return true;
    }

    // ---- shared shapes: one mesh per shape, so renderers that show it draw in one instanced batch ----

    private static readonly object s_sharedLock = new();
    private static readonly Dictionary<(PrimitiveShape, float), Mesh> s_shared = new();

    /// <summary>
    /// The one shared mesh of a shape at its unit size (cube 1, sphere 1 across, capsule and cylinder 2 high
    /// and 1 across, plane 10 × 10, quad 1 × 1, cone 1 high and 1 across, torus 1 across with a tube of 0.2,
    /// rounded box 1 with corners of 0.1). Scale it with the transform; never edit it (it is an asset: use
    /// <see cref="MeshFilter.Mesh"/> for an own copy).
    /// </summary>
    public static Mesh Primitive(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Torus => SharedTorus(0.1f),
        PrimitiveShape.RoundedBox => SharedRoundedBox(0.1f),
        _ => Shared(shape, 0f),
    };

    /// <summary>The shared rounded box of edge 1 with corners of <paramref name="cornerRadius"/> (0 to 0.5).</summary>
    public static Mesh SharedRoundedBox(float cornerRadius) => Shared(PrimitiveShape.RoundedBox, Math.Clamp(cornerRadius, 0f, 0.5f));

    /// <summary>The shared torus 1 across whose tube has the radius <paramref name="tube"/> (0.001 to 0.25).</summary>
    public static Mesh SharedTorus(float tube) => Shared(PrimitiveShape.Torus, Math.Clamp(tube, 0.001f, 0.25f));

    private static Mesh Shared(PrimitiveShape shape, float parameter)
    {
        // Parameters are rounded to a thousandth so near-equal requests share one mesh.
        var key = (shape, MathF.Round(parameter, 3));
        lock (s_sharedLock)
        {
            if (s_shared.TryGetValue(key, out var mesh)) return mesh;
            var p = key.Item2;
            mesh = shape switch
            {
                PrimitiveShape.Cube => Cube(),
                PrimitiveShape.Sphere => Sphere(),
                PrimitiveShape.Capsule => Capsule(),
                PrimitiveShape.Cylinder => Cylinder(),
                PrimitiveShape.Plane => Plane(),
                PrimitiveShape.Quad => Quad(),
                PrimitiveShape.Cone => Cone(),
                PrimitiveShape.Torus => Torus(0.5f - p, p),
                PrimitiveShape.RoundedBox => RoundedBox(1f, p),
                _ => throw new ArgumentOutOfRangeException(nameof(shape)),
            };
            mesh.IsAsset = true;
            s_shared[key] = mesh;
            return mesh;
        }
    }

    // ---- built-in shapes (unit sizes in the familiar layout) ----

    /// <summary>A cube of the given edge length centred on the origin (24 vertices, flat faces).</summary>
    public static Mesh Cube(float size = 1f)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            b.Quad(n * h - u * h - v * h, n * h + u * h - v * h, n * h + u * h + v * h, n * h - u * h + v * h, n);
        }
        return b.Build("Cube");
    }

    /// <summary>A flat quad of the given size in the XY plane, facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        float w = width * 0.5f, h = height * 0.5f;
        b.Quad(new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    /// <summary>A plane of size × size in the XZ plane facing +Y, split into cells × cells squares.</summary>
    public static Mesh Plane(float size = 10f, int cells = 10)
    {
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells));
        var b = new Builder();
        var h = size * 0.5f;
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
            {
                float fx = (float)x / cells, fz = (float)z / cells;
                b.Vertex(new Vector3(-h + size * fx, 0, -h + size * fz), Vector3.UnitY, new Vector2(fx, fz));
            }
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var i = z * (cells + 1) + x;
                b.Triangle(i, i + cells + 1, i + cells + 2);
                b.Triangle(i, i + cells + 2, i + 1);
            }
        return b.Build("Plane");
    }

    /// <summary>A sphere of the given radius (latitude/longitude grid).</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments));
        var b = new Builder();
        for (var r = 0; r <= rings; r++)
        {
            var lat = MathF.PI * 0.5f - MathF.PI * r / rings;
            b.Ring(segments, lat, radius, 0f, 1f - (float)r / rings);
        }
        b.Bands(segments, rings + 1);
        return b.Build("Sphere");
    }

    /// <summary>A capsule along Y of the given total height and radius.</summary>
    public static Mesh Capsule(float height = 2f, float radius = 0.5f, int segments = 24, int hemisphereRings = 8)
    {
        if (segments < 3 || hemisphereRings < 1) throw new ArgumentOutOfRangeException(nameof(segments));
        var half = MathF.Max(0f, height * 0.5f - radius);
        var b = new Builder();
        var rows = 0;
        for (var r = 0; r <= hemisphereRings; r++, rows++)
            b.Ring(segments, MathF.PI * 0.5f * (1f - (float)r / hemisphereRings), radius, half, 1f - 0.5f * r / hemisphereRings);
        for (var r = 0; r <= hemisphereRings; r++, rows++)
            b.Ring(segments, -MathF.PI * 0.5f * r / hemisphereRings, radius, -half, 0.5f - 0.5f * r / hemisphereRings);
        b.Bands(segments, rows);
        return b.Build("Capsule");
    }

    /// <summary>A closed cylinder along Y of the given height and radius.</summary>
    public static Mesh Cylinder(float height = 2f, float radius = 0.5f, int segments = 24)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments));
        var b = new Builder();
        var h = height * 0.5f;
        b.Ring(segments, 0f, radius, h, 1f);
        b.Ring(segments, 0f, radius, -h, 0f);
        b.Bands(segments, 2);
        b.Cap(segments, h, radius, Vector3.UnitY);
        b.Cap(segments, -h, radius, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    /// <summary>A cone along Y of the given height and base radius, apex up, centred on the origin, with its base closed.</summary>
    public static Mesh Cone(float height = 1f, float radius = 0.5f, int segments = 24)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments));
        var b = new Builder();
        var h = height * 0.5f;
        // Side normals lean up by the slope; the apex is one vertex per segment so each keeps its own normal.
        var slope = MathF.Atan2(radius, height);
        for (var s = 0; s <= segments; s++)
        {
            var a = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(a) * MathF.Cos(slope), MathF.Sin(slope), MathF.Cos(a) * MathF.Cos(slope));
            b.Vertex(new Vector3(MathF.Sin(a) * radius, -h, MathF.Cos(a) * radius), n, new Vector2((float)s / segments, 0));
            b.Vertex(new Vector3(0, h, 0), n, new Vector2((float)s / segments, 1));
        }
        for (var s = 0; s < segments; s++) b.Triangle(2 * s, 2 * s + 2, 2 * s + 1);
        b.Cap(segments, -h, radius, -Vector3.UnitY);
        return b.Build("Cone");
    }

    /// <summary>A ring around Y: <paramref name="radius"/> to the middle of the tube, <paramref name="tube"/> the tube's radius.</summary>
    public static Mesh Torus(float radius = 0.4f, float tube = 0.1f, int segments = 32, int sides = 12)
    {
        if (segments < 3 || sides < 3) throw new ArgumentOutOfRangeException(nameof(segments));
        if (tube <= 0 || radius <= 0) throw new ArgumentOutOfRangeException(nameof(tube), "A torus needs a positive radius and tube.");
        var b = new Builder();
        for (var s = 0; s <= segments; s++)
        {
            var u = 2 * MathF.PI * s / segments;
            for (var t = 0; t <= sides; t++)
            {
                var v = 2 * MathF.PI * t / sides;
                var n = new Vector3(MathF.Cos(v) * MathF.Sin(u), MathF.Sin(v), MathF.Cos(v) * MathF.Cos(u));
                var centre = new Vector3(MathF.Sin(u), 0, MathF.Cos(u)) * radius;
                b.Vertex(centre + n * tube, n, new Vector2((float)s / segments, (float)t / sides));
            }
        }
        var stride = sides + 1;
        for (var s = 0; s < segments; s++)
            for (var t = 0; t < sides; t++)
            {
                var a = s * stride + t;
                b.Triangle(a, a + stride, a + stride + 1);
                b.Triangle(a, a + stride + 1, a + 1);
            }
        return b.Build("Torus");
    }

    /// <summary>
    /// A box of the given edge length centred on the origin whose edges and corners are rounded with
    /// <paramref name="cornerRadius"/> (0 to half the size); <paramref name="segments"/> rows per rounded edge.
    /// </summary>
    public static Mesh RoundedBox(float size = 1f, float cornerRadius = 0.1f, int segments = 3)
    {
        if (segments < 1) throw new ArgumentOutOfRangeException(nameof(segments));
        var h = size * 0.5f;
        var r = Math.Clamp(cornerRadius, 0f, h);
        var inner = h - r;
        // Each face is a grid whose rows bunch at the edges: a flat middle and rounded borders. Every grid
        // point of the plain cube is pulled onto the rounded surface around the inner box.
        var steps = new List<float> { -h };
        for (var i = 1; i <= segments; i++) steps.Add(-inner - r * MathF.Cos(MathF.PI * 0.5f * i / segments));
        if (inner > 1e-6f) steps.Add(inner);
        for (var i = segments - 1; i >= 1; i--) steps.Add(inner + r * MathF.Cos(MathF.PI * 0.5f * i / segments));
        steps.Add(h);
        if (r <= 1e-6f) steps = new List<float> { -h, h };
        var b = new Builder();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var n = steps.Count;
        foreach (var axis in axes)
        {
            var u = MathF.Abs(axis.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, axis);
            var v = Vector3.Cross(axis, u);
            var first = -1;
            for (var j = 0; j < n; j++)
                for (var i = 0; i < n; i++)
                {
                    var p = axis * h + u * steps[i] + v * steps[j];
                    var core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                    var away = p - core;
                    var normal = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : axis;
                    var at = r > 1e-6f ? core + normal * r : p;
                    if (r <= 1e-6f) normal = axis;
                    var index = b.Vertex(at, normal, new Vector2((steps[i] + h) / size, (steps[j] + h) / size));
                    if (first < 0) first = index;
                }
            for (var j = 0; j < n - 1; j++)
                for (var i = 0; i < n - 1; i++)
                {
                    var a = first + j * n + i;
                    b.Triangle(a, a + 1, a + n + 1);
                    b.Triangle(a, a + n + 1, a + n);
                }
        }
        return b.Build("RoundedBox");
    }

    /// <summary>Collects vertices and triangles; every triangle is turned to face along its vertex normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p); _n.Add(n); _uv.Add(uv);
            return _v.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
            _t.Add(a); _t.Add(b); _t.Add(c);
        }

        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n)
        {
            var i = Vertex(p0, n, new Vector2(0, 0));
            Vertex(p1, n, new Vector2(1, 0));
            Vertex(p2, n, new Vector2(1, 1));
            Vertex(p3, n, new Vector2(0, 1));
            Triangle(i, i + 1, i + 2);
            Triangle(i, i + 2, i + 3);
        }

        /// <summary>A ring of segments + 1 vertices (the seam doubled) at a latitude, shifted by yOffset.</summary>
        public void Ring(int segments, float latitude, float radius, float yOffset, float v)
        {
            var y = MathF.Sin(latitude);
            var r = MathF.Cos(latitude);
            for (var s = 0; s <= segments; s++)
            {
                var a = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
                Vertex(new Vector3(n.X * radius, n.Y * radius + yOffset, n.Z * radius), n, new Vector2((float)s / segments, v));
            }
        }

        /// <summary>A flat disc at height y facing along n.</summary>
        public void Cap(int segments, float y, float radius, Vector3 n)
        {
            var center = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            var first = center + 1;
            for (var s = 0; s <= segments; s++)
            {
                var a = 2 * MathF.PI * s / segments;
                Vertex(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius), n, new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            for (var s = 0; s < segments; s++) Triangle(center, first + s, first + s + 1);
        }

        /// <summary>Triangles between the last <paramref name="rows"/> rings.</summary>
        public void Bands(int segments, int rows)
        {
            var stride = segments + 1;
            var start = _v.Count - rows * stride;
            for (var r = 0; r < rows - 1; r++)
                for (var s = 0; s < segments; s++)
                {
                    var a = start + r * stride + s;
                    var c = a + stride;
                    if (Vector3.DistanceSquared(_v[a], _v[a + 1]) > 1e-12f) Triangle(a, a + 1, c + 1);
                    if (Vector3.DistanceSquared(_v[c], _v[c + 1]) > 1e-12f) Triangle(a, c + 1, c);
                }
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Vertices = _v.ToArray() };
            m.Normals = _n.ToArray();
            m.Uv = _uv.ToArray();
            m.Triangles = _t.ToArray();
            return m;
        }
    }
}
