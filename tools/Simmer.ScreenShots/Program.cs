using System.Numerics;
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.Raylib;
using Simmer.Engine.UI;
using Simmer.Foundation;

// Boots the game in a window, in one language and window size, on a fresh save, and writes one PNG per
// screen: the HUD as the game opens, then each screen of Screens.All opened with sample data.
//   xvfb-run -a -s "-screen 0 1280x2000x24" dotnet run --project tools/Simmer.ScreenShots -- OUT_DIR EN 540x960 [screen ...]
// Each screen is captured 45 frames after it opens (SHOT_FRAMES sets another count).
if (args.Length < 3) { Console.Error.WriteLine("usage: OUT_DIR CN|EN|TC WxH [screen ...]   screens: tutorial, " + string.Join(", ", Screens.All.Keys)); return 64; }
var output = Path.GetFullPath(args[0]);
var language = Enum.Parse<LanguageType>(args[1], ignoreCase: true);
var size = args[2].Split('x').Select(int.Parse).ToArray();
var chosen = args.Length > 3 ? args[3..] : [Tutorial.Name, .. Screens.All.Keys];
Directory.CreateDirectory(output);
var data = Directory.CreateTempSubdirectory("simmer-screens-").FullName;
try
{
    using var host = new RaylibHost(new HostOptions { WindowSize = (size[0], size[1]), LimitFrameRate = false });
    if (!host.TryOpen(out var error)) { Console.Error.WriteLine(error); return 2; }
    Application.Configure(new ApplicationOptions
    {
        DataPath = data,
        Language = language switch
        {
            LanguageType.CN => SystemLanguage.ChineseSimplified,
            LanguageType.TC => SystemLanguage.ChineseTraditional,
            _ => SystemLanguage.English,
        }
    });
    IdleGameScene.Load();
    var loading = IdleLoadingGame.Instance;
    for (var i = 0; i < 5000 && !(loading.LoadingStep == 13 && !loading.mLoadingObj!.ActiveSelf); i++) host.Step();
    // Every screen but the tutorial is taken with the tutorial done.
    if (chosen.Contains(Tutorial.Name)) Tutorial.Play(host, output, $"{language}-{size[0]}x{size[1]}");
    Tutorial.Skip();
    foreach (var name in chosen.Where(n => n != Tutorial.Name))
    {
        if (!Screens.All.TryGetValue(name, out var open)) { Console.Error.WriteLine("unknown screen " + name); continue; }
        open();
        // Long enough for the camera's flight to a station and a sheet's slide, unless SHOT_FRAMES or the screen says otherwise.
        host.RunFrames(int.TryParse(Environment.GetEnvironmentVariable("SHOT_FRAMES"), out var f) ? f : Screens.Frames.GetValueOrDefault(name, 100));
        var path = Path.Combine(output, $"{name}-{language}-{size[0]}x{size[1]}.png");
        host.CaptureScreenshot(path);
        Console.WriteLine(path);
        foreach (var layer in new[] { IdleWindowManager.BottomPopUpWindowSortLayer, IdleWindowManager.PopUpWindowSortLayer, IdleWindowManager.ChestOpenWindowSortLayer })
            IdleWindowManager.ClearViewInWindow(layer);
        host.RunFrames(2);
    }
    host.Quit();
    return 0;
}
finally
{
    Directory.Delete(data, recursive: true);
}

/// <summary>Each screen with sample data, by name.</summary>
internal static class Screens
{
    private static IdleLocalizationController Texts => IdleLocalizationController.Instance;

    public static readonly Dictionary<string, Action> All = new()
    {
        // With the first guides done the entrance bar shows.
        ["hud"] = () =>
        {
            IdleUserDataController.Instance.GetOtherData().AddGuideID(IdleUiEntranceView.BarGuideId);
            IdleUserDataController.Instance.GetCashData().ChangeCoin(true, 1234567);
            IdleUiEntranceView.Existing?.ShowBottom(0.3f);
        },
        ["desks"] = Desks,
        ["cost-diamond"] = () => CostDiamond(IdleUserDataController.Instance.GetCashData().GetDiamond(), -1),
        ["income-help"] = () => IdleWindowManager.ShowPopupView(IdleViewNameConst.INCOME_DESCRIPTION_VIEW, true),
        ["cost-diamond-short"] = () => CostDiamond(IdleUserDataController.Instance.GetCashData().GetDiamond() + 100, 125000),
        ["research-list"] = () => { Dishes(); IdleWindowManager.ShowPopupView(IdleViewNameConst.RESEARCH_LIST_VIEW, true); },
        ["research"] = () => Research(TypeOfFood.Food1),
        ["research-running"] = () => Research(TypeOfFood.Food2),
        ["research-other"] = () => Research(TypeOfFood.Food4),
        ["research-max"] = () => Research(TypeOfFood.Food3),
        ["station-upgrade"] = () => Desk(0)?.RightBtn?.OnClick.Invoke(),
        ["dish-menu"] = () => Desk(0)?.ShowFoodBtn?.OnClick.Invoke(),
        ["manager-upgrade"] = () => IdleWindowManager.ShowBottomPopupView(IdleViewNameConst.MANAGER_UPGRADE_VIEW),
        ["cards"] = () => ChestCard(chests: false),
        ["chests"] = () => ChestCard(chests: true),
        ["cards-restaurants"] = () =>
        {
            if (ChestCard(chests: false)?.m_TogAreaFilter is { } opener) opener.IsOn = true;
        },
        // The second card of the grid can be unlocked: the picture is taken in its level-up flash.
        ["card-upgrade"] = () => ChestCard(chests: false)?.Cards.FirstOrDefault(c => c.BtnUpgrade?.SceneObject.ActiveInHierarchy == true)?.BtnUpgrade?.OnClick.Invoke(),
        ["chest-fall"] = () => OpenChest(1),
        ["chest-cards"] = () => OpenChest(1),
        ["chest-flipped"] = () => OpenChest(3),
        ["chest-deluxe"] = () => OpenChest(4),
        ["achievements"] = () => { Achievements(); IdleWindowManager.ShowPopupView(IdleViewNameConst.ACHIEVEMENT_VIEW, true); },
        ["achievements-restaurant"] = () =>
        {
            Achievements();
            IdleWindowManager.ShowPopupView(IdleViewNameConst.ACHIEVEMENT_VIEW, true);
            Simmer.Foundation.Timer.DelayFrameAction(5, () =>
            {
                if (IdleWindowManager.GetView(IdleViewNameConst.ACHIEVEMENT_VIEW)?.GetComponent<IdleAchievementView>()?.m_ViewTabs?.m_TabDown is { } tab) tab.IsOn = true;
            });
        },
        ["store"] = () => IdleWindowManager.ShowPopupView(IdleViewNameConst.STORE_VIEW, true),
        ["store-diamonds"] = () => IdleWindowManager.ShowPopupView(IdleViewNameConst.STORE_VIEW, true)?.GetComponent<IdleStoreView>()?.MoveToDiamond(),
        ["store-cash"] = () => IdleWindowManager.ShowPopupView(IdleViewNameConst.STORE_VIEW, true)?.GetComponent<IdleStoreView>()?.MoveToCoin(),
        ["store-free"] = () =>
        {
            IdleUserDataController.Instance.GetStoreData().DailyFreeRewardTime = TimeUtils.GetCurrentUTSeconds() + 5000;
            IdleWindowManager.ShowPopupView(IdleViewNameConst.STORE_VIEW, true)?.GetComponent<IdleStoreView>()?.MoveToFreeReward();
        },
    };

    /// <summary>Frames to run before the picture, where 45 is not the moment to show.</summary>
    public static readonly Dictionary<string, int> Frames = new()
    {
        ["chest-fall"] = 20,
        ["card-upgrade"] = 9,
        ["chest-cards"] = 150,
        ["chest-flipped"] = 280,
        ["chest-deluxe"] = 420,
    };

    // A collection under way: cards at several levels, some with pieces, one ready to unlock, most unseen.
    private static void Collection()
    {
        var saved = IdleUserDataController.Instance.GetChestCardData().CardSavedDic;
        (int Id, int Level, int Copies)[] cards = [(1, 2, 3), (2, 0, 2), (3, 5, 0), (4, 1, 1), (5, 0, 1), (9, 3, 2), (12, 4, 9)];
        foreach (var (id, level, copies) in cards) (saved[id].CardLevel, saved[id].CardCount) = (level, copies);
        IdleCardController.Instance.Init();
        var cash = IdleUserDataController.Instance.GetCashData();
        cash.ChangeCoin(true, 20000);
        cash.ChangeDiamond(true, 300);
    }

    private static IdleChestCardView? ChestCard(bool chests)
    {
        if (IdleCardController.Instance.GetUnlockedCardsCount() == 0) Collection();
        var view = IdleWindowManager.ShowPopupView(IdleViewNameConst.CHEST_CARD_VIEW, true)?.GetComponent<IdleChestCardView>();
        if (chests && view?.m_ViewTabs?.m_TabDown is { } tab) tab.IsOn = true;
        return view;
    }

    // The chest row of that chest opens it, the free chest being ready.
    private static void OpenChest(int chestId)
    {
        IdleUserDataController.Instance.GetChestCardData().NextFreeChestTime = 0;
        var view = ChestCard(chests: true);
        view?.ChestItems.FirstOrDefault(r => r.Model?.ChestId == chestId)?.OpenChest();
    }

    // A served-customer level to claim, some drum taps, two restaurant levels done, one claimable.
    private static void Achievements()
    {
        var record = IdleUserDataController.Instance.GetAchievementData();
        if (record.ServeCustomerCount > 0) return;
        record.ServeCustomerCount = 60;
        record.TapDrumCount = 8;
        record.AddLocalAchievementLevel(TypeOfAchievement.AccumulateProfit);
        record.AddLocalAchievementLevel(TypeOfAchievement.AccumulateProfit);
        IdleUserDataController.Instance.GetCashData().AccumulatedCoinCount = 2e7;
    }

    // Four dishes open: the first researchable, the second being researched, the third at its last level.
    private static void Dishes()
    {
        var food = IdleUserDataController.Instance.GetFoodData();
        if (food.GetUnlockFoodTypeList().Count > 1) return;
        foreach (var type in new[] { TypeOfFood.Food2, TypeOfFood.Food3, TypeOfFood.Food4 }) food.AddNewFoodType(type);
        food.AddFoodLevel(TypeOfFood.Food1);
        for (var i = 0; i < 2; i++) food.AddFoodLevel(TypeOfFood.Food2);
        for (var i = 0; i < IdleFoodController.MaxFoodLevel; i++) food.AddFoodLevel(TypeOfFood.Food3);
        var foods = IdleFoodController.Instance;
        IdleUserDataController.Instance.GetCashData().ChangeCoin(true, foods.GetFoodResearchPrice(TypeOfFood.Food1, 1) * 1.5);
        foods.StartResearch(TypeOfFood.Food2, 2);
    }

    private static void Research(TypeOfFood type)
    {
        Dishes();
        IdleWindowManager.ShowPopupView(IdleViewNameConst.RESEARCH_LIST_VIEW, true);
        IdleWindowManager.ShowPopupView(IdleViewNameConst.RESEARCH_VIEW, true)?.GetComponent<IdleResearchView>()?.Init(type);
    }

    // Three stations open with coins waiting, money for some upgrades, the camera over the first stations.
    private static void Desks()
    {
        var works = IdleWorkController.Instance;
        while (works.GetCurrentUnlockWorkCount() < 3) works.UnlockNewWork();
        var data = IdleUserDataController.Instance;
        for (var i = 0; i < 3; i++) data.GetWorkData().ChangeStoredCoin(i, true, works.GetWorkFoodValue(i) * (1 + 2 * i));
        data.GetCashData().ChangeCoin(true, works.GetWorkUpgradePrice(0, works.GetWorkLevel(0), works.GetWorkLevel(0) + 10));
        var camera = IdleCameraController.Instance;
        var rotation = MathUtil.FromEuler(camera.MainRotation);
        camera.SetPosition(IdleGameScene.CameraLookAt + Vector3.Transform(Vector3.UnitX, rotation) * 9.5f - Vector3.Transform(Vector3.UnitZ, rotation) * 30);
    }

    private static IdleWorkDeskItem? Desk(int station) =>
        IdleWindowManager.GetGameUiCanvas()?.GetComponentInChildren<IdleWorkDeskContent>()?.WorkDeskItems.ElementAtOrDefault(station);

    private static void CostDiamond(double price, double coins) =>
        IdleWindowManager.ShowPopupView(IdleViewNameConst.COST_DIAMOND_VIEW, true)?.GetComponent<IdleCostDiamondView>()?.Init(price,
            Texts.GetLocalizationText("View_Static_FoodUnlock_Tip2"), Texts.GetLocalizationText("View_Static_FoodUnlock_Tip1"),
            Texts.GetLocalizationText("View_Static_FoodUnlock_Tip1"), _ => { }, coins);
}

/// <summary>
/// The tutorial from the first launch, played as a new player would (a tap on the bubble of a talk step,
/// on what the arrow points at otherwise, closing what a guide left open, coins earned meanwhile), with a
/// picture of each step once it shows: tutorial-GUIDE-STEP-LANG-WxH.png.
/// </summary>
internal static class Tutorial
{
    public const string Name = "tutorial";

    private static readonly int[] Layers = [IdleWindowManager.BottomPopUpWindowSortLayer, IdleWindowManager.PopUpWindowSortLayer, IdleWindowManager.ChestOpenWindowSortLayer];

    public static void Play(RaylibHost host, string output, string suffix)
    {
        var guide = IdleGuideController.Instance;
        var record = IdleUserDataController.Instance.GetOtherData();
        IdleGuideStepModel? shot = null;
        for (var frame = 0; frame < 30000 && !record.GuideIDs.Contains(100); frame++)
        {
            host.Step();
            var overlay = IdleWindowManager.GetView(IdleViewNameConst.MAIN_GUIDE_VIEW)?.GetComponent<IdleMainGuideView>();
            if (overlay?.CurrentStep is { } step)
            {
                if (step != shot)
                {
                    shot = step;
                    host.RunFrames(40);
                    var path = Path.Combine(output, $"tutorial-{step.GuideID}-{step.StepID}-{suffix}.png");
                    host.CaptureScreenshot(path);
                    Console.WriteLine(path);
                }
                Tap(step, overlay);
                host.RunFrames(3);
                continue;
            }
            if (guide.IsGuiding) continue;
            if (IdleWindowManager.HasPopupView()) foreach (var layer in Layers) IdleWindowManager.ClearViewInWindow(layer);
            else if (frame % 60 == 0) IdleUserDataController.Instance.GetCashData().ChangeCoin(true, 40);
        }
    }

    private static void Tap(IdleGuideStepModel step, IdleMainGuideView overlay)
    {
        SceneObject? target = step.GuideType == GuideType.Talk ? overlay.m_BtnNext?.SceneObject
            : IdleGuideUtil.GetSceneObject(step.ClickGoMember[0], step.ClickGoMember[1]) ?? IdleGuideUtil.GetSceneObject(step.ShowArrowMember[0], step.ShowArrowMember[1]);
        if (target is null) return;
        Vector2 at;
        if (target.RectTransform is { } rect)
        {
            Canvas.ForceUpdateCanvases();
            at = UiSystem.ScreenRect(target.GetComponentInParent<Canvas>()!.RootCanvas, rect).Center;
        }
        else
        {
            var p = IdleWindowManager.Instance.GameCamera!.WorldToScreenPoint(target.GetComponentInChildren<Collider>()!.Bounds.Center);
            at = new Vector2(p.X, p.Y);
        }
        PointerInput.Tap(at);
    }

    /// <summary>Every guide recorded as finished and the guide restarted.</summary>
    public static void Skip()
    {
        var record = IdleUserDataController.Instance.GetOtherData();
        foreach (var g in IdleDataConfigController.Instance.GuideOpenDataConfigList) record.AddGuideID(g.GuideID);
        IdleGuideController.Instance.Init();
    }
}
