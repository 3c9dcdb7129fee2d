/*
 * Ties view names to the functions that build those views in code, so each can be looked up as a
 * resource path. Builders is the central table: a function takes the parent transform, which may
 * be null, and returns the view's root object. Register walks that table and also adds the game
 * canvas and the fly templates, which are not in it. The table holds method references, so
 * creating it builds no view. Its entries use index syntax, so a repeated name would silently
 * replace the earlier builder instead of throwing.
 */
using Simmer.Engine;
using Simmer.Foundation;

namespace IdleView;

/// <summary>Registers the view templates under "Prefabs/View/" + view name.</summary>
public static class ViewTemplates
{
    /// <summary>Every view this class provides, by view name.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Transform?, SceneObject>> Builders = new Dictionary<string, Func<Transform?, SceneObject>>
    {
        [IdleViewNameConst.UI_ENTRANCE_VIEW] = HudTemplates.Entrances,
        [IdleViewNameConst.CASH_VIEW] = HudTemplates.Cash,
        [IdleViewNameConst.INCOME_VIEW] = HudTemplates.Income,
        [IdleViewNameConst.COST_DIAMOND_VIEW] = PopupTemplates.CostDiamond,
        [IdleViewNameConst.INCOME_DESCRIPTION_VIEW] = PopupTemplates.IncomeDescription,
        [IdleViewNameConst.CHEST_CARD_VIEW] = ChestCardTemplates.ChestCard,
        [IdleViewNameConst.CHEST_OPEN_VIEW] = ChestCardTemplates.ChestOpen,
        [IdleViewNameConst.RESEARCH_LIST_VIEW] = ResearchTemplates.List,
        [IdleViewNameConst.RESEARCH_VIEW] = ResearchTemplates.Popup,
        [IdleViewNameConst.Bottom_Popup_VIEW] = SheetTemplates.BottomPopup,
        [IdleViewNameConst.MANAGER_UPGRADE_VIEW] = SheetTemplates.ManagerUpgrade,
        [IdleViewNameConst.ACHIEVEMENT_VIEW] = AchievementTemplates.Popup,
        [AchievementTemplates.CardName] = AchievementTemplates.Card,
        [IdleViewNameConst.STORE_VIEW] = StoreTemplates.Popup,
        [IdleViewNameConst.SETTING_VIEW] = SettingTemplates.Setting,
        [IdleViewNameConst.DEBUG_VIEW] = SettingTemplates.Debug,
        [IdleViewNameConst.DEBUGINCOME_VIEW] = SettingTemplates.DebugIncome,
        [IdleViewNameConst.STORY_VIEW] = SettingTemplates.Story,
        [IdleViewNameConst.AD_BOOST_VIEW] = BoostTemplates.AdBoost,
        [IdleViewNameConst.SPEED_MANAGER_VIEW] = BoostTemplates.SpeedManager,
        [IdleViewNameConst.OFFLINE_REWARD_VIEW] = BoostTemplates.OfflineReward,
        [IdleViewNameConst.PRESTIGE_VIEW] = PrestigeTemplates.Prestige,
        [IdleViewNameConst.RESTART_VIEW] = PrestigeTemplates.Restart,
        [IdleViewNameConst.SUPERCHEF_UPGRADE_VIEW] = PrestigeTemplates.SuperChefUpgrade,
        [IdleViewNameConst.PRESTIGE_REWARD_VIEW] = PrestigeTemplates.Reward,
        [IdleViewNameConst.MAIN_GUIDE_VIEW] = GuideTemplates.MainGuide,
    };

    /// <summary>Registers each template whose path holds nothing yet (a test's own template stays).</summary>
    public static void Register()
    {
        // The canvas has no entry in Builders, so it needs its own check here, and code that
        // enumerates Builders does not meet it.
        if (!Resources.Exists(WindowManager.ViewFolder + IdleWindowManager.GameUiCanvasName))
            Resources.RegisterTemplate(WindowManager.ViewFolder + IdleWindowManager.GameUiCanvasName, DeskTemplates.GameUiCanvas);
        foreach (var (name, build) in Builders)
        {
            // The key is appended unchanged, so the achievement card, keyed by its template's
            // CardName, lands in the same folder as the views.
            var path = WindowManager.ViewFolder + name;
            // The check is made per path: an occupied one skips only its own entry, and the loop
            // goes on.
            if (!Resources.Exists(path)) Resources.RegisterTemplate(path, build);
        }
        // Called on every run, with no existence check at this level.
        FlyTemplates.Register();
    }
}
