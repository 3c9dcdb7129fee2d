using System.Text.Json;
using System.Text.Json.Serialization;
using Simmer.Engine;

namespace Simmer.Sdk.Ads;

/// <summary>The ad formats of the simulated networks.</summary>
public enum SimAdFormat
{
    Rewarded,
    Interstitial,
    Banner,
}

/// <summary>Where a simulated network delivers its callbacks.</summary>
public enum CallbackDelivery
{
    /// <summary>On the main thread, through the engine's queue (drained in a game frame).</summary>
    MainThreadQueue,
    /// <summary>On a worker thread of the network's own, in order.</summary>
    WorkerThread,
    /// <summary>At once, on the thread where the event happens (unit tests).</summary>
    Inline,
}

/// <summary>How one format of a network behaves.</summary>
public sealed class AdFormatProfile
{
    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; set; } = 0.9;
    /// <summary>Seconds from a load to its answer.</summary>
    public double LoadLatency { get; set; } = 1.5;
    public string NoFillError { get; set; } = "No fill";
    /// <summary>Seconds a loaded ad stays valid.</summary>
    public double ValidFor { get; set; } = 3600;
    /// <summary>The network loads its units by itself after its start and after each show (unset: as the network does).</summary>
    public bool? AutoFill { get; set; }
    /// <summary>Share of shows that fail to start, 0 to 1.</summary>
    public double ShowFailureRate { get; set; }
    public string ShowFailureText { get; set; } = "Show failed";
    /// <summary>Seconds a full-screen ad runs.</summary>
    public double AdLength { get; set; } = 15;
    /// <summary>Seconds after which the close button works (a rewarded ad closed before its end gives no reward).</summary>
    public double SkipAfter { get; set; } = 5;
    /// <summary>Seconds between two refreshes of a shown banner; 0 never refreshes.</summary>
    public double BannerRefresh { get; set; } = 30;

    public AdFormatProfile Copy() => (AdFormatProfile)MemberwiseClone();
}

/// <summary>How one simulated network behaves.</summary>
public sealed class AdNetworkProfile
{
    public bool Supported { get; set; } = true;
    /// <summary>Seconds from the start call to its answer.</summary>
    public double InitDelay { get; set; } = 0.5;
    /// <summary>Chance that the start succeeds, 0 to 1.</summary>
    public double InitSuccess { get; set; } = 1;
    /// <summary>Where callbacks arrive (unset: where the network delivers them).</summary>
    public CallbackDelivery? Delivery { get; set; }
    /// <summary>Units the network fills by itself when its formats auto-fill (besides those it was asked about).</summary>
    public List<string> Units { get; set; } = new();
    public AdFormatProfile Rewarded { get; set; } = new();
    public AdFormatProfile Interstitial { get; set; } = new() { AdLength = 5, SkipAfter = 3 };
    public AdFormatProfile Banner { get; set; } = new() { ValidFor = 0 };

    public AdFormatProfile Of(SimAdFormat format) => format switch
    {
        SimAdFormat.Rewarded => Rewarded,
        SimAdFormat.Interstitial => Interstitial,
        _ => Banner,
    };

    public AdNetworkProfile Copy()
    {
        var c = (AdNetworkProfile)MemberwiseClone();
        c.Units = new List<string>(Units);
        c.Rewarded = Rewarded.Copy();
        c.Interstitial = Interstitial.Copy();
        c.Banner = Banner.Copy();
        return c;
    }
}

/// <summary>
/// The simulated networks' settings: a seed, so that runs replay, and a profile per network (missing
/// networks take <see cref="Default"/>). Read from a JSON file whose missing fields keep their defaults.
/// </summary>
public sealed class AdSimSettings
{
    /// <summary>The settings file the game reads from its data folder.</summary>
    public const string FileName = "ad-networks.json";

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public int Seed { get; set; } = 1;
    /// <summary>In the window a full-screen ad plays to its end and closes by itself (headless it always does).</summary>
    public bool WindowAutoplay { get; set; }
    public AdNetworkProfile Default { get; set; } = new();
    /// <summary>Profiles by network name (for example "admob").</summary>
    public Dictionary<string, AdNetworkProfile> Networks { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    public AdNetworkProfile ProfileOf(string network) => Networks.TryGetValue(network, out var p) ? p : Default;

    /// <summary>Reads settings from JSON text; throws <see cref="JsonException"/> with the reason when it does not read.</summary>
    public static AdSimSettings FromJson(string json)
    {
        var s = JsonSerializer.Deserialize<AdSimSettings>(json, s_json) ?? new AdSimSettings();
        s.Networks = new Dictionary<string, AdNetworkProfile>(s.Networks ?? new(), StringComparer.OrdinalIgnoreCase);
        s.Default ??= new AdNetworkProfile();
        return s;
    }

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>The settings file in <paramref name="folder"/>, or the defaults when there is none or it does not read (logged once).</summary>
    public static AdSimSettings Load(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return new AdSimSettings();
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new AdSimSettings();
        try
        {
            return FromJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Simulated ad networks: {path} does not read ({e.Message}); the defaults are used.");
            return new AdSimSettings();
        }
    }
}
