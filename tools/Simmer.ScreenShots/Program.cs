using System.Numerics;
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.Raylib;
using Simmer.Engine.UI;
using Simmer.Foundation;

// Boots the game in a window, in a window size, on a fresh save, and writes one PNG per screen and
// language: the HUD as the game opens, then each screen of Screens.All opened with sample data. The
// first language is the one the game starts in; each further one is switched to as a player would.
// With --sheet FILE the shots are also laid out on one contact sheet, a row per language.
//   xvfb-run -a -s "-screen 0 1280x2000x24" dotnet run --project tools/Simmer.ScreenShots -- OUT_DIR EN,CN,TC 540x960 [--sheet FILE] [screen ...]
// Each screen is captured 100 frames after it opens (SHOT_FRAMES sets another count).
var rest = args.ToList();
string? sheet = null;
if (rest.IndexOf("--sheet") is var at and >= 0 && at + 1 < rest.Count)
{
    sheet = Path.GetFullPath(rest[at + 1]);
    rest.RemoveRange(at, 2);
}
if (rest.Count < 3) { Console.Error.WriteLine("usage: OUT_DIR CN|EN|TC[,...] WxH [--sheet FILE] [screen ...]   screens: tutorial, " + string.Join(", ", Screens.All.Keys)); return 64; }
var output = Path.GetFullPath(rest[0]);
var languages = rest[1].Split(',').Select(l => Enum.Parse<LanguageType>(l, ignoreCase: true)).ToArray();
var size = rest[2].Split('x').Select(int.Parse).ToArray();
var chosen = rest.Count > 3 ? rest[3..].ToArray() : [Tutorial.Name, .. Screens.All.Keys.Except(Screens.OnlyWhenNamed)];
Directory.CreateDirectory(output);
var data = Directory.CreateTempSubdirectory("simmer-screens-").FullName;
try
{
    using var host = new RaylibHost(new HostOptions { WindowSize = (size[0], size[1]), LimitFrameRate = false });
    if (!host.TryOpen(out var error)) { Console.Error.WriteLine(error); return 2; }
    Application.Configure(new ApplicationOptions
    {
        DataPath = data,
        Language = languages[0] switch
        {
            LanguageType.CN => SystemLanguage.ChineseSimplified,
            LanguageType.TC => SystemLanguage.ChineseTraditional,
            _ => SystemLanguage.English,
        }
    });
    IdleGameScene.Load();
    var loading = IdleLoadingGame.Instance;
    bool Loaded() => loading.LoadingStep == 13 && !loading.mLoadingObj!.ActiveSelf;
    for (var i = 0; i < 5000 && !Loaded(); i++) host.Step();
    // The tutorial is played from the first launch, in the first language; every other screen is taken with it done.
    if (chosen.Contains(Tutorial.Name)) Tutorial.Play(host, output, $"{languages[0]}-{size[0]}x{size[1]}");
    Tutorial.Skip();
    chosen = chosen.Where(n => n != Tutorial.Name).ToArray();
    var shots = new List<(LanguageType Language, string Screen, string Path)>();
    foreach (var language in languages)
    {
        IdleLocalizationController.Instance.ChangeLanguageType(language);
        host.RunFrames(5);
        for (var i = 0; i < 5000 && !Loaded(); i++) host.Step();
        foreach (var name in chosen)
        {
            if (!Screens.All.TryGetValue(name, out var open)) { Console.Error.WriteLine("unknown screen " + name); continue; }
            open();
            // Long enough for the camera's flight to a station and a sheet's slide, unless SHOT_FRAMES or the screen says otherwise.
            host.RunFrames(int.TryParse(Environment.GetEnvironmentVariable("SHOT_FRAMES"), out var f) ? f : Screens.Frames.GetValueOrDefault(name, 100));
            var path = Path.Combine(output, $"{name}-{language}-{size[0]}x{size[1]}.png");
            host.CaptureScreenshot(path);
            host.RunFrames(1);
            shots.Add((language, name, path));
            Console.WriteLine(path);
            foreach (var layer in new[] { IdleWindowManager.BottomPopUpWindowSortLayer, IdleWindowManager.PopUpWindowSortLayer, IdleWindowManager.ChestOpenWindowSortLayer })
                IdleWindowManager.ClearViewInWindow(layer);
            IdleWindowManager.CloseView(IdleViewNameConst.DEBUGINCOME_VIEW, null);
            host.RunFrames(2);
        }
    }
    if (sheet is not null) ContactSheet.Write(sheet, shots, languages, chosen);
    host.Quit();
    return 0;
}
finally
{
    Directory.Delete(data, recursive: true);
}

/// <summary>The shots on one picture: a column per screen, a row per language, each shot a third of its size.</summary>
internal static class ContactSheet
{
    private const int Margin = 16, Label = 28;

    public static void Write(string file, List<(LanguageType Language, string Screen, string Path)> shots, LanguageType[] languages, string[] screens)
    {
        if (shots.Count == 0) return;
        var first = Raylib_cs.Raylib.LoadImage(shots[0].Path);
        var (w, h) = (first.Width / 3, first.Height / 3);
        Raylib_cs.Raylib.UnloadImage(first);
        var columns = screens.Where(s => shots.Any(x => x.Screen == s)).ToList();
        var sheet = Raylib_cs.Raylib.GenImageColor(Margin + columns.Count * (w + Margin) + 40, Label + languages.Length * (h + Margin) + Margin,
            new Raylib_cs.Color(48, 36, 30, 255));
        for (var c = 0; c < columns.Count; c++)
            Raylib_cs.Raylib.ImageDrawText(ref sheet, columns[c], 40 + Margin + c * (w + Margin), 8, 10, Raylib_cs.Color.White);
        for (var r = 0; r < languages.Length; r++)
        {
            var y = Label + r * (h + Margin);
            Raylib_cs.Raylib.ImageDrawText(ref sheet, languages[r].ToString(), 8, y + h / 2, 20, Raylib_cs.Color.White);
            for (var c = 0; c < columns.Count; c++)
            {
                var shot = shots.FirstOrDefault(x => x.Language == languages[r] && x.Screen == columns[c]);
                if (shot.Path is null || !File.Exists(shot.Path)) continue;
                var image = Raylib_cs.Raylib.LoadImage(shot.Path);
                Raylib_cs.Raylib.ImageResize(ref image, w, h);
                Raylib_cs.Raylib.ImageDraw(ref sheet, image, new Raylib_cs.Rectangle(0, 0, w, h), new Raylib_cs.Rectangle(40 + Margin + c * (w + Margin), y, w, h), Raylib_cs.Color.White);
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Raylib_cs.Raylib.ExportImage(sheet, file);
        Raylib_cs.Raylib.UnloadImage(sheet);
        Console.WriteLine(file);
    }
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
        // Something waits behind every entrance: the daily diamonds, an achievement, the free chest, a prestige.
        ["red-dots"] = RedDots,
        ["red-dots-chests"] = () => { RedDots(); IdleWindowManager.ShowPopupView(IdleViewNameConst.CHEST_CARD_VIEW, true); },
        ["red-dots-prestige"] = () => { RedDots(); IdleWindowManager.ShowPopupView(IdleViewNameConst.PRESTIGE_VIEW, true); },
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
        ["settings"] = () => IdleWindowManager.ShowPopupView(IdleViewNameConst.SETTING_VIEW, true),
        ["debug"] = () =>
        {
            IdleWindowManager.ShowMainUiView(IdleViewNameConst.DEBUGINCOME_VIEW);
            IdleWindowManager.ShowPopupView(IdleViewNameConst.DEBUG_VIEW, true);
        },
        ["debug-income"] = () => IdleWindowManager.ShowMainUiView(IdleViewNameConst.DEBUGINCOME_VIEW),
        ["story"] = () => IdleWindowManager.ShowPopupView(IdleViewNameConst.STORY_VIEW, false),
        ["ad-boost"] = () => IdleWindowManager.ShowPopupView(IdleViewNameConst.AD_BOOST_VIEW, true),
        ["ad-boost-running"] = () =>
        {
            IdleBoostController.Instance.StartAdBoost(Simmer.Foundation.TimeUtils.GetCurrentUTSeconds() + 3 * 3600 + 600);
            IdleWindowManager.ShowPopupView(IdleViewNameConst.AD_BOOST_VIEW, true);
        },
        ["speed-manager"] = () => IdleWindowManager.ShowPopupView(IdleViewNameConst.SPEED_MANAGER_VIEW, true),
        // The HUD while the manager boost runs: its entrance counts down and cannot be pressed.
        ["speed-manager-running"] = () => IdleManagerController.Instance.StartSpeedManager(Simmer.Foundation.TimeUtils.GetCurrentUTSeconds() + IdleManagerController.SpeedManagerTime),
        ["offline"] = Offline,
        ["prestige"] = () => Prestige(0.42),
        ["prestige-ready"] = () => Prestige(3),
        ["prestige-chefs"] = () =>
        {
            if (Prestige(0.42)?.m_ViewTabs?.m_TabDown is { } tab) tab.IsOn = true;
        },
        ["superchef-hire"] = () => SuperChef(2),
        ["superchef"] = () => SuperChef(1),
        ["superchef-upgrade"] = () => SuperChef(1)?.m_BtnUpgrade?.OnClick.Invoke(),
        ["restart"] = () =>
        {
            Prestige(3);
            IdleWindowManager.ShowPopupView(IdleViewNameConst.RESTART_VIEW, true);
        },
        ["prestige-reward"] = () => IdleWindowManager.ShowPopupView(IdleViewNameConst.PRESTIGE_REWARD_VIEW, true)?.GetComponent<IdlePrestigeRewardView>()?.Init(161),
        // The free reborn as the player takes it, then the reward collected (only when named).
        ["reborn"] = Reborn,
        ["reborn-collect"] = () =>
        {
            Reborn();
            Simmer.Foundation.Timer.DelayFrameAction(150, () => IdleWindowManager.GetView(IdleViewNameConst.PRESTIGE_REWARD_VIEW)?.GetComponent<IdlePrestigeRewardView>()?.m_BtnBack?.OnClick.Invoke());
        },
    };

    /// <summary>Screens taken only when named: the reborn starts the run over, which would change the later shots.</summary>
    public static readonly string[] OnlyWhenNamed = ["reborn", "reborn-collect"];

    /// <summary>Frames to run before the picture, where 45 is not the moment to show.</summary>
    public static readonly Dictionary<string, int> Frames = new()
    {
        ["chest-fall"] = 20,
        ["card-upgrade"] = 9,
        ["chest-cards"] = 150,
        ["chest-flipped"] = 280,
        ["chest-deluxe"] = 420,
        ["superchef-upgrade"] = 24,
        ["reborn"] = 150,
        ["reborn-collect"] = 163,
    };

    // A first run well under way (the coins spent are that share of the target), chef 1 hired, stars for more.
    private static IdlePrestigeView? Prestige(double progress)
    {
        var data = IdleUserDataController.Instance;
        data.GetCashData().CurPrestigeSpendCoinCount = progress * IdlePrestigeController.Instance.mTagetPrestigeCoinCount;
        var chefs = IdleSuperChefController.Instance;
        if (chefs.GetSuperChefLevel(1) == 0)
        {
            chefs.UpgradeSuperChef(1);
            data.GetCashData().ChangeSpecialMoney(true, 240);
            data.GetCashData().ChangeDiamond(true, 120);
        }
        return IdleWindowManager.ShowPopupView(IdleViewNameConst.PRESTIGE_VIEW, true)?.GetComponent<IdlePrestigeView>();
    }

    private static void Reborn()
    {
        IdleUserDataController.Instance.GetOtherData().AddGuideID(IdleUiEntranceView.BarGuideId);
        Prestige(3);
        var confirm = IdleWindowManager.ShowPopupView(IdleViewNameConst.RESTART_VIEW, true)?.GetComponent<IdleRestartView>();
        // Its buttons are wired when it starts.
        Simmer.Foundation.Timer.DelayFrameAction(5, () => confirm?.m_BtnNormalBtn?.OnClick.Invoke());
    }

    private static IdleSuperChefUpgradeView? SuperChef(int chefId)
    {
        Prestige(0.42);
        var view = IdleWindowManager.ShowPopupView(IdleViewNameConst.SUPERCHEF_UPGRADE_VIEW, true)?.GetComponent<IdleSuperChefUpgradeView>();
        if (IdleSuperChefController.Instance.GetSuperChefModel(chefId) is { } row) view?.Init(row);
        return view;
    }

    // A collection under way: cards at several levels, some with pieces, one ready to unlock, most unseen.
    private static void RedDots()
    {
        var cash = IdleUserDataController.Instance.GetCashData();
        IdleStoreController.Instance.FreeRewardFinish();
        IdleChestController.Instance.NextAdFinish();
        cash.ChangeCoin(true, 1e15);
        cash.ChangeCoin(false, 1e15);
        cash.ChangeSpecialMoney(true, 1e6);
        IdleUiEntranceView.Existing?.ShowBottom(0.3f);
    }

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
        // A diamond chest is opened as after its confirm: with the diamonds it costs on hand.
        var cash = IdleUserDataController.Instance.GetCashData();
        var price = IdleChestController.Instance.ChestDiamondPrice.GetValueOrDefault(chestId);
        if (cash.GetDiamond() < price) cash.ChangeDiamond(true, price - cash.GetDiamond());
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

    // An hour away; the popup shows what the kitchen earns in that time.
    private static void Offline()
    {
        IdleOfflineController.Instance.mOfflineRewardTime = 3600;
        IdleWindowManager.ShowPopupView(IdleViewNameConst.OFFLINE_REWARD_VIEW, true);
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
        camera.SetPosition(IdleGameScene.CameraLookAt + Vector3.Transform(Vector3.UnitX, rotation) * 8.6f - Vector3.Transform(Vector3.UnitZ, rotation) * 30);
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
