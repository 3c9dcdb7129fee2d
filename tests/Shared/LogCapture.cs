using Simmer.Engine;

namespace Simmer.Tests.Shared;

/// <summary>
/// Collects the engine log lines at or above a level (warnings by default) written while it lives,
/// from any thread; console output is off.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly LogLevel _minimum;
    private readonly List<(LogLevel Level, string Message)> _entries = new();
    private readonly List<string> _lines = new();

    public LogCapture(LogLevel minimum = LogLevel.Warning)
    {
        _minimum = minimum;
        Log.ToConsole = false;
        Log.Written += OnWritten;
    }

    /// <summary>The messages written so far, oldest first (a live list).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The lines written so far with their levels.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (_entries) return _entries.ToList();
        }
    }

    public IReadOnlyList<string> Errors => Where(l => l >= LogLevel.Error);

    public IReadOnlyList<string> Warnings => Where(l => l == LogLevel.Warning);

    private List<string> Where(Func<LogLevel, bool> level)
    {
        lock (_entries) return _entries.Where(e => level(e.Level)).Select(e => e.Message).ToList();
    }

    private void OnWritten(LogLevel level, string message)
    {
        if (level < _minimum) return;
        lock (_entries)
        {
            _entries.Add((level, message));
            _lines.Add(message);
        }
    }

    public void Dispose() => Log.Written -= OnWritten;
}
