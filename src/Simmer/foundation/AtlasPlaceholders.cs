/*
 * Puts flat coloured squares at the listed atlas paths that hold no template yet, so screens can
 * ask for sprites by name. BuildNames fixes the names per atlas when the type is initialised;
 * RegisterMissing walks them and registers a factory for each free path, and the factory builds
 * its sprites through Create on its first run. AtlasTemplates.RegisterMissing also leaves occupied
 * paths alone, so whichever of the two runs first supplies an atlas.
 */
using System.Globalization;
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// Stand-in atlas templates until the interface art arrives: every sprite name that the screens ask for,
/// each a plain square in a colour derived from its name. An atlas path that already holds a template
/// keeps it.
/// </summary>
public static class AtlasPlaceholders
{
    /// <summary>Side of a placeholder sprite in pixels.</summary>
    public const int Size = 32;

    // Ranges that cover the balancing tables: card ids and levels, chef ids, chef ranks, achievement coin tiers.
    private const int CardIds = 24, CardLevels = 10, ChefIds = 8, ChefRanks = 5, CoinTiers = 20, InstantCoins = 3;

    /// <summary>
    /// Must stay above SpriteNames, as must DiamondSkus: static initialisers run in textual order
    /// and BuildNames reads both arrays. Declared below it, they would still be null and
    /// initialising the type would throw.
    /// </summary>
    private static readonly string[] StorePackageKeys = ["StarterPackage", "StarterPackageXL"];
    private static readonly string[] DiamondSkus = ["Diamond30", "Diamond80", "Diamond170", "Diamond360", "Diamond950", "Diamond2000"];

    private static readonly object s_lock = new();
    private static bool s_registered;

    /// <summary>The sprite names of each atlas.</summary>
    public static IReadOnlyDictionary<string, string[]> SpriteNames { get; } = BuildNames();

    /// <summary>Registers a stand-in template at each atlas path that holds nothing yet (once per process).</summary>
    public static void RegisterMissing()
    {
        // The lock guards only the flag, so a single caller goes on to the loop; the registration
        // itself runs outside it.
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
        }
        foreach (var (atlas, names) in SpriteNames)
        {
            var path = SpriteLoadHelper.AtlasPathPrefix + atlas;
            if (Resources.Exists(path)) continue;
            // Declared inside the loop, so each atlas's factory captures its own variable. It is
            // filled on the first instantiation, and later copies of that atlas share the array
            // instead of building their textures again.
            Sprite[]? sprites = null;
            Resources.RegisterTemplate(path, parent =>
            {
                var root = new SceneObject("Atlas" + atlas, rect: false, parent);
                root.AddComponent<SpriteData>().SetSP(sprites ??= Array.ConvertAll(names, Create));
                return root;
            });
        }
    }

    /// <summary>A plain square sprite whose colour depends only on its name.</summary>
    public static Sprite Create(string name)
    {
        var (r, g, b) = ColourOf(name);
        // Four bytes per pixel in the order red, green, blue, alpha: 32 * 32 * 4 = 4096. Alpha 255
        // makes the square opaque.
        var pixels = new byte[Size * Size * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = 255;
        }
        var texture = new Texture2D(Size, Size, name);
        texture.SetPixelData(Size, Size, pixels);
        return Sprite.Create(texture, name);
    }

    private static (byte R, byte G, byte B) ColourOf(string name)
    {
        // An FNV-1a style hash that relies on 32-bit wrap-around. string.GetHashCode would not do
        // here: .NET seeds it per process, so colours would change between runs.
        var hash = 2166136261u;
        foreach (var c in name) hash = (hash ^ c) * 16777619u;
        // A hue from the hash at fixed saturation and value, so neighbours in a list differ visibly.
        var h = hash % 360 / 60f;
        const float v = 0.85f, s = 0.55f;
        var chroma = v * s;
        var x = chroma * (1 - Math.Abs(h % 2 - 1));
        var m = v - chroma;
        // The whole part of h, 0 to 5, picks the sector of the colour wheel. For hash % 360 = 90,
        // h is 1.5: sector 1, chroma 0.4675, x 0.23375, m 0.3825, which gives the bytes (157, 217,
        // 98).
        var (r, g, b) = (int)h switch
        {
            0 => (chroma, x, 0f),
            1 => (x, chroma, 0f),
            2 => (0f, chroma, x),
            3 => (0f, x, chroma),
            4 => (x, 0f, chroma),
            _ => (chroma, 0f, x),
        };
        return (ToByte(r + m), ToByte(g + m), ToByte(b + m));
    }

    /// <summary>
    /// ColourOf passes values from m (0.3825) to v (0.85), so results lie between 98 and 217 and
    /// fit a byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(v * 255f);

    /// <summary>
    /// An atlas with an empty list still gets a template, just one without sprites. The food names
    /// serve twice: "Food3" in the food atlas and "GameScene_WorkFood3" in the game scene atlas.
    /// </summary>
    private static Dictionary<string, string[]> BuildNames()
    {
        var foods = Numbered("Food", 1, 8);
        return new Dictionary<string, string[]>(StringComparer.Ordinal)
        {
            [SpriteLoadHelper.Atl_UiBase] = ["UiBase_Coin", "UiBase_Diamond"],
            [SpriteLoadHelper.Atl_GameScene] =
            [
                "GameScene_ProgressUp", "GameScene_ProgressUp_Gold", "GameScene_UpgradeBtn", "GameScene_UpgradeBtn_Unable",
                .. foods.Select(f => "GameScene_Work" + f),
            ],
            [SpriteLoadHelper.Atl_Food] = foods,
            [SpriteLoadHelper.Atl_UpgradeView] = [],
            [SpriteLoadHelper.Atl_StoreView] =
            [
                "StoreView_TagSelectBg", "StoreView_TagBg",
                .. StorePackageKeys.SelectMany(k => new[] { "StoreView_Package_Bg_" + k, "StoreView_Package_Title_" + k, "StoreView_Package_Ad_" + k }),
                .. DiamondSkus.Select(sku => "StoreView_" + sku),
                .. Numbered("StoreView_Instant_Coin", 1, InstantCoins),
            ],
            [SpriteLoadHelper.Atl_AchievementView] =
            [
                "Achievement_Tab_Select", "Achievement_Tab_Point", "Achievement_Tab_SelectBg", "Achievement_Tab_Bg",
                .. new[] { "Achievement_Item_Bg", "Achievement_Item_Name_Bg", "Achievement_Item_Name_Pic", "Achievement_Reward_Bg" }
                    .SelectMany(n => new[] { n, n + "_Complete" }),
                .. Numbered("Achievement_Coin_", 0, CoinTiers),
            ],
            [SpriteLoadHelper.Atl_ChestCardView] =
            [
                .. Numbered("Card_Bg", 0, CardLevels),
                .. Numbered("Card_Cooker_Icon", 1, CardIds),
                .. Numbered("Card_Cooker_Icon_Bg", 1, CardIds),
                .. Numbered("Card_Icon_Frame", 1, CardLevels),
                .. Numbered("Card_Level_Bg", 1, CardLevels),
                "Card_Area_Item_Bg", "Card_Area_Item_Bg_Selected",
                "Chest_Bg1", "Chest_Bg2", "Chest_Name_Bg1", "Chest_Name_Bg2",
            ],
            [SpriteLoadHelper.Atl_PrestigeView] = [],
            [SpriteLoadHelper.Atl_PrestigeChef] =
            [
                .. Numbered("Prestige_ChefItem_LockBg", 1, ChefRanks),
                .. Numbered("Prestige_ChefItem_Bg", 1, ChefRanks),
                .. Numbered("Prestige_ChefItem_LevelBg", 1, ChefRanks),
                .. Numbered("Prestige_ChefItem_Icon", 1, ChefIds),
            ],
            [SpriteLoadHelper.Atl_IncomeView] =
            [
                "IncomeView_indicatorBg2", "IncomeView_indicatorBg1", "IncomeView_income_bg2", "IncomeView_income_Bg1",
                "IncomeView_income_bg0", "IncomeView_indicator2", "IncomeView_indicator1",
            ],
        };
    }

    /// <summary>
    /// Both ends are included, hence the + 1: ("Food", 1, 8) gives the eight names Food1 to Food8,
    /// and a range from 0 to 20 gives 21 names.
    /// </summary>
    private static string[] Numbered(string prefix, int from, int to) =>
        Enumerable.Range(from, to - from + 1).Select(i => prefix + i.ToString(CultureInfo.InvariantCulture)).ToArray();
}
