using IdleView;

namespace Simmer.Tests.Screens;

/// <summary>Opens a station's bottom sheet as a player does: a tap on its desk's upgrade or dish button.</summary>
internal static class Sheets
{
    public static IdleWorkDeskItem Desk(int station) =>
        IdleWindowManager.GetGameUiCanvas()!.GetComponentInChildren<IdleWorkDeskContent>()!.WorkDeskItems[station];

    public static void Open(ScreenRig rig, int station, bool foodMenu)
    {
        var desk = Desk(station);
        if (IdleBottomPopupView.Open is null) rig.Show(desk.SceneObject);
        rig.Tap(foodMenu ? desk.ShowFoodBtn! : desk.RightBtn!);
    }
}
