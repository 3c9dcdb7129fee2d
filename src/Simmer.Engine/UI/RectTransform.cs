using System.Numerics;
using Simmer.Engine.UI;

namespace Simmer.Engine;

/// <summary>The interface's part of a scene object: its rect transform.</summary>
public static class RectTransformAccess
{
    // Objects are made without knowing the interface; it tells them how to make a rect transform.
#pragma warning disable CA2255 // the engine's own start-up hook, not one for a library's users
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => SceneObject.MakeRectTransform = static () => new RectTransform();

    extension(SceneObject obj)
    {
        /// <summary>The transform as a rect transform, or null for a 3D object.</summary>
        public RectTransform? RectTransform => obj.Transform as RectTransform;
    }
}

/// <summary>The two axes of a rect.</summary>
public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// Transform of an interface element: anchors (fractions of the parent rect), pivot (fraction of its
/// own rect), anchored position (pivot offset from the anchor reference point) and size delta.
/// The rect and the local position follow from these and the parent rect at every change, so a read
/// right after a change is up to date. Setting the local position directly moves the anchored position.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Rect _rect = new(-50, -50, 100, 100);
    private Vector3 _placed;
    private int _inverseVersion = -1;
    private Matrix4x4 _worldToLocal;
    private Transform? _lastParent;

    public RectTransform() => Recalculate();

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; LayoutChanged(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; LayoutChanged(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; LayoutChanged(); } } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkDirty(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; LayoutChanged(); } } }

    /// <summary>Bumped when this rect's size, anchors or pivot change; layout controllers watch it.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>The rect in local space, relative to the pivot.</summary>
    public Rect Rect { get { LayoutRebuilder.EnsureUpToDate(); return _rect; } }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            LayoutChanged();
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            LayoutChanged();
        }
    }

    /// <summary>Makes the rect fill its parent with the given insets (0 = exactly the parent rect).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // The lower-left corner sits at +left/+bottom, the upper-right at -right/-top, whatever the pivot.
        _anchoredPosition = new Vector2(left - (left + right) * _pivot.X, bottom - (bottom + top) * _pivot.Y);
        LayoutChanged();
    }

    /// <summary>Sets anchors, anchored position and size in one change (layout groups place children this way).</summary>
    public void SetPlacement(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        if (_anchorMin == anchorMin && _anchorMax == anchorMax && _anchoredPosition == anchoredPosition && _sizeDelta == sizeDelta) return;
        var layout = _anchorMin != anchorMin || _anchorMax != anchorMax || _sizeDelta != sizeDelta;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        if (layout) LayoutChanged();
        else MarkDirty();
    }

    /// <summary>Sets the size on one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRectSize();
        var i = (int)axis;
        var d = _sizeDelta;
        if (i == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Corners in local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The box around this rect's corners in another rect's local space (for example a scroll view's content in its viewport).</summary>
    public Rect GetBoxIn(RectTransform space)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        Span<Vector2> local = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++) local[i] = space.WorldToLocal(corners[i]);
        return Rect.Enclosing(local);
    }

    /// <summary>A world point in this rect's local space (the inverse matrix is cached until the next move).</summary>
    public Vector2 WorldToLocal(Vector3 world)
    {
        if (_inverseVersion != Version)
        {
            _worldToLocal = Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
            _inverseVersion = Version;
        }
        var p = Vector3.Transform(world, _worldToLocal);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Recomputes this rect and its descendants now.</summary>
    public void ForceUpdateRectTransforms() => MarkDirty();

    protected override void OnTransformChanged() => Recalculate();

    private void LayoutChanged()
    {
        LayoutVersion++;
        LayoutRebuilder.MarkPending();
        MarkDirty();
    }

    private Vector2 ParentRectSize() => Parent is RectTransform p ? p._rect.Size : Vector2.Zero;

    private void Recalculate()
    {
        if (Parent != _lastParent)
        {
            // Joining or leaving a parent changes what a layout group there places.
            _lastParent = Parent;
            LayoutRebuilder.MarkPending();
        }
        var parentRect = Parent is RectTransform p ? p._rect : default;
        var local = LocalPosition;
        var anchorMin = parentRect.Min + parentRect.Size * _anchorMin;
        var anchorMax = parentRect.Min + parentRect.Size * _anchorMax;
        var span = anchorMax - anchorMin;
        var reference = anchorMin + span * _pivot;
        if (local != _placed)
            // Moved through the plain transform API: keep the new place by moving the anchored position.
            _anchoredPosition = new Vector2(local.X - reference.X, local.Y - reference.Y);
        var size = span + _sizeDelta;
        var oldSize = _rect.Size;
        _rect = new Rect(-_pivot * size, size);
        if (oldSize != size) { LayoutVersion++; LayoutRebuilder.MarkPending(); }
        var placed = new Vector3(reference + _anchoredPosition, local.Z);
        if (placed != local) SetLocalPositionQuiet(placed);
        _placed = placed;
    }
}
