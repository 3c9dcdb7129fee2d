using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace IdleView;

/// <summary>Centres a scroll view on a point or an object, clamped to the list's ends.</summary>
public static class ScrollRectHelper
{
    // Scratch values shared by all calls (main thread only).
    private static Rect m_ContentBounds;
    private static Rect m_ViewBounds;
    private static readonly Vector3[] m_Corners = new Vector3[4];

    public static void CenterOnItem(ScrollRect scroll, Vector3 worldPoint) => SetPosition(scroll, CalculateCenterOnItem(scroll, worldPoint));

    public static void CenterOnItem(ScrollRect scroll, SceneObject item) => CenterOnItem(scroll, item.Transform.Position);

    public static void CenterOnItem(ScrollRect scroll, Component item) => CenterOnItem(scroll, item.Transform.Position);

    public static Vector2 CalculateCenterOnItem(ScrollRect scroll, SceneObject item) => CalculateCenterOnItem(scroll, item.Transform.Position);

    public static Vector2 CalculateCenterOnItem(ScrollRect scroll, Component item) => CalculateCenterOnItem(scroll, item.Transform.Position);

    /// <summary>The normalized position that puts <paramref name="worldPoint"/> at the viewport's centre (not applied).</summary>
    public static Vector2 CalculateCenterOnItem(ScrollRect scroll, Vector3 worldPoint)
    {
        var result = new Vector2(scroll.HorizontalNormalizedPosition, scroll.VerticalNormalizedPosition);
        if (scroll.Content is not { } content) return result;
        var viewport = scroll.Viewport;
        m_ViewBounds = viewport.Rect;

        content.GetWorldCorners(m_Corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in m_Corners)
        {
            var local = viewport.WorldToLocal(corner);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }
        var size = max - min;
        var centre = (min + max) / 2;
        // A list shorter than the view along an axis lies in it as its pivot places it.
        var viewSize = m_ViewBounds.Size;
        for (var axis = 0; axis < 2; axis++)
        {
            if (size[axis] >= viewSize[axis]) continue;
            centre[axis] -= (viewSize[axis] - size[axis]) * (content.Pivot[axis] - 0.5f);
            size[axis] = viewSize[axis];
        }

        var p = viewport.WorldToLocal(worldPoint);
        scroll.Velocity = Vector2.Zero;
        centre += m_ViewBounds.Center - p;
        m_ContentBounds = new Rect(centre - size / 2, size);

        if (scroll.Horizontal) result.X = Normalized(m_ViewBounds.XMin, m_ContentBounds.XMin, m_ContentBounds.Width, m_ViewBounds.Width);
        if (scroll.Vertical) result.Y = Normalized(m_ViewBounds.YMin, m_ContentBounds.YMin, m_ContentBounds.Height, m_ViewBounds.Height);
        return result;
    }

    private static float Normalized(float viewMin, float contentMin, float contentSize, float viewSize) =>
        contentSize > viewSize ? (viewMin - contentMin) / (contentSize - viewSize) : 0f;

    /// <summary>Applies a normalized position, each coordinate clamped to 0..1, on the axes the view scrolls along.</summary>
    public static void SetPosition(ScrollRect scroll, Vector2 position)
    {
        if (scroll.Horizontal) scroll.HorizontalNormalizedPosition = Math.Clamp(position.X, 0, 1);
        if (scroll.Vertical) scroll.VerticalNormalizedPosition = Math.Clamp(position.Y, 0, 1);
    }
}
