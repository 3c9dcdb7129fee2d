using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace IdleView;

/// <summary>The row of the eight station desks on the game UI canvas; entry i belongs to station i.</summary>
public sealed class IdleWorkDeskContent : Behaviour
{
    /// <summary>The desk template.</summary>
    public Template? m_WorkDeskItem;

    /// <summary>Where each desk stands in the row (in front of its station's counter, as the template lays them out).</summary>
    public Vector3[] m_DeskPositions = [];

    private readonly List<IdleWorkDeskItem> _items = new();

    public IReadOnlyList<IdleWorkDeskItem> WorkDeskItems => _items;

    protected override void Start()
    {
        if (m_WorkDeskItem is null) return;
        for (var i = 0; i < IdleWorkController.EachRestaurantMaxWork; i++)
        {
            var desk = m_WorkDeskItem.Instantiate(Transform);
            if (i < m_DeskPositions.Length) desk.Transform.LocalPosition = m_DeskPositions[i];
            var item = desk.GetComponent<IdleWorkDeskItem>() ?? desk.AddComponent<IdleWorkDeskItem>();
            _items.Add(item);
            item.Init(i);
        }
    }

    // Guide hooks: the desk buttons the tutorial points at.
    private static IdleWorkDeskContent? Row => IdleWindowManager.GetGameUiCanvas()?.GetComponentInChildren<IdleWorkDeskContent>();

    private static IdleWorkDeskItem? Desk(int index) => Row is { } row && index < row._items.Count ? row._items[index] : null;

    public static Button? GetFirstWorkUpgradeButton() => Desk(0)?.RightBtn;

    public static Button? GetSecondWorkUpgradeButton() => Desk(1)?.RightBtn;

    public static Button? GetFirstShowFoodButton() => Desk(0)?.ShowFoodBtn;

    public static Button? GetSecondShowFoodButton() => Desk(1)?.ShowFoodBtn;

    /// <summary>The dish button of the unlocked station with the highest dish value (the first on ties, station 0 when none is above 0).</summary>
    public static Button? GetMaxPriceDeskShowFoodButton()
    {
        var works = IdleWorkController.Instance;
        var best = 0;
        var bestValue = 0.0;
        for (var i = 0; i < works.GetCurrentUnlockWorkCount(); i++)
        {
            var value = works.GetWorkFoodValue(i);
            if (value <= bestValue) continue;
            best = i;
            bestValue = value;
        }
        return Desk(best)?.ShowFoodBtn;
    }
}
