using Simmer.Foundation;

namespace IdleGame;

/// <summary>Dishes and research.</summary>
public sealed class IdleFoodController : Singleton<IdleFoodController>
{
    public int GetUnlockFoodCount() => IdleUserDataController.Instance.GetFoodData().GetUnlockFoodTypeList().Count;
}
