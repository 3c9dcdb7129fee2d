/*
 * Keeps one restaurant's dish progress as a level map, an unlocked list and a single research
 * slot. The methods change memory only; Save and Load move the state to and from keys prefixed
 * with the restaurant index. After loading, the controller hands the unlocked list to the work
 * record.
 */
using static IdleGame.IdleUserDataSaveConst;

namespace IdleGame;

/// <summary>Dishes: research level per dish, the running research and the unlocked dishes.</summary>
public sealed class IdleUserFoodData : IdleUserRestaurantScopedData
{
    public Dictionary<TypeOfFood, int> mFoodTypeLevel = new() { [TypeOfFood.Food1] = 0 };
    public TypeOfFood mResearchingFoodType;
    public long mResearchingEndTime;
    public List<TypeOfFood> mUnlockFoodType = new() { TypeOfFood.Food1 };

    /// <summary>
    /// Returns the live list, not a copy; Load replaces the object, so a reference held across a
    /// load goes stale.
    /// </summary>
    public List<TypeOfFood> GetUnlockFoodTypeList() => mUnlockFoodType;

    public int GetFoodLevel(TypeOfFood type) => mFoodTypeLevel.TryGetValue(type, out var level) ? level : 0;

    /// <summary>Unlocks a dish: level 0 if it never had one, and appended to the unlocked list if missing.</summary>
    public void AddNewFoodType(TypeOfFood type)
    {
        // An existing level stays: a dish at level 3 unlocked again after a prestige is still 3.
        mFoodTypeLevel.TryAdd(type, 0);
        if (!mUnlockFoodType.Contains(type)) mUnlockFoodType.Add(type);
    }

    public void AddFoodLevel(TypeOfFood type)
    {
        // A dish without an entry is skipped, so AddNewFoodType must come first.
        if (mFoodTypeLevel.TryGetValue(type, out var level)) mFoodTypeLevel[type] = level + 1;
    }

    public TypeOfFood GetResearchingFoodType() => mResearchingFoodType;
    public void ChangeResearchingFoodType(TypeOfFood type) => mResearchingFoodType = type;
    public long GetResearchingEndTime() => mResearchingEndTime;
    public void ChangeRearchingEndTime(long time) => mResearchingEndTime = time;

    public override void Save()
    {
        SaveLocal(FOODS_TYPE_LEVEL, mFoodTypeLevel);
        SaveLocal(RESEARCHING_FOOD_TYPE, mResearchingFoodType);
        SaveLocal(RESEARCHING_FOOD_END_TIME, mResearchingEndTime);
        SaveLocal(UNLOCK_FOODS_TYPE, mUnlockFoodType);
    }

    public override void Load()
    {
        mFoodTypeLevel = LoadLocal(FOODS_TYPE_LEVEL, new Dictionary<TypeOfFood, int> { [TypeOfFood.Food1] = 0 });
        mResearchingFoodType = LoadLocal(RESEARCHING_FOOD_TYPE, TypeOfFood.None);
        mResearchingEndTime = LoadLocal(RESEARCHING_FOOD_END_TIME, 0L);
        mUnlockFoodType = LoadLocal(UNLOCK_FOODS_TYPE, new List<TypeOfFood> { TypeOfFood.Food1 });
    }

    /// <summary>
    /// FOODS_TYPE_LEVEL is kept, so levels outlive the run. Fields are untouched: a Save before the
    /// next Load would write the deleted keys back.
    /// </summary>
    public void DoPrestige()
    {
        DeleteLocal(RESEARCHING_FOOD_TYPE);
        DeleteLocal(RESEARCHING_FOOD_END_TIME);
        DeleteLocal(UNLOCK_FOODS_TYPE);
    }
}
