using Simmer.Engine;
using Simmer.Reward;

namespace Simmer.Tests.Reward;

/// <summary>
/// A headless run of the kit over a data folder of its own, with the log captured from the info level
/// and the device facts fixed. <see cref="Restart"/> ends the run and starts the next one on the same folder.
/// </summary>
public sealed class KitRun : IDisposable
{
    private readonly TempFolder _folder = new();
    private HeadlessPlayer _player;
    private LogCapture _log;

    public KitRun() => (_player, _log) = Open();

    public HeadlessPlayer Player => _player;

    /// <summary>The lines logged in this run, oldest first.</summary>
    public IReadOnlyList<string> Lines => _log.Lines;

    public IReadOnlyList<string> Errors => _log.Errors;

    /// <summary>The lines of this run that start with the text.</summary>
    public List<string> LinesStarting(string prefix) => _log.Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Restart()
    {
        Close();
        (_player, _log) = Open();
    }

    private (HeadlessPlayer, LogCapture) Open()
    {
        var player = new HeadlessPlayer(clock: new ManualClock(new DateTime(2026, 5, 1, 9, 0, 0)));
        _folder.Configure();
        VrelDeviceCommonInfoFetcher.commonInfo = new DeviceCommonInfoOrvelEditor();
        return (player, new LogCapture(LogLevel.Info));
    }

    private void Close()
    {
        _log.Dispose();
        PreferenceStore.Save();
        _player.Dispose();
    }

    public void Dispose()
    {
        Close();
        _folder.Dispose();
    }
}
