/*
 * Sells the configured products through the store and routes each outcome back to the caller that
 * asked. IapManager adds a PurchaseManager to its scene object in Awake and hooks its own callback
 * into it. InitIap must then run and the store must answer OnInitialized before PurchaseItem gets
 * past its refusal. PurchaseItem parks the caller's callback under the product id, the store
 * answers through ProcessPurchase or OnPurchaseFailed, and IapCallback takes the parked callback
 * out and runs it. A separate static helper swaps the product ids of a list for test ids.
 */
using System.Text;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Sdk.Store;

namespace Simmer.Reward;

/// <summary>
/// The kit's older purchase path: a store listener component over the configuration's purchase
/// list. A purchase of a product the store lacks is refused, and every purchase ends in one callback.
/// </summary>
public sealed class PurchaseManager : Behaviour, IStoreListener
{
    public enum eIapResult
    {
        cancel = 0,
        ok = 1,
        /// <summary>
        /// Covers each failure other than a cancel by the user: an unavailable product, a refused
        /// receipt, a purchase already pending or another store reason. The error text that goes
        /// with it tells them apart.
        /// </summary>
        validPurchaseError = 2,
    }

    public delegate void IAPCallBack(eIapResult result, Product? product, string? error);

    public sealed class ProductCatalogItem
    {
        public string ProducktId = "";
        public string ProducktType = "";
    }

    /// <summary>
    /// Null until OnInitialized. CanPurchase then answers false, so an early purchase is refused
    /// instead of throwing.
    /// </summary>
    private IStoreController? controller;
    private IExtensionProvider? extensions;
    public Action<bool>? OnSubscribeSure;
    private IAPCallBack? iapCallBack;
    private IDeferredPurchaseExtension? m_AppleExtensions;

    /// <summary>True when the initialised store sells the product.</summary>
    public bool CanPurchase(string? id) => controller?.products.WithID(id ?? "") is { availableToPurchase: true };

    public void SetIapResult(IAPCallBack callback) => iapCallBack = callback;

    /// <summary>
    /// A null config gives an empty list, null entries are dropped and null fields become "", so
    /// InitIap can test the lengths without null checks.
    /// </summary>
    public static List<ProductCatalogItem> InitIapList(VrelIAPConfig? config)
    {
        var list = new List<ProductCatalogItem>();
        foreach (var info in config?.iap_list ?? [])
            if (info is not null) list.Add(new ProductCatalogItem { ProducktId = info.product_id ?? "", ProducktType = info.product_type ?? "" });
        return list;
    }

    public void InitIap(VrelIAPConfig? config)
    {
        var builder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance());
        foreach (var item in InitIapList(config))
        {
            // TryParse is case-sensitive here: "Subscription" parses, "subscription" does not. A
            // bad entry costs only itself; the remaining products are still registered.
            if (item.ProducktId.Length == 0 || !Enum.TryParse<ProductType>(item.ProducktType, out var type))
            {
                Log.Warning("PurchaseManager: skipped the product '" + item.ProducktId + "' of type '" + item.ProducktType + "'");
                continue;
            }
            builder.AddProduct(item.ProducktId, type);
        }
        StorePurchasing.Initialize(this, builder);
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        this.controller = controller;
        this.extensions = extensions;
        m_AppleExtensions = extensions.GetExtension<IDeferredPurchaseExtension>();
        m_AppleExtensions?.RegisterPurchaseDeferredListener(OnDeferred);
    }

    /// <summary>Starts a purchase of the product; before initialisation or for a product the store lacks it is refused at once.</summary>
    public void OnPurchaseClicked(VrelIAPInfo info)
    {
        var id = info?.product_id ?? "";
        if (controller is null || !CanPurchase(id))
        {
            // Before initialisation the product handed over is null, because there is no
            // controller to look it up in.
            iapCallBack?.Invoke(eIapResult.validPurchaseError, controller?.products.WithID(id), nameof(PurchaseFailureReason.ProductUnavailable));
            return;
        }
        controller.InitiatePurchase(id);
    }

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
    {
        var product = e.purchasedProduct;
        if (!VrelIAPReceiptValidator.IsValid(product, GameSetup.appConfig.StoreReceiptPublicKey, out var why))
        {
            Log.Warning("PurchaseManager: refused a purchase of " + product.definition.id + ": " + why);
            iapCallBack?.Invoke(eIapResult.validPurchaseError, product, nameof(VrelIAPPurchaseErrorCode.InvalidReceipt));
            // Complete is returned for a refused receipt as well, so the store treats the purchase
            // as finished and does not deliver it again.
            return PurchaseProcessingResult.Complete;
        }
        iapCallBack?.Invoke(eIapResult.ok, product, null);
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason)
    {
        // Only a cancel arrives without error text; other reasons are passed on by their enum
        // name.
        if (failureReason == PurchaseFailureReason.UserCancelled) iapCallBack?.Invoke(eIapResult.cancel, product, null);
        else iapCallBack?.Invoke(eIapResult.validPurchaseError, product, failureReason.ToString());
    }

    public void OnInitializeFailed(InitializationFailureReason error)
    {
        switch (error)
        {
            case InitializationFailureReason.PurchasingUnavailable:
                Log.Info("Billing disabled!");
                break;
            case InitializationFailureReason.NoProductsAvailable:
                Log.Info("No products available for purchase!");
                break;
            case InitializationFailureReason.AppNotKnown:
                Log.Error("Is your App correctly uploaded on the relevant publisher console?");
                break;
        }
    }

    public void OnDeferred(Product product) => Log.Info("Purchase deferred: " + product.definition.id);
}

/// <summary>The scene singleton of the older purchase path: one callback per product id.</summary>
public sealed class IapManager : KeelSingleton<IapManager>
{
    public delegate void IapResult(PurchaseManager.eIapResult result, Product? product, string? error);

    private PurchaseManager? mPurchaseManager;
    /// <summary>
    /// Purchases in flight by product id. The presence of the key marks the purchase, not its
    /// value, since a caller may pass a null callback.
    /// </summary>
    private readonly Dictionary<string, IapResult?> CallbackMap = new();

    protected override void Awake()
    {
        mPurchaseManager = SceneObject.AddComponent<PurchaseManager>();
        mPurchaseManager.SetIapResult(IapCallback);
    }

    public void InitIap(VrelIAPConfig? iapConfig, Action<bool>? onSubscribeSure)
    {
        if (mPurchaseManager is null) return;
        mPurchaseManager.OnSubscribeSure = onSubscribeSure;
        mPurchaseManager.InitIap(iapConfig);
    }

    public void PurchaseItem(VrelIAPInfo iapInfo, IapResult? callback)
    {
        var id = iapInfo?.product_id ?? "";
        if (mPurchaseManager is null || !mPurchaseManager.CanPurchase(id))
        {
            callback?.Invoke(PurchaseManager.eIapResult.validPurchaseError, null, nameof(PurchaseFailureReason.ProductUnavailable));
            return;
        }
        // One purchase per product id at a time: a second entry would overwrite the first caller's
        // callback. Different products may be in flight together.
        if (CallbackMap.ContainsKey(id))
        {
            callback?.Invoke(PurchaseManager.eIapResult.validPurchaseError, null, nameof(PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        // Parked before the purchase starts, because a store that answers within the call would
        // otherwise find no entry and the caller would hear nothing.
        CallbackMap[id] = callback;
        mPurchaseManager.OnPurchaseClicked(iapInfo!);
    }

    private void IapCallback(PurchaseManager.eIapResult result, Product? product, string? error)
    {
        var id = product?.definition.id ?? "";
        if (result == PurchaseManager.eIapResult.cancel) Log.Info("IapResult Cancel!productID:" + id);
        else if (result == PurchaseManager.eIapResult.ok) Log.Info("IapResult Ok!productID:" + id);
        // The entry is removed before the callback runs, so the callback may buy the same product
        // again. A result without an entry, such as a purchase delivered again after a restart, is
        // logged and ends here.
        if (!CallbackMap.Remove(id, out var callback)) return;
        callback?.Invoke(result, product, error);
    }
}

/// <summary>Replaces store product ids by test ids; only the other mobile platform uses it.</summary>
public static class GameSetupiOSIAPTestProductManager
{
    public static void ReplaceToTestProductId(List<VrelIAPProductConfig>? consumable, List<VrelIAPProductConfig>? nonconsumable, List<VrelIAPProductConfig>? subscription) { }

    /// <summary>Gives each product the test id that ends like its own id, else one drawn from those left (or, when none is left, from those used).</summary>
    public static void ProductReplace(List<VrelIAPProductConfig>? origList, List<string>? replaceList, Random? random = null)
    {
        if (origList is null || replaceList is null) return;
        random ??= Random.Shared;
        Log.Info(Lines("[ProductReplace] old value: ", origList));
        var used = new List<string>();
        // With the ids "a.coin", "a.gem", "a.key" and the replacements "t.gem", "t.coin", the
        // first takes "t.coin" by its ending and the second "t.gem". The third finds the list
        // empty and shares one of those two. The caller's replaceList is used up on the way; if it
        // was empty from the start, the entries keep their ids.
        foreach (var entry in origList)
        {
            var last = LastSegment(entry.ProductId);
            var match = replaceList.FindIndex(r => LastSegment(r) == last);
            if (match >= 0)
            {
                entry.ProductId = Take(replaceList, match, used);
            }
            else if (replaceList.Count > 0)
            {
                entry.ProductId = Take(replaceList, random.Next(replaceList.Count), used);
            }
            else if (used.Count > 0)
            {
                entry.ProductId = used[random.Next(used.Count)];
            }
        }
        Log.Info(Lines("[ProductReplace] new value: ", origList));
    }

    private static string Take(List<string> from, int index, List<string> used)
    {
        // Read before RemoveAt, which shifts the later ids down by one. Moving the id to the used
        // list keeps it from being handed out again while unused ones remain.
        var id = from[index];
        from.RemoveAt(index);
        used.Add(id);
        return id;
    }

    /// <summary>
    /// "a.b.coin" gives "coin". Without a dot LastIndexOf returns -1, so the slice starts at 0 and
    /// gives the whole id; null gives "".
    /// </summary>
    private static string LastSegment(string? id) => id is null ? "" : id[(id.LastIndexOf('.') + 1)..];

    private static string Lines(string title, List<VrelIAPProductConfig> list)
    {
        var b = new StringBuilder(title).Append('\n');
        foreach (var e in list) b.Append(e.SKU).Append(" : ").Append(e.ProductId).Append('\n');
        return b.ToString();
    }
}
