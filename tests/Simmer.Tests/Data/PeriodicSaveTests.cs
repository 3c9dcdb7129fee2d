/*
 * Checks what a save writes, what it costs in memory, which key prefix it uses, and how a card
 * record reads from JSON. The first three concerns start a GameRun over a temporary folder, change
 * records through GameRun.Data and look at the result through GameRun.File or the file on disk.
 * Play gives the golden-file test and the allocation test the same progress. FixedDraw has to be
 * in place before Start, because chefs are seated while the records load. The card test needs no
 * run: it feeds the same text to two types and compares the outcomes.
 */
using System.Text.Json;
using IdleGame;
using Simmer.Engine;
using static IdleGame.IdleUserDataSaveConst;

namespace Simmer.Tests.Data;

public class PeriodicSaveTests
{
    /// <summary>A first run with some progress in every record.</summary>
    private static void Play(IdleUserDataController d)
    {
        // The golden file holds the result of these exact calls, so a changed value or an added
        // call here needs a new golden file too.
        d.GetRestaurantData().CurRestaurantPrestigeLevel = 3;
        d.GetCashData().ChangeCoin(true, 1234.5);
        d.GetCashData().ChangeDiamond(true, 77);
        d.GetFoodData().AddNewFoodType(TypeOfFood.Food2);
        d.GetFoodData().ChangeResearchingFoodType(TypeOfFood.Food2);
        var work = d.GetWorkData();
        // Creates station index 1, which the level and coin changes below address; its level goes
        // from 1 to 21.
        work.AddNewWork();
        work.ChangeLevel(true, 1, 20);
        work.ChangeStoredCoin(1, true, 5e20);
        work.WorkUpgradeTypes = TypeOfUpgrade.x50;
        work.SuperChefDic[2] = 4;
        d.GetManagerData().LastUpgradeType = TypeOfUpgrade.Max;
        d.GetStoreData().WatchAdTimes["Diamond30"] = 2;
        d.GetAchievementData().AddGlobalAchievementLevel(TypeOfAchievement.ServeCustomer);
        d.GetAchievementData().ServeCustomerCount = 12;
        d.GetChestCardData().CardSavedDic[1].CardLevel = 2;
        d.GetOtherData().CurLanguageType = LanguageType.TC;
        d.GetOtherData().AddGuideID(10);
    }

    [Fact]
    public void The_save_file_of_a_played_run_is_the_same_bytes_as_ever()
    {
        using var folder = new TempFolder();
        // Loading draws a seat for each chef, so a random draw here would give a different chef
        // list, and different bytes, on each run.
        using var draw = FixedDraw.Use(3);
        using (new GameRun(folder).Start())
        {
            Play(GameRun.Data);
            GameRun.Data.SaveData();
            var written = File.ReadAllText(GameRun.File.FilePath);
            var golden = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "save.golden.json"));
            // Only the golden text has its line endings turned into the platform's own, so the
            // written file must already use them.
            Assert.Equal(golden.ReplaceLineEndings(), written);
        }
    }

    [Fact]
    public void Saves_after_the_first_take_no_memory_but_the_file_handle()
    {
        using var folder = new TempFolder();
        using var draw = FixedDraw.Use(3);
        using var run = new GameRun(folder).Start();
        var d = GameRun.Data;
        Play(d);
        // Changes a double, a counter and a list entry, so that each save has new values to write
        // and cannot pass by skipping the work.
        void Round()
        {
            d.GetCashData().ChangeCoin(true, 1.25);
            d.GetAchievementData().ServeCustomerCount++;
            d.GetWorkData().ChangeStoredCoin(0, true, 3);
            d.SaveData();
        }
        // Two rounds run before the count starts, so one-time costs of a first save stay out of
        // the measurement.
        Round();
        Round();

        // The counter covers this thread alone, so the test measures saving done on the calling
        // thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Round();
        var perSave = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
        // What is left: the handle the system's open call returns for the temporary file (64 B on .NET 10
        // for Linux), and the enumerator the serializer boxes for the guide id set (40 B) until the JIT
        // has optimised its loop, which keeps that box on the stack.
        Assert.InRange(perSave, 0, 104);
        // A new SaveFile reads the path afresh, which shows that the last round reached the disk.
        // Two rounds plus ten add 12 x 1.25 = 15, giving 1249.5; a missing key would give 0.
        Assert.Equal(1234.5 + 12 * 1.25, new SaveFile(GameRun.File.FilePath).Load("0" + COIN_COUNT, 0.0));
    }

    [Fact]
    public void Keys_of_another_restaurant_carry_its_index()
    {
        using var folder = new TempFolder();
        using var run = new GameRun(folder).Start();
        var cash = new IdleUserCashData();
        cash.Init(0);
        cash.Save();
        // The same object is given a second index, so its keys must follow the latest Init. A
        // two-digit index shows that the whole number goes into the prefix.
        cash.Init(12);
        cash.Save();
        var restaurant = GameRun.Data.GetRestaurantData();
        // No Init follows this assignment: the record takes its prefix from the index it holds
        // when saved.
        restaurant.CurRestaurantIndex = 3;
        restaurant.Save();
        Assert.True(GameRun.File.KeyExists("0" + COIN_COUNT));
        Assert.True(GameRun.File.KeyExists("12" + COIN_COUNT));
        Assert.True(GameRun.File.KeyExists("3" + CURRENT_PRESTIGE_LEVEL));
    }

    /// <summary>A card with the serializer's own rules, to read against.</summary>
    private sealed class PlainCard
    {
        public int RestaurantIndex { get; set; }
        public int CardId { get; set; }
        public int CardLevel { get; set; }
        public int CardCount { get; set; }
    }

    [Theory]
    [InlineData("""{"RestaurantIndex":1,"CardId":2,"CardLevel":3,"CardCount":4}""")]
    [InlineData("""{"CardId":2}""")]
    [InlineData("""{"Extra":{"a":[1,{"b":2}]},"CardId":5,"More":"x"}""")]
    [InlineData("""{"\u0043ardId":6,"cardid":7}""")]
    [InlineData("""{"CardId":1,"CardId":2}""")]
    [InlineData("""{"CardId":"3"}""")]
    [InlineData("""{"CardId":1.5}""")]
    [InlineData("""{"CardId":3000000000}""")]
    [InlineData("""{"CardId":null}""")]
    [InlineData("""[1]""")]
    [InlineData("""null""")]
    public void A_card_reads_as_the_serializer_reads_a_plain_record(string json)
    {
        var options = new JsonSerializerOptions { IncludeFields = true };
        Assert.Equal(Read(() => JsonSerializer.Deserialize<PlainCard>(json, options) is { } c ? (c.RestaurantIndex, c.CardId, c.CardLevel, c.CardCount) : null),
            Read(() => JsonSerializer.Deserialize<IdleCardSaveModel>(json, options) is { } c ? (c.RestaurantIndex, c.CardId, c.CardLevel, c.CardCount) : null));
    }

    /// <summary>
    /// Turns the three outcomes, a record, null and a refusal, into text that can be compared. An
    /// exception other than JsonException passes through and fails the test.
    /// </summary>
    private static string Read(Func<(int, int, int, int)?> read)
    {
        try
        {
            return read()?.ToString() ?? "null";
        }
        catch (JsonException)
        {
            return "not a card";
        }
    }
}
