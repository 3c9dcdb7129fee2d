using Simmer.Engine;

namespace Simmer.Tests.Shared;

/// <summary>
/// A folder of this run's own under the temp folder (a fresh random name, readable by its owner
/// only), removed with everything in it on dispose. Tests never write to fixed names there: another
/// run or another user may hold them.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "simmer-tests-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    /// <summary>The path of <paramref name="name"/> inside the folder.</summary>
    public string PathOf(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Configures the engine as a headless run whose data folder is this one.</summary>
    public void Configure() => Application.Configure(new ApplicationOptions { IsHeadless = true, DataPath = Path });

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
