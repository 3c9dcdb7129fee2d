/*
 * Builds tagged text lines for the ad layer and writes them to the engine log, in most cases also
 * to the on-device event log. The coloured developer lines all pass through Message, which writes
 * to both places; warnings and errors for a format write to both themselves, at their own level.
 * The format handed to the event log selects where the line is filed, so it has to match the kind
 * of ad the line is about. Nothing is kept between calls.
 */
using Simmer.Engine;

namespace Simmer.Ads;

/// <summary>
/// The ad layer's tagged console lines. A developer line also goes to the on-device event log of its
/// format (recorded only while that log is switched on).
/// </summary>
public static class VrelAdDebug
{
    /// <summary>
    /// Goes to the console only, since there is no format under which the event log could file it.
    /// </summary>
    public static void LogHard(string info) => Engine.Log.Info($"【VrelAdLog】:{info}");

    /// <summary>
    /// A platform line belongs to no single format, so it is filed under video to have a place in
    /// the event log.
    /// </summary>
    public static void Log(VrelMonetizationAdsPlatform platform, string info) =>
        Message($"<color=#9455D3>[PlatformAbout]</color>【VrelAdLog:{platform}: Platform】: {info}", VrelMonetizationAdsFormat.video);

    /// <summary>
    /// The empty body drops the line, yet the caller still builds the info string before the call,
    /// so an expensive interpolation costs the same as if it were logged.
    /// </summary>
    public static void Log(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string info) { }

    /// <summary>
    /// The same line, without colour tags, goes to both logs. For video, chartboost and the info
    /// "no fill" it reads 【VrelAdLog:chartboost: videoSDK】:no fill.
    /// </summary>
    public static void LogWarning(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string info)
    {
        var line = $"【VrelAdLog:{platform}: {format}SDK】:{info}";
        Engine.Log.Warning(line);
        DebugEventLogManager.Instance.LogDebugInfo(format, line);
    }

    /// <summary>
    /// Same text as LogWarning would give; only the console level differs, so the two cannot be
    /// told apart by the line in the event log.
    /// </summary>
    public static void LogError(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string info)
    {
        var line = $"【VrelAdLog:{platform}: {format}SDK】:{info}";
        Engine.Log.Error(line);
        DebugEventLogManager.Instance.LogDebugInfo(format, line);
    }

    public static void LogStrategy(VrelMonetizationAdsFormat format, string info) { }

    /// <summary>
    /// Written to the console alone, unlike the warnings and errors that name a platform.
    /// </summary>
    public static void LogStrategyError(VrelMonetizationAdsFormat format, string error) => Engine.Log.Warning($"【VrelAdLog:{format}Strategy】:{error}");

    public static void LogManager(VrelMonetizationAdsFormat format, string info) { }

    public static void LogVideo(VrelMonetizationAdsPlatform platform, string info) =>
        Message($"<color=#9400D3>[VideoLogAbout]</color>【VrelAdLog:{platform}: VideoSDK】: {info}", VrelMonetizationAdsFormat.video);

    public static void LogInterstitial(VrelMonetizationAdsPlatform platform, string info) =>
        Message($"<color=#00EEEE>[InterstitialLogAbout]</color>【VrelAdLog:{platform}: InterstitialSDK】:{info}", VrelMonetizationAdsFormat.interstitials);

    public static void LogBanner(VrelMonetizationAdsPlatform platform, string info) =>
        Message($"<color=#00EE00>[BannerLogAbout]</color>【VrelAdLog:{platform}: BannerSDK】:{info}", VrelMonetizationAdsFormat.banner);

    /// <summary>
    /// Strategy and manager lines carry no platform; the tag names the layer instead, and the
    /// colour matches the SDK lines of the same format so they can be followed together.
    /// </summary>
    public static void LogVideoStrategy(string info) =>
        Message($"<color=#9400D3>[VideoLogAbout]</color>【VrelAdLog:VideoStrategy】:{info}", VrelMonetizationAdsFormat.video);

    public static void LogInterstitialStrategy(string info) =>
        Message($"<color=#00EEEE>[InterstitialLogAbout]</color>【VrelAdLog:InterstitialStrategy】:{info}", VrelMonetizationAdsFormat.interstitials);

    public static void LogBannerStrategy(string info) =>
        Message($"<color=#00EE00>[BannerLogAbout]</color>【VrelAdLog:BannerStrategy】:{info}", VrelMonetizationAdsFormat.banner);

    public static void LogVideoManager(string info) =>
        Message($"<color=#9400D3>[VideoLogAbout]</color>【VrelAdLog:VideoManager】: {info}", VrelMonetizationAdsFormat.video);

    public static void LogInterAdManager(string info) =>
        Message($"<color=#00EEEE>[InterstitialLogAbout]</color>【VrelAdLog:InterstitialManager】: {info}", VrelMonetizationAdsFormat.interstitials);

    public static void LogBannerManager(string info) =>
        Message($"<color=#00EE00>[BannerLogAbout]</color>【VrelAdLog:BannerManager】: {info}", VrelMonetizationAdsFormat.banner);

    /// <summary>
    /// The common end of the coloured lines. The complete line, colour tags included, goes to both
    /// logs, and developerLineOf only picks the event log's format without changing the text.
    /// </summary>
    private static void Message(string line, VrelMonetizationAdsFormat developerLineOf)
    {
        Engine.Log.Info(line);
        DebugEventLogManager.Instance.LogDebugInfo(developerLineOf, line);
    }
}
