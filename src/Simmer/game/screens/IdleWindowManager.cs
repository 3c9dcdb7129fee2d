using IdleGame;
using Simmer.Engine;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// A view part that carries a timed operation whose effect is due when it ends (a desk's pick-up, a
/// counter's count-up). Views torn down without closing (the layers cleared by a language change or a
/// resetting prestige) settle at once: <see cref="Settle"/> applies what is still due and stops the
/// operation, so that what it carries is neither lost nor applied again by its own completion later.
/// </summary>
public interface ISettleOnTeardown
{
    void Settle();
}

/// <summary>
/// The game's front to the window layers: main 10, bottom sheet 30, popup 60, chest opening 80, guide 90.
/// Views open by name when their template exists; the screens that are not built yet open nothing.
/// </summary>
public sealed class IdleWindowManager : KeelSingleton<IdleWindowManager>
{
    public const int MainUiSortLayer = 10;
    public const int BottomPopUpWindowSortLayer = 30;
    public const int PopUpWindowSortLayer = 60;
    public const int ChestOpenWindowSortLayer = 80;
    public const int GuideWindowSortLayer = 90;
    public const string GameUiCanvasName = "GameUiCanvas";

    /// <summary>The layers in the order <see cref="ClearAllWindow"/> clears them.</summary>
    public static readonly IReadOnlyList<int> Layers =
        [MainUiSortLayer, BottomPopUpWindowSortLayer, PopUpWindowSortLayer, ChestOpenWindowSortLayer, GuideWindowSortLayer];

    private static readonly HashSet<string> s_missingReported = new(StringComparer.Ordinal);
    private static readonly List<ISettleOnTeardown> s_settling = new();
    private static SceneObject? m_TFGameUiCanvas;

    /// <summary>The world canvas that holds the cooks, customers and the collector car; the scene sets it.</summary>
    public SceneObject? m_TFGameCanvas;

    static IdleWindowManager() => GameLoop.Resetting += () =>
    {
        s_missingReported.Clear();
        m_TFGameUiCanvas = null;
    };

    /// <summary>Sets up the five layers; called once by the loading component before anything is shown.</summary>
    public void Init() { }

    /// <summary>The layer's canvas object, created when missing.</summary>
    public static SceneObject GetWindow(int layer) => WindowManager.GetWindow(layer);

    /// <summary>Opens a view on the main layer.</summary>
    public static SceneObject? ShowMainUiView(string viewName) => ShowIfPresent(viewName, MainUiSortLayer);

    // A view whose template is not there yet opens nothing; the first try of each name is logged.
    private static SceneObject? ShowIfPresent(string viewName, int layer)
    {
        if (WindowManager.GetPrefab(viewName) is null)
        {
            if (s_missingReported.Add(viewName)) Log.Info($"IdleWindowManager: no view '{WindowManager.ViewFolder}{viewName}' yet; nothing opened.");
            return null;
        }
        return WindowManager.ShowView(viewName, layer);
    }

    /// <summary>The game UI canvas (the station desk row), created once under <paramref name="parent"/> and kept first among its siblings.</summary>
    public static SceneObject? ShowGameUiCanvas(Transform parent)
    {
        if (!m_TFGameUiCanvas.IsAlive())
        {
            var template = WindowManager.GetPrefab(GameUiCanvasName);
            if (template is null) return null;
            m_TFGameUiCanvas = template.Instantiate(parent);
        }
        m_TFGameUiCanvas!.Transform.SetAsFirstSibling();
        return m_TFGameUiCanvas;
    }

    /// <summary>The game UI canvas, or none before it exists and after <see cref="ClearAllWindow"/>.</summary>
    public static SceneObject? GetGameUiCanvas() => m_TFGameUiCanvas.IsAlive() ? m_TFGameUiCanvas : null;

    /// <summary>
    /// Removes every view of the layer at once, the last child first: no close animation or close action
    /// runs, but each view settles its timed operations first. Then the guide looks for its next step.
    /// </summary>
    public static void ClearViewInWindow(int layer)
    {
        var window = GetWindow(layer).Transform;
        for (var i = window.ChildCount - 1; i >= 0; i--)
        {
            var child = window.GetChild(i).SceneObject;
            Settle(child);
            WindowManager.CloseView(child);
            child.Transform.SetParent(null, false);
        }
        IdleGuideController.Instance.FindGuide();
    }

    /// <summary>Clears the five layers in order, then settles and destroys the game UI canvas and forgets it.</summary>
    public static void ClearAllWindow()
    {
        foreach (var layer in Layers) ClearViewInWindow(layer);
        if (m_TFGameUiCanvas.IsAlive())
        {
            Settle(m_TFGameUiCanvas);
            SceneObject.Destroy(m_TFGameUiCanvas);
        }
        m_TFGameUiCanvas = null;
    }

    /// <summary>The world canvas (none when the scene has none).</summary>
    public static SceneObject? GetGameCanvas() => Instance.m_TFGameCanvas.IsAlive() ? Instance.m_TFGameCanvas : null;

    /// <summary>Destroys every child of the world canvas: the cooks, customers and the collector car.</summary>
    public static void ClearGameCanvas()
    {
        var canvas = GetGameCanvas();
        if (canvas is null) return;
        var t = canvas.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(t.GetChild(i).SceneObject);
    }

    // Every settling part of the view, inactive ones included, settles once before the view goes.
    private static void Settle(SceneObject view)
    {
        s_settling.Clear();
        view.GetComponentsInChildren(s_settling, includeInactive: true);
        var parts = s_settling.ToArray();
        s_settling.Clear();
        foreach (var part in parts)
        {
            try { part.Settle(); }
            catch (Exception e) { Log.Error($"IdleWindowManager: a view part of '{view.Name}' failed to settle: {e}"); }
        }
    }
}
