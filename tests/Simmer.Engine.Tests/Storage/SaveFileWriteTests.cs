/*
 * Guards the exact output of SaveFile.Sync and its cost in memory. Fixture builds a save with many
 * kinds of value, and its written text is compared with a golden file. A second group sends the
 * extreme value of each enum number type through disk, as key and as value. The last test measures
 * the bytes allocated per sync once the first rounds have warmed everything up.
 */
using Simmer.Engine;

namespace Simmer.Engine.Tests.Storage;

/// <summary>
/// Each of these enums holds an extreme of its number type, where a wrong width or sign would show:
/// the ulong maximum, read as a signed long, would be -1.
/// </summary>
public enum S8 : sbyte { V = sbyte.MinValue }
public enum U8 : byte { V = byte.MaxValue }
public enum S16 : short { V = short.MinValue }
public enum U16 : ushort { V = ushort.MaxValue }
public enum S32 { V = int.MinValue }
public enum U32 : uint { V = uint.MaxValue }
public enum S64 : long { V = long.MinValue }
public enum U64 : ulong { V = ulong.MaxValue }

public class SaveFileWriteTests
{
    /// <summary>A save with every kind of value, some keys read from a hand-written file and never saved since.</summary>
    private static SaveFile Fixture(StorageFixture fx)
    {
        File.WriteAllText(fx.PathOf("slot.json"), """
            {"format":"simmer-kv","version":1,"entries":{"read":{"t":"Dictionary<string,List<int>>","v":{"\u0041":[1,2],"b":[ ]}},
            "number":{"t":"double","v":1.50e2},"gone":{"t":"int","v":1},"kept":{"t":"string","v":"caf\u00e9 \/ x"}}}
            """);
        var file = new SaveFile("slot.json");
        file.DeleteKey("gone"); // the next new key takes its place
        file.Save("int", int.MinValue);
        file.Save("long", long.MaxValue - 1);
        file.Save("double", 0.1 + 0.2);
        file.Save("tiny", double.Epsilon);
        file.Save("nan", double.NaN);
        file.Save("infinity", double.NegativeInfinity);
        file.Save("float", 0.1f);
        file.Save("decimal", 12.50m);
        file.Save("bool", true);
        file.Save("byte", (byte)255);
        file.Save("text", "quote \" slash \\ 中文 <a&b> + 'x' \n\t\u0001 😀");
        file.Save<string?>("null", null);
        file.Save("enum", Dish.Food8);
        file.Save("ints", new List<int> { 3, -1, int.MaxValue });
        file.Save("empty", new List<int>());
        file.Save("doubles", new List<double> { 1e300, -0.0, 1.0 / 3 });
        file.Save("dishes", new List<Dish> { Dish.Food1, Dish.Food2 });
        file.Save("byDish", new Dictionary<Dish, int> { [Dish.Food1] = 0, [Dish.Food2] = 7 });
        file.Save("byText", new Dictionary<string, int> { ["store_1"] = 2, ["q\"中"] = 3 });
        file.Save("noCards", new Dictionary<int, CardModel>());
        // The second card has a negative key and only default values.
        file.Save("cards", new Dictionary<int, CardModel> { [4] = new() { CardId = 4, CardLevel = 2, CardCount = 9 }, [-5] = new() });
        file.Save("nested", new Dictionary<string, Dictionary<string, List<long>>> { ["a"] = new() { ["b"] = new() { 1, 2 }, ["c"] = new() } });
        file.Save("set", new HashSet<int> { 5, 1, 3 });
        file.Save("key \"quoted\" 中", 1);
        file.Save("int", 7); // a key saved again keeps its place
        return file;
    }

    [Fact]
    public void A_sync_writes_the_same_bytes_as_ever()
    {
        using var fx = new StorageFixture();
        Assert.True(Fixture(fx).Sync());
        var written = File.ReadAllText(fx.PathOf("slot.json"));
        var golden = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Storage", "save.golden.json"));
        // Only the golden text has its line endings changed, to those of the platform, because a
        // checkout may alter them. The written file must therefore use the platform's own endings.
        Assert.Equal(golden.ReplaceLineEndings(), written);
        Assert.Empty(fx.Errors);
    }

    /// <summary>
    /// Each row wraps its generic call in a delegate, so one test method can run with eight enum
    /// types.
    /// </summary>
    public static TheoryData<string, Func<SaveFile, bool>, string> EnumSizes => new()
    {
        { "sbyte", f => RoundTrip(f, S8.V), "-128" },
        { "byte", f => RoundTrip(f, U8.V), "255" },
        { "short", f => RoundTrip(f, S16.V), "-32768" },
        { "ushort", f => RoundTrip(f, U16.V), "65535" },
        { "int", f => RoundTrip(f, S32.V), "-2147483648" },
        { "uint", f => RoundTrip(f, U32.V), "4294967295" },
        { "long", f => RoundTrip(f, S64.V), "-9223372036854775808" },
        { "ulong", f => RoundTrip(f, U64.V), "18446744073709551615" },
    };

    /// <summary>
    /// Uses the value as both key and value, since the two are written differently: a key is
    /// quoted, a value is not. A failed sync gives false; a key that does not come back throws,
    /// because the default dictionary is empty.
    /// </summary>
    private static bool RoundTrip<TEnum>(SaveFile file, TEnum value) where TEnum : struct, Enum
    {
        file.Save("k", new Dictionary<TEnum, TEnum> { [value] = value });
        return file.Sync() && new SaveFile(file.FilePath).Load("k", new Dictionary<TEnum, TEnum>())[value].Equals(value);
    }

    [Theory]
    [MemberData(nameof(EnumSizes))]
    public void Enums_of_every_number_type_are_written_as_their_numbers(string _, Func<SaveFile, bool> roundTrip, string number)
    {
        using var fx = new StorageFixture();
        var file = new SaveFile();
        Assert.True(roundTrip(file));
        // For sbyte this looks for "-128": -128 in the file.
        Assert.Contains($"\"{number}\": {number}", File.ReadAllText(file.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void Saves_and_syncs_after_the_first_take_no_memory_but_the_file_handle()
    {
        using var fx = new StorageFixture();
        var file = new SaveFile();
        var ints = new List<int> { 1, 2, 3 };
        var byDish = new Dictionary<Dish, int> { [Dish.Food1] = 0, [Dish.Food2] = 7 };
        var texts = new[] { "a longer text 中文", "x" };
        // Changes and reuses the same list, dictionary and strings, so that the caller's own
        // objects add nothing to the measurement.
        void Round(int n)
        {
            ints[1] = n;
            byDish[Dish.Food2] = n;
            file.Save("n", n);
            file.Save("coins", 1234.5 * n);
            file.Save("text", texts[n % 2]); // longer, then shorter than before
            file.Save("ints", ints);
            file.Save("byDish", byDish);
            file.Save("dish", (Dish)(n % 3));
            file.Save("flag", n % 2 == 0);
            Assert.True(file.Sync());
        }
        // Two unmeasured rounds, so that first-use costs and both the long and the short text are
        // behind us before counting starts.
        Round(0);
        Round(1);

        // Counts this thread only, so memory taken on another thread would not appear.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 2; n < 12; n++) Round(n);
        // Ten rounds were run, n from 2 to 11. The division drops the remainder, so a total of up
        // to 649 bytes still gives 64.
        var perSync = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
        // What is left is the handle the system's open call returns for the temporary file (64 B on
        // .NET 10 for Linux); values nested in records would add the serializer's frame stack.
        Assert.InRange(perSync, 0, 64);

        var again = new SaveFile();
        // The last round had n = 11: 11 % 2 = 1 picks "x" and makes the flag false, and 11 % 3 = 2
        // gives the dish. The flag's default is true, so a missing key would fail.
        Assert.Equal((11, 1234.5 * 11, "x", (Dish)2, false), (again.Load("n", 0), again.Load("coins", 0.0), again.Load("text", ""), again.Load("dish", Dish.None), again.Load("flag", true)));
        Assert.Equal(new List<int> { 1, 11, 3 }, again.Load("ints", new List<int>()));
        Assert.Equal(11, again.Load("byDish", new Dictionary<Dish, int>())[Dish.Food2]);
    }
}
