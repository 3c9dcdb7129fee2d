using System.Text.Json;
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Reward;

/// <summary>
/// The remote configuration in force: at start the copy an earlier run saved, else the default built
/// into the application; later each configuration from the server that passes the acceptance test,
/// saved at once for the next start.
/// </summary>
public sealed class VrelConfigCache : Singleton<VrelConfigCache>
{
    public const string VrelMessageSetConfig = "set_config";
    public const string ORVEL_LOCAL_SAVED_CONFIG_KEY = "orvel_local_config";

    /// <summary>The resource path of the built-in default.</summary>
    public const string DefaultConfigPath = "Data/" + "Android" + "/local_remote_config";

    public static Func<VrelRemoteConfig, bool> CheckRemoteConfigIsValidFoo = CheckRemoteConfigIsValid;
    public static Func<VrelRemoteConfig, bool> CheckLocalSavedConfigIsNotValidFoo = CheckLocalSavedConfigIsNotValid;

    private VrelRemoteConfig config;
    private Action? configReLoadedObservers;

    static VrelConfigCache() => GameLoop.Resetting += () =>
    {
        SingletonSlot<VrelConfigCache>.Reset();
        CheckRemoteConfigIsValidFoo = CheckRemoteConfigIsValid;
        CheckLocalSavedConfigIsNotValidFoo = CheckLocalSavedConfigIsNotValid;
    };

    public VrelConfigCache() => config = findLocalConfig();

    /// <summary>The configuration in force; never null.</summary>
    public VrelRemoteConfig RemoteConfig => config;

    public static bool CheckRemoteConfigIsValid(VrelRemoteConfig config) => true;
    public static bool CheckLocalSavedConfigIsNotValid(VrelRemoteConfig config) => false;

    /// <summary>Offers a new configuration; one without ad display section, or refused by the check, is ignored.</summary>
    public void ReloadConfig(VrelRemoteConfig? theConfig)
    {
        if (theConfig?.ads_display_config is null || !CheckRemoteConfigIsValidFoo(theConfig)) return;
        config = theConfig;
        saveRemoteConfig(theConfig);
        Log.Info("did reload config");
        configReLoadedObservers?.Invoke();
    }

    public void AddConfigReLoadedObserver(Action observer) => configReLoadedObservers += observer;
    public void RemoveConfigReLoadedObserver(Action observer) => configReLoadedObservers -= observer;

    /// <summary>The native receiver "set_config": offers the decoded text and answers "complete"; text that does not decode is logged and offers nothing.</summary>
    public string setConfig(string configJson)
    {
        Log.Info("Did Set Config " + (Application.IsDebugBuild ? configJson : "(" + (configJson?.Length ?? 0) + " characters)"));
        if (VrelRemoteConfigJson.TryRead(configJson, out var parsed, out var error)) ReloadConfig(parsed);
        else Log.Warning("set_config: the configuration does not decode: " + error);
        return "complete";
    }

    /// <summary>Registers <see cref="setConfig"/> as the native receiver "set_config".</summary>
    public void RegisterAsAnObserverToReceiveNativeConfig() => MessageConnectOrvelClient.Instance.AddMessageReceiver(VrelMessageSetConfig, setConfig);

    private static VrelRemoteConfig findLocalConfig()
    {
        if (fetchLocalSavedConfig() is { ads_display_config: not null } saved && !CheckLocalSavedConfigIsNotValidFoo(saved)) return saved;
        return GetConfigFromResources();
    }

    private static VrelRemoteConfig? fetchLocalSavedConfig()
    {
        var text = PreferenceStore.GetString(ORVEL_LOCAL_SAVED_CONFIG_KEY, "");
        if (text.Length == 0) return null;
        if (VrelRemoteConfigJson.TryRead(text, out var saved, out var error)) return saved;
        Log.Warning("deserilize local user info exception " + error);
        return null;
    }

    private static void saveRemoteConfig(VrelRemoteConfig config)
    {
        string text;
        try
        {
            text = JsonUtility.ToJson(config);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning("serilize local user info exception " + e.Message);
            return;
        }
        if (string.IsNullOrEmpty(text)) return;
        PreferenceStore.SetString(ORVEL_LOCAL_SAVED_CONFIG_KEY, text);
    }

    // The built-in default; without one (a packaging fault) the kit runs on an empty configuration.
    private static VrelRemoteConfig GetConfigFromResources()
    {
        var asset = Resources.LoadQuiet<TextAsset>(DefaultConfigPath);
        if (asset is null)
        {
            Log.Error($"VrelConfigCache: the built-in remote configuration '{DefaultConfigPath}' is missing; using an empty configuration");
            return new VrelRemoteConfig();
        }
        if (VrelRemoteConfigJson.TryRead(asset.Text, out var builtIn, out var error)) return builtIn!;
        Log.Error($"VrelConfigCache: the built-in remote configuration '{DefaultConfigPath}' does not decode ({error}); using an empty configuration");
        return new VrelRemoteConfig();
    }
}
