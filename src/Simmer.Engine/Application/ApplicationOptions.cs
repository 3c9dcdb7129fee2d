namespace Simmer.Engine;

/// <summary>Start-up facts of the application; the desktop host fills them from its options.</summary>
public sealed record ApplicationOptions
{
    public const string DefaultVersion = "1.0.0";
    public const string DefaultIdentifier = "com.simmer.restaurant";
    public const string DefaultProductName = "Simmer";

    /// <summary>The folder for the save file, the preference store and the log; null for the default.</summary>
    public string? DataPath { get; init; }

    /// <summary>The debug-build flag: a start-up option, off unless asked for.</summary>
    public bool IsDebugBuild { get; init; }

    /// <summary>Running without a window (tests, benchmarks): outward effects such as opening a URL are only logged.</summary>
    public bool IsHeadless { get; init; }

    public string Version { get; init; } = DefaultVersion;

    public string Identifier { get; init; } = DefaultIdentifier;

    /// <summary>The name the application is known by.</summary>
    public string ProductName { get; init; } = DefaultProductName;

    /// <summary>Overrides the language taken from the user's culture.</summary>
    public SystemLanguage? Language { get; init; }

    /// <summary>Whether the user allows ad tracking; when not, the advertising id is empty.</summary>
    public bool AdvertisingTrackingEnabled { get; init; } = true;

    /// <summary>When set, advertising-id requests fail with this error text (to try failure paths).</summary>
    public string? AdvertisingIdError { get; init; }

    /// <summary>Writes the engine log to a file in the data folder.</summary>
    public bool LogToFile { get; init; }
}
