using System.Text.Json;

namespace IdleGame;

/// <summary>
/// The 22 balancing assets as read from "DataConfig/&lt;AssetName&gt;", before they become lookups.
/// The generator builds one in memory and writes it; the loader reads one and checks it.
/// </summary>
public sealed class DataConfigSet
{
    public const string Folder = "DataConfig/";

    public IdleWorkDataConfig IdleWorkDataConfig = new();
    public IdleWorkDataConfig IdleWorkMegaDataConfig1 = new();
    public IdleWorkDataConfig IdleWorkMegaDataConfig2 = new();
    public IdleFoodDataConfig IdleFoodDataConfig = new();
    public IdleManagerDataConfig IdleManagerDataConfig = new();
    public IdleManagerDataConfig IdleManagerMegaDataConfig1 = new();
    public IdleManagerDataConfig IdleManagerMegaDataConfig2 = new();
    public IdleManagerDataConfig IdleManagerMegaDataConfig3 = new();
    public IdleCustomerDataConfig IdleCustomerDataConfig = new();
    public IdleLanguageDataConfig IdleLanguageDataConfig = new();
    public IdleGuideOpenDataConfig IdleGuideOpenDataConfig = new();
    public IdleGuideStepDataConfig IdleGuideStepDataConfig = new();
    public IdleMegaUpgradeDataConfig IdleMegaUpgradeDataConfig = new();
    public IdleStoreDataConfig IdleStoreDataConfig = new();
    public IdleAchievementDataConfig IdleAchievementDataConfig = new();
    public IdleCardDataConfig IdleCardDataConfig = new();
    public IdleCardProbabilityDataConfig IdleCardProbabilityDataConfig = new();
    public IdleChestDataConfig IdleChestDataConfig = new();
    public IdleCoinChestPriceDataConfig IdleCoinChestPriceDataConfig = new();
    public IdleSuperChefDataConfig IdleSuperChefDataConfig = new();
    public IdlePrestigeDataConfig IdlePrestigeDataConfig = new();
    public IdlePrestigeDiamondDataConfig IdlePrestigeDiamondDataConfig = new();

    /// <summary>Asset names in load order, with their asset class.</summary>
    public static readonly IReadOnlyList<(string Name, Type Type)> Assets =
    [
        ("IdleWorkDataConfig", typeof(IdleWorkDataConfig)),
        ("IdleWorkMegaDataConfig1", typeof(IdleWorkDataConfig)),
        ("IdleWorkMegaDataConfig2", typeof(IdleWorkDataConfig)),
        ("IdleFoodDataConfig", typeof(IdleFoodDataConfig)),
        ("IdleManagerDataConfig", typeof(IdleManagerDataConfig)),
        ("IdleManagerMegaDataConfig1", typeof(IdleManagerDataConfig)),
        ("IdleManagerMegaDataConfig2", typeof(IdleManagerDataConfig)),
        ("IdleManagerMegaDataConfig3", typeof(IdleManagerDataConfig)),
        ("IdleCustomerDataConfig", typeof(IdleCustomerDataConfig)),
        ("IdleLanguageDataConfig", typeof(IdleLanguageDataConfig)),
        ("IdleGuideOpenDataConfig", typeof(IdleGuideOpenDataConfig)),
        ("IdleGuideStepDataConfig", typeof(IdleGuideStepDataConfig)),
        ("IdleMegaUpgradeDataConfig", typeof(IdleMegaUpgradeDataConfig)),
        ("IdleStoreDataConfig", typeof(IdleStoreDataConfig)),
        ("IdleAchievementDataConfig", typeof(IdleAchievementDataConfig)),
        ("IdleCardDataConfig", typeof(IdleCardDataConfig)),
        ("IdleCardProbabilityDataConfig", typeof(IdleCardProbabilityDataConfig)),
        ("IdleChestDataConfig", typeof(IdleChestDataConfig)),
        ("IdleCoinChestPriceDataConfig", typeof(IdleCoinChestPriceDataConfig)),
        ("IdleSuperChefDataConfig", typeof(IdleSuperChefDataConfig)),
        ("IdlePrestigeDataConfig", typeof(IdlePrestigeDataConfig)),
        ("IdlePrestigeDiamondDataConfig", typeof(IdlePrestigeDiamondDataConfig)),
    ];

    public static string PathOf(string assetName) => Folder + assetName;

    /// <summary>The asset object of a name.</summary>
    public object Get(string assetName) =>
        typeof(DataConfigSet).GetField(assetName)?.GetValue(this) ?? throw new ArgumentException($"No asset named '{assetName}'.", nameof(assetName));

    private void Set(string assetName, object asset) => typeof(DataConfigSet).GetField(assetName)!.SetValue(this, asset);

    /// <summary>The JSON text of one asset, as committed under assets/DataConfig.</summary>
    public string Serialize(string assetName)
    {
        var type = Assets.Single(a => a.Name == assetName).Type;
        return JsonSerializer.Serialize(Get(assetName), type, DataConfigJson.Options) + "\n";
    }

    /// <summary>
    /// Reads the 22 assets in load order through <paramref name="readText"/> (resource path to text,
    /// null when absent). Stops at the first asset that is missing or does not read as its class.
    /// </summary>
    public static DataConfigLoadResult Read(Func<string, string?> readText, out DataConfigSet set)
    {
        set = new DataConfigSet();
        foreach (var (name, type) in Assets)
        {
            var path = PathOf(name);
            var text = readText(path);
            if (text is null) return DataConfigLoadResult.Fail(path, "is missing");
            object? asset;
            try
            {
                asset = JsonSerializer.Deserialize(text, type, DataConfigJson.Options);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
            {
                return DataConfigLoadResult.Fail(path, $"does not read as {type.Name}: {e.Message}");
            }
            if (asset is null) return DataConfigLoadResult.Fail(path, $"is empty (null instead of a {type.Name} object)");
            if (FindNullList(asset) is { } field) return DataConfigLoadResult.Fail(path, $"has null for {field} (a list or map is expected)");
            set.Set(name, asset);
        }
        return DataConfigLoadResult.Success;
    }

    // A JSON null in place of a list leaves the field null; find it before anything reads it.
    private static string? FindNullList(object asset)
    {
        foreach (var f in asset.GetType().GetFields())
        {
            if (f.IsStatic) continue;
            var value = f.GetValue(asset);
            if (value is null) return f.Name;
            if (value is IdleCustomerDataConfig.CustomerDataConfigDictionary or IdleLanguageDataConfig.LanguageDataConfigDictionary)
            {
                var inner = value.GetType().GetField("dictionary")!.GetValue(value);
                if (inner is null) return f.Name;
            }
        }
        return null;
    }
}

/// <summary>The outcome of loading the balancing tables: success, or the asset and the rule it breaks.</summary>
public sealed class DataConfigLoadResult
{
    public static readonly DataConfigLoadResult Success = new(true, "", "");

    private DataConfigLoadResult(bool ok, string assetPath, string rule)
    {
        IsSuccess = ok;
        AssetPath = assetPath;
        Rule = rule;
    }

    public bool IsSuccess { get; }

    /// <summary>Resource path of the failing asset ("DataConfig/IdleFoodDataConfig"); empty on success.</summary>
    public string AssetPath { get; }

    /// <summary>What is wrong with it, in plain words; empty on success.</summary>
    public string Rule { get; }

    /// <summary>One line for the loading screen and the log; empty on success.</summary>
    public string Message => IsSuccess ? "" : $"Balancing table {AssetPath} {Rule}.";

    public static DataConfigLoadResult Fail(string assetPath, string rule) => new(false, assetPath, rule);

    public override string ToString() => IsSuccess ? "Balancing tables loaded." : Message;
}
