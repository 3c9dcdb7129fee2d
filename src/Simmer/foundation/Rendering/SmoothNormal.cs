using System.Numerics;
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// Writes into UV channel 3 of every mesh under its object a normal per vertex averaged over all vertices
/// at the same position, so an outline pushed out along it stays closed at hard edges. Each shared mesh is
/// processed once while any hierarchy carrying this component uses it. Normals baked into the template
/// (<see cref="precomputeOutline"/>, <see cref="Bake"/>) are used in place of computing them.
/// </summary>
public class SmoothNormal : Behaviour
{
    [Serializable]
    public class ListVector3
    {
        public List<Vector3> data = new();
    }

    public bool precomputeOutline;
    public List<Mesh> bakeKeys = new();
    public List<ListVector3> bakeValues = new();

    /// <summary>The live hierarchies that use each mesh.</summary>
    private static readonly Dictionary<Mesh, int> registeredMeshes = new(ReferenceEqualityComparer.Instance);

    private static readonly List<MeshFilter> s_filters = new();

    // What this instance counted, so it releases exactly that even when its hierarchy changed since.
    private readonly List<Mesh> _counted = new();

    static SmoothNormal() => GameLoop.Resetting += registeredMeshes.Clear;

    /// <summary>How many live hierarchies use the mesh; 0 when it is not registered.</summary>
    public static int RegisteredCount(Mesh mesh) => registeredMeshes.GetValueOrDefault(mesh);

    protected override void Awake() => LoadSmoothNormals();

    protected override void OnDestroy()
    {
        foreach (var mesh in _counted)
        {
            if (!registeredMeshes.TryGetValue(mesh, out var count)) continue;
            if (count <= 1) registeredMeshes.Remove(mesh);
            else registeredMeshes[mesh] = count - 1;
        }
        _counted.Clear();
    }

    private void LoadSmoothNormals()
    {
        GetComponentsInChildren(s_filters);
        foreach (var filter in s_filters)
        {
            var mesh = filter.SharedMesh;
            if (mesh is null) continue;
            _counted.Add(mesh);
            if (registeredMeshes.TryGetValue(mesh, out var count))
            {
                registeredMeshes[mesh] = count + 1;
                continue;
            }
            registeredMeshes[mesh] = 1;
            var baked = bakeKeys.FindIndex(k => ReferenceEquals(k, mesh));
            var normals = baked >= 0 && baked < bakeValues.Count ? bakeValues[baked].data : SmoothNormals(mesh);
            mesh.SetUVs(3, normals.ToArray());
        }
        s_filters.Clear();
    }

    /// <summary>
    /// The editor's check after a settings change: drops baked lists that are switched off or out of step,
    /// then bakes when asked to and nothing is baked.
    /// </summary>
    public void OnValidate()
    {
        if ((!precomputeOutline && bakeKeys.Count > 0) || bakeKeys.Count != bakeValues.Count)
        {
            bakeKeys.Clear();
            bakeValues.Clear();
        }
        if (precomputeOutline && bakeKeys.Count == 0) Bake();
    }

    /// <summary>Computes and keeps the smoothed normals of every distinct mesh under the object.</summary>
    public void Bake()
    {
        GetComponentsInChildren(s_filters);
        foreach (var filter in s_filters)
        {
            var mesh = filter.SharedMesh;
            if (mesh is null || bakeKeys.Exists(k => ReferenceEquals(k, mesh))) continue;
            bakeKeys.Add(mesh);
            bakeValues.Add(new ListVector3 { data = SmoothNormals(mesh) });
        }
        s_filters.Clear();
    }

    /// <summary>
    /// One normal per vertex: vertices that share a position exactly get the normalised sum of their normals
    /// (the zero vector when they cancel out); a vertex alone at its position keeps its own. A mesh without
    /// normals gives zero vectors.
    /// </summary>
    public static List<Vector3> SmoothNormals(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var vertices = mesh.Vertices;
        var result = mesh.Normals.Length == vertices.Length ? new List<Vector3>(mesh.Normals) : new List<Vector3>(new Vector3[vertices.Length]);
        var groups = new Dictionary<Vector3, List<int>>();
        for (var i = 0; i < vertices.Length; i++)
        {
            if (!groups.TryGetValue(vertices[i], out var group)) groups[vertices[i]] = group = new List<int>(3);
            group.Add(i);
        }
        foreach (var group in groups.Values)
        {
            if (group.Count < 2) continue;
            var sum = Vector3.Zero;
            foreach (var i in group) sum += result[i];
            var smooth = sum.Length() > 0.00001f ? Vector3.Normalize(sum) : Vector3.Zero;
            foreach (var i in group) result[i] = smooth;
        }
        return result;
    }
}
