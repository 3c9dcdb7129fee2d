/*
 * Exercises the store against a running game: the timed free reward, video counts per item,
 * instant-cash items, section changes and the purchase bridge. xUnit builds a new instance for
 * each test, so each gets its own GameRun on its own temp folder. The tests reach the game through
 * static singletons, so they act on the state that the current run has set up. Cool-down tests
 * move the clock with Advance, while purchase tests call RunForReal to let a started operation
 * deliver its answer before they read it.
 */
using IdleGame;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Reward;
using Simmer.Sdk.Store;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Data;

public sealed class StoreRulesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Built in the constructor because it needs _folder, whose field initializer has already run
    /// by then.
    /// </summary>
    private readonly GameRun _run;

    // 23:00 UTC: the first cool-downs cross midnight.
    public StoreRulesTests() => _run = new GameRun(_folder, new DateTime(2026, 3, 1, 23, 0, 0)).Start();

    /// <summary>
    /// The run goes first because it was built on the folder, which must outlast it.
    /// </summary>
    public void Dispose()
    {
        _run.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// These shortcuts look the object up at each use, so an assertion reads the current state and
    /// not a reference captured earlier.
    /// </summary>
    private static IdleStoreController Store => IdleStoreController.Instance;
    private static IdleUserStoreData Record => GameRun.Data.GetStoreData();
    private static double Diamonds => GameRun.Data.GetCashData().GetDiamond();

    private void Advance(long seconds) => _run.Player.Clock.Advance(TimeSpan.FromSeconds(seconds));

    [Fact]
    public void The_daily_reward_follows_its_cool_down_across_days_and_each_video_brings_it_1800_s_closer()
    {
        // A first start waits 240 s; a time of 0 is due at once.
        Assert.Equal(_run.Now + IdleUserStoreData.FirstDailyRewardDelay, Record.DailyFreeRewardTime);
        Assert.False(IdleStoreController.CheckFreeReward());
        Record.DailyFreeRewardTime = 0;
        Assert.True(IdleStoreController.CheckFreeReward());

        var interval = Store.GetFreeRewardInterval();
        Assert.Equal(14400, interval);
        // Captured before the claim, because the next due time counts from the moment of claiming:
        // taken + 14400.
        var taken = _run.Now;
        Assert.Equal(20, Store.GetFreeReward());
        Assert.Equal(20, Diamonds);
        Assert.Equal(taken + interval, Record.DailyFreeRewardTime);
        // Three videos take 3 * 1800 = 5400 s off the 14400, leaving 9000 s, so the reward falls
        // due at 01:30 on 2 March.
        for (var i = 0; i < 3; i++) Store.ReduceNextFreeRewardTime();

        // Due 4 h - 1.5 h after 23:00, past midnight: not a second earlier, and the new day brings nothing sooner.
        Advance(interval - 5400 - 1);
        // The clock now reads 01:29:59 on the next day, with one second still to wait.
        Assert.Equal(2, _run.Player.Clock.UtcNow.Day);
        Assert.False(IdleStoreController.CheckFreeReward());
        // The boundary is inclusive: the reward is due at the exact second stored in the record.
        Advance(1);
        Assert.True(IdleStoreController.CheckFreeReward());

        // Videos past the due time push it into the past: still due.
        Store.ReduceNextFreeRewardTime();
        Assert.True(IdleStoreController.CheckFreeReward());
        // The due time is not held at the present: four videos put it 7200 s after the claim while
        // the clock stands at 9000 s, so it lies 1800 s in the past.
        Assert.Equal(taken + interval - 4 * 1800, Record.DailyFreeRewardTime);
    }

    [Fact]
    public void Video_counts_are_kept_per_item_and_decide_which_items_are_still_offered()
    {
        Assert.Equal(0, Store.GetItemWatchedAdTimes("StarterPackage"));
        // The indexer needs the key to exist, so an item whose count was asked for has a stored 0,
        // whereas clearing an unknown item below adds no entry.
        Assert.Equal(0, Record.WatchAdTimes["StarterPackage"]);
        Store.ClearItemWatchedAdTimes("Diamond80");
        Assert.False(Record.WatchAdTimes.ContainsKey("Diamond80"));

        // A one-time bundle of 3 videos is offered until its third; a repeatable pack always.
        Store.AddItemWatchedAdTimes("StarterPackage", 2);
        Assert.True(Store.CanShowItem("StarterPackage"));
        Store.AddItemWatchedAdTimes("StarterPackage", 1);
        Assert.Equal(3, Store.GetItemWatchedAdTimes("StarterPackage"));
        Assert.False(Store.CanShowItem("StarterPackage"));
        Store.AddItemWatchedAdTimes("Diamond30", 3);
        Assert.True(Store.CanShowItem("Diamond30"));
        Store.ClearItemWatchedAdTimes("Diamond30");
        Assert.Equal(0, Store.GetItemWatchedAdTimes("Diamond30"));

        // A row asking for no video counts as one; an item without a row is never offered.
        var starter = Store.GetStoreDataModel("StarterPackage")!;
        // This is the live row and not a copy: writing to it changes what GetAdCount and
        // CanShowItem answer below.
        starter.AdCount = 0;
        // Drops the three videos counted above, so the offer is judged from 0 against the new
        // limit of 1.
        Store.ClearItemWatchedAdTimes("StarterPackage");
        Assert.Equal(1, IdleStoreController.GetAdCount(starter));
        Assert.True(Store.CanShowItem("StarterPackage"));
        Store.AddItemWatchedAdTimes("StarterPackage", 1);
        Assert.False(Store.CanShowItem("StarterPackage"));
        Assert.Null(Store.GetStoreDataModel("NoSuchPack"));
        Assert.False(Store.CanShowItem("NoSuchPack"));

        // The counts are saved with the record.
        GameRun.Data.SaveData();
        // Emptying the counts in memory first proves that the values read after Load come from the
        // saved data, including the stored 0 of Diamond30.
        Record.WatchAdTimes.Clear();
        Record.Load();
        Assert.Equal(1, Record.WatchAdTimes["StarterPackage"]);
        Assert.Equal(0, Record.WatchAdTimes["Diamond30"]);
    }

    /// <summary>
    /// Indices -1 and 3 sit just outside the valid range 0 to 2 and must give an empty sku instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData(-1, "", 0, 0)]
    [InlineData(0, "30mInstantCash", 20, 1800)]
    [InlineData(1, "2hInstantCash", 60, 7200)]
    [InlineData(2, "6hInstantCash", 150, 21600)]
    [InlineData(3, "", 0, 0)]
    public void Instant_cash_items_are_three_priced_in_diamonds_for_seconds_of_income(int index, string sku, double cost, long seconds)
    {
        Assert.Equal(sku, IdleStoreController.GetStoreCoinItemSku(index));
        if (sku.Length == 0) return;
        Assert.Equal((cost, seconds), (Store.GetStoreCoinItemCost(index), Store.GetStoreCoinItemRewardTime(index)));
    }

    [Fact]
    public void A_section_change_is_announced_once_and_only_while_someone_listens()
    {
        var bundles = new SceneObject("Bundles");
        var diamonds = new SceneObject("Diamonds");
        // With no handler attached the call must leave mLastTagObj null; if it were remembered,
        // the first Bundles change below would count as a repeat and go unheard.
        Store.ChangeTagState(bundles);
        Assert.Null(Store.mLastTagObj);

        var heard = new List<string>();
        Store.OnChangeTagState += tab => heard.Add(tab.Name);
        Store.ChangeTagState(bundles);
        // Only the last announced section is compared, so this repeat is silent while the later
        // return to Bundles is heard again.
        Store.ChangeTagState(bundles);
        Store.ChangeTagState(diamonds);
        Store.ChangeTagState(bundles);
        Assert.Equal(["Bundles", "Diamonds", "Bundles"], heard);
    }

    // ---- The purchase bridge ----------------------------------------------------------------

    private static VrelIAPInfo Product(string? id, string? sku, string? kind) => new() { product_id = id, sku = sku, iap_type = kind, reward_count = 30 };

    /// <summary>
    /// Replaces the list in the shared config, so it has to run before InitIap reads it.
    /// </summary>
    private static void UseProducts(params VrelIAPInfo[] products) =>
        VrelConfigCache.Instance.RemoteConfig.iap_config = new VrelIAPConfig { iap_list = [.. products] };

    [Fact]
    public void Products_with_an_unknown_kind_or_no_id_are_skipped_and_logged_and_the_rest_registers()
    {
        // Five of the seven rows must drop out: an unknown kind, a kind in the wrong case, a kind
        // given as a number, a null id and an empty sku.
        UseProducts(
            Product("com.simmer.restaurant.diamond30", "Diamond30", "Consumable"),
            Product("com.simmer.restaurant.pass", "Pass", "Lifetime"),
            Product("com.simmer.restaurant.lower", "Lower", "consumable"),
            Product("com.simmer.restaurant.number", "Number", "1"),
            Product(null, "NoId", "Consumable"),
            Product("com.simmer.restaurant.nosku", "", "Consumable"),
            Product("com.simmer.restaurant.diamond80", "Diamond80", "NonConsumable"));

        IdlePurchaseController.Instance.InitIap();

        // One call carries both surviving products in list order; the skipped rows between them do
        // not stop the registration.
        Assert.Equal(["Initialize(com.simmer.restaurant.diamond30:Consumable,com.simmer.restaurant.diamond80:NonConsumable)"], SimulatedAppStore.Calls);
        Assert.Equal(5, _run.Lines.Count(l => l.Contains("IdlePurchaseController:", StringComparison.Ordinal) && l.Contains("skipped", StringComparison.Ordinal)));
        Assert.Contains(_run.Lines, l => l.Contains("Pass has the unknown kind \"Lifetime\"", StringComparison.Ordinal));
        // Success is checked only after the run has gone on for a while, because InitIap merely
        // starts the initialization.
        _run.Player.RunForReal(1);
        Assert.True(VrelIAPController.Instance.IsInitializeSuccess);
        Assert.Equal("Diamond80", IdlePurchaseController.Instance.GetIapInfo("Diamond80")!.sku);
        Assert.Null(IdlePurchaseController.Instance.GetIapInfo("Diamond170"));
    }

    [Fact]
    public void Without_a_product_list_nothing_is_registered_and_no_product_is_found()
    {
        // A new config without any products: InitIap must return before it reaches the app store,
        // leaving the status at NoneInitialize.
        VrelConfigCache.Instance.RemoteConfig.iap_config = new VrelIAPConfig();
        IdlePurchaseController.Instance.InitIap();
        Assert.Empty(SimulatedAppStore.Calls);
        Assert.Equal(VrelIAPInitializeStatu.NoneInitialize, VrelIAPController.Instance.InitializeStatu);
        Assert.Null(IdlePurchaseController.Instance.GetIapInfo("Diamond30"));
    }

    [Fact]
    public void A_purchase_through_the_wrapper_answers_once_and_logs_the_sale_once()
    {
        UseProducts(Product("com.simmer.restaurant.diamond30", "Diamond30", "Consumable"));
        var bridge = IdlePurchaseController.Instance;
        bridge.InitIap();
        _run.Player.RunForReal(1);
        Assert.Equal("$0.99", bridge.GetCurrencyPrice("com.simmer.restaurant.diamond30"));

        var results = new List<(bool, VrelIAPPurchaseErrorCode, string?)>();
        bridge.Purchase(bridge.GetIapInfo("Diamond30")!, (r, p) => results.Add((r.Result, r.ErrorCode, p?.definition.id)));
        // The flag is up as soon as Purchase returns and must drop once the answer has arrived.
        Assert.True(IdlePurchaseController.IsPurchasing);
        _run.Player.RunForReal(3);

        Assert.Equal([(true, VrelIAPPurchaseErrorCode.PurchaseSuccess, "com.simmer.restaurant.diamond30")], results);
        Assert.False(IdlePurchaseController.IsPurchasing);
        Assert.Single(_run.Lines, l => l.StartsWith("EventLogger:", StringComparison.Ordinal) && l.Contains("ui_shop", StringComparison.Ordinal) && l.EndsWith("value:Diamond30", StringComparison.Ordinal));

        // A refused purchase answers once too and logs no sale.
        SimulatedAppStore.ScriptPurchase(SimulatedPurchaseOutcome.Fail, PurchaseFailureReason.UserCancelled);
        // Only the answers are cleared; the log lines stay, so the last check still finds the one
        // sale from the first purchase and would fail on a second.
        results.Clear();
        bridge.Purchase(bridge.GetIapInfo("Diamond30")!, (r, p) => results.Add((r.Result, r.ErrorCode, p?.definition.id)));
        _run.Player.RunForReal(3);
        Assert.Equal([(false, VrelIAPPurchaseErrorCode.UserCancelled, "com.simmer.restaurant.diamond30")], results);
        Assert.False(IdlePurchaseController.IsPurchasing);
        Assert.Single(_run.Lines, l => l.StartsWith("EventLogger:", StringComparison.Ordinal) && l.EndsWith("value:Diamond30", StringComparison.Ordinal));
    }
}
