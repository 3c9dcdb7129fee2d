using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Simmer.Engine;
using Simmer.Sdk.Device;

namespace Simmer.Reward;

/// <summary>Answers whether the advertising-id fetch ran (true also when it brought no id).</summary>
public delegate void VrelDeviceFetchResult(bool success);

/// <summary>The device facts the reward client sends with its sign-in.</summary>
public interface IDeviceCommonInfo
{
    void StartFetch(VrelDeviceFetchResult? resultHanlder);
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
    string? Carrier();
    string DeviceSavedUserName();
    string LocalLanguageCode();
    void DeleteUserFromDevice();
    string IsVPN();
    string MCCMNC();
}

/// <summary>The desktop's device facts, read through the native device bridge and the engine.</summary>
public sealed class DeviceCommonInfoDesktop : IDeviceCommonInfo
{
    private string advertiseId = "";

    public void StartFetch(VrelDeviceFetchResult? resultHanlder)
    {
        Log.Info("VrelDeviceInfo will start fetch device id");
        var started = Application.RequestAdvertisingIdentifierAsync((id, _, _) =>
        {
            Log.Info("VrelDeviceInfo did fetch device id " + id);
            advertiseId = id ?? "";
            resultHanlder?.Invoke(true);
        });
        if (!started) resultHanlder?.Invoke(false);
    }

    public string CountryCode() => DeviceInfoBridge.CountryCode();
    public int TimeZone() => DeviceInfoBridge.TimeZone();
    public string DeviceId() => DeviceInfoBridge.DeviceId();
    public string AdvertiseId() => advertiseId;
    public string OriginalDeviceId() => DeviceId();
    public string OriginalAdvertiseId() => advertiseId;
    public string LocalizedModel() => "";
    public string DeviceModel() => DeviceInfoBridge.DeviceModel();
    public string OSTypeVersion() => DeviceInfoBridge.OSTypeVersion();
    public bool IsDeviceOutOfControl() => false;
    public string Platform() => DeviceInfoBridge.Platform();
    public string NewtworkConfig() => "";
    public string? Carrier() => DeviceInfoBridge.Carrier();
    public string DeviceSavedUserName() => DeviceInfoBridge.DeviceSavedUserName();
    public string LocalLanguageCode() => DeviceInfoBridge.LanguageCode().ToUpperInvariant();
    public void DeleteUserFromDevice() { }
    public string IsVPN() => DeviceInfoBridge.checkForVPNConnectivity();
    public string MCCMNC() => DeviceInfoBridge.CurrentNetworkMCCInfo();
}

/// <summary>Fixed device facts for runs that must not depend on the machine (tests, demos).</summary>
public sealed class DeviceCommonInfoOrvelEditor : IDeviceCommonInfo
{
    public const string PlaceholderDeviceId = "editor-device-id";
    public const string PlaceholderAdvertiseId = "00000000-0000-0000-0000-000000000000";
    public const string PlaceholderDeviceModel = "Editor Device";
    public const string PlaceholderUserName = "Editor User";

    public void StartFetch(VrelDeviceFetchResult? resultHanlder) => resultHanlder?.Invoke(true);
    public string CountryCode() => "US";
    public int TimeZone() => 8;
    public string DeviceId() => PlaceholderDeviceId;
    public string AdvertiseId() => PlaceholderAdvertiseId;
    public string OriginalDeviceId() => PlaceholderDeviceId;
    public string OriginalAdvertiseId() => PlaceholderAdvertiseId;
    public string LocalizedModel() => "iPhone";
    public string DeviceModel() => PlaceholderDeviceModel;
    public string OSTypeVersion() => "11.2";
    public bool IsDeviceOutOfControl() => false;
    public string Platform() => "Android";
    public string NewtworkConfig() => "Without_NetHelper";
    public string? Carrier() => null;
    public string DeviceSavedUserName() => PlaceholderUserName;
    public string LocalLanguageCode() => "US";
    public void DeleteUserFromDevice() { }
    public string IsVPN() => "false";
    public string MCCMNC() => "";
}

/// <summary>The reward client's way to the device facts, and the device's custom group. Tests may replace <see cref="commonInfo"/>.</summary>
public static class VrelDeviceCommonInfoFetcher
{
    /// <summary>The preference key of the custom group (whatever its name suggests, it holds the group text).</summary>
    public const string CustomGroupKey = "Umeng_first_launch_time1";

    public static IDeviceCommonInfo commonInfo = new DeviceCommonInfoDesktop();

    static VrelDeviceCommonInfoFetcher() => GameLoop.Resetting += () => commonInfo = new DeviceCommonInfoDesktop();

    public static void StartFetch(VrelDeviceFetchResult? resultHanlder) => commonInfo.StartFetch(resultHanlder);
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
    public static string? Carrier() => commonInfo.Carrier();
    public static string DeviceSavedUserName() => commonInfo.DeviceSavedUserName();
    public static string LocalLanguageCode() => commonInfo.LocalLanguageCode();
    public static void DeleteUserFromDevice() => commonInfo.DeleteUserFromDevice();
    public static string IsVPN() => commonInfo.IsVPN();
    public static string MCCMNC() => commonInfo.MCCMNC();

    /// <summary>The custom group, "group_1" to "group_4": kept once made; first made from the device id's digest.</summary>
    public static string UmengChannelString()
    {
        if (PreferenceStore.HasKey(CustomGroupKey)) return PreferenceStore.GetString(CustomGroupKey);
        var group = GroupOf(DeviceId());
        SetUmengChannelString(group);
        return group;
    }

    /// <summary>Stores the custom group and writes the preference store out.</summary>
    public static void SetUmengChannelString(string value)
    {
        PreferenceStore.SetString(CustomGroupKey, value);
        PreferenceStore.Save();
    }

    /// <summary>"group_" and (n mod 4) + 1, n the last three hex digits of the MD5 of the id's ASCII bytes; no id counts as "".</summary>
    public static string GroupOf(string? deviceId)
    {
        var hex = Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(deviceId ?? "")));
        var n = int.Parse(hex.AsSpan(hex.Length - 3), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return "group_" + ((n % 4) + 1).ToString(CultureInfo.InvariantCulture);
    }
}
