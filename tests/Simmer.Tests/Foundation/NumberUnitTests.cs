/*
 * Checks the texts made from numbers: short money amounts with suffixes, times, percentages, units
 * and grouped digits, and at the end the parsing of colours. Most tests are tables of a value and
 * its expected text, and the same table is run through the plain, cached and span-writing variants
 * so that they cannot drift apart. The suffix table and the text caches are static and thus shared
 * by the tests, so the constructor builds the suffixes before each one. Other tests check that
 * repeated formatting allocates nothing and that results hold under another culture.
 */
using System.Globalization;
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class NumberUnitTests
{
    public NumberUnitTests() => NumberUnit.InitSuffixes();

    /// <summary>
    /// Rounding comes before the choice of suffix: 999600 becomes 1000000 and so 1M, not 1000K.
    /// Negative amounts are not shortened. The last suffix, dr, stands for 1e300, so larger values
    /// get more digits in front of it, as 1e303 gives 1000dr.
    /// </summary>
    [Theory]
    [InlineData(1234567, "1.23M")]
    [InlineData(999999, "1M")]
    [InlineData(999600, "1M")]
    [InlineData(12.345, "12.3")]
    [InlineData(1000, "1K")]
    [InlineData(3125, "3.12K")] // a true midpoint rounds to even
    [InlineData(0, "0")]
    [InlineData(-5000, "-5000")]
    [InlineData(2.5e15, "2.5aa")]
    [InlineData(1e30, "1af")]
    [InlineData(1e300, "1dr")]
    [InlineData(1e303, "1000dr")]
    [InlineData(2.85, "2.85")]
    [InlineData(8.2, "8.2")]
    [InlineData(0.5, "0.5")]
    [InlineData(double.MaxValue, "179769313.49dr")] // rounding up would leave the doubles: the value stays
    [InlineData(9.996e307, "100000000dr")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    [InlineData(double.NaN, "NaN")]
    public void MinifyFormat_rounds_to_three_digits_and_suffixes(double value, string expected)
    {
        Assert.Equal(expected, NumberUnit.MinifyFormat(value));
        Assert.Equal(expected, NumberUnit.MinifyFormatCached(value));
        // The second call can be answered from the cache and must give the same text as the first.
        Assert.Equal(expected, NumberUnit.MinifyFormatCached(value));
        Assert.Equal(expected + " / Sec", NumberUnit.MinifyFormatCached(value, " / Sec"));
        Span<char> chars = stackalloc char[NumberUnit.MoneyTextLength];
        Assert.True(NumberUnit.TryMinifyFormat(value, chars, out var written));
        Assert.Equal(expected, chars[..written].ToString());
        // With room for one character less than needed the method reports failure and a length of
        // 0, not a cut text.
        Assert.False(NumberUnit.TryMinifyFormat(value, chars[..(expected.Length - 1)], out written));
        Assert.Equal(0, written);
    }

    [Fact]
    public void Money_texts_written_into_characters_allocate_nothing()
    {
        var value = 1.0;
        Assert.Equal(0, Allocations.OnRepeat(() =>
        {
            Span<char> chars = stackalloc char[NumberUnit.MoneyTextLength];
            for (var i = 0; i < 1000; i++)
            {
                NumberUnit.TryMinifyFormat(value, chars, out _);
                NumberUnit.TryMinifyFormat(-value, chars, out _);
                // 1000 steps of 1.37 span about 136 powers of ten, so plain numbers and many
                // suffixes are covered. The value is not reset, so a further run of the lambda
                // formats new numbers.
                value *= 1.37;
            }
        }));
    }

    [Fact]
    public void The_cached_format_gives_a_value_shown_before_its_same_text_and_stays_right_past_its_size()
    {
        var first = NumberUnit.MinifyFormatCached(12.34);
        // The cache goes by the value as shown: 12.34 rounds to 12.3, so both calls return the
        // same string object.
        Assert.Same(first, NumberUnit.MinifyFormatCached(12.3)); // the same shown value
        // Asks for more values than the cache holds, so entries get displaced; a wrong match would
        // return another value's text.
        for (var i = 0; i < NumberUnit.FormatCacheSize + 10; i++)
            Assert.Equal(NumberUnit.MinifyFormat(i * 7.77), NumberUnit.MinifyFormatCached(i * 7.77));
        Assert.Equal("12.3", NumberUnit.MinifyFormatCached(12.34));
        // 0 and -0 are equal doubles with different texts.
        Assert.Equal(("0", "-0"), (NumberUnit.MinifyFormatCached(0.0), NumberUnit.MinifyFormatCached(-0.0)));
        // The ending is part of what identifies an entry, or the second call would return the text
        // with the first ending.
        Assert.Equal(("12.3 / Sec", "12.3/s"), (NumberUnit.MinifyFormatCached(12.34, " / Sec"), NumberUnit.MinifyFormatCached(12.34, "/s")));
    }

    [Fact]
    public void Cached_texts_of_values_shown_before_allocate_nothing()
    {
        // NaN is unequal to itself under ==, so a cache comparing that way would miss it and build
        // a new text each time.
        var values = new[] { 0, -0.0, 12.34, 999600, 1234567, 2.5e15, double.NaN };
        var frameRates = new IntTextCache("Debug-{0}");
        Assert.Equal(0, Allocations.OnRepeat(() =>
        {
            foreach (var v in values)
            {
                NumberUnit.MinifyFormatCached(v);
                NumberUnit.MinifyFormatCached(v, " / Sec");
            }
            for (var fps = 55; fps <= 62; fps++) frameRates.Get(fps);
        }));
    }

    [Theory]
    [InlineData("Debug-{0}", 60, "Debug-60")]
    [InlineData("Debug-{0}", -1, "Debug--1")]
    public void The_int_text_cache_gives_the_formatted_text_each_time_and_past_its_size(string format, int value, string expected)
    {
        var cache = new IntTextCache(format);
        Assert.Equal(expected, cache.Get(value));
        // Size + 1 other numbers push through the cache, so the first value may have to be
        // formatted anew; the text must be right either way.
        for (var i = 0; i <= IntTextCache.Size; i++) cache.Get(i + 10_000);
        Assert.Equal(expected, cache.Get(value));
        Assert.Same(cache.Get(value), cache.Get(value));
    }

    /// <summary>
    /// Cuts where MinifyFormat rounds: 999999 gives 999K, not 1M. Values without an exact binary
    /// form must not lose a digit: 4.35 * 100 is 434.99999999999994 as a double, and a bare floor
    /// would show 4.34.
    /// </summary>
    [Theory]
    [InlineData(999999, "999K")]
    [InlineData(999600, "999K")]
    [InlineData(1234567, "1.23M")]
    [InlineData(1999, "1.99K")]
    [InlineData(8.2, "8.2")]
    [InlineData(4.35, "4.35")]
    [InlineData(2.85, "2.85")]
    [InlineData(0.0123456, "0.0123")]
    [InlineData(0, "0")]
    [InlineData(-5, "-5")]
    [InlineData(double.MaxValue, "179000000dr")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    public void FloorMinifyFormat_cuts_to_three_digits(double value, string expected) =>
        Assert.Equal(expected, NumberUnit.FloorMinifyFormat(value));

    /// <summary>
    /// 0.1 + 0.2 is 0.30000000000000004 as a double; 15 digits hide that error while keeping 999.5
    /// unrounded.
    /// </summary>
    [Theory]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(2.8499999999999996, "2.85")]
    [InlineData(999.5, "999.5")]
    [InlineData(1999.999, "2K")]
    public void Minify_writes_numbers_below_1000_with_15_significant_digits(double value, string expected) =>
        Assert.Equal(expected, NumberUnit.Minify(value));

    [Fact]
    public void Three_digit_values_survive_rounding_and_flooring_at_every_scale()
    {
        for (var exp = -4; exp <= 20; exp++)
            for (var digits = 100; digits <= 999; digits++)
            {
                // Parsing gives the double nearest to the decimal number, where multiplying by a
                // power of ten could be off by a bit. The comparison is exact, over 25 * 900
                // values from 0.01 to 9.99e22.
                var v = double.Parse($"{digits}e{exp}", CultureInfo.InvariantCulture);
                Assert.Equal(v, NumberUnit.Floor(v));
                Assert.Equal(v, NumberUnit.Round(v, 3));
            }
    }

    [Fact]
    public void Suffix_table_has_100_entries_each_standing_for_its_power()
    {
        var s = NumberUnit.Suffixes;
        Assert.Equal(100, s.Count);
        Assert.Equal(new[] { "K", "M", "B", "T", "aa" }, s.Take(5));
        // After the four single letters, pairs run from aa at index 4, 26 for each first letter,
        // so ba is at 30, ca at 56, da at 82 and dr, 17 further, at 99.
        Assert.Equal(("az", "ba", "ca", "da", "dr"), (s[29], s[30], s[56], s[82], s[99]));
        Assert.Equal(100, s.Distinct().Count());
        for (var e = 0; e < 100; e++)
        {
            var power = double.Parse($"1e{3 * (e + 1)}", CultureInfo.InvariantCulture);
            Assert.Equal("1" + s[e], NumberUnit.MinifyFormat(power));
            // Just below a power the previous suffix applies: 0.9999 * 1e6 = 999900 is cut to
            // 999K, and below 1000 there is no suffix at all.
            Assert.Equal("999" + (e == 0 ? "" : s[e - 1]), NumberUnit.FloorMinifyFormat(power * 0.9999));
        }
    }

    /// <summary>
    /// Smaller units are dropped, not rounded: 90061 s is 1d 1h 1m 1s and shows 1d 1h. A unit of
    /// zero is left out, seconds alone keep a leading blank, and zero or less gives no text.
    /// </summary>
    [Theory]
    [InlineData(90000, "1d 1h")]
    [InlineData(90061, "1d 1h")]
    [InlineData(86400, "1d")]
    [InlineData(86399, "23h 59m")]
    [InlineData(3660, "1h 1m")]
    [InlineData(3661, "1h 1m")]
    [InlineData(3600, "1h")]
    [InlineData(125, "2m 5s")]
    [InlineData(120, "2m")]
    [InlineData(60, "1m")]
    [InlineData(59, " 59s")]
    [InlineData(45, " 45s")]
    [InlineData(0, "")]
    [InlineData(-5, "")]
    public void TimeFormat_writes_two_units(int seconds, string expected)
    {
        Assert.Equal(expected, NumberUnit.TimeFormat(seconds));
        Assert.Equal(expected, NumberUnit.TimeFormat((long)seconds, false));
    }

    /// <summary>
    /// The flag changes the text for hours only: 3601 s gains its 1s, while days and minutes read
    /// as without it. 4000000000 is beyond int and needs the long overload: 46296 days leave 25600
    /// s, or 7 whole hours.
    /// </summary>
    [Theory]
    [InlineData(3661, "1h 1m 1s")]
    [InlineData(3601, "1h 1s")]
    [InlineData(90061, "1d 1h")]
    [InlineData(125, "2m 5s")]
    [InlineData(4_000_000_000L, "46296d 7h")]
    public void TimeFormat_with_seconds_adds_them_beside_hours_only(long seconds, string expected) =>
        Assert.Equal(expected, NumberUnit.TimeFormat(seconds, true));

    /// <summary>
    /// At most two decimals are shown, and trailing zeros are dropped. 0.29 * 100 is slightly under
    /// 29 as a double and must still read 29%. German uses a decimal comma.
    /// </summary>
    [Theory]
    [InlineData("", 0.1, "10%")]
    [InlineData("", 0.5, "50%")]
    [InlineData("", 0.125, "12.5%")]
    [InlineData("", 0.29, "29%")]
    [InlineData("", 1.23456, "123.46%")]
    [InlineData("de-DE", 0.125, "12,5%")]
    [InlineData("de-DE", 0.1, "10%")]
    public void PercentageFormat_follows_the_current_culture(string culture, double fraction, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, NumberUnit.PercentageFormat(fraction));
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the culture from
        /// before the switch, which Dispose puts back.
        /// </summary>
        private readonly CultureInfo _saved = CultureInfo.CurrentCulture;
        public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        public void Dispose() => CultureInfo.CurrentCulture = _saved;
    }

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    public void GetUnit_scales_to_the_suffix_in_any_culture_and_leaves_small_and_endless_numbers(string culture)
    {
        using var _ = new CultureScope(culture);
        var big = 1234567.0;
        Assert.Equal("M", NumberUnit.GetUnit(ref big));
        // The argument itself is scaled, to 1.23 here; comparing as float ignores an error in the
        // last bits of the double.
        Assert.Equal(1.23f, (float)big);
        foreach (var left in new[] { 999.5, double.PositiveInfinity, double.NaN })
        {
            var value = left;
            Assert.Equal("", NumberUnit.GetUnit(ref value));
            // Assert.Equal compares doubles with Equals, which takes NaN as equal to NaN, so the
            // check works for that value too.
            Assert.Equal(left, value);
        }
    }

    [Fact]
    public void The_suffix_table_is_built_on_first_use_when_loading_has_not_built_it()
    {
        // Undoes the constructor's work. It is cleared again below because GetUnit must be able to
        // build the table without MinifyFormat having run before it.
        NumberUnit.ClearSuffixes();
        Assert.Equal("1.5K", NumberUnit.MinifyFormat(1500));
        NumberUnit.ClearSuffixes();
        var v = 2.5e15;
        Assert.Equal("aa", NumberUnit.GetUnit(ref v));
        Assert.Equal(100, NumberUnit.Suffixes.Count);
    }

    [Fact]
    public void Unit_names_come_from_the_unit_table_and_end_with_it()
    {
        Resources.Register("CSVTable/Units", new TextAsset("Units", System.Text.Encoding.UTF8.GetBytes("id,abbr\nnumber,unit\n1,K\n2,M\n")));
        // The argument is a position counted from 0, not the id: position 1 is the row with id 2.
        // Positions outside the table give an empty text.
        Assert.Equal(("K", "M", "", ""), (NumberUnit.GetNumberUnit(0), NumberUnit.GetNumberUnit(1), NumberUnit.GetNumberUnit(2), NumberUnit.GetNumberUnit(-1)));
        Assert.Equal(2, NumberUnit.UnitList[1].ID);
    }

    /// <summary>
    /// German would group with dots, so the second check fails if the current culture slips in.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(5, "5")]
    [InlineData(100, "100")]
    [InlineData(1000, "1 000")]
    [InlineData(1200000, "1 200 000")]
    public void StoreDiamondTextFormat_groups_with_blanks_in_any_culture(long value, string expected)
    {
        Assert.Equal(expected, NumberUnit.StoreDiamondTextFormat(value));
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, NumberUnit.StoreDiamondTextFormat(value));
    }

    /// <summary>
    /// Thousands are the largest unit here: 2000000 stays 2,000K where MinifyFormat would go on to
    /// M.
    /// </summary>
    [Theory]
    [InlineData(1234, "1,234")]
    [InlineData(150500, "150.50K")]
    [InlineData(2000000, "2,000K")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(double.NaN, "NaN")]
    public void FormatNumber_writes_thousands(double value, string expected) =>
        Assert.Equal(expected, NumbersUtil.FormatNumber(value));

    /// <summary>
    /// Three digits are doubled each, so #abc is aa bb cc; six digits are opaque, and eight carry
    /// alpha last. Text that cannot be read yields zero in all four channels, alpha included, and
    /// no exception.
    /// </summary>
    [Theory]
    [InlineData("#f0e7d0", 0xf0, 0xe7, 0xd0, 0xff)]
    [InlineData("#ff000080", 0xff, 0, 0, 0x80)]
    [InlineData("#abc", 0xaa, 0xbb, 0xcc, 0xff)]
    [InlineData("red", 0xff, 0, 0, 0xff)]
    [InlineData("", 0, 0, 0, 0)]
    [InlineData("#12", 0, 0, 0, 0)]
    [InlineData("#gg0000", 0, 0, 0, 0)]
    [InlineData("nonsense", 0, 0, 0, 0)]
    public void HexToColor_parses_html_colours_or_gives_transparent_black(string text, int r, int g, int b, int a) =>
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), ColorUtil.HexToColor(text));
}
