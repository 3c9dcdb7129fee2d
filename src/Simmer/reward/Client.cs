/*
 * Carries sign-in, coin, profile and save-data calls to the reward server. Each call builds a
 * request from three types, an operation giving route and verb, an input for the body and an
 * output for the answer, and Send starts it and reports through callbacks. Sign-in and coin
 * answers refresh the shared user cache, whose user id goes into the route of the next operation
 * built. A client name must be configured before Login or ChangeUT. The base settings and the
 * sign-in queue are static and are cleared when GameLoop raises Resetting.
 */
using Simmer.Engine;
using Simmer.Tracking;
using VrelOrvelNetwork;

namespace Simmer.Reward;

/// <summary>An account route: its base path followed by the current user's id (percent-encoded), or "no_user_id".</summary>
public abstract class VrelUserAPIOperation : VrelAPIOperation
{
    public const string NoUserId = "no_user_id";

    protected VrelUserAPIOperation(string path, string verb)
    {
        // The id is read once, while the operation is constructed, so an operation built before a
        // sign-in answer keeps the old id in its route even if the cached user changes before it
        // is sent.
        route = path + CurrentUserRouteId();
        method = verb;
    }

    /// <summary>
    /// A null or empty id falls back to NoUserId, so the route still ends in a segment. Escaping
    /// keeps an id within that one segment: with the id a/b, the path /user/ becomes /user/a%2Fb.
    /// </summary>
    public static string CurrentUserRouteId() =>
        VrelUserInfoCache.Instance.CurrentUser.user_id is { Length: > 0 } id ? Uri.EscapeDataString(id) : NoUserId;
}

public sealed class LoginAPIOperation() : VrelUserAPIOperation("/user/", "POST");
public sealed class UpdateCurrentUserAPIOperation() : VrelUserAPIOperation("/user/", "POST");
public sealed class UpdateUserCoinsAPIOperation() : VrelUserAPIOperation("/user/", "POST");
public sealed class DeductCoinsAPIOperation() : VrelUserAPIOperation("/coins/cost/", "POST");
public sealed class WatchVideoAPIOperation() : VrelUserAPIOperation("/bonus/video_bonus/", "POST");
public sealed class SyncTimeAPIOperation() : VrelUserAPIOperation("/vuq/sync_time/", "GET");
public sealed class LoadUserDataAPIOperation() : VrelUserAPIOperation("/vuq/user/upload_user_data/", "POST");
public sealed class GetUserDataAPIOperation() : VrelUserAPIOperation("/vuq/user/user_data/", "GET");

/// <summary>The user part of a sign-in body; the device facts are read when the body is written.</summary>
public sealed class LoginInputUserInfo
{
    /// <summary>
    /// Login fills the attribution fields and custom_group but leaves ut null; ChangeUT does the
    /// reverse and sets only ut.
    /// </summary>
    public string? category;
    public string? media_source;
    public string? af_channel;
    public string? campaign_id;
    public string? ut;
    public string? custom_group;

    public string? name => VrelUserInfoCache.Instance.CurrentUser.name;
    public string country_code => VrelDeviceCommonInfoFetcher.CountryCode();
    public int timezone => VrelDeviceCommonInfoFetcher.TimeZone();
}

public sealed class LoginInputDeviceInfo
{
    public string? message_name;

    public string device_id => VrelDeviceCommonInfoFetcher.DeviceId();
    public string advertise_id => VrelDeviceCommonInfoFetcher.AdvertiseId();
    public string localizedModel => VrelDeviceCommonInfoFetcher.LocalizedModel();
    public string device_model => VrelDeviceCommonInfoFetcher.DeviceModel();
    public string os_TypeVersion => VrelDeviceCommonInfoFetcher.OSTypeVersion();
    public string needWuPower => VrelDeviceCommonInfoFetcher.IsDeviceOutOfControl() ? "YES" : "NO";
    public string platform => VrelDeviceCommonInfoFetcher.Platform();
}

public sealed class LoginInputCommonInfo
{
    public string country_code => VrelDeviceCommonInfoFetcher.CountryCode();
    public string device_id => VrelDeviceCommonInfoFetcher.DeviceId();
    public string device_model => VrelDeviceCommonInfoFetcher.DeviceModel();
    public string network_type => Application.InternetReachability.ToString();
    public string network_config => VrelDeviceCommonInfoFetcher.NewtworkConfig();
    public string? carrier => VrelDeviceCommonInfoFetcher.Carrier();
    public string os_TypeVersion => VrelDeviceCommonInfoFetcher.OSTypeVersion();
}

public sealed class LoginAPInput : VrelAPIInput
{
    public string? action;
    public LoginInputUserInfo user = new();
    public LoginInputDeviceInfo device_info = new();
    public LoginInputCommonInfo login_info = new();
}

public sealed class DeductCoinsAPIInput : VrelAPIInput
{
    public long cost_coins;
    public string? reason;
}

public sealed class WatchVideoAPIInput : VrelAPIInput
{
    public int game_reward;
}

public sealed class VrelUserCoinsChangeItem
{
    public long coins_count_change;
    public string? reason;
    public long timestamp;
}

public sealed class UpdateUserCoinsAPIInput : VrelAPIInput
{
    public string? action;
    public List<VrelUserCoinsChangeItem>? change_list = new();
}

/// <summary>The body of a user-record update: the cached user object itself.</summary>
public sealed class UpdateCurrentUserAPIInput : VrelAPIInput
{
    public string? action;
    /// <summary>
    /// Holds a reference taken when the input is constructed, not a snapshot of the values, so an
    /// edit to the cached user is sent only if it is made before the body is written.
    /// </summary>
    public VrelUser user = VrelUserInfoCache.Instance.CurrentUser;
}

public sealed class LoadUserDataAPIInput : VrelAPIInput
{
    public object? data;
}

public sealed class SyncTimeAPIInput : VrelAPIInput;
public sealed class GetUserDataAPIInput : VrelAPIInput;

public sealed class LoginAPOutput : VrelAPIOutput
{
    public VrelUser? user;
    public VrelRemoteConfig? remote_config;
    public long utc_time;
}

public sealed class DeductCoinsAPIOutput : VrelAPIOutput
{
    public VrelUser? user;
    public int error_code;
    public string? error_msg;
}

public sealed class WatchVideoAPIOutput : VrelAPIOutput
{
    public VrelUser? user;
    public int reward;
    public int error_code;
    public string? error_msg;
}

public sealed class UpdateUserCoinsAPIOutput : VrelAPIOutput
{
    public VrelUser? user;
}

public sealed class UpdateCurrentUserAPIOutput : VrelAPIOutput
{
    public VrelUser? user;
}

public sealed class SyncTimeAPIOutput : VrelAPIOutput
{
    public long utc_time;
}

public sealed class LoadUserDataAPIOutput : VrelAPIOutput;

public sealed class GetUserDataAPIOutput : VrelAPIOutput
{
    public bool is_Purchase_NoAds;
    public int store_ui_param_index;
}

/// <summary>
/// The reward server's API: each operation sends one typed request and, on success, updates the
/// user and configuration caches before it calls back. Sign-ins run one at a time: one asked for
/// while another runs waits and then goes with the id the first one brought.
/// </summary>
public static partial class Client
{
    private static VrelAPIBaseInfo baseInfo;
    private static bool s_signInRunning;
    /// <summary>
    /// Callers that asked while a sign-in ran; null when nobody waits. They all share the one
    /// request that follows.
    /// </summary>
    private static List<(RequestSuccess<LoginAPOutput>? OnSuccess, RequestFail? OnFail)>? s_pendingLogin;

    static Client() => GameLoop.Resetting += () =>
    {
        baseInfo = default;
        s_signInRunning = false;
        s_pendingLogin = null;
    };

    public static VrelAPIBaseInfo BaseInfo => baseInfo;

    public static void SetClientName(string? clientName)
    {
        baseInfo.vrel_client_name = clientName;
        // Both setters change one shared record and pass it on whole, so they can run in either
        // order and neither wipes the other's values.
        VrelAPIBaseHelper.ConfigAPIBaseInfo(baseInfo);
    }

    /// <summary>Sets the development (debug builds) and production base addresses.</summary>
    public static void SetDomains(string? development, string? production)
    {
        // The routes begin with a slash, so trailing ones are cut here to avoid a double slash
        // when the two are joined: " host/ " becomes "host". Null stays null.
        baseInfo.vrel_domain_development = development?.Trim().TrimEnd('/');
        baseInfo.vrel_domain_production = production?.Trim().TrimEnd('/');
        VrelAPIBaseHelper.ConfigAPIBaseInfo(baseInfo);
    }

    // The configuration error of the request layer, raised by the call itself rather than inside a later callback.
    private static void RequireClientName()
    {
        // Tests the name held by the request layer, not the one in baseInfo, so a name given
        // straight to VrelAPIBaseHelper counts too. Only null is refused.
        if (VrelAPIBaseHelper.vrel_client_name is null) throw new InvalidOperationException("VrelNewwork: Client Name must be configured");
    }

    public static void Login(RequestSuccess<LoginAPOutput>? onSuccess, RequestFail? onFail)
    {
        // Checked before the running flag is set; a throw after that point would leave the flag up
        // and later sign-ins waiting.
        RequireClientName();
        // With A running, calls from B and C only join the list; when A ends, one second request
        // goes out and answers both.
        if (s_signInRunning)
        {
            (s_pendingLogin ??= new()).Add((onSuccess, onFail));
            return;
        }
        // Raised before the fetch starts, so a Login made while the device facts are still being
        // collected joins the queue instead of sending a second request.
        s_signInRunning = true;
        VrelDeviceCommonInfoFetcher.StartFetch(_ => LoginAfterFetchDeviceInfo([(onSuccess, onFail)]));
    }

    /// <summary>
    /// Sends one sign-in for the whole list: a single entry from Login, or all those who waited.
    /// Each caller receives the same answer or error.
    /// </summary>
    private static void LoginAfterFetchDeviceInfo(List<(RequestSuccess<LoginAPOutput>? OnSuccess, RequestFail? OnFail)> callers)
    {
        Log.Info("VrelClient will login");
        var request = new VrelClientRequest<LoginAPIOperation, LoginAPInput, LoginAPOutput>();
        var input = request.API!.input;
        input.action = "sign_in";
        var attribution = MonetizationAppsFlyerManager.Instance;
        input.user.category = attribution.UserCategory;
        input.user.campaign_id = attribution.CampaignID;
        input.user.af_channel = attribution.AFChannel;
        input.user.media_source = attribution.MediaSource;
        input.user.custom_group = VrelDeviceCommonInfoFetcher.UmengChannelString();
        Send(request, o =>
        {
            VrelUserInfoCache.Instance.ReloadUser(o.user, o.utc_time);
            VrelConfigCache.Instance.ReloadConfig(o.remote_config);
            // The flag comes down before the callbacks run, so a callback may call Login again,
            // which starts a sign-in or joins the queue behind the one just started. An exception
            // from a callback cannot block later sign-ins either.
            EndSignIn();
            foreach (var c in callers) c.OnSuccess?.Invoke(o);
        }, e =>
        {
            // A failure does not spread to the waiting callers: EndSignIn starts their own
            // request, and the caches stay as they were.
            EndSignIn();
            foreach (var c in callers) c.OnFail?.Invoke(e);
        });
    }

    // The next sign-in starts after this one's caches were updated, so it carries the newest user id.
    private static void EndSignIn()
    {
        // A reset has already lowered the flag and dropped the queue, so an answer that arrives
        // after it starts nothing here.
        if (!s_signInRunning) return;
        s_signInRunning = false;
        if (s_pendingLogin is not { } next) return;
        // The list is detached and the flag raised again before the fetch, so a Login arriving
        // from now on opens a new list and waits for the round after this one.
        s_pendingLogin = null;
        s_signInRunning = true;
        VrelDeviceCommonInfoFetcher.StartFetch(_ => LoginAfterFetchDeviceInfo(next));
    }

    /// <summary>
    /// Uses the sign-in route with another action but stays outside the queue: it neither checks
    /// nor sets the running flag, so it can overlap a Login.
    /// </summary>
    public static void ChangeUT(string? ut, RequestSuccess<LoginAPOutput>? onSuccess, RequestFail? onFail)
    {
        RequireClientName();
        VrelDeviceCommonInfoFetcher.StartFetch(_ =>
        {
            var request = new VrelClientRequest<LoginAPIOperation, LoginAPInput, LoginAPOutput>();
            request.API!.input.action = "modify_user_type";
            request.API.input.user.ut = ut;
            Send(request, o =>
            {
                VrelUserInfoCache.Instance.ReloadUser(o.user, -1);
                VrelConfigCache.Instance.ReloadConfig(o.remote_config);
                onSuccess?.Invoke(o);
            }, onFail);
        });
    }

    /// <summary>
    /// The cached balance is not lowered in advance. It changes when the answer arrives, taken from
    /// the user record the server returns, so a failed request leaves it as it was.
    /// </summary>
    public static void DeductCoins(long coins, string? reason, RequestSuccess<DeductCoinsAPIOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<DeductCoinsAPIOperation, DeductCoinsAPIInput, DeductCoinsAPIOutput>();
        request.API!.input.cost_coins = coins;
        request.API.input.reason = reason;
        Send(request, o =>
        {
            VrelUserInfoCache.Instance.UpdateCoinsInfo(o.user);
            onSuccess?.Invoke(o);
        }, onFail);
    }

    /// <summary>
    /// Works like DeductCoins: the cache takes the user record in the answer rather than adding the
    /// coins itself.
    /// </summary>
    public static void WatchVideoForBonus(int coins, RequestSuccess<WatchVideoAPIOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<WatchVideoAPIOperation, WatchVideoAPIInput, WatchVideoAPIOutput>();
        request.API!.input.game_reward = coins;
        Send(request, o =>
        {
            VrelUserInfoCache.Instance.UpdateCoinsInfo(o.user);
            onSuccess?.Invoke(o);
        }, onFail);
    }

    public static void UpdateCoinsChangeList(List<VrelUserCoinsChangeItem>? changeList, RequestSuccess<UpdateUserCoinsAPIOutput>? onSuccess, RequestFail? onFail)
    {
        Log.Info("VrelClient will update user coins");
        var request = new VrelClientRequest<UpdateUserCoinsAPIOperation, UpdateUserCoinsAPIInput, UpdateUserCoinsAPIOutput>();
        request.API!.input.action = "update_coins_count";
        request.API.input.change_list = changeList;
        Send(request, o =>
        {
            VrelUserInfoCache.Instance.UpdateCoinsInfo(o.user);
            onSuccess?.Invoke(o);
        }, onFail);
    }

    /// <summary>
    /// The cached user is edited first because the request body refers to that same object. The
    /// edit stays in the cache if the request fails, and a null argument overwrites the old value.
    /// </summary>
    public static void UpdateCurrentUserInfo(string? user_name, string? email, RequestSuccess<UpdateCurrentUserAPIOutput>? onSuccess, RequestFail? onFail)
    {
        var user = VrelUserInfoCache.Instance.CurrentUser;
        user.user_name = user_name;
        user.email = email;
        UpdateUser(onSuccess, onFail);
    }

    public static void UpdateCurrentUserCustomGroup(string? group, RequestSuccess<UpdateCurrentUserAPIOutput>? onSuccess, RequestFail? onFail)
    {
        VrelUserInfoCache.Instance.CurrentUser.custom_group = group;
        UpdateUser(onSuccess, onFail);
    }

    public static void UpdateCurrentUserVIPState(int vipLevel, RequestSuccess<UpdateCurrentUserAPIOutput>? onSuccess, RequestFail? onFail)
    {
        VrelUserInfoCache.Instance.CurrentUser.vip_user = vipLevel;
        UpdateUser(onSuccess, onFail);
    }

    /// <summary>
    /// Sends the whole cached user, not just the field that was changed, so callers finish their
    /// edits before calling. The user in the answer goes to the callback; the cache is not reloaded
    /// from it.
    /// </summary>
    private static void UpdateUser(RequestSuccess<UpdateCurrentUserAPIOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<UpdateCurrentUserAPIOperation, UpdateCurrentUserAPIInput, UpdateCurrentUserAPIOutput>();
        request.API!.input.action = "update_user";
        Send(request, onSuccess, onFail);
    }

    public static void SyncTime(RequestSuccess<SyncTimeAPIOutput>? onSuccess, RequestFail? onFail) =>
        Send(new VrelClientRequest<SyncTimeAPIOperation, SyncTimeAPIInput, SyncTimeAPIOutput>(), onSuccess, onFail);

    public static void UploadUserData(object? data, RequestSuccess<LoadUserDataAPIOutput>? onSuccess, RequestFail? onFail, bool checkOnly = false)
    {
        var request = new VrelClientRequest<LoadUserDataAPIOperation, LoadUserDataAPIInput, LoadUserDataAPIOutput>();
        // Data that cannot be encoded is reported through onFail by Send, not thrown to the
        // caller.
        request.API!.input.data = data;
        Send(request, onSuccess, onFail);
    }

    public static void GetUserData(RequestSuccess<GetUserDataAPIOutput>? onSuccess, RequestFail? onFail, bool checkOnly = false) =>
        Send(new VrelClientRequest<GetUserDataAPIOperation, GetUserDataAPIInput, GetUserDataAPIOutput>(), onSuccess, onFail);

    // A request whose body does not encode (data the mapper cannot write) still ends in its failure callback.
    private static void Send<T1, T2, T3>(VrelClientRequest<T1, T2, T3> request, RequestSuccess<T3>? onSuccess, RequestFail? onFail)
        where T1 : VrelAPIOperation, new()
        where T2 : VrelAPIInput, new()
        where T3 : VrelAPIOutput, new()
    {
        // Only the two encoding exceptions become a failure; others pass to the caller. Sign-in
        // depends on this, because its failure callback is what ends the running state and lets
        // the queue move on.
        try
        {
            request.Request(onSuccess, onFail);
        }
        catch (Exception e) when (e is NotSupportedException or System.Text.Json.JsonException)
        {
            onFail?.Invoke(new NetworkError(ErrorState.Error, 0, "Request Finished with Error! the body does not encode: " + e.Message));
        }
    }
}
