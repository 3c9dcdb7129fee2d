using System.Numerics;

namespace Simmer.Engine.UI;

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
/// <summary>Sent every frame to the selected object (an input field reads the typed keys here).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }

/// <summary>Data passed with every event; a handler may mark it used.</summary>
public class BaseEventData
{
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;

    /// <summary>The selected object when the event was sent.</summary>
    public SceneObject? SelectedObject => EventSystem.CurrentSelected;
}

public enum PointerButton { Left, Right, Middle }

/// <summary>What the pointer hit: an interface graphic or a 3D collider.</summary>
public readonly record struct RaycastResult(SceneObject? SceneObject, Graphic? Graphic, Collider? Collider, Canvas? Canvas, Vector3 WorldPosition, Vector2 ScreenPosition, float Distance)
{
    public bool IsValid => SceneObject is not null;
    public bool IsInterface => Graphic is not null;
}

/// <summary>The pointer's state as the handlers see it. One instance per pointer is reused every frame.</summary>
public sealed class PointerEventData : BaseEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Screen pixels, origin lower left, y up.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last processed position, in pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public PointerButton Button { get; internal set; }
    public int ClickCount { get; internal set; }
    /// <summary>Real time of the last press.</summary>
    public float ClickTime { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>False once a drag began: releasing then is no click.</summary>
    public bool EligibleForClick { get; internal set; }
    public bool IsPressed { get; internal set; }
    /// <summary>The object that took the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object under the pointer at the press.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    /// <summary>The object that handles drags for this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The deepest object the pointer is over.</summary>
    public SceneObject? PointerEnter { get; internal set; }
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }
    public bool IsPointerMoving => Delta.LengthSquared() > 0;
    internal SceneObject? LastPress;
}

/// <summary>Finds and runs handlers on scene objects.</summary>
public static class ExecuteEvents
{
    /// <summary>True when the object has an enabled component implementing T.</summary>
    public static bool CanHandle<T>(SceneObject obj) where T : class
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && Usable(comps[i])) return true;
        return false;
    }

    /// <summary>The object itself or its nearest parent that handles T, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.ActiveInHierarchy && CanHandle<T>(o)) return o;
        }
        return null;
    }

    /// <summary>Runs the handler on every enabled T of the object; true when there was one.</summary>
    public static bool Execute<T, TData>(SceneObject? target, TData data, Action<T, TData> functor) where T : class
    {
        if (target is null || !target.ActiveInHierarchy) return false;
        var comps = target.Components;
        var any = false;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !Usable(comps[i])) continue;
            any = true;
            try { functor(h, data); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{target.Name}' failed"); }
        }
        return any;
    }

    /// <summary>Runs the handler on the nearest object from <paramref name="start"/> upward that has one; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T, TData>(SceneObject? start, TData data, Action<T, TData> functor) where T : class
    {
        var target = GetEventHandler<T>(start);
        return target is not null && Execute(target, data, functor) ? target : null;
    }

    private static bool Usable(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    internal static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, d) => h.OnPointerEnter(d);
    internal static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, d) => h.OnPointerExit(d);
    internal static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, d) => h.OnPointerDown(d);
    internal static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, d) => h.OnPointerUp(d);
    internal static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, d) => h.OnPointerClick(d);
    internal static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    internal static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    internal static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    internal static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
    internal static readonly Action<IDropHandler, PointerEventData> Drop = static (h, d) => h.OnDrop(d);
    internal static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, d) => h.OnScroll(d);
    internal static readonly Action<ISelectHandler, BaseEventData> Select = static (h, d) => h.OnSelect(d);
    internal static readonly Action<IDeselectHandler, BaseEventData> Deselect = static (h, d) => h.OnDeselect(d);
    internal static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelected = static (h, d) => h.OnUpdateSelected(d);
    internal static readonly Action<ISubmitHandler, BaseEventData> Submit = static (h, d) => h.OnSubmit(d);
}
