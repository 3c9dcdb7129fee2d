using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Foundation;

/// <summary>
/// Interface layers: one full-screen canvas per integer distance, made on first use, and views opened on a
/// layer by template name, at most one open view per name. The pop-up layer (-1) lies above everything and
/// blocks input to the other layers while it shows a view.
/// </summary>
public class WindowManager : Behaviour
{
    public const int PopUpWindowDistance = -1;
    public const int NormalWindowDistance = 10;
    public const int BackgroundWindowDistance = 100;
    public const string ViewFolder = "Prefabs/View/";

    private static readonly Vector2 s_defaultResolution = new(414, 736);
    private static readonly Dictionary<int, SceneObject> windows = new();
    private static readonly Dictionary<string, SceneObject> views = new(StringComparer.Ordinal);
    private static readonly List<Transform> s_scratch = new();
    private static Vector2 _designResolution = s_defaultResolution;
    // Set while a pop-up view holds the other layers blocked.
    private static bool s_popUpBlock;

    static WindowManager() => GameLoop.Resetting += ResetStatics;

    /// <summary>Sets the reference resolution of layer canvases made from now on.</summary>
    public static void SetDesignResolution(float x, float y) => _designResolution = new Vector2(x, y);

    public static Vector2 GetDesignResolution() => _designResolution;

    /// <summary>The layer's canvas object, made when the layer has none or its canvas was destroyed.</summary>
    public static SceneObject GetWindow(int distance)
    {
        if (windows.TryGetValue(distance, out var window) && window.IsAlive()) return window;
        window = CreateCanvas(distance);
        windows[distance] = window;
        return window;
    }

    /// <summary>
    /// Opens the view template "Prefabs/View/" + name on the layer, closing a view open under that name first.
    /// A missing template logs an error and opens nothing (an open view of that name stays). Like every
    /// close, a show lifts the pop-up block once the pop-up layer holds no live view.
    /// </summary>
    public static SceneObject? ShowView(string viewName, int distance)
    {
        LiftPopUpBlockWhenEmpty();
        var template = GetPrefab(viewName);
        if (template is null)
        {
            Log.Error($"WindowManager: no view template '{ViewFolder}{viewName}'.");
            return null;
        }
        CloseView(viewName);
        var window = GetWindow(distance);
        var view = template.Instantiate(window.Transform);
        views[viewName] = view;
        return view;
    }

    public static SceneObject? ShowWindow(string viewName, int distance) => ShowView(viewName, distance);

    /// <summary>Opens the view on the pop-up layer and blocks input to every other layer.</summary>
    public static SceneObject? ShowPopUpView(string viewName)
    {
        var view = ShowView(viewName, PopUpWindowDistance);
        if (view is null) return null;
        userInteractionEnabled(false);
        s_popUpBlock = true;
        return view;
    }

    public static SceneObject? ShowPopUpWindow(string viewName) => ShowPopUpView(viewName);

    /// <summary>The view open under the name, or null.</summary>
    public static SceneObject? GetView(string viewName) =>
        !string.IsNullOrEmpty(viewName) && views.TryGetValue(viewName, out var view) ? view : null;

    public static Template? GetPrefab(string name) =>
        string.IsNullOrEmpty(name) ? null : Resources.LoadQuiet<Template>(ViewFolder + name);

    /// <summary>Forgets and destroys the view open under the name; nothing when none is.</summary>
    public static void CloseView(string? name)
    {
        if (string.IsNullOrEmpty(name) || !views.Remove(name, out var view)) return;
        DestroyView(view);
    }

    /// <summary>Forgets the first name registered for the object, if any, and destroys it.</summary>
    public static void CloseView(SceneObject? go)
    {
        if (go is null) return;
        foreach (var (name, view) in views)
        {
            if (view != go) continue;
            views.Remove(name);
            break;
        }
        DestroyView(go);
    }

    public static void CloseWindow(string? name) => CloseView(name);
    public static void CloseWindow(SceneObject? go) => CloseView(go);

    /// <summary>Closes every active object of the layer's hierarchy, the canvas object first.</summary>
    public static void CloseAllViews(int distance)
    {
        var window = GetWindow(distance);
        s_scratch.Clear();
        window.GetComponentsInChildren(s_scratch);
        var objects = new SceneObject[s_scratch.Count];
        for (var i = 0; i < objects.Length; i++) objects[i] = s_scratch[i].SceneObject;
        s_scratch.Clear();
        foreach (var go in objects) CloseView(go);
    }

    /// <summary>Closes every registered view, then destroys every layer canvas.</summary>
    public static void Clear()
    {
        foreach (var name in views.Keys.ToArray()) CloseView(name);
        foreach (var window in windows.Values) SceneObject.Destroy(window);
        windows.Clear();
    }

    /// <summary>Switches input on or off for every layer but the pop-up layer.</summary>
    public static void userInteractionEnabled(bool enabled)
    {
        foreach (var (distance, window) in windows)
        {
            if (distance == PopUpWindowDistance || !window.IsAlive()) continue;
            var group = window.GetComponent<CanvasGroup>();
            if (group is null) continue;
            group.BlocksRaycasts = enabled;
            group.Interactable = enabled;
        }
    }

    private static void DestroyView(SceneObject view)
    {
        SceneObject.Destroy(view);
        LiftPopUpBlockWhenEmpty();
    }

    // Input returns once the pop-up layer holds no live view: its last view closed, or destroyed itself.
    private static void LiftPopUpBlockWhenEmpty()
    {
        if (!s_popUpBlock) return;
        if (windows.TryGetValue(PopUpWindowDistance, out var pop) && pop.IsAlive() && HasLiveChild(pop)) return;
        s_popUpBlock = false;
        userInteractionEnabled(true);
    }

    // A child whose destruction is pending at the end of the frame no longer counts.
    private static bool HasLiveChild(SceneObject window)
    {
        var t = window.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.IsAlive() && !child.IsDestroyPending) return true;
        }
        return false;
    }

    private static SceneObject CreateCanvas(int distance)
    {
        var name = distance switch
        {
            PopUpWindowDistance => "Window(Pop)",
            NormalWindowDistance => "Window(Normal)",
            _ => $"Window({distance})",
        };
        var go = new SceneObject(name, rect: true) { Layer = LayerMask.UI };
        var canvas = go.AddComponent<Canvas>();
        var camera = Camera.Main;
        if (distance == PopUpWindowDistance)
        {
            canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
            canvas.SortingOrder = int.MaxValue;
        }
        else if (camera.IsAlive() && camera.Orthographic)
        {
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = camera;
            canvas.PlaneDistance = distance;
        }
        else
        {
            canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
            canvas.SortingOrder = distance;
        }
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = _designResolution;
        go.AddComponent<GraphicRaycaster>();
        go.AddComponent<CanvasGroup>();
        return go;
    }

    private static void ResetStatics()
    {
        windows.Clear();
        views.Clear();
        _designResolution = s_defaultResolution;
        s_popUpBlock = false;
    }
}
