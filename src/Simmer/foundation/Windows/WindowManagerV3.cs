using System.Numerics;
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// Stacked window layers whose windows share one design resolution and scale match, fixed once the first
/// window exists. A view raised above the one beneath also rises by its window's sorting order.
/// </summary>
public class WindowManagerV3 : ViewStackWindowManager<WindowManagerV3>, IViewStackRules
{
    /// <summary>A request to open a view.</summary>
    public class ViewCreateInfo
    {
        public string viewName = "";
        public int windowDistance;
        public bool hidePreviousView;
        public bool disablePreviousViewRaycaster;
    }

    private static readonly Vector2 s_defaultResolution = new(414, 736);
    private static Camera? m_UICamera;
    private static Vector2 m_DesignResolution = s_defaultResolution;
    private static float m_MatchWidthOrHeight;

    static WindowManagerV3()
    {
        m_UICamera = Camera.Main;
        GameLoop.Resetting += () => (m_UICamera, m_DesignResolution, m_MatchWidthOrHeight) = (null, s_defaultResolution, 0f);
    }

    static bool IViewStackRules.RaiseByWindowOrder => true;

    static void IViewStackRules.ViewDestroyed() { }

    /// <summary>The camera of camera-space windows: the stored one, else the scene's main camera. Null is not taken.</summary>
    public static Camera? UICamera
    {
        get => m_UICamera.IsAlive() ? m_UICamera : m_UICamera = Camera.Main;
        set
        {
            if (value is not null) m_UICamera = value;
        }
    }

    /// <summary>The reference resolution of the windows; it changes only while no window exists.</summary>
    public static Vector2 DesignResolution
    {
        get => m_DesignResolution;
        set
        {
            if (!AnyWindow()) m_DesignResolution = value;
        }
    }

    /// <summary>The scale match of the windows (0 width, 1 height); it changes only while no window exists.</summary>
    public static float MatchWidthOrHeight
    {
        get => m_MatchWidthOrHeight;
        set
        {
            if (!AnyWindow()) m_MatchWidthOrHeight = value;
        }
    }

    /// <summary>Opens the view on top of the layer's stack; the view beneath is hidden and stops taking hits when <paramref name="hidePreviousView"/>.</summary>
    public static SceneObject? ShowView(string viewName, int distance = NormalWindowDistance, bool hidePreviousView = true) =>
        ShowView(new ViewCreateInfo { viewName = viewName, windowDistance = distance, hidePreviousView = hidePreviousView });

    /// <summary>
    /// Opens the requested view. The view beneath is hidden and stops taking hits when the request hides it;
    /// otherwise it takes hits unless the request switches them off. Null for an empty name or a missing template.
    /// </summary>
    public static SceneObject? ShowView(ViewCreateInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (string.IsNullOrEmpty(info.viewName)) return null;
        var window = CreateOrGetWindowCanvas(info.windowDistance);
        var takesHits = !info.hidePreviousView && !info.disablePreviousViewRaycaster;
        return OpenView(info.viewName, info.windowDistance, window, info.hidePreviousView, takesHits);
    }

    /// <summary>The layer's window, made with sorting order 0 when the layer has none or its window was destroyed.</summary>
    public static SceneObject CreateOrGetWindowCanvas(int distance = NormalWindowDistance) =>
        LiveWindow(distance) ?? Register(distance, 0);

    /// <summary>Makes the layer's window with the given sorting order, unless the layer has one.</summary>
    public static void PreCreateWindowCanvas(int distance = NormalWindowDistance, int sortingOrder = 0)
    {
        if (LiveWindow(distance) is null) Register(distance, sortingOrder);
    }

    private static SceneObject? LiveWindow(int distance) =>
        windows.TryGetValue(distance, out var window) && window.IsAlive() ? window : null;

    private static SceneObject Register(int distance, int sortingOrder) =>
        windows[distance] = CreateWindow(distance, sortingOrder, m_MatchWidthOrHeight, m_DesignResolution, UICamera);

    private static bool AnyWindow() => windows.Values.Any(w => w.IsAlive());
}
