/*
 * Pins down the JSON text that JsonUtility writes and how it reads that text back. Two nested
 * types, one deriving from the other, supply the awkward values: a NaN, the largest long, a null
 * string and quoted Chinese text. One test fixes the exact text, one sends changed values through
 * compact and pretty text, and one feeds in text that is broken, empty or has an unknown member.
 */
using System.Text.Json;
using Simmer.Engine;
using Simmer.Engine.Tests.Storage;

namespace Simmer.Engine.Tests.Serialization;

public class JsonUtilityTests
{
    public class BaseRecord
    {
        public string zeta = "z";
        public int Alpha { get; set; } = 1;
        public int beta = 2;
    }

    public class WireRecord : BaseRecord
    {
        public double omega = 0.1;
        public Dish dish = Dish.Food2;
        public List<long> times = new() { long.MaxValue };
        public string text = "中文 \"q\"";
        public string? missing;
        public double bad = double.NaN;
    }

    [Fact]
    public void Members_are_written_base_class_first_in_declaration_order()
    {
        var json = JsonUtility.ToJson(new WireRecord());
        // Within one class the fields come before the properties: beta precedes Alpha although
        // Alpha is declared first.
        Assert.Equal(
            "{\"zeta\":\"z\",\"beta\":2,\"Alpha\":1,\"omega\":0.1,\"dish\":2,\"times\":[9223372036854775807]," +
            "\"text\":\"中文 \\\"q\\\"\",\"missing\":null,\"bad\":\"NaN\"}",
            json);
    }

    [Fact]
    public void A_record_reads_back_whole_and_pretty_text_is_the_same_record()
    {
        var source = new WireRecord { zeta = "a", Alpha = 5, beta = -3, omega = 1.0 / 3, dish = Dish.Food8, missing = "m" };
        foreach (var pretty in new[] { false, true })
        {
            var text = JsonUtility.ToJson(source, pretty);
            Assert.Equal(pretty, text.Contains('\n', StringComparison.Ordinal));
            var back = JsonUtility.FromJson<WireRecord>(text)!;
            // WireRecord has no value equality, so the two objects are compared through their
            // compact text, where the NaN is a plain string and compares equal.
            Assert.Equal(JsonUtility.ToJson(source), JsonUtility.ToJson(back));
            Assert.Equal(1.0 / 3, back.omega);
        }
    }

    [Fact]
    public void Text_that_does_not_decode_throws_or_fails_softly()
    {
        Assert.Throws<JsonException>(() => JsonUtility.FromJson<WireRecord>("{\"beta\":"));
        Assert.False(JsonUtility.TryFromJson<WireRecord>("{\"beta\":\"x\"}", out _));
        Assert.False(JsonUtility.TryFromJson<WireRecord>("", out _));
        Assert.True(JsonUtility.TryFromJson<WireRecord>("{\"beta\":4,\"unknown\":1}", out var ok));
        Assert.Equal(4, ok!.beta);
        Assert.Equal("null", JsonUtility.ToJson(null));
    }
}
