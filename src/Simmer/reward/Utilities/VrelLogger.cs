/*
 * Passes messages to the engine's log as information, warnings, errors and exceptions. Methods
 * that take a format string build the text with Format, and a context is added by Line, so the
 * text is complete before the engine is called. No state is kept here: the enabled switch belongs
 * to the engine's log. The assertion methods write nothing.
 */
using System.Globalization;
using Simmer.Engine;

namespace Simmer.Reward;

/// <summary>A thin logger over the engine's log; a context object, when given, is named at the end of the line.</summary>
public static class VrelLogger
{
    /// <summary>Whether the engine's logger writes lines below errors.</summary>
    public static bool LogEnabledInEditor
    {
        get => Engine.Log.Enabled;
        set => Engine.Log.Enabled = value;
    }

    public static void Log(object? message, object? context = null) => Engine.Log.Info(Line(message, context));
    public static void LogFormat(string format, params object?[] args) => Engine.Log.Info(Format(format, args));
    public static void LogFormat(object? context, string format, params object?[] args) => Engine.Log.Info(Line(Format(format, args), context));

    public static void LogWarning(object? message, object? context = null) => Engine.Log.Warning(Line(message, context));
    public static void LogWarningFormat(string format, params object?[] args) => Engine.Log.Warning(Format(format, args));
    public static void LogWarningFormat(object? context, string format, params object?[] args) => Engine.Log.Warning(Line(Format(format, args), context));

    public static void LogError(object? message, object? context = null) => Engine.Log.Error(Line(message, context));
    public static void LogErrorFormat(string format, params object?[] args) => Engine.Log.Error(Format(format, args));
    public static void LogErrorFormat(object? context, string format, params object?[] args) => Engine.Log.Error(Line(Format(format, args), context));

    /// <summary>
    /// The context only supplies the label, which is "Exception" when no context is given.
    /// </summary>
    public static void LogException(Exception exception, object? context = null) => Engine.Log.Exception(exception, context?.ToString() ?? "Exception");

    public static void LogAssertion(object? message, object? context = null) { }
    public static void LogAssertionFormat(string format, params object?[] args) { }
    public static void LogAssertionFormat(object? context, string format, params object?[] args) { }

    /// <summary>
    /// The invariant culture keeps numbers alike on every device: 1.5 is logged as "1.5", not
    /// "1,5". A placeholder without an argument throws FormatException to the caller.
    /// </summary>
    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// Message "saved" with context "Shop" gives "saved (Shop)"; a null message without context
    /// gives an empty line.
    /// </summary>
    private static string Line(object? message, object? context) =>
        context is null ? Convert.ToString(message, CultureInfo.InvariantCulture) ?? "" : $"{message} ({context})";
}
