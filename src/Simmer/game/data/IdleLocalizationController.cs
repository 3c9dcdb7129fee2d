using System.Globalization;
using IdleView;
using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// Texts by key in the chosen language, the font material of that language by outline colour, and the
/// language change, which rebuilds the screens behind the loading panel. Main thread only.
/// </summary>
public sealed class IdleLocalizationController : Singleton<IdleLocalizationController>
{
    public const string UnknownKeyText = "Unknown Localization key!";

    /// <summary>Real seconds between clearing the screens and opening them again.</summary>
    public const float ReopenDelay = 0.1f;

    // The current language's map: the table holder's own map object, not a copy. None before Init.
    private static Dictionary<string, string>? mLanguages;

    // Font materials by outline colour in any case ("502a14" is "502A14"; "" the plain one); emptied by every language change.
    private static readonly Dictionary<string, Material?> mFontMaterials = new(StringComparer.OrdinalIgnoreCase);

    // Patterns that failed to format, each reported once.
    private static readonly HashSet<string> s_badPatterns = new(StringComparer.Ordinal);

    static IdleLocalizationController() => GameLoop.Resetting += () =>
    {
        mLanguages = null;
        mFontMaterials.Clear();
        s_badPatterns.Clear();
    };

    /// <summary>Whether <see cref="Init"/> has chosen a map.</summary>
    public static bool IsInit => mLanguages is not null;

    private static IdleUserOtherData Settings => IdleUserDataController.Instance.GetOtherData();

    /// <summary>Makes the saved language's map current; runs right after the records load.</summary>
    public void Init() => SelectMap(Settings.CurLanguageType);

    private static void SelectMap(LanguageType language) =>
        mLanguages = IdleDataConfigController.Instance.LanguageDataConfig.TryGetValue(language, out var map) ? map : new Dictionary<string, string>();

    /// <summary>The text of a key in the current language, with written-out "\n" as line breaks and full-width commas as ",".</summary>
    public string GetLocalizationValue(string key)
    {
        if (mLanguages is null || key is null || !mLanguages.TryGetValue(key, out var text)) return UnknownKeyText;
        return text.Replace("\\n", "\n", StringComparison.Ordinal).Replace('，', ',');
    }

    public string GetLocalizationText(string key) => GetLocalizationValue(key);

    public string GetLocalizationText(string key, object? arg0) => Format(GetLocalizationValue(key), arg0);

    public string GetLocalizationText(string key, object? arg0, object? arg1) => Format(GetLocalizationValue(key), arg0, arg1);

    public string GetLocalizationText(string key, object? arg0, object? arg1, object? arg2) => Format(GetLocalizationValue(key), arg0, arg1, arg2);

    public string GetLocalizationText(string key, params object?[] args) => Format(GetLocalizationValue(key), args);

    /// <summary>
    /// Fills a pattern's numbered placeholders. A pattern that names an argument beyond those given, or
    /// that does not parse, comes back unformatted and is logged once.
    /// </summary>
    public static string Format(string pattern, params object?[] args)
    {
        var highest = TextPattern.HighestPlaceholder(pattern);
        if (highest < args.Length)
        {
            try { return string.Format(CultureInfo.InvariantCulture, pattern, args); }
            catch (FormatException) { highest = null; }
        }
        if (s_badPatterns.Add(pattern))
        {
            Log.Warning(highest is null
                ? $"Localization: the text \"{pattern}\" is not a valid pattern; shown unformatted."
                : $"Localization: the text \"{pattern}\" names argument {{{highest}}} but {args.Length} were given; shown unformatted.");
        }
        return pattern;
    }

    /// <summary>The font folder of a language: English texts use the simplified-Chinese font.</summary>
    public static LanguageType FontLanguage(LanguageType language) => language == LanguageType.EN ? LanguageType.CN : language;

    /// <summary>The resource path of the current language's font ("Font/CN/CN SDF" or "Font/TC/TC SDF").</summary>
    public static string FontPath => FontPathOf(FontLanguage(Settings.CurLanguageType), "");

    private static string FontPathOf(LanguageType fontLanguage, string suffix)
    {
        var name = fontLanguage.ToString();
        return "Font/" + name + "/" + name + " SDF" + suffix;
    }

    /// <summary>
    /// The current language's font material for an outline colour (six hex digits, any case; empty for the
    /// plain material). Loaded once per colour until the next language change; a missing one stays none.
    /// </summary>
    public Material? GetTextMaterial(string? colour)
    {
        colour ??= "";
        if (mFontMaterials.TryGetValue(colour, out var material)) return material;
        var suffix = colour.Length == 0 ? "" : " " + colour.ToUpperInvariant();
        material = Resources.Load<Material>(FontPathOf(FontLanguage(Settings.CurLanguageType), suffix));
        mFontMaterials[colour] = material;
        return material;
    }

    /// <summary>
    /// Switches the language: the screens are cleared and the restaurant stands still behind the loading
    /// panel; 0.1 s of real time later the main screens open again in the new language, and game time
    /// runs again when the panel's bar completes. Choosing the language in use does nothing.
    /// </summary>
    public void ChangeLanguageType(LanguageType language)
    {
        if (language == Settings.CurLanguageType) return;
        mFontMaterials.Clear();
        Settings.CurLanguageType = language;
        SelectMap(language);
        var loading = IdleLoadingGame.Instance;
        loading.ShowLoading(() => Time.TimeScale = 1f);
        IdleWindowManager.ClearAllWindow();
        Time.TimeScale = 0f;
        Timer.DelayAction(ReopenDelay, () =>
        {
            loading.LoadingGameView();
            IdleGuideController.Instance.Init();
        }, useRealTime: true);
    }
}

/// <summary>The restaurants' name keys; position i names restaurant i.</summary>
public static class IdleAllRestaurantInfo
{
    public static readonly IReadOnlyList<string> RestaurantNames =
        ["RestaurantName_1", "RestaurantName_2", "RestaurantName_3", "RestaurantName_4", "RestaurantName_5"];

    public static int GetRestaurantCount() => RestaurantNames.Count;

    /// <summary>The localized name of a restaurant; empty past the last one.</summary>
    public static string GetRestaurantName(int index) =>
        index >= 0 && index < RestaurantNames.Count ? IdleLocalizationController.Instance.GetLocalizationText(RestaurantNames[index]) : "";
}

/// <summary>Numbered placeholders of a composite format pattern ("{0}", "{1,5:0.0}", "{{" for a brace).</summary>
public static class TextPattern
{
    /// <summary>The placeholder numbers of a pattern, or null when it does not parse as a pattern.</summary>
    public static SortedSet<int>? Placeholders(string pattern)
    {
        var found = new SortedSet<int>();
        for (var i = 0; i < pattern.Length; i++)
        {
            var c = pattern[i];
            if (c == '}')
            {
                if (i + 1 < pattern.Length && pattern[i + 1] == '}') { i++; continue; }
                return null;
            }
            if (c != '{') continue;
            if (i + 1 < pattern.Length && pattern[i + 1] == '{') { i++; continue; }
            var close = pattern.IndexOf('}', i + 1);
            if (close < 0) return null;
            var body = pattern.AsSpan(i + 1, close - i - 1);
            var end = body.IndexOfAny(',', ':');
            var number = (end < 0 ? body : body[..end]).Trim();
            if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return null;
            found.Add(n);
            i = close;
        }
        return found;
    }

    /// <summary>The highest placeholder number; -1 for a pattern without placeholders, null when it does not parse.</summary>
    public static int? HighestPlaceholder(string pattern) => Placeholders(pattern) is { } set ? (set.Count == 0 ? -1 : set.Max) : null;
}
