using Simmer.Engine;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The game's front to the window layers: main 10, bottom sheet 30, popup 60, chest opening 80, guide 90.
/// The layers and views arrive with the game's screens; until then these entries open nothing.
/// </summary>
public sealed class IdleWindowManager : KeelSingleton<IdleWindowManager>
{
    public const int MainUiSortLayer = 10;
    public const int BottomPopUpWindowSortLayer = 30;
    public const int PopUpWindowSortLayer = 60;
    public const int ChestOpenWindowSortLayer = 80;
    public const int GuideWindowSortLayer = 90;

    /// <summary>Sets up the five layers; called once by the loading component before anything is shown.</summary>
    public void Init() { }

    /// <summary>Opens a view on the main layer.</summary>
    public static SceneObject? ShowMainUiView(string viewName) => null;

    /// <summary>The game UI canvas (the station desk row), created once under <paramref name="parent"/>.</summary>
    public static SceneObject? ShowGameUiCanvas(Transform parent) => null;
}
