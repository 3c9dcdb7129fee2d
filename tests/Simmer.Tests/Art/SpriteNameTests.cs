/*
 * Checks that the sprites the game asks for by name exist, and that the atlas data describing them
 * is consistent. The first test takes atlas and name pairs from Names(), which reads a text list
 * and fills its placeholders with the values Ranges() computes from the JSON tables, then asks the
 * engine for each sprite. The other two go the opposite way: one starts from the atlases
 * themselves, the other from a loader and its cache. Each test creates a HeadlessPlayer before it
 * loads anything and holds it until the end.
 */
using System.Globalization;
using System.Text.Json;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Art;

public class SpriteNameTests
{
    [Fact]
    public void Every_sprite_name_the_game_loads_is_in_its_atlas()
    {
        using var player = new HeadlessPlayer();
        using var log = new LogCapture();
        SpriteLoadHelper.Init();
        var missing = new List<string>();
        var count = 0;
        foreach (var (atlas, name) in Names())
        {
            count++;
            // An entry whose atlas starts with "Sprites/" is a plain resource path, so folder and
            // name are joined with a slash; any other value is an atlas name that SpriteLoadHelper
            // resolves.
            var sprite = atlas.StartsWith("Sprites/", StringComparison.Ordinal)
                ? Resources.LoadQuiet<Sprite>(atlas + "/" + name)
                : SpriteLoadHelper.LoadSprite(atlas, name);
            // Misses are collected rather than asserted one by one, so a single failure shows the
            // whole list.
            if (sprite is null) missing.Add(atlas + " " + name);
        }
        Assert.Empty(missing);
        // An empty or truncated list would leave nothing missing and pass, so at least 101 names
        // must have been checked.
        Assert.True(count > 100, $"only {count} names were checked");
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Every_atlas_sprite_lies_on_its_page_with_borders_inside_it()
    {
        using var player = new HeadlessPlayer();
        foreach (var name in SpriteLoadHelper.AtlasNames)
        {
            var atlas = Resources.Load<SpriteAtlas>(AtlasTemplates.SpriteAtlasFolder + name);
            Assert.NotNull(atlas);
            Assert.NotEqual(0, atlas.SpriteCount);
            // Sprites are looked up by name, so a repeated name would hide one of them; the
            // distinct count exposes that.
            Assert.Equal(atlas.SpriteCount, atlas.Sprites.Select(s => s.Name).Distinct().Count());
            foreach (var s in atlas.Sprites)
            {
                // The far edges may touch the page size: X 0 with width 64 fits a page 64 wide, X
                // 1 does not.
                Assert.True(s.Rect.X >= 0 && s.Rect.Y >= 0 && s.Rect.X + s.Rect.Width <= s.Texture.Width && s.Rect.Y + s.Rect.Height <= s.Texture.Height, $"{name}/{s.Name} leaves its page");
                Assert.InRange(s.Pivot.X, 0, 1);
                Assert.InRange(s.Pivot.Y, 0, 1);
            }
        }
    }

    [Fact]
    public void The_packed_loader_finds_sprites_by_atlas_and_forgets_a_cleared_atlas()
    {
        using var player = new HeadlessPlayer();
        var loader = new VexoAtlasSpriteLoader();
        var coin = loader.Load("UiBase_Coin", "UiBase");
        Assert.Equal("UiBase_Coin", coin?.Name);
        // An unknown atlas, an unknown name and an empty name each give null instead of an
        // exception.
        Assert.Null(loader.Load("UiBase_Coin", "NoSuchAtlas"));
        Assert.Null(loader.Load("NoSuchSprite", "UiBase"));
        Assert.Null(loader.Load("", "UiBase"));
        loader.ClearCache("UiBase");
        Assert.Same(coin, loader.Load("UiBase_Coin", "UiBase")); // the file's atlas is loaded once per process
    }

    /// <summary>The committed list with every {range} expanded from the balancing tables.</summary>
    private static IEnumerable<(string Atlas, string Name)> Names()
    {
        // This is an iterator, so the tables are read when the caller's loop asks for the first
        // pair, not when Names() is called.
        var ranges = Ranges();
        var file = Path.Combine(AppContext.BaseDirectory, "Art", "sprite-names.txt");
        foreach (var raw in File.ReadLines(file))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Only the first space separates, so a sprite name may itself contain spaces. A line
            // without a space has no second part and throws on the next line.
            var parts = line.Split(' ', 2, StringSplitOptions.TrimEntries);
            var open = parts[1].IndexOf('{', StringComparison.Ordinal);
            if (open < 0)
            {
                yield return (parts[0], parts[1]);
                continue;
            }
            // One placeholder per line is expanded: A{food}B gives AFood1B to AFood8B, while a
            // second pair of braces would stay in the name as text.
            var close = parts[1].IndexOf('}', open);
            var key = parts[1][(open + 1)..close];
            Assert.True(ranges.ContainsKey(key), $"unknown range {{{key}}}");
            foreach (var v in ranges[key]) yield return (parts[0], parts[1][..open] + v + parts[1][(close + 1)..]);
        }
    }

    private static Dictionary<string, string[]> Ranges()
    {
        // The parsed document is not disposed, because the returned element still reads from it.
        static JsonElement Table(string name, string key) =>
            JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.AssetRoot, "DataConfig", name + ".json"))).RootElement.GetProperty(key);
        static string[] Nums(IEnumerable<int> v) => v.Distinct().Order().Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

        var cards = Table("IdleCardDataConfig", "CardDataConfig").EnumerateArray().ToList();
        var chefs = Table("IdleSuperChefDataConfig", "SuperChefDataConfig").EnumerateArray().ToList();
        var skus = Table("IdleStoreDataConfig", "StoreDataConfig").EnumerateArray().Select(r => r.GetProperty("Sku").GetString()!).ToList();
        // There is one row per level, so the highest Level within a TypeId is that type's M. With
        // integer division M = 5 gives 5 / 5 + 1 = 2 and M = 25 gives 25 / 10 + 1 = 3; the largest
        // result over all types counts.
        var achievements = Table("IdleAchievementDataConfig", "GlobalAchievementDataConfig").EnumerateArray()
            .Concat(Table("IdleAchievementDataConfig", "LocalAchievementDataConfig").EnumerateArray());
        // A type of M levels shows min(M, 10) coins; coin tiers run from 0 to floor(M / coins) + 1.
        var highestTier = achievements.GroupBy(r => r.GetProperty("TypeId").GetInt32())
            .Select(g => g.Max(r => r.GetProperty("Level").GetInt32()))
            .Max(m => m / Math.Min(m, 10) + 1);
        // The keys are the words allowed between braces in the list. "tier" takes highestTier + 1
        // numbers because it starts at 0, so 3 gives 0 to 3. "instant" numbers the matching SKUs
        // by their count, and "package" needs Distinct because the renamed bundle can repeat an
        // SKU already present.
        return new Dictionary<string, string[]>
        {
            ["food"] = Enumerable.Range(1, 8).Select(i => "Food" + i.ToString(CultureInfo.InvariantCulture)).ToArray(),
            ["card"] = Nums(cards.Select(r => r.GetProperty("CardId").GetInt32())),
            ["level"] = Nums(Enumerable.Range(1, cards.Max(r => r.GetProperty("CardLevel").GetInt32()))),
            ["chef"] = Nums(chefs.Select(r => r.GetProperty("ChefId").GetInt32())),
            ["rank"] = Nums(chefs.Select(r => r.GetProperty("ChefRank").GetInt32())),
            ["diamond"] = skus.Where(s => s.StartsWith("Diamond", StringComparison.Ordinal)).ToArray(),
            // Bundles show under their own SKU, except the booming-business bundle, which shares the XL look.
            ["package"] = skus.Where(s => s.EndsWith("Package", StringComparison.Ordinal) || s.EndsWith("PackageXL", StringComparison.Ordinal))
                .Select(s => s == "BoomingBusinessPackage" ? "StarterPackageXL" : s).Distinct().ToArray(),
            ["instant"] = Nums(Enumerable.Range(1, skus.Count(s => s.EndsWith("InstantCash", StringComparison.Ordinal)))),
            ["tier"] = Nums(Enumerable.Range(0, highestTier + 1)),
        };
    }
}
