using Simmer.Engine;
using static IdleGame.IdleUserDataSaveConst;

namespace IdleGame;

/// <summary>One card of the collection, stored inside the card map (under a tag that survives a rename).</summary>
[StoredAs("IdleGame.IdleCardSaveModel")]
public sealed class IdleCardSaveModel
{
    public int RestaurantIndex;
    public int CardId;
    /// <summary>0 = not owned yet.</summary>
    public int CardLevel;
    /// <summary>Copies owned and not yet spent on level-ups.</summary>
    public int CardCount;
}

/// <summary>The card collection, the chest counters and the free chest time.</summary>
public sealed class IdleUserChestCardData : IdleUserRestaurantScopedData
{
    /// <summary>Seconds after the first load at which the first free chest becomes available.</summary>
    public const long FirstFreeChestDelay = 180;

    public Dictionary<int, IdleCardSaveModel> CardSavedDic { get; set; } = new();
    public int PurchaseChestTimes { get; set; }
    public int OpenChestTimes { get; set; }
    public TypeOfFood OpenChestFoodType { get; set; }
    public long NextFreeChestTime { get; set; }

    /// <summary>
    /// Adds a level-0 entry for every card id of the unlocked restaurants that the map lacks; entries
    /// already present stay as loaded, so a table that gains cards extends old saves.
    /// </summary>
    public void InitCardData()
    {
        var configs = IdleDataConfigController.Instance.CardsDataConfig;
        var restaurants = IdleUserDataController.Instance.GetRestaurantData().UnlockRestaurantCount;
        for (var r = 0; r < restaurants; r++)
        {
            var limit = (r + 1) * IdleCardController.Instance.GetRestaurantCardCount(r);
            foreach (var cardId in configs.Keys)
            {
                if (cardId > limit || CardSavedDic.ContainsKey(cardId)) continue;
                CardSavedDic[cardId] = new IdleCardSaveModel { RestaurantIndex = r, CardId = cardId };
            }
        }
    }

    public override void Save()
    {
        SaveValue(SAVED_CARD_DIC, CardSavedDic);
        SaveLocal(PURCHASE_CHEST_TIMES, PurchaseChestTimes);
        SaveLocal(OPEN_CHEST_TIMES, OpenChestTimes);
        SaveLocal(OPEN_CHEST_FOOD_TYPE, OpenChestFoodType);
        SaveValue(NEXT_FREE_CHEST_TIME, NextFreeChestTime);
    }

    public override void Load()
    {
        CardSavedDic = LoadValue(SAVED_CARD_DIC, new Dictionary<int, IdleCardSaveModel>());
        InitCardData();
        PurchaseChestTimes = LoadLocal(PURCHASE_CHEST_TIMES, 0);
        OpenChestTimes = LoadLocal(OPEN_CHEST_TIMES, 0);
        OpenChestFoodType = LoadLocal(OPEN_CHEST_FOOD_TYPE, TypeOfFood.None);
        NextFreeChestTime = LoadValue(NEXT_FREE_CHEST_TIME, Simmer.Foundation.TimeUtils.GetCurrentUTSeconds() + FirstFreeChestDelay);
    }
}
