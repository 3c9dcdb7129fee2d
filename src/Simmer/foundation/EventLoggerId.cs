/*
 * Holds the event names as constants in two separate sets, so that callers share one spelling of
 * each name.
 */
namespace Simmer.Foundation;

/// <summary>Names of the game's analytics events.</summary>
public static class EventLoggerId
{
    /// <summary>
    /// Constants are compiled into the assemblies that use them, so a changed value reaches another
    /// assembly only when that one is rebuilt.
    /// </summary>
    public const string PLAY_GAME = "play_game";
    public const string WATCH_VIDEO = "watch_video";
    public const string WATCH_VIDEO_SIMPLE = "watch_video_simple";
    public const string UI_MAIN_SCENE = "ui_main_scene";
    public const string GAME_MAIN_SCENE = "game_main_scene";
    public const string UI_SETTINGS = "ui_settings";
    public const string UI_SHOP = "ui_shop";
    public const string UI_ACHIEVEMENTS = "ui_achievements";
    public const string UI_LEGENDARY_COOKE = "ui_legendary_cooke";
    public const string UI_PRESTIGE = "ui_prestige";
    public const string UI_UPGRADE_STATION = "ui_upgrade_station";
    public const string UI_UPGRADE_MANAGER = "ui_upgrade_manager";
    public const string UI_BOOST_MANAGER = "ui_boost_manager";
    /// <summary>
    /// The value is spelled "campaign", unlike the constant's name, so a text search for one does
    /// not find the other.
    /// </summary>
    public const string UI_AD_COMPAIGN = "ui_ad_campaign";
    public const string UI_RESEARCH_DISH = "ui_research_dish";
    public const string UPGRADE_STATION = "upgrade_station";
    public const string UPGRADE_MANAGER = "upgrade_manager";
    public const string UPGRADE_DISH = "upgrade_dish";
    public const string MEGA_STATION = "mega_station";
    public const string MEGA_MANAGER = "mega_manager";
}

/// <summary>Names of the behaviour events.</summary>
public static class TarnEventLoggerId
{
    /// <summary>
    /// A name of its own, distinct from "upgrade_station", "upgrade_manager" and "upgrade_dish" in
    /// the set above.
    /// </summary>
    public const string UPGRADE = "upgrade";
    public const string PLAY_AD = "play_ad";
}
