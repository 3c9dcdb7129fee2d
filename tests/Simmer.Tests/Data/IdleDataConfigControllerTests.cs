/*
 * Checks that the balancing tables load into the controller's lookups and that a faulty table
 * stops the load with one message and nothing filled. Tests take the committed texts as a
 * dictionary, change one or more in memory and pass them to SetDataConfig through LoadWith, which
 * also collects the error log lines. The controller is a shared instance, so each load replaces
 * what an earlier test left. A HeadlessPlayer or a GameRun is alive during each load.
 */
using System.Text.Json.Nodes;
using IdleGame;
using Simmer.Engine;
using Simmer.Tests.Shared;

namespace Simmer.Tests.Data;

public class IdleDataConfigControllerTests
{
    private static IdleDataConfigController Controller => IdleDataConfigController.Instance;

    /// <summary>
    /// A path absent from the dictionary reaches the loader as null, which is how a missing asset
    /// is played. The capture keeps error level lines, so the returned list shows how often a
    /// failure was reported.
    /// </summary>
    private static (DataConfigLoadResult Result, IReadOnlyList<string> Errors) LoadWith(Dictionary<string, string> texts)
    {
        using var log = new LogCapture(LogLevel.Error);
        return (Controller.SetDataConfig(path => texts.GetValueOrDefault(path)), log.Lines);
    }

    /// <summary>
    /// Reads the committed texts afresh, edits one parsed asset and writes it back into the
    /// dictionary. The files on disk stay untouched, so edits cannot reach another test.
    /// </summary>
    private static Dictionary<string, string> Change(string asset, Action<JsonNode> edit)
    {
        var texts = CommittedAssets.Texts();
        var path = DataConfigSet.PathOf(asset);
        var node = JsonNode.Parse(texts[path])!;
        edit(node);
        texts[path] = node.ToJsonString();
        return texts;
    }

    [Fact]
    public void Committed_tables_load_through_resources_into_every_lookup()
    {
        using var player = new HeadlessPlayer();
        Log.ToConsole = false;
        // AssetRoot is static, so the old value is kept and put back in the finally block even if
        // Init throws.
        var root = Resources.AssetRoot;
        Resources.AssetRoot = Path.Combine(CommittedAssets.RepositoryRoot, "assets");
        DataConfigLoadResult result;
        try
        {
            result = Controller.Init();
        }
        finally
        {
            Resources.AssetRoot = root;
        }

        Assert.True(result.IsSuccess, result.Message);
        Assert.True(Controller.IsInit);
        Assert.Equal(Enumerable.Range(0, 8), Controller.mWorkDataConfig.Keys.Order());
        // Row index equals station level in these tables, so row 0 is level 0.
        Assert.Equal(0, Controller.GetWorkDataConfigList(3, 0)[0].Level);
        // Skip(1) drops the lowest enum value, which has no food table.
        Assert.Equal(Enum.GetValues<TypeOfFood>().Skip(1), Controller.FoodDataConfig.Keys.Order());
        Assert.Equal(3, Controller.LanguageDataConfig.Count);
        // Equal counts mean that no guide was lost to a repeated key when the list became a
        // dictionary.
        Assert.Equal(Controller.GuideOpenDataConfigList.Count, Controller.GuideOpenDataConfigDict.Count);
        Assert.Equal(Enumerable.Range(1, 8), Controller.WorkMegaUpgradeDataConfig.Keys.Order());
        // Loading also fills lookups held by the card and super chef controllers, not just this
        // one.
        Assert.Equal(Enumerable.Range(1, 12), IdleCardController.Instance.RestaurantIndexCardData[0]);
        Assert.Equal(Enumerable.Range(1, 8), IdleSuperChefController.Instance.SuperChefSortData[0]);
        Assert.Contains("FreeIngotDaily", Controller.StoreDataConfig.Keys);
        Assert.NotEmpty(Controller.PrestigeDiamondDataConfig[0]);
    }

    [Theory]
    // Unlocked stations in the upper 16 bits, dishes in the lower.
    [InlineData(3, 2, 3 * 65536 + 2)]
    [InlineData(1, 1, 65536 + 1)]
    [InlineData(8, 8, 8 * 65536 + 8)]
    public void Customer_rows_are_found_by_station_and_dish_count(ushort stations, ushort dishes, int key)
    {
        using var player = new HeadlessPlayer();
        Assert.True(LoadWith(CommittedAssets.Texts()).Result.IsSuccess);
        // For 3 stations and 2 dishes the key is 3 * 65536 + 2 = 196610.
        Assert.Same(Controller.mCustomerDataConfig[key], Controller.GetCustomerDataConfig(stations, dishes));
        // No row exists for 9 stations, and the lookup answers null instead of throwing.
        Assert.Null(Controller.GetCustomerDataConfig(9, 1));
    }

    [Fact]
    public void Mega_levels_past_the_last_table_read_the_last_table()
    {
        // The player records are shared and outlive the engine: load them anew from an empty save so
        // mega levels left by an earlier test do not pick the tables read without a mega level.
        using var folder = new TempFolder();
        using var run = new GameRun(folder).Start();
        // The second argument is the mega level. Stations have two mega tables, so level 7 reads
        // the second; the manager has three, so level 9 reads the third.
        Assert.Same(Controller.mWorkMegaDataConfig1[4], Controller.GetWorkDataConfigList(4, 1));
        Assert.Same(Controller.mWorkMegaDataConfig2[4], Controller.GetWorkDataConfigList(4, 2));
        Assert.Same(Controller.mWorkMegaDataConfig2[4], Controller.GetWorkDataConfigList(4, 7));
        Assert.Same(Controller.mManagerMegaDataConfig2, Controller.GetManagerDataConfigList(2));
        Assert.Same(Controller.mManagerMegaDataConfig3, Controller.GetManagerDataConfigList(3));
        Assert.Same(Controller.mManagerMegaDataConfig3, Controller.GetManagerDataConfigList(9));

        // A fresh save has no mega level: every station and the manager read their base table.
        Assert.Same(Controller.mWorkDataConfig[4], Controller.GetWorkDataConfigList(4));
        Assert.Same(Controller.mManagerDataConfig, Controller.GetManagerDataConfigList());
    }

    [Fact]
    public void Repeated_rows_keep_the_rule_of_each_table()
    {
        using var player = new HeadlessPlayer();
        // The copy goes to the end of the list with a different reward, so the value found after
        // loading tells which of the two rows was kept.
        var texts = Change("IdleStoreDataConfig", n =>
        {
            var list = n["StoreDataConfig"]!.AsArray();
            var copy = list[0]!.DeepClone();
            copy["RewardCount"] = 999;
            list.Add(copy);
        });
        // Change edits a single asset, so the further tables are altered in the same dictionary by
        // hand. The customer table is still the raw committed text here, and the replacements
        // below match its spacing after the colon; text written by ToJsonString has no such space.
        var weights = JsonNode.Parse(texts["DataConfig/IdleCardProbabilityDataConfig"])!;
        var rows = weights["CardProbabilityDataConfig"]!.AsArray();
        var again = rows[0]!.DeepClone();
        again["Weight"] = 77;
        rows.Add(again);
        texts["DataConfig/IdleCardProbabilityDataConfig"] = weights.ToJsonString();
        // A map whose keys repeat ends with the last value; an empty text map still gives three languages.
        texts["DataConfig/IdleCustomerDataConfig"] = texts["DataConfig/IdleCustomerDataConfig"]
            .Replace("\"keys\": [", "\"keys\": [65537,", StringComparison.Ordinal)
            .Replace("\"values\": [", "\"values\": [{\"WorkerUnlockNum\":1,\"FoodUnlockNum\":1,\"MinCreateSpeed\":1,\"MaxCreateSpeed\":1,\"CreateSpeed\":1,\"MinCreateInterval\":1,\"MaxCreateInterval\":1,\"MinFactor\":1,\"MaxFactor\":1},", StringComparison.Ordinal);
        texts["DataConfig/IdleLanguageDataConfig"] = "{\"LanguageDataConfig\":{\"keys\":[],\"values\":[]}}";

        Assert.True(LoadWith(texts).Result.IsSuccess);

        // The first store row wins: 20 stays and the appended 999 is ignored. The card weight
        // below behaves the same, keeping 12 over 77.
        Assert.Equal(20, Controller.StoreDataConfig["FreeIngotDaily"].RewardCount);
        Assert.Equal(12, Controller.CardProbabilityDataConfig[1][1]);
        // Key 65537 is 1 station and 1 dish. The inserted value with CreateSpeed 1 comes first and
        // the committed one later, so a speed other than 1 proves that the later value won.
        Assert.NotEqual(1f, Controller.GetCustomerDataConfig(1, 1)!.CreateSpeed);
        Assert.Equal(Enum.GetValues<LanguageType>(), Controller.LanguageDataConfig.Keys.Order());
        Assert.All(Controller.LanguageDataConfig.Values, Assert.Empty);
    }

    [Fact]
    public void A_missing_asset_stops_loading_with_one_message_naming_it()
    {
        using var player = new HeadlessPlayer();
        Log.ToConsole = false;
        var texts = CommittedAssets.Texts();
        texts.Remove("DataConfig/IdleChestDataConfig");

        var (result, errors) = LoadWith(texts);

        Assert.False(result.IsSuccess);
        Assert.Equal("DataConfig/IdleChestDataConfig", result.AssetPath);
        Assert.Equal("Balancing table DataConfig/IdleChestDataConfig is missing.", result.Message);
        // Exactly one error line, equal to the returned message, so the failure is neither
        // repeated nor worded differently in the log.
        Assert.Equal([result.Message], errors);
        Assert.False(Controller.IsInit);
        // Nothing half-filled: the lookups of the assets before the missing one stay empty too.
        Assert.Empty(Controller.mWorkDataConfig);
        Assert.Empty(Controller.CardsDataConfig);
        // The controller keeps the very result it returned, so later readers of LoadResult see the
        // same failure.
        Assert.Same(result, Controller.LoadResult);
    }

    /// <summary>
    /// Asset name, an edit that breaks one rule, and a fragment the message must contain. Each edit
    /// is kept small so that the intended rule is the one that trips. For example, renumbering card
    /// 12 to 13 leaves a gap in the ids, copying the level 5 rows as level 6 exceeds the limit of
    /// 5, and LevelNeed 151 lies just past the last allowed level of 150. When a rule's wording
    /// changes, its fragment here has to change with it.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> BrokenAssets => new()
    {
        { "IdleWorkMegaDataConfig1", n => n["WorkDataConfig5"]!.AsArray().Clear(), "WorkDataConfig5" },
        { "IdleWorkDataConfig", n => n["WorkDataConfig2"]![7]!["Level"] = 8, "row index is the station level" },
        { "IdleFoodDataConfig", n => n["FoodDataConfig3"]!.AsArray().RemoveAt(5), "rows 0 to 5" },
        { "IdleManagerMegaDataConfig2", n => n["ManagerDataConfig"]![0]!["Level"] = 2, "manager level - 1" },
        { "IdleLanguageDataConfig", n => n["LanguageDataConfig"]!["values"]![2]!["EN"] = "Hire {0} for {1}", "{0}{1} in the EN text of \"Achievement_Des_HireChef\" but {0} in the CN" },
        { "IdleLanguageDataConfig", n => n["LanguageDataConfig"]!["values"]![0]!["TC"] = "{0", "broken placeholder in the TC text of \"Achievement_Des_AccumulateProfit\"" },
        { "IdleCustomerDataConfig", n => RemoveMapEntry(n["CustomerDataConfig"]!, 3 * 65536 + 2), "3 stations and 2 dishes" },
        { "IdleCustomerDataConfig", n => n["CustomerDataConfig"]!["values"]![0]!["MinCreateInterval"] = 0, "above 0" },
        { "IdleGuideOpenDataConfig", n => n["GuideOpenDataConfig"]![1]!["GuideID"] = 10, "GuideID 10 twice" },
        { "IdleGuideStepDataConfig", n => n["GuideStepDataConfig"]![0]!["GuideType"] = 4, "GuideType 4" },
        { "IdleMegaUpgradeDataConfig", n => n["WorkMegaUpgradeDataConfig"]![2]!["LevelNeed"] = 151, "levels 1 to 150" },
        { "IdleMegaUpgradeDataConfig", n => n["WorkMegaUpgradeDataConfig"]!.AsArray().RemoveAt(23), "station 8" },
        { "IdleStoreDataConfig", n => n["StoreDataConfig"]!.AsArray().RemoveAt(1), "\"30mInstantCash\"" },
        { "IdleStoreDataConfig", n => n["StoreDataConfig"]![4]!["AdCount"] = 0, "StarterPackage" },
        { "IdleStoreDataConfig", n => n["StoreDataConfig"]![4]!["Sku"] = null, "no Sku at row 4" },
        { "IdleAchievementDataConfig", n => n["LocalAchievementDataConfig"]![3]!["Id"] = 10009, "position id - 10000" },
        { "IdleAchievementDataConfig", n => n["GlobalAchievementDataConfig"]![2]!["Values"] = 0, "target 0 for achievement 3" },
        { "IdleAchievementDataConfig", n => n["LocalAchievementDataConfig"]![10]!["RewardType"] = 1, "achievement 10010 in AchievementGuideDataConfig with a Coin reward" },
        { "IdleAchievementDataConfig", n => n["AchievementGuideDataConfig"]![0] = 10011, "(UnlockStation level 2) in AchievementGuideDataConfig after no level" },
        { "IdleCardDataConfig", n => SetAll(n["CardDataConfig"]!, "CardId", 12, 13), "ids run consecutively" },
        { "IdleChestDataConfig", n => n["ChestDataConfig"]![2]!["ChestType"] = 1, "2 free chests" },
        { "IdleChestDataConfig", n => n["ChestDataConfig"]![2]!["Price"] = 49.9, "diamonds are whole" },
        { "IdleCardDataConfig", n => CopyRows(n["CardDataConfig"]!, r => (int)r["CardLevel"]! == 5, r => r["CardLevel"] = 6), "a card has at most 5" },
        { "IdleSuperChefDataConfig", n => SetAll(n["SuperChefDataConfig"]!, "WorkIndexRandHigh", 7, 0, chefId: 2), "seat ranges" },
        { "IdlePrestigeDataConfig", n => n["PrestigeDataConfig"]![11]!["Factor"] = 39, "Factor 39" },
        { "IdlePrestigeDiamondDataConfig", n => n["PrestigeDiamondDataConfig"]!.AsArray().Clear(), "restaurant 0" },
        { "IdleCardProbabilityDataConfig", n => n["CardProbabilityDataConfig"]![0]!["CardId"] = 40, "card 40" },
        // Shape faults: an unknown member, null in place of a list.
        { "IdleChestDataConfig", n => n["ChestDataConfig"]![0]!["Prize"] = 1, "does not read as IdleChestDataConfig" },
        { "IdleGuideOpenDataConfig", n => n["GuideOpenDataConfig"] = null, "has null for GuideOpenDataConfig" },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void An_inconsistent_asset_stops_loading_naming_the_asset_and_the_rule(string asset, Action<JsonNode> edit, string rule)
    {
        using var player = new HeadlessPlayer();
        Log.ToConsole = false;

        // The edit runs on a fresh parse for each data row, so one broken asset does not carry
        // over to the next.
        var (result, errors) = LoadWith(Change(asset, edit));

        Assert.False(result.IsSuccess);
        Assert.Equal(DataConfigSet.PathOf(asset), result.AssetPath);
        Assert.Contains(rule, result.Message, StringComparison.Ordinal);
        // The trailing space ends the asset name, so a longer name with the same beginning would
        // not match.
        Assert.StartsWith($"Balancing table DataConfig/{asset} ", result.Message, StringComparison.Ordinal);
        Assert.Single(errors);
        Assert.False(Controller.IsInit);
        // The work table stands for the rest: a load that fails on any of these assets must not
        // leave earlier tables filled.
        Assert.Empty(Controller.mWorkDataConfig);
    }

    [Fact]
    public void A_file_that_is_not_json_is_reported_not_thrown()
    {
        using var player = new HeadlessPlayer();
        Log.ToConsole = false;
        var texts = CommittedAssets.Texts();
        // The text breaks off inside an array, so the parser fails before any table rule can be
        // checked.
        texts["DataConfig/IdleFoodDataConfig"] = "{ \"FoodDataConfig0\": [ ";

        var (result, _) = LoadWith(texts);

        Assert.Equal("DataConfig/IdleFoodDataConfig", result.AssetPath);
        Assert.Contains("does not read as IdleFoodDataConfig", result.Message, StringComparison.Ordinal);
        // Parser errors may span lines, but the reported message has to stay on one.
        Assert.DoesNotContain('\n', result.Message);
    }

    /// <summary>
    /// A map is stored as two parallel arrays, so key and value must go at the same index; removing
    /// just one would shift the later keys onto the wrong values. A key that is not present gives
    /// index -1, and RemoveAt then throws instead of leaving the asset unchanged.
    /// </summary>
    private static void RemoveMapEntry(JsonNode map, int key)
    {
        var keys = map["keys"]!.AsArray();
        var i = keys.Select(k => (int)k!).ToList().IndexOf(key);
        keys.RemoveAt(i);
        map["values"]!.AsArray().RemoveAt(i);
    }

    private static void CopyRows(JsonNode list, Func<JsonNode, bool> which, Action<JsonNode> change)
    {
        var rows = list.AsArray();
        // ToList takes the matching rows before anything is added; appending to the array while it
        // is being enumerated would throw.
        foreach (var row in rows.Where(r => which(r!)).ToList())
        {
            // A JsonNode can have one parent, so the row has to be cloned before it can be added
            // again.
            var copy = row!.DeepClone();
            change(copy);
            rows.Add(copy);
        }
    }

    [Fact]
    public void Every_restaurant_with_cards_needs_coin_chest_prices()
    {
        using var player = new HeadlessPlayer();
        Log.ToConsole = false;
        var texts = Change("IdleCardDataConfig", n => CopyRows(n["CardDataConfig"]!, _ => true, r =>
        {
            r["RestaurantIndex"] = 1;
            // Adding 12 turns cards 1 to 12 into 13 to 24. The ids stay consecutive, so the load
            // gets past the card rules and stops at the missing prices.
            r["CardId"] = (int)r["CardId"]! + 12;
        }));
        var (result, _) = LoadWith(texts);
        // The asset named is the price table that lacks the restaurant, not the card table that
        // was edited.
        Assert.Equal(DataConfigSet.PathOf("IdleCoinChestPriceDataConfig"), result.AssetPath);
        Assert.Contains("has no prices for restaurant 1", result.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A chefId below 0 means no filter by chef. The test for it comes first, so ChefId is not read
    /// from rows that lack it, such as card rows.
    /// </summary>
    private static void SetAll(JsonNode list, string field, int from, int to, int chefId = -1)
    {
        foreach (var row in list.AsArray())
            if ((int)row![field]! == from && (chefId < 0 || (int)row["ChefId"]! == chefId)) row[field] = to;
    }
}
