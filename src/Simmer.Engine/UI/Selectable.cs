/*
 * Implements the interactive canvas controls: a shared base that turns pointer and enabled state
 * into a tint, and a button, a toggle with its exclusive group, and a slider built on it. Pointer
 * handlers update the base's flags and call RefreshTint, which recomputes the colour from current
 * state each time. Toggle and Slider send their value changes through one private Set method,
 * which stores the value, updates the visuals and raises the event last. Toggle and ToggleGroup
 * call each other: a toggle registers while active and reports being turned on, and the group then
 * turns the others off under its Switching flag.
 */
using System.Numerics;

namespace Simmer.Engine.UI;

/// <summary>Tint colours of a selectable's states.</summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, DisabledColor;
    public float ColorMultiplier;

    /// <summary>
    /// A zeroed ColorBlock has a multiplier of 0, so callers should start from this block and
    /// change single fields.
    /// </summary>
    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
    };
}

/// <summary>
/// With None, RefreshTint returns before it touches the graphic, leaving its tint as it was.
/// </summary>
public enum SelectionTransition { None, ColorTint }

/// <summary>
/// Base of the controls: an interactable flag (combined with the canvas groups above), a target graphic
/// tinted by state (normal, highlighted, pressed, disabled), and pointer state tracking.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _target;
    private ColorBlock _colors = ColorBlock.Default;

    public bool Interactable { get => _interactable; set { _interactable = value; RefreshTint(); } }

    /// <summary>The graphic tinted by state; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic { get => _target ??= GetComponent<Graphic>(); set { _target = value; RefreshTint(); } }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    /// <summary>
    /// ColorBlock is a struct, so the getter hands out a copy; an edited copy must be assigned back
    /// to take effect and refresh the tint.
    /// </summary>
    public ColorBlock Colors { get => _colors; set { _colors = value; RefreshTint(); } }

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    protected override void OnEnable() => RefreshTint();

    protected override void OnDisable()
    {
        // Cleared before the refresh, so a control disabled in mid-press does not come back
        // highlighted or pressed when it is enabled again.
        IsPointerInside = IsPointerDown = false;
        RefreshTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { IsPointerInside = true; RefreshTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { IsPointerInside = false; RefreshTint(); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable()) EventSystem.SetSelected(SceneObject);
        // Recorded even when the control is not interactable; RefreshTint tests the disabled state
        // first, so the press stays invisible until interaction is allowed.
        IsPointerDown = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = false;
        RefreshTint();
    }

    /// <summary>Applies the tint of the current state to the target graphic.</summary>
    public void RefreshTint()
    {
        if (Transition != SelectionTransition.ColorTint || IsDestroyed) return;
        // Reads the field, not TargetGraphic, because property setters can run before the object
        // is awake; the component lookup waits for Awoken, and its result is not cached here.
        var g = _target ?? (Awoken ? GetComponent<Graphic>() : null);
        if (g is null) return;
        // The order is the priority: disabled beats everything, and pressed needs the pointer both
        // down and inside. Dragging out while holding shows the normal colour, and coming back in
        // shows pressed again.
        var c = !IsInteractable() ? _colors.DisabledColor
            : IsPointerDown && IsPointerInside ? _colors.PressedColor
            : IsPointerInside ? _colors.HighlightedColor
            : _colors.NormalColor;
        g.TintColor = c * _colors.ColorMultiplier;
    }
}

/// <summary>A control that raises <see cref="OnClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Interactability is tested again at the click, since it may have changed after the press.
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic { get => _graphic; set { _graphic = value; UpdateGraphic(); } }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            // Leaves the old group before joining the new one, so a toggle is never listed in
            // both. An inactive toggle only stores the reference, and OnEnable registers it later.
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group is not null && IsActiveAndEnabled)
            {
                _group.Register(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, notify: true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null) { _group.Register(this); if (_isOn) _group.NotifyToggleOn(this); }
        UpdateGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Only active toggles stay listed, so a disabled one no longer counts in AnyTogglesOn or
        // gets switched off by its group.
        _group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // A group that forbids switching off keeps its active toggle on.
        if (!value && _group is not null && IsActiveAndEnabled && !_group.AllowSwitchOff && _group.IsRegistered(this) && !_group.Switching) return;
        // Stored before the group is told, so handlers run by the group already see this toggle
        // on. Example: A is on and B is set on; B stores true, the group turns A off and A raises
        // false, then B raises true.
        _isOn = value;
        if (value && _group is not null && IsActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (_graphic is not null && !_graphic.IsDestroyed) _graphic.Enabled = _isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    /// <summary>
    /// True while the group itself turns toggles off; Toggle.Set checks it to let those changes
    /// through when AllowSwitchOff is false.
    /// </summary>
    internal bool Switching { get; private set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal bool IsRegistered(Toggle t) => _toggles.Contains(t);

    /// <summary>
    /// Keeps registration order, which decides the first active toggle and the one EnsureValidState
    /// picks; a toggle that is disabled and enabled again moves to the end.
    /// </summary>
    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    protected override void Start() => EnsureValidState();

    /// <summary>Turns every other toggle off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        Switching = true;
        try
        {
            // An index loop, because handlers run inside it may register or unregister toggles,
            // and a foreach over the list would then throw.
            for (var i = 0; i < _toggles.Count; i++)
            {
                var t = _toggles[i];
                if (t == toggle || !t.IsOn) continue;
                if (sendCallback) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            // Reset even if a handler throws; otherwise the rule against switching off would stay
            // suspended.
            Switching = false;
        }
    }

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (var i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) return _toggles[i];
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        // Lets this method clear the group even when AllowSwitchOff is false, leaving no toggle on
        // until one is set or EnsureValidState runs.
        Switching = true;
        try
        {
            for (var i = 0; i < _toggles.Count; i++)
            {
                if (sendCallback) _toggles[i].IsOn = false;
                else _toggles[i].SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            Switching = false;
        }
    }

    /// <summary>Without switch-off, a group with toggles but none on turns its first one on.</summary>
    public void EnsureValidState()
    {
        if (AllowSwitchOff || AnyTogglesOn() || _toggles.Count == 0) return;
        // Goes through IsOn, so listeners of that toggle are notified. Joining or leaving a group
        // does not run this check by itself.
        _toggles[0].IsOn = true;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum shown by a fill rect and a handle; the pointer sets it.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min, _max = 1, _value;
    private bool _whole;
    private SliderDirection _direction;
    private RectTransform? _fill, _handle;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Changing a bound clamps the current value again and raises the event only if it moved. From
    /// 0 in the range 0 to 1, setting the minimum to 5 gives 1, and then setting the maximum to 10
    /// gives 5.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        get => MathUtil.InverseLerp(_min, _max, _value);
        // Goes through Value, so whole-number rounding applies: in a range of 0 to 10, setting
        // 0.33 stores 3 and reads back as about 0.3.
        set => Value = MathUtil.Lerp(_min, _max, MathUtil.Clamp01(value));
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable()) SetFromPointer(eventData.Position);
    }

    private bool Horizontal => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void SetFromPointer(Vector2 screen)
    {
        // The fill and handle are placed by anchors, which are relative to their parent, so the
        // pointer is measured in that parent's rect. The slider's own rect is the fallback.
        var area = (_handle?.Parent ?? _fill?.Parent) as RectTransform ?? (RectTransform)Transform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, out var local)) return;
        var r = area.Rect;
        var t = Horizontal ? MathUtil.InverseLerp(r.XMin, r.XMax, local.X) : MathUtil.InverseLerp(r.YMin, r.YMax, local.Y);
        // In a track from 0 to 200, a pointer at 50 gives 0.25, or 0.75 for RightToLeft. The
        // setter clamps positions beyond the ends.
        NormalizedValue = Reversed ? 1 - t : t;
    }

    private void Set(float value, bool notify)
    {
        // The bounds may be inverted, if only between two setter calls, and Math.Clamp throws when
        // its minimum exceeds its maximum.
        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (_whole) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, because a new bound moves the fill and handle for
        // the same value.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Horizontal ? 0 : 1;
        if (_fill is not null && !_fill.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // Only one edge moves; the other stays at its end of the track. At 0.25 the fill spans
            // 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) SetAxis(ref min, axis, 1 - n); else SetAxis(ref max, axis, n);
            _fill.AnchorMin = min;
            _fill.AnchorMax = max;
        }
        if (_handle is not null && !_handle.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            var at = Reversed ? 1 - n : n;
            // Both anchors get the same position on the sliding axis, so the handle follows a
            // point there while its anchors span the whole parent on the other axis.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            _handle.AnchorMin = min;
            _handle.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }
}
