using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Foundation;

/// <summary>What a stacked window manager decides for itself; the shared stack logic asks through these.</summary>
public interface IViewStackRules
{
    /// <summary>Whether a view raised above the one beneath is raised by its window's sorting order as well.</summary>
    static abstract bool RaiseByWindowOrder { get; }

    /// <summary>Runs after a view was handed to the engine for destruction.</summary>
    static abstract void ViewDestroyed();
}

/// <summary>
/// Window layers with a stack of views each: one canvas per integer distance, views opened by template name
/// on top of their layer's stack, the views beneath hidden or kept and told what happens to them through their
/// <see cref="WindowViewController"/>, and each new view drawn above the one it covers. All state is static,
/// one set per manager. Main thread only.
/// </summary>
public abstract class ViewStackWindowManager<TSelf> : Behaviour where TSelf : ViewStackWindowManager<TSelf>, IViewStackRules
{
    public const int PopUpWindowDistance = -1;
    public const int NormalWindowDistance = 10;
    public const int BackgroundWindowDistance = 100;

    /// <summary>The window of each distance.</summary>
    protected static readonly Dictionary<int, SceneObject> windows = new();

    /// <summary>The open views of each distance, bottom first.</summary>
    protected static readonly Dictionary<int, List<WindowViewInfo>> viewStacks = new();

    private static readonly List<Canvas> s_canvases = new();
    private static readonly List<ParticleSystem> s_particles = new();
    private static readonly List<Transform> s_transforms = new();

    static ViewStackWindowManager() => GameLoop.Resetting += () =>
    {
        windows.Clear();
        viewStacks.Clear();
    };

    private protected ViewStackWindowManager() { }

    public static Template? GetPrefab(string name) => AssetUtils.GetPrefabView(name);

    /// <summary>The first component of <paramref name="go"/> that is a view controller, or null.</summary>
    public static WindowViewController? GetWindowViewController(SceneObject? go) =>
        go.IsAlive() ? go.GetComponent<WindowViewController>() : null;

    /// <summary>The canvas of the layer's window, or null when the layer has no live window.</summary>
    public static Canvas? GetWindowCanvas(int distance = NormalWindowDistance) =>
        windows.TryGetValue(distance, out var w) && w.IsAlive() ? w.GetComponent<Canvas>() : null;

    public static WindowViewInfo? GetTopView(int distance = NormalWindowDistance) =>
        viewStacks.TryGetValue(distance, out var stack) && stack.Count > 0 ? stack[^1] : null;

    /// <summary>The entry <paramref name="reverseIndex"/> places below the top (0 is the top), or null.</summary>
    public static WindowViewInfo? GetViewByReverseIndex(int reverseIndex, int distance = NormalWindowDistance)
    {
        if (!viewStacks.TryGetValue(distance, out var stack) || reverseIndex < 0 || reverseIndex >= stack.Count) return null;
        return stack[stack.Count - 1 - reverseIndex];
    }

    /// <summary>The view of the lowest entry opened under the name, or null.</summary>
    public static SceneObject? GetView(string viewName, int distance = NormalWindowDistance) =>
        viewStacks.TryGetValue(distance, out var stack) ? stack.Find(e => e.Name == viewName)?.View : null;

    /// <summary>The index of the topmost entry opened under the name, -1 when there is none.</summary>
    public static int GetViewIndex(string name, int distance = NormalWindowDistance) =>
        viewStacks.TryGetValue(distance, out var stack) ? stack.FindLastIndex(e => e.Name == name) : -1;

    public static bool IsAlienScreenIphone() => false;

    // ---- display and drawing order ----

    /// <summary>Switches off every canvas of the view (inactive ones too) and the renderer of every particle system in it.</summary>
    public static void HideViewDisplay(Canvas? canvas) => SetViewDisplay(canvas, false);

    public static void RestoreViewDisplay(Canvas? canvas) => SetViewDisplay(canvas, true);

    /// <summary>The highest sorting order of the view's canvases and default-layer particle renderers, at least 0.</summary>
    public static int GetViewMaxLayerSortingOrder(Canvas view)
    {
        var max = 0;
        foreach (var order in SortingOrders(view)) max = Math.Max(max, order);
        return max;
    }

    /// <summary>The lowest sorting order of the same, at most the view canvas's own.</summary>
    public static int GetViewMinLayerSortingOrder(Canvas view)
    {
        var min = view.SortingOrder;
        foreach (var order in SortingOrders(view)) min = Math.Min(min, order);
        return min;
    }

    /// <summary>Makes the view sort on its own and raises all its canvases and default-layer particle renderers.</summary>
    public static void ModifyViewLayerSortingOrder(Canvas view, int baseIncreaseCount)
    {
        view.OverrideSorting = true;
        view.GetComponentsInChildren(s_canvases, includeInactive: true);
        foreach (var c in s_canvases) c.SortingOrder = Raise(c.SortingOrder, baseIncreaseCount);
        foreach (var r in DefaultLayerParticleRenderers(view)) r.SortingOrder = Raise(r.SortingOrder, baseIncreaseCount);
        s_canvases.Clear();
    }

    /// <summary>Raises <paramref name="current"/> above <paramref name="last"/> when its lowest order does not already lie above.</summary>
    public static void ConfigViewLayer(Canvas current, Canvas last)
    {
        var max = GetViewMaxLayerSortingOrder(last);
        var min = GetViewMinLayerSortingOrder(current);
        if (min > max) return;
        var increase = (long)max - min + 1;
        if (TSelf.RaiseByWindowOrder) increase += current.RootCanvas.SortingOrder;
        ModifyViewLayerSortingOrder(current, Clamp(increase));
    }

    // ---- closing ----

    /// <summary>Closes the top view: it is told it closes, the view beneath comes back and is told it was uncovered.</summary>
    public static void CloseView(int distance = NormalWindowDistance)
    {
        if (!viewStacks.TryGetValue(distance, out var stack) || stack.Count == 0) return;
        var closed = stack[^1];
        var closedController = GetWindowViewController(closed.View);
        closedController?.ViewWillClose();
        stack.RemoveAt(stack.Count - 1);
        var top = stack.Count > 0 ? stack[^1] : null;
        if (top is not null)
        {
            Restore(top);
            if (stack.Count > 1) ShowBeneath(stack[^2], !top.HidePreviousView);
        }
        var opaque = closedController?.IsOpaque() ?? true;
        DestroyView(closed.View);
        if (top is null) return;
        var topController = GetWindowViewController(top.View);
        topController?.ViewIsUncovered(closed);
        if (opaque) topController?.ViewDidAppear(closed);
    }

    /// <summary>
    /// Closes the view wherever it stands: the top one as <see cref="CloseView(int)"/>, one further down
    /// with only its close hook, the view beneath it then shown as the view above it asks.
    /// </summary>
    public static void CloseView(SceneObject? view, int distance = NormalWindowDistance)
    {
        if (view is null || !viewStacks.TryGetValue(distance, out var stack)) return;
        var index = stack.FindIndex(e => ReferenceEquals(e.View, view));
        if (index < 0) return;
        if (index == stack.Count - 1)
        {
            CloseView(distance);
            return;
        }
        var entry = stack[index];
        GetWindowViewController(entry.View)?.ViewWillClose();
        stack.RemoveAt(index);
        DestroyView(entry.View);
        if (index == 0) return;
        var above = stack[index];
        if (entry.HidePreviousView != above.HidePreviousView) ShowBeneath(stack[index - 1], !above.HidePreviousView);
    }

    /// <summary>Closes every view above the topmost one of the name, which comes back and is told it was uncovered.</summary>
    public static void CloseToView(string name, int distance = NormalWindowDistance)
    {
        var index = GetViewIndex(name, distance);
        if (index < 0) return;
        var stack = viewStacks[distance];
        WindowViewInfo? above = null;
        var aboveOpaque = false;
        while (stack.Count - 1 > index)
        {
            above = stack[^1];
            var controller = GetWindowViewController(above.View);
            controller?.ViewWillClose();
            aboveOpaque = controller?.IsOpaque() ?? true;
            CloseTopView(distance);
        }
        var target = stack[index];
        Restore(target);
        var targetController = GetWindowViewController(target.View);
        targetController?.ViewIsUncovered(above);
        if (above is not null && aboveOpaque) targetController?.ViewDidAppear(above);
    }

    /// <summary>Removes the top entry and destroys its view, without hooks and without showing the view beneath.</summary>
    public static void CloseTopView(int distance = NormalWindowDistance)
    {
        if (!viewStacks.TryGetValue(distance, out var stack) || stack.Count == 0) return;
        var top = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        DestroyView(top.View);
    }

    /// <summary>Closes the top view once for each active object of the window's hierarchy, then forgets the layer's stack.</summary>
    public static void CloseAllViews(int distance = NormalWindowDistance)
    {
        if (!windows.TryGetValue(distance, out var window) || !window.IsAlive()) return;
        window.GetComponentsInChildren(s_transforms);
        var count = s_transforms.Count;
        s_transforms.Clear();
        for (var i = 0; i < count; i++) CloseView(distance);
        viewStacks.Remove(distance);
    }

    /// <summary>Destroys the view at the end of the frame.</summary>
    public static void DestroyView(SceneObject? go)
    {
        SceneObject.Destroy(go);
        TSelf.ViewDestroyed();
    }

    // ---- shared by the managers ----

    /// <summary>The layer's stack, or a new empty one that is stored only once a view is opened.</summary>
    private protected static List<WindowViewInfo> StackOf(int distance) =>
        viewStacks.TryGetValue(distance, out var stack) ? stack : new List<WindowViewInfo>();

    /// <summary>
    /// A new window of the distance: a canvas on the interface layer (over the screen, or through an
    /// orthographic <paramref name="camera"/> at the layer's distance; the pop-up layer always over
    /// everything), a scaler to the design resolution, a pointer raycaster and a canvas group.
    /// </summary>
    private protected static SceneObject CreateWindow(int distance, int sortingOrder, float matchWidthOrHeight, Vector2 designResolution, Camera? camera)
    {
        var name = distance switch
        {
            PopUpWindowDistance => "Window(Pop)",
            NormalWindowDistance => "Window(Normal)",
            BackgroundWindowDistance => "Window(Background)",
            _ => $"Window({distance})",
        };
        var go = new SceneObject(name, rect: true) { Layer = LayerMask.UI };
        var canvas = go.AddComponent<Canvas>();
        if (distance == PopUpWindowDistance)
        {
            canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
            canvas.SortingOrder = int.MaxValue;
        }
        else
        {
            if (camera.IsAlive() && camera.Orthographic)
            {
                canvas.RenderMode = RenderMode.ScreenSpaceCamera;
                canvas.WorldCamera = camera;
                canvas.PlaneDistance = distance;
            }
            else canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
            canvas.SortingOrder = sortingOrder;
        }
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        scaler.ReferenceResolution = designResolution;
        go.AddComponent<GraphicRaycaster>();
        go.AddComponent<CanvasGroup>();
        return go;
    }

    /// <summary>
    /// Opens the template <paramref name="viewName"/> in <paramref name="window"/> on top of the layer's stack.
    /// The view it covers is told so, hidden when <paramref name="hidePreviousView"/>, and takes pointer hits
    /// exactly when <paramref name="previousTakesHits"/>; the new view draws above it.
    /// </summary>
    private protected static SceneObject? OpenView(string viewName, int distance, SceneObject window, bool hidePreviousView, bool previousTakesHits)
    {
        var stack = StackOf(distance);
        var template = GetPrefab(viewName);
        if (template is null) return null;
        var view = template.Instantiate(window.Transform);
        view.Name = viewName;
        var canvas = view.GetComponent<Canvas>() ?? view.AddComponent<Canvas>();
        if (view.GetComponent<GraphicRaycaster>() is null) view.AddComponent<GraphicRaycaster>();
        var controller = GetWindowViewController(view) ?? view.AddComponent<WindowViewController>();
        var entry = new WindowViewInfo(viewName, view, hidePreviousView);
        if (stack.Count == 0) controller.ViewDidAppear(null);
        else
        {
            var previous = stack[^1];
            var previousController = GetWindowViewController(previous.View);
            previousController?.ViewIsCovered(entry);
            if (controller.IsOpaque()) previousController?.ViewDidDisappear(entry);
            controller.ViewDidAppear(previous);
            var previousCanvas = CanvasOf(previous);
            if (hidePreviousView) HideViewDisplay(previousCanvas);
            SetTakesHits(previous, previousTakesHits);
            if (previousCanvas is not null) ConfigViewLayer(canvas, previousCanvas);
            if (stack.Count >= 2 && (previous.HidePreviousView || hidePreviousView)) HideViewDisplay(CanvasOf(stack[^2]));
        }
        stack.Add(entry);
        viewStacks[distance] = stack;
        return view;
    }

    // ---- helpers ----

    private static Canvas? CanvasOf(WindowViewInfo entry) => entry.View.IsAlive() ? entry.View.GetComponent<Canvas>() : null;

    private static void Restore(WindowViewInfo entry)
    {
        RestoreViewDisplay(CanvasOf(entry));
        SetTakesHits(entry, true);
    }

    private static void ShowBeneath(WindowViewInfo entry, bool show) => SetViewDisplay(CanvasOf(entry), show);

    private static void SetTakesHits(WindowViewInfo entry, bool on)
    {
        if (entry.View.IsAlive() && entry.View.GetComponent<GraphicRaycaster>() is { } raycaster) raycaster.Enabled = on;
    }

    private static void SetViewDisplay(Canvas? canvas, bool on)
    {
        if (!canvas.IsAlive()) return;
        canvas.GetComponentsInChildren(s_canvases, includeInactive: true);
        foreach (var c in s_canvases) c.Enabled = on;
        s_canvases.Clear();
        canvas.GetComponentsInChildren(s_particles, includeInactive: true);
        foreach (var p in s_particles)
            if (p.GetComponent<ParticleSystemRenderer>() is { } r) r.Enabled = on;
        s_particles.Clear();
    }

    private static IEnumerable<int> SortingOrders(Canvas view)
    {
        foreach (var c in view.SceneObject.GetComponentsInChildren<Canvas>(includeInactive: true)) yield return c.SortingOrder;
        foreach (var r in DefaultLayerParticleRenderers(view)) yield return r.SortingOrder;
    }

    private static IEnumerable<ParticleSystemRenderer> DefaultLayerParticleRenderers(Canvas view)
    {
        foreach (var p in view.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (p.GetComponent<ParticleSystemRenderer>() is { SortingLayer: 0 } r) yield return r;
    }

    private static int Raise(int order, int increase) => Clamp((long)order + increase);

    // Orders stay inside the integer range: a view raised over the pop-up layer's top order stays on top.
    private static int Clamp(long order) => (int)Math.Clamp(order, int.MinValue, int.MaxValue);
}
