namespace IdleView;

/// <summary>
/// The names by which views open: a folder and a class joined by "/", the template's path below
/// "Prefabs/View/", the key of the open view and of its red dot.
/// </summary>
public static class IdleViewNameConst
{
    public const string UI_ENTRANCE_VIEW = "MainUiView/IdleUiEntranceView";
    public const string CASH_VIEW = "MainUiView/IdleCashView";
    public const string INCOME_VIEW = "IncomeView/IdleIncomeView";
    public const string DEBUGINCOME_VIEW = "DebugView/IdleDebugIncomeView";
    public const string Bottom_Popup_VIEW = "BottomPopupView/IdleBottomPopupView";
    public const string MANAGER_UPGRADE_VIEW = "UpgradeView/IdleManagerUpgradeView";
    public const string STORE_VIEW = "StoreView/IdleStoreView";
    public const string COST_DIAMOND_VIEW = "BaseView/IdleCostDiamondView";
    public const string INCOME_DESCRIPTION_VIEW = "IncomeView/IdleIncomeDesView";
    public const string RESEARCH_VIEW = "ResearchView/IdleResearchView";
    /// <summary>The dish list, opened from its HUD entrance; each row opens the research popup of its dish.</summary>
    public const string RESEARCH_LIST_VIEW = "ResearchView/IdleResearchListView";
    public const string SPEED_MANAGER_VIEW = "SpeedManagerView/IdleSpeedManagerView";
    public const string AD_BOOST_VIEW = "AdBoostView/IdleAdBoostView";
    public const string OFFLINE_REWARD_VIEW = "OfflineRewardView/IdleOfflineRewardView";
    public const string SETTING_VIEW = "SettingView/IdleSettingView";
    public const string DEBUG_VIEW = "DebugView/IdleDebugView";
    public const string ACHIEVEMENT_VIEW = "AchievementView/IdleAchievementView";
    public const string CHEST_CARD_VIEW = "ChestCardView/IdleChestCardView";
    public const string CHEST_OPEN_VIEW = "ChestCardView/IdleChestOpenView";
    public const string PRESTIGE_VIEW = "PrestigeView/IdlePrestigeView";
    public const string RESTART_VIEW = "PrestigeView/IdleRestartView";
    public const string SUPERCHEF_UPGRADE_VIEW = "PrestigeView/IdleSuperChefUpgradeView";
    public const string PRESTIGE_REWARD_VIEW = "PrestigeView/IdlePrestigeRewardView";
    public const string MAIN_GUIDE_VIEW = "GuideView/IdleMainGuideView";
    public const string STORY_VIEW = "StoryView/IdleStoryView";
}
