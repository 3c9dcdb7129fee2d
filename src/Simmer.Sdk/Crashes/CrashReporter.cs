using Simmer.Engine;

namespace Simmer.Sdk.Crashes;

/// <summary>
/// Stand-in for the crash reporter. A forced crash writes the report line a real reporter would send
/// and throws <see cref="ForcedCrashException"/>, which the engine catches and logs where the caller runs
/// (a component callback or a button listener), so the application goes on.
/// </summary>
public static class CrashReporter
{
    public const string ReportPrefix = "CrashReporter: crash report: ";

    /// <summary>The number of forced crashes reported in this process.</summary>
    public static int ReportCount { get; private set; }

    public static void ForceCrash()
    {
        ReportCount++;
        var message = $"forced crash #{ReportCount} at {Time.Clock.UtcNow:O}";
        Log.Error(ReportPrefix + message);
        throw new ForcedCrashException(message);
    }
}

public sealed class ForcedCrashException : Exception
{
    public ForcedCrashException() { }
    public ForcedCrashException(string message) : base(message) { }
    public ForcedCrashException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>The crash reporter's core initialiser: its component starts the reporter.</summary>
public sealed class CrashReporterCoreInit : Behaviour
{
    public static bool Started { get; private set; }

    static CrashReporterCoreInit() => GameLoop.Resetting += () => Started = false;

    protected override void Awake() => Started = true;
}

/// <summary>The crash reporter's crash-reporting initialiser: its component turns crash reports on.</summary>
public sealed class CrashReportingInit : Behaviour
{
    public static bool Started { get; private set; }

    static CrashReportingInit() => GameLoop.Resetting += () => Started = false;

    protected override void Awake() => Started = CrashReporterCoreInit.Started;
}
