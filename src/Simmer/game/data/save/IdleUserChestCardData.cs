using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Simmer.Engine;
using static IdleGame.IdleUserDataSaveConst;

namespace IdleGame;

/// <summary>One card of the collection, stored inside the card map (under a tag that survives a rename).</summary>
[StoredAs("IdleGame.IdleCardSaveModel")]
[JsonConverter(typeof(IdleCardSaveModelConverter))]
public sealed class IdleCardSaveModel
{
    public int RestaurantIndex;
    public int CardId;
    /// <summary>0 = not owned yet.</summary>
    public int CardLevel;
    /// <summary>Copies owned and not yet spent on level-ups.</summary>
    public int CardCount;
}

/// <summary>
/// A card as the serializer's own rules would write and read it (its four fields in order, unknown
/// members skipped, missing ones 0), as one value: the card map then saves without the serializer
/// taking a fresh stack of nested frames each time.
/// </summary>
internal sealed class IdleCardSaveModelConverter : JsonConverter<IdleCardSaveModel>
{
    public override IdleCardSaveModel Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a card object was expected");
        var card = new IdleCardSaveModel();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            ref var field = ref Field(card, ref reader);
            reader.Read();
            if (Unsafe.IsNullRef(ref field)) reader.Skip();
            else if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out field))
                throw new JsonException("a card's counts are whole numbers");
        }
        return card;
    }

    private static ref int Field(IdleCardSaveModel card, ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals("RestaurantIndex"u8)) return ref card.RestaurantIndex;
        if (reader.ValueTextEquals("CardId"u8)) return ref card.CardId;
        if (reader.ValueTextEquals("CardLevel"u8)) return ref card.CardLevel;
        if (reader.ValueTextEquals("CardCount"u8)) return ref card.CardCount;
        return ref Unsafe.NullRef<int>();
    }

    public override void Write(Utf8JsonWriter writer, IdleCardSaveModel value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("RestaurantIndex"u8, value.RestaurantIndex);
        writer.WriteNumber("CardId"u8, value.CardId);
        writer.WriteNumber("CardLevel"u8, value.CardLevel);
        writer.WriteNumber("CardCount"u8, value.CardCount);
        writer.WriteEndObject();
    }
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
