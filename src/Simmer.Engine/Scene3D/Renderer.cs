using System.Numerics;

namespace Simmer.Engine;

/// <summary>
/// Something the backend draws. Holds shared materials; <see cref="Material"/> and <see cref="Materials"/>
/// give this renderer its own copies, made on first access and kept until a shared material is set again.
/// </summary>
public abstract class Renderer : Component
{
    private static readonly List<Renderer> s_all = new();
    private Material?[] _shared = Array.Empty<Material?>();
    private Material?[] _own = Array.Empty<Material?>();

    static Renderer() => GameLoop.Resetting += () => s_all.Clear();

    /// <summary>Every live renderer in creation order (the backend filters by active and enabled).</summary>
    public static IReadOnlyList<Renderer> All => s_all;

    public bool Enabled { get; set; } = true;

    /// <summary>Enabled, alive and on an object that is active in the hierarchy.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal int CanvasStamp;

    /// <summary>True while the interface draws this renderer inside a screen canvas (see <see cref="UI.Canvas.ModelItems"/>), so no camera draws it.</summary>
    public bool DrawnByCanvas => CanvasStamp != 0 && CanvasStamp == UI.UiSystem.CollectStamp;

    /// <summary>Draw order among renderers of the same queue; higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    public int SortingLayer { get; set; }

    /// <summary>The first shared material.</summary>
    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (_shared.Length == 0) { _shared = new[] { value }; _own = new Material?[1]; }
            else _shared[0] = value;
        }
    }

    /// <summary>The shared materials, one per sub-mesh. Setting copies the array.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set
        {
            _shared = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            _own = new Material?[_shared.Length];
        }
    }

    public int MaterialCount => _shared.Length;

    /// <summary>The shared material at an index without copying the array (for the backend).</summary>
    public Material? GetSharedMaterial(int index) => (uint)index < (uint)_shared.Length ? _shared[index] : null;

    /// <summary>This renderer's own copy of the first material (made from the shared one on first access).</summary>
    public Material? Material
    {
        get => _shared.Length == 0 ? null : OwnAt(0);
        set => SharedMaterial = value;
    }

    /// <summary>Own copies of every material.</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[_shared.Length];
            for (var i = 0; i < result.Length; i++) result[i] = OwnAt(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    private Material? OwnAt(int i)
    {
        var shared = _shared[i];
        if (shared is null) return null;
        if (ReferenceEquals(shared, _own[i])) return shared;
        var copy = new Material(shared) { Name = shared.Name + " (Instance)" };
        _own[i] = copy;
        _shared[i] = copy;
        return copy;
    }

    /// <summary>World-space bounds of what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>A component of the same object, looked up again only when the cached one is gone.</summary>
    private protected T? Sibling<T>(ref T? cache) where T : Component
    {
        if (cache is null || cache.IsDestroyed) cache = GetComponent<T>();
        return cache;
    }

    internal override void OnAttached() => s_all.Add(this);

    internal override void InvokeDestroy() => s_all.Remove(this);

    /// <summary>The world box around a local box under a matrix.</summary>
    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex);
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _own;

    public Mesh? SharedMesh { get; set; }

    /// <summary>This filter's own copy of the mesh (made on first access).</summary>
    public Mesh? Mesh
    {
        get
        {
            if (SharedMesh is null) return null;
            if (!ReferenceEquals(SharedMesh, _own)) SharedMesh = _own = new Mesh(SharedMesh) { Name = SharedMesh.Name + " Instance" };
            return _own;
        }
        set => SharedMesh = value;
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials (one per sub-mesh).</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh filter on the same object, or null.</summary>
    public MeshFilter? Filter => Sibling(ref _filter);

    public override Bounds Bounds
    {
        get
        {
            var mesh = Filter?.SharedMesh;
            return mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : TransformBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>Adds a mesh filter and a mesh renderer with one material to an object.</summary>
    public static MeshRenderer AddTo(SceneObject obj, Mesh mesh, Material? material)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var filter = obj.GetComponent<MeshFilter>() ?? obj.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        var r = obj.GetComponent<MeshRenderer>() ?? obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
