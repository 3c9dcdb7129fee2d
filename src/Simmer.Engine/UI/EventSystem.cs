using System.Numerics;
using System.Runtime.CompilerServices;

namespace Simmer.Engine.UI;

/// <summary>
/// Turns the pointer into events, once per frame in the input phase. The pointer is cast against the
/// canvases top first (canvases need a <see cref="GraphicRaycaster"/>; canvas groups and raycast
/// targets decide what is hit), and only when no interface is hit, against 3D colliders through the
/// main camera (the nearest collider wins). Handlers are found on the hit object or its nearest parent.
/// A drag starts once the pointer moved <see cref="DragThreshold"/> pixels from the press; from then
/// on the press makes no click. Drags go to the object the press began on; a click needs press and
/// release on the same object.
/// </summary>
public static class EventSystem
{
    private static readonly PointerEventData s_pointer = new();
    private static readonly BaseEventData s_base = new();
    private static readonly List<SceneObject> s_hovered = new();
    private static readonly List<SceneObject> s_newHovered = new();
    private static SceneObject? s_selected;
    private static bool s_installed;

    static EventSystem() => GameLoop.Resetting += Reset;

    /// <summary>Hooks the event system into the frame's input phase (done on first use of the interface).</summary>
#pragma warning disable CA2255 // The engine assembly installs its own frame system; nothing outside depends on the order.
    [ModuleInitializer]
    internal static void Install()
#pragma warning restore CA2255
    {
        if (s_installed) return;
        s_installed = true;
        GameLoop.AddSystem(FramePhase.Input, Tick);
    }

    /// <summary>Off: no pointer events are sent (the pointer queue is still drained).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds of real time within which presses on one object count as a multi-click.</summary>
    public static float MultiClickInterval { get; set; } = 0.3f;

    /// <summary>Whether the pointer also reaches 3D colliders through the main camera.</summary>
    public static bool RaycastScene { get; set; } = true;

    /// <summary>The primary pointer's data (as last sent).</summary>
    public static PointerEventData Pointer => s_pointer;

    /// <summary>The object with keyboard focus (an input field), or null.</summary>
    public static SceneObject? CurrentSelected => s_selected.IsAlive() ? s_selected : null;

    /// <summary>True when the pointer was over an interface graphic at the last processing.</summary>
    public static bool IsPointerOverInterface => s_pointer.PointerCurrentRaycast.IsInterface;

    /// <summary>Gives keyboard focus to an object (deselecting the previous one), or clears it.</summary>
    public static void SetSelected(SceneObject? obj)
    {
        if (obj == s_selected) return;
        var old = s_selected;
        s_selected = obj;
        s_base.Reset();
        if (old.IsAlive()) ExecuteEvents.Execute(old, s_base, ExecuteEvents.Deselect);
        if (obj.IsAlive()) ExecuteEvents.Execute(obj, s_base, ExecuteEvents.Select);
    }

    /// <summary>The top hit at a screen point: interface first, then 3D.</summary>
    public static RaycastResult Raycast(Vector2 screen)
    {
        var ui = RaycastInterface(screen);
        if (ui.IsValid || !RaycastScene) return ui;
        return RaycastColliders(screen);
    }

    /// <summary>The top interface graphic at a screen point (canvases as last prepared).</summary>
    public static RaycastResult RaycastInterface(Vector2 screen)
    {
        var canvases = UiSystem.Canvases;
        for (var ci = canvases.Length - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled || !HasRaycaster(canvas)) continue;
            if (!canvas.ScreenToWorld(screen, out var world)) continue;
            var items = canvas.DrawItems;
            for (var i = items.Length - 1; i >= 0; i--)
            {
                ref readonly var item = ref items[i];
                var g = item.Graphic;
                if (!item.BlocksRaycasts || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
                if (item.Clipped && !Inside(item.ClipRect, screen)) continue;
                var local = g.RectTransform.WorldToLocal(world);
                if (!Inside(g.RectTransform.Rect, local) || !g.IsRaycastLocationValid(local)) continue;
                var cam = canvas.EventCamera;
                if (g.SceneObject.GetComponent<ICanvasRaycastFilter>() is { } filter && !filter.IsRaycastLocationValid(screen, cam)) continue;
                var distance = cam is null ? 0 : Vector3.Distance(cam.Transform.Position, world);
                return new RaycastResult(g.SceneObject, g, null, canvas, world, screen, distance);
            }
        }
        return default;
    }

    private static RaycastResult RaycastColliders(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam is null) return default;
        var ray = cam.ScreenPointToRay(screen);
        if (!Physics.Raycast(ray, out var hit, cam.FarClipPlane, cam.CullingMask & Physics.DefaultRaycastLayers)) return default;
        return new RaycastResult(hit.SceneObject, null, hit.Collider, null, hit.Point, screen, hit.Distance);
    }

    private static bool Inside(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    private static bool HasRaycaster(Canvas canvas)
    {
        var own = canvas.SceneObject.GetComponent<GraphicRaycaster>();
        if (own is not null) return own.IsActiveAndEnabled;
        var root = canvas.RootCanvas;
        var r = root == canvas ? null : root.SceneObject.GetComponent<GraphicRaycaster>();
        return r is not null && r.IsActiveAndEnabled;
    }

    /// <summary>One frame of input: prepares the canvases, then processes the queued pointer steps.</summary>
    internal static void Tick()
    {
        KeyboardInput.BeginFrame();
        UiSystem.Prepare();
        var queue = PointerInput.Queue;
        if (!Enabled)
        {
            queue.Clear();
            PointerInput.TakeScroll();
            return;
        }
        if (queue.Count == 0) Process(PointerInput.Kind.Move, PointerInput.Position, s_pointer.Button, moved: false);
        for (var i = 0; i < queue.Count; i++)
        {
            var s = queue[i];
            Process(s.Kind, s.Position, s.Button, moved: true);
        }
        PointerInput.EndSteps();
        queue.Clear();
        var scroll = PointerInput.TakeScroll();
        if (scroll != Vector2.Zero)
        {
            s_pointer.Reset();
            s_pointer.ScrollDelta = scroll;
            ExecuteEvents.ExecuteHierarchy(s_pointer.PointerCurrentRaycast.SceneObject, s_pointer, ExecuteEvents.Scroll);
            s_pointer.ScrollDelta = Vector2.Zero;
        }
        if (CurrentSelected is { } sel)
        {
            s_base.Reset();
            ExecuteEvents.Execute(sel, s_base, ExecuteEvents.UpdateSelected);
        }
    }

    private static void Process(PointerInput.Kind kind, Vector2 position, PointerButton button, bool moved)
    {
        var p = s_pointer;
        p.Reset();
        p.Delta = moved ? position - p.Position : Vector2.Zero;
        p.Position = position;
        PointerInput.SetStep(p.IsPressed || kind != PointerInput.Kind.Move, position);
        var hit = Raycast(position);
        p.PointerCurrentRaycast = hit;
        var target = hit.SceneObject;
        UpdateHover(target);
        if (kind == PointerInput.Kind.Press) Press(target, button);
        if (p.IsPressed) UpdateDrag();
        if (kind == PointerInput.Kind.Release) Release(target);
    }

    private static void UpdateHover(SceneObject? target)
    {
        var p = s_pointer;
        if (target == p.PointerEnter && AllAlive(s_hovered)) return;
        p.PointerEnter = target;
        s_newHovered.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent) s_newHovered.Add(t.SceneObject);
        for (var i = 0; i < s_hovered.Count; i++)
        {
            var o = s_hovered[i];
            if (!s_newHovered.Contains(o) && o.IsAlive()) ExecuteEvents.Execute(o, p, ExecuteEvents.Exit);
        }
        for (var i = 0; i < s_newHovered.Count; i++)
        {
            var o = s_newHovered[i];
            if (!s_hovered.Contains(o)) ExecuteEvents.Execute(o, p, ExecuteEvents.Enter);
        }
        s_hovered.Clear();
        s_hovered.AddRange(s_newHovered);
    }

    private static bool AllAlive(List<SceneObject> list)
    {
        for (var i = 0; i < list.Count; i++) if (!list[i].IsAlive()) return false;
        return true;
    }

    private static void Press(SceneObject? target, PointerButton button)
    {
        var p = s_pointer;
        p.IsPressed = true;
        p.Button = button;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = p.PointerCurrentRaycast;
        p.EligibleForClick = true;
        p.Dragging = false;
        p.Delta = Vector2.Zero;

        // Pressing outside the selected object drops the keyboard focus; controls take it on their own press.
        if (CurrentSelected is not null && ExecuteEvents.GetEventHandler<ISelectHandler>(target) != CurrentSelected) SetSelected(null);

        var pressed = ExecuteEvents.ExecuteHierarchy(target, p, ExecuteEvents.Down)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        var now = Time.UnscaledTime;
        if (pressed is not null && pressed == p.LastPress && now - p.ClickTime < MultiClickInterval) p.ClickCount++;
        else p.ClickCount = 1;
        p.ClickTime = now;
        p.LastPress = pressed;
        p.PointerPress = pressed;
        p.RawPointerPress = target;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (p.PointerDrag is not null) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.InitDrag);
    }

    private static void UpdateDrag()
    {
        var p = s_pointer;
        if (p.PointerDrag is null) return;
        if (!p.PointerDrag.IsAlive()) { p.PointerDrag = null; p.Dragging = false; return; }
        var began = false;
        if (!p.Dragging && Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold)
        {
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDrag);
            p.Dragging = true;
            p.EligibleForClick = false;
            began = true;
            if (p.PointerPress is not null && p.PointerPress != p.PointerDrag)
            {
                ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.Up);
                p.PointerPress = null;
                p.RawPointerPress = null;
            }
        }
        if (p.Dragging && (began || p.IsPointerMoving)) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.Drag);
    }

    private static void Release(SceneObject? target)
    {
        var p = s_pointer;
        p.IsPressed = false;
        if (p.PointerPress is not null)
        {
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.Up);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
            if (p.EligibleForClick && clickHandler == p.PointerPress) ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.Click);
        }
        if (p.Dragging && p.PointerDrag is not null)
        {
            ExecuteEvents.ExecuteHierarchy(target, p, ExecuteEvents.Drop);
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDrag);
        }
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
        p.EligibleForClick = false;
    }

    private static void Reset()
    {
        s_hovered.Clear();
        s_newHovered.Clear();
        s_selected = null;
        var p = s_pointer;
        p.PointerPress = p.RawPointerPress = p.PointerDrag = p.PointerEnter = p.LastPress = null;
        p.Dragging = p.IsPressed = p.EligibleForClick = false;
        p.PointerCurrentRaycast = p.PointerPressRaycast = default;
        p.Position = p.Delta = p.PressPosition = p.ScrollDelta = Vector2.Zero;
        p.ClickCount = 0;
        p.ClickTime = 0;
        Enabled = true;
        DragThreshold = 10f;
        RaycastScene = true;
    }
}
