using Simmer.Engine;
using Simmer.Engine.Raylib;

namespace Simmer.Desktop;

/// <summary>Checks at start that the data folder can be created and written, so a bad one ends with a message, not a crash.</summary>
internal static class DataFolder
{
    /// <summary>The folder the options give: the configured one, else the default one, else (headless) the temp folder a run folder goes in.</summary>
    public static string Of(HostOptions options) =>
        options.DataDir ?? (options.Headless ? Path.GetTempPath() : Application.DefaultDataPath());

    /// <summary>Null when a file can be written in <paramref name="folder"/> (created when missing), else why not.</summary>
    public static string? Problem(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return "the path is empty";
        try
        {
            var full = Path.GetFullPath(folder);
            if (File.Exists(full)) return "it is a file, not a folder";
            Directory.CreateDirectory(full);
            using (new FileStream(Path.Combine(full, "." + Path.GetRandomFileName()), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "permission denied (it is not writable)";
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Blocker(Path.GetFullPath(folder));
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return e.Message.TrimEnd('.');
        }
    }

    // What stops a missing folder from being created: the nearest part of its path that exists.
    private static string Blocker(string full)
    {
        for (var up = Path.GetDirectoryName(full); up is not null; up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up)) return $"'{up}' is a file, not a folder";
            if (Directory.Exists(up)) return $"no folder can be created in '{up}'";
        }
        return "it cannot be created";
    }
}
