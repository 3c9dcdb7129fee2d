/*
 * Tests SaveFile, a keyed store that works on a cache in memory and reaches disk through Sync.
 * Opening a second SaveFile on the same name reads the disk, not the first one's cache, and the
 * tests use that to tell stored values from cached ones. Each entry carries a type text beside its
 * value, which decides whether a later Load may read it or must give the default and log a
 * warning. The rest covers damaged files, which are moved aside, and writes that fail. The enums
 * and card types declared first are shared with other tests in this namespace.
 */
using Simmer.Engine;

namespace Simmer.Engine.Tests.Storage;

/// <summary>
/// The gap before 8 makes a member's number differ from its position, so storing the position by
/// mistake would be noticed: Food8 is the fourth member.
/// </summary>
public enum Dish { None = 0, Food1 = 1, Food2 = 2, Food8 = 8 }
/// <summary>
/// Stands for a renamed enum: its number 1 is X10, where Dish has Food1.
/// </summary>
public enum Step { X1 = 0, X10 = 1 }

/// <summary>
/// Mixes public fields with a property, so a round trip must carry both.
/// </summary>
public sealed class CardModel
{
    public int RestaurantIndex;
    public int CardId;
    public int CardLevel { get; set; }
    public int CardCount;
}

/// <summary>
/// The attribute's text is what the file records as the type, in place of the class name.
/// </summary>
[StoredAs("test.card")]
public sealed class TaggedCard
{
    public int CardId;
}

/// <summary>The same record after a rename: it keeps the stored name.</summary>
[StoredAs("test.card")]
public sealed class RenamedCard
{
    public int CardId;
}

public class SaveFileTests
{
    [Fact]
    public void Every_value_type_reads_back_exactly_after_sync_and_reopen()
    {
        using var fx = new StorageFixture();
        var file = new SaveFile();
        file.Save("int", int.MinValue);
        file.Save("long", long.MaxValue - 1); // not representable as a double
        file.Save("double", 0.1 + 0.2);
        file.Save("tiny", double.Epsilon);
        file.Save("nan", double.NaN);
        file.Save("float", 0.1f);
        file.Save("bool", true);
        file.Save("byte", (byte)255);
        file.Save("text", "quote \" slash \\ 中文 ok");
        file.Save("enum", Dish.Food8);
        // No member has the number 99; it must survive as a bare number.
        file.Save("enumUndefined", (Dish)99);
        file.Save("ints", new List<int> { 3, -1, int.MaxValue });
        // The negative zero equals 0.0 in a comparison, which is why its sign is checked
        // separately after loading.
        file.Save("doubles", new List<double> { 1e300, -0.0, 1.0 / 3 });
        file.Save("dishes", new List<Dish> { Dish.Food1, Dish.Food2 });
        file.Save("strings", new List<string> { "", "a" });
        file.Save("byDish", new Dictionary<Dish, int> { [Dish.Food1] = 0, [Dish.Food2] = 7 });
        file.Save("byText", new Dictionary<string, int> { ["store_1"] = 2 });
        file.Save("cards", new Dictionary<int, CardModel> { [4] = new() { RestaurantIndex = 0, CardId = 4, CardLevel = 2, CardCount = 9 } });
        file.Save("set", new HashSet<int> { 5, 1, 3 });
        Assert.True(file.Sync());

        // A new object on the same file, so these values come from disk. The defaults passed below
        // differ from the stored values, so a missing key would fail.
        var again = new SaveFile();
        Assert.Equal(int.MinValue, again.Load("int", 0));
        Assert.Equal(long.MaxValue - 1, again.Load("long", 0L));
        Assert.Equal(0.1 + 0.2, again.Load("double", 0.0));
        Assert.Equal(double.Epsilon, again.Load("tiny", 0.0));
        Assert.True(double.IsNaN(again.Load("nan", 0.0)));
        Assert.Equal(0.1f, again.Load("float", 0f));
        Assert.True(again.Load("bool", false));
        Assert.Equal((byte)255, again.Load("byte", (byte)0));
        Assert.Equal("quote \" slash \\ 中文 ok", again.Load("text", ""));
        Assert.Equal(Dish.Food8, again.Load("enum", Dish.None));
        Assert.Equal((Dish)99, again.Load("enumUndefined", Dish.None));
        Assert.Equal(new List<int> { 3, -1, int.MaxValue }, again.Load<List<int>>("ints", new()));
        var doubles = again.Load<List<double>>("doubles", new());
        Assert.Equal(new[] { 1e300, -0.0, 1.0 / 3 }, doubles);
        Assert.True(double.IsNegative(doubles[1]));
        Assert.Equal(new List<Dish> { Dish.Food1, Dish.Food2 }, again.Load<List<Dish>>("dishes", new()));
        Assert.Equal(new List<string> { "", "a" }, again.Load<List<string>>("strings", new()));
        Assert.Equal(new Dictionary<Dish, int> { [Dish.Food1] = 0, [Dish.Food2] = 7 }, again.Load<Dictionary<Dish, int>>("byDish", new()));
        Assert.Equal(2, again.Load<Dictionary<string, int>>("byText", new())["store_1"]);
        var card = again.Load<Dictionary<int, CardModel>>("cards", new())[4];
        Assert.Equal((0, 4, 2, 9), (card.RestaurantIndex, card.CardId, card.CardLevel, card.CardCount));
        Assert.Equal(new HashSet<int> { 1, 3, 5 }, again.Load<HashSet<int>>("set", new()));
        // A type mismatch would log a warning, so an empty list shows that each value was read as
        // the type it was saved as.
        Assert.Empty(fx.Warnings);
        Assert.Empty(fx.Errors);

        // Enums are stored by number, also as keys, so renaming a member keeps old files readable.
        var text = File.ReadAllText(again.FilePath);
        // This is the byDish entry for Food2, whose number is 2 and whose value is 7.
        Assert.Contains("\"2\": 7", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Food", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row saves and loads through the same object without a sync, so the type check applies
    /// to cached values too. Even a widening that loses nothing, such as int to long, is refused.
    /// The default of -1 differs from the saved value, so a silent conversion would show.
    /// </summary>
    public static TheoryData<string, Func<SaveFile, object?>, object?> WrongTypes => new()
    {
        { "int read as long", f => { f.Save("k", 5); return f.Load("k", -1L); }, -1L },
        { "long read as int", f => { f.Save("k", 5L); return f.Load("k", -1); }, -1 },
        { "double read as float", f => { f.Save("k", 0.5); return f.Load("k", -1f); }, -1f },
        { "text read as int", f => { f.Save("k", "5"); return f.Load("k", -1); }, -1 },
        { "list of int read as list of long", f => { f.Save("k", new List<int> { 1 }); return f.Load<List<long>?>("k", null); }, null },
    };

    /// <summary>
    /// The pairs that may stand in for each other: an enum and int, two enums, and two classes with
    /// the same stored name. The number carries the meaning, so Food1, stored as 1, reads as
    /// Step.X10.
    /// </summary>
    public static TheoryData<string, Func<SaveFile, object>, object> SameNumbers => new()
    {
        { "numbers read as a list of enums", f => { f.Save("k", new List<int> { 1, 8 }); return f.Load("k", new List<Dish>()); }, new List<Dish> { Dish.Food1, Dish.Food8 } },
        { "a list of enums read as numbers", f => { f.Save("k", new List<Dish> { Dish.Food2 }); return f.Load("k", new List<int>()); }, new List<int> { 2 } },
        { "number keys read as enum keys", f => { f.Save("k", new Dictionary<int, int> { [2] = 7 }); return f.Load("k", new Dictionary<Dish, int>()); }, new Dictionary<Dish, int> { [Dish.Food2] = 7 } },
        { "an enum read as another (renamed) enum", f => { f.Save("k", Dish.Food1); return f.Load("k", Step.X1); }, Step.X10 },
        { "an enum read as int", f => { f.Save("k", Dish.Food8); return f.Load("k", -1); }, 8 },
        { "a record read as its renamed type", f => { f.Save("k", new Dictionary<int, TaggedCard> { [3] = new() { CardId = 3 } }); return f.Load("k", new Dictionary<int, RenamedCard>())[3].CardId; }, 3 },
    };

    [Theory]
    [MemberData(nameof(SameNumbers))]
    public void Enums_read_from_the_same_numbers_and_records_keep_their_stored_name(string _, Func<SaveFile, object> saveThenLoad, object expected)
    {
        using var fx = new StorageFixture();
        var file = new SaveFile();
        var first = saveThenLoad(file);
        // The first load happens before the sync, so the conversion must work on the cached value.
        Assert.Equal(expected, first);
        Assert.True(file.Sync());
        Assert.Empty(fx.Warnings);
        // If the file named the enum or the class, renaming either in code would make old entries
        // unreadable.
        Assert.DoesNotContain("Dish", File.ReadAllText(file.FilePath), StringComparison.Ordinal);
        Assert.DoesNotContain("TaggedCard", File.ReadAllText(file.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_names_its_enums_in_full_still_reads_as_enums_and_as_numbers()
    {
        using var fx = new StorageFixture();
        var path = fx.PathOf(SaveFile.DefaultFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written by hand because Sync itself leaves enum names out. The last entry names an enum
        // that does not exist, as after a removal or rename.
        File.WriteAllText(path, """
            {"format":"simmer-kv","version":1,"entries":{
              "dishes":{"t":"List<Simmer.Engine.Tests.Storage.Dish>","v":[1,2]},
              "byDish":{"t":"Dictionary<Simmer.Engine.Tests.Storage.Dish,int>","v":{"8":3}},
              "gone":{"t":"List<Simmer.Engine.Tests.Storage.NoSuchEnum>","v":[1]}}}
            """);
        var file = new SaveFile();
        Assert.Equal(new List<Dish> { Dish.Food1, Dish.Food2 }, file.Load("dishes", new List<Dish>()));
        // The same entry read a second way: the full enum name in the file does not tie it to that
        // enum.
        Assert.Equal(new List<int> { 1, 2 }, file.Load("dishes", new List<int>()));
        Assert.Equal(3, file.Load("byDish", new Dictionary<Dish, int>())[Dish.Food8]);
        // Checked before the next load, so that the single warning afterwards can only come from
        // the unknown enum.
        Assert.Empty(fx.Warnings);
        // The stored list holds a 1, so an empty result means that the default was returned.
        Assert.Empty(file.Load("gone", new List<int>()));
        Assert.Single(fx.Warnings);
    }

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void A_value_asked_as_another_type_gives_the_default_and_one_log_line(string _, Func<SaveFile, object?> saveThenLoad, object? expected)
    {
        using var fx = new StorageFixture();
        var result = saveThenLoad(new SaveFile());
        Assert.Equal(expected, result);
        // Compares the runtime types as well, so a -1 of the wrong number type cannot pass; for a
        // null result both sides are null.
        Assert.Equal(expected?.GetType(), result?.GetType());
        var line = Assert.Single(fx.Warnings);
        Assert.Contains("'k'", line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_cache_holds_copies_and_only_sync_reaches_storage()
    {
        using var fx = new StorageFixture();
        var file = new SaveFile("slot.json");
        var list = new List<int> { 1 };
        file.Save("a", list);
        file.Save("b", 2);
        file.Save("c", 3);
        // Changes the caller's list after it was saved. The cache must still hold only the 1, so
        // Save has to take a copy.
        list.Add(2);
        // Changes a loaded list, which must be a copy as well, or the 3 would turn up in the next
        // load.
        file.Load<List<int>>("a", new()).Add(3);
        Assert.Equal(new List<int> { 1 }, file.Load<List<int>>("a", new()));
        Assert.False(File.Exists(fx.PathOf("slot.json")));
        // No file exists yet, so a second object on the same name starts empty.
        Assert.Equal(0, new SaveFile("slot.json").Count);

        file.Sync();
        file.DeleteKey("b");
        Assert.False(file.KeyExists("b"));
        Assert.Equal(7, file.Load("b", 7));
        Assert.True(new SaveFile("slot.json").KeyExists("b")); // the deletion is not stored yet

        file.Sync();
        // Sorted because the test cares which keys remain, not in what order.
        Assert.Equal(new[] { "a", "c" }, new SaveFile("slot.json").GetKeys().Order());
        file.Clear();
        Assert.Empty(file.GetKeys());
        file.Sync();
        Assert.Equal(0, new SaveFile("slot.json").Count);
        // The temporary file used while writing must not remain after a successful sync.
        Assert.False(File.Exists(fx.PathOf("slot.json.tmp")));
    }

    /// <summary>
    /// The rows fail at different depths: some are not JSON, one is valid JSON of another shape,
    /// and others have the right header but a bad entry. The first argument is only a label for the
    /// test report.
    /// </summary>
    [Theory]
    [InlineData("garbage", "not json at all")]
    [InlineData("truncated", "{\"format\":\"simmer-kv\",\"version\":1,\"entries\":{\"a\":{\"t\":\"int\",\"v\":")]
    [InlineData("empty", "")]
    [InlineData("other json", "{\"a\":1}")]
    [InlineData("entry without type", "{\"format\":\"simmer-kv\",\"version\":1,\"entries\":{\"a\":{\"v\":1}}}")]
    [InlineData("broken UTF-8 in a type", "{\"format\":\"simmer-kv\",\"version\":1,\"entries\":{\"a\":{\"t\":\"in\u00c3\",\"v\":1}}}")]
    public void An_unreadable_file_is_moved_aside_reported_once_and_never_overwritten(string _, string content)
    {
        using var fx = new StorageFixture();
        Directory.CreateDirectory(fx.DataPath);
        // One byte per character, so a row can hold bytes that are not UTF-8.
        var bytes = System.Text.Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(fx.PathOf(SaveFile.DefaultFileName), bytes);

        var file = new SaveFile();
        // Opening the file must not throw; the object starts empty and can be used at once.
        Assert.Equal(0, file.Count);
        file.Save("x", 1);
        Assert.True(file.Sync());
        // A second sync must neither make another backup nor log again, as the single-item checks
        // below require.
        file.Sync();

        var aside = Assert.Single(Directory.GetFiles(fx.DataPath, SaveFile.DefaultFileName + ".corrupt-*"));
        // The end anchor rules out any suffix after the 14 digits when the name is not yet taken.
        Assert.Matches(@"\.corrupt-\d{14}$", aside);
        // The backup must be the damaged file byte for byte, so that nothing in it is lost.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Single(fx.Errors);
        Assert.Equal(1, new SaveFile().Load("x", 0));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_gets_its_own_backup()
    {
        using var fx = new StorageFixture();
        Directory.CreateDirectory(fx.DataPath);
        for (var i = 0; i < 2; i++)
        {
            File.WriteAllText(fx.PathOf("s.json"), $"bad {i}");
            // Constructing the object is enough to read the file and move it aside, which frees
            // the name for the next round.
            _ = new SaveFile("s.json");
        }
        var backups = Directory.GetFiles(fx.DataPath, "s.json.corrupt-*").Select(File.ReadAllText).Order();
        // Both texts must survive. If two backups in the same second shared one name, one of them
        // would be lost.
        Assert.Equal(new[] { "bad 0", "bad 1" }, backups);
    }

    [Fact]
    public void A_sync_that_cannot_write_reports_failure()
    {
        using var fx = new StorageFixture();
        Directory.CreateDirectory(fx.DataPath);
        File.WriteAllText(fx.PathOf("not-a-folder"), "");
        // A plain file stands where the path needs a folder, so nothing can be created beneath it.
        var file = new SaveFile(Path.Combine(fx.DataPath, "not-a-folder", "save.json"));
        file.Save("a", 1);
        // Failure comes back as false and one logged error, not as an exception.
        Assert.False(file.Sync());
        Assert.Single(fx.Errors);
    }
}
