using System.Globalization;

namespace Simmer.Foundation;

/// <summary>An older thousands formatter (current culture).</summary>
public static class NumbersUtil
{
    /// <summary>
    /// Below 100 000 the number with group separators; up to 999 999 thousands with "K";
    /// above, the thousands formatted the same way followed by "K". Infinities and NaN give their plain text.
    /// </summary>
    public static string FormatNumber(double num)
    {
        var culture = CultureInfo.CurrentCulture;
        if (!double.IsFinite(num)) return num.ToString(culture);
        if (num > 999999) return FormatNumber(num / 1000) + "K";
        if (num < 100000) return num.ToString("#,0", culture);
        return (num / 1000).ToString("0.#,0", culture) + "K";
    }
}
