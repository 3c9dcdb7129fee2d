using System.Globalization;

namespace Simmer.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>The engine log: levels, an on/off switch, the console and a log file in the data folder.</summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;
    private const string TimeFormat = "HH:mm:ss.fff";
    private static char[] s_line = new char[256];

    /// <summary>When false, only errors are written.</summary>
    public static bool Enabled { get; set; } = true;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Also writes to the console (off in tests to keep output short).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Every line written, for tests that check what was logged.</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        if (!Enabled && level < LogLevel.Error) return;
        var now = DateTime.UtcNow;
        lock (s_lock)
        {
            var line = Line(now, level, message);
            if (ToConsole)
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
                else Console.Out.WriteLine(line);
            }
            s_file?.WriteLine(line);
        }
        Written?.Invoke(level, message);
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => nameof(LogLevel.Debug),
        LogLevel.Info => nameof(LogLevel.Info),
        LogLevel.Warning => nameof(LogLevel.Warning),
        LogLevel.Error => nameof(LogLevel.Error),
        _ => level.ToString(),
    };

    // "HH:mm:ss.fff [Level] message", in a buffer that is reused under the lock.
    private static ReadOnlySpan<char> Line(DateTime now, LogLevel level, string message)
    {
        var name = LevelName(level);
        var length = TimeFormat.Length + 2 + name.Length + 2 + message.Length;
        if (s_line.Length < length) s_line = new char[Math.Max(length, s_line.Length * 2)];
        var line = s_line.AsSpan();
        now.TryFormat(line, out var at, TimeFormat, CultureInfo.InvariantCulture);
        foreach (var part in (ReadOnlySpan<string>)[" [", name, "] ", message])
        {
            part.CopyTo(line[at..]);
            at += part.Length;
        }
        return line[..at];
    }

    /// <summary>
    /// Starts writing a new log file. The log of the previous start is kept as "<paramref name="path"/>.1"
    /// (one generation), so the message of a failed start survives the next one.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            KeepPrevious(path);
            s_file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
    }

    private static void KeepPrevious(string path)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new log replaces the old one then; losing the previous log must not stop the start.
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }
}
