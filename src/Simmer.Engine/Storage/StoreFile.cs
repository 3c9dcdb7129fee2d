using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Simmer.Engine;

/// <summary>One stored value: the tag of its type and its JSON form.</summary>
internal readonly record struct StoredValue(string Type, JsonElement Value);

/// <summary>
/// The file form shared by the save file and the preference store: a JSON object
/// <c>{"format":"simmer-kv","version":1,"entries":{"key":{"t":"int","v":5}}}</c>.
/// Writes go to a temporary file that is flushed to the disk and renamed over the old one, so a
/// crash leaves either the old file or the new one. A file that cannot be read is moved aside.
/// </summary>
internal static class StoreFile
{
    private const string Format = "simmer-kv";
    private const int Version = 1;

    public enum ReadResult
    {
        /// <summary>No file: the store starts empty.</summary>
        Missing,
        Read,
        /// <summary>The file was unreadable and has been moved aside; the store starts empty.</summary>
        MovedAside,
        /// <summary>The file was unreadable and could not be moved aside: the store must not write over it.</summary>
        Blocked,
    }

    public static ReadResult Read(string path, string owner, Dictionary<string, StoredValue> into)
    {
        into.Clear();
        if (!File.Exists(path)) return ReadResult.Missing;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(path);
            problem = Parse(bytes, into);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem is null) return ReadResult.Read;

        into.Clear();
        var aside = MoveAside(path);
        if (aside is null)
        {
            Log.Error($"{owner}: '{path}' cannot be read ({problem}) nor moved aside; it is left as it is and will not be overwritten.");
            return ReadResult.Blocked;
        }
        Log.Error($"{owner}: '{path}' cannot be read ({problem}); it was moved to '{aside}' and the store starts empty.");
        return ReadResult.MovedAside;
    }

    private static string? Parse(byte[] bytes, Dictionary<string, StoredValue> into)
    {
        // The JSON reader leaves broken UTF-8 inside strings to the moment they are read.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return "not UTF-8 text";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
                return "unknown format";
            if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32(out var version) || version != Version)
                return "unknown version";
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                return "no entries";
            foreach (var entry in entries.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object
                    || !entry.Value.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String
                    || !entry.Value.TryGetProperty("v", out var value))
                    return $"malformed entry '{entry.Name}'";
                into[entry.Name] = new StoredValue(t.GetString()!, value.Clone());
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    /// <summary>Writes all entries; false (with one error line) when the file could not be written.</summary>
    public static bool Write(string path, IEnumerable<KeyValuePair<string, StoredValue>> entries, string owner)
    {
        var temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteString("format", Format);
                    w.WriteNumber("version", Version);
                    w.WriteStartObject("entries");
                    foreach (var (key, value) in entries)
                    {
                        w.WriteStartObject(key);
                        w.WriteString("t", value.Type);
                        w.WritePropertyName("v");
                        value.Value.WriteTo(w);
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            if (FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!) is { } problem)
            {
                Log.Error($"{owner}: '{path}' was written but its folder could not be flushed to the disk: {problem}");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{owner}: cannot write '{path}': {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Flushes the folder itself to the disk, so that the rename survives a power cut (on Unix the
    /// new entry lives in the folder, which the file's own flush does not write); null when done or
    /// not needed, else the error.
    /// </summary>
    private static string? FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return null; // the file system journals the rename itself
        var fd = Native.Open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return $"cannot open the folder (error {Marshal.GetLastPInvokeError()})";
        try
        {
            if (Native.Fsync(fd) == 0) return null;
            var errno = Marshal.GetLastPInvokeError();
            return errno == 22 /* EINVAL: the file system does not sync folders */ ? null : $"error {errno}";
        }
        finally
        {
            Native.Close(fd);
        }
    }

    private static class Native
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "close")]
        public static extern int Close(int fd);
    }

    /// <summary>Renames an unreadable file to "name.corrupt-yyyyMMddHHmmss" (with a counter if taken); null when that fails.</summary>
    private static string? MoveAside(string path)
    {
        var stamp = Time.Clock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
