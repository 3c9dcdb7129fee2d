using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The currency fly animations: a burst of coin, diamond or special-money icons springs from a point,
/// scatters and flies along curves to a counter, which counts up from the old balance as they land; the
/// last icon of a run writes the true balance. The caller has changed the balance already. Icons are
/// made in batches of <see cref="FlyPerCount"/> every <see cref="FlyInterval"/> seconds of real time, at
/// most <see cref="MaxCount"/> per run, under the popup layer.
/// </summary>
public static class CashAnimController
{
    public const string Folder = "GameView/Common";
    public const string CoinTemplate = "CoinFlyAnimImage";
    public const string DiamondTemplate = "DiamondFlyAnimImage";
    public const string SpecialMoneyTemplate = "SpecialMoneyFlyAnimObj";

    public const int FlyPerCount = 3;
    public const float FlyInterval = 0.025f;

    /// <summary>The most icons one run flies; a larger count flies this many (the amounts still add up).</summary>
    public const int MaxCount = 30;

    private static Template? m_CoinFlyAnimPrefab;
    private static Template? m_DiamondFlyAnimPrefab;
    private static Template? m_SpecialMoneyFlyAnimPrefab;
    private static readonly List<Timer> s_batches = new();

    static CashAnimController() => GameLoop.Resetting += () =>
    {
        m_CoinFlyAnimPrefab = null;
        m_DiamondFlyAnimPrefab = null;
        m_SpecialMoneyFlyAnimPrefab = null;
        s_batches.Clear();
    };

    private static Template? Load(ref Template? cache, string name) => cache ??= AssetUtils.GetGame(name, Folder);

    /// <summary>
    /// Coins from <paramref name="worldPos"/> to the counter <paramref name="targetTxt"/> whose icon is
    /// <paramref name="target"/>: the text goes from <paramref name="lastCash"/> to the coin balance.
    /// </summary>
    public static void CashFlyAnim(Text? targetTxt, SceneObject? target, Vector2 worldPos, double lastCash, double addCash, int count,
        Action? afterFinished = null, Action? onFirstObjFinished = null)
    {
        if (targetTxt is null || !target.IsAlive()) return;
        FlyAnim(Load(ref m_CoinFlyAnimPrefab, CoinTemplate), targetTxt, target.Transform.Position, worldPos, lastCash, addCash, false, count, afterFinished, onFirstObjFinished);
    }

    /// <summary>The same for diamonds.</summary>
    public static void SuperCashFlyAnim(Text? targetTxt, SceneObject? target, Vector2 worldPos, double lastSuperCash, double addSuperCash, int count,
        Action? afterFinished = null, Action? onFirstObjFinished = null)
    {
        if (targetTxt is null || !target.IsAlive()) return;
        FlyAnim(Load(ref m_DiamondFlyAnimPrefab, DiamondTemplate), targetTxt, target.Transform.Position, worldPos, lastSuperCash, addSuperCash, true, count, afterFinished, onFirstObjFinished);
    }

    /// <summary>Special-money icons that fly to <paramref name="target"/> and vanish (no counter).</summary>
    public static void SpecialMoneyFlyAnima(SceneObject? target, Vector2 worldPos, int count)
    {
        var template = Load(ref m_SpecialMoneyFlyAnimPrefab, SpecialMoneyTemplate);
        if (template is null || !target.IsAlive() || count <= 0) return;
        count = Math.Min(count, MaxCount);
        var made = 0;
        Batches(count, () =>
        {
            for (var i = 0; i < FlyPerCount && made < count; i++, made++)
            {
                if (!target.IsAlive()) return;
                Spawn(template, worldPos)?.ShowSpecialMoneyFlyAnim(target.Transform.Position);
            }
        });
    }

    /// <summary>
    /// The body of the coin and diamond runs. A count of 0 or less writes the true balance at once
    /// (nothing flies); a count above <see cref="MaxCount"/> flies that many.
    /// </summary>
    public static void FlyAnim(Template? template, Text? targetTxt, Vector3 targetPos, Vector2 worldPos, double lastValue, double value, bool isDiamond, int count,
        Action? afterFinished = null, Action? onFirstObjFinished = null)
    {
        if (template is null || targetTxt is null)
        {
            afterFinished?.Invoke();
            return;
        }
        if (count <= 0)
        {
            targetTxt.Content = Format(Balance(isDiamond), isDiamond);
            afterFinished?.Invoke();
            return;
        }
        count = Math.Min(count, MaxCount);
        targetTxt.Content = Format(lastValue, isDiamond);
        var curCount = 0;
        var completeCount = 0;
        var curValue = lastValue;
        var perValue = value / count;
        bool AddCount()
        {
            if (completeCount == 0) onFirstObjFinished?.Invoke();
            completeCount++;
            if (completeCount != count) return false;
            afterFinished?.Invoke();
            return true;
        }
        double AddValue() => curValue += perValue;
        Batches(count, () =>
        {
            for (var i = 0; i < FlyPerCount && curCount < count; i++, curCount++)
                Spawn(template, worldPos)?.ShowFlyAnim(targetTxt, targetPos, AddCount, AddValue, isDiamond, null);
        });
    }

    /// <summary>ceil(count / 3) ticks of real time, <see cref="FlyInterval"/> apart, the first one interval after now.</summary>
    private static void Batches(int count, Action tick)
    {
        s_batches.RemoveAll(t => t.isDone);
        if (Timer.LoopAction(FlyInterval, (count + FlyPerCount - 1) / FlyPerCount, tick, null, null, useRealTime: true) is { } timer) s_batches.Add(timer);
    }

    /// <summary>
    /// Ends every run at once: no more icons are made, and none of the runs' completions follow. The popup
    /// layer's clearing calls it, since the icons flying there go with the layer's views.
    /// </summary>
    public static void StopAll()
    {
        foreach (var timer in s_batches) timer.Cancel();
        s_batches.Clear();
    }

    private static CashFlyAnim? Spawn(Template template, Vector2 worldPos)
    {
        var icon = template.Instantiate(IdleWindowManager.GetWindow(IdleWindowManager.PopUpWindowSortLayer).Transform);
        var anim = icon.GetComponent<CashFlyAnim>();
        if (anim is null)
        {
            SceneObject.Destroy(icon);
            return null;
        }
        icon.Transform.Position = new Vector3(worldPos, icon.Transform.Position.Z);
        return anim;
    }

    internal static double Balance(bool isDiamond)
    {
        var cash = IdleUserDataController.Instance.GetCashData();
        return isDiamond ? cash.GetDiamond() : cash.GetCoin();
    }

    /// <summary>Diamonds round, coins are floored, both to three significant digits.</summary>
    internal static string Format(double value, bool isDiamond) => isDiamond ? NumberUnit.MinifyFormat(value) : NumberUnit.FloorMinifyFormat(value);
}
