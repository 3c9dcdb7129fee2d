/*
 * Forwards UI events of one object to delegates that other code assigns, so callers need not write
 * their own handler class. Get finds or adds the component, the caller sets the fields it wants,
 * and each handler method invokes its field when the event arrives. An event whose field is null
 * is ignored.
 */
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Foundation;

/// <summary>Scopes the delegate types of the listeners.</summary>
public sealed class VoidDelegate
{
    public delegate void WithVoid();
    public delegate void WithGo(SceneObject go);
    /// <summary>
    /// An object[] passed alone becomes the parameter list itself, not its first element.
    /// </summary>
    public delegate void WithParams(params object[] paramList);
    public delegate void WithEvent(BaseEventData data);
    public delegate void WithObj(EngineObject obj);
    public delegate void WithBool(bool value);
    public delegate void WithString(string str);
    public delegate void WithGeneric<T>(T value);
    /// <summary>
    /// Shares its name with the delegate above; the number of type arguments tells them apart.
    /// </summary>
    public delegate void WithGeneric<T, K>(T t, K k);
}

/// <summary>Passes twelve pointer, drag and selection events of its object to assignable delegates.</summary>
public sealed class CustomEventListener : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IUpdateSelectedHandler, ISelectHandler, ISubmitHandler
{
    /// <summary>
    /// These are plain fields, not events: assigning with = drops handlers set earlier by others,
    /// so use += to add one and -= to remove it.
    /// </summary>
    public VoidDelegate.WithGo? onClick;
    public VoidDelegate.WithGo? onDown;
    public VoidDelegate.WithGo? onEnter;
    public VoidDelegate.WithGo? onExit;
    public VoidDelegate.WithGo? onUp;
    public VoidDelegate.WithGo? onSelect;
    public VoidDelegate.WithGo? onUpdateSelect;
    public VoidDelegate.WithGo? onSubmit;
    public VoidDelegate.WithGo? onBeginDrag;
    /// <summary>
    /// Unlike the other fields, this one receives the event data instead of the object, so a
    /// handler can follow the pointer during the drag.
    /// </summary>
    public VoidDelegate.WithEvent? onDrag;
    public VoidDelegate.WithGo? onEndDrag;
    /// <summary>
    /// The handler learns only which object was scrolled; the event data is not passed on.
    /// </summary>
    public VoidDelegate.WithGo? onScroll;

    /// <summary>The object's listener, added when missing.</summary>
    public static CustomEventListener Get(SceneObject go) => go.GetComponent<CustomEventListener>() ?? go.AddComponent<CustomEventListener>();

    /// <summary>
    /// Passes the listener's own object, so one handler can serve several objects and tell them
    /// apart by its argument.
    /// </summary>
    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(SceneObject);
    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(SceneObject);
    public void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(SceneObject);
    public void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(SceneObject);
    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(SceneObject);
    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(SceneObject);
    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(SceneObject);
    public void OnScroll(PointerEventData eventData) => onScroll?.Invoke(SceneObject);
    public void OnUpdateSelected(BaseEventData eventData) => onUpdateSelect?.Invoke(SceneObject);
    public void OnSelect(BaseEventData eventData) => onSelect?.Invoke(SceneObject);
    public void OnSubmit(BaseEventData eventData) => onSubmit?.Invoke(SceneObject);
}
