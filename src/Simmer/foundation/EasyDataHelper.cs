using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// Holder of the one save file through which the player's records read and write their keys. The
/// file's entries are read into memory when it is made; nothing reaches storage before
/// <see cref="SaveAllToFile"/>. A reset of the engine drops the held file, so the next use opens the
/// file of the then current data folder.
/// </summary>
public sealed class EasyDataHelper : Singleton<EasyDataHelper>
{
    // Counts engine resets; one static handler, so that no instance is kept alive by the event.
    private static int s_resets;

    private SaveFile? _saveDatafile;
    private int _openedAt;

    static EasyDataHelper() => GameLoop.Resetting += () => Interlocked.Increment(ref s_resets);

    public EasyDataHelper()
    {
        _saveDatafile = new SaveFile();
        _openedAt = Volatile.Read(ref s_resets);
    }

    /// <summary>The save file, opened again first when none is held or the engine was reset since.</summary>
    public SaveFile GetKV3Helper()
    {
        var resets = Volatile.Read(ref s_resets);
        if (_saveDatafile is null || _openedAt != resets)
        {
            _saveDatafile = new SaveFile();
            _openedAt = resets;
        }
        return _saveDatafile;
    }

    /// <summary>Writes the cached entries to storage; false (with one error line) when that failed.</summary>
    public bool SaveAllToFile() => GetKV3Helper().Sync();
}
