namespace Simmer.Sdk.Store;

/// <summary>The kind of a store product.</summary>
public enum ProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

/// <summary>Why a purchase failed; the numbers are the store's.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>The listener's answer to a processed purchase: finished, or kept by the store to be delivered again.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

public sealed record ProductDefinition(string id, ProductType type);

/// <summary>What the store tells about a product in the user's locale.</summary>
public sealed record ProductMetadata(string localizedPriceString, string localizedTitle, string localizedDescription, string isoCurrencyCode, decimal localizedPrice);

/// <summary>A product of the initialised store; a purchased one carries the store's receipt.</summary>
public sealed class Product
{
    internal Product(ProductDefinition definition, ProductMetadata metadata, bool available)
    {
        this.definition = definition;
        this.metadata = metadata;
        availableToPurchase = available;
    }

    public ProductDefinition definition { get; }
    public ProductMetadata metadata { get; }
    public bool availableToPurchase { get; }
    public string? receipt { get; internal set; }
    public string? transactionID { get; internal set; }
    public bool hasReceipt => !string.IsNullOrEmpty(receipt);
}

public sealed class ProductCollection
{
    private readonly List<Product> _all;

    internal ProductCollection(List<Product> all) => _all = all;

    public IReadOnlyList<Product> all => _all;

    /// <summary>The product with this id, or null.</summary>
    public Product? WithID(string id) => _all.FirstOrDefault(p => p.definition.id == id);
}

public sealed class PurchaseEventArgs(Product purchasedProduct)
{
    public Product purchasedProduct { get; } = purchasedProduct;
}

public interface IStoreController
{
    ProductCollection products { get; }

    /// <summary>Starts the store's purchase flow; the outcome reaches the listener later.</summary>
    void InitiatePurchase(string productId);

    /// <summary>Finishes a purchase the listener answered <see cref="PurchaseProcessingResult.Pending"/>.</summary>
    void ConfirmPendingPurchase(Product product);
}

/// <summary>A store extension; the store hands them out by type.</summary>
public interface IStoreExtension;

/// <summary>The extension of stores that can defer a purchase (awaiting a parent's approval).</summary>
public interface IDeferredPurchaseExtension : IStoreExtension
{
    void RegisterPurchaseDeferredListener(Action<Product> callback);
}

public interface IExtensionProvider
{
    T? GetExtension<T>() where T : class, IStoreExtension;
}

/// <summary>Receives the store's outcomes, always on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);
    void OnInitializeFailed(InitializationFailureReason error);
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e);
    void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason);
}

/// <summary>The store's standard module.</summary>
public sealed class StandardPurchasingModule
{
    private static readonly StandardPurchasingModule s_instance = new();

    private StandardPurchasingModule() { }

    public static StandardPurchasingModule Instance() => s_instance;
}

/// <summary>The catalogue registered at initialisation.</summary>
public sealed class ConfigurationBuilder
{
    private readonly List<ProductDefinition> _products = new();

    private ConfigurationBuilder() { }

    public static ConfigurationBuilder Instance(StandardPurchasingModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        return new ConfigurationBuilder();
    }

    public IReadOnlyList<ProductDefinition> products => _products;

    /// <summary>Whether the store may fetch more products from a remote catalogue (the stand-in never does).</summary>
    public bool useCatalogProvider { get; set; } = true;

    public ConfigurationBuilder AddProduct(string id, ProductType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (_products.All(p => p.id != id)) _products.Add(new ProductDefinition(id, type));
        return this;
    }
}

/// <summary>The purchasing package's entry.</summary>
public static class StorePurchasing
{
    /// <summary>Initialises the store with the catalogue; the outcome reaches the listener later, on the main thread.</summary>
    public static void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(builder);
        SimulatedAppStore.Initialize(listener, builder);
    }
}
