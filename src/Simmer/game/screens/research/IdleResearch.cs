using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The dish list: one row per dish type, and the research count-down, a 1 s real-time loop that runs
/// while a research runs and this list exists. A research whose end passed while no list existed
/// finishes when the next list starts.
/// </summary>
public sealed class IdleResearch : Behaviour
{
    /// <summary>The row template.</summary>
    public Template? m_FoodResearchItem;

    public bool mIsResearching;
    public Timer? mResearchTimer;
    public List<IdleResearchItem> mResearchItems = new();
    private bool _subscribed;

    private static IdleFoodController Foods => IdleFoodController.Instance;
    private static IdleUserFoodData Record => IdleUserDataController.Instance.GetFoodData();

    protected override void Start()
    {
        if (m_FoodResearchItem is not null)
            foreach (var type in IdleFoodController.AllFoodTypeList)
            {
                var row = m_FoodResearchItem.Instantiate(Transform);
                var item = row.GetComponent<IdleResearchItem>() ?? row.AddComponent<IdleResearchItem>();
                item.Init(type);
                mResearchItems.Add(item);
            }
        CheckResearch();
    }

    /// <summary>Resumes the count-down of a running research, or finishes one whose end has passed.</summary>
    public void CheckResearch()
    {
        mIsResearching = Foods.IsResearching();
        if (mIsResearching)
        {
            if (TimeUtils.GetCurrentUTSeconds() < Record.GetResearchingEndTime()) ResearchStart(Record.GetResearchingFoodType());
            else Foods.FinishResearch();
        }
        if (_subscribed) return;
        _subscribed = true;
        Foods.OnResearchFinish += ResearchFinish;
        Foods.OnResearchStart += ResearchStart;
    }

    private void ResearchStart(TypeOfFood type)
    {
        Timer.Cancel(mResearchTimer);
        mIsResearching = true;
        mResearchTimer = this.LoopAction(1f, Tick, useRealTime: true, executeOnStart: true);
    }

    private void Tick()
    {
        // Finished elsewhere without this list hearing of it: nothing left to count.
        if (!Foods.IsResearching())
        {
            ResearchFinish(TypeOfFood.None);
            return;
        }
        var left = Record.GetResearchingEndTime() - TimeUtils.GetCurrentUTSeconds();
        if (left <= 0) Foods.FinishResearch();
        else Foods.CountDownResearch(left);
    }

    private void ResearchFinish(TypeOfFood type)
    {
        mIsResearching = false;
        Timer.Cancel(mResearchTimer);
        mResearchTimer = null;
    }

    protected override void OnDestroy()
    {
        Timer.Cancel(mResearchTimer);
        if (!_subscribed) return;
        Foods.OnResearchFinish -= ResearchFinish;
        Foods.OnResearchStart -= ResearchStart;
    }

    // Guide hooks: the row buttons of the open list that the tutorial points at.
    private static Button? RowButton(int index) =>
        IdleWindowManager.GetView(IdleViewNameConst.RESEARCH_LIST_VIEW)?.GetComponentInChildren<IdleResearch>() is { } list && index < list.mResearchItems.Count
            ? list.mResearchItems[index].ShowBtn
            : null;

    public static Button? GetFirstResearchButton() => RowButton(0);

    public static Button? GetSecondResearchButton() => RowButton(1);
}
