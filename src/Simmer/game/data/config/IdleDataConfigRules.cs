/*
 * Checks a DataConfigSet that has been read but not yet turned into lookups. Check walks the
 * assets in load order, and CheckAsset sends each one to its own method, which returns null for a
 * good table or the words that complete the sentence "Balancing table ... " in the load result.
 * Checks that compare tables receive the other tables too, and an asset later in the order has not
 * been checked at that point. No state is kept between calls. IdleDataConfigController runs Check
 * before it fills its lookups, and the filling relies on these rules.
 */
namespace IdleGame;

/// <summary>
/// The consistency rules that the game relies on when it reads the balancing tables: row-index
/// rules, keys that lookups expect, ids that others count on. A table that breaks one would index
/// past a list, loop for ever or show a wrong value during play, so loading stops at the first one.
/// </summary>
public static class IdleDataConfigRules
{
    /// <summary>
    /// Also bounds the controller's loop over station lists, the Index of a mega row, the seat
    /// range of a chef and the number of chefs per restaurant, so a change here moves all of these
    /// rules together.
    /// </summary>
    public const int StationCount = 8;
    /// <summary>
    /// Dish list d belongs to TypeOfFood d + 1 in the controller, and a food card names its dish by
    /// the same 1-based number.
    /// </summary>
    public const int DishCount = 8;
    /// <summary>Highest research level of a dish; a dish list holds rows 0 to this.</summary>
    public const int MaxFoodLevel = 5;
    /// <summary>
    /// Applies to stations and dishes alike, so the customer table must hold 8 x 8 = 64 pairs.
    /// </summary>
    public const int MaxCustomerKeyCount = 8;
    /// <summary>Most levels a card may have: the card screens colour levels 1 to this.</summary>
    public const int MaxCardLevel = 5;

    /// <summary>Store rows the store looks up by id.</summary>
    public static readonly IReadOnlyList<string> FixedStoreSkus = ["FreeIngotDaily", "30mInstantCash", "2hInstantCash", "6hInstantCash"];

    /// <summary>
    /// Packs both counts into one int, with the dishes in the low 16 bits: 2 stations and 3 dishes
    /// give 131075. Pairs stay distinct while dishes lies within 0 to 65535. The controller's
    /// GetCustomerDataConfig computes the same formula itself, so both must change together.
    /// </summary>
    public static int CustomerKey(int stations, int dishes) => stations * 65536 + dishes;

    /// <summary>Checks every asset in load order; the first broken rule is the result.</summary>
    public static DataConfigLoadResult Check(DataConfigSet set)
    {
        foreach (var (name, _) in DataConfigSet.Assets)
        {
            var rule = CheckAsset(set, name);
            if (rule is not null) return DataConfigLoadResult.Fail(DataConfigSet.PathOf(name), rule);
        }
        return DataConfigLoadResult.Success;
    }

    /// <summary>
    /// The names must match those in DataConfigSet.Assets, and a name without an arm here yields
    /// null, which counts as passed. Tables that share a class share a check, so those are fetched
    /// by name and cast.
    /// </summary>
    private static string? CheckAsset(DataConfigSet set, string name) => name switch
    {
        "IdleWorkDataConfig" or "IdleWorkMegaDataConfig1" or "IdleWorkMegaDataConfig2" => CheckWork((IdleWorkDataConfig)set.Get(name)),
        "IdleFoodDataConfig" => CheckFood(set.IdleFoodDataConfig),
        "IdleManagerDataConfig" or "IdleManagerMegaDataConfig1" or "IdleManagerMegaDataConfig2" or "IdleManagerMegaDataConfig3"
            => CheckManager((IdleManagerDataConfig)set.Get(name)),
        "IdleCustomerDataConfig" => CheckCustomers(set.IdleCustomerDataConfig),
        "IdleLanguageDataConfig" => CheckTexts(set.IdleLanguageDataConfig),
        "IdleGuideOpenDataConfig" => CheckGuides(set.IdleGuideOpenDataConfig),
        "IdleGuideStepDataConfig" => CheckGuideSteps(set.IdleGuideStepDataConfig, set.IdleGuideOpenDataConfig),
        "IdleMegaUpgradeDataConfig" => CheckMega(set),
        "IdleStoreDataConfig" => CheckStore(set.IdleStoreDataConfig),
        "IdleAchievementDataConfig" => CheckAchievements(set.IdleAchievementDataConfig),
        "IdleCardDataConfig" => CheckCards(set.IdleCardDataConfig),
        "IdleCardProbabilityDataConfig" => CheckWeights(set),
        "IdleChestDataConfig" => CheckChests(set.IdleChestDataConfig),
        "IdleCoinChestPriceDataConfig" => CheckCoinChestPrices(set),
        "IdleSuperChefDataConfig" => CheckSuperChefs(set.IdleSuperChefDataConfig),
        "IdlePrestigeDataConfig" => CheckPrestige(set.IdlePrestigeDataConfig),
        "IdlePrestigeDiamondDataConfig" => CheckPrestigeDiamond(set.IdlePrestigeDiamondDataConfig),
        _ => null,
    };

    /// <summary>
    /// A JSON null inside a list leaves a null entry, which DataConfigSet.Read does not look for
    /// because it only tests the lists themselves. The list checks therefore call this before they
    /// touch a row. The reported index counts from 0.
    /// </summary>
    private static string? NullRow<T>(List<T?> rows, string list) where T : class
    {
        for (var i = 0; i < rows.Count; i++)
            if (rows[i] is null) return $"has an empty row {i} in {list}";
        return null;
    }

    /// <summary>
    /// Asks for more than its name says: the value must also not be negative. 0 passes; -1, NaN and
    /// both infinities fail.
    /// </summary>
    private static bool Finite(double v) => double.IsFinite(v) && v >= 0;

    /// <summary>
    /// Runs once for each of the three station tables. CheckMega later builds on the result: as row
    /// i is level i, the highest level of a list is its Count - 1.
    /// </summary>
    private static string? CheckWork(IdleWorkDataConfig asset)
    {
        for (var s = 0; s < StationCount; s++)
        {
            var name = "WorkDataConfig" + s;
            var rows = asset.GetStationList(s)!;
            if (NullRow(rows!, name) is { } n) return n;
            if (rows.Count < 2) return $"has {rows.Count} rows in {name}; a station needs row 0 (the locked station) and level 1 at least";
            for (var i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                // This one comparison refuses gaps, duplicates and wrong order: levels 0, 1, 1
                // fail at row 2.
                if (r.Level != i) return $"has Level {r.Level} at row {i} of {name}; the row index is the station level";
                if (!Finite(r.UpgradePrice) || !Finite(r.WorkFoodValue) || !Finite(r.DiamondCost))
                    return $"has a negative or non-finite price or value at row {i} of {name}";
                // Every comparison with NaN is false, so !(x > 0) refuses NaN where x <= 0 would
                // let it by. IsFinite then refuses positive infinity. The checks below use the
                // same form.
                if (!(r.SpeedFactor > 0) || !float.IsFinite(r.SpeedFactor)) return $"has SpeedFactor {r.SpeedFactor} at row {i} of {name}; cooking time is divided by it, so it must be above 0";
            }
        }
        return null;
    }

    private static string? CheckFood(IdleFoodDataConfig asset)
    {
        for (var d = 0; d < DishCount; d++)
        {
            var name = "FoodDataConfig" + d;
            var rows = asset.GetDishList(d)!;
            if (NullRow(rows!, name) is { } n) return n;
            // A longer list passes, but its extra rows must keep the rules below as well. With 5
            // rows, research level 5 would have no row.
            if (rows.Count < MaxFoodLevel + 1) return $"has {rows.Count} rows in {name}; a dish needs rows 0 to {MaxFoodLevel} (its research levels)";
            for (var i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                if (r.Level != i) return $"has Level {r.Level} at row {i} of {name}; the row index is the research level";
                if (!(r.ProductionTime > 0) || !float.IsFinite(r.ProductionTime)) return $"has ProductionTime {r.ProductionTime} at row {i} of {name}; it must be above 0";
                // Prices may be 0, unlike the production time above. The same goes for the times
                // and the diamond price in the next test.
                if (!(r.BasePrice >= 0) || !float.IsFinite(r.BasePrice) || !Finite(r.ResearchPrice)) return $"has a negative or non-finite price at row {i} of {name}";
                if (r.ResearchTime < 0 || r.AdsReduceTime < 0 || r.DiamondPrice < 0) return $"has a negative time or diamond price at row {i} of {name}";
            }
        }
        return null;
    }

    /// <summary>
    /// Runs once for each of the four manager tables. Manager rows begin at level 1, while station
    /// and dish rows begin at level 0, so here the row count itself is the highest level; CheckMega
    /// depends on that.
    /// </summary>
    private static string? CheckManager(IdleManagerDataConfig asset)
    {
        var rows = asset.ManagerDataConfig;
        if (NullRow(rows!, "ManagerDataConfig") is { } n) return n;
        if (rows.Count == 0) return "has no rows in ManagerDataConfig; the manager needs level 1 at least";
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.Level != i + 1) return $"has Level {r.Level} at row {i}; the row index is the manager level - 1";
            if (!(r.Capacity > 0) || !double.IsFinite(r.Capacity) || !(r.LoadSpeed > 0) || !double.IsFinite(r.LoadSpeed))
                return $"has a Capacity or LoadSpeed that is not above 0 at row {i}";
            // A LoadTime of 0 is accepted, whereas the speeds and the capacity must be above 0.
            if (!(r.MoveSpeed > 0) || !float.IsFinite(r.MoveSpeed) || !(r.LoadTime >= 0)) return $"has a MoveSpeed not above 0 or a negative LoadTime at row {i}";
            if (!Finite(r.UpgradePrice)) return $"has a negative or non-finite UpgradePrice at row {i}";
        }
        return null;
    }

    private static string? CheckCustomers(IdleCustomerDataConfig asset)
    {
        var map = asset.CustomerDataConfig;
        if (map.UnpairedCount > 0) return "has keys and values of different lengths in CustomerDataConfig";
        // Walks the pairs that must exist rather than the rows that do, so that a missing pair is
        // noticed. Rows under other keys are not looked at.
        for (var stations = 1; stations <= MaxCustomerKeyCount; stations++)
            for (var dishes = 1; dishes <= MaxCustomerKeyCount; dishes++)
            {
                var key = CustomerKey(stations, dishes);
                if (!map.dictionary.TryGetValue(key, out var r) || r is null)
                    return $"has no row for {stations} stations and {dishes} dishes (key {key}); every reachable pair needs one";
                // Equal bounds pass, which gives a fixed interval. Testing only the maximum for
                // infinity is enough: the minimum cannot exceed it, and a NaN in either already
                // fails the comparisons.
                if (!(r.MinCreateInterval > 0) || !(r.MaxCreateInterval >= r.MinCreateInterval) || !float.IsFinite(r.MaxCreateInterval))
                    return $"has spawn intervals {r.MinCreateInterval}..{r.MaxCreateInterval} under key {key}; they must be above 0 and in order";
                // The weights 0..2 and 2..2 pass; 0..0 fails because the maximum must be above 0.
                if (!(r.MinFactor >= 0) || !(r.MaxFactor >= r.MinFactor) || !(r.MaxFactor > 0) || !float.IsFinite(r.MaxFactor))
                    return $"has demand weights {r.MinFactor}..{r.MaxFactor} under key {key}; they must be in order and not all 0";
                if (!(r.CreateSpeed >= 0) || !float.IsFinite(r.CreateSpeed)) return $"has CreateSpeed {r.CreateSpeed} under key {key}";
            }
        return null;
    }

    private static string? CheckTexts(IdleLanguageDataConfig asset)
    {
        var map = asset.LanguageDataConfig;
        if (map.UnpairedCount > 0) return "has keys and values of different lengths in LanguageDataConfig";
        // No key is required to exist, so only the rows present are judged. An empty text passes;
        // a null one does not, whichever language it belongs to.
        foreach (var (key, row) in map.dictionary)
        {
            if (row is null) return $"has no row for the text \"{key}\"";
            if (row.CN is null || row.EN is null || row.TC is null) return $"has no text in every language for \"{key}\"";
            var rule = CheckPlaceholders(key, row);
            if (rule is not null) return rule;
        }
        return null;
    }

    // A text is filled with the same arguments in every language, so each must name the same placeholders.
    private static string? CheckPlaceholders(string key, IdleLanguageModel row)
    {
        // The CN text is the yardstick for the other languages. If it is broken itself, cn is null
        // and the loop reports it in its first round, because CN comes first; later rounds thus
        // always have a set to compare with. Sets ignore order and repetition, so a translation
        // may use the same placeholders in another order or more than once.
        var cn = TextPattern.Placeholders(row.CN);
        foreach (var (language, text) in new[] { ("CN", row.CN), ("EN", row.EN), ("TC", row.TC) })
        {
            var found = TextPattern.Placeholders(text);
            if (found is null) return $"has a broken placeholder in the {language} text of \"{key}\"";
            if (cn is not null && !found.SetEquals(cn))
                return $"names the placeholders {Names(found)} in the {language} text of \"{key}\" but {Names(cn)} in the CN text";
        }
        return null;

        // The set 0, 2 is shown as "{0}{2}".
        static string Names(SortedSet<int> set) => set.Count == 0 ? "none" : string.Concat(set.Select(n => "{" + n + "}"));
    }

    /// <summary>
    /// An empty list passes, as the sign that the row has no such hook. One entry is refused; with
    /// two or more, the entries themselves are not examined. The argument what is worded to fit
    /// into the message.
    /// </summary>
    private static string? Hook(List<string>? hook, string what)
    {
        if (hook is null) return $"has null for {what}";
        if (hook.Count == 1) return $"names only a class in {what}; a hook is a class and a member";
        return null;
    }

    private static string? CheckGuides(IdleGuideOpenDataConfig asset)
    {
        var rows = asset.GuideOpenDataConfig;
        if (NullRow(rows!, "GuideOpenDataConfig") is { } n) return n;
        // Add returns false for an id already seen. Without this rule the controller's dictionary
        // would keep only the last row of a repeated id while its list kept them all.
        var ids = new HashSet<int>();
        foreach (var r in rows)
        {
            if (!ids.Add(r.GuideID)) return $"has GuideID {r.GuideID} twice; guide ids are unique";
            if (Hook(r.ConditionMember, $"the ConditionMember of guide {r.GuideID}") is { } h) return h;
            if (Hook(r.FinishedAction, $"the FinishedAction of guide {r.GuideID}") is { } f) return f;
        }
        return null;
    }

    private static string? CheckGuideSteps(IdleGuideStepDataConfig asset, IdleGuideOpenDataConfig guides)
    {
        var rows = asset.GuideStepDataConfig;
        if (NullRow(rows!, "GuideStepDataConfig") is { } n) return n;
        // The guide table precedes the step table in load order, so it has passed its own check
        // and holds no null rows here.
        var ids = guides.GuideOpenDataConfig.Select(g => g.GuideID).ToHashSet();
        foreach (var r in rows)
        {
            var step = $"step {r.StepID} of guide {r.GuideID}";
            if (!ids.Contains(r.GuideID)) return $"has {step}, but the guide table has no guide {r.GuideID}";
            // Enums are read from plain numbers, and the serializer accepts a number that no
            // member has, so the range must be tested here.
            if (r.GuideType is < GuideType.Talk or > GuideType.TalkANDClick) return $"has GuideType {(int)r.GuideType} in {step}; it must be Talk 1, Click 2 or TalkANDClick 3";
            // The ?? chain runs from left to right and stops at the first message, so a step with
            // several bad hooks reports the first of them.
            var hook = Hook(r.BeforePauseAction, "BeforePauseAction of " + step) ?? Hook(r.AfterPauseAction, "AfterPauseAction of " + step)
                ?? Hook(r.ShowArrowMember, "ShowArrowMember of " + step) ?? Hook(r.ClickGoMember, "ClickGoMember of " + step)
                ?? Hook(r.FinishedAction, "FinishedAction of " + step);
            if (hook is not null) return hook;
            if (r.TalkKey is null) return $"has null for the TalkKey of {step}";
            // A Talk step may leave ShowArrowMember empty and hold any ClickCount. For the other
            // two types, Count below 2 can only mean an empty list, since Hook has already refused
            // null and a single entry.
            if (r.GuideType != GuideType.Talk)
            {
                if (r.ShowArrowMember.Count < 2) return $"has no ShowArrowMember in the click {step}; a click step points at a target";
                if (r.ClickCount < 1) return $"has ClickCount {r.ClickCount} in the click {step}; it must be at least 1";
            }
            // A TimeScale of 0 is allowed.
            if (!(r.TimeScale >= 0) || !float.IsFinite(r.TimeScale)) return $"has TimeScale {r.TimeScale} in {step}";
        }
        return null;
    }

    /// <summary>
    /// Ties the mega rows to the level tables. Those seven tables come earlier in load order, so
    /// their row counts and levels can be relied on here.
    /// </summary>
    private static string? CheckMega(DataConfigSet set)
    {
        var asset = set.IdleMegaUpgradeDataConfig;
        if (NullRow(asset.WorkMegaUpgradeDataConfig!, "WorkMegaUpgradeDataConfig") is { } n) return n;
        if (NullRow(asset.ManagerMegaUpgradeDataConfig!, "ManagerMegaUpgradeDataConfig") is { } m) return m;
        IdleWorkDataConfig[] stationTables = [set.IdleWorkDataConfig, set.IdleWorkMegaDataConfig1, set.IdleWorkMegaDataConfig2];
        // Groups the rows by station in table order, as the controller does when it fills its
        // lookup. The position within a group is the mega level, so rows of different stations may
        // be mixed but those of one station must be in order.
        var groups = new Dictionary<int, List<IdleMegaUpgradeModel>>();
        foreach (var r in asset.WorkMegaUpgradeDataConfig)
        {
            if (r.Index is < 1 or > StationCount) return $"has a station row with Index {r.Index}; station numbers are 1 to {StationCount}";
            if (!groups.TryGetValue(r.Index, out var g)) groups[r.Index] = g = new List<IdleMegaUpgradeModel>();
            g.Add(r);
        }
        for (var k = 1; k <= StationCount; k++)
        {
            // g is null when the station has no row at all; the message then says 0.
            if (!groups.TryGetValue(k, out var g) || g.Count != stationTables.Length)
                return $"has {(g?.Count ?? 0)} mega rows for station {k}; it needs one per station table ({stationTables.Length}, mega levels 0 to {stationTables.Length - 1})";
            for (var level = 0; level < g.Count; level++)
            {
                if (!(g[level].FoodFlyTime > 0) || !(g[level].WalkSpeed > 0)) return $"has a FoodFlyTime or WalkSpeed not above 0 for station {k} at mega level {level}";
                // Mega level 0 is the starting state and has no earlier table to measure LevelNeed
                // against, so only its time and speed are tested.
                if (level == 0) continue;
                // LevelNeed refers to the table in use before the upgrade. For station 3 at mega
                // level 2 that is list 2 of IdleWorkMegaDataConfig1; if it has 101 rows, they are
                // levels 0 to 100 and top is 100.
                var top = stationTables[level - 1].GetStationList(k - 1)!.Count - 1;
                if (g[level].LevelNeed < 1 || g[level].LevelNeed > top)
                    return $"has LevelNeed {g[level].LevelNeed} for station {k} at mega level {level}; it must lie within levels 1 to {top} of the table of mega level {level - 1}";
            }
        }
        IdleManagerDataConfig[] managerTables = [set.IdleManagerDataConfig, set.IdleManagerMegaDataConfig1, set.IdleManagerMegaDataConfig2, set.IdleManagerMegaDataConfig3];
        var manager = asset.ManagerMegaUpgradeDataConfig;
        if (manager.Count != managerTables.Length)
            return $"has {manager.Count} manager mega rows; it needs one per manager table ({managerTables.Length}, mega levels 0 to {managerTables.Length - 1})";
        for (var level = 1; level < manager.Count; level++)
        {
            // No - 1 here, because manager rows begin at level 1: 10 rows allow a LevelNeed of 1
            // to 10.
            var top = managerTables[level - 1].ManagerDataConfig.Count;
            if (manager[level].LevelNeed < 1 || manager[level].LevelNeed > top)
                return $"has manager LevelNeed {manager[level].LevelNeed} at mega level {level}; it must lie within levels 1 to {top} of the table of mega level {level - 1}";
        }
        return null;
    }

    private static string? CheckStore(IdleStoreDataConfig asset)
    {
        var rows = asset.StoreDataConfig;
        if (NullRow(rows!, "StoreDataConfig") is { } n) return n;
        // Comes before the searches by Sku. It also protects the controller's lookup, whose TryAdd
        // throws on a null key.
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].Sku is null) return $"has no Sku at row {i} of StoreDataConfig; the store looks its items up by Sku";
        foreach (var sku in FixedStoreSkus)
        {
            // Takes the first row of a Sku, the same one the controller keeps. A repeated Sku is
            // not refused.
            var r = rows.FirstOrDefault(x => x.Sku == sku);
            if (r is null) return $"has no row \"{sku}\"; the store looks it up by id";
            if (r.RewardCount <= 0) return $"has RewardCount {r.RewardCount} for \"{sku}\"; it must be above 0";
        }
        // First cannot throw here, as the loop above has already found a row for this Sku.
        if (rows.First(x => x.Sku == "FreeIngotDaily").Interval <= 0) return "has an Interval not above 0 for \"FreeIngotDaily\"";
        foreach (var r in rows)
        {
            // The fixed items skip the video rule, so their AdCount may be 0.
            if (FixedStoreSkus.Contains(r.Sku)) continue;
            if (r.AdCount < 1) return $"has AdCount {r.AdCount} for \"{r.Sku}\"; an item earned with videos needs at least 1";
        }
        return null;
    }

    private static string? CheckAchievements(IdleAchievementDataConfig asset)
    {
        if (NullRow(asset.GlobalAchievementDataConfig!, "GlobalAchievementDataConfig") is { } n) return n;
        if (NullRow(asset.LocalAchievementDataConfig!, "LocalAchievementDataConfig") is { } l) return l;
        var listOfType = new Dictionary<TypeOfAchievement, string>();
        // The id alone tells the list and the position: global id 12 is at position 11, local id
        // 10012 at position 12. The loop over the guide ids below depends on this.
        foreach (var (list, first, name) in new[] { (asset.GlobalAchievementDataConfig, 1, "global"), (asset.LocalAchievementDataConfig, 10000, "local") })
        {
            var lastLevel = new Dictionary<TypeOfAchievement, int>();
            for (var i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (r.Id != first + i) return $"has id {r.Id} at position {i} of the {name} list; a {name} id sits at position id - {first}";
                // Meeting a type again within its own list is fine; only the other list's name
                // triggers the message.
                if (listOfType.TryGetValue(r.Type, out var other) && other != name) return $"has type {r.Type} in both lists; each type belongs to one";
                listOfType[r.Type] = name;
                // An unseen type yields 0, so its first row must be level 1. Types may alternate:
                // A1, B1, A2 passes, while A1, A3 fails because 2 was expected.
                var expected = lastLevel.GetValueOrDefault(r.Type) + 1;
                if (r.Level != expected) return $"has Level {r.Level} for achievement {r.Id} ({r.Type}); the levels of a type run 1, 2, 3... in table order, {expected} expected";
                lastLevel[r.Type] = r.Level;
                if (!(r.Values > 0) || !double.IsFinite(r.Values)) return $"has target {r.Values} for achievement {r.Id}; progress is shown as a share of it, so it must be above 0";
            }
        }
        // The main screen's card proposes these in turn and pays only diamonds; it can claim an entry only
        // once the levels of its type below it are done, so they must come before it in the list.
        var guidedLevel = new Dictionary<TypeOfAchievement, int>();
        foreach (var id in asset.AchievementGuideDataConfig)
        {
            var list = id < 10000 ? asset.GlobalAchievementDataConfig : asset.LocalAchievementDataConfig;
            var pos = id < 10000 ? id - 1 : id - 10000;
            // An id of 0 or below gives a negative position, and one past the end of its list is
            // caught by the second test.
            if (pos < 0 || pos >= list.Count) return $"has achievement {id} in AchievementGuideDataConfig, but no such achievement";
            var r = list[pos];
            if (r.RewardType != TypeOfAchievementReward.Diamond) return $"has achievement {id} in AchievementGuideDataConfig with a {r.RewardType} reward; the main screen's card pays diamonds only";
            // The first entry of a type must be its level 1, and each later one must be exactly
            // one higher. A gap fails, and so does the same achievement listed twice.
            var before = guidedLevel.GetValueOrDefault(r.Type);
            if (r.Level != before + 1)
                return $"has achievement {id} ({r.Type} level {r.Level}) in AchievementGuideDataConfig after {(before == 0 ? "no level" : "level " + before)} of its type; every lower level of a type comes earlier in the list";
            guidedLevel[r.Type] = r.Level;
        }
        return null;
    }

    /// <summary>Ids of each restaurant in order of first appearance.</summary>
    public static Dictionary<int, List<int>> IdsByRestaurant<T>(IEnumerable<T> rows, Func<T, int> restaurant, Func<T, int> id)
    {
        // The rows of one id may lie apart; the id keeps the place of its first row, so ids 1, 1,
        // 2, 1 become 1, 2. The controller builds its card and chef lists by the same rule, so
        // what is checked on this result holds for those lists too.
        var result = new Dictionary<int, List<int>>();
        foreach (var r in rows)
        {
            if (!result.TryGetValue(restaurant(r), out var ids)) result[restaurant(r)] = ids = new List<int>();
            if (!ids.Contains(id(r))) ids.Add(id(r));
        }
        return result;
    }

    private static string? ConsecutiveIds(Dictionary<int, List<int>> byRestaurant, string what)
    {
        // Restaurant 0 is the only one that must exist. This also guarantees the callers at least
        // one row.
        if (!byRestaurant.ContainsKey(0)) return $"has no {what} for restaurant 0";
        // The first id is the restaurant number times its own id count, plus 1: with 8 ids,
        // restaurant 0 holds 1 to 8 and restaurant 2 holds 17 to 24. As the ids are in order of
        // first appearance, a table sorted otherwise fails as well.
        foreach (var (restaurant, ids) in byRestaurant)
            for (var i = 0; i < ids.Count; i++)
                if (ids[i] != restaurant * ids.Count + i + 1)
                    return $"has {what} id {ids[i]} as number {i + 1} of restaurant {restaurant}; ids run consecutively from {restaurant * ids.Count + 1}";
        return null;
    }

    private static string? CheckCards(IdleCardDataConfig asset)
    {
        var rows = asset.CardDataConfig;
        if (NullRow(rows!, "CardDataConfig") is { } n) return n;
        if (ConsecutiveIds(IdsByRestaurant(rows, r => r.RestaurantIndex, r => r.CardId), "card") is { } c) return c;
        // GroupBy keeps the table order, both of the cards and of the rows within a card.
        // levels[0] exists because ConsecutiveIds has asked for restaurant 0, and its size is the
        // measure for all other cards.
        var levels = rows.GroupBy(r => r.CardId).ToList();
        foreach (var card in levels)
        {
            var list = card.ToList();
            if (list.Count != levels[0].Count()) return $"has {list.Count} levels for card {card.Key} but {levels[0].Count()} for card {levels[0].Key}; every card has the same levels";
            if (list.Count > MaxCardLevel) return $"has {list.Count} levels for card {card.Key}; a card has at most {MaxCardLevel}";
            for (var i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (r.CardLevel != i + 1) return $"has CardLevel {r.CardLevel} at level row {i} of card {r.CardId}; row i is level i + 1";
                if (r.Type is < TypeOfCard.Food or > TypeOfCard.Income) return $"has Type {(int)r.Type} for card {r.CardId}";
                // Rows are grouped by card id alone, so an id used by two restaurants would land
                // in one group; comparing RestaurantIndex refuses that.
                if (r.Type != list[0].Type || r.TypeId != list[0].TypeId || r.RestaurantIndex != list[0].RestaurantIndex) return $"changes Type, TypeId or restaurant between the levels of card {r.CardId}";
                // TypeId is held to a range for food cards only; for other types it need only stay
                // the same across levels.
                if (r.Type == TypeOfCard.Food && r.TypeId is < 1 or > DishCount) return $"has TypeId {r.TypeId} for the food card {r.CardId}; it names dish 1 to {DishCount}";
                if (r.UnlockCurCount < 1) return $"has UnlockCurCount {r.UnlockCurCount} at level {r.CardLevel} of card {r.CardId}; a level-up costs at least one copy";
                float[] multiples = [r.FoodMultiples, r.ManagerLoadMultiples, r.ManagerMoveMultiples, r.WorkUpgradeMultiples, r.SliverDraftMultiples, r.IncomeMultiples];
                // Anything finite above 0 passes, including a multiplier below 1.
                if (multiples.Any(x => !(x > 0) || !float.IsFinite(x))) return $"has a multiplier not above 0 at level {r.CardLevel} of card {r.CardId}";
            }
        }
        return null;
    }

    private static string? CheckWeights(DataConfigSet set)
    {
        var rows = set.IdleCardProbabilityDataConfig.CardProbabilityDataConfig;
        if (NullRow(rows!, "CardProbabilityDataConfig") is { } n) return n;
        // The card table comes earlier in load order and is already checked, so its rows can be
        // read without a null test.
        var cards = set.IdleCardDataConfig.CardDataConfig.Select(c => c.CardId).ToHashSet();
        foreach (var r in rows)
        {
            if (!cards.Contains(r.CardId)) return $"has a weight for card {r.CardId} in chest {r.ChestId}, but the card table has no such card";
            if (r.Weight < 0) return $"has weight {r.Weight} for card {r.CardId} in chest {r.ChestId}; weights are not negative";
        }
        // The chest table comes later in load order and may still hold null rows. They are skipped
        // here and reported by CheckChests afterwards.
        foreach (var chest in set.IdleChestDataConfig.ChestDataConfig)
            if (chest is not null && !rows.Any(r => r.ChestId == chest.ChestId)) return $"has no weights for chest {chest.ChestId}";
        return null;
    }

    private static string? CheckChests(IdleChestDataConfig asset)
    {
        var rows = asset.ChestDataConfig;
        if (NullRow(rows!, "ChestDataConfig") is { } n) return n;
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.ChestId != i + 1) return $"has ChestId {r.ChestId} at position {i}; the chest with id k is row k - 1";
            if (r.ChestType is < TypeOfChest.Free or > TypeOfChest.Coin) return $"has ChestType {(int)r.ChestType} for chest {r.ChestId}";
            if (r.CardCount < 1) return $"has CardCount {r.CardCount} for chest {r.ChestId}; a chest gives at least one card";
            if (!Finite(r.Price)) return $"has a negative or non-finite Price for chest {r.ChestId}";
            // Math.Floor leaves a whole number unchanged, so 3 passes and 2.5 fails. Chests of
            // other types may have a fractional price.
            if (r.ChestType == TypeOfChest.Diamond && r.Price != Math.Floor(r.Price)) return $"has Price {r.Price} for the diamond chest {r.ChestId}; diamonds are whole";
        }
        // The count is settled first so that free[0] exists in the next test.
        var free = rows.Where(r => r.ChestType == TypeOfChest.Free).ToList();
        if (free.Count != 1) return $"has {free.Count} free chests; exactly one is expected";
        if (free[0].AdInterval <= 0) return $"has AdInterval {free[0].AdInterval} for the free chest; its cool-down must be above 0";
        return null;
    }

    private static string? CheckCoinChestPrices(DataConfigSet set)
    {
        var rows = set.IdleCoinChestPriceDataConfig.CoinChestPriceDataConfig;
        if (NullRow(rows!, "CoinChestPriceDataConfig") is { } n) return n;
        // The price list of the restaurant played is read at every coin chest; each restaurant with cards has one.
        var restaurants = set.IdleCardDataConfig.CardDataConfig.Where(c => c is not null).Select(c => c.RestaurantIndex).Append(0).Distinct().Order();
        // Restaurant 0 is among them even if no card names it. The numbers are sorted, so the
        // lowest restaurant without prices is the one reported.
        foreach (var restaurant in restaurants)
            if (!rows.Any(r => r.RestaurantIndex == restaurant)) return $"has no prices for restaurant {restaurant}";
        // A price of 0 is refused here, unlike the Price of a chest row. PurchaseTimes is only
        // quoted in the message: the controller numbers the purchases by row order.
        foreach (var r in rows)
            if (!(r.Price > 0) || !double.IsFinite(r.Price)) return $"has Price {r.Price} for purchase {r.PurchaseTimes} of restaurant {r.RestaurantIndex}";
        return null;
    }

    private static string? CheckSuperChefs(IdleSuperChefDataConfig asset)
    {
        var rows = asset.SuperChefDataConfig;
        if (NullRow(rows!, "SuperChefDataConfig") is { } n) return n;
        var byRestaurant = IdsByRestaurant(rows, r => r.RestaurantIndex, r => r.ChefId);
        if (ConsecutiveIds(byRestaurant, "chef") is { } c) return c;
        foreach (var (restaurant, ids) in byRestaurant)
        {
            // With exactly 8 chefs each, the id rule above gives restaurant 1 the ids 9 to 16.
            if (ids.Count != StationCount) return $"has {ids.Count} chefs for restaurant {restaurant}; the seat draw needs exactly {StationCount}, one per station";
            // Collected in the order of ids, which is the order SeatDrawAlwaysSucceeds assumes for
            // the draw.
            var ranges = new List<(int Low, int High)>();
            foreach (var id in ids)
            {
                var levels = rows.Where(r => r.ChefId == id).ToList();
                if (levels.Count < 2) return $"has {levels.Count} rows for chef {id}; row 0 is the chef not hired, level 1 follows";
                for (var i = 0; i < levels.Count; i++)
                {
                    var r = levels[i];
                    if (r.Level != i) return $"has Level {r.Level} at row {i} of chef {id}; the rows of a chef are its levels from 0";
                    // These belong to the chef rather than to a level. Since every row must agree
                    // with row 0, the tests after this loop need to look at row 0 only.
                    if (r.FavoriteFood != levels[0].FavoriteFood || r.WorkIndexRandLow != levels[0].WorkIndexRandLow || r.WorkIndexRandHigh != levels[0].WorkIndexRandHigh)
                        return $"changes the favourite dish or the seat range between the levels of chef {id}";
                    if (r.ChefRank < 1) return $"has ChefRank {r.ChefRank} at level {i} of chef {id}; ranks start at 1";
                    if (!Finite(r.UpgradeCost) || !Finite(r.NormalAdditionValue) || !Finite(r.FavoriteAdditionValue)) return $"has a negative or non-finite value at level {i} of chef {id}";
                }
                var first = levels[0];
                if (first.FavoriteFood is < TypeOfFood.Food1 or > TypeOfFood.Food8) return $"has FavoriteFood {(int)first.FavoriteFood} for chef {id}";
                // Must come before the seat draw check, which uses station numbers as bit
                // positions: this keeps them within bits 0 to 7. A range of a single station, such
                // as 3..3, is allowed.
                if (first.WorkIndexRandLow < 0 || first.WorkIndexRandHigh >= StationCount || first.WorkIndexRandLow > first.WorkIndexRandHigh)
                    return $"has the seat range {first.WorkIndexRandLow}..{first.WorkIndexRandHigh} for chef {id}; it must lie within stations 0 to {StationCount - 1}";
                ranges.Add((first.WorkIndexRandLow, first.WorkIndexRandHigh));
            }
            if (!SeatDrawAlwaysSucceeds(ranges))
                return $"has seat ranges for restaurant {restaurant} that can leave a chef without a free station, whatever the earlier draws were";
        }
        return null;
    }

    /// <summary>
    /// True when, drawing each chef's seat in list order from its range among the free stations,
    /// every chef finds a free station whatever the earlier draws were.
    /// </summary>
    public static bool SeatDrawAlwaysSucceeds(IReadOnlyList<(int Low, int High)> ranges)
    {
        // Keyed by the mask of taken stations alone: each chef takes one station, so the number of
        // set bits is the index of the next chef and one mask never stands for two chefs. For 8
        // stations this leaves at most 256 cases instead of up to 40320 orders of drawing.
        var memo = new Dictionary<int, bool>();
        // Bit s of taken stands for station s, so 5 means that stations 0 and 2 are occupied. The
        // ranges 0..1 then 0..0 give false, because the first chef may draw station 0 and leave
        // the second none; in the opposite order they give true.
        bool Ok(int chef, int taken)
        {
            if (chef == ranges.Count) return true;
            if (memo.TryGetValue(taken, out var known)) return known;
            var any = false;
            var all = true;
            // Every free station in the range is tried, since the draw may pick any of them. The
            // loop ends at the first choice that leaves a later chef without a seat.
            for (var s = ranges[chef].Low; s <= ranges[chef].High && all; s++)
            {
                if ((taken & (1 << s)) != 0) continue;
                any = true;
                all = Ok(chef + 1, taken | (1 << s));
            }
            // any is needed because all is still true when the whole range was taken and nothing
            // was tried.
            return memo[taken] = any && all;
        }
        return Ok(0, 0);
    }

    private static string? CheckPrestige(IdlePrestigeDataConfig asset)
    {
        var rows = asset.PrestigeDataConfig;
        if (NullRow(rows!, "PrestigeDataConfig") is { } n) return n;
        // Further restaurants are optional, but their rows must keep the rules below too.
        if (!rows.Any(r => r.RestaurantIndex == 0)) return "has no rows for restaurant 0";
        foreach (var r in rows)
        {
            // The target is 10^Factor in single precision: above 38 it is infinite.
            if (r.Factor is < 0 or > 38) return $"has Factor {r.Factor} at prestige level {r.PrestigeLevel}; the target 10^Factor must stay finite (0 to 38)";
            if (r.SpecialMoneyBaseNum < 0) return $"has a negative SpecialMoneyBaseNum at prestige level {r.PrestigeLevel}";
        }
        return null;
    }

    /// <summary>
    /// Whether a run keeps the prestige level inside the table, given the most coins it can spend.
    /// Every prestige needs the target of the level read at the last restart and adds one level: a
    /// reset then reads the next row's target, a prestige without reset keeps the old one. So from the
    /// last row whose target can be reached, a prestige without reset and then a reset add two
    /// levels, and both need rows. Longer runs of prestiges without reset grow the level by one each at
    /// the same target: the prestige rules stop every prestige once the level equals the row count, and
    /// that level reads the last row, so no way of growing it reads past the table.
    /// </summary>
    public static bool PrestigeLevelsStayInTable(IReadOnlyList<IdlePrestigeModel> rows, double reachableSpend)
    {
        // Stays -1 when no target can be reached; the test at the end then still asks for two
        // rows, levels 0 and 1.
        var lastReachable = -1;
        // Looks at every row instead of stopping at the first target out of reach, because no rule
        // here makes Factor rise from row to row.
        for (var i = 0; i < rows.Count; i++)
            if (PrestigeTarget(rows[i].Factor) <= reachableSpend) lastReachable = i;
        // With 10 rows, a last reachable row 7 leads to level 9, which is the last row, and
        // passes. Row 8 would lead to level 10, which has no row.
        return lastReachable + 2 <= rows.Count - 1;
    }

    /// <summary>The coins to spend for a prestige: 10^Factor in single precision, widened.</summary>
    public static double PrestigeTarget(int factor) => MathF.Pow(10f, factor);

    /// <summary>
    /// Only restaurant 0 must have a price, and a price of 0 is accepted. The controller lists the
    /// prices of a restaurant in table order, which is not checked here.
    /// </summary>
    private static string? CheckPrestigeDiamond(IdlePrestigeDiamondDataConfig asset)
    {
        var rows = asset.PrestigeDiamondDataConfig;
        if (NullRow(rows!, "PrestigeDiamondDataConfig") is { } n) return n;
        if (!rows.Any(r => r.RestaurantIndex == 0)) return "has no prices for restaurant 0; a prestige without reset needs a price";
        foreach (var r in rows)
            if (r.DiamondPrice < 0) return $"has a negative DiamondPrice for restaurant {r.RestaurantIndex}";
        return null;
    }
}
