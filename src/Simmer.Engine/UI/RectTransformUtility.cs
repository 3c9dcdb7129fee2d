using System.Numerics;

namespace Simmer.Engine.UI;

/// <summary>Screen and rect conversions for interface code.</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in the rect's local space, through the rect's canvas; false when it misses the plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = FindCanvas(rt);
        Vector3 world;
        if (canvas is null) world = new Vector3(screen, 0);
        else if (!canvas.ScreenToWorld(screen, out world)) return false;
        local = rt.WorldToLocal(world);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screen) =>
        ScreenPointToLocalPointInRectangle(rt, screen, out var local) && rt.Rect.Contains(local);

    internal static Canvas? FindCanvas(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled) return c;
        }
        return null;
    }
}
