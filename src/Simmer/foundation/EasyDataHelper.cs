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
    private SaveFile? _saveDatafile;

    public EasyDataHelper()
    {
        _saveDatafile = new SaveFile();
        GameLoop.Resetting += () => _saveDatafile = null;
    }

    /// <summary>The save file, opened again first when none is held.</summary>
    public SaveFile GetKV3Helper() => _saveDatafile ??= new SaveFile();

    /// <summary>Writes the cached entries to storage; false (with one error line) when that failed.</summary>
    public bool SaveAllToFile() => GetKV3Helper().Sync();
}
