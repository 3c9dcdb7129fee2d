using System.Numerics;
using IdleGame;

namespace Simmer.DataGen;

/// <summary>
/// The tutorial. Guides 10 to 60 form the onboarding chain (customers, first upgrade, second station,
/// dishes), each waiting for the one before and needing nothing the first minutes of play do not
/// bring; guide 60 is talk only and always finishes, which slides in the bottom bar. Guides 70 to 120
/// introduce features once their condition holds (free chest, first card, achievement card, daily
/// diamonds, prestige, super chefs). Every step runs at time scale 1, so no guide can stop the game.
/// </summary>
internal static class GuideTables
{
    private const string View = "IdleView.";
    private const string Game = "IdleGame.";

    private static readonly string[] Customers = [Game + "IdleCustomerController", "CustomerAddGo"];
    private static readonly string[] FirstTable = [Game + "IdleWorkController", "GetFirstTableGo"];
    private static readonly string[] FirstUpgrade = [View + "IdleWorkDeskContent", "GetFirstWorkUpgradeButton"];
    private static readonly string[] SecondUpgrade = [View + "IdleWorkDeskContent", "GetSecondWorkUpgradeButton"];
    private static readonly string[] BestDish = [View + "IdleWorkDeskContent", "GetMaxPriceDeskShowFoodButton"];
    private static readonly string[] ChestEntrance = [View + "IdleChestCardEntrance", "m_EnterBtn"];
    private static readonly string[] StoreEntrance = [View + "IdleStoreEntrance", "m_EnterBtn"];
    private static readonly string[] PrestigeEntrance = [View + "IdlePrestigeEntrance", "m_EnterBtn"];

    private sealed record Step(GuideType Type, string Talk = "", string[]? Target = null, int Clicks = 1, bool Is3D = false, string[]? AfterPause = null, bool OverSheet = false, bool FromRight = false);

    private sealed record Guide(int Id, int Pre, double Money, int Workers, int Prestige, string[]? Condition, bool Force, int Next, string[]? Finished, Step[] Steps);

    private static readonly Guide[] Guides =
    [
        new(10, 0, 0, 0, 0, null, false, 20, null,
        [
            new(GuideType.Talk, "Guide_Talk_10_1"),
            new(GuideType.TalkANDClick, "Guide_Talk_10_2", Customers, 3, true, FromRight: true),
            new(GuideType.TalkANDClick, "Guide_Talk_10_3", FirstTable, 2, true),
        ]),
        new(20, 10, 15, 1, 0, null, false, 30, [Game + "IdleWorkController", "RestoreUpgradeType"],
        [
            new(GuideType.Click, Target: FirstUpgrade),
            new(GuideType.Talk, "Guide_Talk_20_2", AfterPause: [View + "IdleUpgradeViewBase", "ChangeUpgradeTypeToMax"], OverSheet: true),
        ]),
        // 100 coins: the price of the second station.
        new(30, 20, 100, 1, 0, null, false, 40, null, [new(GuideType.TalkANDClick, "Guide_Talk_30_1", SecondUpgrade)]),
        new(40, 30, 0, 2, 0, null, false, 50, null,
        [
            new(GuideType.Click, Target: SecondUpgrade),
            new(GuideType.Talk, "Guide_Talk_40_2", OverSheet: true),
        ]),
        new(50, 40, 0, 2, 0, null, false, 60, null,
        [
            new(GuideType.Click, Target: BestDish),
            new(GuideType.Talk, "Guide_Talk_50_2", OverSheet: true),
        ]),
        new(60, 50, 0, 1, 0, null, false, 0, [View + "IdleUiEntranceView", "GuideOverShowBottom"], [new(GuideType.Talk, "Guide_Talk_60_1")]),

        new(70, 60, 0, 1, 0, [Game + "IdleChestController", "CheckFreeChest"], false, 0, null,
        [
            new(GuideType.Click, Target: ChestEntrance),
            new(GuideType.TalkANDClick, "Guide_Talk_70_2", [View + "IdleChestCardView", "GetFreeChestButton"], AfterPause: [View + "IdleChestCardView", "ChangeToChestTab"]),
        ]),
        new(80, 60, 0, 1, 0, [Game + "IdleCardController", "CanUnlockFirstCard"], true, 0, null,
        [
            new(GuideType.Click, Target: ChestEntrance),
            new(GuideType.TalkANDClick, "Guide_Talk_80_2", [View + "IdleChestCardView", "GetFirstCardUpgradeButton"]),
        ]),
        new(90, 60, 0, 1, 0, [Game + "IdleAchievementController", "CanShowDialog"], false, 0, null, [new(GuideType.Talk, "Guide_Talk_90_1")]),
        new(100, 60, 0, 1, 0, [Game + "IdleStoreController", "CheckFreeReward"], false, 0, null,
        [
            new(GuideType.Click, Target: StoreEntrance),
            new(GuideType.Talk, "Guide_Talk_100_2"),
        ]),
        // Leads to the prestige popup and leaves the reset to the player: no guide crosses a restart.
        new(110, 60, 0, 1, 0, [Game + "IdlePrestigeController", "CanUpgradePrestige"], false, 0, null,
        [
            new(GuideType.Click, Target: PrestigeEntrance),
            new(GuideType.Talk, "Guide_Talk_110_2"),
        ]),
        new(120, 60, 0, 1, 1, [Game + "IdleSuperChefController", "CanUpgradeFirstChef"], false, 0, null,
        [
            new(GuideType.Click, Target: PrestigeEntrance),
            new(GuideType.TalkANDClick, "Guide_Talk_120_2", [View + "IdlePrestigeChef", "GetFirstSuperChefUnlockBtn"], AfterPause: [View + "IdlePrestigeView", "ChangeToChefTab"]),
        ]),
    ];

    // The 3D arrow floats above its target.
    private static readonly Vector3 Above3D = new(0, 1.5f, 0);

    // The drum stands by the restaurant's left wall, where the camera cannot centre it: its arrow points
    // at it from the right, lying along the floor.
    private static readonly Vector3 RightOf3D = new(1.4f, 0.7f, 0);
    private static readonly Quaternion PointLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);

    // A bubble over an open station sheet rises above it, onto the station the camera has flown to.
    private static readonly Vector3 AboveSheet = new(0, 1300, 0);

    public static void Fill(DataConfigSet set)
    {
        foreach (var g in Guides)
        {
            set.IdleGuideOpenDataConfig.GuideOpenDataConfig.Add(new IdleGuideOpenModel
            {
                GuideID = g.Id,
                PreGuideID = g.Pre,
                Money = g.Money,
                WorkerNum = g.Workers,
                PrestigeLevel = g.Prestige,
                ConditionMember = [.. g.Condition ?? []],
                ForceComplete = g.Force,
                Delay = g.Id == 10 ? 1f : 0.5f,
                NextGuideID = g.Next,
                FinishedAction = [.. g.Finished ?? []],
            });
            for (var i = 0; i < g.Steps.Length; i++)
            {
                var s = g.Steps[i];
                var target = s.Target ?? [];
                set.IdleGuideStepDataConfig.GuideStepDataConfig.Add(new IdleGuideStepModel
                {
                    StepID = g.Id * 10 + i + 1,
                    GuideID = g.Id,
                    GuideType = s.Type,
                    // A short pause lets a popup opened by the previous click settle.
                    PauseTime = i == 0 ? 0 : 0.3f,
                    TimeScale = 1,
                    AfterPauseAction = [.. s.AfterPause ?? []],
                    TalkKey = s.Talk,
                    TalkOffset = s.OverSheet ? AboveSheet : Vector3.Zero,
                    ShowArrowMember = [.. target],
                    IsShow3D = s.Is3D,
                    ArrowRotation = s.FromRight ? PointLeft : IdleGuideStepModel.NullRotation,
                    ArrowOffset = s.FromRight ? RightOf3D : s.Is3D ? Above3D : Vector3.Zero,
                    ClickGoMember = [.. target],
                    IsClick3D = s.Is3D,
                    ClickCount = s.Type == GuideType.Talk ? 1 : s.Clicks,
                });
            }
        }
    }
}
