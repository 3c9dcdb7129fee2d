/*
 * Represents boxes as centre plus half size, so containment and overlap tests reduce to comparing
 * absolute centre distances with extents. Growing a box goes through its min and max corners and
 * returns a new value. Ray hits intersect the ray's entry and exit distances over the three axes,
 * relying on the unit direction that the Ray constructor produces for distances in world units.
 */
using System.Numerics;

namespace Simmer.Engine;

/// <summary>An axis-aligned box given by its centre and extents (half sizes).</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center, size * 0.5f);
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    /// <summary>
    /// Returns a grown copy. Starting from default(Bounds) also takes in the origin, because that
    /// value is a point there.
    /// </summary>
    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    public bool Intersects(Bounds b)
    {
        var d = Vector3.Abs(b.Center - Center);
        // Touching boxes count: extents of 1 with centres 2 apart on X give 2 <= 2.
        var e = Extents + b.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>Slab test; <paramref name="distance"/> is 0 when the ray starts inside.</summary>
    public bool IntersectRay(Ray ray, out float distance) => IntersectRay(ray, out distance, out _);

    internal bool IntersectRay(Ray ray, out float distance, out Vector3 normal)
    {
        var min = Min;
        var max = Max;
        var o = ray.Origin;
        var d = ray.Direction;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        var nearAxis = -1;
        var nearSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // A ray parallel to this slab would divide by about zero; it misses if it starts
            // outside and otherwise leaves the interval unchanged.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) { distance = 0; normal = default; return false; }
                continue;
            }
            var t1 = (lo - oa) / da;
            var t2 = (hi - oa) / da;
            var sign = -1f;
            // From z = 3 looking along -Z at extents of 1 around the origin, t1 = 4 and t2 = 2
            // swap, so entry is at 2 through the +Z face.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tNear) { tNear = t1; nearAxis = axis; nearSign = sign; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar || tFar < 0) { distance = 0; normal = default; return false; }
        }
        // A negative entry means the origin is inside, so no face was crossed and the normal just
        // opposes the ray.
        if (tNear < 0 || nearAxis < 0)
        {
            distance = 0;
            normal = -d;
            return true;
        }
        distance = tNear;
        normal = nearAxis switch
        {
            0 => new Vector3(nearSign, 0, 0),
            1 => new Vector3(0, nearSign, 0),
            _ => new Vector3(0, 0, nearSign),
        };
        return true;
    }
}

/// <summary>A half line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var len = direction.Length();
        // A zero-length direction falls back to +Z, avoiding a division that gives NaN.
        Direction = len > 0 ? direction / len : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin}, {Direction})";
}
