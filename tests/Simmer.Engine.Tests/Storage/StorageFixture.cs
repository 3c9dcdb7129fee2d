using Simmer.Engine;

namespace Simmer.Engine.Tests.Storage;

/// <summary>A headless engine with its own data folder, removed afterwards, and the log lines written meanwhile.</summary>
internal sealed class StorageFixture : IDisposable
{
    private readonly TempFolder _folder = new();
    private HeadlessPlayer _player;
    private readonly LogCapture _log;

    public StorageFixture(ApplicationOptions? options = null)
    {
        DataPath = _folder.Path;
        Options = (options ?? new ApplicationOptions { IsHeadless = true }) with { DataPath = DataPath };
        _player = Start();
        _log = new LogCapture(LogLevel.Debug);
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
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _log.Entries;
    public IReadOnlyList<string> Errors => _log.Errors;
    public IReadOnlyList<string> Warnings => _log.Warnings;

    public string PathOf(string name) => Path.Combine(DataPath, name);

    /// <summary>Ends this "run" of the application (without saving) and starts the next one on the same data folder.</summary>
    public void Restart()
    {
        _player.Dispose();
        _player = Start();
    }

    public void Dispose()
    {
        _log.Dispose();
        _player.Dispose();
        _folder.Dispose();
    }
}
