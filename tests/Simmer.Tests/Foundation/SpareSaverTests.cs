/*
 * Checks the file and preference savers, the AES text helper and the goods bag, which keeps its
 * records through AdvancedPlayerPrefs. The saver tests write through one class and often read
 * through another, such as FilePrefs, PreferenceStore or the file itself, to show what is really
 * stored. Data reaches the file on a flush, which DataSaver leaves to the caller and
 * AdvancedPlayerPrefs does on pause, resume and quit once Init has run. The goods tests start from
 * CheckedOut, which registers a small catalogue and records its starting goods.
 */
using System.Security.Cryptography;
using System.Text;
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class SpareSaverTests
{
    [Fact]
    public void File_savers_keep_every_type_across_a_flush_and_a_restart_and_a_double_its_fraction()
    {
        using var folder = new TempFolder();
        // The first player ends with this block, so the second one can get the values from the
        // flushed file alone.
        using (var run = new HeadlessPlayer())
        {
            folder.Configure();
            DataSaver.Save("flag", true);
            DataSaver.Save("count", -7);
            DataSaver.Save("ratio", 0.25f);
            DataSaver.Save("name", "Ramen");
            // A builder is stored as its text and is read back below as a string.
            DataSaver.Save("built", new StringBuilder("bar"));
            // The sum is 0.30000000000000004, not 0.3, so the exact comparison after the restart
            // fails if any digit is dropped.
            DataSaver.Save("exact", 0.1 + 0.2);
            // Far outside the range of a float, so it survives only if it is kept as a double.
            DataSaver.Save("huge", -1.5e300);
            DataSaver.Save("big", long.MinValue);
            // This saver keeps a double as text, which is why the same key can also be read below
            // as the string "7.25".
            AdvancedPlayerPrefs.Save("text double", 7.25);
            AdvancedPlayerPrefs.Save("text big", 1L << 50);
            Assert.True(DataSaver.Flush());
        }

        using var next = new HeadlessPlayer();
        folder.Configure();
        Assert.True(DataSaver.Get("flag", false));
        Assert.Equal(-7, DataSaver.Get("count", 0));
        Assert.Equal(0.25f, DataSaver.Get("ratio", 0f));
        Assert.Equal("Ramen", DataSaver.Get("name", ""));
        Assert.Equal("bar", DataSaver.Get("built", ""));
        Assert.Equal(0.1 + 0.2, DataSaver.Get("exact", 0.0));
        Assert.Equal(-1.5e300, DataSaver.Get("huge", 0.0));
        Assert.Equal(long.MinValue, DataSaver.Get("big", 0L));
        Assert.Equal(7.25, AdvancedPlayerPrefs.GetValue("text double", 0.0));
        Assert.Equal("7.25", AdvancedPlayerPrefs.GetValue("text double", ""));
        Assert.Equal(1L << 50, AdvancedPlayerPrefs.GetValue("text big", 0L));
    }

    [Fact]
    public void Unsupported_or_missing_values_are_neither_stored_nor_read()
    {
        using var player = new HeadlessPlayer();
        DataSaver.Save("when", DateTime.UnixEpoch);
        DataSaver.Save<string?>("none", null);
        DataSaver.Save("built", "stored text");
        var builder = new StringBuilder("default");

        Assert.False(FilePrefs.HasKey("when") || FilePrefs.HasKey("none"));
        // Text is stored under this key, yet a StringBuilder cannot be read: the caller gets its
        // own default object back.
        Assert.Same(builder, DataSaver.Get("built", builder));
        Assert.Equal(DateTime.MinValue, AdvancedPlayerPrefs.GetValue("when", DateTime.MinValue));
        // With a null default the result is null, even though the key holds text.
        Assert.Null(DataSaver.Get<string?>("built", null));
        Assert.Equal(2.5, AdvancedPlayerPrefs.GetValue("absent", 2.5));
    }

    [Fact]
    public void Data_saver_writes_nothing_by_itself_and_the_advanced_saver_flushes_on_pause_focus_and_quit()
    {
        using var player = new HeadlessPlayer();
        var file = Path.Combine(Application.DataPath, FilePrefs.FileName);
        DataSaver.Save("a", 1);
        // Init has not been called yet, so nothing listens for the pause and the saved value stays
        // in memory.
        player.Pause();
        player.Resume();
        Assert.False(File.Exists(file));

        AdvancedPlayerPrefs.Init();
        var host = SceneObject.Find(AdvancedPlayerPrefs.HostName)!;
        Assert.Same(SceneManager.PersistentScene, host.Scene);
        // A second Init must not add another host, or each event would be handled twice.
        AdvancedPlayerPrefs.Init();
        Assert.Single(host.Scene!.RootObjects, o => o.Name == AdvancedPlayerPrefs.HostName);

        player.Pause();
        Assert.True(File.Exists(file));
        // Deleting the file lets the next existence check prove a new write. The same is done
        // again before quitting.
        File.Delete(file);
        AdvancedPlayerPrefs.Save("b", 2);
        player.Resume();
        Assert.True(File.Exists(file));
        File.Delete(file);
        AdvancedPlayerPrefs.DeleteKey("a");
        Assert.False(AdvancedPlayerPrefs.HasKey("a"));
        player.Quit();
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void Preference_saver_stores_bools_as_one_or_zero_and_scene_data_under_the_scene_name()
    {
        using var player = new HeadlessPlayer();
        SceneManager.LoadScene("Main");
        var saver = new PlayPrefsSaver();
        // Scene data lives under a key made of a prefix, the name and the current scene, here
        // "Main". The stored 0 has to win over the default true.
        PreferenceStore.SetInt("orvel_sound_Main", 0);
        Assert.False(saver.GetValue("sound", true, isCommonData: false));
        // No entry exists for "music", so the default is returned.
        Assert.True(saver.GetValue("music", true, isCommonData: false));

        saver.Save("sound", true);
        Assert.Equal(1, PreferenceStore.GetInt("sound"));
        // A stored 2 reads as false: a bool is true for 1, and other numbers do not fall back to
        // the default.
        saver.Save("sound", 2);
        Assert.False(saver.GetValue("sound", true));

        CommonDataManager.Instance.SaveValue("rate", 0.5);
        Assert.Equal("0.5", PreferenceStore.GetString("rate"));
        Assert.Equal(0.5, CommonDataManager.Instance.GetValue("rate", 0.0));
        saver.SaveToCache("built", new StringBuilder("x"));
        Assert.False(PreferenceStore.HasKey("built"));
    }

    /// <summary>
    /// The keys are 16, 24 and 32 bytes long, which selects AES-128, AES-192 and AES-256. In UTF-8
    /// the text takes 7 + 2 * 3 = 13 bytes, and three bytes of padding fill one block.
    /// </summary>
    public static TheoryData<string, string, string> KnownCipherTexts => new()
    {
        { "0123456789abcdef", "Simmer 火锅", "cnah6tooeoYAuwf/pUSxVg==" },
        { "0123456789abcdef01234567", "Simmer 火锅", "auxIcyBFBs/G3h9c3zWbqg==" },
        { "0123456789abcdef0123456789abcdef", "Simmer 火锅", "wllMWCvsdhZDEMKAiZEe1Q==" },
    };

    [Theory]
    [MemberData(nameof(KnownCipherTexts))]
    public void Cipher_is_aes_ecb_with_pkcs7_padding_under_the_text_key(string key, string plain, string cipher)
    {
        Assert.Equal(cipher, AESCrytography.AESEncrypt(plain, key));
        Assert.Equal(plain, AESCrytography.AESDecrypt(cipher, key));
    }

    [Theory]
    [InlineData("a")]
    [InlineData("exactly 16 bytes")]
    [InlineData("a text longer than one block, with ünïcödé and 汉字 in it")]
    [InlineData("")]
    [InlineData(null)]
    public void Cipher_round_trips_and_passes_empty_text_through(string? text)
    {
        const string key = "kitchen-key-0016";
        var cipher = AESCrytography.AESEncrypt(text, key);
        // Null stays null and empty stays empty; neither is turned into a block of padding.
        if (string.IsNullOrEmpty(text)) Assert.Equal(text, cipher);
        Assert.Equal(text, AESCrytography.AESDecrypt(cipher, key));
    }

    [Fact]
    public void Cipher_refuses_a_key_of_another_length_and_a_broken_cipher_text()
    {
        // Five bytes are no AES key size. ThrowsAny is used because the platform may throw a type
        // derived from CryptographicException.
        Assert.ThrowsAny<CryptographicException>(() => AESCrytography.AESEncrypt("x", "short"));
        Assert.Throws<FormatException>(() => AESCrytography.AESDecrypt("not base64!", "0123456789abcdef"));
        // A wrong key is noticed through the padding, which does not come out valid for this pair.
        // Another key or text could by chance give valid padding, so do not swap them without
        // checking.
        Assert.ThrowsAny<CryptographicException>(() => AESCrytography.AESDecrypt("cnah6tooeoYAuwf/pUSxVg==", "fedcba9876543210"));
    }
}

public class GoodsBagTests
{
    private const string Catalogue = "Goods/Plates";

    private static GameUserBag CheckedOut(string category = "plates")
    {
        // The four goods cover the combinations: 1 is neither owned nor in use, 3 is owned, 5 is
        // both, and 7 is marked in use without being owned. The bag starts with 5 in use, not 7.
        Resources.Register(Catalogue, new GameCategoryGoodsModel
        {
            goodsModelList =
            {
                new GameGoodsModel { ID = 1 },
                new GameGoodsModel { ID = 3, UserOwn = true },
                new GameGoodsModel { ID = 5, UserOwn = true, InUse = true },
                new GameGoodsModel { ID = 7, InUse = true },
            },
        });
        var bag = new GameUserBag(category);
        bag.CheckOutUserBag(Catalogue);
        return bag;
    }

    [Fact]
    public void Check_out_records_the_starting_goods_once()
    {
        using var player = new HeadlessPlayer();
        var bag = CheckedOut();
        Assert.Equal(new[] { 1, 3, 5, 7 }, bag.GetAllGoodsIDs());
        Assert.Equal(new[] { 3, 5 }, bag.GetOwnGoodsIDs());
        Assert.Equal(5, bag.GetInUseGoodsID());
        Assert.Equal("[3,5]", AdvancedPlayerPrefs.GetValue(GameUserBag.OwnRecorderKey + "plates", ""));

        bag.GoingToOwnGoods(1);
        bag.GoingToUseGoods(1);
        // Checks out the same category again with the same catalogue. The records already exist,
        // so the starting goods must not overwrite them, and 1 stays at the end of the list in the
        // order it was gained.
        CheckedOut();
        Assert.Equal(new[] { 3, 5, 1 }, bag.GetOwnGoodsIDs());
        Assert.Equal(1, bag.GetInUseGoodsID());
    }

    [Fact]
    public void Owning_twice_stores_once_and_losing_the_goods_in_use_goes_back_to_the_default()
    {
        using var player = new HeadlessPlayer();
        var bag = CheckedOut();
        var events = new List<string>();
        bag.OwnGoodsDidChangeObservers += () => events.Add("own");
        bag.InUseGoodsDidChangeObservers += () => events.Add("use");

        bag.GoingToOwnGoods(7);
        bag.GoingToOwnGoods(7);
        bag.GoingToUseGoods(7);
        bag.GoingToUseGoods(7);
        // The repeated calls change nothing and so raise no event.
        Assert.Equal(new[] { "own", "use" }, events);

        events.Clear();
        bag.GoingToLoseGoods(7);
        bag.GoingToLoseGoods(7);
        // Losing 7 changes the owned list first and then the goods in use, which go back to the
        // catalogue's 5.
        Assert.Equal(new[] { "own", "use" }, events);
        Assert.Equal(new[] { 3, 5 }, bag.GetOwnGoodsIDs());
        Assert.Equal(5, bag.GetInUseGoodsID());

        events.Clear();
        bag.GoingToLoseGoods(5);
        // 5 is itself the default, so losing it raises no change of the goods in use.
        Assert.Equal(new[] { "own" }, events);
    }

    [Fact]
    public void A_category_without_records_or_catalogue_owns_nothing_and_records_can_be_copied()
    {
        using var player = new HeadlessPlayer();
        using var log = new LogCapture(LogLevel.Error);
        var empty = new GameUserBag("cups");
        empty.CheckOutUserBag("Goods/Missing");
        Assert.Empty(empty.GetAllGoodsIDs());
        Assert.Empty(empty.GetOwnGoodsIDs());
        Assert.Equal(-1, empty.GetInUseGoodsID());
        // The caller's fallback replaces -1 when the category has no record.
        Assert.Equal(9, new GameUserBag("bowls").GetInUseGoodsID(9));

        var plates = CheckedOut();
        plates.CopyGoodsRecorderToAnotherCategory("bowls");
        // Moves the same bag over to the copied records, which must match those of "plates".
        plates.SwitchToCategory("bowls");
        Assert.Equal(new[] { 3, 5 }, plates.GetOwnGoodsIDs());
        Assert.Equal(5, plates.GetInUseGoodsID());
    }
}
