using Simmer.Engine;

namespace Simmer.Engine.Tests.Storage;

/// <summary>A headless engine with its own data folder, removed afterwards, and the log lines written meanwhile.</summary>
internal sealed class StorageFixture : IDisposable
{
    private readonly TempFolder _folder = new();
    private HeadlessPlayer _player;

    public StorageFixture(ApplicationOptions? options = null)
    {
        DataPath = _folder.Path;
        Options = (options ?? new ApplicationOptions { IsHeadless = true }) with { DataPath = DataPath };
        _player = Start();
        Log.Written += OnLog;
    }

    private HeadlessPlayer Start()
    {
        var player = new HeadlessPlayer();
        Log.ToConsole = false;
        Application.Configure(Options);
        return player;
    }

    public string DataPath { get; }
    public ApplicationOptions Options { get; }
    public HeadlessPlayer Player => _player;
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public string PathOf(string name) => Path.Combine(DataPath, name);

    private void OnLog(LogLevel level, string text)
    {
        lock (Lines) Lines.Add((level, text));
    }

    /// <summary>Ends this "run" of the application (without saving) and starts the next one on the same data folder.</summary>
    public void Restart()
    {
        _player.Dispose();
        _player = Start();
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        _player.Dispose();
        _folder.Dispose();
    }
}
