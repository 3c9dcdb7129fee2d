/*
 * Gives tests the balancing tables of the source tree, as raw texts or as a loaded set, by walking
 * up from the test binaries to the folder that holds Simmer.sln.
 */
using IdleGame;

namespace Simmer.Tests.Data;

/// <summary>The balancing assets committed under assets/DataConfig of the source tree.</summary>
internal static class CommittedAssets
{
    public static readonly string RepositoryRoot = FindRoot();

    public static string Folder => Path.Combine(RepositoryRoot, "assets", "DataConfig");

    /// <summary>
    /// Takes a path without extension, such as DataConfig/IdleChestDataConfig, and answers null for
    /// a missing file so that the loader can report it.
    /// </summary>
    public static string? ReadText(string resourcePath)
    {
        var file = Path.Combine(RepositoryRoot, "assets", resourcePath + ".json");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    /// <summary>All asset texts by resource path, for tests that change one of them.</summary>
    public static Dictionary<string, string> Texts() =>
        DataConfigSet.Assets.ToDictionary(a => DataConfigSet.PathOf(a.Name), a => ReadText(DataConfigSet.PathOf(a.Name))!);

    public static DataConfigSet Load()
    {
        // A rejected table fails the calling test here with the loader's own message.
        var result = DataConfigSet.Read(ReadText, out var set);
        Assert.True(result.IsSuccess, result.Message);
        return set;
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Simmer.sln"))) return d.FullName;
        throw new InvalidOperationException("The tests run inside the repository.");
    }
}
