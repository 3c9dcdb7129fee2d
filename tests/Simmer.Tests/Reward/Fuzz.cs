using System.Globalization;
using System.Text;

namespace Simmer.Tests.Reward;

/// <summary>
/// Generated texts for fuzzing the reward client: random bytes, truncated JSON, values of the wrong
/// type, huge numbers and deep nesting, mixed into documents of the right shape. Seeded, so a failing
/// case repeats. The count of a run is <c>SIMMER_FUZZ_COUNT</c> (default as given by the test).
/// </summary>
internal sealed class Fuzz(int seed)
{
    private readonly Random _r = new(seed);

    public static int Count(int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable("SIMMER_FUZZ_COUNT"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    public int Next(int max) => _r.Next(max);

    /// <summary>A value of any JSON type, or a number far out of range.</summary>
    public string Value(int depth = 0)
    {
        switch (_r.Next(depth > 3 ? 7 : 10))
        {
            case 0: return "null";
            case 1: return _r.Next(2) == 0 ? "true" : "false";
            case 2: return _r.Next(-5, 100).ToString(CultureInfo.InvariantCulture);
            case 3: return Huge();
            case 4: return "\"" + Word() + "\"";
            case 5: return "\"" + Word() + "#" + Word() + "#" + Pick("3", "x", "", "-1", "99999999999", "1.5") + "\"";
            case 6: return (_r.NextDouble() * 1e6).ToString("R", CultureInfo.InvariantCulture);
            case 7: return "[" + string.Join(",", Enumerable.Range(0, _r.Next(4)).Select(_ => Value(depth + 1))) + "]";
            case 8: return Object(depth + 1, Pick(Keys));
            default: return new string('[', 40) + new string(']', 40);
        }
    }

    public string Huge() => Pick("1e400", "-1e400", "99999999999999999999999", "18446744073709551616", "-9223372036854775809", "2147483648", "1.7976931348623157e309");

    public string Word() => Pick("admob", "facebook", "Vungle", "orvel", "count", "nope", "", "ü✓", "a\\\"b", "sim-1", "g", "m");

    public static readonly string[] Keys =
    [
        "user", "user_id", "coins", "ut", "remote_config", "utc_time", "error_code", "error_msg", "reward", "ads_display_config",
        "video_config", "sdk_config", "placement_config", "global", "management_config", "cap_reset_interval", "misc_config",
        "ad_sdk_event_percentage", "iap_config", "iap_list", "product_id", "price", "shop_config", "show_package_list", "app_id",
    ];

    public string Object(int depth, params string[] keys) =>
        "{" + string.Join(",", keys.Take(1 + _r.Next(keys.Length)).Select(k => "\"" + k + "\":" + Value(depth))) + "}";

    public T Pick<T>(params T[] items) => items[_r.Next(items.Length)];

    public string RandomBytes()
    {
        var bytes = new byte[_r.Next(0, 64)];
        _r.NextBytes(bytes);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>A document that may decode: the valid text cut, mangled or with wrong-typed values put in.</summary>
    public string Mangle(string valid) => _r.Next(6) switch
    {
        0 => valid[..Math.Max(0, _r.Next(valid.Length))],
        1 => RandomBytes(),
        2 => valid.Replace(Pick(":0", ":1800", ":2", ":3", ":10"), ":" + Pick(Huge(), "\"x\"", "null", "[]", "{}", "true"), StringComparison.Ordinal),
        3 => valid.Replace(Pick("\"global\":", "\"sdk_config\":", "\"iap_list\":", "\"misc_config\":", "\"ads_display_config\":"), "\"x\":", StringComparison.Ordinal),
        4 => Object(0, Keys),
        _ => valid.Replace(Pick("#3\"", "#2\"", "\"admob#", "\"facebook#"), Pick("#x\"", "#\"", "#99999999999\"", "\"#", "\"count#", "#-4\""), StringComparison.Ordinal),
    };
}
