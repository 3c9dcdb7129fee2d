/*
 * Exercises in-app purchasing against a simulated store, from initialisation through purchase,
 * receipt check, tracking and redelivery after a restart. Most tests build a rig with Store, bring
 * the controller up with Init, script the store's next outcome and then call Buy, which runs game
 * time until the answer arrives. The controller, store and event tracker are reached through
 * static members, so a script must be set before the call it is meant for. Separate tests cover
 * the older purchase manager, test product replacement and price text.
 */
using Simmer.Engine;
using Simmer.Reward;
using Simmer.Sdk.Store;
using TarnEventSystem;

namespace Simmer.Tests.Reward;

public class PurchasingTests
{
    private const string Gems = "com.simmer.restaurant.diamond30";
    private const string Pass = "com.simmer.restaurant.pass";

    /// <summary>
    /// The third product is deliberately absent from what Store adds to the simulated shop, so the
    /// controller knows it but reports it as unavailable to purchase.
    /// </summary>
    private static List<VrelOrvelIAPConfigModel> Catalogue() =>
    [
        new() { ProductID = Gems, SKU = "Diamond30", IAPType = ProductType.Consumable },
        new() { ProductID = Pass, SKU = "Pass", IAPType = ProductType.Subscription },
        new() { ProductID = "com.simmer.restaurant.unsold", SKU = "Unsold", IAPType = ProductType.Consumable },
    ];

    /// <summary>
    /// Shortens both store delays to 0.1 s, so the 0.3 s and 0.5 s waits in the tests are long
    /// enough. The tracker is initialised here because Tracked reads its pending events.
    /// </summary>
    private static async Task<RewardRig> Store()
    {
        var rig = await RewardRig.StartAsync(withServer: false);
        var settings = SimulatedAppStore.Settings;
        settings.InitDelaySeconds = 0.1f;
        settings.PurchaseDelaySeconds = 0.1f;
        settings.Products.Add(new SimulatedAppStoreSettings.ProductEntry { Id = Pass, Title = "Pass", Price = 4.99m });
        TarnEventTracker.Instance.InitTarnEvent("desktop_simmer", "group_1");
        return rig;
    }

    private static VrelIAPController Iap => VrelIAPController.Instance;

    /// <summary>
    /// Passes no callback and relies on IsInitializeSuccess instead, so a test that calls this
    /// stops here if the store did not come up.
    /// </summary>
    private static void Init(RewardRig rig)
    {
        Iap.StartInitialization(Catalogue(), null);
        rig.RunFor(0.3);
        Assert.True(Iap.IsInitializeSuccess);
    }

    /// <summary>
    /// Collects every callback in a list instead of keeping the last one, so a missing or repeated
    /// answer fails the comparison. The product id is null when the callback receives no product.
    /// </summary>
    private static List<object?> Buy(RewardRig rig, string? id)
    {
        var results = new List<object?>();
        Iap.PurchaseWithProductId(id, (r, p) => results.Add((r.Result, r.ErrorCode, r.ErrorMessage, p?.definition.id)));
        rig.RunFor(0.5);
        return results;
    }

    /// <summary>
    /// Returns the names in queue order and drops all events other than the two purchase kinds, so
    /// unrelated tracking cannot disturb the assertions.
    /// </summary>
    private static List<string> Tracked() =>
        TarnEventTracker.Instance.MonetizationHandler.mSenderController.PendingEvents.Select(e => e.event_name).Where(n => n is "iap" or "subscription").ToList();

    [Fact]
    public async Task An_empty_catalogue_fails_twice_and_a_store_failure_reports_its_reason()
    {
        await using var rig = await Store();
        var calls = new List<(VrelIAPInitializeStatu, string?)>();
        var states = new List<VrelIAPInitializeStatu>();
        Iap.InitializeStatuUpdateEvent += states.Add;

        // A null catalogue is answered twice within the call itself, once for the empty list and
        // once for the builder without products; no game time passes before the check.
        Iap.StartInitialization(null, (s, m) => calls.Add((s, m)));
        Assert.Equal(
            [(VrelIAPInitializeStatu.InitializeFail, "Initialize Fail: OrvelIAPConfigModel is empty!"), (VrelIAPInitializeStatu.InitializeFail, "Initialize Fail: builder do not have product")],
            calls);

        calls.Clear();
        SimulatedAppStore.ScriptInitialization(InitializationFailureReason.PurchasingUnavailable);
        Iap.StartInitialization(Catalogue(), (s, m) => calls.Add((s, m)));
        rig.RunFor(0.3);
        Assert.Equal([(VrelIAPInitializeStatu.InitializeFail, "PurchasingUnavailable")], calls);
        // The handler was attached before the first attempt, so it sees both. The null catalogue
        // gives one start and two failures, the scripted store failure one start and one failure,
        // five states in all.
        Assert.Equal([VrelIAPInitializeStatu.IsInitializing, VrelIAPInitializeStatu.InitializeFail, VrelIAPInitializeStatu.InitializeFail,
            VrelIAPInitializeStatu.IsInitializing, VrelIAPInitializeStatu.InitializeFail], states);
    }

    [Fact]
    public async Task Refusals_before_the_store_name_their_reason_and_never_reach_the_store()
    {
        await using var rig = await Store();
        (bool, VrelIAPPurchaseErrorCode, string?, string?) Refusal(VrelIAPPurchaseErrorCode code, string message) => (false, code, message, null);

        Assert.Equal([Refusal(VrelIAPPurchaseErrorCode.IAPNotInitialize, "Purchase not initialized or not initialized success")], Buy(rig, Gems));
        Iap.StartInitialization(Catalogue(), null);
        // The store needs 0.1 s to come up, so this purchase meets the initialising state. Buy
        // then runs 0.5 s, and only the first answer is compared.
        Assert.Equal([Refusal(VrelIAPPurchaseErrorCode.IAPIsInitializing, "Purchase not initialized or not initialized success")], Buy(rig, Gems)[..1]);
        rig.RunFor(0.3);
        Assert.Equal([Refusal(VrelIAPPurchaseErrorCode.ProductIDIsEmpty, "ProductId is empty")], Buy(rig, ""));
        Assert.Equal([Refusal(VrelIAPPurchaseErrorCode.ProductIDNotExist, "ProductId is not exist")], Buy(rig, "com.other"));
        var bySku = new List<VrelIAPPurchaseResult>();
        Iap.PurchaseWithSKU("", (r, _) => bySku.Add(r));
        Iap.PurchaseWithSKU("NoSuchSku", (r, _) => bySku.Add(r));
        // An unknown SKU is answered with the empty product id code, not with ProductIDNotExist,
        // so callers cannot tell the two apart by the code.
        Assert.Equal([VrelIAPPurchaseErrorCode.SKUIsEmpty, VrelIAPPurchaseErrorCode.ProductIDIsEmpty], bySku.Select(r => r.ErrorCode));
        Assert.DoesNotContain(SimulatedAppStore.Calls, c => c.StartsWith("InitiatePurchase", StringComparison.Ordinal));

        // A failed initialisation after a successful one withdraws the earlier success: purchases
        // are refused again and product lookup returns null.
        SimulatedAppStore.ScriptInitialization(InitializationFailureReason.NoProductsAvailable);
        Iap.StartInitialization(Catalogue(), null);
        rig.RunFor(0.3);
        Assert.Equal([Refusal(VrelIAPPurchaseErrorCode.IAPInitializeFail, "Purchase not initialized or not initialized success")], Buy(rig, Gems));
        Assert.Null(Iap.GetProductWithSKU("Diamond30"));
    }

    [Fact]
    public async Task A_purchase_is_granted_with_a_verified_receipt_and_tracked_by_its_kind()
    {
        await using var rig = await Store();
        Init(rig);

        Assert.Equal([(true, VrelIAPPurchaseErrorCode.PurchaseSuccess, (string?)null, Gems)], Buy(rig, Gems));
        var bySku = new List<VrelIAPPurchaseResult>();
        Iap.PurchaseWithSKU("Pass", (r, _) => bySku.Add(r));
        rig.RunFor(0.5);

        Assert.True(Assert.Single(bySku).Result);
        // The order follows the purchases: the consumable gives "iap" and the subscription gives
        // "subscription".
        Assert.Equal(["iap", "subscription"], Tracked());
        // Zero pending means both purchases were confirmed to the store, so neither would be
        // delivered again at a later start.
        Assert.Equal(0, SimulatedAppStore.PendingCount);
        Assert.Equal("$0.99", Iap.GetProductWithSKU("Diamond30")!.metadata.localizedPriceString);
        Assert.False(Iap.GetProductWithProductId("com.simmer.restaurant.unsold")!.availableToPurchase);
        var restore = new List<(bool, string?)>();
        Iap.RestorePurchases((ok, m) => restore.Add((ok, m)));
        Assert.Equal([(true, (string?)null)], restore);
    }

    /// <summary>
    /// A store failure passes its reason on as the error code of the same name. In the last row the
    /// store reports success, and the receipt check alone turns it into a failure.
    /// </summary>
    public static TheoryData<SimulatedPurchaseOutcome, PurchaseFailureReason, VrelIAPPurchaseErrorCode, string> Outcomes => new()
    {
        { SimulatedPurchaseOutcome.Fail, PurchaseFailureReason.UserCancelled, VrelIAPPurchaseErrorCode.UserCancelled, "Purchase Failed" },
        { SimulatedPurchaseOutcome.Fail, PurchaseFailureReason.PaymentDeclined, VrelIAPPurchaseErrorCode.PaymentDeclined, "Purchase Failed" },
        { SimulatedPurchaseOutcome.Fail, PurchaseFailureReason.Unknown, VrelIAPPurchaseErrorCode.Unknown, "Purchase Failed" },
        { SimulatedPurchaseOutcome.SuccessWithForgedReceipt, default, VrelIAPPurchaseErrorCode.InvalidReceipt, "Receipt is invalid" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task A_failed_or_forged_purchase_is_answered_once_and_tracked_never(
        SimulatedPurchaseOutcome outcome, PurchaseFailureReason reason, VrelIAPPurchaseErrorCode code, string message)
    {
        await using var rig = await Store();
        Init(rig);
        SimulatedAppStore.ScriptPurchase(outcome, reason);

        Assert.Equal([(false, code, (string?)message, Gems)], Buy(rig, Gems));
        Assert.Empty(Tracked());
        // Holds for the forged receipt too: the rejected purchase is closed with the store and
        // does not come back at the next start.
        Assert.Equal(0, SimulatedAppStore.PendingCount);
    }

    [Fact]
    public async Task A_second_purchase_while_one_is_pending_is_refused_and_the_first_gets_its_own_outcome()
    {
        await using var rig = await Store();
        Init(rig);
        SimulatedAppStore.ScriptPurchase(SimulatedPurchaseOutcome.DeferredThenSuccess);
        var first = new List<VrelIAPPurchaseResult>();
        var second = new List<VrelIAPPurchaseResult>();

        // Both purchases are requested before any game time runs, so the first is certainly open
        // when the second arrives. Each has its own list to show that the answers are not swapped.
        Iap.PurchaseWithProductId(Gems, (r, _) => first.Add(r));
        Iap.PurchaseWithProductId(Pass, (r, _) => second.Add(r));
        rig.RunFor(0.5);

        Assert.Equal(VrelIAPPurchaseErrorCode.PurchaseSuccess, Assert.Single(first).ErrorCode);
        Assert.Equal(VrelIAPPurchaseErrorCode.ExistingPurchasePending, Assert.Single(second).ErrorCode);
        Assert.Equal(["iap"], Tracked());
    }

    [Fact]
    public async Task A_purchase_lost_in_a_crash_is_delivered_again_at_the_next_start_and_processed_only_after_success()
    {
        await using var rig = await Store();
        Init(rig);
        // The exception leaves the callback before the purchase is confirmed, so the store keeps
        // it as pending. Confirming before the callback would lose the player's goods here.
        Iap.PurchaseWithProductId(Gems, (_, _) => throw new InvalidOperationException("crash while granting"));
        rig.RunFor(0.5);
        Assert.Equal(1, SimulatedAppStore.PendingCount);

        rig.Restart();
        SimulatedAppStore.Settings.InitDelaySeconds = 0.1f;
        // The first start after the crash fails to initialise, which must leave the purchase
        // pending instead of consuming it.
        SimulatedAppStore.ScriptInitialization(InitializationFailureReason.AppNotKnown);
        Iap.StartInitialization(Catalogue(), null);
        rig.RunFor(0.3);
        Assert.Equal(1, SimulatedAppStore.PendingCount);

        // The tracker has to be ready before Init, because the redelivered purchase is processed
        // and tracked during initialisation, with no new purchase call.
        TarnEventTracker.Instance.InitTarnEvent("desktop_simmer", "group_1");
        Init(rig);
        Assert.Equal(0, SimulatedAppStore.PendingCount);
        Assert.Equal(["iap"], Tracked());
    }

    [Fact]
    public async Task A_processed_purchase_before_a_successful_initialisation_is_kept_pending()
    {
        await using var rig = await Store();
        Init(rig);
        // Taken while the store is up, since lookup returns null once initialisation has failed.
        var product = Iap.GetProductWithProductId(Gems)!;
        SimulatedAppStore.ScriptInitialization(InitializationFailureReason.PurchasingUnavailable);
        Iap.StartInitialization(Catalogue(), null);
        rig.RunFor(0.3);

        // Returning Pending tells the store to keep the purchase and deliver it later; Complete
        // would end it without a grant.
        Assert.Equal(PurchaseProcessingResult.Pending, Iap.ProcessPurchase(new PurchaseEventArgs(product)));
        Assert.Empty(Tracked());
    }

    [Fact]
    public async Task The_older_path_refuses_unknown_products_and_always_calls_back()
    {
        await using var rig = await Store();
        // The second entry has a product type that does not parse, and initialisation must still
        // succeed for the first.
        var config = new VrelIAPConfig { iap_list = [new VrelIAPInfo { product_id = Gems }, new VrelIAPInfo { product_id = "x", product_type = "Bogus" }] };
        var results = new List<(PurchaseManager.eIapResult, string?)>();
        void Buy(string id) => IapManager.Instance.PurchaseItem(new VrelIAPInfo { product_id = id }, (r, _, e) => results.Add((r, e)));

        rig.RunFor(0.1);
        Buy(Gems);
        IapManager.Instance.InitIap(config, null);
        rig.RunFor(0.3);
        Buy("com.simmer.restaurant.diamond80");
        SimulatedAppStore.ScriptPurchase(SimulatedPurchaseOutcome.Fail, PurchaseFailureReason.PaymentDeclined);
        Buy(Gems);
        // The store is still working on the previous request, so this one is refused at once. Its
        // answer therefore comes before the scripted decline in the expected list.
        Buy(Gems);
        rig.RunFor(0.5);
        SimulatedAppStore.ScriptPurchase(SimulatedPurchaseOutcome.Fail, PurchaseFailureReason.UserCancelled);
        Buy(Gems);
        rig.RunFor(0.5);
        Buy(Gems);
        rig.RunFor(0.5);

        // One answer for each call, in order of arrival: before initialisation, unknown product,
        // refused overlap, decline, cancel, success. A user cancel has its own result and carries
        // no error text.
        Assert.Equal(
        [
            (PurchaseManager.eIapResult.validPurchaseError, "ProductUnavailable"),
            (PurchaseManager.eIapResult.validPurchaseError, "ProductUnavailable"),
            (PurchaseManager.eIapResult.validPurchaseError, "ExistingPurchasePending"),
            (PurchaseManager.eIapResult.validPurchaseError, "PaymentDeclined"),
            (PurchaseManager.eIapResult.cancel, null),
            (PurchaseManager.eIapResult.ok, null),
        ], results);
        Assert.DoesNotContain(SimulatedAppStore.Calls, c => c.Contains("diamond80", StringComparison.Ordinal));
    }

    [Fact]
    public void A_test_id_replaces_the_product_id_with_the_same_last_segment_else_one_left()
    {
        var list = new List<VrelIAPProductConfig>
        {
            new() { SKU = "a", ProductId = "com.x.gems" },
            new() { SKU = "b", ProductId = "com.x.coins" },
            new() { SKU = "c", ProductId = "pass" },
        };
        var replace = new List<string> { "test.coins", "test.other", "test.gems" };

        // "gems" and "coins" find their own last segment, while "pass" has no match and takes what
        // is left. Only "test.other" remains by then, so the random seed cannot change the result.
        GameSetupiOSIAPTestProductManager.ProductReplace(list, replace, new Random(1));

        Assert.Equal(["test.gems", "test.coins", "test.other"], list.Select(e => e.ProductId));
        // Used ids are removed from the caller's own list, so that list cannot serve a second
        // call.
        Assert.Empty(replace);
        GameSetupiOSIAPTestProductManager.ProductReplace(list, null);
        Assert.Equal("test.gems", list[0].ProductId);
    }

    [Fact]
    public async Task A_currency_no_region_uses_falls_back_to_the_stores_price_text()
    {
        await using var rig = await Store();
        SimulatedAppStore.Settings.CurrencyCode = "XQZ";
        Init(rig);
        // The dollar sign shows that the text is the store's own price string and was not built
        // from the currency code.
        Assert.Equal("$0.99", ProductPriceExtension.GetCurrencyPrice(Iap.GetProductWithProductId(Gems)!));
    }
}
