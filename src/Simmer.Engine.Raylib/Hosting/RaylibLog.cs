using Raylib_cs;

namespace Simmer.Engine.Raylib;

/// <summary>Keeps raylib's own log to warnings and errors.</summary>
internal static class RaylibLog
{
    public static void Install() => global::Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
}
