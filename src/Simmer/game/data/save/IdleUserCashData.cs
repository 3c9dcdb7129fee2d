using static IdleGame.IdleUserDataSaveConst;

namespace IdleGame;

/// <summary>Coins, diamonds and special money, with the lifetime coin total and the prestige progress.</summary>
public sealed class IdleUserCashData : IdleUserRestaurantScopedData
{
    public double mCoin;
    public double mDiamond;
    public double mSpecialMoney;

    public event Action<double, double>? OnCoinChange;
    public event Action<double, double>? OnDiamondChange;
    public event Action<double, double>? OnSpecialMoneyChange;
    /// <summary>(current balance, coins being delivered, delivery seconds): the delivery follows when its animation ends.</summary>
    public event Action<double, double, float>? OnManagerAdding;
    public event Action? OnAddAccumulatedCoin;
    public event Action? OnAddPrestigeSpendCoin;

    /// <summary>Coins earned over the restaurant's life; a prestige reset keeps it.</summary>
    public double AccumulatedCoinCount { get; set; }

    /// <summary>Coins spent since the last prestige reset.</summary>
    public double CurPrestigeSpendCoinCount { get; set; }

    public double GetCoin() => mCoin;
    public double GetDiamond() => mDiamond;
    public double GetSpecialMoney() => mSpecialMoney;

    /// <summary>Adds or spends coins; every gain counts toward the lifetime total, every spend toward the prestige progress.</summary>
    public void ChangeCoin(bool add, double value)
    {
        var old = mCoin;
        if (add)
        {
            mCoin = old + value;
            AccumulatedCoinCount += value;
            OnAddAccumulatedCoin?.Invoke();
        }
        else
        {
            mCoin = old - value;
            CurPrestigeSpendCoinCount += value;
            OnAddPrestigeSpendCoin?.Invoke();
        }
        OnCoinChange?.Invoke(old, mCoin);
    }

    public void ChangeDiamond(bool add, double value)
    {
        var old = mDiamond;
        mDiamond = add ? old + value : old - value;
        OnDiamondChange?.Invoke(old, mDiamond);
    }

    public void ChangeSpecialMoney(bool add, double value)
    {
        var old = mSpecialMoney;
        mSpecialMoney = add ? old + value : old - value;
        OnSpecialMoneyChange?.Invoke(old, mSpecialMoney);
    }

    /// <summary>Announces a delivery at the cash box; the balance changes later through <see cref="ChangeCoin"/>.</summary>
    public void ManagerAdding(double addCoin, float duration) => OnManagerAdding?.Invoke(mCoin, addCoin, duration);

    public void ResetCurPrestigeSpendCoinCount() => CurPrestigeSpendCoinCount = 0;

    public override void Save()
    {
        SaveLocal(COIN_COUNT, mCoin);
        SaveValue(DIAMOND_COUNT, mDiamond);
        SaveLocal(ACCUMULATED_COIN_COUNT, AccumulatedCoinCount);
        SaveLocal(CURRENT_PRESTIGE_ACCUMULATED_COIN_COUNT, CurPrestigeSpendCoinCount);
        SaveLocal(SPECIAL_MONEY_COUNT, mSpecialMoney);
    }

    public override void Load()
    {
        mCoin = LoadLocal(COIN_COUNT, 0d);
        mDiamond = LoadValue(DIAMOND_COUNT, 0d);
        AccumulatedCoinCount = LoadLocal(ACCUMULATED_COIN_COUNT, 0d);
        CurPrestigeSpendCoinCount = LoadLocal(CURRENT_PRESTIGE_ACCUMULATED_COIN_COUNT, 0d);
        mSpecialMoney = LoadLocal(SPECIAL_MONEY_COUNT, 0d);
    }

    /// <summary>Deletes the per-run key of this record (the coin balance).</summary>
    public void DoPrestige() => DeleteLocal(COIN_COUNT);
}
