/*
 * Sizes interface rects to their content and places children in rows, columns or grids. Enabled
 * controllers register with LayoutRebuilder; setters and changed signatures raise its shared
 * pending flag, and a rebuild then runs the registered controllers in two passes ordered by
 * hierarchy depth. Sizes are gathered upward: LayoutUtility combines the answers of an object's
 * layout elements, and a group answers by measuring its children. Placement goes downward, so an
 * outer group sets its children's rects before those children arrange their own. Signatures are
 * recorded again after a pass so that its own changes do not schedule another.
 */
using System.Numerics;

namespace Simmer.Engine.UI;

/// <summary>Nine anchor points of a box: rows upper, middle, lower; columns left, centre, right.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The order carries meaning: TextAnchorExtensions reads the column as value % 3 and the row as
    /// value / 3, so members must stay in rows of three.
    /// </summary>
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Turns an anchor into fractions of the free space. MiddleRight is 5: 5 % 3 = 2 gives 1
/// horizontally, and the integer division 5 / 3 = 1 gives 0.5 from the top.
/// </summary>
public static class TextAnchorExtensions
{
    /// <summary>Horizontal fraction: 0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>Vertical fraction from the top: 0 upper, 0.5 middle, 1 lower.</summary>
    public static float FromTop(this TextAnchor a) => (int)a / 3 * 0.5f;
}

/// <summary>Padding in canvas units.</summary>
public struct RectOffset
{
    public RectOffset(int left, int right, int top, int bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public int Left, Right, Top, Bottom;
    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}

/// <summary>Something that tells layout its minimum, preferred and flexible size (-1 = no opinion).</summary>
public interface ILayoutElement
{
    float GetMinSize(RectAxis axis);
    float GetPreferredSize(RectAxis axis);
    float GetFlexibleSize(RectAxis axis);
}

/// <summary>Overrides the sizes layout sees for its object; values below 0 are not used.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>
    /// Starting at -1 leaves every size to the object's other layout elements until a value is set.
    /// </summary>
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    private bool _ignore;

    /// <summary>
    /// Opts the object out of its parent group's child list, so it is neither measured nor placed
    /// there. Signatures read only layout versions, active flags and child counts, so this setter
    /// and those below must report changes themselves.
    /// </summary>
    public bool IgnoreLayout { get => _ignore; set { _ignore = value; LayoutRebuilder.MarkPending(); } }
    public float MinWidth { get => _minW; set { _minW = value; LayoutRebuilder.MarkPending(); } }
    public float MinHeight { get => _minH; set { _minH = value; LayoutRebuilder.MarkPending(); } }
    public float PreferredWidth { get => _prefW; set { _prefW = value; LayoutRebuilder.MarkPending(); } }
    public float PreferredHeight { get => _prefH; set { _prefH = value; LayoutRebuilder.MarkPending(); } }
    public float FlexibleWidth { get => _flexW; set { _flexW = value; LayoutRebuilder.MarkPending(); } }
    public float FlexibleHeight { get => _flexH; set { _flexH = value; LayoutRebuilder.MarkPending(); } }

    public float GetMinSize(RectAxis axis) => axis == RectAxis.Horizontal ? _minW : _minH;
    public float GetPreferredSize(RectAxis axis) => axis == RectAxis.Horizontal ? _prefW : _prefH;
    public float GetFlexibleSize(RectAxis axis) => axis == RectAxis.Horizontal ? _flexW : _flexH;

    protected override void OnEnable() => LayoutRebuilder.MarkPending();
    protected override void OnDisable() => LayoutRebuilder.MarkPending();
}

/// <summary>Sizes as layout sees them: a <see cref="LayoutElement"/> value wins, else the largest opinion.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, RectAxis axis) => Get(rt, axis, 0);
    public static float GetFlexibleSize(RectTransform rt, RectAxis axis) => Get(rt, axis, 2);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, RectAxis axis) => Math.Max(Get(rt, axis, 0), Get(rt, axis, 1));

    /// <summary>
    /// Combines one kind of size over the object's components; which is 0 for minimum, 1 for
    /// preferred and anything else for flexible.
    /// </summary>
    private static float Get(RectTransform rt, RectAxis axis, int which)
    {
        var comps = rt.SceneObject.Components;
        var best = -1f;
        for (var i = 0; i < comps.Count; i++)
        {
            // Disabled behaviours have no say, so switching a LayoutElement off brings back the
            // sizes it was overriding.
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            var v = which switch { 0 => e.GetMinSize(axis), 1 => e.GetPreferredSize(axis), _ => e.GetFlexibleSize(axis) };
            // Returning here makes the override win wherever it stands in the component list: an
            // image preferring 64 beside a LayoutElement preferring 20 yields 20. At -1 the
            // element is passed over and the result is 64.
            if (e is LayoutElement && v >= 0) return v;
            if (v > best) best = v;
        }
        // When no component has an opinion, best is still -1 and the size becomes 0, so callers
        // never see a negative size.
        return Math.Max(0, best);
    }

    internal static bool Ignored(RectTransform rt)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        return le is not null && le.IsActiveAndEnabled && le.IgnoreLayout;
    }
}

/// <summary>A component that sets rect sizes or positions during a layout pass.</summary>
public abstract class LayoutController : Behaviour
{
    /// <summary>
    /// Number of ancestors, recomputed at the start of each rebuild and used to order the passes.
    /// </summary>
    internal int Depth;
    /// <summary>
    /// The last fingerprint recorded; LayoutRebuilder.Update compares it with a fresh one to notice
    /// changes that no setter reported.
    /// </summary>
    internal long Signature;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>
    /// A subclass that overrides OnEnable or OnDisable must call these, because only registered
    /// controllers take part in a pass.
    /// </summary>
    protected override void OnEnable() => LayoutRebuilder.Register(this);
    protected override void OnDisable() => LayoutRebuilder.Unregister(this);

    /// <summary>First pass, deepest first: set own size.</summary>
    internal virtual void SetSize() { }

    /// <summary>Second pass, shallowest first: place children.</summary>
    internal virtual void Arrange() { }

    /// <summary>A cheap fingerprint of what the layout depends on; a change schedules a pass.</summary>
    internal virtual long ComputeSignature() => 0;

    protected void MarkDirty() => LayoutRebuilder.MarkPending();
}

/// <summary>Base of the layout groups: padding, alignment and the list of laid-out children.</summary>
public abstract class LayoutGroup : LayoutController, ILayoutElement
{
    private RectOffset _padding;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    /// <summary>
    /// One list reused by each read of Children to avoid allocating.
    /// </summary>
    private readonly List<RectTransform> _children = new();

    public RectOffset Padding { get => _padding; set { _padding = value; MarkDirty(); } }
    public TextAnchor ChildAlignment { get => _alignment; set { _alignment = value; MarkDirty(); } }

    /// <summary>Active children that layout places (a <see cref="LayoutElement"/> can opt out).</summary>
    protected List<RectTransform> Children
    {
        get
        {
            // Refills the shared list in sibling order. A caller must not hold the result across
            // another read of this group's Children, since both are the same list.
            _children.Clear();
            var kids = Transform.Children;
            for (var i = 0; i < kids.Count; i++)
                if (kids[i] is RectTransform rt && rt.SceneObject.ActiveSelf && !rt.IsDestroyed && !LayoutUtility.Ignored(rt)) _children.Add(rt);
            return _children;
        }
    }

    /// <summary>
    /// Measuring recurses: a child size read through LayoutUtility may come from a nested group,
    /// which measures its own children in turn.
    /// </summary>
    public float GetMinSize(RectAxis axis) => Measure(axis, preferred: false);
    public float GetPreferredSize(RectAxis axis) => Measure(axis, preferred: true);
    /// <summary>
    /// A group has no flexible opinion of its own; a LayoutElement beside it can give it a weight
    /// in the parent group.
    /// </summary>
    public float GetFlexibleSize(RectAxis axis) => -1;

    protected abstract float Measure(RectAxis axis, bool preferred);

    internal override long ComputeSignature()
    {
        // Covers the group's own rect and its direct children. Multiplying by 31 at each step
        // makes sibling order count, and the 1 or 2 makes switching a child on or off show up.
        long sig = RectTransform.LayoutVersion;
        var kids = Transform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            sig = sig * 31 + (k.SceneObject.ActiveSelf ? 1 : 2) + (k is RectTransform rt ? rt.LayoutVersion * 7L : 0);
        }
        return sig * 31 + kids.Count;
    }

    /// <summary>Places a child with its upper-left corner at (x, y) below the group's upper-left corner.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        var top = new Vector2(0, 1);
        // Both anchors sit at the parent's upper-left corner, and the position given is that of
        // the child's pivot, with y negated because it points up. For x 10, y 20, size 100 by 40
        // and a centred pivot the position is (60, -40).
        var p = child.Pivot;
        child.SetPlacement(top, top, new Vector2(x + size.X * p.X, -(y + size.Y * (1 - p.Y))), size);
    }

    protected static Vector2 CurrentSize(RectTransform rt) => rt.Rect.Size;
}

/// <summary>Shared logic of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    /// <summary>
    /// By default children keep their own sizes and are spread out over the free space.
    /// </summary>
    private bool _controlW, _controlH, _expandW = true, _expandH = true, _reverse;

    public float Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }
    public bool ChildControlWidth { get => _controlW; set { _controlW = value; MarkDirty(); } }
    public bool ChildControlHeight { get => _controlH; set { _controlH = value; MarkDirty(); } }
    public bool ChildForceExpandWidth { get => _expandW; set { _expandW = value; MarkDirty(); } }
    public bool ChildForceExpandHeight { get => _expandH; set { _expandH = value; MarkDirty(); } }
    public bool ReverseArrangement { get => _reverse; set { _reverse = value; MarkDirty(); } }

    protected abstract bool IsVertical { get; }

    private bool Controls(RectAxis axis) => axis == RectAxis.Horizontal ? _controlW : _controlH;
    private bool Expands(RectAxis axis) => axis == RectAxis.Horizontal ? _expandW : _expandH;

    private float ChildSize(RectTransform c, RectAxis axis, bool preferred)
    {
        // Without control over this axis the child's current size stands for both its minimum and
        // its preferred size.
        if (!Controls(axis)) { var s = CurrentSize(c); return axis == RectAxis.Horizontal ? s.X : s.Y; }
        return preferred ? LayoutUtility.GetPreferredSize(c, axis) : LayoutUtility.GetMinSize(c, axis);
    }

    protected override float Measure(RectAxis axis, bool preferred)
    {
        var kids = Children;
        // True when the measured axis is the one the children are lined up on. There sizes add up;
        // across it the largest child decides.
        var along = (axis == RectAxis.Vertical) == IsVertical;
        var pad = axis == RectAxis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        float total = 0;
        for (var i = 0; i < kids.Count; i++)
        {
            var s = ChildSize(kids[i], axis, preferred);
            total = along ? total + s : Math.Max(total, s);
        }
        // Gaps lie only between children, and the count check keeps an empty group from getting a
        // negative gap. Children of 50 and 30 with spacing 10 and padding 5 on both sides measure
        // 80 + 10 + 10 = 100.
        if (along && kids.Count > 1) total += _spacing * (kids.Count - 1);
        return total + pad;
    }

    internal override void Arrange()
    {
        var kids = Children;
        if (kids.Count == 0) return;
        var size = CurrentSize(RectTransform);
        var main = IsVertical ? RectAxis.Vertical : RectAxis.Horizontal;
        var cross = IsVertical ? RectAxis.Horizontal : RectAxis.Vertical;
        var pad = Padding;
        // Padding and gaps come off first, so what remains is for the children alone.
        var mainAvail = (IsVertical ? size.Y - pad.Vertical : size.X - pad.Horizontal) - _spacing * (kids.Count - 1);
        var crossAvail = IsVertical ? size.X - pad.Horizontal : size.Y - pad.Vertical;
        var alignMain = IsVertical ? ChildAlignment.FromTop() : ChildAlignment.Horizontal();
        var alignCross = IsVertical ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();

        // Sizes along the main axis, then the free space shared by flexible weights.
        float used = 0, flexTotal = 0;
        // Up to 256 children the arrays take at most 1 KB each on the stack; larger groups use the
        // heap so that the stack cannot overflow.
        Span<float> sizes = kids.Count <= 256 ? stackalloc float[kids.Count] : new float[kids.Count];
        Span<float> flex = kids.Count <= 256 ? stackalloc float[kids.Count] : new float[kids.Count];
        for (var i = 0; i < kids.Count; i++)
        {
            sizes[i] = ChildSize(kids[i], main, preferred: true);
            // Only controlled children bring their own flexible weight. Force-expand then raises
            // every weight to at least 1, so each child gets a share.
            var f = Controls(main) ? LayoutUtility.GetFlexibleSize(kids[i], main) : 0;
            if (Expands(main)) f = Math.Max(f, 1);
            flex[i] = f;
            used += sizes[i];
            flexTotal += f;
        }
        var free = mainAvail - used;
        // Main-axis alignment moves the whole row only if no child takes the free space. When the
        // children overflow, the offset is 0 and they start at the padding and run past the far
        // edge.
        var offset = free > 0 && flexTotal <= 0 ? free * alignMain : 0;
        var pos = offset;
        for (var n = 0; n < kids.Count; n++)
        {
            // Reversing changes which child comes next, not where the row starts; sizes and
            // weights are looked up by child index, so they stay with their child.
            var i = _reverse ? kids.Count - 1 - n : n;
            var child = kids[i];
            // Free space is shared by weight: with 300 available, two children of 50 and weights 1
            // and 3, the 200 left over makes slots of 100 and 200.
            var slot = sizes[i] + (free > 0 && flexTotal > 0 ? free * flex[i] / flexTotal : 0);
            var mainSize = Controls(main) ? slot : sizes[i];
            // An uncontrolled child keeps its size and is aligned inside its slot: 40 wide in a
            // slot of 100, centred, it starts 30 in. A controlled child fills the slot, so this is
            // 0.
            var inSlot = (slot - mainSize) * alignMain;

            float crossSize;
            if (Controls(cross))
            {
                var pref = LayoutUtility.GetPreferredSize(child, cross);
                var flexCross = LayoutUtility.GetFlexibleSize(child, cross);
                // A child that expands or has a flexible weight takes the full cross size;
                // otherwise it gets its preferred size, capped at what is available.
                crossSize = Expands(cross) || flexCross > 0 ? crossAvail : Math.Min(pref, crossAvail);
            }
            else
            {
                var cur = CurrentSize(child);
                crossSize = cross == RectAxis.Horizontal ? cur.X : cur.Y;
            }
            var crossPos = (crossAvail - crossSize) * alignCross;
            if (IsVertical) Place(child, pad.Left + crossPos, pad.Top + pos + inSlot, new Vector2(crossSize, mainSize));
            else Place(child, pad.Left + pos + inSlot, pad.Top + crossPos, new Vector2(mainSize, crossSize));
            // Advances by the slot, not the child's size, so a small child in a wide slot does not
            // pull the next one closer.
            pos += slot + _spacing;
        }
    }
}

/// <summary>Places its children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Places its children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Places its children in cells of one size, row by row or column by column.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum ConstraintMode { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 _cell = new(100, 100);
    private Vector2 _spacing;
    private Corner _corner;
    private Axis _axis;
    private ConstraintMode _constraint;
    private int _count = 2;

    public Vector2 CellSize { get => _cell; set { _cell = value; MarkDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }
    public Corner StartCorner { get => _corner; set { _corner = value; MarkDirty(); } }
    public Axis StartAxis { get => _axis; set { _axis = value; MarkDirty(); } }
    public ConstraintMode Constraint { get => _constraint; set { _constraint = value; MarkDirty(); } }
    /// <summary>
    /// At least 1, because Grid divides by a number derived from this count.
    /// </summary>
    public int ConstraintCount { get => _count; set { _count = Math.Max(1, value); MarkDirty(); } }

    private (int Cols, int Rows) Grid(int n, float width, float height)
    {
        // Must come first: with no children the fixed modes would divide by zero and Math.Clamp
        // would throw, as its minimum 1 would exceed its maximum 0.
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (_constraint)
        {
            case ConstraintMode.FixedColumnCount:
                // Adding cols - 1 before dividing rounds up: 7 children in 3 columns need (7 + 2)
                // / 3 = 3 rows.
                cols = Math.Min(_count, n); rows = (n + cols - 1) / cols; break;
            case ConstraintMode.FixedRowCount:
                rows = Math.Min(_count, n); cols = (n + rows - 1) / rows; break;
            default:
                if (_axis == Axis.Horizontal)
                {
                    // N cells have N - 1 gaps, so one gap is added to the width before dividing:
                    // 320 wide with cells of 100 and spacing 10 gives 330 / 110 = 3 columns. The
                    // 0.001 keeps rounding error from losing a column that fits exactly, and the
                    // clamp keeps at least one column in a narrow rect.
                    cols = Math.Clamp((int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cell.X + _spacing.X)), 1, n);
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    // The same count taken down the height; the columns then follow from the rows.
                    rows = Math.Clamp((int)MathF.Floor((height - Padding.Vertical + _spacing.Y + 0.001f) / (_cell.Y + _spacing.Y)), 1, n);
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    protected override float Measure(RectAxis axis, bool preferred)
    {
        var n = Children.Count;
        var size = CurrentSize(RectTransform);
        var (cols, rows) = Grid(n, size.X, size.Y);
        if (_constraint == ConstraintMode.Flexible && preferred)
        {
            // A flexible grid prefers a near-square shape along its start axis instead of
            // repeating the count that fits its current rect: 7 children ask for 3 columns. The
            // minimum size and the other axis still use the counts from Grid.
            var side = (int)MathF.Ceiling(MathF.Sqrt(n));
            if (_axis == Axis.Horizontal && axis == RectAxis.Horizontal) cols = Math.Min(side, n);
            if (_axis == Axis.Vertical && axis == RectAxis.Vertical) rows = Math.Min(side, n);
        }
        return axis == RectAxis.Horizontal
            ? Padding.Horizontal + cols * _cell.X + Math.Max(0, cols - 1) * _spacing.X
            : Padding.Vertical + rows * _cell.Y + Math.Max(0, rows - 1) * _spacing.Y;
    }

    internal override void Arrange()
    {
        var kids = Children;
        if (kids.Count == 0) return;
        var size = CurrentSize(RectTransform);
        var (cols, rows) = Grid(kids.Count, size.X, size.Y);
        var gridW = cols * _cell.X + (cols - 1) * _spacing.X;
        var gridH = rows * _cell.Y + (rows - 1) * _spacing.Y;
        // Alignment shifts the grid as one block, full rows and columns included, so a last row
        // with fewer children is not aligned separately.
        var startX = Padding.Left + (size.X - Padding.Horizontal - gridW) * ChildAlignment.Horizontal();
        var startY = Padding.Top + (size.Y - Padding.Vertical - gridH) * ChildAlignment.FromTop();
        var flipX = _corner is Corner.UpperRight or Corner.LowerRight;
        var flipY = _corner is Corner.LowerLeft or Corner.LowerRight;
        for (var i = 0; i < kids.Count; i++)
        {
            int x, y;
            // Fills along the start axis first: with 3 columns, child 3 goes to column 0 of row 1.
            if (_axis == Axis.Horizontal) { x = i % cols; y = i / cols; }
            else { y = i % rows; x = i / rows; }
            // Mirrors the column for a right-hand start corner: in 3 columns, 0 becomes 2, and a
            // partly filled last row leaves its gap on the left.
            if (flipX) x = cols - 1 - x;
            if (flipY) y = rows - 1 - y;
            Place(kids[i], startX + x * (_cell.X + _spacing.X), startY + y * (_cell.Y + _spacing.Y), _cell);
        }
    }
}

/// <summary>Sizes its own rect to the minimum or preferred size of what it holds.</summary>
public sealed class ContentSizeFitter : LayoutController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode _h, _v;

    public FitMode HorizontalFit { get => _h; set { _h = value; MarkDirty(); } }
    public FitMode VerticalFit { get => _v; set { _v = value; MarkDirty(); } }

    internal override void SetSize()
    {
        // Width goes first because a height can depend on it, as in a flexible grid filled row by
        // row, whose row count comes from the current width.
        Fit(RectAxis.Horizontal, _h);
        Fit(RectAxis.Vertical, _v);
    }

    private void Fit(RectAxis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform;
        // Reads the elements on the fitter's own object, such as a group beside it. With none
        // there the size is 0 and the rect collapses on this axis.
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    /// <summary>
    /// Watches only its own rect; changes among the children are noticed by a group's signature or
    /// reported through MarkPending.
    /// </summary>
    internal override long ComputeSignature() => RectTransform.LayoutVersion;
}

/// <summary>
/// Runs layout passes: sizes first (deepest controllers first), then placement (shallowest first).
/// A pass runs when something changed and the layout is read or the frame prepares the canvases.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Registered controllers, each held once; a rebuild leaves them sorted from shallowest to
    /// deepest.
    /// </summary>
    private static readonly List<LayoutController> s_controllers = new();
    private static bool s_pending;
    /// <summary>
    /// Set for the length of a rebuild, so that changes made by the controllers do not request or
    /// start another.
    /// </summary>
    private static bool s_rebuilding;

    static LayoutRebuilder() => GameLoop.Resetting += () => { s_controllers.Clear(); s_pending = false; s_rebuilding = false; };

    internal static void Register(LayoutController c)
    {
        if (!s_controllers.Contains(c)) s_controllers.Add(c);
        s_pending = true;
    }

    internal static void Unregister(LayoutController c)
    {
        s_controllers.Remove(c);
        // Removal needs a pass too: a group that goes away no longer contributes a size to the
        // layout around it.
        s_pending = true;
    }

    /// <summary>Schedules a layout pass before the next read or frame.</summary>
    public static void MarkPending()
    {
        if (!s_rebuilding) s_pending = true;
    }

    internal static void EnsureUpToDate() => UiSystem.EnsureUpToDate();

    internal static void RebuildIfPending()
    {
        // The second check stops a layout read made during a pass from starting a nested one.
        if (s_pending && !s_rebuilding) Rebuild();
    }

    /// <summary>Per-frame check: children switched on or off (which no setter reports) also trigger a pass.</summary>
    internal static void Update(bool force)
    {
        if (s_rebuilding) return;
        for (var i = 0; i < s_controllers.Count; i++)
        {
            var c = s_controllers[i];
            var sig = c.ComputeSignature();
            // The new value is stored at once, so one change is detected once.
            if (sig != c.Signature) { c.Signature = sig; s_pending = true; }
        }
        if (force) s_pending = true;
        RebuildIfPending();
    }

    /// <summary>Lays out now (the rect's argument only documents intent: every pending controller runs).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        UiSystem.EnsureUpToDate();
        // Called directly, so the pass runs even when nothing is pending.
        Rebuild();
    }

    private static void Rebuild()
    {
        s_rebuilding = true;
        try
        {
            for (var i = 0; i < s_controllers.Count; i++)
            {
                var c = s_controllers[i];
                var d = 0;
                for (var t = c.Transform.Parent; t is not null; t = t.Parent) d++;
                c.Depth = d;
            }
            // Insertion sort in place: it allocates nothing, takes little work when the list is
            // still sorted from the last pass, and the strict comparison keeps controllers of
            // equal depth in their order.
            for (var i = 1; i < s_controllers.Count; i++)
            {
                var c = s_controllers[i];
                var j = i - 1;
                while (j >= 0 && s_controllers[j].Depth > c.Depth) { s_controllers[j + 1] = s_controllers[j]; j--; }
                s_controllers[j + 1] = c;
            }
            // Walking backwards sizes the deepest rects first, so an outer fitter measures inner
            // rects that already have their new size.
            for (var i = s_controllers.Count - 1; i >= 0; i--) Run(s_controllers[i], size: true);
            // Walking forwards places outer children first, so an inner group divides up the size
            // its parent has just given it.
            for (var i = 0; i < s_controllers.Count; i++) Run(s_controllers[i], size: false);
            // Placing and sizing can change layout versions. Without new signatures here, the next
            // Update would take the pass's own work for a change and schedule another.
            for (var i = 0; i < s_controllers.Count; i++) s_controllers[i].Signature = s_controllers[i].ComputeSignature();
        }
        finally
        {
            // In a finally block so that an exception cannot leave s_rebuilding set, which would
            // block later passes. Requests raised during the pass are dropped here as well.
            s_pending = false;
            s_rebuilding = false;
        }
    }

    private static void Run(LayoutController c, bool size)
    {
        if (!c.IsActiveAndEnabled) return;
        try
        {
            if (size) c.SetSize();
            else c.Arrange();
        }
        catch (Exception e)
        {
            // Logged per controller, so one failing layout does not keep the rest from running.
            Log.Exception(e, $"Layout of '{c.Name}' failed");
        }
    }
}
