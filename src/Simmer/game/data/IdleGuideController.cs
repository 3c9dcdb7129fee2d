using IdleView;
using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// Decides when a tutorial guide starts: it re-checks the open conditions of the guide table whenever
/// the game state they depend on changes, chains a finished guide to its successor, records finished
/// guides in the settings record and relays the overlay's clicks and targets to its listeners. One
/// guide runs at a time, and none starts while a popup is open.
/// </summary>
public sealed class IdleGuideController : Singleton<IdleGuideController>
{
    /// <summary>The running guide, or the last one finished.</summary>
    public int mCurGuideID = -1;

    /// <summary>A guide runs or waits for its delay.</summary>
    public bool IsGuiding { get; private set; }

    /// <summary>A guide starts (its id).</summary>
    public event Action<int>? OnGuideStart;

    /// <summary>A guide ended (its id; 0 when the controller resets).</summary>
    public event Action<int>? OnGuideOver;

    /// <summary>A click on the guide's target, relayed to the overlay.</summary>
    public event Action? OnGuideClick;

    /// <summary>A step's 3D target, relayed to the camera.</summary>
    public event Action<SceneObject>? OnGuide3DTarget;

    /// <summary>A step ended (guide id, step id; (0, 0) when the controller resets).</summary>
    public event Action<int, int>? OnGuideStepOverOver;

    /// <summary>The triggers are hooked (once per process).</summary>
    public bool IsInit { get; private set; }

    private Timer? mTimer;
    private HashSet<int> mGuideIDs = new();
    private List<IdleGuideOpenModel> mmOpenDataConfigList = new();
    private Dictionary<int, IdleGuideOpenModel> mOpenDataConfigDict = new();

    // The objects whose events the triggers hang on, kept to let them go again when the engine resets.
    private IdleUserCashData? mHookedCash;
    private IdleWorkController? mHookedWork;
    private IdleStoreController? mHookedStore;
    private IdleChestController? mHookedChest;
    private IdlePrestigeController? mHookedPrestige;

    static IdleGuideController() => GameLoop.Resetting += () =>
    {
        SingletonSlot<IdleGuideController>.Peek()?.Unhook();
        SingletonSlot<IdleGuideController>.Reset();
    };

    private static IdleUserOtherData Record => IdleUserDataController.Instance.GetOtherData();

    /// <summary>Resets the guide and starts it again from the last finished guide; every restart runs it.</summary>
    public void Init()
    {
        mGuideIDs = Record.GuideIDs;
        mCurGuideID = Record.CurGuideID;
        if (!IsInit)
        {
            IsInit = true;
            mmOpenDataConfigList = IdleDataConfigController.Instance.GuideOpenDataConfigList;
            mOpenDataConfigDict = IdleDataConfigController.Instance.GuideOpenDataConfigDict;
            Hook();
        }
        IsGuiding = false;
        Timer.Cancel(mTimer);
        mTimer = null;
        // Listeners release what a guide held.
        OnGuideStepOverOver?.Invoke(0, 0);
        OnGuideOver?.Invoke(0);
        IdleWindowManager.ShowGuideView(IdleViewNameConst.MAIN_GUIDE_VIEW);
        TryExecuteNextGuide();
    }

    private void Hook()
    {
        mHookedCash = IdleUserDataController.Instance.GetCashData();
        mHookedWork = IdleWorkController.Instance;
        mHookedStore = IdleStoreController.Instance;
        mHookedChest = IdleChestController.Instance;
        mHookedPrestige = IdlePrestigeController.Instance;
        mHookedCash.OnCoinChange += OnCoinChange;
        mHookedWork.OnUnlockNewWork += OnUnlockNewWork;
        mHookedStore.OnFreeRewardFinish += FindGuide;
        mHookedChest.OnNextAdFinish += FindGuide;
        mHookedPrestige.OnUpgradePrestige += OnUpgradePrestige;
    }

    private void Unhook()
    {
        Timer.Cancel(mTimer);
        if (mHookedCash is not null) mHookedCash.OnCoinChange -= OnCoinChange;
        if (mHookedWork is not null) mHookedWork.OnUnlockNewWork -= OnUnlockNewWork;
        if (mHookedStore is not null) mHookedStore.OnFreeRewardFinish -= FindGuide;
        if (mHookedChest is not null) mHookedChest.OnNextAdFinish -= FindGuide;
        if (mHookedPrestige is not null) mHookedPrestige.OnUpgradePrestige -= OnUpgradePrestige;
    }

    private void OnCoinChange(double oldValue, double newValue) => FindGuide();

    private void OnUnlockNewWork(int workIndex) => FindGuide();

    private void OnUpgradePrestige(bool reset) => FindGuide();

    /// <summary>Searches the guide table in order and starts the first guide whose open test holds.</summary>
    public void FindGuide()
    {
        if (!IsInit || IsGuiding) return;
        if (mGuideIDs.Count >= mmOpenDataConfigList.Count || IdleWindowManager.HasPopupView()) return;
        // An open test may finish a guide on the spot, which chains and may start another: the search
        // ends as soon as one started, so no guide starts twice.
        foreach (var row in mmOpenDataConfigList.ToArray())
        {
            if (CheckGuide(row))
            {
                ExecuteGuide(row);
                return;
            }
            if (IsGuiding) return;
        }
    }

    /// <summary>Tries the successor of the current guide first, else searches the table.</summary>
    public void TryExecuteNextGuide()
    {
        if (mOpenDataConfigDict.TryGetValue(mCurGuideID, out var current)
            && mOpenDataConfigDict.TryGetValue(current.NextGuideID, out var next)
            && CheckGuide(next))
        {
            ExecuteGuide(next);
            return;
        }
        FindGuide();
    }

    /// <summary>The open test of a guide row; a condition hook that answers no may finish it unplayed.</summary>
    public bool CheckGuide(IdleGuideOpenModel row)
    {
        if (mGuideIDs.Contains(row.GuideID)) return false;
        if (row.PreGuideID > 0 && !mGuideIDs.Contains(row.PreGuideID)) return false;
        if (IdleUserDataController.Instance.GetCashData().GetCoin() < row.Money) return false;
        if (IdleWorkController.Instance.GetCurrentUnlockWorkCount() < row.WorkerNum) return false;
        if (PrestigeLevel < row.PrestigeLevel) return false;
        if (row.ConditionMember is not { Count: >= 2 } hook) return true;
        switch (IdleGuideUtil.ExecuteKeelBehaviourMember(hook[0], hook[1]))
        {
            case true:
            case GuideConditionType.True:
                return true;
            case false:
            case GuideConditionType.False:
                TryForceComplete(row);
                return false;
            default:
                return false;
        }
    }

    private static int PrestigeLevel => IdleUserDataController.Instance.GetRestaurantData().CurRestaurantPrestigeLevel;

    /// <summary>Starts the guide now, or after its delay when its open test still holds then.</summary>
    public void ExecuteGuide(IdleGuideOpenModel row)
    {
        if (IsGuiding) return;
        Timer.Cancel(mTimer);
        mTimer = null;
        if (row.Delay <= 0)
        {
            GuideStart(row.GuideID);
            return;
        }
        IsGuiding = true;
        mTimer = Timer.DelayAction(row.Delay, () =>
        {
            mTimer = null;
            IsGuiding = false;
            if (CheckGuide(row)) GuideStart(row.GuideID);
        }, useRealTime: true);
    }

    /// <summary>Starts a guide unless one runs or a popup is open; the overlay plays its steps.</summary>
    public void GuideStart(int guideId)
    {
        if (IsGuiding || IdleWindowManager.HasPopupView()) return;
        mCurGuideID = guideId;
        IsGuiding = true;
        // A guide interrupted earlier may have left game time slowed or stopped.
        RestoreTimeScale();
        OnGuideStart?.Invoke(guideId);
    }

    private bool mTimeScaleChanged;

    /// <summary>
    /// Sets game time to a step's scale. A guide whose steps all run at 1 never touches it, so a pause that
    /// others hold (the loading panel's) stays.
    /// </summary>
    public void SetStepTimeScale(float scale)
    {
        if (scale == 1f && !mTimeScaleChanged) return;
        Time.TimeScale = scale;
        mTimeScaleChanged = scale != 1f;
    }

    /// <summary>Game time back to normal when a step of a guide changed it.</summary>
    public void RestoreTimeScale()
    {
        if (!mTimeScaleChanged) return;
        mTimeScaleChanged = false;
        Time.TimeScale = 1f;
    }

    /// <summary>The guide's steps in table order, or none.</summary>
    public List<IdleGuideStepModel>? GetGuideSteps(int guideId) =>
        IdleDataConfigController.Instance.GuideStepDataConfig.TryGetValue(guideId, out var steps) ? steps : null;

    /// <summary>A step ended: announces it, then runs the step's finished action.</summary>
    public void GuideStepOver(IdleGuideStepModel step)
    {
        OnGuideStepOverOver?.Invoke(step.GuideID, step.StepID);
        if (step.FinishedAction is { Count: >= 2 } hook) IdleGuideUtil.ExecuteKeelBehaviourMember(hook[0], hook[1]);
    }

    /// <summary>The running guide ended: it is recorded as finished, its action runs and its successor is tried.</summary>
    public void GuideOver()
    {
        IsGuiding = false;
        Record.AddGuideID(mCurGuideID);
        OnGuideOver?.Invoke(mCurGuideID);
        if (mOpenDataConfigDict.TryGetValue(mCurGuideID, out var row) && row.FinishedAction is { Count: >= 2 } hook)
            IdleGuideUtil.ExecuteKeelBehaviourMember(hook[0], hook[1]);
        TryExecuteNextGuide();
    }

    /// <summary>Records a force-complete guide as finished without playing it.</summary>
    public void TryForceComplete(IdleGuideOpenModel row)
    {
        if (!row.ForceComplete) return;
        mCurGuideID = row.GuideID;
        GuideOver();
    }

    /// <summary>Relays a click on the step's target (or a step whose target is missing) to the overlay.</summary>
    public void ClickGuide() => OnGuideClick?.Invoke();

    /// <summary>Relays a step's 3D target to its listeners.</summary>
    public void Guide3DTarget(SceneObject target) => OnGuide3DTarget?.Invoke(target);
}
