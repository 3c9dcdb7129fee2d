/*
 * Loads the committed JSON tables once into Set and lets every test read them from there or from
 * the files on disk. Some tests compare bytes with the generator's output or with a round trip,
 * some hand the tables to IdleDataConfigRules, and the others compare tables with each other, with
 * the C# sources scanned by a regex, and with game members found by reflection. UsedKeys feeds the
 * text test, the two hook lists feed the guide test and IncomeBound feeds the price test. Many
 * checks pick rows by position, so the order of rows matters as much as their content.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using IdleGame;
using Simmer.DataGen;

namespace Simmer.Tests.Data;

/// <summary>
/// The rules the game puts on the balancing data, applied to the committed assets: the consistency
/// rules the loader enforces, and the ones that need play knowledge (texts, hooks, reachability).
/// </summary>
public partial class BalancingDataTests
{
    /// <summary>
    /// One instance is shared by all tests of the class, so a test must only read it; a change
    /// would leak into whichever test runs next.
    /// </summary>
    private static readonly DataConfigSet Set = CommittedAssets.Load();

    [Fact]
    public void Generator_reproduces_the_committed_assets_byte_for_byte()
    {
        // The random suffix keeps two runs on the same machine out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "simmer-datagen-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(DataConfigSet.Assets.Count, Tables.WriteAll(folder));
            foreach (var (name, _) in DataConfigSet.Assets)
            {
                var committed = File.ReadAllBytes(Path.Combine(CommittedAssets.Folder, name + ".json"));
                var generated = File.ReadAllBytes(Path.Combine(folder, name + ".json"));
                // Raw bytes are compared, so a different line ending, encoding or number format
                // fails as well as a different value.
                Assert.True(committed.AsSpan().SequenceEqual(generated), $"{name}.json differs from the generator's output: run dotnet run --project tools/Simmer.DataGen");
            }
            // Each listed asset has been read by now, so an equal file count means that the folder
            // holds nothing else, such as a table no longer generated.
            Assert.Equal(DataConfigSet.Assets.Count, Directory.GetFiles(CommittedAssets.Folder).Length);
        }
        finally
        {
            // The folder is removed in finally, so a failed comparison leaves nothing behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A property that the model classes do not know would be dropped on reading and show up here
    /// as a difference in the text.
    /// </summary>
    [Fact]
    public void Reading_an_asset_and_writing_it_again_gives_the_same_bytes()
    {
        // Nothing is lost on the way in: vectors, rotations, maps and enums come back as they were.
        foreach (var (name, _) in DataConfigSet.Assets)
            Assert.True(CommittedAssets.ReadText(DataConfigSet.PathOf(name)) == Set.Serialize(name), $"{name} does not read back as written");
    }

    [Fact]
    public void Committed_assets_pass_every_rule_the_loader_checks()
    {
        var result = IdleDataConfigRules.Check(Set);
        Assert.True(result.IsSuccess, result.Message);
    }

    [Fact]
    public void Station_tables_start_from_the_same_locked_row_and_mega_upgrades_keep_value_and_price()
    {
        // The position in this array is the mega level: 0 for the normal table, then 1 and 2.
        IdleWorkDataConfig[] tables = [Set.IdleWorkDataConfig, Set.IdleWorkMegaDataConfig1, Set.IdleWorkMegaDataConfig2];
        var mega = Set.IdleMegaUpgradeDataConfig.WorkMegaUpgradeDataConfig;
        for (var s = 0; s < 8; s++)
        {
            // Row 0 is the locked state and row n is level n, which is why levels serve as list
            // indexes below.
            var locked = tables[0].GetStationList(s)![0];
            foreach (var t in tables)
            {
                var row0 = t.GetStationList(s)![0];
                // The normal table is compared with itself too, which is what checks that its own
                // locked row earns 0.
                Assert.Equal((locked.UpgradePrice, locked.DiamondCost, 0.0), (row0.UpgradePrice, row0.DiamondCost, row0.WorkFoodValue));
            }
            // Station 0 is open from the start; the others cost coins or diamonds.
            Assert.Equal(s > 0, locked.UpgradePrice > 0 && locked.DiamondCost > 0);
            // Each table is compared with the one before it, so m starts at 1. The mega rows
            // number stations from 1, hence s + 1, and are taken by position m. If LevelNeed were
            // 50, row 50 of the old table would be set against row 1 of the new one.
            for (var m = 1; m < tables.Length; m++)
            {
                // At exactly the needed level the station continues at level 1 of the next table.
                var need = mega.Where(r => r.Index == s + 1).ElementAt(m).LevelNeed;
                var before = tables[m - 1].GetStationList(s)![need];
                var after = tables[m].GetStationList(s)![1];
                Assert.True(after.WorkFoodValue >= before.WorkFoodValue, $"station {s} loses value at mega level {m}");
                // One percent of slack absorbs rounding: after a price of 100 the next table may
                // start at up to 101.
                Assert.True(after.UpgradePrice <= before.UpgradePrice * 1.01, $"station {s} jumps in price at mega level {m}");
            }
        }
    }

    // Keys that screens use and that no table names: the code naming them adds more through the scan below.
    private static readonly string[] ScreenKeys =
    [
        "AdBoost_Tip_1", "Base_Level", "Base_Max", "Base_Max1", "Base_Unlock", "Base_Upgrade", "Base_Upgrade1", "CardView_Tip1",
        "Card_Level_Name", "ManagerUpgrade_Tip_1", "ManagerUpgrade_Tip_2", "Research_Tip1", "SpeedManager_Tip_1", "UpgradeBase_Tip1",
        "UpgradeBase_Tip2", "View_Static_Achievement_Tip2", "View_Static_Achievement_Tip3", "View_Static_Boost_Tip3",
        "View_Static_Boost_Tip5", "View_Static_Chest_Tip2", "View_Static_Chest_Tip3", "View_Static_Chest_Tip7", "View_Static_Chest_Tip8",
        "View_Static_FoodUnlock_Tip1", "View_Static_FoodUnlock_Tip2", "View_Static_Manager_Tip2", "View_Static_Prestige_Tab",
        "View_Static_Prestige_Tip1", "View_Static_Prestige_Tip17", "View_Static_Prestige_Tip2", "View_Static_Prestige_Tip8",
        "View_Static_Research_Tip6", "View_Static_Research_Tip7", "View_Static_Research_Tip8", "StoreView_Package_7", "StoreView_Package_9",
        .. Enumerable.Range(1, 8).SelectMany(i => new[] { "Food_Name_" + i, "Food_Show_Name_" + i }),
        .. Enumerable.Range(1, 5).Select(i => "RestaurantName_" + i),
    ];

    /// <summary>
    /// Finds keys written as a literal, either as the first argument of the two lookup methods or
    /// assigned to LocalizationKey. A key put together at run time does not match and has to be
    /// listed in ScreenKeys.
    /// </summary>
    [GeneratedRegex(@"(?:GetLocalizationText|GetLocalizationValue)\(\s*""([^""]+)""|LocalizationKey\s*=\s*""([^""]+)""")]
    private static partial Regex KeyInCode();

    /// <summary>Every text key the tables and the code name, with the number of arguments its callers pass.</summary>
    private static IEnumerable<(string Key, string Where, int Arguments)> UsedKeys()
    {
        // An argument count of -1 means unknown: the text must exist, but its placeholders are
        // only compared between languages.
        foreach (var k in ScreenKeys) yield return (k, "screens", -1);
        // The pattern has two alternatives, each with its own group. Group 0 is the whole match,
        // so it is skipped and the first group that succeeded holds the key.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(CommittedAssets.RepositoryRoot, "src", "Simmer"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in KeyInCode().Matches(File.ReadAllText(file)))
                yield return (m.Groups.Cast<Group>().Skip(1).First(g => g.Success).Value, Path.GetFileName(file), -1);
        foreach (var r in Set.IdleStoreDataConfig.StoreDataConfig)
        {
            yield return (r.Name, "store " + r.Sku, 0);
            yield return (r.Description, "store " + r.Sku, 0);
        }
        foreach (var r in Set.IdleAchievementDataConfig.GlobalAchievementDataConfig.Concat(Set.IdleAchievementDataConfig.LocalAchievementDataConfig))
        {
            // This compares enum order: every type from UpgradeDish1 upward counts as a dish type,
            // whose texts take one argument more. A new type placed after the dishes would be
            // treated as one of them.
            var dish = r.Type >= TypeOfAchievement.UpgradeDish1;
            yield return (r.Name, "achievement " + r.Id, dish ? 1 : 0);
            yield return (r.Description, "achievement " + r.Id, dish ? 2 : 1);
        }
        foreach (var r in Set.IdleCardDataConfig.CardDataConfig)
        {
            yield return (r.CardName, "card " + r.CardId, 0);
            // The descriptions of Food and Manager cards take two arguments, those of other card
            // types one.
            yield return (r.CardDescription, "card " + r.CardId, r.Type is TypeOfCard.Food or TypeOfCard.Manager ? 2 : 1);
        }
        foreach (var r in Set.IdleChestDataConfig.ChestDataConfig) yield return (r.ChestName, "chest " + r.ChestId, 0);
        foreach (var r in Set.IdleSuperChefDataConfig.SuperChefDataConfig)
        {
            yield return (r.Name, "chef " + r.ChefId, 0);
            yield return (r.Description, "chef " + r.ChefId, 0);
        }
        // Click steps are left out, so their TalkKey is not required to name a text.
        foreach (var r in Set.IdleGuideStepDataConfig.GuideStepDataConfig.Where(r => r.GuideType != GuideType.Click))
            yield return (r.TalkKey, "guide step " + r.StepID, 0);
    }

    /// <summary>
    /// Accepts an index followed by a closing brace, a width or a format, so {0}, {1,5} and {2:N0}
    /// all count.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)[,:}]")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Repeats and order are dropped, so "{1} of {0}, {1}" gives 0, 1 and a translation may arrange
    /// its arguments freely.
    /// </summary>
    private static int[] Placeholders(string text) => Placeholder().Matches(text).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).Distinct().Order().ToArray();

    [Fact]
    public void Every_used_text_exists_in_all_three_languages_with_the_arguments_its_caller_passes()
    {
        var texts = Set.IdleLanguageDataConfig.LanguageDataConfig.dictionary;
        foreach (var (key, where, arguments) in UsedKeys())
        {
            Assert.True(texts.TryGetValue(key, out var row), $"text \"{key}\" used by {where} is missing");
            string[] all = [row!.CN, row.EN, row.TC];
            Assert.All(all, t => Assert.False(string.IsNullOrWhiteSpace(t), $"text \"{key}\" is empty in a language"));
            // English is the reference: a translation that lacks one of its placeholders or adds
            // another fails.
            Assert.All(all, t => Assert.Equal(Placeholders(row.EN), Placeholders(t)));
            // The indexes must run from 0 without a gap: 2 arguments need exactly {0} and {1}, and
            // 0 arguments allow no placeholder.
            if (arguments >= 0) Assert.Equal(Enumerable.Range(0, arguments).ToArray(), Placeholders(row.EN));
        }
        // This loop covers every row, also texts that UsedKeys does not name. The key is stored
        // twice, in the map and in the row, and both must agree.
        foreach (var (key, row) in texts)
        {
            Assert.Equal(key, row.Key);
            // Simplified and traditional Chinese are different texts wherever a character differs; English is Latin.
            Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", row.EN);
        }
    }

    // Members the hook registry offers to the guide tables, by class key.
    private static readonly string[] OfferedHooks =
    [
        "IdleView.IdleWorkDeskContent/GetFirstWorkUpgradeButton", "IdleView.IdleWorkDeskContent/GetSecondWorkUpgradeButton",
        "IdleView.IdleWorkDeskContent/GetFirstShowFoodButton", "IdleView.IdleWorkDeskContent/GetSecondShowFoodButton",
        "IdleView.IdleWorkDeskContent/GetMaxPriceDeskShowFoodButton", "IdleView.IdleWorkDeskItem/RightBtn", "IdleView.IdleWorkDeskItem/ShowFoodBtn",
        "IdleView.IdleFoodMenuView/GetSecondFoodSelectBtn", "IdleView.IdleFoodMenuItem/SelectBtn", "IdleView.IdleUpgradeViewBase/ChangeUpgradeTypeToMax",
        "IdleGame.IdleWorkController/RestoreUpgradeType", "IdleGame.IdleManagerController/RestoreUpgradeType", "IdleView.IdleUiEntranceView/GuideOverShowBottom",
        "IdleView.IdleResearch/GetFirstResearchButton", "IdleView.IdleResearch/GetSecondResearchButton", "IdleView.IdleResearchItem/ShowBtn",
        "IdleView.IdleChestCardView/InitChest", "IdleView.IdleChestCardView/ChangeToChestTab", "IdleView.IdleChestCardView/GetFreeChestButton",
        "IdleView.IdleChestCardView/GetFirstCardUpgradeButton", "IdleView.IdleCardItem/BtnUpgrade", "IdleView.IdleChestItem/BtnOpenFree",
        "IdleView.IdleStoreView/MoveToFreeReward", "IdleView.IdlePrestigeView/ChangeToChefTab", "IdleView.IdlePrestigeChef/Init",
        "IdleView.IdlePrestigeChef/GetFirstSuperChefUnlockBtn", "IdleView.IdleSuperChefItem/BtnUpgrade", "IdleGame.IdleCustomerController/CustomerAddGo",
        "IdleGame.IdleWorkController/GetFirstTableGo", "IdleGame.IdleAchievementController/CanShowDialog", "IdleGame.IdleCardController/CanUnlockFirstCard",
        "IdleGame.IdleChestController/CheckFreeChest", "IdleGame.IdleSuperChefController/CanUpgradeFirstChef",
        "IdleGame.IdlePrestigeController/CanUpgradePrestige", "IdleGame.IdleStoreController/CheckFreeReward",
        "IdleView.IdleWorkDeskItem/InitState", "IdleGame.IdleLoadingGame/InitSound",
        // The HUD entrance buttons, registered for the feature guides.
        "IdleView.IdleChestCardEntrance/m_EnterBtn", "IdleView.IdleStoreEntrance/m_EnterBtn", "IdleView.IdlePrestigeEntrance/m_EnterBtn",
    ];

    /// <summary>
    /// The subset of the offered hooks that a guide may use as its start condition. A new condition
    /// has to be added to both lists.
    /// </summary>
    private static readonly string[] ConditionHooks =
    [
        "IdleGame.IdleAchievementController/CanShowDialog", "IdleGame.IdleCardController/CanUnlockFirstCard", "IdleGame.IdleChestController/CheckFreeChest",
        "IdleGame.IdleSuperChefController/CanUpgradeFirstChef", "IdleGame.IdlePrestigeController/CanUpgradePrestige", "IdleGame.IdleStoreController/CheckFreeReward",
    ];

    [Fact]
    public void Guide_hooks_name_members_the_game_offers()
    {
        var game = typeof(IdleDataConfigController).Assembly;
        var guides = Set.IdleGuideOpenDataConfig.GuideOpenDataConfig;
        var steps = Set.IdleGuideStepDataConfig.GuideStepDataConfig;
        // A hook is a list with the class key first and the member name second. Fewer than two
        // entries means that no hook is set, so such lists are skipped.
        var hooks = guides.SelectMany(g => new[] { g.ConditionMember, g.FinishedAction })
            .Concat(steps.SelectMany(s => new[] { s.BeforePauseAction, s.AfterPauseAction, s.ShowArrowMember, s.ClickGoMember, s.FinishedAction }))
            .Where(h => h.Count >= 2);
        foreach (var hook in hooks)
        {
            var pair = hook[0] + "/" + hook[1];
            Assert.Contains(pair, OfferedHooks);
            // An unknown class gives null and fails the assertion below rather than throwing.
            // Private members are found only on the class that declares them, so a hook to one
            // must name that class and not a derived one.
            var member = game.GetType(hook[0])?.GetMember(hook[1], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static);
            // Every hook names a member under its exact name and resolves through the guide's registry.
            Assert.True(member is { Length: > 0 }, $"{pair} does not exist");
            Assert.True(IdleView.IdleGuideUtil.Contains(hook[0], hook[1]), $"{pair} is not in the guide's hook registry");
        }
        foreach (var g in guides.Where(g => g.ConditionMember.Count >= 2))
            Assert.Contains(g.ConditionMember[0] + "/" + g.ConditionMember[1], ConditionHooks);
    }

    /// <summary>
    /// Walks the chain of predecessors backwards and checks that no guide on it waits for something
    /// a new account may lack.
    /// </summary>
    [Fact]
    public void Onboarding_reaches_guide_60_on_every_account()
    {
        var guides = Set.IdleGuideOpenDataConfig.GuideOpenDataConfig.ToDictionary(g => g.GuideID);
        var steps = Set.IdleGuideStepDataConfig.GuideStepDataConfig;
        Assert.Contains(10, guides.Keys);
        Assert.Contains(60, guides.Keys);
        // Row 0 is the locked row, so its UpgradePrice is what opening the station costs.
        var stationTwo = Set.IdleWorkDataConfig.WorkDataConfig1[0].UpgradePrice;
        // From 60 back to 10: no condition hook, no prestige, at most two stations, at most the coins of a second station.
        for (var id = 60; id > 0; id = guides[id].PreGuideID)
        {
            // A PreGuideID that names no existing guide throws here, so a broken chain fails the
            // test as well.
            var g = guides[id];
            Assert.Empty(g.ConditionMember);
            Assert.Equal(0, g.PrestigeLevel);
            Assert.InRange(g.WorkerNum, 0, 2);
            Assert.InRange(g.Money, 0, stationTwo);
            // A guide without steps would have nothing to run, so each one on the chain needs at
            // least one.
            Assert.Contains(steps, s => s.GuideID == id);
            // A guide without a predecessor ends the walk, and only guide 10 may be that start.
            if (g.PreGuideID <= 0) Assert.Equal(10, id);
        }
        // Guide 60 only talks, so nothing on screen can keep it from finishing.
        Assert.All(steps.Where(s => s.GuideID == 60), s => Assert.Equal(GuideType.Talk, s.GuideType));
        // Two entries make a complete hook, class key and member name, so guide 60 does trigger
        // its finishing action.
        Assert.Equal(2, guides[60].FinishedAction.Count);
        // No step stops game time: a reset or a restart may come during any guide.
        Assert.All(steps, s => Assert.Equal(1f, s.TimeScale));
    }

    [Fact]
    public void Store_holds_every_item_the_store_offers()
    {
        string[] videoItems = ["StarterPackage", "StarterPackageXL", "BoomingBusinessPackage", "Diamond30", "Diamond80", "Diamond170", "Diamond360", "Diamond950", "Diamond2000"];
        // ToDictionary throws on a repeated SKU, so each SKU can occur only once in the table.
        var store = Set.IdleStoreDataConfig.StoreDataConfig.ToDictionary(r => r.Sku);
        // The SKU is the failure message, which tells which item has no ad count. An SKU missing
        // from the table throws at the lookup.
        foreach (var sku in videoItems) Assert.True(store[sku].AdCount >= 1, sku);
        foreach (var sku in IdleDataConfigRules.FixedStoreSkus) Assert.Contains(sku, store.Keys);
        Assert.Equal(store.Count, Set.IdleStoreDataConfig.StoreDataConfig.Count);
    }

    /// <summary>
    /// The followed set is written as enum numbers, and Range(14, 8) adds 14 to 21. Renumbering
    /// TypeOfAchievement would silently change which types are meant.
    /// </summary>
    [Fact]
    public void Achievement_card_proposes_only_diamond_rewards_it_can_follow()
    {
        // Types whose progress the main screen's card follows by event.
        var followed = new[] { 4, 5, 6, 8, 9, 11, 12, 13 }.Concat(Enumerable.Range(14, 8)).Select(t => (TypeOfAchievement)t).ToHashSet();
        var asset = Set.IdleAchievementDataConfig;
        Assert.NotEmpty(asset.AchievementGuideDataConfig);
        foreach (var id in asset.AchievementGuideDataConfig)
        {
            // Ids double as positions, but with different bases: global ids start at 1, so 17 is
            // row 16, while local ids start at 10000, so 10003 is row 3. Inserting or moving a row
            // breaks this lookup.
            var row = id < 10000 ? asset.GlobalAchievementDataConfig[id - 1] : asset.LocalAchievementDataConfig[id - 10000];
            Assert.Equal(TypeOfAchievementReward.Diamond, row.RewardType);
            Assert.Contains(row.Type, followed);
        }
        var all = asset.GlobalAchievementDataConfig.Concat(asset.LocalAchievementDataConfig).ToList();
        // Both directions are covered: each enum value needs at least one row, and no row may use
        // a value outside the enum.
        Assert.Equal(Enum.GetValues<TypeOfAchievement>().Order(), all.Select(a => a.Type).Distinct().Order());
        // The type is stored twice, as enum and as number, and readers use either one.
        Assert.All(all, a => Assert.Equal((int)a.Type, a.TypeId));
    }

    [Fact]
    public void Cards_have_the_five_levels_the_screens_show_and_the_first_chest_unlocks_one()
    {
        // Each group holds the level rows of one card. Where Type, TypeId or the unlock count is
        // needed below, the first row speaks for the card.
        var cards = Set.IdleCardDataConfig.CardDataConfig.GroupBy(c => c.CardId).ToList();
        Assert.All(cards, c => Assert.Equal(5, c.Count()));
        // Sorted dish numbers must equal 1 to 8 exactly, so a dish without a card and a dish with
        // two both fail.
        Assert.Equal(Enumerable.Range(1, 8), cards.Where(c => c.First().Type == TypeOfCard.Food).Select(c => c.First().TypeId).Order());
        // The first opening forces two copies of the Food card of dish 1..4.
        var firstChest = Set.IdleChestDataConfig.ChestDataConfig.Single(c => c.ChestType == TypeOfChest.Free);
        // Two forced copies need a chest of at least two cards, and each of the four dishes must
        // unlock with two copies or fewer. Otherwise the first opening could end without a new
        // card.
        Assert.True(firstChest.CardCount >= 2);
        foreach (var dish in Enumerable.Range(1, 4))
            Assert.True(cards.Single(c => c.First().Type == TypeOfCard.Food && c.First().TypeId == dish).First().UnlockCurCount <= 2);
    }

    [Fact]
    public void Each_chest_lists_weights_whose_last_card_keeps_a_chance()
    {
        var weights = Set.IdleCardProbabilityDataConfig.CardProbabilityDataConfig;
        foreach (var chest in Set.IdleChestDataConfig.ChestDataConfig)
        {
            // Where keeps the table order, which matters because the last row is treated
            // differently: a weight of 2 leaves it 1, a weight of 1 would leave it nothing.
            var list = weights.Where(w => w.ChestId == chest.ChestId).ToList();
            Assert.NotEmpty(list);
            // The draw gives the last card one less than its weight.
            Assert.True(list[^1].Weight >= 2, $"chest {chest.ChestId}");
        }
    }

    /// <summary>Coins per second no account can pass: every multiplier at its top, the busiest demand.</summary>
    private static double IncomeBound()
    {
        // Takes the last row of the last station in the highest mega table, so the bound relies on
        // that being the best earning row.
        var station = Set.IdleWorkMegaDataConfig2.WorkDataConfig7[^1].WorkFoodValue;
        var dish = Set.IdleFoodDataConfig.FoodDataConfig7.Max(r => r.BasePrice);
        // The larger of the two multipliers on any card. It enters the product twice, once for the
        // food multiplier and once for the income multiplier.
        var card = Set.IdleCardDataConfig.CardDataConfig.Max(c => Math.Max(c.FoodMultiples, c.IncomeMultiples));
        // Chefs add up instead of multiplying: each gives the best value of its levels, so two
        // chefs with 0.5 and 0.3 would make 1 + 0.8 = 1.8.
        var chefs = 1 + Set.IdleSuperChefDataConfig.SuperChefDataConfig.GroupBy(c => c.ChefId).Sum(g => g.Max(r => r.NormalAdditionValue));
        var favourite = Set.IdleSuperChefDataConfig.SuperChefDataConfig.Max(r => r.FavoriteAdditionValue);
        // The maximum is taken over the product in each row, not over the two columns separately,
        // so it belongs to a real row.
        var demand = Set.IdleCustomerDataConfig.CustomerDataConfig.dictionary.Values.Max(c => c.CreateSpeed * c.MaxFactor) * 2;
        const double Boost = 2, MenuBonus = 1.2;
        return station * dish * card * card * chefs * favourite * Boost * MenuBonus * demand;
    }

    /// <summary>
    /// Compares the ends of the price and prestige tables with the income bound over 315,360,000
    /// seconds. Raising any multiplier in the tables raises that bound and may call for longer
    /// tables.
    /// </summary>
    [Fact]
    public void Coin_chest_prices_and_prestige_targets_end_beyond_any_reachable_spending()
    {
        // Ten years of the highest possible income.
        var reachable = IncomeBound() * 10 * 365 * 86400;
        var prices = Set.IdleCoinChestPriceDataConfig.CoinChestPriceDataConfig.Where(p => p.RestaurantIndex == 0).Select(p => p.Price).ToList();
        Assert.True(prices[^1] > reachable, $"coin chest prices end at {prices[^1]:G3}, below {reachable:G3}");
        // Prices may repeat but not fall, since sorting must leave the list unchanged.
        Assert.Equal(prices.Order(), prices);

        var prestige = Set.IdlePrestigeDataConfig.PrestigeDataConfig.Where(p => p.RestaurantIndex == 0).ToList();
        Assert.True(IdleDataConfigRules.PrestigeLevelsStayInTable(prestige, reachable), "a run can pass the last prestige row");
        // The power of ten has to fit a float, which ends near 3.4e38: a factor of 38 is still
        // finite, 39 becomes infinity.
        Assert.True(float.IsFinite((float)Math.Pow(10, prestige.Max(p => p.Factor))));
        Assert.Equal(prestige.Select(p => p.Factor).Order(), prestige.Select(p => p.Factor));
        Assert.NotEmpty(Set.IdlePrestigeDiamondDataConfig.PrestigeDiamondDataConfig);
    }

    [Theory]
    [InlineData(new[] { 12, 38 }, false)] // a reset from row 0 lands on row 1, a prestige without reset before it passes the table
    [InlineData(new[] { 12, 13, 38 }, false)] // the last row's target is out of reach, but row 1's is not
    [InlineData(new[] { 12, 38, 38 }, true)]
    [InlineData(new[] { 38, 38 }, true)] // no prestige at all
    public void Prestige_levels_stay_in_the_table_also_through_prestiges_without_reset(int[] factors, bool stays)
    {
        // The position of a factor becomes its prestige level. With 1e13 coins to spend, the
        // targets 10^12 and 10^13 are within reach and 10^38 is not.
        var rows = factors.Select((f, i) => new IdlePrestigeModel { PrestigeLevel = i, Factor = f }).ToList();
        Assert.Equal(stays, IdleDataConfigRules.PrestigeLevelsStayInTable(rows, 1e13));
    }

    [Fact]
    public void Super_chefs_have_every_level_from_not_hired_and_seats_always_found()
    {
        // Groups come out in order of first appearance, so the comparison with 1 to 8 also
        // requires the table to list the chefs in that order.
        var chefs = Set.IdleSuperChefDataConfig.SuperChefDataConfig.GroupBy(c => c.ChefId).ToList();
        Assert.Equal(Enumerable.Range(1, 8), chefs.Select(c => c.Key));
        // Levels must run from 0 without gaps and in order, so a level can be used as a position
        // within its chef's rows.
        Assert.All(chefs, c => Assert.Equal(Enumerable.Range(0, c.Count()), c.Select(r => r.Level)));
        // The last level has no next one to pay for, so its cost is 0.
        Assert.All(chefs, c => Assert.Equal(0, c.Last().UpgradeCost));
        // Chef n prefers dish n, so every dish has exactly one chef who favours it.
        Assert.Equal(Enumerable.Range(1, 8), chefs.Select(c => (int)c.First().FavoriteFood));
        Assert.True(IdleDataConfigRules.SeatDrawAlwaysSucceeds(chefs.Select(c => (c.First().WorkIndexRandLow, c.First().WorkIndexRandHigh)).ToList()));
        // The rule itself: four chefs on 0..3 then four on 4..7 work; a later chef whose only seat can be taken does not.
        Assert.True(IdleDataConfigRules.SeatDrawAlwaysSucceeds([(0, 3), (0, 3), (0, 3), (0, 3), (4, 7), (4, 7), (4, 7), (4, 7)]));
        // The first chef may draw any seat from 0 to 7, including 0. The second can sit only on 0,
        // so that draw leaves it without a seat.
        Assert.False(IdleDataConfigRules.SeatDrawAlwaysSucceeds([(0, 7), (0, 0), (1, 7), (1, 7), (1, 7), (1, 7), (1, 7), (1, 7)]));
    }

    [Fact]
    public void Pacing_model_keeps_the_first_run_within_a_session()
    {
        // The model runs on freshly built tables, not on Set; the byte comparison with the
        // generator is what ties its result to the committed files.
        var report = PacingModel.Run(Tables.Build());
        Assert.InRange(report.StationMinutes[1], 0.1, 3);
        // The two shifted sequences pair station 1 with 2, 2 with 3 and so on, and each must open
        // strictly later than the one before. Station 0 is skipped because it is open from the
        // start.
        Assert.All(report.StationMinutes.Skip(1).Zip(report.StationMinutes.Skip(2)), p => Assert.True(p.First < p.Second));
        // Index 7 is the last of the eight stations, so it has to open between half an hour and
        // three hours into the modelled run.
        Assert.InRange(report.StationMinutes[7], 30, 180);
        Assert.InRange(report.FirstPrestigeMinutes, 10, 90);
        Assert.InRange(report.SecondRunMinutes, 5, 90);
    }
}
