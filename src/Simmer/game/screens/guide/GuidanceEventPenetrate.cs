using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The guide's full-screen touch mask: it takes every touch except those over its target, a rectangle
/// of the interface or the colliders of a 3D object, and counts a click on the target for the guide.
/// The click also reaches the target itself, since the mask let the touch through.
/// </summary>
public sealed class GuidanceEventPenetrate : Behaviour, ICanvasRaycastFilter
{
    private RectTransform? _targetRect;
    private List<Collider>? mColliders;
    private Camera? m_GameCamera;
    private bool mIs3D;
    private ClickListener? mClickListener;
    private bool mDestroyClickListener;
    // A listener this mask added and destroyed: its removal waits for the frame's end, so it is not reused meanwhile.
    private ClickListener? mDyingListener;

    /// <summary>The object whose click the mask waits for, or none.</summary>
    public SceneObject? Target => mClickListener.IsAlive() ? mClickListener!.SceneObject : null;

    protected override void Awake() => m_GameCamera = IdleWindowManager.Instance.GameCamera;

    protected override void OnDestroy() => DetachListener();

    /// <summary>No pass-through area: every touch is blocked.</summary>
    public void SetMaskAll()
    {
        _targetRect = null;
        mColliders = null;
    }

    /// <summary>
    /// Makes the object the pass-through area (its rectangle, else its colliders and its children's) and
    /// waits for its click; an earlier target is let go first. None blocks everything.
    /// </summary>
    public void SetTarget(SceneObject? target, bool is3D)
    {
        DetachListener();
        SetMaskAll();
        mIs3D = is3D;
        if (!target.IsAlive()) return;
        var listener = FindListener(target!);
        if (listener is null)
        {
            listener = target!.AddComponent<ClickListener>();
            mDestroyClickListener = true;
        }
        mClickListener = listener;
        listener.onClick += OnClick;
        if (target!.RectTransform is { } rect) _targetRect = rect;
        else
        {
            mColliders = new List<Collider>();
            target.GetComponentsInChildren(mColliders);
        }
    }

    /// <summary>The same with a rectangle alone: no click is waited for.</summary>
    public void SetTarget(RectTransform? rect, bool is3D)
    {
        DetachListener();
        _targetRect = rect;
        mColliders = null;
        mIs3D = is3D;
    }

    private ClickListener? FindListener(SceneObject target)
    {
        var all = new List<ClickListener>();
        target.GetComponents(all);
        return all.FirstOrDefault(l => l != mDyingListener);
    }

    // The listener is let go before the guide hears of the click: the guide may set the same target
    // again at once, and that new subscription must stay.
    private void OnClick(SceneObject clicked, PointerEventData data)
    {
        DetachListener();
        IdleGuideController.Instance.ClickGuide();
    }

    /// <summary>Stops waiting for the target's click; a listener the mask added is removed.</summary>
    public void DetachListener()
    {
        var listener = mClickListener;
        mClickListener = null;
        if (listener is null) return;
        listener.onClick -= OnClick;
        if (mDestroyClickListener && listener.IsAlive())
        {
            mDyingListener = listener;
            SceneObject.Destroy(listener);
        }
        mDestroyClickListener = false;
    }

    /// <summary>True takes the touch (blocks it); false lets it through to what lies below.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        var camera = mIs3D ? m_GameCamera : eventCamera;
        if (_targetRect.IsAlive()) return !ContainsScreenPoint(_targetRect!, screenPoint, camera);
        if (mColliders is not { Count: > 0 } colliders || !camera.IsAlive()) return true;
        var ray = camera!.ScreenPointToRay(screenPoint);
        foreach (var collider in colliders)
            if (collider.IsAlive() && collider.Bounds.IntersectRay(ray, out _)) return false;
        return true;
    }

    // The rectangle as it shows on screen through its own canvas; a 3D test sees it through the world camera.
    private bool ContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? camera)
    {
        if (!mIs3D || !camera.IsAlive()) return RectTransformUtility.RectangleContainsScreenPoint(rect, screen);
        var ray = camera!.ScreenPointToRay(screen);
        var denom = Vector3.Dot(rect.Forward, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        var world = ray.GetPoint(Vector3.Dot(rect.Position - ray.Origin, rect.Forward) / denom);
        return rect.Rect.Contains(rect.WorldToLocal(world));
    }
}
