namespace Simmer.Reward;

/// <summary>The kit's start-up configuration asset.</summary>
public sealed class GameSetupConfig
{
    /// <summary>The analytics app id of the social network SDK.</summary>
    public string FacebookId = string.Empty;
}

/// <summary>The app launcher: runs the kit's one-time start-up sequence.</summary>
public static class GameSetup
{
    private static bool s_started;

    public static GameSetupConfig appConfig { get; private set; } = new();

    /// <summary>Runs the kit's start-up once; later calls do nothing. The kit's own steps join here as they land.</summary>
    public static void StartSetup()
    {
        if (s_started) return;
        s_started = true;
    }

    public static bool IsPlayServicesAvailable() => false;

    internal static void ResetForTests() => s_started = false;
}

/// <summary>Launch control: starts the ad mediation from the cached remote configuration.</summary>
public static class VrelAppLaunchControl
{
    /// <summary>Starts rewarded-video and interstitial mediation; nothing to start until the ad layer lands.</summary>
    public static void startAds() { }
}

/// <summary>The store purchasing wrapper.</summary>
public static class VrelIAPController
{
    public static bool IsInitialized { get; private set; }
}
