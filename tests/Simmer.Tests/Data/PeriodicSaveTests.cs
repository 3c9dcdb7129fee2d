using IdleGame;
using Simmer.Engine;

namespace Simmer.Tests.Data;

public class PeriodicSaveTests
{
    /// <summary>A first run with some progress in every record.</summary>
    private static void Play(IdleUserDataController d)
    {
        d.GetRestaurantData().CurRestaurantPrestigeLevel = 3;
        d.GetCashData().ChangeCoin(true, 1234.5);
        d.GetCashData().ChangeDiamond(true, 77);
        d.GetFoodData().AddNewFoodType(TypeOfFood.Food2);
        d.GetFoodData().ChangeResearchingFoodType(TypeOfFood.Food2);
        var work = d.GetWorkData();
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
        using var draw = FixedDraw.Use(3);
        using (new GameRun(folder).Start())
        {
            Play(GameRun.Data);
            GameRun.Data.SaveData();
            var written = File.ReadAllText(GameRun.File.FilePath);
            var golden = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "save.golden.json"));
            Assert.Equal(golden.ReplaceLineEndings(), written);
        }
    }
}
