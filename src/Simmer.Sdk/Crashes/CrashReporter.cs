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
