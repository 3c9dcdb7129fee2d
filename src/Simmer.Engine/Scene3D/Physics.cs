using System.Numerics;

namespace Simmer.Engine;

/// <summary>Names of the object layers (0..31). Layers 0, 1, 2, 4 and 5 have their usual built-in names.</summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string[] s_builtIn = BuiltIn();
    private static readonly string[] s_names = (string[])s_builtIn.Clone();

    static LayerMask() => GameLoop.Resetting += () => Array.Copy(s_builtIn, s_names, s_names.Length);

    private static string[] BuiltIn()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    /// <summary>Names a user layer (6..31).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer < 6 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "User layers are 6 to 31.");
        s_names[layer] = name ?? string.Empty;
    }

    /// <summary>The layer of a name, or -1.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(s_names, name);

    public static string LayerToName(int layer) => (uint)layer < 32 ? s_names[layer] : string.Empty;

    /// <summary>A mask with the bits of the named layers (unknown names add nothing).</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}

/// <summary>The result of a ray cast against a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>A shape that ray casts hit; enabled, on an active object, and of a layer in the cast's mask.</summary>
public abstract class Collider : Component
{
    private static readonly List<Collider> s_all = new();

    static Collider() => GameLoop.Resetting += () => s_all.Clear();

    internal static List<Collider> All => s_all;

    public bool Enabled { get; set; } = true;

    /// <summary>Hit by ray casts only while <see cref="Physics.QueriesHitTriggers"/> is set.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>World-space bounds.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Casts a ray against this collider alone; a ray starting inside does not hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!Intersect(ray, out var distance, out var point, out var normal) || distance > maxDistance) return false;
        hit = new RaycastHit(this, point, normal, distance);
        return true;
    }

    internal abstract bool Intersect(Ray ray, out float distance, out Vector3 point, out Vector3 normal);

    internal override void OnAttached() => s_all.Add(this);

    internal override void InvokeDestroy() => s_all.Remove(this);
}

/// <summary>A box in the object's local space (follows its position, rotation and scale).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds => Renderer.TransformBounds(Bounds.FromCenterSize(Center, Size), Transform.LocalToWorldMatrix);

    internal override bool Intersect(Ray ray, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0; point = default; normal = default;
        var toWorld = Transform.LocalToWorldMatrix;
        // A box scaled to nothing on some axis has no inside to hit.
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var localRay = new Ray(Vector3.Transform(ray.Origin, toLocal), Vector3.TransformNormal(ray.Direction, toLocal));
        var box = Bounds.FromCenterSize(Center, Vector3.Abs(Size));
        if (box.Contains(localRay.Origin)) return false;
        if (!box.IntersectRay(localRay, out var t, out var localNormal)) return false;
        point = Vector3.Transform(localRay.GetPoint(t), toWorld);
        distance = Vector3.Distance(point, ray.Origin);
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : localNormal;
        return true;
    }
}

/// <summary>A sphere around a local centre; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius));

    internal override bool Intersect(Ray ray, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0; point = default; normal = default;
        var c = WorldCenter;
        var r = WorldRadius;
        var oc = ray.Origin - c;
        var cc = Vector3.Dot(oc, oc) - r * r;
        if (cc <= 0) return false; // starts inside
        var b = Vector3.Dot(oc, ray.Direction);
        var disc = b * b - cc;
        if (b > 0 || disc < 0) return false;
        distance = -b - MathF.Sqrt(disc);
        point = ray.GetPoint(distance);
        normal = r > 0 ? Vector3.Normalize(point - c) : -ray.Direction;
        return true;
    }
}

/// <summary>Ray casts against the colliders of the loaded scenes.</summary>
public static class Physics
{
    public const int AllLayers = -1;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycast);

    /// <summary>Whether ray casts hit trigger colliders.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    static Physics() => GameLoop.Resetting += () => QueriesHitTriggers = true;

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var found = false;
        var all = Collider.All;
        for (var i = 0; i < all.Count; i++)
        {
            if (!Eligible(all[i], layerMask) || !all[i].Raycast(ray, out var h, maxDistance)) continue;
            if (!found || h.Distance < hit.Distance) { hit = h; found = true; }
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray, list, maxDistance, layerMask);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with every hit, nearest first; returns the count.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var all = Collider.All;
        for (var i = 0; i < all.Count; i++)
            if (Eligible(all[i], layerMask) && all[i].Raycast(ray, out var h, maxDistance)) results.Add(h);
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    private static bool Eligible(Collider c, int layerMask) =>
        c.Enabled && !c.IsDestroyed && (QueriesHitTriggers || !c.IsTrigger)
        && (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0 && c.SceneObject.ActiveInHierarchy;
}
