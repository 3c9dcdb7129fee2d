/*
 * Gathers analytics records from a game and hands them to three streams that batch and send them.
 * TarnEventTracker is the way in: InitTarnEvent fills the common block, settles the device, custom
 * user and advertising ids in PreferenceStore, records the launch and then starts the scheduler.
 * The Track entries check that the block exists, and for the ad-SDK stream that it is switched on,
 * then forward to a handler, which builds a record and passes it to its send controller. An engine
 * reset raises a generation number, so late callbacks can tell that their run is over. SubReceipt
 * turns a store receipt into the text kept on subscription records.
 */
using System.Globalization;
using System.Text.Json;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Tracking;

namespace TarnEventSystem;

/// <summary>The tracker's console lines, each prefixed "TarnEventSystemLogger: ".</summary>
public static class TarnEventSystemLogger
{
    private const string Prefix = "TarnEventSystemLogger: ";
    public static void LogInfo(string message) => Log.Info(Prefix + message);
    public static void LogWarning(string message) => Log.Warning(Prefix + message);
    public static void LogError(string message) => Log.Error(Prefix + message);
}

/// <summary>
/// The in-house event tracker: owns the common block and the tracker's identities, and three
/// streams (monetization, behaviour, ad-SDK internal) that batch, keep and upload records.
/// Entries called before <see cref="InitTarnEvent"/> (or, for the ad-SDK stream, while it is off)
/// are dropped. Main thread only.
/// </summary>
public sealed class TarnEventTracker : Singleton<TarnEventTracker>
{
    /// <summary>
    /// These four names are stored on players' devices. Renaming one makes existing installs look
    /// as if the value was never saved: a new kInitTime, for example, would report a first launch
    /// again and restart the retention time.
    /// </summary>
    public const string kDeviceId = "key_orvel_tarn_event_device_id";
    public const string kAdvertizeId = "key_orvel_tarn_event_advertize_id";
    public const string kCustomeUserId = "key_orvel_tarn_event_custome_user_id";
    public const string kInitTime = "init_time";

    /// <summary>
    /// Holds Time.UnscaledTime as it stood at InitTarnEvent, a starting point and not an elapsed
    /// time. It is static because MiliSecondsSinceSession is, so ResetRun has to clear it by hand.
    /// </summary>
    private static float mTimeSinceStart;
    private static int s_generation;

    private readonly TarnMonetizationEventHandler mMonetizationEventHandler;
    private readonly TarnBehaviorEventHandler mBehaviorEventHandler;
    private readonly TarnAdSDKInternalEventHandler mAdSDKInternalEventHandler;
    private TarnEventBaseData? mCommonData;
    /// <summary>
    /// Set by mGetInitTimeString when it finds no stored stamp, and read when the launch is
    /// tracked. It stays true for the life of this tracker.
    /// </summary>
    private bool mIsFirstLaunch;
    private bool _hasInitTarnEvent;
    /// <summary>
    /// Kept from ConfigAdConfig until TrackAdSDKLaunchEvent passes it on, so the configuration must
    /// be set before that call to appear in the launch record.
    /// </summary>
    private string mAdConfig = "";
    private bool mISAdInternalEventEnabled;

    /// <summary>
    /// Subscribes once per process, before the first instance or static method is used. The handler
    /// is static, so the subscription outlives each tracker that a reset discards.
    /// </summary>
    static TarnEventTracker() => GameLoop.Resetting += ResetRun;

    /// <summary>Making the tracker loads every stream's saved batch and tries to send it.</summary>
    public TarnEventTracker()
    {
        mMonetizationEventHandler = new TarnMonetizationEventHandler();
        mBehaviorEventHandler = new TarnBehaviorEventHandler();
        mAdSDKInternalEventHandler = new TarnAdSDKInternalEventHandler();
    }

    /// <summary>Changes when the engine resets; a send answered after that belongs to a run that is gone.</summary>
    internal static int Generation => Volatile.Read(ref s_generation);

    // The engine's reset ends the run: requests in flight are dropped and the next use builds a new tracker.
    private static void ResetRun()
    {
        // The generation goes up first, so an advertising-id callback arriving from here on fails
        // its comparison. The singleton slot is emptied last, and the next access to Instance
        // starts with no common block and its init flag clear.
        Interlocked.Increment(ref s_generation);
        TarnEventNetworkManager.Existing?.Forget();
        mTimeSinceStart = 0;
        SingletonSlot<TarnEventTracker>.Reset();
    }

    /// <summary>
    /// The handlers do not check for initialisation or for the ad-SDK switch themselves. Records
    /// sent through these properties bypass the gates that the tracker's own Track methods apply.
    /// </summary>
    public TarnMonetizationEventHandler MonetizationHandler => mMonetizationEventHandler;
    public TarnBehaviorEventHandler BehaviorHandler => mBehaviorEventHandler;
    public TarnAdSDKInternalEventHandler AdSDKInternalHandler => mAdSDKInternalEventHandler;

    /// <summary>The common block; null before <see cref="InitTarnEvent"/>.</summary>
    public TarnEventBaseData? CommonData => mCommonData;

    /// <summary>
    /// Turns true as soon as InitTarnEvent publishes the block, which can be before the advertising
    /// id is known and before the scheduler exists.
    /// </summary>
    public bool IsInitialised => mCommonData is not null;
    public bool IsAdInternalEventEnabled => mISAdInternalEventEnabled;

    public void InitTarnEvent(string app_name, string user_group)
    {
        // Only the first call on a tracker counts; later ones are ignored even with other
        // arguments. The flag goes up at once, so a second call made while the advertising id is
        // being fetched cannot start another launch or scheduler.
        if (_hasInitTarnEvent) return;
        _hasInitTarnEvent = true;
        var d = new TarnEventBaseData
        {
            app_name = app_name ?? "",
            user_group = user_group ?? "",
            app_version = Application.Version,
            bundle_id = Application.Identifier,
            country_code = TarnEventDeviceCommonInfoFetcher.CountryCode(),
            os_version = TarnEventDeviceCommonInfoFetcher.OSTypeVersion(),
            device_type = TarnEventDeviceCommonInfoFetcher.DeviceModel(),
            wifi = Application.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork,
            platform = TarnEventDeviceCommonInfoFetcher.Platform(),
        };
        // The custom user id has to be in place before the session text, which is built from it.
        // With an id of com.game_1700000000000_abcdefgh and a clock at 1700000005 seconds, the
        // session becomes com.game_1700000000000_abcdefgh_1700000005.
        d.customer_user_id = GetCustomUserId();
        d.appsflyer_device_id = MonetizationAppsFlyerManager.Instance.AppsflyerDeviceId;
        d.session = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", d.customer_user_id, UnixSeconds(Time.Clock.UtcNow));
        // Besides returning the stamp, this call decides mIsFirstLaunch, so it must run before
        // mTrackAppSessionLaunchEvent reads that flag.
        d.init_time = mGetInitTimeString();
        // From here the gated entries accept records. The block is shared by reference, so the ids
        // written to d below also appear in CommonData.
        mCommonData = d;
        mTimeSinceStart = Time.UnscaledTime;

        // The device id is read from the platform once and then reused from storage, so it stays
        // the same on this install even if the platform later reports another.
        var storedDevice = PreferenceStore.GetString(kDeviceId, "");
        if (storedDevice.Length == 0)
        {
            d.android_id = TarnEventDeviceCommonInfoFetcher.OriginalDeviceId();
            PreferenceStore.SetString(kDeviceId, d.android_id);
        }
        else
        {
            d.android_id = storedDevice;
        }

        var storedAdvertising = PreferenceStore.GetString(kAdvertizeId, "");
        if (storedAdvertising.Length > 0)
        {
            // A stored advertising id lets the launch be tracked and the scheduler started within
            // this call. Without one, both wait for the fetch to answer.
            d.gaid = storedAdvertising;
            mTrackAppSessionLaunchEvent();
            mConfigEventsSendingScheduler();
            return;
        }
        // Captured before the fetch starts, so the callback can compare it with the current value.
        // Reading it only inside the callback would always match and let an old run track a launch
        // after a reset.
        var generation = Generation;
        TarnEventDeviceCommonInfoFetcher.StartFetch(_ =>
        {
            if (generation != Generation) return;
            // The id is set before the launch is tracked, so the block is complete by then. If the
            // fetch yields an empty id, the empty text is stored, the length test above fails at
            // the next start, and the fetch is tried again.
            d.gaid = TarnEventDeviceCommonInfoFetcher.OriginalAdvertiseId();
            mTrackAppSessionLaunchEvent();
            PreferenceStore.SetString(kAdvertizeId, d.gaid);
            mConfigEventsSendingScheduler();
        });
    }

    private static long UnixSeconds(DateTime utc) => (long)(utc - DateTime.UnixEpoch).TotalSeconds;

    private void mTrackAppSessionLaunchEvent()
    {
        if (mCommonData is null) return;
        // On a new install both records are made, first_launch and then launch; later starts make
        // only launch.
        if (mIsFirstLaunch) mMonetizationEventHandler.TrackAppFirstLaunchEvent();
        mMonetizationEventHandler.TrackAppSessionLaunchEvent();
    }

    private void mConfigEventsSendingScheduler()
    {
        // The scheduler gets its three handlers before Activate, so that it has them all when it
        // starts. InitTarnEvent reaches this method once per tracker, which keeps it to one
        // scheduler.
        var scheduler = new SceneObject("TarnEventsSendingScheduler").AddComponent<TarnEventsSendingScheduler>();
        scheduler.MonetizationEventHandler = mMonetizationEventHandler;
        scheduler.BehaviorEventHandler = mBehaviorEventHandler;
        scheduler.AdSDKInternalEventHandler = mAdSDKInternalEventHandler;
        scheduler.Activate();
    }

    private string mGetInitTimeString()
    {
        // Returns the stored first-launch stamp, or makes it from the current UTC time and saves
        // it at once. MiliSecondsSinceFirstLaunch calls this too and may create the stamp before
        // InitTarnEvent; the flag then remains set on this tracker, so the launch is still
        // reported as the first.
        var stored = PreferenceStore.GetString(kInitTime, "");
        if (stored.Length > 0) return stored;
        mIsFirstLaunch = true;
        var now = TarnEventModel.FormatTime(Time.Clock.UtcNow);
        PreferenceStore.SetString(kInitTime, now);
        PreferenceStore.Save();
        return now;
    }

    /// <summary>The installation's custom user id: made once ("{identifier}_{unix ms}_{8 letters}") and kept.</summary>
    public string GetCustomUserId()
    {
        // Tests for the key and not for the text, so a stored value is returned as it is, even if
        // empty.
        if (PreferenceStore.HasKey(kCustomeUserId)) return PreferenceStore.GetString(kCustomeUserId, "");
        var ms = (long)(Time.Clock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        // For identifier com.game at 1700000000000 ms this gives something like
        // com.game_1700000000000_qwhzkabd. The letters separate installs that make their id in the
        // same millisecond.
        var id = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", Application.Identifier, ms, RandomStrUtils.GenerateRandomString(8));
        PreferenceStore.SetString(kCustomeUserId, id);
        return id;
    }

    public void ConfigUserId(string? userId)
    {
        // Writes into the common block, so a call before InitTarnEvent has no effect and must be
        // repeated afterwards. A null id clears the value to empty text. ConfigSDKVersion below
        // follows the same rule.
        if (mCommonData is not null) mCommonData.user_id = userId ?? "";
    }

    public void ConfigSDKVersion(string version)
    {
        if (mCommonData is not null) mCommonData.ad_sdk_version = version ?? "";
    }

    /// <summary>
    /// Unlike the two setters above, this one and SetAdInternalEventEnable keep their value on the
    /// tracker, so they also work before InitTarnEvent.
    /// </summary>
    public void ConfigAdConfig(string ad_config) => mAdConfig = ad_config ?? "";

    public void SetAdInternalEventEnable(bool enable) => mISAdInternalEventEnabled = enable;

    public void TrackBehaviorEvent(TarnBehaviorEventModel eventModel, string? log_only_once_key)
    {
        if (mCommonData is not null) mBehaviorEventHandler.TrackBehaviorEvent(eventModel, log_only_once_key);
    }

    public void TrackAdEvent(TarnMonetizationEventEnum adEvent, TarnEventAdPlatformEnum adPlatform, string placementKey, string placementId,
        string scenario, bool receivedReward)
    {
        if (mCommonData is not null) mMonetizationEventHandler.TrackAdEvent(adEvent, adPlatform, placementKey, placementId, scenario, receivedReward);
    }

    public void TrackIAPEvent(TarnMonetizationEventEnum adEvent, string productId, string productName, double price, string currencyCode, string? receipt)
    {
        // The handler takes the product name before the product id, the reverse of this method's
        // order. Both are strings, so the compiler would not notice if they were swapped.
        if (mCommonData is not null) mMonetizationEventHandler.TrackPurchaseEvent(adEvent, productName, productId, price, currencyCode, receipt);
    }

    /// <summary>
    /// The single gate for the ad-SDK entries: the block must exist and the switch must be on. It
    /// is checked on each call, so turning the switch off drops later records but leaves those
    /// already added.
    /// </summary>
    private bool AdStreamOn => mCommonData is not null && mISAdInternalEventEnabled;

    public void TrackAdSDKLaunchEvent()
    {
        // While the stream is off the launch is dropped entirely, and the handler's time base is
        // not moved either, so enable the stream before calling this.
        if (AdStreamOn) mAdSDKInternalEventHandler.TrackAdSDKLaunchEvent(mAdConfig);
    }

    public void TrackAdSDKInternalEvent(TarnEventAdSDKInternalEventEnum adEvent, TarnAdFormatNameEnum ad_format, TarnEventAdPlatformEnum ad_platform,
        string placement_key, string placement_id, int placement_order, bool receivedReward, string msg)
    {
        if (AdStreamOn) mAdSDKInternalEventHandler.TrackAdEvent(adEvent, ad_format, ad_platform, placement_key, placement_id, placement_order, receivedReward, msg);
    }

    public void TrackAdSDKInternalFillEvent(TarnAdFormatNameEnum ad_format, TarnEventAdPlatformEnum ad_platform, string placement_key,
        string placement_id, int placement_order, int fillCountSinceLaunch, int fillCountInPlatformSinceLaunch)
    {
        if (AdStreamOn)
            mAdSDKInternalEventHandler.TrackAdFillEvent(ad_format, ad_platform, placement_key, placement_id, placement_order, fillCountSinceLaunch, fillCountInPlatformSinceLaunch);
    }

    public void TrackAdSDKMediationEvent(TarnEventAdSDKInternalEventEnum adEvent, TarnAdFormatNameEnum ad_format)
    {
        if (AdStreamOn) mAdSDKInternalEventHandler.TrackMediationEvent(adEvent, ad_format);
    }

    public void TrackAdSDKAdStatus(bool isReady, TarnAdFormatNameEnum ad_format, string place, string top_ready_placement_id)
    {
        if (AdStreamOn) mAdSDKInternalEventHandler.TrackAdSDKAdStatus(isReady, ad_format, place, top_ready_placement_id);
    }

    public void TrackTryPlay(TarnAdFormatNameEnum ad_format, string place, string result)
    {
        if (AdStreamOn) mAdSDKInternalEventHandler.TrackTryPlay(ad_format, place, result);
    }

    public void TrackScan(TarnAdFormatNameEnum ad_format, string request_ids)
    {
        if (AdStreamOn) mAdSDKInternalEventHandler.TrackScan(ad_format, request_ids);
    }

    /// <summary>Sets the monetization stream's trigger COUNT of records (despite the name, not a time).</summary>
    public void ConfigMonetizationEventsSendingInterval(int seconds)
    {
        // Zero and negative counts are ignored and the earlier trigger count stays in force; the
        // two methods below do the same.
        if (seconds > 0) mMonetizationEventHandler.ConfigSendingInterval(seconds);
    }

    /// <summary>Sets the behaviour stream's trigger count of records.</summary>
    public void ConfigBehaviorEventsSendingInterval(int seconds)
    {
        if (seconds > 0) mBehaviorEventHandler.ConfigSendingInterval(seconds);
    }

    /// <summary>Sets the ad-SDK stream's trigger count of records.</summary>
    public void ConfigADSDKEventsSendingInterval(int seconds)
    {
        if (seconds > 0) mAdSDKInternalEventHandler.ConfigSendingInterval(seconds);
    }

    /// <summary>Milliseconds of unscaled time since <see cref="InitTarnEvent"/> (since the engine's start before it).</summary>
    public static long MiliSecondsSinceSession() => (long)Math.Round((Time.UnscaledTime - mTimeSinceStart) * 1000f, MidpointRounding.ToEven);

    /// <summary>Whole milliseconds since the installation's first launch.</summary>
    public long MiliSecondsSinceFirstLaunch()
    {
        // The stamp is text in UTC. Both styles are needed to read it as UTC and keep it so;
        // otherwise the result would be off by the device's time zone. Text that does not parse
        // gives 0. A first launch 90.5 seconds ago gives about 90500.
        if (!DateTime.TryParseExact(mGetInitTimeString(), TarnEventModel.DateTimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var first))
            return 0;
        return (long)(Time.Clock.UtcNow - first).TotalMilliseconds;
    }

    // The kit's entries under their reserved names: each forwards to the public entry of the same meaning.
    public static void OnlyMonetizationAdsInternalCall_ConfigSDKVersion(string version) => Instance.ConfigSDKVersion(version);
    /// <summary>
    /// These static entries go through Instance, so the first of them to run may be what builds the
    /// tracker, with the loading and sending that its constructor causes.
    /// </summary>
    public static void OnlyMonetizationAdsInternalCall_SetAdInternalEventEnable(bool enable) => Instance.SetAdInternalEventEnable(enable);

    public static void OnlyMonetizationAdsInternalCall_TrackAdEvent(TarnMonetizationEventEnum adEvent, TarnEventAdPlatformEnum adPlatform,
        string placementKey, string placementId, string scenario, bool receivedReward) =>
        Instance.TrackAdEvent(adEvent, adPlatform, placementKey, placementId, scenario, receivedReward);

    public static void OnlyMonetizationIAPCall_TrackIAPEvent(TarnMonetizationEventEnum adEvent, string productId, string productName, double price,
        string currencyCode, string? receipt) => Instance.TrackIAPEvent(adEvent, productId, productName, price, currencyCode, receipt);

    public static void OnlyMonetizationAdsInternalCall_TrackAdSDKLaunchEvent() => Instance.TrackAdSDKLaunchEvent();

    /// <summary>
    /// Here msg comes before receivedReward, while the instance method takes them the other way
    /// round; the forwarding call puts them in order.
    /// </summary>
    public static void OnlyMonetizationAdsInternalCall_TrackAdSDKInternalEvent(TarnEventAdSDKInternalEventEnum adEvent, TarnAdFormatNameEnum ad_format,
        TarnEventAdPlatformEnum ad_platform, string placement_key, string placement_id, int placement_order, string msg, bool receivedReward) =>
        Instance.TrackAdSDKInternalEvent(adEvent, ad_format, ad_platform, placement_key, placement_id, placement_order, receivedReward, msg);

    public static void OnlyMonetizationAdsInternalCall_TrackAdSDKInternalFillEvent(TarnAdFormatNameEnum ad_format, TarnEventAdPlatformEnum ad_platform,
        string placement_key, string placement_id, int placement_order, int fillCountSinceLaunch, int fillCountInPlatformSinceLaunch) =>
        Instance.TrackAdSDKInternalFillEvent(ad_format, ad_platform, placement_key, placement_id, placement_order, fillCountSinceLaunch, fillCountInPlatformSinceLaunch);

    public static void OnlyMonetizationAdsInternalCall_TrackAdSDKMediationEvent(TarnEventAdSDKInternalEventEnum adEvent, TarnAdFormatNameEnum ad_format) =>
        Instance.TrackAdSDKMediationEvent(adEvent, ad_format);

    public static void OnlyMonetizationAdsInternalCall_TrackAdSDKAdStatus(bool isReady, TarnAdFormatNameEnum ad_format, string place, string top_ready_placement_id) =>
        Instance.TrackAdSDKAdStatus(isReady, ad_format, place, top_ready_placement_id);

    public static void OnlyMonetizationAdsInternalCall_TrackTryPlay(TarnAdFormatNameEnum ad_format, string place, string result) =>
        Instance.TrackTryPlay(ad_format, place, result);

    public static void OnlyMonetizationAdsInternalCall_TrackScan(TarnAdFormatNameEnum ad_format, string request_ids) =>
        Instance.TrackScan(ad_format, request_ids);
}

/// <summary>Random lower-case letters.</summary>
public static class RandomStrUtils
{
    public const string constant = "abcdefghijklmnopqrstuvwxyz";

    public static string GenerateRandomString(int length)
    {
        var random = new Random();
        return string.Create(length, random, (span, r) =>
        {
            // Next(26) yields 0 to 25, one index for each letter in constant, so the number must
            // change together with the alphabet. A length of 0 gives empty text.
            for (var i = 0; i < span.Length; i++) span[i] = constant[r.Next(26)];
        });
    }
}

/// <summary>Common part of the three stream handlers: the trigger count and the stream's send controller.</summary>
public abstract class TarnEventHandlerBase<T> where T : TarnEventModel, new()
{
    /// <summary>
    /// A copy of the controller's trigger count. Writing this field alone leaves the controller
    /// unchanged; ConfigSendingInterval updates both.
    /// </summary>
    public int Events_Sending_Trigger_Count;
    public readonly TarnEventsSendController<T> mSenderController;

    protected TarnEventHandlerBase(int triggerCount, TarnEventsSender<T> sender)
    {
        Events_Sending_Trigger_Count = triggerCount;
        mSenderController = new TarnEventsSendController<T>(sender);
        mSenderController.EventSendingTriggerCount = Events_Sending_Trigger_Count;
    }

    public void SubmitRecords() => mSenderController.SendCurrentEvents(false);

    public void AppEnterBackground() => mSenderController.HandleAppEnterBackground();

    public void ConfigSendingInterval(int interval)
    {
        Events_Sending_Trigger_Count = interval;
        mSenderController.EventSendingTriggerCount = interval;
    }

    /// <summary>
    /// The Track methods of the handlers add their records through this method, which makes it the
    /// place for a stream to stamp a record before the controller takes it, as the ad-SDK stream
    /// does.
    /// </summary>
    protected virtual void mAddNewRecord(T record) => mSenderController.AddNewRecord(record);
}

/// <summary>The monetization stream: launches, ad impressions and clicks, purchases; sends every record.</summary>
public sealed class TarnMonetizationEventHandler() : TarnEventHandlerBase<TarnMonetizationEventModel>(1, new TarnMonetizationEventSender())
{
    public void TrackAppFirstLaunchEvent() => mAddNewRecord(new TarnMonetizationEventModel { event_name = "first_launch" });

    public void TrackAppSessionLaunchEvent() => mAddNewRecord(new TarnMonetizationEventModel { event_name = "launch" });

    public void TrackAdEvent(TarnMonetizationEventEnum adEvent, TarnEventAdPlatformEnum ad_platform, string placement_key, string placement_id,
        string scenario, bool receivedReward) =>
        mAddNewRecord(new TarnMonetizationEventModel
        {
            event_name = TarnEnumName<TarnMonetizationEventEnum>.Of(adEvent),
            ad_platform = TarnEnumName<TarnEventAdPlatformEnum>.Of(ad_platform),
            placement_key = placement_key ?? "",
            placement_id = placement_id ?? "",
            place = scenario ?? "",
            received_reward = receivedReward,
        });

    /// <summary>A purchase; a receipt that does not read leaves receipt and order number unset, and the purchase is still recorded.</summary>
    public void TrackPurchaseEvent(TarnMonetizationEventEnum productType, string product_name, string product_id, double price,
        string currency_code, string? receipt)
    {
        var record = new TarnMonetizationEventModel
        {
            event_name = TarnEnumName<TarnMonetizationEventEnum>.Of(productType),
            price = price,
            product_id = product_id ?? "",
            product_name = product_name ?? "",
            currency_code = currency_code ?? "",
        };
        // With no receipt, the receipt, order number and service all stay unset, and the purchase
        // is still recorded.
        if (!string.IsNullOrEmpty(receipt))
        {
            if (productType == TarnMonetizationEventEnum.subscription)
            {
                // A subscription stores the rewritten purchase record, with the order id inside
                // that JSON and order_number left unset. A receipt that cannot be read becomes
                // empty text.
                record.receipt = new SubReceipt(receipt).ToJson() ?? "";
            }
            else if (productType == TarnMonetizationEventEnum.iap && TarnMonetizationIAPReceipt.Parse(receipt) is { } read)
            {
                record.receipt = read.Payload;
                record.order_number = read.TransactionID;
            }
            // Set for any receipt that is not empty, whether or not it could be read and whatever
            // the product type.
            record.service = "google";
        }
        mAddNewRecord(record);
    }
}

/// <summary>The behaviour stream: records the game fills; sends on four.</summary>
public sealed class TarnBehaviorEventHandler() : TarnEventHandlerBase<TarnBehaviorEventModel>(4, new TarnBehaviorEventSender())
{
    /// <summary>Records the game's record; with a once-only key (empty counts) only the first time on this install.</summary>
    public void TrackBehaviorEvent(TarnBehaviorEventModel model, string? log_only_once_key)
    {
        // A null key records every time. Any other key is remembered under its own preference:
        // tutorial is kept as Tarn_Behaviortutorial, and once that holds 1 the method returns
        // early. The tracker checks for initialisation first, so a call it drops does not use up
        // the key.
        if (log_only_once_key is not null)
        {
            var flag = "Tarn_Behavior" + log_only_once_key;
            if (PreferenceStore.GetInt(flag, 0) == 1) return;
            // The flag is saved before the record is added, so a crash between the two loses the
            // record and cannot lead to it being logged twice.
            PreferenceStore.SetInt(flag, 1);
            PreferenceStore.Save();
        }
        mAddNewRecord(model);
    }
}

/// <summary>The ad-SDK internal stream: every step of the ad mediation; sends on six.</summary>
public sealed class TarnAdSDKInternalEventHandler() : TarnEventHandlerBase<TarnAdSDKInternalEventModel>(6, new TarnAdSDKInternalEventSender())
{
    /// <summary>
    /// Unscaled time at the last ad-SDK launch event. It is 0 until then, so earlier records
    /// measure their interval from the zero of the unscaled clock.
    /// </summary>
    public float mGameTimeWhenSDKLaunched;

    protected override void mAddNewRecord(TarnAdSDKInternalEventModel record)
    {
        // Stamped here so that each record of this stream carries the time since first launch,
        // taken when it is added and not when it is sent.
        record.retention_time = TarnEventTracker.Instance.MiliSecondsSinceFirstLaunch();
        base.mAddNewRecord(record);
    }

    /// <summary>
    /// Builds the part shared by the records after launch. An SDK launched at 2.5 s and an event at
    /// 4.0 s give an interval of 1500 ms; halves round to the even number.
    /// </summary>
    private TarnAdSDKInternalEventModel Stamped(string eventName, TarnAdFormatNameEnum ad_format) => new()
    {
        event_name = eventName,
        ad_format = TarnEnumName<TarnAdFormatNameEnum>.Of(ad_format),
        ms_interval_since_sdk_launch = (long)Math.Round((Time.UnscaledTime - mGameTimeWhenSDKLaunched) * 1000f, MidpointRounding.ToEven),
    };

    public void TrackAdSDKLaunchEvent(string ad_config)
    {
        // Moves the time base before the record is made, so the launch itself is at 0 and later
        // intervals count from it. A second launch event restarts the count.
        mGameTimeWhenSDKLaunched = Time.UnscaledTime;
        mAddNewRecord(new TarnAdSDKInternalEventModel { ms_interval_since_sdk_launch = 0, event_name = "launch", ad_config = ad_config ?? "" });
    }

    public void TrackAdEvent(TarnEventAdSDKInternalEventEnum adEvent, TarnAdFormatNameEnum ad_format, TarnEventAdPlatformEnum ad_platform,
        string placement_key, string placement_id, int placement_order, bool receivedReward, string msg)
    {
        var r = Stamped(TarnEnumName<TarnEventAdSDKInternalEventEnum>.Of(adEvent), ad_format);
        r.ad_platform = TarnEnumName<TarnEventAdPlatformEnum>.Of(ad_platform);
        r.placement_key = placement_key ?? "";
        r.placement_id = placement_id ?? "";
        r.placement_order = placement_order;
        r.received_reward = receivedReward;
        r.error_message = msg ?? "";
        mAddNewRecord(r);
    }

    public void TrackAdFillEvent(TarnAdFormatNameEnum ad_format, TarnEventAdPlatformEnum ad_platform, string placement_key, string placement_id,
        int placement_order, int fillCountSinceLaunch, int fillCountInPlatformSinceLaunch)
    {
        var r = Stamped("fill", ad_format);
        r.ad_platform = TarnEnumName<TarnEventAdPlatformEnum>.Of(ad_platform);
        r.placement_key = placement_key ?? "";
        r.placement_id = placement_id ?? "";
        r.placement_order = placement_order;
        r.fillth_since_launch = fillCountSinceLaunch;
        r.fillth_in_platform_since_launch = fillCountInPlatformSinceLaunch;
        mAddNewRecord(r);
    }

    public void TrackMediationEvent(TarnEventAdSDKInternalEventEnum adEvent, TarnAdFormatNameEnum ad_format) =>
        mAddNewRecord(Stamped(TarnEnumName<TarnEventAdSDKInternalEventEnum>.Of(adEvent), ad_format));

    public void TrackAdSDKAdStatus(bool isReady, TarnAdFormatNameEnum ad_format, string place, string top_ready_placement_id)
    {
        // The readiness flag is carried by the event name alone; no other field of the record
        // repeats it.
        var r = Stamped(isReady ? "ready" : "not_ready", ad_format);
        r.place = place ?? "";
        r.top_ready_placement_id = top_ready_placement_id ?? "";
        mAddNewRecord(r);
    }

    public void TrackTryPlay(TarnAdFormatNameEnum ad_format, string place, string result)
    {
        var r = Stamped("try_play", ad_format);
        r.place = place ?? "";
        r.try_play_result = result ?? "";
        mAddNewRecord(r);
    }

    public void TrackScan(TarnAdFormatNameEnum ad_format, string request_ids)
    {
        var r = Stamped("scan", ad_format);
        r.request_ids = request_ids ?? "";
        mAddNewRecord(r);
    }
}

/// <summary>The subscription receipt reader: the purchase record's text from a store receipt.</summary>
public sealed class SubReceipt
{
    /// <summary>
    /// The text found under Payload, or null if the receipt is not a JSON object or has no such
    /// property; ToJson then returns null.
    /// </summary>
    public string? data;
    public string? signature;

    public SubReceipt(string receipt)
    {
        // Payload may be a string holding JSON or a nested object. Both end up as JSON text, so
        // ToJson can parse either form in the same way.
        if (ReadObject(receipt) is { } root && root.TryGetProperty("Payload", out var payload))
            data = payload.ValueKind == JsonValueKind.String ? payload.GetString() : payload.GetRawText();
    }

    /// <summary>The subscription purchase record as JSON; null when the receipt does not read.</summary>
    public string? ToJson()
    {
        // Unwraps the second layer. A payload without a json property still gives a record with
        // null texts, state 0 and autoRenewing false, whereas a json property that is not an
        // object gives null. For example, json holding {"orderId":"A1"} gives orderId A1 and null
        // for the other three texts.
        if (data is null || ReadObject(data) is not { } root) return null;
        var sub = new SubData();
        if (root.TryGetProperty("json", out var json))
        {
            var text = json.ValueKind == JsonValueKind.String ? json.GetString() ?? "" : json.GetRawText();
            if (ReadObject(text) is not { } purchase) return null;
            sub.Read(purchase);
        }
        return sub.ToJson();
    }

    private static JsonElement? ReadObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            // The document is disposed on leaving this method, and its elements cannot be read
            // after that, so the root is cloned. Valid JSON that is not an object, such as a
            // number or an array, counts as unreadable.
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The store's subscription purchase record.</summary>
    public sealed class SubData
    {
        /// <summary>
        /// Texts that the purchase does not mention stay null and are written as JSON null, which
        /// keeps them distinct from empty ones.
        /// </summary>
        public string? orderId;
        public string? packageName;
        public string? productId;
        public string? purchaseToken;
        public int purchaseState;
        public bool autoRenewing;

        internal void Read(JsonElement o)
        {
            // Names are matched with exact case and unknown ones are skipped, so only these six
            // reach the record. If a name occurs twice, the later value wins.
            foreach (var p in o.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "orderId": orderId = TarnJson.AsStr(v, ""); break;
                    case "packageName": packageName = TarnJson.AsStr(v, ""); break;
                    case "productId": productId = TarnJson.AsStr(v, ""); break;
                    case "purchaseToken": purchaseToken = TarnJson.AsStr(v, ""); break;
                    case "purchaseState": purchaseState = TarnJson.AsInt(v, 0); break;
                    case "autoRenewing": autoRenewing = TarnJson.AsBool(v, false); break;
                }
            }
        }

        internal string ToJson()
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            // The writer has to be disposed before the buffer is read, because disposing it
            // flushes the last bytes; decoding inside this block could return cut-off JSON.
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = TarnJson.Encoder }))
            {
                w.WriteStartObject();
                Text(w, "orderId", orderId);
                Text(w, "packageName", packageName);
                Text(w, "productId", productId);
                Text(w, "purchaseToken", purchaseToken);
                w.WriteNumber("purchaseState", purchaseState);
                w.WriteBoolean("autoRenewing", autoRenewing);
                w.WriteEndObject();
            }
            return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        }

        private static void Text(Utf8JsonWriter w, string name, string? value)
        {
            if (value is null) w.WriteNull(name);
            else w.WriteString(name, value);
        }
    }
}
