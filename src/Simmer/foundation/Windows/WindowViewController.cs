using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>One open view of a stacked window layer: its template name, its object and whether it hid the view beneath.</summary>
public class WindowViewInfo
{
    public string Name;
    public SceneObject View;
    public bool HidePreviousView;

    public WindowViewInfo(string name, SceneObject view, bool HidePreviousView)
    {
        Name = name;
        View = view;
        this.HidePreviousView = HidePreviousView;
    }

    /// <summary>True when both name the same template and hold the same view object.</summary>
    public static bool Equals(WindowViewInfo? l, WindowViewInfo? r) =>
        l is null || r is null ? ReferenceEquals(l, r) : l.Name == r.Name && ReferenceEquals(l.View, r.View);

    public override bool Equals(object? obj) => Equals(this, obj as WindowViewInfo);

    public override int GetHashCode() => View.InstanceId;
}

/// <summary>
/// The controller of a stacked view: the window manager tells it when it appears, is covered or uncovered
/// by another view, disappears under an opaque one, and is about to close.
/// </summary>
public class WindowViewController : Behaviour
{
    /// <summary>Whether this view covers the one beneath (which then disappears, and reappears when this closes).</summary>
    public virtual bool IsOpaque() => true;

    /// <summary>Became visible; <paramref name="previousView"/> is the view it covers or that closed above it, null for the first.</summary>
    public virtual void ViewDidAppear(WindowViewInfo? previousView) { }

    /// <summary>An opaque view was opened over this one.</summary>
    public virtual void ViewDidDisappear(WindowViewInfo topView) { }

    /// <summary>A view was opened over this one.</summary>
    public virtual void ViewIsCovered(WindowViewInfo topView) { }

    /// <summary>The view above this one closed (null when the named view already was the top).</summary>
    public virtual void ViewIsUncovered(WindowViewInfo? closedView) { }

    /// <summary>About to be removed.</summary>
    public virtual void ViewWillClose() { }
}
