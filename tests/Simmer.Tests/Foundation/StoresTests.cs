/*
 * Exercises three persistence helpers on a headless engine: the preference store, the keyed save
 * file behind EasyDataHelper, and the reflection-based field copier. A restart is imitated either
 * by disposing one HeadlessPlayer and creating another, or by building a second EasyDataHelper
 * within the same player. The helpers work against engine state such as the data folder and the
 * active scene, so a test that touches it creates its player before using them. Defaults passed to
 * the reads differ from the saved values, so a lost key shows up as a failed assertion.
 */
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class PreferenceSaverTests
{
    [Fact]
    public void Typed_values_round_trip_across_a_restart()
    {
        // Declared before both players, so the folder outlives them; Configure runs once in each,
        // pointing both at the same data.
        using var folder = new TempFolder();
        var prefs = LocalizationHelper.Instance;
        using (var run = new HeadlessPlayer())
        {
            folder.Configure();
            // Getting the default back proves the key is absent at the start, so the later reads
            // cannot pass on leftovers.
            Assert.Equal("none", prefs.Get("af_id", "none"));
            prefs.Save("af_id", "abc");
            prefs.Save("flag", true);
            prefs.Save("off", false);
            prefs.Save("count", 7);
            prefs.Save("ratio", 0.25f);
            // Larger than an int can hold (2147483647), so narrowing on the way in or out would be
            // caught.
            prefs.Save("big", 1234567890123L);
            // The double sum is 0.30000000000000004; storing it as a float or as shortened text
            // would break the exact comparison after the restart.
            prefs.Save("precise", 0.1 + 0.2);
        }

        using var next = new HeadlessPlayer();
        folder.Configure();
        Assert.Equal("abc", prefs.Get("af_id", ""));
        Assert.True(prefs.Get("flag", false));
        Assert.False(prefs.Get("off", true));
        Assert.Equal(7, prefs.Get("count", 0));
        Assert.Equal(0.25f, prefs.Get("ratio", 0f));
        Assert.Equal(1234567890123L, prefs.Get("big", 0L));
        Assert.Equal(0.1 + 0.2, prefs.Get("precise", 0.0));
        // The type of the default selects how the stored value is read, so a number saved as a
        // long comes back as its decimal digits.
        Assert.Equal("1234567890123", prefs.Get("big", ""));
    }

    [Fact]
    public void Booleans_are_true_only_for_a_stored_one_and_unsupported_types_are_not_stored()
    {
        using var player = new HeadlessPlayer();
        Log.ToConsole = false;
        var prefs = new LocalizationPlayerPrefs();
        prefs.Save("two", 2);
        // The default is true, so false here comes from the stored 2, not from a missing key.
        Assert.False(prefs.Get("two", true));
        Assert.True(prefs.Get("absent", true));

        prefs.Save("when", DateTime.UnixEpoch);
        Assert.False(PreferenceStore.HasKey("when"));
        Assert.Equal(DateTime.MinValue, prefs.Get("when", DateTime.MinValue));
    }

    [Fact]
    public void Scene_data_keys_carry_the_active_scene_name()
    {
        using var player = new HeadlessPlayer();
        var prefs = new LocalizationPlayerPrefs();
        SceneManager.LoadScene("Game");
        prefs.SaveValue("level", 3, isCommonData: false);
        // With isCommonData false, "level" in scene "Game" becomes "orvel_level_Game"; the common
        // read below looks under another key and falls back to 0.
        Assert.Equal(3, PreferenceStore.GetInt("orvel_level_Game"));
        Assert.Equal(3, prefs.GetValue("level", 0, isCommonData: false));
        Assert.Equal(0, prefs.GetValue("level", 0, isCommonData: true));
    }
}

public class SaveFileHolderTests
{
    public enum Dish { None, Food1, Food2, Food3 }

    /// <summary>
    /// Has public fields and no properties, so the round trip holds only if the save format carries
    /// fields.
    /// </summary>
    public sealed class CardRecord
    {
        public int RestaurantIndex;
        public int CardId;
        public int CardLevel;
        public int CardCount;
    }

    [Fact]
    public void Every_value_type_of_the_player_records_survives_a_sync_and_a_restart()
    {
        using var player = new HeadlessPlayer();
        var holder = new EasyDataHelper();
        var file = holder.GetKV3Helper();
        Assert.Same(file, holder.GetKV3Helper());
        file.Save("int", -3);
        // 1L << 40 is 1099511627776, beyond int range; 1.5e300 below is likewise beyond float
        // range.
        file.Save("long", 1L << 40);
        file.Save("double", 1.5e300);
        file.Save("bool", true);
        file.Save("byte", (byte)2);
        file.Save("enum", Dish.Food3);
        file.Save("ints", new List<int> { 1, 2 });
        file.Save("doubles", new List<double> { 0.5, 1e20 });
        file.Save("enums", new List<Dish> { Dish.Food1, Dish.Food2 });
        file.Save("intMap", new Dictionary<int, int> { [1] = 2 });
        file.Save("enumMap", new Dictionary<Dish, int> { [Dish.Food2] = 4 });
        file.Save("textMap", new Dictionary<string, int> { ["StarterPackage"] = 1 });
        file.Save("set", new HashSet<int> { 5, 6 });
        file.Save("cards", new Dictionary<int, CardRecord> { [9] = new() { RestaurantIndex = 1, CardId = 9, CardLevel = 2, CardCount = 3 } });
        // A second holder opened before the write-out finds nothing, which shows that Save alone
        // changes only the first holder's memory.
        Assert.Equal(0, new EasyDataHelper().GetKV3Helper().Count);
        Assert.True(holder.SaveAllToFile());

        var reopened = new EasyDataHelper().GetKV3Helper();
        Assert.Equal(-3, reopened.Load("int", 0));
        Assert.Equal(1L << 40, reopened.Load("long", 0L));
        Assert.Equal(1.5e300, reopened.Load("double", 0.0));
        Assert.True(reopened.Load("bool", false));
        Assert.Equal((byte)2, reopened.Load("byte", (byte)0));
        Assert.Equal(Dish.Food3, reopened.Load("enum", Dish.None));
        Assert.Equal(new List<int> { 1, 2 }, reopened.Load("ints", new List<int>()));
        Assert.Equal(new List<double> { 0.5, 1e20 }, reopened.Load("doubles", new List<double>()));
        Assert.Equal(new List<Dish> { Dish.Food1, Dish.Food2 }, reopened.Load("enums", new List<Dish>()));
        Assert.Equal(2, reopened.Load("intMap", new Dictionary<int, int>())[1]);
        Assert.Equal(4, reopened.Load("enumMap", new Dictionary<Dish, int>())[Dish.Food2]);
        Assert.Equal(1, reopened.Load("textMap", new Dictionary<string, int>())["StarterPackage"]);
        Assert.Equal(new HashSet<int> { 5, 6 }, reopened.Load("set", new HashSet<int>()));
        var card = reopened.Load("cards", new Dictionary<int, CardRecord>())[9];
        Assert.Equal((1, 9, 2, 3), (card.RestaurantIndex, card.CardId, card.CardLevel, card.CardCount));
    }

    [Fact]
    public void Values_not_written_out_are_lost_with_the_process()
    {
        using var player = new HeadlessPlayer();
        var holder = new EasyDataHelper();
        holder.GetKV3Helper().Save("kept", 1);
        holder.SaveAllToFile();
        // Saved after SaveAllToFile, so it exists only in this holder's memory and the next holder
        // cannot see it.
        holder.GetKV3Helper().Save("lost", 2);

        var restarted = new EasyDataHelper().GetKV3Helper();
        Assert.True(restarted.KeyExists("kept"));
        Assert.False(restarted.KeyExists("lost"));
    }

    [Fact]
    public void An_engine_reset_makes_the_holder_open_the_file_of_the_new_data_folder()
    {
        string first;
        using (var run = new HeadlessPlayer())
        {
            // The path is kept as a string because the player, and the data folder with it, is
            // gone by the time it is compared.
            first = EasyDataHelper.Instance.GetKV3Helper().FilePath;
            EasyDataHelper.Instance.GetKV3Helper().Save("coins", 5.0);
        }
        using var next = new HeadlessPlayer();
        var file = EasyDataHelper.Instance.GetKV3Helper();
        Assert.NotEqual(first, file.FilePath);
        Assert.StartsWith(Application.DataPath, file.FilePath);
        Assert.False(file.KeyExists("coins"));
    }

    [Fact]
    public void A_holder_nobody_keeps_is_collected()
    {
        using var player = new HeadlessPlayer();
        var dropped = DroppedHolder();
        // An object with a finalizer survives the first collection and is freed only after its
        // finalizer has run, hence the second collection.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(dropped.IsAlive);
    }

    /// <summary>
    /// Without inlining, the only strong reference ends with this method's frame; inlined, it could
    /// stay alive in the test's own frame and make the collection check fail.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference DroppedHolder() => new(new EasyDataHelper());
}

public class IdleReflectionToolTests
{
    public class Row
    {
        public int Level;
        /// <summary>
        /// Private, so a copied Name proves that non-public fields are copied too.
        /// </summary>
        private string _name = "";
        public string Name { get => _name; set => _name = value; }
    }

    public sealed class DerivedRow : Row { }

    [Fact]
    public void Copies_fields_only_between_objects_of_the_same_type()
    {
        var from = new Row { Level = 3, Name = "chef" };
        var same = new Row();
        IdleReflectionTool.CopyFieldInfo(from, same);
        Assert.Equal((3, "chef"), (same.Level, same.Name));

        // Inherits both fields, yet the copy is refused because the exact types differ, leaving
        // the defaults 0 and "".
        var derived = new DerivedRow();
        IdleReflectionTool.CopyFieldInfo(from, derived);
        Assert.Equal((0, ""), (derived.Level, derived.Name));
    }

    [Fact]
    public void A_missing_field_is_logged_read_as_null_and_not_set()
    {
        using var player = new HeadlessPlayer();
        using var log = new LogCapture(LogLevel.Error);
        var row = new Row { Level = 1 };
        Assert.Equal(1, IdleReflectionTool.GetFieldInfo(row, "Level"));
        IdleReflectionTool.SetFieldInfo(row, "Level", 4);
        Assert.Equal(4, row.Level);
        Assert.Null(IdleReflectionTool.GetFieldInfo(row, "Missing"));
        // The cast picks the FieldInfo overload. With no field there is no name to print, hence
        // the two spaces in the second message below.
        IdleReflectionTool.SetFieldInfo(row, (System.Reflection.FieldInfo?)null, 1);
        // Exactly two lines also shows that the successful get and set of Level logged no error.
        Assert.Equal(new[] { "field name = Missing is not exit", "field name =  is not exit" }, log.Lines);
    }
}
