using Simmer.Engine;
using Simmer.Sdk.Analytics;

namespace Simmer.Tracking;

/// <summary>
/// The social network's analytics back end. Events reach the SDK once its initialisation has
/// succeeded and are dropped before; the operations it does not support raise
/// <see cref="NotImplementedException"/>, which the fan-out logs and skips.
/// </summary>
public sealed class FacebookEventLogger : IEventLogger
{
    /// <summary>The app id used when the start-up configuration has none.</summary>
    public const string PlaceholderAppId = "1234567890";

    public static string facebookId = "";

    /// <summary>The completion action of the pending initialisation.</summary>
    public static Action? OnInitComplete;

    static FacebookEventLogger() => GameLoop.Resetting += () => OnInitComplete = null;

    /// <summary>
    /// Starts the SDK with the app id; <paramref name="completeCallback"/> runs once its initialisation
    /// succeeds. When the SDK is already initialised it only activates the app and fetches the deferred
    /// app link, and the callback is not called. An SDK error is logged and counts as a failed start.
    /// </summary>
    public static void ConfigFB(string? facebookId, Action? completeCallback)
    {
        if (FacebookSdk.IsInitialized)
        {
            ActivateAndFetchAppLink();
            return;
        }
        if (string.IsNullOrEmpty(facebookId))
        {
            Log.Error("facebook id is null or empty");
            facebookId = PlaceholderAppId;
        }
        OnInitComplete = completeCallback;
        if (!Guard("Init", () => FacebookSdk.Init(new FacebookInitSettings(facebookId), OnHideOrvel, InitCallback))) return;
        Log.Info("Init FB appid  : " + facebookId);
    }

    /// <summary>The SDK's answer to the initialisation.</summary>
    public static void InitCallback()
    {
        if (!FacebookSdk.IsInitialized)
        {
            Log.Error("Failed to Initialize the Facebook SDK");
            return;
        }
        Log.Info("Facebook Initialize Ok");
        ActivateAndFetchAppLink();
        OnInitComplete?.Invoke();
    }

    public static void DeepLinkCallback(FacebookAppLinkResult result)
    {
        Log.Info("DeepLinkCallback ");
        if (!string.IsNullOrEmpty(result?.Url)) Log.Info("DeepLinkCallback " + result.Url);
    }

    /// <summary>The SDK asks the game to hide or show itself; nothing to do here.</summary>
    public static void OnHideOrvel(bool isGameShown) { }

    private static void ActivateAndFetchAppLink()
    {
        Guard("ActivateApp", FacebookSdk.ActivateApp);
        Guard("FetchDeferredAppLinkData", () => FacebookSdk.FetchDeferredAppLinkData(DeepLinkCallback));
    }

    // Start-up calls into the SDK: a failure is logged and never stops the caller.
    private static bool Guard(string operation, Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"FacebookEventLogger: {operation} failed");
            return false;
        }
    }

    // The parameters of the call being made, refilled for each call: the SDK takes its own copy.
    private readonly Dictionary<string, object> mParameters = new(StringComparer.Ordinal);

    public void LogEvent(string eventName, string key, string value)
    {
        if (FacebookSdk.IsInitialized) FacebookSdk.LogAppEvent(eventName, null, Parameters(key, value));
    }

    public void LogEvent(string eventName, Dictionary<string, string>? dict)
    {
        if (dict is null || !FacebookSdk.IsInitialized) return;
        mParameters.Clear();
        foreach (var (key, value) in dict) mParameters.Add(key, value);
        FacebookSdk.LogAppEvent(eventName, null, mParameters);
    }

    private Dictionary<string, object> Parameters(string key, object value)
    {
        mParameters.Clear();
        mParameters[key] = value;
        return mParameters;
    }

    /// <summary>With a once-only key the event goes out only the first time on this device.</summary>
    public void LogEvent(string eventName, string key, string value, string? logOnlyOnceKey)
    {
        if (EventLogger.PassOnce(logOnlyOnceKey)) LogEvent(eventName, key, value);
    }

    /// <summary>An event with parameters of any type, once-only when a key is given; sent also before initialisation.</summary>
    public void LogEvent(string eventName, Dictionary<string, object>? dict, string? logOnlyOnceKey)
    {
        if (EventLogger.PassOnce(logOnlyOnceKey)) FacebookSdk.LogAppEvent(eventName, null, dict);
    }

    public void calEvent(string eventName, string key, string value, int number) => throw new NotImplementedException();
    public void calEvent(string eventName, Dictionary<string, string>? dict, int number) => throw new NotImplementedException();
    public void SetUserLevel(int level) => throw new NotImplementedException();
    public void OnStartGameLevel(string level) => LogEvent("OnGameLevel", "action", "start");
    public void OnFinishGameLevel(string level) => LogEvent("OnGameLevel", "action", "finish");
    public void OnFailGameLevel(string level) => throw new NotImplementedException();

    public void OnGameBuy(string item, int number, double price)
    {
        if (FacebookSdk.IsInitialized)
            FacebookSdk.LogAppEvent("game_buy", (float)price, Parameters("mygame_purchased_item", item));
    }

    public void OnGameUse(string item, int number, double price) => throw new NotImplementedException();

    public void OnGamePay(double money, double coin, int source)
    {
        if (FacebookSdk.IsInitialized)
            FacebookSdk.LogPurchase((decimal)money, "USD", Parameters("mygame_packagename", coin));
    }

    public void OnGameBonus(double price, int trigger, int num, string item) => throw new NotImplementedException();
}
