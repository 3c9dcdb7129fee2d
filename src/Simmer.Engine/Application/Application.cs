using System.Diagnostics;
using System.Globalization;

namespace Simmer.Engine;

/// <summary>Receives the advertising id: the id (empty when unknown or not allowed), whether tracking is allowed, and an error text.</summary>
public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string error);

/// <summary>
/// Facts about the running application and the device: version, identifier, platform, language,
/// reachability, the per-install ids, the debug-build flag and the data folder; opening URLs and
/// asking to quit. The host sets them up once with <see cref="Configure"/>.
/// </summary>
public static class Application
{
    public const string LogFileName = "simmer.log";
    internal const string DeviceIdKey = "simmer_device_id";
    internal const string AdvertisingIdKey = "simmer_advertising_id";

    private static readonly object s_lock = new();
    private static ApplicationOptions s_options = new();
    private static string? s_dataPath;
    private static string? s_ownedDataPath;
    private static bool s_logFileOpened;

    /// <summary>The options the application runs with.</summary>
    public static ApplicationOptions Options { get { lock (s_lock) return s_options; } }

    public static string Version => Options.Version;
    public static string Identifier => Options.Identifier;
    public static string ProductName => Options.ProductName;
    public static bool IsDebugBuild => Options.IsDebugBuild;
    public static bool IsHeadless => Options.IsHeadless;

    public static AppPlatform Platform =>
        OperatingSystem.IsLinux() ? AppPlatform.Linux
        : OperatingSystem.IsWindows() ? AppPlatform.Windows
        : OperatingSystem.IsMacOS() ? AppPlatform.MacOS
        : AppPlatform.Other;

    /// <summary>The user's language, from the current interface culture unless the options fix it.</summary>
    public static SystemLanguage SystemLanguage => Options.Language ?? SystemLanguageMap.FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>How the internet is reached; the host (or a test) sets it. A desktop is on a local network.</summary>
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// The folder for the save file, preferences and log: the configured one, else
    /// "$XDG_DATA_HOME/simmer", else "~/.local/share/simmer". Headless runs without a configured
    /// folder get a fresh temporary one that is removed when the engine resets.
    /// </summary>
    public static string DataPath
    {
        get
        {
            lock (s_lock)
            {
                if (s_dataPath is not null) return s_dataPath;
                if (s_options.DataPath is { } configured) return s_dataPath = Path.GetFullPath(configured);
                if (s_options.IsHeadless)
                {
                    // A fresh name of its own (owner-only): another run or user may hold any fixed one.
                    s_ownedDataPath = Directory.CreateTempSubdirectory("simmer-headless-").FullName;
                    return s_dataPath = s_ownedDataPath;
                }
                return s_dataPath = DefaultDataPath();
            }
        }
    }

    /// <summary>The data folder of a run that configures none (not headless).</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "simmer");
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "simmer");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "simmer");
    }

    /// <summary>Raised by <see cref="Quit"/>; the host closes the application.</summary>
    public static event Action? QuitRequested;

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public static bool IsQuitRequested { get; private set; }

    /// <summary>
    /// Applies start-up options. Preferences held for another data folder are written there first
    /// and read again from the new one; with <see cref="ApplicationOptions.LogToFile"/> the log goes
    /// to "simmer.log" in the data folder.
    /// </summary>
    public static void Configure(ApplicationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        PreferenceStore.Save();
        lock (s_lock)
        {
            s_options = options;
            s_dataPath = null;
        }
        PreferenceStore.Unload();
        if (options.LogToFile)
        {
            Log.OpenFile(Path.Combine(DataPath, LogFileName));
            s_logFileOpened = true;
        }
    }

    /// <summary>
    /// An id made once per install and kept in the preference store (written at once), so it
    /// survives restarts and differs between installs.
    /// </summary>
    public static string DeviceId => PerInstallId(DeviceIdKey, "N");

    private static string PerInstallId(string key, string format)
    {
        var id = PreferenceStore.GetString(key);
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString(format, CultureInfo.InvariantCulture);
        PreferenceStore.SetString(key, id);
        PreferenceStore.Save();
        return id;
    }

    /// <summary>
    /// Asks for the advertising id; the answer comes later, on the main thread (never inside this
    /// call). The id is made once per install; it is empty when tracking is not allowed or the
    /// request fails. Returns true: the request is supported here.
    /// </summary>
    public static bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var o = Options;
        string id = "", error = "";
        var tracking = o.AdvertisingTrackingEnabled;
        if (o.AdvertisingIdError is { } failure)
        {
            error = failure;
            tracking = false;
        }
        else if (tracking)
        {
            id = PerInstallId(AdvertisingIdKey, "D");
        }
        MainThread.Enqueue(() => callback(id, tracking, error));
        return true;
    }

    /// <summary>The kinds of address <see cref="OpenURL"/> opens: web pages, a new e-mail, an app store page.</summary>
    public static readonly IReadOnlyList<string> OpenableSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto, "market"];

    /// <summary>The operating system's description, as the platform words it.</summary>
    public static string OperatingSystemDescription => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>
    /// Opens an address with the program the desktop has for it; only web, e-mail and app store addresses
    /// (<see cref="OpenableSchemes"/>) are opened and no shell sees the text. Headless, the address is only
    /// logged. False when nothing was opened.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !OpenableSchemes.Contains(uri.Scheme))
        {
            Log.Warning($"Application: not a web, e-mail or store address, not opened: {url}");
            return false;
        }
        // Web addresses go out in their escaped form; a mail or store address as it was written (its
        // escapes are the caller's, and it has no path to normalise).
        var address = uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps ? uri.AbsoluteUri : uri.OriginalString;
        if (IsHeadless)
        {
            Log.Info($"Application: open URL {address}");
            return true;
        }
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(address) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { address } };
            using var p = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Application: cannot open {address}: {e.Message}");
            return false;
        }
    }

    /// <summary>Asks the host to close the application (it sends pause and quit to the scene first).</summary>
    public static void Quit()
    {
        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }

    /// <summary>
    /// Back to headless defaults, between tests: cached preferences are dropped unwritten, a
    /// temporary data folder is removed, quit listeners are forgotten.
    /// </summary>
    internal static void Reset()
    {
        PreferenceStore.Unload();
        string? owned;
        lock (s_lock)
        {
            owned = s_ownedDataPath;
            s_ownedDataPath = null;
            s_dataPath = null;
            s_options = new ApplicationOptions { IsHeadless = true };
        }
        InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        IsQuitRequested = false;
        QuitRequested = null;
        if (s_logFileOpened)
        {
            Log.CloseFile();
            s_logFileOpened = false;
        }
        if (owned is not null)
        {
            try { if (Directory.Exists(owned)) Directory.Delete(owned, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
