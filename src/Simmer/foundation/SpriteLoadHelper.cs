using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>The sprites of one atlas template, indexed by name on first use.</summary>
public sealed class SpriteData : Component
{
    private Sprite?[] _sprites = [];

    /// <summary>Sprite name to its position in <see cref="sprites"/>.</summary>
    public Dictionary<string, int> Index { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<Sprite?> sprites => _sprites;

    public void SetSP(Sprite?[] sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        _sprites = sprites;
    }

    /// <summary>Builds the name index once; the first sprite of a repeated name wins.</summary>
    public void Init()
    {
        if (Index.Count > 0) return;
        for (var i = 0; i < _sprites.Length; i++)
            if (_sprites[i] is { } sprite) Index.TryAdd(sprite.Name, i);
    }

    public Sprite? GetSprite(string spName) =>
        spName is not null && Index.TryGetValue(spName, out var i) ? _sprites[i] : null;
}

/// <summary>
/// The interface's ten sprite atlases, each a template "Prefabs/Atlas/Atlas" + name holding a
/// <see cref="SpriteData"/>. An atlas is loaded once and kept; a missing one logs one line, is not
/// stored and yields no sprites.
/// </summary>
public static class SpriteLoadHelper
{
    public const string Atl_UiBase = "UiBase";
    public const string Atl_GameScene = "GameScene";
    public const string Atl_Food = "Food";
    public const string Atl_UpgradeView = "UpgradeView";
    public const string Atl_StoreView = "StoreView";
    public const string Atl_AchievementView = "AchievementView";
    public const string Atl_ChestCardView = "ChestCardView";
    public const string Atl_PrestigeView = "PrestigeView";
    public const string Atl_PrestigeChef = "PrestigeChef";
    public const string Atl_IncomeView = "IncomeView";

    public const string AtlasPathPrefix = "Prefabs/Atlas/Atlas";

    /// <summary>The atlases in loading order.</summary>
    public static readonly IReadOnlyList<string> AtlasNames =
    [
        Atl_UiBase, Atl_GameScene, Atl_Food, Atl_UpgradeView, Atl_StoreView,
        Atl_AchievementView, Atl_ChestCardView, Atl_PrestigeView, Atl_PrestigeChef, Atl_IncomeView,
    ];

    private static readonly Dictionary<string, SpriteData> spriteDatas = new(StringComparer.Ordinal);

    static SpriteLoadHelper()
    {
        AtlasTemplates.RegisterMissing();
        // The loaded atlas objects go with an engine reset.
        GameLoop.Resetting += spriteDatas.Clear;
    }

    /// <summary>Loads and indexes the ten atlases (those already loaded stay as they are).</summary>
    public static void Init()
    {
        foreach (var name in AtlasNames) GetAtlas(name);
    }

    /// <summary>The named sprite of the named atlas, loading the atlas on first use; null when absent.</summary>
    public static Sprite? LoadSprite(string atlName, string spriteName) => GetAtlas(atlName)?.GetSprite(spriteName);

    public static Sprite? LoadCoinSprite() => LoadSprite(Atl_UiBase, "UiBase_Coin");

    public static Sprite? LoadDiamondSprite() => LoadSprite(Atl_UiBase, "UiBase_Diamond");

    /// <summary>The dish icon named after the dish type's member name in atlas "Food", else "Food1".</summary>
    public static Sprite? LoadFoodTypeSprite<TFood>(TFood type) where TFood : struct, Enum =>
        LoadSprite(Atl_Food, type.ToString()) ?? LoadSprite(Atl_Food, "Food1");

    private static SpriteData? GetAtlas(string atlName)
    {
        if (string.IsNullOrEmpty(atlName)) return null;
        if (spriteDatas.TryGetValue(atlName, out var cached) && cached.IsAlive()) return cached;
        var template = Resources.Load<Template>(AtlasPathPrefix + atlName);
        if (template is null) return null;
        var root = template.Instantiate();
        var data = root.GetComponent<SpriteData>();
        if (data is null)
        {
            Log.Warning($"SpriteLoadHelper: atlas '{atlName}' has no sprite list.");
            SceneObject.DestroyImmediate(root);
            return null;
        }
        // Kept out of the scene's queries and drawing, and across scene loads.
        root.SetActive(false);
        SceneObject.DontDestroyOnLoad(root);
        data.Init();
        spriteDatas[atlName] = data;
        return data;
    }
}
