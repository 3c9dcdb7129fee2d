/*
 * Tests how the remote configuration is chosen, replaced, saved and read back. The cache starts
 * from a saved copy in the preference store if that copy is usable, otherwise from a built-in
 * default. New configurations arrive as objects through ReloadConfig or as text through setConfig,
 * and a refused one must change neither the configuration in force nor the saved copy. The tests
 * tell configurations apart by the feedback address, and use a rig restart to make the cache read
 * its saved copy again.
 */
using Simmer.Engine;
using Simmer.Reward;

namespace Simmer.Tests.Reward;

public class RemoteConfigTests
{
    private const string Key = VrelConfigCache.ORVEL_LOCAL_SAVED_CONFIG_KEY;

    /// <summary>
    /// Sets one section only; the others keep the values a new VrelRemoteConfig has, including an
    /// ad section, without which the cache would refuse it.
    /// </summary>
    private static VrelRemoteConfig Config(string feedback) => new() { misc_config = new VrelMiscConfig { feedback_email = feedback } };

    [Fact]
    public async Task The_built_in_default_is_complete_for_a_first_start_without_network()
    {
        await using var rig = await RewardRig.StartAsync(withServer: false);
        var c = VrelConfigCache.Instance.RemoteConfig;

        Assert.NotNull(c.ads_display_config);
        Assert.NotEmpty(c.video_config!.placement_config!.global!);
        Assert.NotNull(c.video_config.sdk_config!.admob);
        Assert.NotEmpty(c.interstitial_ads_config!.placement_config!.global!);
        Assert.True(c.video_config.management_config!.cap_reset_interval > 0);
        var products = c.iap_config!.iap_list!;
        // Every SKU the shop displays must also be in the product list, or the shop would offer
        // something that cannot be bought.
        Assert.All(c.shop_config!.show_package_list!.Concat(c.shop_config.show_diamond_list!), sku => Assert.Contains(products, p => p.sku == sku));
        Assert.All(products, p => Assert.True(Enum.TryParse<Simmer.Sdk.Store.ProductType>(p.iap_type, out _), p.iap_type));
        // Reading the default must not save it, otherwise it would count as a saved copy at later
        // starts.
        Assert.False(PreferenceStore.HasKey(Key));
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The second value is the address expected after the restart; null stands for the built-in
    /// one.
    /// </summary>
    public static TheoryData<string, string?> SavedCopies => new()
    {
        { "{\"misc_config\":{\"feedback_email\":\"saved\"}}", "saved" },                       // no ad section key: an empty one, used
        { "{\"ads_display_config\":null,\"misc_config\":{\"feedback_email\":\"saved\"}}", null }, // null section: the default
        { "{\"misc_config\":{\"feedback_email\":", null },                                      // does not decode: the default
        { "[1,2]", null },
    };

    [Theory]
    [MemberData(nameof(SavedCopies))]
    public async Task A_start_uses_the_saved_copy_only_when_it_reads_and_has_an_ad_section(string saved, string? used)
    {
        await using var rig = await RewardRig.StartAsync(withServer: false);
        // Read before the restart, while nothing is saved, so it is the built-in value used for
        // comparison below.
        var builtIn = VrelConfigCache.Instance.RemoteConfig.misc_config!.feedback_email;
        PreferenceStore.SetString(Key, saved);
        rig.Restart();

        Assert.Equal(used ?? builtIn, VrelConfigCache.Instance.RemoteConfig.misc_config!.feedback_email);
    }

    [Fact]
    public async Task An_accepted_configuration_is_in_force_at_once_saved_and_read_by_the_next_start()
    {
        await using var rig = await RewardRig.StartAsync(withServer: false);
        var reloads = 0;
        VrelConfigCache.Instance.AddConfigReLoadedObserver(() => reloads++);

        VrelConfigCache.Instance.ReloadConfig(Config("first"));
        // The observer has already run once when ReloadConfig returns; no frame is needed.
        Assert.Equal(("first", 1), (VrelConfigCache.Instance.RemoteConfig.misc_config!.feedback_email, reloads));
        Assert.Contains("did reload config", rig.Lines);
        rig.Restart();

        var c = VrelConfigCache.Instance.RemoteConfig;
        Assert.Equal("first", c.misc_config!.feedback_email);
        // Config never sets this field, so the value shows that defaults survive being saved and
        // read.
        Assert.Equal(2, c.misc_config.save_life_times);
    }

    public static TheoryData<VrelRemoteConfig?, bool> Refused => new()
    {
        { null, false },
        { new VrelRemoteConfig { ads_display_config = null }, false },
        { Config("refused by the check"), true },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_refused_configuration_leaves_the_one_in_force_and_its_saved_copy(VrelRemoteConfig? offered, bool checkRefuses)
    {
        await using var rig = await RewardRig.StartAsync(withServer: false);
        VrelConfigCache.Instance.ReloadConfig(Config("kept"));
        var saved = PreferenceStore.GetString(Key);
        var reloads = 0;
        VrelConfigCache.Instance.AddConfigReLoadedObserver(() => reloads++);
        // The hook is set only after "kept" has been accepted, since it would have refused that
        // configuration too.
        if (checkRefuses) VrelConfigCache.CheckRemoteConfigIsValidFoo = _ => false;

        VrelConfigCache.Instance.ReloadConfig(offered);

        // Compares the value in force, the observer count and the saved text together, so a
        // refusal that still notifies or saves is caught.
        Assert.Equal(("kept", 0, saved), (VrelConfigCache.Instance.RemoteConfig.misc_config!.feedback_email, reloads, PreferenceStore.GetString(Key)));
    }

    /// <summary>
    /// The last text is well-formed JSON, but its number is larger than a 32-bit integer can hold,
    /// and the whole configuration is refused for it.
    /// </summary>
    public static TheoryData<string, string> NativeTexts => new()
    {
        { "{\"misc_config\":{\"feedback_email\":\"native\"}}", "native" },
        { "{\"ads_display_config\":null}", "kept" },
        { "{\"misc_config\":", "kept" },
        { "", "kept" },
        { "{\"misc_config\":{\"save_life_times\":99999999999}}", "kept" },
    };

    [Theory]
    [MemberData(nameof(NativeTexts))]
    public async Task The_native_receiver_answers_complete_and_takes_only_a_text_that_decodes(string text, string inForce)
    {
        await using var rig = await RewardRig.StartAsync(withServer: false);
        VrelConfigCache.Instance.ReloadConfig(Config("kept"));

        // The answer is the same for accepted and refused texts, so a caller cannot learn the
        // outcome from it.
        Assert.Equal("complete", VrelConfigCache.Instance.setConfig(text));
        Assert.Equal(inForce, VrelConfigCache.Instance.RemoteConfig.misc_config!.feedback_email);
    }

    [Fact]
    public void Wire_defaults_hold_for_missing_keys()
    {
        // An entry with only a SKU gets "Consumable" as its type, and a section missing from the
        // text still becomes an object, so readers need no null check for it.
        Assert.True(VrelRemoteConfigJson.TryRead("{\"iap_config\":{\"iap_list\":[{\"sku\":\"a\"}]},\"misc_config\":{}}", out var c, out _));
        Assert.Equal("Consumable", c!.iap_config!.iap_list![0].product_type);
        Assert.Equal(2, c.misc_config!.save_life_times);
        Assert.NotNull(c.shop_config);
    }

    [Fact]
    public async Task Without_a_built_in_default_the_kit_runs_on_an_empty_configuration_with_one_error()
    {
        await using var rig = await RewardRig.StartAsync(withServer: false);
        var root = Resources.AssetRoot;
        using var empty = new TempFolder();
        // The configuration is read after the root points to an empty folder, so neither a saved
        // copy nor a default is found.
        Resources.AssetRoot = empty.Path;
        try
        {
            var c = VrelConfigCache.Instance.RemoteConfig;
            Assert.NotNull(c.ads_display_config);
            Assert.Null(c.video_config!.sdk_config);
            Assert.Contains(rig.Errors, l => l.Contains("local_remote_config", StringComparison.Ordinal));
        }
        finally
        {
            // AssetRoot is static, so it is restored even when an assertion fails; later tests
            // load their resources through it.
            Resources.AssetRoot = root;
        }
    }
}

public class ConfigFuzzTests
{
    // Generated configurations offered to the cache as the server or the native receiver would, and
    // the ads started from each: none throws, the configuration in force is always one that reads, its
    // saved copy reads at the next start, and starting the ads never fails. CI starts the ads from every
    // 50th configuration (each start writes the preference file); SIMMER_FUZZ_COUNT=10000 starts them from all.
    [Fact]
    public async Task Generated_configurations_never_break_the_configuration_in_force()
    {
        var count = Fuzz.Count(10_000);
        // Count(0) is above zero only when a count was requested from outside, and then the ads
        // start from every configuration. Otherwise the step is 50, which gives 200 starts for
        // 10,000 configurations.
        var adsEvery = Fuzz.Count(0) > 0 ? 1 : 50;
        var adStarts = 0;
        await using var rig = await RewardRig.StartAsync(withServer: false);
        var valid = Resources.Load<TextAsset>(VrelConfigCache.DefaultConfigPath)!.Text;
        // The fixed seed repeats the same sequence of texts, so a failure can be reproduced.
        var fuzz = new Fuzz(102);
        var accepted = 0;
        for (var i = 0; i < count; i++)
        {
            var text = fuzz.Mangle(valid);
            var before = VrelConfigCache.Instance.RemoteConfig;
            Assert.Equal("complete", VrelConfigCache.Instance.setConfig(text));
            // setConfig always answers "complete" here, so acceptance is recognised by the cache
            // holding a different object afterwards.
            if (!ReferenceEquals(before, VrelConfigCache.Instance.RemoteConfig)) accepted++;
            Assert.NotNull(VrelConfigCache.Instance.RemoteConfig.ads_display_config);
            if (i % adsEvery == 0)
            {
                VrelAppLaunchControl.Instance.startAds();
                adStarts++;
            }
            // Restarts after each full thousand, at i = 999, 1999 and so on. The restart creates a
            // new object, so the two are compared as JSON text.
            if (i % 1000 == 999)
            {
                var inForce = Simmer.Engine.JsonUtility.ToJson(VrelConfigCache.Instance.RemoteConfig);
                rig.Restart();
                Assert.Equal(inForce, Simmer.Engine.JsonUtility.ToJson(VrelConfigCache.Instance.RemoteConfig));
            }
        }
        // A failed ad start appears as a logged error, not as an exception, so the log has to be
        // searched.
        Assert.DoesNotContain(rig.Errors, l => l.Contains("did not start", StringComparison.Ordinal));
        Console.WriteLine($"configuration fuzz: {count} configurations, {accepted} accepted, {count - accepted} refused, the ads started from {adStarts}");
    }
}
