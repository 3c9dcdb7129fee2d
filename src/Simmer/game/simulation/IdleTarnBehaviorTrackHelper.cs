using System.Globalization;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Reward;
using TarnEventSystem;

namespace IdleGame;

/// <summary>The game's two behaviour events for the in-house tracker, each with a snapshot of the game state.</summary>
public static class IdleTarnBehaviorTrackHelper
{
    /// <summary>Seconds in one unit of the snapshot's play time.</summary>
    public const int PlayTimeUnit = 120;

    /// <summary>"upgrade": an object (a station, a dish, the manager, a card, a chef) reached <paramref name="level"/>.</summary>
    public static void TrackUpgrade(string obj, string type, int index, int level)
    {
        var model = Snapshot("upgrade");
        model.upgrade_object = obj ?? "";
        model.object_type = type ?? "";
        model.object_index = index;
        model.upgrade_level = level;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Behaviour upgrade: object {obj}, type {type}, index {index}, level {level}"));
        TarnEventTracker.Instance.TrackBehaviorEvent(model, null);
    }

    /// <summary>"play_ad": a rewarded video paid out at the ad position <paramref name="pos"/>.</summary>
    public static void TrackPlayAd(string pos)
    {
        var model = Snapshot("play_ad");
        model.position = pos ?? "";
        Log.Info("Behaviour play_ad: position " + pos);
        TarnEventTracker.Instance.TrackBehaviorEvent(model, null);
    }

    /// <summary>A record of the event with the state of the restaurant and the player now.</summary>
    public static TarnBehaviorEventModel Snapshot(string eventName)
    {
        var data = IdleUserDataController.Instance;
        var cash = data.GetCashData();
        var restaurant = data.GetRestaurantData();
        return new TarnBehaviorEventModel
        {
            event_name = eventName,
            station_count = IdleWorkController.Instance.GetCurrentUnlockWorkCount(),
            dish_count = IdleFoodController.Instance.GetUnlockFoodCount(),
            cooker_count = IdleCardController.Instance.GetUnlockedCardsCount(),
            chef_count = IdleSuperChefController.Instance.UnlockedSuperChefCount,
            prestige = restaurant.CurRestaurantPrestigeLevel,
            user_cash = NumberUnit.MinifyFormat(cash.GetCoin()),
            user_ingot = NumberUnit.MinifyFormat(cash.GetDiamond()),
            user_speed = IdleIncomeController.Instance.GetLogIncomeSpeed(),
            rest_type = IdleAllRestaurantInfo.GetRestaurantName(restaurant.CurRestaurantIndex),
            play_day = data.GetGameDayData().RealPlayGameDays,
            play_time = (int)IdleGameDayController.Instance.TotalPlaySeconds() / PlayTimeUnit,
            has_gp = GameSetup.IsPlayServicesAvailable(),
        };
    }
}
