using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Simmer.Engine;

namespace Simmer.Sdk.Store;

/// <summary>A scripted purchase outcome.</summary>
public enum SimulatedPurchaseOutcome
{
    /// <summary>The user pays; the purchase reaches the listener with a signed receipt.</summary>
    Success,
    /// <summary>The store defers the purchase (its deferred listener hears it), then completes it.</summary>
    DeferredThenSuccess,
    /// <summary>The purchase completes with a receipt whose signature does not match.</summary>
    SuccessWithForgedReceipt,
    /// <summary>The purchase fails with the scripted reason.</summary>
    Fail,
}

/// <summary>The simulated store's console: products it sells, currency, delays and its receipt signing key.</summary>
public sealed class SimulatedAppStoreSettings
{
    public sealed class ProductEntry
    {
        public string Id = "";
        public string Title = "";
        public string Description = "";
        public decimal Price;
    }

    public string CurrencyCode = "USD";
    public float InitDelaySeconds = 0.5f;
    public float PurchaseDelaySeconds = 1f;

    /// <summary>The store's private key (PKCS#8, Base64): receipts are signed with ECDSA P-256 over SHA-256.</summary>
    public string SigningKey = "";

    public List<ProductEntry> Products = new();
}

/// <summary>
/// Stand-in of the platform's app store: it initialises asynchronously with the products of its
/// console that the catalogue names, runs one purchase at a time with scripted outcomes, signs
/// receipts, keeps purchases the app left pending across restarts and delivers them again at the
/// next initialisation. Every outcome reaches the listener on the main thread, after a delay of
/// real time. The settings come from the resource "Sdk/SimulatedAppStore".
/// </summary>
public static class SimulatedAppStore
{
    public const string StoreName = "SimulatedAppStore";
    public const string SettingsPath = "Sdk/SimulatedAppStore";
    internal const string PendingKey = "simmer_app_store_pending";

    private static readonly Queue<InitializationFailureReason?> s_initScript = new();
    private static readonly Queue<(SimulatedPurchaseOutcome Outcome, PurchaseFailureReason Reason)> s_purchaseScript = new();
    private static readonly List<string> s_calls = new();
    private static SimulatedAppStoreSettings? s_settings;
    private static Session? s_session;

    static SimulatedAppStore() => GameLoop.Resetting += Reset;

    /// <summary>False makes every initialisation fail with <see cref="InitializationFailureReason.PurchasingUnavailable"/>.</summary>
    public static bool IsAvailable { get; set; } = true;

    /// <summary>The calls the app made, as "Name(arguments)", for tests.</summary>
    public static IReadOnlyList<string> Calls => s_calls;

    public static SimulatedAppStoreSettings Settings
    {
        get => s_settings ??= LoadSettings();
        set => s_settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The outcome of the next initialisation: null succeeds (when a product matches), a reason fails.</summary>
    public static void ScriptInitialization(InitializationFailureReason? failure) => s_initScript.Enqueue(failure);

    /// <summary>The outcome of the next purchase, before the default (success).</summary>
    public static void ScriptPurchase(SimulatedPurchaseOutcome outcome, PurchaseFailureReason reason = PurchaseFailureReason.UserCancelled) =>
        s_purchaseScript.Enqueue((outcome, reason));

    /// <summary>Purchases the app left unfinished, kept by the store across restarts.</summary>
    public static int PendingCount => ReadPending().Count;

    /// <summary>The public half of the signing key (SubjectPublicKeyInfo, Base64).</summary>
    public static string PublicKey
    {
        get
        {
            using var key = SigningKey();
            return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        }
    }

    internal static void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        s_calls.Add("Initialize(" + string.Join(",", builder.products.Select(p => p.id + ":" + p.type)) + ")");
        s_session?.Close();
        var settings = Settings;
        var products = new List<Product>();
        foreach (var d in builder.products)
        {
            var entry = settings.Products.FirstOrDefault(p => p.Id == d.id);
            var meta = entry is null
                ? new ProductMetadata("", "", "", "", 0m)
                : new ProductMetadata(FormatPrice(entry.Price), entry.Title, entry.Description, settings.CurrencyCode, entry.Price);
            products.Add(new Product(d, meta, entry is not null));
        }
        var failure = s_initScript.Count > 0 ? s_initScript.Dequeue()
            : !IsAvailable ? InitializationFailureReason.PurchasingUnavailable
            : products.Any(p => p.availableToPurchase) ? null
            : InitializationFailureReason.NoProductsAvailable;
        s_session = new Session(listener, new ProductCollection(products));
        s_session.After(settings.InitDelaySeconds, () =>
        {
            if (failure is { } reason)
            {
                listener.OnInitializeFailed(reason);
                return;
            }
            s_session.Initialized = true;
            listener.OnInitialized(s_session, s_session);
            s_session.DeliverPending();
        });
    }

    private static string FormatPrice(decimal price) => "$" + price.ToString("0.00", CultureInfo.InvariantCulture);

    private sealed class PendingPurchase
    {
        public string ProductId = "";
        public string TransactionId = "";
        public string Receipt = "";
    }

    private static List<PendingPurchase> ReadPending() =>
        JsonUtility.TryFromJson<List<PendingPurchase>>(PreferenceStore.GetString(PendingKey, ""), out var list) && list is not null ? list : new();

    private static void WritePending(List<PendingPurchase> list)
    {
        PreferenceStore.SetString(PendingKey, JsonUtility.ToJson(list));
        PreferenceStore.Save();
    }

    private static ECDsa SigningKey()
    {
        var key = ECDsa.Create();
        key.ImportPkcs8PrivateKey(Convert.FromBase64String(Settings.SigningKey), out _);
        return key;
    }

    /// <summary>A receipt as the store writes it: the purchase JSON and its signature inside the payload.</summary>
    internal static string MakeReceipt(string productId, string transactionId, bool forged)
    {
        var json = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["orderId"] = transactionId,
            ["packageName"] = Application.Identifier,
            ["productId"] = productId,
            ["purchaseTime"] = new DateTimeOffset(Time.Clock.UtcNow).ToUnixTimeMilliseconds(),
            ["purchaseState"] = 0,
            ["purchaseToken"] = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
        });
        string signature;
        using (var key = SigningKey()) signature = Convert.ToBase64String(key.SignData(Encoding.UTF8.GetBytes(json), HashAlgorithmName.SHA256));
        if (forged) signature = Convert.ToBase64String(RandomNumberGenerator.GetBytes(64));
        var payload = JsonSerializer.Serialize(new Dictionary<string, string> { ["json"] = json, ["signature"] = signature });
        return JsonSerializer.Serialize(new Dictionary<string, string> { ["Store"] = StoreName, ["TransactionID"] = transactionId, ["Payload"] = payload });
    }

    private static SimulatedAppStoreSettings LoadSettings()
    {
        var asset = Resources.LoadQuiet<TextAsset>(SettingsPath);
        if (asset is not null && JsonUtility.TryFromJson<SimulatedAppStoreSettings>(asset.Text, out var s) && s is not null) return s;
        Log.Warning($"SimulatedAppStore: no settings at '{SettingsPath}'; the store sells nothing");
        return new SimulatedAppStoreSettings();
    }

    private static void Reset()
    {
        s_session = null;
        s_settings = null;
        s_initScript.Clear();
        s_purchaseScript.Clear();
        s_calls.Clear();
        IsAvailable = true;
    }

    /// <summary>One initialisation: the controller and extensions handed to the listener.</summary>
    private sealed class Session(IStoreListener listener, ProductCollection products) : IStoreController, IExtensionProvider, IDeferredPurchaseExtension
    {
        private readonly List<(double Due, Action Run)> _due = new();
        private Action<Product>? _deferredListener;
        private bool _purchasing;
        private bool _closed;
        private SceneObject? _clock;

        public bool Initialized;
        public ProductCollection products { get; } = products;

        public T? GetExtension<T>() where T : class, IStoreExtension => this as T;

        public void RegisterPurchaseDeferredListener(Action<Product> callback) => _deferredListener = callback;

        public void InitiatePurchase(string productId)
        {
            s_calls.Add("InitiatePurchase(" + productId + ")");
            var product = products.WithID(productId);
            if (!Initialized || _purchasing || product is not { availableToPurchase: true })
            {
                var reason = !Initialized ? PurchaseFailureReason.PurchasingUnavailable
                    : _purchasing ? PurchaseFailureReason.ExistingPurchasePending
                    : PurchaseFailureReason.ProductUnavailable;
                var failed = product ?? new Product(new ProductDefinition(productId ?? "", ProductType.Consumable), new ProductMetadata("", "", "", "", 0m), false);
                After(0, () => listener.OnPurchaseFailed(failed, reason));
                return;
            }
            _purchasing = true;
            var (outcome, why) = s_purchaseScript.Count > 0 ? s_purchaseScript.Dequeue() : (SimulatedPurchaseOutcome.Success, PurchaseFailureReason.Unknown);
            var delay = Settings.PurchaseDelaySeconds;
            switch (outcome)
            {
                case SimulatedPurchaseOutcome.Fail:
                    After(delay, () =>
                    {
                        _purchasing = false;
                        listener.OnPurchaseFailed(product, why);
                    });
                    break;
                case SimulatedPurchaseOutcome.DeferredThenSuccess:
                    After(delay, () => _deferredListener?.Invoke(product));
                    After(2 * delay, () => Complete(product, forged: false));
                    break;
                default:
                    After(delay, () => Complete(product, outcome == SimulatedPurchaseOutcome.SuccessWithForgedReceipt));
                    break;
            }
        }

        public void ConfirmPendingPurchase(Product product)
        {
            s_calls.Add("ConfirmPendingPurchase(" + product?.definition.id + ")");
            if (product?.transactionID is not { } id) return;
            var pending = ReadPending();
            if (pending.RemoveAll(p => p.TransactionId == id) > 0) WritePending(pending);
        }

        private void Complete(Product product, bool forged)
        {
            _purchasing = false;
            var transaction = "SIM." + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
            product.transactionID = transaction;
            product.receipt = MakeReceipt(product.definition.id, transaction, forged);
            // Kept until the app finishes it: a crash inside the listener loses nothing.
            var pending = ReadPending();
            pending.Add(new PendingPurchase { ProductId = product.definition.id, TransactionId = transaction, Receipt = product.receipt });
            WritePending(pending);
            Process(product);
        }

        private void Process(Product product)
        {
            if (listener.ProcessPurchase(new PurchaseEventArgs(product)) == PurchaseProcessingResult.Complete) ConfirmPendingPurchase(product);
        }

        /// <summary>Purchases an earlier run left unfinished reach the listener again.</summary>
        public void DeliverPending()
        {
            foreach (var p in ReadPending())
            {
                if (products.WithID(p.ProductId) is not { } product) continue;
                product.transactionID = p.TransactionId;
                product.receipt = p.Receipt;
                Process(product);
            }
        }

        public void After(float seconds, Action run)
        {
            if (_closed) return;
            if (!_clock.IsAlive())
            {
                _clock = new SceneObject("SimulatedAppStore");
                SceneObject.DontDestroyOnLoad(_clock);
                _clock.AddComponent<Clock>().Owner = this;
            }
            _due.Add((Time.UnscaledTimeAsDouble + Math.Max(0, seconds), run));
        }

        public void Tick()
        {
            for (var i = 0; i < _due.Count && !_closed; i++)
            {
                if (Time.UnscaledTimeAsDouble < _due[i].Due) continue;
                var run = _due[i].Run;
                _due.RemoveAt(i--);
                run();
            }
        }

        public void Close()
        {
            _closed = true;
            _due.Clear();
            if (_clock.IsAlive()) SceneObject.Destroy(_clock);
        }
    }

    private sealed class Clock : Behaviour
    {
        public Session? Owner;

        protected override void Update() => Owner?.Tick();
    }
}
