/*
 * Defines the language, network and platform values that Application reports, and turns a .NET
 * culture into a language. Application.SystemLanguage calls SystemLanguageMap.FromCulture only
 * when the options fix no language. Chinese is decided from the full culture name, other languages
 * by a lookup of their ISO code.
 */
using System.Globalization;

namespace Simmer.Engine;

/// <summary>The user's interface language.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// The zero value and the result for unmapped cultures. Set as ApplicationOptions.Language it
    /// still overrides the culture, since only null falls through to it.
    /// </summary>
    Unknown,
    Afrikaans,
    Arabic,
    Basque,
    Belarusian,
    Bulgarian,
    Catalan,
    ChineseSimplified,
    ChineseTraditional,
    Czech,
    Danish,
    Dutch,
    English,
    Estonian,
    Faroese,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hungarian,
    Icelandic,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Latvian,
    Lithuanian,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    SerboCroatian,
    Slovak,
    Slovenian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
    Hindi,
}

/// <summary>How the device reaches the internet.</summary>
public enum NetworkReachability
{
    /// <summary>
    /// This is the zero value, so Application sets its reachability property explicitly to the
    /// local network at start and on reset.
    /// </summary>
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The operating system the application runs on.</summary>
public enum AppPlatform
{
    /// <summary>
    /// Application.Platform gives this when its Linux, Windows and macOS checks all fail.
    /// </summary>
    Other,
    Linux,
    Windows,
    MacOS,
}

internal static class SystemLanguageMap
{
    /// <summary>
    /// Several codes may share a language: nb, nn and no give Norwegian; sr, hr and bs give
    /// SerboCroatian. Chinese has no entry because FromCulture settles it before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> s_byIso = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
        ["hi"] = SystemLanguage.Hindi,
    };

    /// <summary>The language of a culture; Chinese is split by script (Taiwan, Hong Kong and Macao write traditional).</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        // The invariant culture has an empty name and so names no language.
        if (name.Length == 0) return SystemLanguage.Unknown;
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            var n = name.ToUpperInvariant();
            // An explicit script outranks the region: zh-Hans-HK is simplified although it ends in
            // -HK, while zh-HK and zh-Hant are traditional. Plain zh and zh-CN match no
            // traditional test and come out simplified. The name is upper-cased first so that
            // these ordinal comparisons ignore case.
            var traditional = !n.Contains("HANS", StringComparison.Ordinal)
                && (n.Contains("HANT", StringComparison.Ordinal) || n.EndsWith("-TW", StringComparison.Ordinal)
                    || n.EndsWith("-HK", StringComparison.Ordinal) || n.EndsWith("-MO", StringComparison.Ordinal)
                    || n == "ZH-CHT");
            return traditional ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        // The region plays no part here, so pt-BR and pt-PT both give Portuguese; a code without
        // an entry gives Unknown.
        return s_byIso.GetValueOrDefault(culture.TwoLetterISOLanguageName, SystemLanguage.Unknown);
    }
}
