using System.Globalization;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Foundation;

/// <summary>One row of the unit table (column "id" and "abbr").</summary>
public sealed class NumberUnitModel
{
    public int ID { get; set; }
    public string Name { get; set; } = string.Empty;
}

/// <summary>
/// Short texts for money and durations: three significant digits with a unit suffix
/// (K, M, B, T, then "aa" to "dr"; entry e stands for 10^(3(e+1))), and two-unit durations.
/// </summary>
public static class NumberUnit
{
    public const int SuffixCount = 100;
    private const string UnitTablePath = "CSVTable/Units";

    // Cuts a quotient that floating point left a hair below a whole number (8.2 / 0.01 = 819.999...).
    private const double FloorTolerance = 1e-9;

    private const int PowerRange = 330;
    private static readonly double[] s_pow10 = BuildPow10();
    private static readonly string[] s_empty = [];
    private static string[] s_suffixes = s_empty;
    private static readonly double[] s_powers = BuildPowers();
    private static List<NumberUnitModel>? s_unitList;

    /// <summary>The suffix table; empty until <see cref="InitSuffixes"/> ran.</summary>
    public static IReadOnlyList<string> Suffixes => s_suffixes;

    /// <summary>The unit table read from "CSVTable/Units" on first use (empty when the table is missing).</summary>
    public static IReadOnlyList<NumberUnitModel> UnitList => s_unitList ??= LoadUnitList();

    /// <summary>Builds the 100 suffixes: K, M, B, T, then aa..az, ba..bz, ca..cz, da..dr.</summary>
    public static void InitSuffixes()
    {
        var list = new string[SuffixCount];
        list[0] = "K";
        list[1] = "M";
        list[2] = "B";
        list[3] = "T";
        var i = 4;
        for (var first = 'a'; i < SuffixCount; first++)
            for (var second = 'a'; second <= 'z' && i < SuffixCount; second++)
                list[i++] = string.Concat(first, second);
        s_suffixes = list;
    }

    /// <summary>Empties the suffix table again (tests of the table's first use).</summary>
    internal static void ClearSuffixes() => s_suffixes = s_empty;

    /// <summary>Money text: rounded (halves to even) to three significant digits, then suffixed.</summary>
    public static string MinifyFormat(double num) => Minify(Round(num, 3));

    /// <summary>
    /// <see cref="MinifyFormat"/> for a label that changes every frame: the texts of recent values are kept
    /// (up to <see cref="FormatCacheSize"/>, then the cache starts over), so a value shown before makes no
    /// new text. Each thread keeps its own cache.
    /// </summary>
    public static string MinifyFormatCached(double num) => MinifyFormatCached(num, string.Empty);

    /// <summary>
    /// <see cref="MinifyFormat"/> followed by a fixed <paramref name="suffix"/> (" / Sec"), kept like
    /// <see cref="MinifyFormatCached(double)"/>: one cache for each suffix.
    /// </summary>
    public static string MinifyFormatCached(double num, string suffix)
    {
        var caches = s_formatCaches ??= new Dictionary<string, Dictionary<double, string>>(StringComparer.Ordinal);
        if (!caches.TryGetValue(suffix, out var cache))
            caches.Add(suffix, cache = new Dictionary<double, string>(FormatCacheSize, ExactDoubleComparer.Instance));
        var rounded = Round(num, 3);
        if (cache.TryGetValue(rounded, out var text)) return text;
        if (cache.Count >= FormatCacheSize) cache.Clear();
        text = Minify(rounded) + suffix;
        cache.Add(rounded, text);
        return text;
    }

    public const int FormatCacheSize = 4096;
    [ThreadStatic] private static Dictionary<string, Dictionary<double, string>>? s_formatCaches;

    // Keys by bits: 0 and -0 are one value to double.Equals, but their texts differ ("0", "-0").
    private sealed class ExactDoubleComparer : IEqualityComparer<double>
    {
        public static readonly ExactDoubleComparer Instance = new();
        public bool Equals(double x, double y) => BitConverter.DoubleToInt64Bits(x) == BitConverter.DoubleToInt64Bits(y);
        public int GetHashCode(double d) => BitConverter.DoubleToInt64Bits(d).GetHashCode();
    }

    /// <summary>
    /// <see cref="MinifyFormat"/> written into <paramref name="destination"/> without making a string; false
    /// (and <paramref name="written"/> 0) when it does not fit. <see cref="MoneyTextLength"/> chars always fit.
    /// </summary>
    public static bool TryMinifyFormat(double num, Span<char> destination, out int written) =>
        TryMinify(Round(num, 3), destination, out written);

    /// <summary>Shows the <see cref="MinifyFormat"/> text of <paramref name="num"/> in <paramref name="text"/> without making a string.</summary>
    public static void SetMinifyFormat(this Text text, double num)
    {
        Span<char> chars = stackalloc char[MoneyTextLength];
        TryMinifyFormat(num, chars, out var written);
        text.SetContent(chars[..written]);
    }

    /// <summary>Room for any money text (a 15-digit number with sign, point and exponent).</summary>
    public const int MoneyTextLength = 32;

    /// <summary>Money text: cut down to three significant digits, then suffixed.</summary>
    public static string FloorMinifyFormat(double num) => Minify(Floor(num));

    /// <summary>
    /// d rounded to <paramref name="digits"/> significant digits, halves to even; 0 and less unchanged,
    /// and d itself where the rounded value would not be finite (near the largest double).
    /// </summary>
    public static double Round(double d, int digits)
    {
        if (!(d > 0) || double.IsInfinity(d)) return d;
        // a = 10^(e+1) so that d / a lies in [0.1, 1).
        var e = DecimalExponent(d) + 1;
        var quotient = e > 308 ? d / Pow10(e - 1) / 10 : d / Pow10(e);
        var mantissa = Math.Round(quotient, digits, MidpointRounding.ToEven);
        var rounded = Scale(Math.Round(mantissa * Pow10(digits)), e - digits);
        return double.IsFinite(rounded) ? rounded : d;
    }

    /// <summary>d cut down to three significant digits; 0 and less unchanged.</summary>
    public static double Floor(double d)
    {
        if (!(d > 0) || double.IsInfinity(d)) return d;
        var e = DecimalExponent(d) - 2;
        var quotient = e < 0 ? d * Pow10(-e) : d / Pow10(e);
        return Scale(Math.Floor(quotient + FloorTolerance), e);
    }

    /// <summary>
    /// The suffixed text of num (at most two decimals); below 1000, and for infinities and NaN, the number
    /// with 15 significant digits.
    /// </summary>
    public static string Minify(double num)
    {
        Span<char> chars = stackalloc char[MoneyTextLength];
        TryMinify(num, chars, out var written);
        return new string(chars[..written]);
    }

    private static bool TryMinify(double num, Span<char> destination, out int written)
    {
        var e = SuffixIndex(num);
        var inv = CultureInfo.InvariantCulture;
        if (e < 0) return num.TryFormat(destination, out written, "G15", inv);
        var suffix = SuffixTable()[e];
        if ((num / s_powers[e]).TryFormat(destination, out written, "0.##", inv) && suffix.TryCopyTo(destination[written..]))
        {
            written += suffix.Length;
            return true;
        }
        written = 0;
        return false;
    }

    /// <summary>
    /// The suffix for num, with num replaced by its value in that unit (its "0.##" text read back as a float);
    /// below 1000 the empty text and num unchanged.
    /// </summary>
    public static string GetUnit(ref double num)
    {
        var e = SuffixIndex(num);
        if (e < 0) return string.Empty;
        var text = (num / s_powers[e]).ToString("0.##", CultureInfo.InvariantCulture);
        num = float.Parse(text, CultureInfo.InvariantCulture);
        return SuffixTable()[e];
    }

    /// <summary>The name of entry <paramref name="unit"/> of the unit table, or the empty text beyond its end.</summary>
    public static string GetNumberUnit(int unit)
    {
        var list = UnitList;
        return unit >= 0 && unit < list.Count ? list[unit].Name : string.Empty;
    }

    /// <summary>Duration without seconds beside hours.</summary>
    public static string TimeFormat(int time) => TimeFormat(time, false);

    /// <summary>
    /// Duration in two units, zero parts left out: days and hours, hours and minutes (and seconds when
    /// <paramref name="showSec"/>), or minutes and seconds. Below one minute the text starts with a blank.
    /// </summary>
    public static string TimeFormat(long time, bool showSec)
    {
        if (time <= 0) return string.Empty;
        var d = time / 86400;
        var r = time % 86400;
        var h = r / 3600;
        var m = r % 3600 / 60;
        var s = r % 60;
        var inv = CultureInfo.InvariantCulture;
        if (d > 0)
            return r >= 3600 ? string.Create(inv, $"{d}d {h}h") : string.Create(inv, $"{d}d");
        if (h > 0)
        {
            var text = m > 0 ? string.Create(inv, $"{h}h {m}m") : string.Create(inv, $"{h}h");
            return showSec && s > 0 ? string.Create(inv, $"{text} {s}s") : text;
        }
        var minutes = m > 0 ? string.Create(inv, $"{m}m") : string.Empty;
        return s > 0 ? string.Create(inv, $"{minutes} {s}s") : minutes;
    }

    /// <summary>The fraction as a percentage rounded to two decimals (halves away from zero), current culture.</summary>
    public static string PercentageFormat(double percentage) =>
        Math.Round(percentage * 100, 2, MidpointRounding.AwayFromZero).ToString(CultureInfo.CurrentCulture) + "%";

    /// <summary>Diamond counts with blanks between thousands ("1 200 000"); "0" for 0.</summary>
    public static string StoreDiamondTextFormat(long num)
    {
        if (num == 0) return "0";
        var text = string.Format(CultureInfo.InvariantCulture, "{0:0,00}", num).Replace(',', ' ');
        return text.TrimStart('0');
    }

    // The table, built on first use when InitSuffixes has not run yet; read once so a rebuild cannot tear it.
    private static string[] SuffixTable()
    {
        var table = s_suffixes;
        if (table.Length > 0) return table;
        InitSuffixes();
        return s_suffixes;
    }

    // Index of the largest suffix whose power is not above num; -1 below 1000 and for infinities and NaN.
    private static int SuffixIndex(double num)
    {
        if (!(num >= s_powers[0]) || double.IsInfinity(num)) return -1;
        var lo = 0;
        var hi = s_powers.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (num >= s_powers[mid]) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    // floor(log10(d)), corrected where the logarithm lands a hair off a power of ten.
    private static int DecimalExponent(double d)
    {
        var e = (int)Math.Floor(Math.Log10(d));
        if (Pow10(e) > d) e--;
        else if (Pow10(e + 1) <= d) e++;
        return e;
    }

    private static double Pow10(int e) =>
        e < -PowerRange ? 0 : e > PowerRange ? double.PositiveInfinity : s_pow10[e + PowerRange];

    // Every power of ten a double can hold, each the nearest double to the exact value.
    private static double[] BuildPow10()
    {
        var table = new double[2 * PowerRange + 1];
        for (var e = -PowerRange; e <= PowerRange; e++)
            table[e + PowerRange] = double.Parse(string.Create(CultureInfo.InvariantCulture, $"1e{e}"), CultureInfo.InvariantCulture);
        return table;
    }

    // m * 10^e for a whole m: trailing zeros move into e, so 100 * 10^298 gives the double nearest 10^300;
    // negative e divides by an exact power, so 820 * 10^-2 gives the double nearest 8.2.
    private static double Scale(double m, int e)
    {
        if (m == 0) return 0;
        while (m % 10 == 0) { m /= 10; e++; }
        return e < 0 ? m / Pow10(-e) : m * Pow10(e);
    }

    private static double[] BuildPowers()
    {
        var powers = new double[SuffixCount];
        for (var e = 0; e < SuffixCount; e++) powers[e] = Pow10(3 * (e + 1));
        return powers;
    }

    private static List<NumberUnitModel> LoadUnitList()
    {
        var list = new List<NumberUnitModel>();
        if (!Resources.Exists(UnitTablePath)) return list;
        foreach (var record in CSVLoader.LoadCSV(UnitTablePath).Records)
        {
            _ = int.TryParse(record.GetField("id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id);
            list.Add(new NumberUnitModel { ID = id, Name = record.GetField("abbr") ?? string.Empty });
        }
        return list;
    }
}
