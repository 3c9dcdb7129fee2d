using BrimbleView;
using IdleGame;
using Simmer.Engine;

namespace IdleView;

/// <summary>
/// The hook registry of the guide tables. The tables name a member as two texts, the class with its
/// namespace and the member; this registry holds exactly the members that the tables use, each read or
/// called on the live object of its class (the first active one the scene search finds) or statically.
/// A name it does not hold is no member at all: the result is none, and nothing is logged.
/// </summary>
public static class IdleGuideUtil
{
    public enum MemberKind { Field, Method, Property }

    /// <summary>One member: its kind and how to read or call it (with the given arguments).</summary>
    public sealed record Member(MemberKind Kind, Func<object?[], object?> Run);

    private static Member Method(Func<object?> run) => new(MemberKind.Method, _ => run());
    private static Member Action(System.Action run) => new(MemberKind.Method, _ => { run(); return null; });
    private static Member Field(Func<object?> read) => new(MemberKind.Field, _ => read());
    private static Member Property(Func<object?> read) => new(MemberKind.Property, _ => read());

    private const string View = "IdleView.", Game = "IdleGame.", Brimble = "BrimbleView.";

    private static readonly Dictionary<(string Class, string Member), Member> s_members = new()
    {
        // Open conditions.
        [(Game + nameof(IdleAchievementController), nameof(IdleAchievementController.CanShowDialog))] = Method(() => IdleAchievementController.CanShowDialog()),
        [(Game + nameof(IdleCardController), nameof(IdleCardController.CanUnlockFirstCard))] = Method(() => IdleCardController.CanUnlockFirstCard()),
        [(Game + nameof(IdleChestController), nameof(IdleChestController.CheckFreeChest))] = Method(() => IdleChestController.CheckFreeChest()),
        [(Game + nameof(IdleSuperChefController), nameof(IdleSuperChefController.CanUpgradeFirstChef))] = Method(() => IdleSuperChefController.CanUpgradeFirstChef()),
        [(Game + nameof(IdleStoreController), nameof(IdleStoreController.CheckFreeReward))] = Method(() => IdleStoreController.CheckFreeReward()),
        [(Game + nameof(IdlePrestigeController), nameof(IdlePrestigeController.CanUpgradePrestige))] = Method(() => IdlePrestigeController.CanUpgradePrestige()),

        // Actions.
        [(Game + nameof(IdleWorkController), nameof(IdleWorkController.RestoreUpgradeType))] = Action(IdleWorkController.RestoreUpgradeType),
        [(Game + nameof(IdleManagerController), nameof(IdleManagerController.RestoreUpgradeType))] = Action(IdleManagerController.RestoreUpgradeType),
        [(View + nameof(IdleUpgradeViewBase), nameof(IdleUpgradeViewBase.ChangeUpgradeTypeToMax))] = Action(() => Live<IdleUpgradeViewBase>().ChangeUpgradeTypeToMax()),
        [(View + nameof(IdleWorkUpgradeView), nameof(IdleUpgradeViewBase.ChangeUpgradeTypeToMax))] = Action(() => Live<IdleWorkUpgradeView>().ChangeUpgradeTypeToMax()),
        [(View + nameof(IdleManagerUpgradeView), nameof(IdleUpgradeViewBase.ChangeUpgradeTypeToMax))] = Action(() => Live<IdleManagerUpgradeView>().ChangeUpgradeTypeToMax()),
        [(View + nameof(IdleUiEntranceView), nameof(IdleUiEntranceView.GuideOverShowBottom))] = Action(() => Live<IdleUiEntranceView>().GuideOverShowBottom()),
        [(View + nameof(IdleChestCardView), nameof(IdleChestCardView.InitChest))] = Action(() => Live<IdleChestCardView>().InitChest()),
        [(View + nameof(IdleChestCardView), nameof(IdleChestCardView.ChangeToChestTab))] = Action(() => Live<IdleChestCardView>().ChangeToChestTab()),
        [(View + nameof(IdleStoreView), nameof(IdleStoreView.MoveToFreeReward))] = Action(() => Live<IdleStoreView>().MoveToFreeReward()),
        [(View + nameof(IdlePrestigeView), nameof(IdlePrestigeView.ChangeToChefTab))] = Action(() => Live<IdlePrestigeView>().ChangeToChefTab()),
        [(View + nameof(IdlePrestigeChef), nameof(IdlePrestigeChef.Init))] = Action(() => Live<IdlePrestigeChef>().Init()),
        [(View + nameof(IdleWorkDeskItem), nameof(IdleWorkDeskItem.InitState))] = Action(() => Live<IdleWorkDeskItem>().InitState()),
        [(Brimble + nameof(IdleBtnFlashAnimation), nameof(IdleBtnFlashAnimation.StopFlashAnimation))] = Action(() => Live<IdleBtnFlashAnimation>().StopFlashAnimation()),

        // Targets.
        [(Game + nameof(IdleCustomerController), nameof(IdleCustomerController.CustomerAddGo))] = Property(() => IdleCustomerController.CustomerAddGo),
        [(Game + nameof(IdleWorkController), nameof(IdleWorkController.GetFirstTableGo))] = Method(IdleWorkController.GetFirstTableGo),
        [(View + nameof(IdleWorkDeskContent), nameof(IdleWorkDeskContent.GetFirstWorkUpgradeButton))] = Method(IdleWorkDeskContent.GetFirstWorkUpgradeButton),
        [(View + nameof(IdleWorkDeskContent), nameof(IdleWorkDeskContent.GetSecondWorkUpgradeButton))] = Method(IdleWorkDeskContent.GetSecondWorkUpgradeButton),
        [(View + nameof(IdleWorkDeskContent), nameof(IdleWorkDeskContent.GetFirstShowFoodButton))] = Method(IdleWorkDeskContent.GetFirstShowFoodButton),
        [(View + nameof(IdleWorkDeskContent), nameof(IdleWorkDeskContent.GetSecondShowFoodButton))] = Method(IdleWorkDeskContent.GetSecondShowFoodButton),
        [(View + nameof(IdleWorkDeskContent), nameof(IdleWorkDeskContent.GetMaxPriceDeskShowFoodButton))] = Method(IdleWorkDeskContent.GetMaxPriceDeskShowFoodButton),
        [(View + nameof(IdleWorkDeskItem), nameof(IdleWorkDeskItem.RightBtn))] = Property(() => Live<IdleWorkDeskItem>().RightBtn),
        [(View + nameof(IdleWorkDeskItem), nameof(IdleWorkDeskItem.ShowFoodBtn))] = Property(() => Live<IdleWorkDeskItem>().ShowFoodBtn),
        [(View + nameof(IdleFoodMenuView), nameof(IdleFoodMenuView.GetSecondFoodSelectBtn))] = Method(() => Live<IdleFoodMenuView>().GetSecondFoodSelectBtn()),
        [(View + nameof(IdleFoodMenuItem), nameof(IdleFoodMenuItem.SelectBtn))] = Property(() => Live<IdleFoodMenuItem>().SelectBtn),
        [(View + nameof(IdleResearch), nameof(IdleResearch.GetFirstResearchButton))] = Method(IdleResearch.GetFirstResearchButton),
        [(View + nameof(IdleResearch), nameof(IdleResearch.GetSecondResearchButton))] = Method(IdleResearch.GetSecondResearchButton),
        [(View + nameof(IdleResearchItem), nameof(IdleResearchItem.ShowBtn))] = Property(() => Live<IdleResearchItem>().ShowBtn),
        [(View + nameof(IdleChestCardEntrance), nameof(IdleChestCardEntrance.m_EnterBtn))] = Field(() => Live<IdleChestCardEntrance>().m_EnterBtn),
        [(View + nameof(IdleStoreEntrance), nameof(IdleStoreEntrance.m_EnterBtn))] = Field(() => Live<IdleStoreEntrance>().m_EnterBtn),
        [(View + nameof(IdleChestCardView), nameof(IdleChestCardView.GetFreeChestButton))] = Method(() => Live<IdleChestCardView>().GetFreeChestButton()),
        [(View + nameof(IdleChestCardView), nameof(IdleChestCardView.GetFirstCardUpgradeButton))] = Method(() => Live<IdleChestCardView>().GetFirstCardUpgradeButton()),
        [(View + nameof(IdlePrestigeEntrance), nameof(IdlePrestigeEntrance.m_EnterBtn))] = Field(() => Live<IdlePrestigeEntrance>().m_EnterBtn),
        [(View + nameof(IdlePrestigeChef), nameof(IdlePrestigeChef.GetFirstSuperChefUnlockBtn))] = Method(() => Live<IdlePrestigeChef>().GetFirstSuperChefUnlockBtn()),
        [(View + nameof(IdleSuperChefItem), nameof(IdleSuperChefItem.BtnUpgrade))] = Property(() => Live<IdleSuperChefItem>().BtnUpgrade),
        [(View + nameof(IdleCardItem), nameof(IdleCardItem.BtnUpgrade))] = Property(() => Live<IdleCardItem>().BtnUpgrade),
        [(View + nameof(IdleChestItem), nameof(IdleChestItem.BtnOpenFree))] = Property(() => Live<IdleChestItem>().BtnOpenFree),
    };

    /// <summary>Every (class, member) pair the registry holds.</summary>
    public static IEnumerable<(string Class, string Member)> Members => s_members.Keys;

    public static bool Contains(string className, string memberName) => s_members.ContainsKey((className, memberName));

    /// <summary>
    /// Reads or calls the named member. A member that fails (no live object of its class, a failure inside
    /// it) is logged in two lines, its kind, class and name, then the failure's own text; the result is none.
    /// </summary>
    public static object? ExecuteKeelBehaviourMember(string className, string memberName, params object?[] args)
    {
        if (!s_members.TryGetValue((className, memberName), out var member)) return null;
        try
        {
            return member.Run(args);
        }
        catch (Exception e)
        {
            Log.Error($"{member.Kind} {className} {memberName}\n{e.Message}");
            return null;
        }
    }

    /// <summary>The member's result as a scene object: an object as it is, a component's object, else none.</summary>
    public static SceneObject? GetSceneObject(string className, string memberName, params object?[] args) =>
        ExecuteKeelBehaviourMember(className, memberName, args) switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => null,
        };

    // The first active object of the class (or of one derived from it).
    private static T Live<T>() where T : Behaviour =>
        SceneObject.FindFirstObjectByType<T>() ?? throw new InvalidOperationException($"No active {typeof(T).Name} in the scene.");
}
