/*
 * Drives a station's bottom sheet, in its dish menu and upgrade forms, by simulated taps and
 * checks what it does to the camera, the entrance bar and the saved dish. Each test builds its own
 * ScreenRig, opens a sheet through Sheets.Open and runs the player long enough for the flight to
 * end before it measures. The game state sits in singletons such as IdleUserDataController and
 * IdleCameraController, so the rig has to exist before any helper here is used. Menu and CameraAt
 * look their object up on each call, which keeps them right after a sheet is replaced.
 */
using System.Numerics;
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Tests.Screens;

public class StationSheetTests
{
    private static IdleUserWorkData Work => IdleUserDataController.Instance.GetWorkData();

    // New desks take touches again once their unlock flash is over.
    private static void UnlockStations(ScreenRig rig, int count)
    {
        while (IdleWorkController.Instance.GetCurrentUnlockWorkCount() < count) IdleWorkController.Instance.UnlockNewWork();
        // Without this wait, the tap in Sheets.Open could land on a desk that does not take
        // touches yet.
        rig.Player.RunForReal(2);
    }

    /// <summary>
    /// Throws when no sheet is open, and yields null when the open sheet is the upgrade one, so use
    /// it only after opening with foodMenu true.
    /// </summary>
    private static IdleFoodMenuView Menu => IdleBottomPopupView.Open!.GetComponentInChildren<IdleFoodMenuView>()!;

    private static Vector3 CameraAt => IdleCameraController.Instance.m_Camera!.Transform.Position;

    /// <summary>
    /// Where the camera must rest for a station: desks stand 3.35 apart along X, and height and
    /// depth stay the same. Station 0 gives X = -13 and station 4 gives -13 + 13.4 = 0.4.
    /// </summary>
    private static Vector3 StationView(int station) => new(-13 + 3.35f * station, 11.27f, -20.41f);

    /// <summary>
    /// Compares by distance, because a camera that has been moved in steps need not land on the
    /// exact floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_station_sheet_flies_the_camera_in_and_its_menu_sets_an_unlocked_dish_once_picked()
    {
        using var rig = new ScreenRig();
        IdleFoodController.Instance.UnlockNewFoodType(TypeOfFood.Food2);
        IdleUserDataController.Instance.GetOtherData().GuideIDs.Add(IdleUiEntranceView.BarGuideId);
        var bar = IdleUiEntranceView.Instance;
        bar.ShowBottom(0);
        rig.Show(Sheets.Desk(0).SceneObject);
        // Read after the desk has been shown, since this is the view the sheet flies away from and
        // must give back when it closes.
        var before = CameraAt;
        Sheets.Open(rig, 0, foodMenu: true);
        rig.Player.RunFor(1.3);
        Near(StationView(0), CameraAt);
        Assert.True(IdleWindowManager.HasViewInWindow(IdleWindowManager.BottomPopUpWindowSortLayer));
        // An open sheet pushes the entrance bar to its hidden position; the end of the test
        // expects it back at the shown one.
        Assert.Equal(bar.mBottomHideAnchoredPos, bar.m_RTFBottomEntrance!.AnchoredPosition);

        var rows = Menu.mFoodMenuItems;
        Assert.Equal(IdleFoodController.AllFoodTypeList, rows.Select(r => r.mCurType));
        // Food1 is cooking and Food2 was unlocked above, which leaves six of the eight rows
        // locked.
        Assert.Equal([StateOfFoodItem.Select, StateOfFoodItem.Unlock, .. Enumerable.Repeat(StateOfFoodItem.Lock, 6)], rows.Select(r => r.mState));
        Assert.Equal(new Vector3(0, 25, 0), rows[0].m_ItemTra!.LocalPosition);

        // The selected row and a locked row change nothing and play nothing.
        rig.Hush();
        rig.Tap(rows[0].SelectBtn!);
        rig.Tap(rows[4].SelectBtn!);
        Assert.Equal(TypeOfFood.Food1, Work.GetWorkFoodType(0));
        Assert.False(ScreenRig.Playing(IdleSoundsController.MenuSelectionSound));

        // The second row is Food2, the one row that is unlocked but not selected, so this tap is
        // the one that must change the dish.
        rig.Tap(Menu.GetSecondFoodSelectBtn()!);
        Assert.Equal(TypeOfFood.Food2, Work.GetWorkFoodType(0));
        Assert.True(ScreenRig.Playing(IdleSoundsController.MenuSelectionSound));
        Assert.Equal((StateOfFoodItem.Unlock, StateOfFoodItem.Select), (rows[0].mState, rows[1].mState));
        // The raise of 25 moves with the selection: the old row drops to zero as the new one goes
        // up.
        Assert.Equal((Vector3.Zero, new Vector3(0, 25, 0)), (rows[0].m_ItemTra!.LocalPosition, rows[1].m_ItemTra!.LocalPosition));

        // Back closes the sheet (it slides down), and the camera flies back to where it was.
        rig.Tap(Menu.m_BackBtn!);
        rig.Player.RunFor(1.6);
        Assert.Null(IdleBottomPopupView.Open);
        Near(before, CameraAt);
        Assert.Equal(bar.mBottomShowAnchoredPos, bar.m_RTFBottomEntrance.AnchoredPosition);
    }

    [Theory]
    [InlineData(1, 0, -1, 0)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(5, 0, -1, 4)]
    [InlineData(5, 4, 1, 0)]
    [InlineData(5, 2, 1, 3)]
    public void The_arrows_step_through_the_unlocked_stations_wrapping_at_the_ends_and_the_camera_slides_along(int unlocked, int from, int step, int to)
    {
        // A single unlocked station wraps onto itself in both directions; with five, left from 0
        // gives 4 and right from 4 gives 0.
        using var rig = new ScreenRig();
        UnlockStations(rig, unlocked);
        foreach (var foodMenu in new[] { true, false })
        {
            Sheets.Open(rig, from, foodMenu);
            rig.Player.RunFor(1.3);
            // The host keeps its current panel as its first child, and the panel's type depends on
            // which button opened the sheet.
            var panel = IdleBottomPopupView.Open!.Transform.GetChild(0).SceneObject;
            var arrow = foodMenu ? panel.GetComponent<IdleFoodMenuView>()!.m_GoRightBtn : panel.GetComponent<IdleWorkUpgradeView>()!.m_GoRightBtn;
            if (step < 0) arrow = foodMenu ? panel.GetComponent<IdleFoodMenuView>()!.m_GoLeftBtn : panel.GetComponent<IdleWorkUpgradeView>()!.m_GoLeftBtn;
            rig.Tap(arrow!);
            // Looked up again after the tap. One child means the step left no second panel behind,
            // and the host and its panel must agree on the station.
            var host = IdleBottomPopupView.Open!;
            Assert.Equal(to, host.mWorkIndex);
            Assert.Equal(1, host.Transform.ChildCount);
            Assert.Equal(to, foodMenu ? Menu.mWorkIndex : host.GetComponentInChildren<IdleWorkUpgradeView>()!.mWorkIndex);
            rig.Player.RunFor(1.3);
            Near(StationView(to), CameraAt);
            Assert.Equal(1.5f, IdleCameraController.Instance.m_Camera!.OrthographicSize, 3);
            IdleWindowManager.CloseView(IdleViewNameConst.Bottom_Popup_VIEW, null);
            // The sheet has to be gone before the next pass, because Sheets.Open brings the desk
            // into view only when no sheet is open.
            rig.Player.RunFor(1.6);
        }
    }

    [Fact]
    public void The_menu_of_a_station_cooking_the_fifth_dish_opens_with_that_row_raised_and_centred()
    {
        using var rig = new ScreenRig();
        // The first dish is skipped because a station cooks it from the start, without an unlock.
        foreach (var food in IdleFoodController.AllFoodTypeList.Skip(1)) IdleFoodController.Instance.UnlockNewFoodType(food);
        Work.ChangeWorkFoodType(0, TypeOfFood.Food5);
        Sheets.Open(rig, 0, foodMenu: true);
        rig.Player.RunFor(1.3);
        var menu = Menu;
        Assert.Equal(8, menu.mFoodMenuItems.Count);
        Assert.Equal(StateOfFoodItem.Select, menu.mFoodMenuItems[4].mState);
        // Both centres are in screen coordinates, so the row's X can be compared with the
        // viewport's directly; 2 either way is allowed.
        var viewport = ScreenRig.ScreenCentre(menu.m_ScrollRect!.Viewport!.SceneObject);
        var row = ScreenRig.ScreenCentre(menu.mFoodMenuItems[4].SceneObject);
        Assert.InRange(row.X - viewport.X, -2f, 2f);
    }

    [Fact]
    public void A_sheet_torn_down_with_the_layers_makes_no_stray_entrance_bar_and_sends_the_camera_back()
    {
        using var rig = new ScreenRig();
        rig.Show(Sheets.Desk(0).SceneObject);
        var before = CameraAt;
        Sheets.Open(rig, 0, foodMenu: false);
        rig.Player.RunFor(1.3);
        // The bar must exist at this point, or finding none after the teardown would prove
        // nothing.
        Assert.NotNull(IdleUiEntranceView.Existing);
        // The layers go in order, the entrance bar's before the sheet's: the sheet's teardown finds no bar and makes none.
        IdleWindowManager.ClearAllWindow();
        rig.Player.RunFor(1.3);
        Assert.Null(IdleBottomPopupView.Open);
        var bars = new List<IdleUiEntranceView>();
        SceneObject.FindObjectsByType(bars);
        Assert.Empty(bars);
        Near(before, CameraAt);
        // The confiner has to be on again after a teardown too, not only after a normal close.
        Assert.True(IdleCameraController.Instance.m_VirtualCamera!.GetComponent<CameraConfiner>()!.Enabled);
    }
}
