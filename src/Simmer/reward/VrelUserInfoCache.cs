using System.Text.Json;
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Reward;

/// <summary>The reward server's user record; the field names are the wire keys.</summary>
public sealed class VrelUser
{
    /// <summary>The server's id of the user; null until a sign-in succeeded on this device.</summary>
    public string? user_id;
    public string? name;
    public string? user_name;
    public int coins;
    public string? country_code;
    public string? email;
    public string? device_token;

    /// <summary>The user type, a short code chosen by the server ("g", "m", "m2", "l").</summary>
    public string? ut;
    public int first_signup_user;
    public string? custom_group;
    public int vip_user;
    public int timezone;
}

/// <summary>
/// The current server user: the record the server last returned, kept in the preference store so a
/// start knows the user before any answer, with observers of the first load, every reload, coin
/// changes and claimed cards. A run (the engine's reset) reads it afresh.
/// </summary>
public sealed class VrelUserInfoCache : Singleton<VrelUserInfoCache>
{
    public const string VrelMessageSetUser = "set_user";
    public const string VrelMessageUserCardClaimed = "user_card_claimed";
    public const string ORVEL_LOCAL_SAVED_USER_INFO_KEY = "orvel_local_user_info";

    private VrelUser currentUser;

    private Action? userFirstLoadedObservers;
    private Action? userReLoadedObservers;
    private Action? coinsChangedObservers;
    private Action? userClaimCardObservers;

    static VrelUserInfoCache() => GameLoop.Resetting += SingletonSlot<VrelUserInfoCache>.Reset;

    public VrelUserInfoCache() => currentUser = findLocalUser();

    /// <summary>The current user, never null; a <c>user_id</c> that is null or empty means no server user yet.</summary>
    public VrelUser CurrentUser => currentUser;

    /// <summary>The server time of this run's first successful sign-in; -1 until then.</summary>
    public long ServerTimeUponFirstLogin { get; private set; } = -1;

    public bool is_login => ServerTimeUponFirstLogin > 0;

    /// <summary>Takes the user a sign-in (or a change of user type, with time -1) returned; a user without id is ignored.</summary>
    public void ReloadUser(VrelUser? user, long serverTime)
    {
        if (serverTime >= 1 && ServerTimeUponFirstLogin < 0) ServerTimeUponFirstLogin = serverTime;
        if (user?.user_id is null) return;
        var (previousId, previousCoins) = (currentUser.user_id, currentUser.coins);
        currentUser = user;
        saveUserInfo(user);
        if (previousId is null) userFirstLoadedObservers?.Invoke();
        userReLoadedObservers?.Invoke();
        if (user.coins != previousCoins) coinsChangedObservers?.Invoke();
    }

    /// <summary>Takes only the coin balance of a reply; it is saved with the next reload.</summary>
    public void UpdateCoinsInfo(VrelUser? user)
    {
        if (user is null || user.coins == currentUser.coins) return;
        currentUser.coins = user.coins;
        coinsChangedObservers?.Invoke();
    }

    /// <summary>Forgets the saved user; the current one becomes a fresh local user without id.</summary>
    public void DeleteUserFromDevice()
    {
        PreferenceStore.DeleteKey(ORVEL_LOCAL_SAVED_USER_INFO_KEY);
        PreferenceStore.Save();
        VrelDeviceCommonInfoFetcher.DeleteUserFromDevice();
        currentUser = findLocalUser();
    }

    public void AddUserFirstLoadedObserver(Action observer) => userFirstLoadedObservers += observer;
    public void RemoveUserFirstLoadedObserver(Action observer) => userFirstLoadedObservers -= observer;
    public void AddUserReLoadedObservers(Action observer) => userReLoadedObservers += observer;
    public void RemoveUserReLoadedObservers(Action observer) => userReLoadedObservers -= observer;
    public void AddCoinsChangedObserver(Action observer) => coinsChangedObservers += observer;
    public void RemoveCoinsChangedObserver(Action observer) => coinsChangedObservers -= observer;
    public void AddUserClaimCardObservers(Action observer) => userClaimCardObservers += observer;
    public void RemoveUserClaimCardObservers(Action observer) => userClaimCardObservers -= observer;

    /// <summary>Native receiver "set_user": takes the user in the JSON text.</summary>
    public string setUser(string json)
    {
        Log.Info("Did Set User " + json);
        ReloadUser(Decode(json), -1);
        return "complete";
    }

    /// <summary>Native receiver "user_card_claimed": takes the user, then tells the card observers.</summary>
    public string userCardClaimed(string json)
    {
        Log.Info("Did Claim card, User " + json);
        ReloadUser(Decode(json), -1);
        userClaimCardObservers?.Invoke();
        return "complete";
    }

    public void RegisterAsAnObserveToReceiveNativeUser()
    {
        MessageConnectOrvelClient.Instance.AddMessageReceiver(VrelMessageSetUser, setUser);
        MessageConnectOrvelClient.Instance.AddMessageReceiver(VrelMessageUserCardClaimed, userCardClaimed);
    }

    // A native message that does not decode is logged and changes nothing.
    private static VrelUser? Decode(string? json)
    {
        if (JsonUtility.TryFromJson<VrelUser>(json, out var user)) return user;
        Log.Warning("VrelUserInfoCache: the user in the native message does not decode");
        return null;
    }

    private static VrelUser findLocalUser()
    {
        var user = fetchLocalSavedUser();
        if (user is null) user = new VrelUser { country_code = VrelDeviceCommonInfoFetcher.CountryCode() };
        user.name ??= VrelDeviceCommonInfoFetcher.DeviceSavedUserName();
        return user;
    }

    private static VrelUser? fetchLocalSavedUser()
    {
        var json = PreferenceStore.GetString(ORVEL_LOCAL_SAVED_USER_INFO_KEY);
        if (json.Length == 0) return null;
        try
        {
            return JsonUtility.FromJson<VrelUser>(json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning("deserilize local user info exception " + e.Message);
            return null;
        }
    }

    private static void saveUserInfo(VrelUser user)
    {
        string json;
        try
        {
            json = JsonUtility.ToJson(user);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning("serilize local user info exception " + e.Message);
            return;
        }
        if (json.Length > 0) PreferenceStore.SetString(ORVEL_LOCAL_SAVED_USER_INFO_KEY, json);
    }
}
