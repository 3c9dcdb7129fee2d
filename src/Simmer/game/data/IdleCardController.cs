using Simmer.Foundation;

namespace IdleGame;

/// <summary>Chef cards: levels, copies and the multipliers they give.</summary>
public sealed class IdleCardController : Singleton<IdleCardController>
{
    /// <summary>Number of card ids of the restaurant, 0 for a restaurant without cards.</summary>
    public int GetRestaurantCardCount(int restaurantIndex) =>
        IdleDataConfigController.Instance.RestaurantIndexCardData.TryGetValue(restaurantIndex, out var ids) ? ids.Count : 0;

    /// <summary>Start-up entry of the card multipliers; the rules join here as they land.</summary>
    public void Init() { }
}
