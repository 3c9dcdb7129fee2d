using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Reward;
using Simmer.Sdk.Store;
using Simmer.Tracking;

namespace IdleGame;

/// <summary>
/// The bridge to the kit's purchasing wrapper: registers the remote configuration's purchase products at
/// start-up and finds a product by SKU for the store. The store earns its items with videos, so no screen
/// starts a purchase; <see cref="Purchase"/> is the way one would go.
/// </summary>
public sealed class IdlePurchaseController : Singleton<IdlePurchaseController>
{
    public VrelIAPConfig? mIapConfig;

    /// <summary>True while a purchase runs.</summary>
    public static bool IsPurchasing;

    static IdlePurchaseController() => GameLoop.Resetting += () =>
    {
        SingletonSlot<IdlePurchaseController>.Reset();
        IsPurchasing = false;
    };

    public VrelIAPConfig? IapConfig => mIapConfig;

    /// <summary>Takes the current remote configuration's purchase section when it has a product list.</summary>
    public void GetIapConfig()
    {
        if (VrelConfigCache.Instance.RemoteConfig?.iap_config is { iap_list: not null } config) mIapConfig = config;
    }

    /// <summary>
    /// Registers the products with the store. An entry without product id or SKU, or whose kind names no
    /// store product kind, is skipped with a log line: one bad entry must not keep the others (or the
    /// game's start) from loading.
    /// </summary>
    public void InitIap()
    {
        GetIapConfig();
        if (mIapConfig?.iap_list is not { } products) return;
        var catalogue = new List<VrelOrvelIAPConfigModel>();
        foreach (var info in products)
        {
            if (info is null || string.IsNullOrEmpty(info.product_id) || string.IsNullOrEmpty(info.sku))
            {
                Log.Warning($"IdlePurchaseController: a purchase product without product id or SKU ({info?.product_id ?? "none"}, {info?.sku ?? "none"}) is skipped.");
                continue;
            }
            if (ParseKind(info.iap_type) is not { } kind)
            {
                Log.Warning($"IdlePurchaseController: purchase product {info.sku} has the unknown kind \"{info.iap_type}\" and is skipped.");
                continue;
            }
            catalogue.Add(new VrelOrvelIAPConfigModel { ProductID = info.product_id, SKU = info.sku, IAPType = kind });
        }
        VrelIAPController.Instance.StartInitialization(catalogue, (_, _) => { });
    }

    // The kind whose name is exactly the text; numbers and other spellings name none.
    private static ProductType? ParseKind(string? name)
    {
        foreach (var kind in Enum.GetValues<ProductType>())
            if (string.Equals(kind.ToString(), name, StringComparison.Ordinal)) return kind;
        return null;
    }

    /// <summary>The first product of the list with that SKU; none without one or without a purchase configuration.</summary>
    public VrelIAPInfo? GetIapInfo(string sku) => mIapConfig?.iap_list?.FirstOrDefault(i => i is not null && i.sku == sku);

    /// <summary>The store's price text of the product, with its currency; empty while the store does not know it.</summary>
    public string GetCurrencyPrice(string productId) =>
        VrelIAPController.Instance.GetProductWithProductId(productId) is { } product ? ProductPriceExtension.GetCurrencyPrice(product) : "";

    /// <summary>Buys the product through the wrapper; the handler hears the outcome once.</summary>
    public void Purchase(VrelIAPInfo info, PurchaseResultHandler? handler)
    {
        IsPurchasing = true;
        VrelIAPController.Instance.PurchaseWithProductId(info.product_id, (result, product) =>
        {
            IsPurchasing = false;
            if (result.Result) EventLogger.Instance.LogEvent("ui_shop", "buy", info.sku ?? "");
            handler?.Invoke(result, product);
        });
    }
}
