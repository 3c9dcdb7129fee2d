using Simmer.Engine;

namespace Simmer.Sdk.Analytics;

/// <summary>The settings of the social network SDK's initialisation.</summary>
public sealed record FacebookInitSettings(
    string AppId,
    string? ClientToken = null,
    bool Cookie = true,
    bool Logging = true,
    bool Status = true,
    bool Xfbml = false,
    bool FrictionlessRequests = true,
    string? AuthResponse = null,
    string Locale = "en_US");

/// <summary>The answer of a deferred app-link fetch; an empty URL means there is none.</summary>
public sealed record FacebookAppLinkResult(string Url);

/// <summary>
/// Stand-in for the social network's analytics SDK. Initialisation finishes asynchronously:
/// <see cref="InitFrames"/> frames after <see cref="Init"/>, on the main thread, the SDK becomes
/// initialised (unless <see cref="InitSucceeds"/> is false) and calls the completion callback either way.
/// Every call is recorded in <see cref="Calls"/>, which can also be told to make operations throw.
/// Each engine reset (a new run) starts it uninitialised with the default settings.
/// </summary>
public static class FacebookSdk
{
    public static readonly SdkCallRecorder Calls = new(nameof(FacebookSdk));

    private static int s_generation;

    static FacebookSdk() => GameLoop.Resetting += Reset;

    /// <summary>True once an initialisation has succeeded in this run.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>Frames an initialisation takes (at least one: the answer never comes inside the call).</summary>
    public static int InitFrames { get; set; } = 2;

    /// <summary>Whether the next initialisations succeed.</summary>
    public static bool InitSucceeds { get; set; } = true;

    /// <summary>The URL the deferred app-link fetch answers.</summary>
    public static string DeferredAppLinkUrl { get; set; } = "";

    /// <summary>Starts the initialisation; <paramref name="onInitComplete"/> runs on the main thread when it ends.</summary>
    public static void Init(FacebookInitSettings settings, Action<bool>? onHideGame, Action? onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Calls.Record(nameof(Init), settings.AppId, settings.ClientToken, settings.Cookie, settings.Logging, settings.Status,
            settings.Xfbml, settings.FrictionlessRequests, settings.AuthResponse, settings.Locale);
        var generation = s_generation;
        var succeeds = InitSucceeds;
        AfterFrames(Math.Max(1, InitFrames), () =>
        {
            if (generation != s_generation) return;
            if (succeeds) IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Reports that the application was activated.</summary>
    public static void ActivateApp() => Calls.Record(nameof(ActivateApp));

    /// <summary>Asks for the deferred app link; the answer comes on the main thread in the next frame.</summary>
    public static void FetchDeferredAppLinkData(Action<FacebookAppLinkResult>? callback)
    {
        Calls.Record(nameof(FetchDeferredAppLinkData));
        var url = DeferredAppLinkUrl;
        if (callback is not null) AfterFrames(1, () => callback(new FacebookAppLinkResult(url)));
    }

    /// <summary>An app event with an optional value to sum and its parameters.</summary>
    public static void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        Calls.Record(nameof(LogAppEvent), logEvent, valueToSum, parameters);

    /// <summary>A purchase of an amount in a currency, with parameters.</summary>
    public static void LogPurchase(decimal amount, string currency, IReadOnlyDictionary<string, object>? parameters) =>
        Calls.Record(nameof(LogPurchase), amount, currency, parameters);

    /// <summary>Back to an uninitialised SDK with the default settings; pending answers are dropped.</summary>
    public static void Reset()
    {
        s_generation++;
        IsInitialized = false;
        InitFrames = 2;
        InitSucceeds = true;
        DeferredAppLinkUrl = "";
        Calls.Clear();
    }

    // The main-thread queue runs what is queued during its drain in the next frame.
    private static void AfterFrames(int frames, Action action) =>
        MainThread.Enqueue(() =>
        {
            if (frames <= 1) action();
            else AfterFrames(frames - 1, action);
        });
}
