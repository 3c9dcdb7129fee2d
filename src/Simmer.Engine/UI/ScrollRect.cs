/*
 * Scrolls a content rect by writing its anchored position, from drags, wheel steps, normalized
 * positions or leftover velocity. Drag and wheel handlers move the content at once, while
 * LateUpdate does the gliding, springing, velocity measuring and change events. Every path first
 * calls UpdateBounds, because CalculateOffset and the normalized maths read the view and content
 * boxes it stores. CalculateOffset then gives the correction that brings a planned move back
 * within bounds, and the movement type decides how much of it is applied. A drag counts only
 * between a successful OnBeginDrag and OnEndDrag or OnDisable.
 */
using System.Numerics;

namespace Simmer.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/>; after release it
/// glides on with <see cref="Inertia"/>, slowing by <see cref="DecelerationRate"/> per second, and an
/// elastic view springs back within its bounds in about <see cref="Elasticity"/> seconds. Runs on real time.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted makes CalculateOffset return zero, Elastic lets content pass the edge and pulls
    /// it back, and Clamped adds the full correction before the content moves. Setting a normalized
    /// position ignores this choice.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private RectTransform? _viewport;
    private Vector2 _velocity;
    /// <summary>
    /// While true, LateUpdate neither glides nor springs, and with inertia on it measures the
    /// velocity from the content's movement instead.
    /// </summary>
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last LateUpdate, used both to measure drag velocity and
    /// to detect a change.
    /// </summary>
    private Vector2 _prevPosition;
    private Rect _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    /// <summary>
    /// False until one LateUpdate has stored the previous values, so that first pass records them
    /// without raising the event.
    /// </summary>
    private bool _hasPrev;

    /// <summary>
    /// While null, the drag, wheel and per-frame code returns early and setting a normalized
    /// position does nothing.
    /// </summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this object's rect when not set.</summary>
    public RectTransform Viewport { get => _viewport ?? (RectTransform)Transform; set => _viewport = value; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType Movement { get; set; } = MovementType.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>
    /// Fraction of the speed left after one second: at 0.135, a speed of 1000 falls to 135.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    /// <summary>0 = left end shown, 1 = right end shown.</summary>
    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }

    /// <summary>0 = bottom end shown, 1 = top end shown.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // A left press stops a glide, but content outside its bounds still springs back until the
        // drag begins.
        if (eventData.Button == PointerButton.Left) _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Content is null) return;
        UpdateBounds();
        // From the press point, so the distance covered before the drag threshold is not lost.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.PressPosition, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        // Set last, so when the press point misses the canvas plane OnDrag ignores the gesture.
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || eventData.Button != PointerButton.Left) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, out var local)) return;
        UpdateBounds();
        // Measured from the drag's start rather than added up per event, so corrections at the
        // edge do not accumulate and the content returns to the pointer when it comes back.
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            // The offset has already put the content at the edge; subtracting the smaller rubber
            // distance lets it go past, against the offset's direction.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        delta.Y = -delta.Y;
        // With one axis enabled, the stronger wheel axis drives it: for a vertical view, (3, 1)
        // becomes (0, 3).
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content is left to overshoot here, and LateUpdate springs it back.
        if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
        UpdateBounds();
    }

    protected override void OnEnable() => _hasPrev = false;

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        // A zero delta asks how far the content is out of bounds where it stands now.
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (Movement == MovementType.Elastic && off != 0)
                {
                    // The offset is the distance back to the edge, so p + off is the resting
                    // place.
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The power of dt makes the slowdown the same per second at any frame rate.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            // The stored bounds still describe the content before this step, so the planned move
            // is passed as the delta.
            if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends towards the latest speed, so one uneven frame does not set the glide: a dt of
            // 0.02 takes 20% of the new value, and from 0.1 up all of it.
            _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1, dt * 10));
        }
        UpdateBounds();
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            // Raised before the previous values are stored, so a normalized position set by a
            // handler counts as seen and raises no second event.
            if (_hasPrev) OnValueChanged.Invoke(NormalizedPosition);
            _prevPosition = Content.AnchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _hasPrev = true;
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        // Axes that are switched off keep their current position.
        if (position != Content.AnchoredPosition) Content.AnchoredPosition = position;
    }

    /// <summary>The viewport rect and the content's box, both in the viewport's local space.</summary>
    private void UpdateBounds()
    {
        var view = Viewport;
        _viewBounds = view.Rect;
        if (Content is null) { _contentBounds = default; return; }
        var box = Content.GetBoxIn(view);
        // Content smaller than the view counts as view-sized, placed by its pivot.
        var size = box.Size;
        var centre = box.Center;
        var pivot = Content.Pivot;
        // Widens the box away from the pivot: content 0 to 40 with pivot 0 in a view 0 to 100 has
        // its centre moved from 20 to 50, giving 0 to 100.
        if (size.X < _viewBounds.Width) { centre.X -= (_viewBounds.Width - size.X) * (pivot.X - 0.5f); size.X = _viewBounds.Width; }
        if (size.Y < _viewBounds.Height) { centre.Y -= (_viewBounds.Height - size.Y) * (pivot.Y - 0.5f); size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(centre - size * 0.5f, size);
    }

    /// <summary>
    /// Returns the shift that closes a gap at an edge after moving by delta: content from 10 to 310
    /// in a view from 0 to 100 gives -10. Disabled axes give 0. Needs fresh bounds.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        float viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        float contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        float contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        // Nothing is hidden, so there is no range to divide by and the result is just one end.
        if (contentSize <= viewSize + 1e-4f) return viewMin > contentMin ? 1 : 0;
        // View 0 to 100 over content -50 to 250 gives 50 / 200 = 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null) return;
        UpdateBounds();
        float viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        float hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        float contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        // Inverse of GetNormalized: 0.25 with 200 hidden puts the content's lower edge 50 below
        // the view's. The value is not limited to 0 to 1.
        var target = viewMin - value * hidden;
        var shift = target - contentMin;
        if (MathF.Abs(shift) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += shift; else p.Y += shift;
        Content.AnchoredPosition = p;
        // Stops this axis, or a running glide would carry the content away from the place just
        // set.
        if (axis == 0) _velocity.X = 0; else _velocity.Y = 0;
        UpdateBounds();
    }

    /// <summary>
    /// Grows ever more slowly and stays below the view size: 100 past the edge of a 100 view gives
    /// about 35.5, with the input's sign.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Critically damped spring towards a target (the usual game-maths smooth damp).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite when the elasticity is zero. The caller must pass a dt
        // above zero.
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Approximates e to the power -x without overshooting on long frames. From 0 to 10 at
        // rest, with smooth time 0.1 and dt 0.02, x is 0.4, the output about 0.62 and the velocity
        // about 53.6.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step reached or passed the target from the side it started on; it then
        // lands exactly there with zero velocity.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
