using System.Numerics;
using System.Runtime.InteropServices;

namespace Simmer.Engine.UI;

/// <summary>
/// Keeps the canvases in order: places and scales root canvases, runs pending layout, and collects each
/// canvas's graphics in draw order with their group alpha, input flags and clip rects. The renderer calls
/// <see cref="Prepare"/> and walks <see cref="Canvases"/> (bottom first) and each canvas's
/// <see cref="Canvas.DrawItems"/>; a steady frame allocates nothing.
/// </summary>
public static class UiSystem
{
    private static readonly List<Canvas> s_registered = new();
    private static readonly List<Canvas> s_order = new();
    private static int s_nextRegistration;
    private static bool s_canvasesDirty = true;
    private static bool s_updating;
    private static int s_screenW = -1, s_screenH = -1;

    static UiSystem() => GameLoop.Resetting += Reset;

    /// <summary>Canvases in draw order, bottom first; hits are tested from the last one back.</summary>
    public static ReadOnlySpan<Canvas> Canvases => CollectionsMarshal.AsSpan(s_order);

    public static int RegisteredCanvasCount => s_registered.Count;

    internal static void Register(Canvas c)
    {
        if (s_registered.Contains(c)) return;
        c.RegistrationIndex = s_nextRegistration++;
        s_registered.Add(c);
        s_canvasesDirty = true;
    }

    internal static void Unregister(Canvas c)
    {
        s_registered.Remove(c);
        s_order.Remove(c);
        c.Items.Clear();
        s_canvasesDirty = true;
    }

    internal static void MarkCanvasesDirty() => s_canvasesDirty = true;

    /// <summary>Places root canvases and runs pending layout when something changed; reads call this.</summary>
    internal static void EnsureUpToDate()
    {
        if (s_updating) return;
        if (s_canvasesDirty || s_screenW != Screen.Width || s_screenH != Screen.Height) UpdateRoots();
        LayoutRebuilder.RebuildIfPending();
    }

    /// <summary>Brings canvases and layout up to date and collects the draw items of every canvas.</summary>
    public static void Prepare(bool force = false)
    {
        if (s_updating) return;
        if (force) s_canvasesDirty = true;
        UpdateRoots();
        LayoutRebuilder.Update(force);
        Collect();
    }

    private static void UpdateRoots()
    {
        s_updating = true;
        try
        {
            s_screenW = Screen.Width;
            s_screenH = Screen.Height;
            s_canvasesDirty = false;
            for (var i = 0; i < s_registered.Count; i++)
            {
                var c = s_registered[i];
                if (c.IsRootCanvas) c.UpdateRoot();
            }
        }
        finally
        {
            s_updating = false;
        }
    }

    /// <summary>Changes with every collection; renderers placed in a screen canvas carry the stamp of the last one.</summary>
    internal static int CollectStamp { get; private set; }

    private static void Collect()
    {
        s_order.Clear();
        CollectStamp++;
        for (var i = 0; i < s_registered.Count; i++)
        {
            var c = s_registered[i];
            if (!c.IsRootCanvas) continue;
            s_order.Add(c);
            c.Items.Clear();
            c.Models.Clear();
            // 3D under a canvas drawn in the screen pass draws there in the canvas's order; elsewhere it stays in the world.
            c.InScreenPass = c.RenderMode == RenderMode.ScreenSpaceOverlay || (c.RenderMode == RenderMode.ScreenSpaceCamera && c.TryGetWorldToScreenMatrix(out _));
            Walk(c.Transform, c, c, 1f, true, false, default, c.InScreenPass);
        }
        for (var i = 0; i < s_order.Count; i++) ComputeHierarchyKey(s_order[i]);
        // Stable insertion sort in draw order: canvases drawn inside the cameras' 3D passes (world canvases,
        // those of perspective cameras) by camera depth before those of the screen pass; then sort order,
        // world < camera < overlay, far camera planes first, then hierarchy order (later siblings on top).
        for (var i = 1; i < s_order.Count; i++)
        {
            var c = s_order[i];
            var j = i - 1;
            while (j >= 0 && Compare(s_order[j], c) > 0) { s_order[j + 1] = s_order[j]; j--; }
            s_order[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var ra = a.RootCanvas; var rb = b.RootCanvas;
        var r = ra.InScreenPass.CompareTo(rb.InScreenPass);
        if (r != 0) return r;
        if (!ra.InScreenPass)
        {
            r = (ra.EventCamera?.Depth ?? 0).CompareTo(rb.EventCamera?.Depth ?? 0);
            if (r != 0) return r;
        }
        r = a.RenderOrder.CompareTo(b.RenderOrder);
        if (r != 0) return r;
        r = ra.ModeRank.CompareTo(rb.ModeRank);
        if (r != 0) return r;
        if (ra.RenderMode == RenderMode.ScreenSpaceCamera) { r = rb.PlaneDistance.CompareTo(ra.PlaneDistance); if (r != 0) return r; }
        var n = Math.Min(a.HierarchyKeyLength, b.HierarchyKeyLength);
        for (var i = 0; i < n; i++)
        {
            r = a.HierarchyKey[i].CompareTo(b.HierarchyKey[i]);
            if (r != 0) return r;
        }
        r = a.HierarchyKeyLength.CompareTo(b.HierarchyKeyLength);
        return r != 0 ? r : a.RegistrationIndex.CompareTo(b.RegistrationIndex);
    }

    /// <summary>Sibling indices from the scene root down to the canvas, for ordering ties by hierarchy.</summary>
    private static void ComputeHierarchyKey(Canvas c)
    {
        var depth = 0;
        for (var t = c.Transform; t is not null; t = t.Parent) depth++;
        if (c.HierarchyKey.Length < depth) c.HierarchyKey = new int[depth * 2];
        c.HierarchyKeyLength = depth;
        var i = depth - 1;
        for (var t = c.Transform; t is not null; t = t.Parent) c.HierarchyKey[i--] = t.GetSiblingIndex();
    }

    private static void Walk(Transform t, Canvas root, Canvas canvas, float alpha, bool blocks, bool clipped, Rect clip, bool models)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        Graphic? graphic = null;
        RectTransform? clipRect = null;
        var maskHidesGraphic = false;
        var hasRenderer = false;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.IsActiveAndEnabled:
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
                    else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
                    break;
                case Canvas nested when nested != canvas && nested != root:
                    // A switched-off canvas hides everything it holds.
                    if (!nested.IsActiveAndEnabled) return;
                    if (nested.OverrideSorting)
                    {
                        nested.Items.Clear();
                        nested.Models.Clear();
                        s_order.Add(nested);
                        canvas = nested;
                    }
                    break;
                case Graphic gr when gr.IsActiveAndEnabled && gr.Transform is RectTransform:
                    graphic ??= gr;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    clipRect = m.RectTransform;
                    maskHidesGraphic = !m.ShowMaskGraphic;
                    break;
                case RectMask2D rm when rm.IsActiveAndEnabled:
                    clipRect = rm.RectTransform;
                    break;
                case Renderer:
                    hasRenderer = true;
                    break;
            }
        }
        if (graphic is not null)
            canvas.Items.Add(new UiDrawItem(graphic, alpha, blocks, clipped, clip) { Visible = !maskHidesGraphic });
        if (hasRenderer && models)
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Renderer r || !r.IsVisible) continue;
                r.CanvasStamp = CollectStamp;
                canvas.Models.Add(new UiModelItem(r, canvas.Items.Count, clipped, clip));
            }
        if (clipRect is not null)
        {
            var r = ScreenRect(canvas, clipRect);
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], root, canvas, alpha, blocks, clipped, clip, models);
    }

    /// <summary>The screen-pixel box around a rect transform of a canvas.</summary>
    public static Rect ScreenRect(Canvas canvas, RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        Span<Vector2> screen = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++) screen[i] = canvas.WorldToScreen(corners[i]);
        return Rect.Enclosing(screen);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = Math.Max(a.XMin, b.XMin); var y0 = Math.Max(a.YMin, b.YMin);
        var x1 = Math.Min(a.XMax, b.XMax); var y1 = Math.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    private static void Reset()
    {
        s_registered.Clear();
        s_order.Clear();
        s_canvasesDirty = true;
        s_screenW = s_screenH = -1;
        s_updating = false;
    }
}
