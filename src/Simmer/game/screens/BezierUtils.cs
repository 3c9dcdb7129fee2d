using System.Numerics;

namespace IdleView;

/// <summary>Quadratic curves for flights, and the length of a path of points.</summary>
public static class BezierUtils
{
    /// <summary>The point at <paramref name="t"/> of the curve from <paramref name="p0"/> to <paramref name="p2"/> pulled towards <paramref name="p1"/>.</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }

    /// <summary><paramref name="segmentNum"/> points of the curve at t = i / segmentNum for i = 1 .. segmentNum (the start not included).</summary>
    public static List<Vector3> GetBezierList(Vector3 start, Vector3 control, Vector3 end, int segmentNum)
    {
        var points = new List<Vector3>(Math.Max(segmentNum, 0));
        for (var i = 1; i <= segmentNum; i++) points.Add(CalculateCubicBezierPoint(i / (float)segmentNum, start, control, end));
        return points;
    }

    /// <summary>The sum of the distances between consecutive points; 0 for fewer than two.</summary>
    public static float GetBezierPathDistance(IReadOnlyList<Vector3> points)
    {
        var sum = 0f;
        for (var i = 1; i < points.Count; i++) sum += Vector3.Distance(points[i - 1], points[i]);
        return sum;
    }
}
