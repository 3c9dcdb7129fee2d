/*
 * Supplies the device facts for the tracker's common block through a static front that forwards to
 * one replaceable object, commonInfo. The default object reads most facts from the device bridge
 * at the moment of the call. The advertising id is different: it is empty until StartFetch has
 * been called and the engine's callback has delivered it. The front also gives the device a custom
 * group, worked out from its device id and kept in the preference store.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Simmer.Engine;
using Simmer.Sdk.Device;

namespace TarnEventSystem;

/// <summary>Answers whether the advertising-id fetch ran (true also when it brought no id).</summary>
public delegate void TarnEventDeviceFetchResult(bool success);

/// <summary>The device facts the tracker fills its common block with.</summary>
public interface ITarnEventDeviceCommonInfo
{
    void StartFetch(TarnEventDeviceFetchResult? result);
    string CountryCode();
    int TimeZone();
    string DeviceId();
    string AdvertiseId();
    string OriginalDeviceId();
    string OriginalAdvertiseId();
    string LocalizedModel();
    string DeviceModel();
    string OSTypeVersion();
    bool IsDeviceOutOfControl();
    string Platform();
    string NewtworkConfig();
    string Carrier();
    string DeviceSavedUserName();
    string LocalLanguageCode();
    void DeleteUserFromDevice();
    string IsVPN();
    string MCCMNC();
}

/// <summary>The desktop's device facts, read through the device bridge and the engine.</summary>
public sealed class TarnEventDeviceCommonInfoDesktop : ITarnEventDeviceCommonInfo
{
    /// <summary>
    /// Empty until the callback in StartFetch sets it; never null, because a null id is stored as
    /// empty text.
    /// </summary>
    private string advertiseId = "";

    public void StartFetch(TarnEventDeviceFetchResult? result)
    {
        Log.Info("VrelDeviceInfo will start fetch device id");
        // The return value only says whether the request began. If it did, the answer to the
        // caller comes from the callback, possibly after this method has returned.
        var started = Application.RequestAdvertisingIdentifierAsync((id, _, _) =>
        {
            Log.Info("VrelDeviceInfo did fetch device id " + id);
            // Set before result is invoked, so the handler can read AdvertiseId at once.
            advertiseId = id ?? "";
            result?.Invoke(true);
        });
        if (!started) result?.Invoke(false);
    }

    public string CountryCode() => DeviceInfoBridge.CountryCode();
    public int TimeZone() => DeviceInfoBridge.TimeZone();
    public string DeviceId() => DeviceInfoBridge.DeviceId();
    public string AdvertiseId() => advertiseId;
    /// <summary>
    /// On the desktop the original ids and the current ones are the same values.
    /// </summary>
    public string OriginalDeviceId() => DeviceId();
    public string OriginalAdvertiseId() => advertiseId;
    public string LocalizedModel() => "";
    public string DeviceModel() => DeviceInfoBridge.DeviceModel();
    public string OSTypeVersion() => DeviceInfoBridge.OSTypeVersion();
    public bool IsDeviceOutOfControl() => false;
    public string Platform() => DeviceInfoBridge.Platform();
    public string NewtworkConfig() => "";
    public string Carrier() => DeviceInfoBridge.Carrier();
    public string DeviceSavedUserName() => DeviceInfoBridge.DeviceSavedUserName();
    /// <summary>
    /// Invariant casing keeps the code stable in every culture; under Turkish rules "it" would gain
    /// a dotted capital I.
    /// </summary>
    public string LocalLanguageCode() => DeviceInfoBridge.LanguageCode().ToUpperInvariant();
    public void DeleteUserFromDevice() { }
    public string IsVPN() => DeviceInfoBridge.checkForVPNConnectivity();
    public string MCCMNC() => DeviceInfoBridge.CurrentNetworkMCCInfo();
}

/// <summary>The tracker's way to the device facts; tests may replace <see cref="commonInfo"/>.</summary>
public static class TarnEventDeviceCommonInfoFetcher
{
    /// <summary>
    /// The value stored under this key is the group text, not a time.
    /// </summary>
    private const string UmengChannelKey = "Umeng_first_launch_time1";

    /// <summary>
    /// Shared by every forwarding call below and read afresh each time, so a replacement takes
    /// effect at the next call.
    /// </summary>
    public static ITarnEventDeviceCommonInfo commonInfo = new TarnEventDeviceCommonInfoDesktop();

    /// <summary>
    /// A reset installs a new object, which also drops a fetched advertising id; StartFetch has to
    /// run again to get it back.
    /// </summary>
    static TarnEventDeviceCommonInfoFetcher() => GameLoop.Resetting += () => commonInfo = new TarnEventDeviceCommonInfoDesktop();

    public static void StartFetch(TarnEventDeviceFetchResult? result) => commonInfo.StartFetch(result);
    public static string CountryCode() => commonInfo.CountryCode();
    public static int TimeZone() => commonInfo.TimeZone();
    public static string DeviceId() => commonInfo.DeviceId();
    public static string AdvertiseId() => commonInfo.AdvertiseId();
    public static string OriginalDeviceId() => commonInfo.OriginalDeviceId();
    public static string OriginalAdvertiseId() => commonInfo.OriginalAdvertiseId();
    public static string LocalizedModel() => commonInfo.LocalizedModel();
    public static string DeviceModel() => commonInfo.DeviceModel();
    public static string OSTypeVersion() => commonInfo.OSTypeVersion();
    public static bool IsDeviceOutOfControl() => commonInfo.IsDeviceOutOfControl();
    public static string Platform() => commonInfo.Platform();
    public static string NewtworkConfig() => commonInfo.NewtworkConfig();
    public static string Carrier() => commonInfo.Carrier();
    public static string DeviceSavedUserName() => commonInfo.DeviceSavedUserName();
    public static string LocalLanguageCode() => commonInfo.LocalLanguageCode();
    public static void DeleteUserFromDevice() => commonInfo.DeleteUserFromDevice();
    public static string IsVPN() => commonInfo.IsVPN();
    public static string MCCMNC() => commonInfo.MCCMNC();

    /// <summary>The custom group: "group_1" to "group_4" from the device id's digest, made once and kept.</summary>
    public static string UmengChannelString()
    {
        // A stored group wins over the calculation, so the group stays the same even if the device
        // id changes later.
        if (PreferenceStore.HasKey(UmengChannelKey)) return PreferenceStore.GetString(UmengChannelKey);
        var hex = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(DeviceId())));
        // The last three hex digits give 0 to 4095. As 4096 divides evenly by 4, the four groups
        // have equal shares of that range. A digest ending in a7f gives 2687, whose remainder by 4
        // is 3, hence "group_4".
        var n = int.Parse(hex.AsSpan(hex.Length - 3), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var channel = "group_" + ((n % 4) + 1).ToString(CultureInfo.InvariantCulture);
        SetUmengChannelString(channel);
        return channel;
    }

    /// <summary>
    /// Overrides the calculated group. The text is stored without a check of its form, and
    /// UmengChannelString returns it from then on.
    /// </summary>
    public static void SetUmengChannelString(string channel)
    {
        PreferenceStore.SetString(UmengChannelKey, channel);
        PreferenceStore.Save();
    }
}
