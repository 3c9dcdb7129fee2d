/*
 * Runs store purchases from a catalogue and reports each outcome as a VrelIAPPurchaseResult.
 * StartInitialization must come first; the store answers it through OnInitialized or
 * OnInitializeFailed, and InitializeStatu gates the purchase and lookup methods. PurchaseWithSKU
 * resolves its key and joins PurchaseWithProductId, which stores the handler and the pending flag
 * and calls the store. The answer comes back through ProcessPurchase or OnPurchaseFailed, and both
 * end in HandlePurchaseResult, which tracks a success, clears the pending state and calls the
 * handler. Small static helpers write log lines and format prices.
 */
using System.Globalization;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Sdk.Store;
using TarnEventSystem;

namespace Simmer.Reward;

/// <summary>
/// StartInitialization moves the state to IsInitializing, and the outcome moves it to one of the
/// last two. GetPurchaseErrorCodeWhenInitialzeNotSuccess gives each of the first three its own
/// error code.
/// </summary>
public enum VrelIAPInitializeStatu
{
    NoneInitialize = 0,
    IsInitializing = 1,
    InitializeFail = 2,
    InitializeSuccess = 3,
}

/// <summary>Outcome codes of a purchase; 0 to 7 are the store's failure reasons by number.</summary>
public enum VrelIAPPurchaseErrorCode
{
    /// <summary>
    /// OnPurchaseFailed casts the store's reason number straight to this enum, so the values 0 to 6
    /// must stay in step with PurchaseFailureReason.
    /// </summary>
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
    /// <summary>
    /// Codes from 100 on are set by the controller itself. They lie outside the range that
    /// OnPurchaseFailed casts, so a store reason cannot be mistaken for one of them.
    /// </summary>
    IAPNotInitialize = 100,
    IAPIsInitializing = 101,
    IAPInitializeFail = 102,
    SKUIsEmpty = 103,
    ProductIDIsEmpty = 104,
    ProductIDNotExist = 105,
    InvalidReceipt = 106,
    PurchaseSuccess = 1000,
}

/// <summary>
/// As a struct it also has a default value, which reads as a failure with code 0,
/// PurchasingUnavailable. Build successes with OKResult so that the flag and the code agree.
/// </summary>
public readonly struct VrelIAPPurchaseResult(bool result, VrelIAPPurchaseErrorCode errorCode, string? errorMessage)
{
    public bool Result { get; } = result;
    public VrelIAPPurchaseErrorCode ErrorCode { get; } = errorCode;
    public string? ErrorMessage { get; } = errorMessage;

    public static VrelIAPPurchaseResult OKResult() => new(true, VrelIAPPurchaseErrorCode.PurchaseSuccess, null);

    public override string ToString() => "Result : " + (Result ? "True" : "False") + "; ErrorCode : " + ErrorCode + "; ErrorMessage : " + ErrorMessage;
}

/// <summary>One catalogue entry: the id registered with the store, the caller's own key and the product kind.</summary>
public sealed class VrelOrvelIAPConfigModel
{
    public string ProductID = "";
    public string SKU = "";
    public ProductType IAPType;
}

public sealed class VrelTestIAPConfigModel
{
    public List<VrelOrvelIAPConfigModel> list = new();
}

public delegate void InitializeResultHandler(VrelIAPInitializeStatu statu, string? msg);
public delegate void PurchaseResultHandler(VrelIAPPurchaseResult result, Product? product);
public delegate void RestoreResultHandler(bool success, string? msg);

/// <summary>
/// The kit's way to the app store: registers a catalogue, tracks the store's initialisation, runs one
/// purchase at a time by product id or SKU and turns every outcome into one result for its handler.
/// A purchase is granted only with a receipt whose signature the store's published key confirms.
/// </summary>
public sealed class VrelIAPController : VrelOrvelAdsHelper.Singleton<VrelIAPController>, IStoreListener
{
    private const string NotInitialized = "Purchase not initialized or not initialized success";

    private IStoreController? m_StoreController;
    private IExtensionProvider? m_ExtensionProvider;
    private ConfigurationBuilder? m_ConfigurationBuilder;
    private IDeferredPurchaseExtension? m_AppleExtensions;
    /// <summary>
    /// Holds the caller's own list, not a copy, so later changes to that list show up in the SKU
    /// lookup but not in the products registered with the store.
    /// </summary>
    private List<VrelOrvelIAPConfigModel> m_IAPConfigModelList = new();
    private PurchaseResultHandler? m_PurchaseHandler;
    /// <summary>
    /// True from the start of a purchase until HandlePurchaseResult. It is kept apart from the
    /// handler because a purchase may be started with a null handler and must still block the next
    /// one.
    /// </summary>
    private bool m_PurchasePending;
    private InitializeResultHandler? m_InitializationHandler;
    private VrelIAPInitializeStatu m_InitializeStatu = VrelIAPInitializeStatu.NoneInitialize;

    /// <summary>
    /// A static constructor runs at most once, so the reset hook is subscribed a single time
    /// however many instances follow.
    /// </summary>
    static VrelIAPController() => GameLoop.Resetting += SingletonSlot<VrelIAPController>.Reset;

    public event Action<VrelIAPInitializeStatu>? InitializeStatuUpdateEvent;

    public VrelIAPInitializeStatu InitializeStatu
    {
        get => m_InitializeStatu;
        internal set
        {
            // The field is written before the event, so a listener that reads InitializeStatu or
            // IsInitializeSuccess sees the new value. The event fires on each assignment, also
            // when the value is unchanged.
            m_InitializeStatu = value;
            InitializeStatuUpdateEvent?.Invoke(value);
        }
    }

    public bool IsInitializeSuccess => InitializeStatu == VrelIAPInitializeStatu.InitializeSuccess;

    public void StartInitialization(List<VrelOrvelIAPConfigModel>? configs, InitializeResultHandler? handler)
    {
        m_IAPConfigModelList = configs ?? new List<VrelOrvelIAPConfigModel>();
        m_InitializationHandler = handler;
        // The handler and this state are set before the store is called; set afterwards, they
        // would miss or overwrite an answer that arrives within the call.
        InitializeStatu = VrelIAPInitializeStatu.IsInitializing;
        m_ConfigurationBuilder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance());
        if (m_IAPConfigModelList.Count == 0)
        {
            InitializeStatu = VrelIAPInitializeStatu.InitializeFail;
            handler?.Invoke(VrelIAPInitializeStatu.InitializeFail, "Initialize Fail: OrvelIAPConfigModel is empty!");
        }
        else
        {
            // Entries without a product id are left out here, so a list that is not empty can
            // still register nothing. The product count below catches that case.
            foreach (var c in m_IAPConfigModelList)
                if (!string.IsNullOrEmpty(c.ProductID)) m_ConfigurationBuilder.AddProduct(c.ProductID, c.IAPType);
            m_ConfigurationBuilder.useCatalogProvider = false;
        }
        if (m_ConfigurationBuilder.products.Count > 0)
        {
            StorePurchasing.Initialize(this, m_ConfigurationBuilder);
            return;
        }
        InitializeStatu = VrelIAPInitializeStatu.InitializeFail;
        handler?.Invoke(VrelIAPInitializeStatu.InitializeFail, "Initialize Fail: builder do not have product");
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        // The controller is stored before the state changes, because the state event runs its
        // listeners at once and one of them may start a purchase, which needs both.
        m_StoreController = controller;
        m_ExtensionProvider = extensions;
        InitializeStatu = VrelIAPInitializeStatu.InitializeSuccess;
        m_AppleExtensions = extensions.GetExtension<IDeferredPurchaseExtension>();
        m_AppleExtensions?.RegisterPurchaseDeferredListener(OnDeferred);
        m_InitializationHandler?.Invoke(VrelIAPInitializeStatu.InitializeSuccess, null);
    }

    public void OnInitializeFailed(InitializationFailureReason error)
    {
        InitializeStatu = VrelIAPInitializeStatu.InitializeFail;
        m_InitializationHandler?.Invoke(VrelIAPInitializeStatu.InitializeFail, error.ToString());
    }

    public void PurchaseWithSKU(string? sku, PurchaseResultHandler? handler)
    {
        if (string.IsNullOrEmpty(sku))
        {
            handler?.Invoke(new VrelIAPPurchaseResult(false, VrelIAPPurchaseErrorCode.SKUIsEmpty, "Sku is empty"), null);
            return;
        }
        // An unknown SKU resolves to "", so the caller gets ProductIDIsEmpty from the next method;
        // SKUIsEmpty is reported only for a null or empty key.
        PurchaseWithProductId(GetProductId(sku), handler);
    }

    /// <summary>Starts a purchase; while one is in flight another is refused with <see cref="VrelIAPPurchaseErrorCode.ExistingPurchasePending"/>.</summary>
    public void PurchaseWithProductId(string? productId, PurchaseResultHandler? handler)
    {
        // The checks run from the caller's input to the store's state, and the first that fails
        // decides the code. Each refusal goes to the handler passed in and leaves the stored
        // handler alone, so a purchase in flight still answers its own caller.
        if (string.IsNullOrEmpty(productId))
        {
            handler?.Invoke(new VrelIAPPurchaseResult(false, VrelIAPPurchaseErrorCode.ProductIDIsEmpty, "ProductId is empty"), null);
            return;
        }
        if (!IsInitializeSuccess || m_StoreController is null)
        {
            handler?.Invoke(new VrelIAPPurchaseResult(false, GetPurchaseErrorCodeWhenInitialzeNotSuccess(), NotInitialized), null);
            return;
        }
        if (m_StoreController.products.WithID(productId) is null)
        {
            handler?.Invoke(new VrelIAPPurchaseResult(false, VrelIAPPurchaseErrorCode.ProductIDNotExist, "ProductId is not exist"), null);
            return;
        }
        if (m_PurchasePending)
        {
            handler?.Invoke(new VrelIAPPurchaseResult(false, VrelIAPPurchaseErrorCode.ExistingPurchasePending, "Another purchase is pending"), null);
            return;
        }
        // Handler and flag are set before InitiatePurchase: HandlePurchaseResult drops a result
        // when nothing is pending, so an answer given within the call would otherwise be lost.
        m_PurchaseHandler = handler;
        m_PurchasePending = true;
        m_StoreController.InitiatePurchase(productId);
    }

    /// <summary>
    /// The comparison is exact and case-sensitive, and the first match wins if two entries share a
    /// SKU. No match gives "", which callers treat as no product.
    /// </summary>
    public string GetProductId(string? sku)
    {
        foreach (var c in m_IAPConfigModelList)
            if (string.Equals(c.SKU, sku, StringComparison.Ordinal)) return c.ProductID ?? "";
        return "";
    }

    public Product? GetProductWithProductId(string? productId)
    {
        if (!IsInitializeSuccess || string.IsNullOrEmpty(productId)) return null;
        return m_StoreController?.products.WithID(productId);
    }

    /// <summary>
    /// A SKU that is not in the catalogue becomes "" and comes back as null, the same answer as
    /// before initialisation.
    /// </summary>
    public Product? GetProductWithSKU(string? sku)
    {
        if (!IsInitializeSuccess || string.IsNullOrEmpty(sku)) return null;
        return GetProductWithProductId(GetProductId(sku));
    }

    public void RestorePurchases(RestoreResultHandler? handler)
    {
        if (IsInitializeSuccess) handler?.Invoke(true, null);
        else handler?.Invoke(false, NotInitialized);
    }

    public VrelIAPPurchaseErrorCode GetPurchaseErrorCodeWhenInitialzeNotSuccess() => InitializeStatu switch
    {
        VrelIAPInitializeStatu.NoneInitialize => VrelIAPPurchaseErrorCode.IAPNotInitialize,
        VrelIAPInitializeStatu.IsInitializing => VrelIAPPurchaseErrorCode.IAPIsInitializing,
        VrelIAPInitializeStatu.InitializeFail => VrelIAPPurchaseErrorCode.IAPInitializeFail,
        _ => VrelIAPPurchaseErrorCode.Unknown,
    };

    /// <summary>
    /// A purchase the store processed. Before a successful initialisation it is answered Pending, so
    /// the store delivers it again; a receipt that does not verify is refused and finished.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
    {
        var product = e.purchasedProduct;
        if (!IsInitializeSuccess)
        {
            // The result has a failure code, so nothing is tracked, and a handler that is still
            // waiting is answered now, even though the store will deliver the purchase again.
            HandlePurchaseResult(new VrelIAPPurchaseResult(false, GetPurchaseErrorCodeWhenInitialzeNotSuccess(), NotInitialized), product);
            return PurchaseProcessingResult.Pending;
        }
        // Checked before any success is reported, so neither the tracker nor the handler sees a
        // purchase whose receipt did not verify.
        if (!VrelIAPReceiptValidator.IsValid(product, GameSetup.appConfig.StoreReceiptPublicKey, out var why))
        {
            VrelIAPLogger.Log("refused a purchase of " + product.definition.id + ": " + why);
            HandlePurchaseResult(new VrelIAPPurchaseResult(false, VrelIAPPurchaseErrorCode.InvalidReceipt, "Receipt is invalid"), product);
            return PurchaseProcessingResult.Complete;
        }
        HandlePurchaseResult(VrelIAPPurchaseResult.OKResult(), product);
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason)
    {
        // Reasons below 7 keep their number, so 4 becomes UserCancelled; 7 and above become
        // Unknown, which keeps a reason this enum does not list from turning into an undefined
        // code.
        var code = (int)failureReason < 7 ? (VrelIAPPurchaseErrorCode)(int)failureReason : VrelIAPPurchaseErrorCode.Unknown;
        HandlePurchaseResult(new VrelIAPPurchaseResult(false, code, "Purchase Failed"), product);
    }

    /// <summary>Tracks a successful purchase, then answers the pending handler once.</summary>
    public void HandlePurchaseResult(VrelIAPPurchaseResult result, Product? product)
    {
        // Tracking comes before the pending check, so a verified purchase that no caller waits for
        // is still counted.
        if (result.Result && product is not null)
        {
            var kind = product.definition.type == ProductType.Subscription ? TarnMonetizationEventEnum.subscription : TarnMonetizationEventEnum.iap;
            TarnEventTracker.OnlyMonetizationIAPCall_TrackIAPEvent(kind, product.definition.id, product.metadata.localizedTitle,
                (double)product.metadata.localizedPrice, product.metadata.isoCurrencyCode, product.receipt);
        }
        // A purchase the store finished on its own (delivered again after a restart) belongs to no caller.
        if (!m_PurchasePending) return;
        // The handler is copied and the state cleared before the call, so the handler may start
        // the next purchase at once. Clearing afterwards would first refuse that purchase, or wipe
        // its handler and flag.
        var handler = m_PurchaseHandler;
        m_PurchaseHandler = null;
        m_PurchasePending = false;
        handler?.Invoke(result, product);
    }

    public void OnDeferred(Product product) { }
}

/// <summary>The kit's purchase log lines, with the prefix "(IAP)".</summary>
public static class VrelIAPLogger
{
    private const string Prefix = "(IAP)";

    /// <summary>
    /// Log is written with its full namespace because inside this class the plain name means these
    /// methods.
    /// </summary>
    public static void Log(string msg) => Simmer.Engine.Log.Info(Prefix + msg);
    /// <summary>
    /// The message is passed as an argument and not as part of the format, so braces in it do no
    /// harm. "Shop" and "ready" give "(IAP)[Shop] : ready".
    /// </summary>
    public static void Log(string prefix, string msg) => Simmer.Engine.Log.Info(Prefix + string.Format(CultureInfo.InvariantCulture, "[{0}] : {1}", prefix, msg));
    public static void Log(DateTime time) => Simmer.Engine.Log.Info(Prefix + time.ToLongTimeString());
    public static void LogError(string msg) => Log(msg);
    public static void LogAssertion(string msg) { }
}

/// <summary>Price text of a store product with its currency symbol.</summary>
public static class ProductPriceExtension
{
    /// <summary>The currency symbol of the product's ISO currency code, from the platform's region tables; null when none is found.</summary>
    public static string? GetCurrencySymbol(Product product)
    {
        try
        {
            var code = product.metadata.isoCurrencyCode;
            foreach (var culture in CultureInfo.GetCultures(CultureTypes.AllCultures))
            {
                // The invariant culture has an empty name and neutral cultures such as "en" have
                // no region; RegionInfo could throw for them, and the catch outside the loop would
                // end the whole search.
                if (string.IsNullOrEmpty(culture.Name) || culture.IsNeutralCulture) continue;
                var region = new RegionInfo(culture.Name);
                // Several regions can share one currency, and the first one listed decides the
                // symbol.
                if (string.Equals(region.ISOCurrencySymbol, code, StringComparison.InvariantCultureIgnoreCase)) return region.CurrencySymbol;
            }
        }
        catch (Exception e) when (e is ArgumentException or CultureNotFoundException or NullReferenceException)
        {
        }
        return null;
    }

    /// <summary>
    /// Puts the symbol in front of the invariant number, so "$" and 4.99 give "$4.99" with a point
    /// on any device language. Without a symbol the store's own price string is used.
    /// </summary>
    public static string GetCurrencyPrice(Product product)
    {
        var symbol = GetCurrencySymbol(product);
        if (string.IsNullOrEmpty(symbol)) return product.metadata.localizedPriceString;
        return symbol + product.metadata.localizedPrice.ToString(CultureInfo.InvariantCulture);
    }
}
