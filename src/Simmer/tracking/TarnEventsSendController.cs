using System.Collections;
using Simmer.Engine;

namespace TarnEventSystem;

/// <summary>Uploads one stream's batch; the result is reported once on the main thread: true delivered, false failed.</summary>
public interface TarnEventsSender<T> where T : TarnEventModel, new()
{
    void SendEventsData(TarnEventBaseData block, IReadOnlyList<T> events, Action<bool> result);
}

/// <summary>
/// One stream's batch: stamps and collects records, sends them on count, on request and at pause,
/// puts failed ones back, and keeps unsent records in the preference store across restarts.
/// The saved copy holds every record not yet delivered (in flight ones too) and stays until a
/// success leaves nothing unsent, so neither a quit during a send nor an older send's success
/// loses a record.
/// </summary>
public sealed class TarnEventsSendController<T> where T : TarnEventModel, new()
{
    public const float Tarn_Events_Min_Send_Interval = 5.0f;

    private readonly string mLocalSavedEventsKey;
    private readonly List<List<T>> mEventsInSending = new();
    private readonly TarnEventsSender<T> mEventsSender;
    private int mLastCustomLocalEventId;
    private TarnEventBatchedEventsModel<T> mBatchedEventsModel = new();
    private DateTime _lastSendTime = DateTime.MinValue;
    private bool mHasSavedCopy;

    public int EventSendingTriggerCount;

    public TarnEventsSendController(TarnEventsSender<T> sender)
    {
        mEventsSender = sender;
        mLocalSavedEventsKey = typeof(T).FullName + "_Local_Saved_Events_Key_V2";
        mLoadLocalSavedEvents();
    }

    /// <summary>The preference key of the saved batch.</summary>
    public string LocalSavedEventsKey => mLocalSavedEventsKey;

    /// <summary>Records waiting in the batch.</summary>
    public IReadOnlyList<T> PendingEvents => mBatchedEventsModel.events;

    /// <summary>Records posted and not yet answered.</summary>
    public int InFlightCount => mEventsInSending.Sum(l => l.Count);

    private int mCustomLocalEventID => ++mLastCustomLocalEventId;

    private void mLoadLocalSavedEvents()
    {
        var text = PreferenceStore.GetString(mLocalSavedEventsKey, "");
        if (text.Length > 0)
        {
            if (TarnEventBatchedEventsModel<T>.FromJson(text) is { } saved)
            {
                mBatchedEventsModel = saved;
                mHasSavedCopy = saved.events.Count > 0;
            }
            else
            {
                TarnEventSystemLogger.LogWarning($"the saved batch under {mLocalSavedEventsKey} does not read as a batch; it is dropped");
            }
        }
        // The saved copy stays until its records are delivered; one that does not read is cleared.
        if (!mHasSavedCopy && PreferenceStore.HasKey(mLocalSavedEventsKey))
        {
            PreferenceStore.DeleteKey(mLocalSavedEventsKey);
            PreferenceStore.Save();
        }
        SendCurrentEvents(false);
    }

    public void AddNewRecord(T record)
    {
        record.custom_local_event_id = mCustomLocalEventID;
        record.StampTime(Time.Clock.UtcNow);
        record.milisecs_in_session = TarnEventTracker.MiliSecondsSinceSession();
        mBatchedEventsModel.events.Add(record);
        mBatchedEventsModel.PopulateData(TarnEventTracker.Instance.CommonData);
        if (mISCountEnoughAndIntervalReachForSending())
        {
            _lastSendTime = Time.Clock.UtcNow;
            SendCurrentEvents(false);
        }
    }

    private bool mISCountEnoughAndIntervalReachForSending() =>
        mBatchedEventsModel.events.Count >= EventSendingTriggerCount
        && (Time.Clock.UtcNow - _lastSendTime).TotalSeconds >= Tarn_Events_Min_Send_Interval;

    public void SendCurrentEvents(bool saveBeforeSending)
    {
        if (mBatchedEventsModel.events.Count == 0) return;
        if (saveBeforeSending) mSaveCurrentEvents();
        if (Application.InternetReachability == NetworkReachability.NotReachable) return;
        if (!TarnEventsSendingFailRetryController.CanSendEvents) return;

        mBatchedEventsModel.time = TarnEventModel.FormatTime(Time.Clock.UtcNow);
        var events = new List<T>(mBatchedEventsModel.events);
        mEventsInSending.Add(events);
        var block = mBatchedEventsModel.CopyBlock();
        mBatchedEventsModel.events.Clear();
        var generation = TarnEventTracker.Generation;
        mEventsSender.SendEventsData(block, events, success =>
        {
            if (generation != TarnEventTracker.Generation) return;
            TarnEventsSendingFailRetryController.EventsSendingComplete(success);
            mDidCompleteSendingRecords(events, success);
        });
    }

    private void mDidCompleteSendingRecords(List<T> events, bool success)
    {
        mEventsInSending.Remove(events);
        if (!success)
        {
            mBatchedEventsModel.events.AddRange(events);
            return;
        }
        if (!mHasSavedCopy) return;
        if (mBatchedEventsModel.events.Count == 0 && mEventsInSending.Count == 0)
        {
            PreferenceStore.DeleteKey(mLocalSavedEventsKey);
            PreferenceStore.Save();
            mHasSavedCopy = false;
        }
        else
        {
            // The saved copy may still hold what was just delivered: write it again without it.
            mSaveCurrentEvents();
        }
    }

    private void mSaveCurrentEvents()
    {
        var unsent = new List<T>();
        foreach (var l in mEventsInSending) unsent.AddRange(l);
        unsent.AddRange(mBatchedEventsModel.events);
        PreferenceStore.SetString(mLocalSavedEventsKey, TarnEventBatchedEventsModel<T>.Write(mBatchedEventsModel, unsent, TarnEventJsonMode.Storage));
        PreferenceStore.Save();
        mHasSavedCopy = true;
    }

    public void HandleAppEnterBackground() => SendCurrentEvents(true);
}

/// <summary>The back-off shared by the three streams: after consecutive failures every upload waits 15, 30, 60, then 180 s.</summary>
public static class TarnEventsSendingFailRetryController
{
    private static readonly int[] mRetryIntervals = [0, 15, 30, 60, 180];
    private static float mLastFailTime;
    private static int mCurrentRetryIntervalIndex;

    static TarnEventsSendingFailRetryController() => GameLoop.Resetting += Reset;

    private static int mCurrentRetryInterval => mRetryIntervals[Math.Min(mCurrentRetryIntervalIndex, mRetryIntervals.Length - 1)];

    /// <summary>Consecutive failures so far.</summary>
    public static int ConsecutiveFailures => mCurrentRetryIntervalIndex;

    public static bool CanSendEvents => mCurrentRetryInterval <= 0 || Time.UnscaledTime - mLastFailTime >= mCurrentRetryInterval;

    public static void EventsSendingComplete(bool success)
    {
        if (success)
        {
            mCurrentRetryIntervalIndex = 0;
            return;
        }
        mLastFailTime = Time.UnscaledTime;
        mCurrentRetryIntervalIndex++;
    }

    internal static void Reset()
    {
        mLastFailTime = 0;
        mCurrentRetryIntervalIndex = 0;
    }
}

/// <summary>
/// Sends every stream at start and every 60 s of game time, saves and sends them when the
/// application goes to the background, and records a launch when it comes back.
/// </summary>
public sealed class TarnEventsSendingScheduler : Behaviour
{
    public const float Tarn_Events_Send_Interval = 60.0f;

    public TarnMonetizationEventHandler? MonetizationEventHandler;
    public TarnBehaviorEventHandler? BehaviorEventHandler;
    public TarnAdSDKInternalEventHandler? AdSDKInternalEventHandler;
    private bool mEnterBackgroundBefore;

    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    public void Activate()
    {
        StartRoutine(Pass(0.5f));
        StartRoutine(Loop());
    }

    private IEnumerator Pass(float gap)
    {
        if (MonetizationEventHandler is not null)
        {
            MonetizationEventHandler.SubmitRecords();
            yield return new WaitForSeconds(gap);
        }
        if (BehaviorEventHandler is not null)
        {
            BehaviorEventHandler.SubmitRecords();
            yield return new WaitForSeconds(gap);
        }
        AdSDKInternalEventHandler?.SubmitRecords();
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            yield return new WaitForSeconds(Tarn_Events_Send_Interval);
            yield return StartRoutine(Pass(0.5f));
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) AppEnterBackground();
        else AppEnterForeground();
    }

    public void AppEnterBackground()
    {
        mEnterBackgroundBefore = true;
        MonetizationEventHandler?.AppEnterBackground();
        BehaviorEventHandler?.AppEnterBackground();
        AdSDKInternalEventHandler?.AppEnterBackground();
    }

    public void AppEnterForeground()
    {
        if (!mEnterBackgroundBefore) return;
        mEnterBackgroundBefore = false;
        MonetizationEventHandler?.TrackAppSessionLaunchEvent();
    }
}
