using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// The store's rules: the daily free diamonds and their cool-down (each video watched for it brings it
/// 1800 s closer), the videos watched per item, the three instant-cash items bought with diamonds, and a
/// relay of the store's section changes and of the daily reward's count-down to the screens.
/// </summary>
public sealed class IdleStoreController : Singleton<IdleStoreController>
{
    /// <summary>Scroll positions of the store's four sections.</summary>
    public const float PackagePosY = -1146, DiamondPosY = -395, CoinPosY = 548.5f, FreeRewardPosY = 1102;

    /// <summary>Items are earned with rewarded videos instead of purchases.</summary>
    public const bool UseAdReplace = true;

    public const int CoinItemTotalCount = 3;
    public const string FreeRewardSku = "FreeIngotDaily";
    public const int FreeRewardReduceTime = 1800;

    private static readonly string[] CoinItemSkus = ["30mInstantCash", "2hInstantCash", "6hInstantCash"];

    /// <summary>The section tab last announced.</summary>
    public SceneObject? mLastTagObj;

    public event Action<SceneObject>? OnChangeTagState;
    public event Action? OnFreeRewardStart;
    /// <summary>The daily reward's count-down tick: seconds still to wait.</summary>
    public event Action<long>? OnFreeRewardCountDown;
    public event Action? OnFreeRewardFinish;

    static IdleStoreController() => GameLoop.Resetting += SingletonSlot<IdleStoreController>.Reset;

    private static IdleUserStoreData Record => IdleUserDataController.Instance.GetStoreData();
    private static Dictionary<string, IdleStoreDataModel> Rows => IdleDataConfigController.Instance.StoreDataConfig;

    // ---- Daily free reward ------------------------------------------------------------------

    /// <summary>Guide condition too: the daily reward is due (its time is 0 or reached).</summary>
    public static bool CheckFreeReward()
    {
        var next = Record.DailyFreeRewardTime;
        return next == 0 || TimeUtils.GetCurrentUTSeconds() >= next;
    }

    /// <summary>Adds the daily diamonds and restarts the cool-down; the caller checks <see cref="CheckFreeReward"/> first.</summary>
    public int GetFreeReward()
    {
        var count = GetFreeRewardCount();
        IdleUserDataController.Instance.GetCashData().ChangeDiamond(true, count);
        Record.DailyFreeRewardTime = TimeUtils.GetCurrentUTSeconds() + GetFreeRewardInterval();
        return count;
    }

    public int GetFreeRewardCount() => Rows[FreeRewardSku].RewardCount;

    public int GetFreeRewardInterval() => Rows[FreeRewardSku].Interval;

    /// <summary>One video watched for the daily reward: it comes 1800 s sooner (it may then lie in the past).</summary>
    public void ReduceNextFreeRewardTime() => Record.DailyFreeRewardTime -= FreeRewardReduceTime;

    public void FreeRewardStart() => OnFreeRewardStart?.Invoke();

    public void FreeRewardCountDown(long remaining) => OnFreeRewardCountDown?.Invoke(remaining);

    public void FreeRewardFinish() => OnFreeRewardFinish?.Invoke();

    // ---- Sections ---------------------------------------------------------------------------

    /// <summary>Announces the selected section tab, once per change, while someone listens.</summary>
    public void ChangeTagState(SceneObject tagObj)
    {
        if (OnChangeTagState is null || ReferenceEquals(tagObj, mLastTagObj)) return;
        OnChangeTagState(tagObj);
        mLastTagObj = tagObj;
    }

    // ---- Items ------------------------------------------------------------------------------

    public IdleStoreDataModel? GetStoreDataModel(string sku) => Rows.GetValueOrDefault(sku);

    /// <summary>Videos an item needs; a row asking for none counts as one, so an item always ends at a video.</summary>
    public static int GetAdCount(IdleStoreDataModel row) => Math.Max(1, row.AdCount);

    /// <summary>The item may be offered: it is repeatable, or its videos are not complete yet.</summary>
    public bool CanShowItem(string sku) =>
        GetStoreDataModel(sku) is { } row && (row.RepeatedGot || GetItemWatchedAdTimes(sku) < GetAdCount(row));

    /// <summary>Videos watched for the item; an item never seen gets an entry of 0.</summary>
    public int GetItemWatchedAdTimes(string sku)
    {
        if (Record.WatchAdTimes.TryGetValue(sku, out var times)) return times;
        Record.WatchAdTimes[sku] = 0;
        return 0;
    }

    public void AddItemWatchedAdTimes(string sku, int count) =>
        Record.WatchAdTimes[sku] = Record.WatchAdTimes.GetValueOrDefault(sku) + count;

    /// <summary>Starts an existing entry again at 0; an absent one stays absent.</summary>
    public void ClearItemWatchedAdTimes(string sku)
    {
        if (Record.WatchAdTimes.ContainsKey(sku)) Record.WatchAdTimes[sku] = 0;
    }

    /// <summary>The SKU of instant-cash item 0, 1 or 2; the empty text for any other index.</summary>
    public static string GetStoreCoinItemSku(int index) => index >= 0 && index < CoinItemSkus.Length ? CoinItemSkus[index] : "";

    /// <summary>Diamonds the instant-cash item costs.</summary>
    public double GetStoreCoinItemCost(int index) => Rows[GetStoreCoinItemSku(index)].Cost;

    /// <summary>Seconds of income the instant-cash item grants.</summary>
    public long GetStoreCoinItemRewardTime(int index) => Rows[GetStoreCoinItemSku(index)].RewardCount;
}
