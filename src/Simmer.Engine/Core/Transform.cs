/*
 * Keeps a scene object's placement relative to its parent and derives world placement from it on
 * demand. Setters store local values and call MarkDirty, which flags this transform and its whole
 * subtree; the world matrix is rebuilt on the next read, pulling the parents' matrices up the
 * chain. World-space setters convert into the parent's space and go through the local ones. Parent
 * and child links are held on both sides, so code that changes one must change the other, while
 * parentless objects are ordered by their scene instead.
 */
using System.Numerics;

namespace Simmer.Engine;

/// <summary>Placement of a scene object: local position, rotation and scale under an optional parent.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so that the first read builds the matrix. While it is false, _localToWorld must
    /// match the local fields and the parent chain.
    /// </summary>
    private bool _worldDirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches notice moves.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalizing on entry keeps the stored value a pure rotation, so composed rotations and their
    /// inverses don't pick up scale.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll; applied Z, X, then Y).</summary>
    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(_localRotation); set => LocalRotation = MathUtil.FromEuler(value); }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Row-vector order: scale applies first, then rotation, then translation, and the
                // parent's matrix last. Swapping factors would, for example, let the scale stretch
                // the translation.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale axis, yields the identity, so world
    /// points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        // Concatenate applies its first argument first. Undoing the parent's rotation after the
        // wanted one means the getter, which adds the parent's back, returns the value set.
        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.FromEuler(value); }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Uses the rotation alone, so scale and position don't affect the result and length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// The new turn is applied before the existing rotation, so it is about the transform's own
    /// axes, not the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(MathUtil.FromEuler(eulerDegrees), _localRotation);

    /// <summary>Turns the forward axis (+Z) towards a world point.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == _parent) return;
        // Checked before anything is changed, so a rejected call leaves the hierarchy intact. A
        // cycle would make the parent walks and MarkDirty run forever.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to itself or a descendant.");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        // World values and the active state must be read while the old parent is still linked;
        // afterwards they would come from the new chain.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }
        var wasActive = SceneObject.ActiveInHierarchy;
        if (_parent is null) SceneObject.Scene?.RemoveRoot(SceneObject);
        else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null) SceneManager.AddRoot(SceneObject, SceneObject.Scene ?? SceneManager.ActiveScene);
        else
        {
            parent._children.Add(this);
            // The whole subtree follows its new parent into that parent's scene.
            if (parent.SceneObject.Scene is { } scene && scene != SceneObject.Scene) SceneManager.SetSceneRecursive(SceneObject, scene);
        }
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's world scale: world scale 2 under a parent of 4 gives
            // local 0.5. The field is written directly; the setters below mark the change.
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            Rotation = rot;
            Position = pos;
        }
        MarkDirty();
        OnParentChanged();
        // Comes last, so activation handling sees the final links, scene and placement.
        SceneObject.HierarchyActiveChanged(wasActive);
    }

    /// <summary>
    /// A zero parent axis can't be divided out, so the world scale is kept as the local one instead
    /// of becoming infinite or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => _parent is null ? SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list is null) { SceneObject.Scene?.MoveRoot(SceneObject, index); MarkDirty(); return; }
        list.Remove(this);
        // The clamp uses the count after removal: with three children, int.MaxValue becomes 2, the
        // end of the remaining two.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        MarkDirty();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Walks the path in place: animation clips look their targets up every frame.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var children = t._children;
            for (var i = 0; i < children.Count; i++)
            {
                // Only direct children are compared, and the first live match in sibling order is
                // taken without backtracking. For "a/b", the first "a" must itself hold a "b", or
                // the result is null.
                var c = children[i];
                if (!c.IsDestroyed && part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    protected virtual void OnParentChanged() { }
    protected virtual void OnTransformChanged() { }

    /// <summary>
    /// Doesn't stop at transforms that are already dirty, because Version must rise with each
    /// change. The hook runs before the children are visited, so an override can still adjust this
    /// position first.
    /// </summary>
    internal void MarkDirty()
    {
        Version++;
        _worldDirty = true;
        OnTransformChanged();
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    // Lets a rect transform place itself from its anchors while this transform is being marked dirty.
    internal void SetLocalPositionQuiet(Vector3 position) => _localPosition = position;

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    // Used while constructing an object under a parent: no world-placement keeping, no activation change.
    internal void SetParentInitial(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        SceneObject.Scene = parent.SceneObject.Scene;
        MarkDirty();
    }

    /// <summary>
    /// Clears only the child's side of the link; DetachChildForDestroy removes the entry from the
    /// parent's list.
    /// </summary>
    internal void ClearParentForDestroy() => _parent = null;
}
