using System.Collections;
using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Foundation;

/// <summary>
/// Stacked window layers whose windows take their scale match and sorting order from each request, with
/// pop-up input blocking: while the pop-up layer shows a view, no other layer takes pointer hits.
/// </summary>
public class WindowManagerV2 : ViewStackWindowManager<WindowManagerV2>, IViewStackRules
{
    private static readonly Vector2 s_defaultResolution = new(414, 736);
    private static Vector2 _designResolution = s_defaultResolution;
    private static Camera? m_MainCamera;

    static WindowManagerV2() => GameLoop.Resetting += () => (_designResolution, m_MainCamera) = (s_defaultResolution, null);

    static bool IViewStackRules.RaiseByWindowOrder => false;

    static void IViewStackRules.ViewDestroyed()
    {
        if (viewStacks.TryGetValue(PopUpWindowDistance, out var pop) && pop.Count == 0) userInteractionEnabled(true);
    }

    /// <summary>The camera of camera-space windows as stored.</summary>
    public static Camera? UICamera { get => m_MainCamera; set => m_MainCamera = value; }

    // The stored camera, else the scene's main camera, which is then kept.
    private static Camera? MainCamera => m_MainCamera.IsAlive() ? m_MainCamera : m_MainCamera = Camera.Main;

    /// <summary>The reference resolution of windows made from now on.</summary>
    public static void SetDesignResolution(Vector2 resolution) => _designResolution = resolution;

    public static Vector2 GetDesignResolution() => _designResolution;

    /// <summary>
    /// Opens the view on top of the layer's stack. The view beneath is hidden when <paramref name="hidePreviousView"/>
    /// and takes pointer hits only when <paramref name="needScreenLastWindowClick"/> is false. Null for an empty
    /// name or a missing template.
    /// </summary>
    public static SceneObject? ShowView(string viewName, int distance = NormalWindowDistance, bool hidePreviousView = true,
        bool isScreenMatchWidth = true, bool needScreenLastWindowClick = true, int orderLayer = 0)
    {
        if (string.IsNullOrEmpty(viewName)) return null;
        var window = GetWindow(distance, isScreenMatchWidth, orderLayer);
        return OpenView(viewName, distance, window, hidePreviousView, previousTakesHits: !needScreenLastWindowClick);
    }

    /// <summary>
    /// Blocks pointer hits on every other layer and opens the view on the pop-up layer; the block lifts when the
    /// pop-up layer's last view closes, or at once when no view could be opened.
    /// </summary>
    public static SceneObject? ShowPopUpView(string viewName)
    {
        userInteractionEnabled(false);
        var view = ShowView(viewName, PopUpWindowDistance, true, true, true, 0);
        if (view is null && StackOf(PopUpWindowDistance).Count == 0) userInteractionEnabled(true);
        return view;
    }

    /// <summary>Switches pointer hits on or off for the window of every layer but the pop-up layer.</summary>
    public static void userInteractionEnabled(bool enabled)
    {
        foreach (var (distance, window) in windows)
        {
            if (distance == PopUpWindowDistance || !window.IsAlive()) continue;
            if (window.GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = enabled;
        }
    }

    /// <summary>
    /// The layer's window. A live one, and one made for a layer that had none, take this request's scale match
    /// (width when <paramref name="isScreenMatchWidth"/>, else height) and sorting order; one made again for a
    /// destroyed window keeps what it was made with.
    /// </summary>
    public static SceneObject GetWindow(int distance = NormalWindowDistance, bool isScreenMatchWidth = true, int orderLayer = 0)
    {
        var match = isScreenMatchWidth ? 0f : 1f;
        var registered = windows.TryGetValue(distance, out var window);
        if (!registered || !window.IsAlive())
        {
            window = CreateWindow(distance, orderLayer, match, _designResolution, MainCamera);
            windows[distance] = window;
            if (registered) return window;
        }
        window!.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        window.GetComponent<Canvas>()!.SortingOrder = orderLayer;
        return window;
    }

    public static void CloseWindow(int distance = NormalWindowDistance) => CloseView(distance);

    /// <summary>
    /// A routine for the caller to run: makes a copy of the view template outside any window with its
    /// components switched off, and destroys it at the end of the frame.
    /// </summary>
    public static IEnumerator PreloadView(string viewName)
    {
        var template = GetPrefab(viewName);
        if (template is null) yield break;
        var copy = template.Instantiate();
        foreach (var b in copy.GetComponentsInChildren<Behaviour>())
            if (b.Enabled) b.Enabled = false;
        yield return new WaitForEndOfFrame();
        SceneObject.Destroy(copy);
    }
}
