using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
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
/// It opens views by name on their layer, closes them with their close animation, clears layers, and
/// holds the world canvas of the restaurant's figures and the game UI canvas of the desk row.
/// </summary>
public sealed class IdleWindowManager : KeelSingleton<IdleWindowManager>
{
    public const int MainUiSortLayer = 10;
    public const int BottomPopUpWindowSortLayer = 30;
    public const int PopUpWindowSortLayer = 60;
    public const int ChestOpenWindowSortLayer = 80;
    public const int GuideWindowSortLayer = 90;
    public const string GameUiCanvasName = "GameUiCanvas";

    /// <summary>The reference area every layer canvas is scaled to (expanded to the screen's shape).</summary>
    public const float DesignWidth = 1920, DesignHeight = 1080;

    /// <summary>Seconds a close animation may overrun its own length before the view is closed anyway.</summary>
    public const float CloseTimeoutMargin = 1f;

    /// <summary>The layers in the order <see cref="ClearAllWindow"/> clears them.</summary>
    public static readonly IReadOnlyList<int> Layers =
        [MainUiSortLayer, BottomPopUpWindowSortLayer, PopUpWindowSortLayer, ChestOpenWindowSortLayer, GuideWindowSortLayer];

    /// <summary>The world camera (the guide's touch mask looks through it).</summary>
    public Camera? m_GameCamera;
    /// <summary>The camera every layer canvas is drawn through.</summary>
    public Camera? m_UiCamera;

    private static readonly HashSet<string> s_missingReported = new(StringComparer.Ordinal);
    private static readonly List<ISettleOnTeardown> s_settling = new();
    private static readonly List<UITwirl> s_twirls = new();
    private static readonly Dictionary<SceneObject, PendingClose> s_closing = new();
    private static SceneObject? m_TFGameUiCanvas;

    /// <summary>The world canvas that holds the cooks, customers and the collector car; the scene sets it.</summary>
    public SceneObject? m_TFGameCanvas;

    static IdleWindowManager() => GameLoop.Resetting += () =>
    {
        s_missingReported.Clear();
        s_closing.Clear();
        m_TFGameUiCanvas = null;
    };

    public Camera? GameCamera => m_GameCamera;
    public Camera? UiCamera => m_UiCamera;

    /// <summary>Sets the reference resolution, then the five layer canvases; called once before anything is shown.</summary>
    public void Init()
    {
        // A canvas takes the reference resolution when it is made, so this comes first.
        SetDesignResolution(DesignWidth, DesignHeight);
        foreach (var layer in Layers) SetPopupWindowCanvas(layer);
    }

    public static void SetDesignResolution(float width, float height) => WindowManager.SetDesignResolution(width, height);

    /// <summary>Draws the layer's canvas through the interface camera, at its own sort order, never smaller than the reference area.</summary>
    public void SetPopupWindowCanvas(int layer)
    {
        var window = WindowManager.GetWindow(layer);
        window.Layer = LayerMask.UI;
        if (window.GetComponent<Canvas>() is { } canvas)
        {
            if (m_UiCamera.IsAlive())
            {
                canvas.RenderMode = RenderMode.ScreenSpaceCamera;
                canvas.WorldCamera = m_UiCamera;
            }
            canvas.SortingOrder = layer;
            canvas.PlaneDistance = 100;
        }
        if (window.GetComponent<CanvasScaler>() is { } scaler) scaler.ScreenMatchMode = ScreenMatchMode.Expand;
    }

    /// <summary>The layer's canvas object, created when missing.</summary>
    public static SceneObject GetWindow(int layer) => WindowManager.GetWindow(layer);

    public static SceneObject? ShowMainUiView(string viewName) => ShowIfPresent(viewName, MainUiSortLayer);

    public static SceneObject? ShowBottomPopupView(string viewName) => ShowIfPresent(viewName, BottomPopUpWindowSortLayer);

    /// <summary>Opens a popup; with <paramref name="playSound"/> the popup sound starts first.</summary>
    public static SceneObject? ShowPopupView(string viewName, bool playSound)
    {
        if (!HasTemplate(viewName)) return null;
        if (playSound) IdleSoundsController.PlayPopupSound();
        return ShowIfPresent(viewName, PopUpWindowSortLayer);
    }

    public static SceneObject? ShowChestOpenView(string viewName) => ShowIfPresent(viewName, ChestOpenWindowSortLayer);

    public static SceneObject? ShowGuideView(string viewName) => ShowIfPresent(viewName, GuideWindowSortLayer);

    /// <summary>The open view of that name, or none.</summary>
    public static SceneObject? GetView(string viewName) => WindowManager.GetView(viewName) is { } view && view.IsAlive() ? view : null;

    // A view whose template is not there yet opens nothing; the first try of each name is logged.
    private static bool HasTemplate(string viewName)
    {
        if (WindowManager.GetPrefab(viewName) is not null) return true;
        if (s_missingReported.Add(viewName)) Log.Info($"IdleWindowManager: no view '{WindowManager.ViewFolder}{viewName}' yet; nothing opened.");
        return false;
    }

    private static SceneObject? ShowIfPresent(string viewName, int layer)
    {
        if (!HasTemplate(viewName)) return null;
        // The view open under that name is replaced at once: it settles first.
        if (GetView(viewName) is { } open) Settle(open);
        return WindowManager.ShowView(viewName, layer);
    }

    /// <summary>
    /// Closes the open view of that name after its close animations: the view is removed once the last of
    /// its active tween components has finished (at once without any), then <paramref name="closeAction"/>
    /// runs and the guide looks for its next step. Nothing happens when no view of that name is open.
    /// </summary>
    public static void CloseView(string viewName, Action? closeAction)
    {
        if (GetView(viewName) is { } view) BeginClose(view, closeAction);
    }

    /// <summary>The same for a view given as object; it is this object that closes, whatever holds its name.</summary>
    public static void CloseView(SceneObject? view, Action? closeAction)
    {
        if (view.IsAlive() && !view!.IsDestroyPending) BeginClose(view, closeAction);
    }

    /// <summary>True while a close animation of the view plays.</summary>
    public static bool IsClosing(SceneObject view) => s_closing.ContainsKey(view);

    private static void BeginClose(SceneObject view, Action? closeAction)
    {
        // A second close during the animation joins the running one: the view closes once.
        if (s_closing.TryGetValue(view, out var running))
        {
            running.Actions += closeAction;
            return;
        }
        s_twirls.Clear();
        view.GetComponentsInChildren(s_twirls);
        var twirls = s_twirls.Where(t => t.IsActiveAndEnabled).ToArray();
        s_twirls.Clear();
        var close = new PendingClose(view, closeAction, twirls.Length);
        if (twirls.Length == 0)
        {
            close.Finish();
            return;
        }
        s_closing[view] = close;
        foreach (var twirl in twirls) twirl.DoCloseTween(null, close.OneEnded);
        // A stopped or destroyed tween component must not leave the view open for ever.
        if (s_closing.ContainsKey(view))
            Timer.DelayAction(twirls.Max(t => t.CloseDuration) + CloseTimeoutMargin, close.Finish, useRealTime: true);
    }

    private sealed class PendingClose(SceneObject view, Action? closeAction, int pending)
    {
        private int _pending = pending;
        private bool _done;
        public Action? Actions = closeAction;

        public void OneEnded()
        {
            if (--_pending <= 0) Finish();
        }

        public void Finish()
        {
            if (_done) return;
            _done = true;
            s_closing.Remove(view);
            // Cleared or destroyed meanwhile: it is gone already, and no close action runs.
            if (!view.IsAlive() || view.IsDestroyPending) return;
            Settle(view);
            view.Transform.SetParent(null, false);
            WindowManager.CloseView(view);
            Actions?.Invoke();
            IdleGuideController.Instance.FindGuide();
        }
    }

    /// <summary>True when the layer's canvas holds at least one view.</summary>
    public static bool HasViewInWindow(int layer) => GetWindow(layer).Transform.ChildCount > 0;

    /// <summary>True while a bottom sheet, a popup or the chest opening is open.</summary>
    public static bool HasPopupView() =>
        HasViewInWindow(BottomPopUpWindowSortLayer) || HasViewInWindow(PopUpWindowSortLayer) || HasViewInWindow(ChestOpenWindowSortLayer);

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
        // The currency icons fly on the popup layer: their runs end with it, or they would go on making icons.
        if (layer == PopUpWindowSortLayer) CashAnimController.StopAll();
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

    /// <summary>
    /// Ends the run in the restaurant: the cooks and customers stop at once (nothing in flight lands or
    /// pays), then every child of the world canvas is destroyed: the cooks, customers and the collector car.
    /// </summary>
    public static void ClearGameCanvas()
    {
        IdleWorkController.Instance.ClearRun();
        IdleCustomerController.Instance.ClearRun();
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
