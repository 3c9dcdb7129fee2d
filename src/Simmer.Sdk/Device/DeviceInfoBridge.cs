using System.Globalization;
using System.Runtime.InteropServices;
using Simmer.Engine;

namespace Simmer.Sdk.Device;

/// <summary>
/// The native device-information class of the desktop: the facts a phone's bridge answers, read
/// from the operating system and the engine. Every answer is a value, possibly empty. Nothing that
/// names the person (user or machine names) is answered.
/// </summary>
public static class DeviceInfoBridge
{
    private static string? s_model;

    /// <summary>The region of the user's culture as two capital letters ("DE"); empty when unknown.</summary>
    public static string CountryCode()
    {
        try
        {
            var region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
            return region.Length == 2 && region != "IV" ? region.ToUpperInvariant() : "";
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    /// <summary>The local time zone's current offset from UTC in whole minutes.</summary>
    public static int TimeZone() => (int)TimeZoneInfo.Local.GetUtcOffset(Time.Clock.UtcNow).TotalMinutes;

    /// <summary>The per-install device id, kept in the preference store.</summary>
    public static string DeviceId() => Application.DeviceId;

    /// <summary>The machine's product name where the system tells it, else the kind of machine ("x64 desktop").</summary>
    public static string DeviceModel() => s_model ??= ReadModel();

    private static string ReadModel()
    {
        foreach (var path in new[] { "/sys/class/dmi/id/product_name", "/sys/firmware/devicetree/base/model" })
        {
            try
            {
                if (!File.Exists(path)) continue;
                var text = File.ReadAllText(path).Trim('\0', ' ', '\n', '\r', '\t');
                if (text.Length > 0 && text.Length <= 120) return text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant() + " desktop";
    }

    /// <summary>The operating system and its version ("Linux 6.8.0-45-generic #45-Ubuntu ...").</summary>
    public static string OSTypeVersion() => RuntimeInformation.OSDescription.Trim();

    /// <summary>The operating system's name: "Linux", "Windows", "MacOS" or "Other".</summary>
    public static string Platform() => Application.Platform.ToString();

    /// <summary>The user's language as two letters ("en").</summary>
    public static string LanguageCode() => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>A desktop has no mobile carrier.</summary>
    public static string Carrier() => "";

    /// <summary>Not answered: it would name the person.</summary>
    public static string DeviceSavedUserName() => "";

    /// <summary>Whether a VPN is in use is not known on the desktop.</summary>
    public static string checkForVPNConnectivity() => "";

    /// <summary>A desktop has no mobile network code.</summary>
    public static string CurrentNetworkMCCInfo() => "";
}
