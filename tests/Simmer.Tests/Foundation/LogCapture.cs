/*
 * Subscribes to the engine's log on construction and keeps messages at or above a minimum level,
 * in the order written, until Dispose unsubscribes; a test must dispose it to stop collecting.
 */
using Simmer.Engine;

namespace Simmer.Tests.Foundation;

/// <summary>Collects the log lines written while it lives (console output off).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly LogLevel _minimum;

    public LogCapture(LogLevel minimum = LogLevel.Warning)
    {
        _minimum = minimum;
        Log.ToConsole = false;
        Log.Written += OnWritten;
    }

    public List<string> Lines { get; } = new();

    private void OnWritten(LogLevel level, string message)
    {
        if (level >= _minimum) Lines.Add(message);
    }

    public void Dispose() => Log.Written -= OnWritten;
}
