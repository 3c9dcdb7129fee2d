using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Foundation;

/// <summary>Base of the pointer listeners: <see cref="Get(SceneObject?)"/> finds or adds the listener on an object.</summary>
public abstract class EventTriggerListenerBase<T> : Behaviour where T : EventTriggerListenerBase<T>, new()
{
    /// <summary>The object's listener, added when missing; null for a missing or destroyed object.</summary>
    public static T? Get(SceneObject? go)
    {
        if (!go.IsAlive()) return null;
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>The listener of the component's object; null for no component.</summary>
    public static T? Get(Component? component) => component.IsAlive() ? Get(component.SceneObject) : null;
}

/// <summary>Raises <see cref="onClick"/>, then <see cref="onClickNull"/>, for each click on its object.</summary>
public sealed class ClickListener : EventTriggerListenerBase<ClickListener>, IPointerClickHandler
{
    public event Action<SceneObject, PointerEventData>? onClick;
    public event Action? onClickNull;

    public void OnPointerClick(PointerEventData eventData)
    {
        onClick?.Invoke(SceneObject, eventData);
        onClickNull?.Invoke();
    }
}

/// <summary>Raises the drag events of drags that start on its object, and drops on it.</summary>
public sealed class DragListener : EventTriggerListenerBase<DragListener>, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public event Action<SceneObject, PointerEventData>? onBeginDrag;
    public event Action<SceneObject, PointerEventData>? onDrag;
    public event Action<SceneObject, PointerEventData>? onEndDrag;
    public event Action<SceneObject, PointerEventData>? onDrop;

    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(SceneObject, eventData);
    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(SceneObject, eventData);
    public void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(SceneObject, eventData);
    public void OnDrop(PointerEventData eventData) => onDrop?.Invoke(SceneObject, eventData);
}

/// <summary>Tracks whether the pointer is over its object and raises enter and exit.</summary>
public sealed class PointerEnterExitListener : EventTriggerListenerBase<PointerEnterExitListener>, IPointerEnterHandler, IPointerExitHandler
{
    public event Action<SceneObject, PointerEventData>? onEnter;
    public event Action<SceneObject, PointerEventData>? onExit;

    public bool IsPointerStay { get; set; }

    public void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerStay = true;
        onEnter?.Invoke(SceneObject, eventData);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        IsPointerStay = false;
        onExit?.Invoke(SceneObject, eventData);
    }

    protected override void OnDisable() => IsPointerStay = false;
}
