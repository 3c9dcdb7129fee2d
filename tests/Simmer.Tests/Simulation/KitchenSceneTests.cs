/*
 * Boots the whole game scene from a save folder and checks that stations, tables, locks, cooks and
 * counters on show agree with the saved records. A test makes a temporary folder, may fill it with
 * WriteEveryStationSave, and then calls Boot, which loads the scene and runs the player until the
 * loading panel is gone. The save has to be written before Boot, because the scene takes its
 * stations from the records loaded there. After that the furniture is read from IdleFBXController
 * and the workers from Cooks.
 */
using IdleGame;
using IdleView;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Tests.Data;
using Simmer.Tests.Shared;

namespace Simmer.Tests.Simulation;

public class KitchenSceneTests
{
    /// <summary>A save whose eight stations are all unlocked, station i cooking dish i + 1, station 1 at mega level 1.</summary>
    internal static void WriteEveryStationSave(TempFolder folder)
    {
        // The run is disposed on return, after SaveData, so the player that Boot creates later
        // does not overlap with it.
        using var run = new GameRun(folder).Start();
        FillEveryStation();
        GameRun.Data.SaveData();
    }

    /// <summary>Unlocks every dish and station in the loaded records as <see cref="WriteEveryStationSave"/> saves them.</summary>
    internal static void FillEveryStation()
    {
        var food = GameRun.Data.GetFoodData();
        var work = GameRun.Data.GetWorkData();
        foreach (var type in IdleFoodController.AllFoodTypeList) food.AddNewFoodType(type);
        while (work.GetCurWorkLevelList().Count < IdleWorkController.EachRestaurantMaxWork) work.AddNewWork();
        for (var i = 0; i < IdleWorkController.EachRestaurantMaxWork; i++) work.ChangeWorkFoodType(i, (TypeOfFood)(i + 1));
        // The last argument is an amount to add, not a target level: the station ends 60 levels
        // above where it started.
        work.ChangeLevel(true, 1, 60);
        work.ChangeMegaLevel(true, 1, 1);
    }

    /// <summary>
    /// The caller owns the returned player and must dispose it. The folder must outlive the player,
    /// so the tests declare the folder first.
    /// </summary>
    private static (HeadlessPlayer Player, IdleFBXController Fbx) Boot(TempFolder folder)
    {
        var player = new HeadlessPlayer(clock: new ManualClock(new DateTime(2026, 5, 1, 9, 0, 0)));
        folder.Configure();
        // Set before the load, so that loading starts with no offline reward time and no video
        // marked as showing.
        IdleOfflineController.Instance.mOfflineRewardTime = 0;
        IdleAdsShowController.Instance.IsVideoShow = false;
        IdleGameScene.Load();
        var loading = IdleLoadingGame.Instance;
        // Both conditions are needed: the last step may be reached while the panel is still on
        // screen. RunUntil gives false at its limit, which fails the test here rather than in a
        // later check.
        Assert.True(player.RunUntil(() => loading.LoadingStep == 13 && !loading.mLoadingObj!.ActiveSelf, 2000));
        player.RunForReal(0.5); // the tables follow their stations 0.3 s later
        return (player, IdleFBXController.Instance);
    }

    /// <summary>
    /// Sorted by station index because the search promises no order; with all stations open,
    /// Cooks()[1] is therefore station 1's cook.
    /// </summary>
    private static List<IdleWorker> Cooks()
    {
        var cooks = new List<IdleWorker>();
        SceneObject.FindObjectsByType(cooks);
        return cooks.Where(c => c.IsAlive()).OrderBy(c => c.mWorkIndex).ToList();
    }

    [Fact]
    public void A_fresh_start_shows_station_0_open_with_its_cook_and_the_other_seven_locked()
    {
        using var folder = new TempFolder();
        var (player, fbx) = Boot(folder);
        using (player)
        {
            var cooks = Cooks();
            Assert.Equal([0], cooks.Select(c => c.mWorkIndex));
            Assert.Same(IdleWindowManager.GetGameCanvas()!.Transform, cooks[0].Transform.Parent);
            Assert.Same(SceneObject.Find("Game/scene/table0"), IdleWorkController.GetFirstTableGo());
            Assert.True(fbx.m_WorkStationList[0]!.ActiveSelf && fbx.m_TableList[0]!.ActiveSelf);
            Assert.Equal("Cooker1", fbx.GetCooker(0)!.Name);
            for (var i = 1; i < 8; i++)
            {
                Assert.False(fbx.m_WorkStationList[i]!.ActiveSelf);
                Assert.True(fbx.m_StationLockList[i]!.ActiveSelf);
                Assert.False(fbx.m_TableList[i]!.ActiveSelf);
            }

            // Unlocking the next station from the game opens it with its effect and its cook.
            IdleWorkController.Instance.UnlockNewWork();
            // No frame has run since the unlock, so the effect and the cook must exist as soon as
            // UnlockNewWork returns.
            Assert.NotNull(fbx.GetUnlockAnim(1));
            var cook = IdleWorkController.Instance.GetWorker(1)!;
            Assert.Same(fbx.m_TableList[1], cook.ObjTable); // found while the table is still hidden
            Assert.Equal("Cook0", cook.m_TFContent!.GetChild(0).Name);
            // Long enough for both the unlock effect and the 0.3 s wait of the table.
            player.RunForReal(1.5);
            Assert.True(fbx.m_WorkStationList[1]!.ActiveSelf && fbx.m_TableList[1]!.ActiveSelf);
            Assert.Equal([0, 1], Cooks().Select(c => c.mWorkIndex));
        }
    }

    [Fact]
    public void A_save_with_every_station_unlocked_opens_all_eight_with_their_dishes_cooks_and_counters()
    {
        using var folder = new TempFolder();
        WriteEveryStationSave(folder);
        var (player, fbx) = Boot(folder);
        using (player)
        {
            Assert.Equal(Enumerable.Range(0, 8), Cooks().Select(c => c.mWorkIndex));
            for (var i = 0; i < 8; i++)
            {
                Assert.True(fbx.m_WorkStationList[i]!.ActiveSelf);
                Assert.False(fbx.m_StationLockList[i]!.ActiveSelf);
                Assert.True(fbx.m_TableList[i]!.ActiveSelf && fbx.m_TablePlaneList[i]!.ActiveSelf);
                Assert.Equal("Cooker" + (i + 1), fbx.GetCooker(i)!.Name);
            }
            // The save gives mega level 1 to station 1 alone, so station 0 stands for the counters
            // without a shine.
            Assert.Null(fbx.GetDeskShine(0));
            Assert.NotNull(fbx.GetDeskShine(1));
            Assert.Equal(IdleWorkController.Instance.GetWorkerWalkSpeed(1), Cooks()[1].mSpeed);
        }
    }
}
