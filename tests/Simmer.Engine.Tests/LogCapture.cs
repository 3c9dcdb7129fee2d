namespace Simmer.Engine.Tests;

/// <summary>Collects the engine log lines written while it lives (console output off).</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Log.ToConsole = false;
        Log.Written += OnWritten;
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    private void OnWritten(LogLevel level, string message) => Lines.Add((level, message));

    public void Dispose() => Log.Written -= OnWritten;
}
