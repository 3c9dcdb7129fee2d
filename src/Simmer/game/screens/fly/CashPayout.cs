using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace IdleView;

/// <summary>
/// A payout as the screens make it: the balance changes first, then the currency flies from a button
/// to a counter, which counts up from the old balance.
/// </summary>
public static class CashPayout
{
    private static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();

    public static void Diamonds(double amount, Text? counter, SceneObject? icon, Transform from, int icons, Action? onFirstArrival = null)
    {
        var old = Cash.GetDiamond();
        Cash.ChangeDiamond(true, amount);
        CashAnimController.SuperCashFlyAnim(counter, icon, At(from), old, amount, icons, null, onFirstArrival);
    }

    public static void Coins(double amount, Text? counter, SceneObject? icon, Transform from, int icons, Action? onFirstArrival = null)
    {
        var old = Cash.GetCoin();
        Cash.ChangeCoin(true, amount);
        CashAnimController.CashFlyAnim(counter, icon, At(from), old, amount, icons, null, onFirstArrival);
    }

    private static Vector2 At(Transform from) => new(from.Position.X, from.Position.Y);
}
