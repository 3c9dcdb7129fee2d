using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Simmer.Engine;

/// <summary>
/// One stored value: the tag of its type and its JSON text exactly as the file holds it after
/// <c>"v": </c> (indented to the depth of the entry). The text's buffer is kept and written over by
/// later saves of the key.
/// </summary>
internal sealed class StoredValue
{
    private byte[] _json = [];
    private int _length;

    public StoredValue(string type, ReadOnlySpan<byte> json)
    {
        Type = type;
        Set(type, json);
    }

    public string Type { get; private set; }

    public ReadOnlySpan<byte> Json => _json.AsSpan(0, _length);

    public void Set(string type, ReadOnlySpan<byte> json)
    {
        Type = type;
        if (json.SequenceEqual(Json)) return;
        // Room to grow: a number that gains a digit or a list that gains an entry keeps its buffer.
        if (json.Length > _json.Length) _json = new byte[(int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(json.Length, 16))];
        json.CopyTo(_json);
        _length = json.Length;
    }
}

/// <summary>
/// The file form shared by the save file and the preference store: a JSON object
/// <c>{"format":"simmer-kv","version":1,"entries":{"key":{"t":"int","v":5}}}</c>, indented.
/// Writes go to a temporary file that is flushed to the disk and renamed over the old one, so a
/// crash leaves either the old file or the new one. A file that cannot be read is moved aside.
/// One instance serves one file and keeps its buffers and writers between uses; it is not thread-safe.
/// </summary>
internal sealed class StoreFile
{
    private const string Format = "simmer-kv";
    private const int Version = 1;

    // A value sits three objects deep in the file (the root, "entries", its entry): two spaces each.
    private static ReadOnlySpan<byte> ValueIndent => "      "u8;
    private static readonly JsonWriterOptions s_writerOptions = new() { Indented = true };

    private readonly string _path;
    private readonly string _temp;
    private readonly string _folder;
    private readonly ArrayBufferWriter<byte> _file = new(4096);
    private readonly Utf8JsonWriter _fileWriter;
    private readonly ArrayBufferWriter<byte> _value = new(256);
    private readonly ArrayBufferWriter<byte> _indented = new(256);
    private readonly Utf8JsonWriter _valueWriter;

    /// <param name="path">The full path of the file.</param>
    public StoreFile(string path)
    {
        _path = path;
        _temp = path + ".tmp";
        _folder = Path.GetDirectoryName(path)!;
        _fileWriter = new Utf8JsonWriter(_file, s_writerOptions);
        _valueWriter = new Utf8JsonWriter(_value, s_writerOptions);
    }

    /// <summary>A writer, emptied, for one value; <see cref="EndValue"/> gives its stored text.</summary>
    public Utf8JsonWriter BeginValue()
    {
        _value.ResetWrittenCount();
        _valueWriter.Reset(_value);
        return _valueWriter;
    }

    /// <summary>
    /// The value written since <see cref="BeginValue"/> as the file holds it: written by the same
    /// indenting writer, each new line moved in to the depth of an entry's value. Valid until the next use.
    /// </summary>
    public ReadOnlySpan<byte> EndValue()
    {
        _valueWriter.Flush();
        var rest = _value.WrittenSpan;
        // Every line break of an indented writer lies between tokens: text values escape theirs.
        var newLine = rest.IndexOf((byte)'\n');
        if (newLine < 0) return rest;
        _indented.ResetWrittenCount();
        while (newLine >= 0)
        {
            _indented.Write(rest[..(newLine + 1)]);
            _indented.Write(ValueIndent);
            rest = rest[(newLine + 1)..];
            newLine = rest.IndexOf((byte)'\n');
        }
        _indented.Write(rest);
        return _indented.WrittenSpan;
    }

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

    public ReadResult Read(string owner, Dictionary<string, StoredValue> into)
    {
        var path = _path;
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

    private string? Parse(byte[] bytes, Dictionary<string, StoredValue> into)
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
                value.WriteTo(BeginValue());
                into[entry.Name] = new StoredValue(t.GetString()!, EndValue());
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    /// <summary>Writes all entries; false (with one error line) when the file could not be written.</summary>
    public bool Write(Dictionary<string, StoredValue> entries, string owner)
    {
        var w = _fileWriter;
        _file.ResetWrittenCount();
        w.Reset(_file);
        w.WriteStartObject();
        w.WriteString("format"u8, Format);
        w.WriteNumber("version"u8, Version);
        w.WriteStartObject("entries"u8);
        foreach (var (key, value) in entries)
        {
            w.WriteStartObject(key);
            w.WriteString("t"u8, value.Type);
            w.WritePropertyName("v"u8);
            w.WriteRawValue(value.Json, skipInputValidation: true);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();

        try
        {
            if (!Directory.Exists(_folder)) Directory.CreateDirectory(_folder);
            using (var file = File.OpenHandle(_temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(file, _file.WrittenSpan, 0);
                RandomAccess.FlushToDisk(file);
            }
            File.Move(_temp, _path, overwrite: true);
            if (FlushFolder(_folder) is { } problem)
            {
                Log.Error($"{owner}: '{_path}' was written but its folder could not be flushed to the disk: {problem}");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{owner}: cannot write '{_path}': {e.Message}");
            TryDelete(_temp);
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
