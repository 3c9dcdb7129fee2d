using System.Globalization;
using System.Text;
using Simmer.Engine;

namespace Simmer.Ads;

/// <summary>Stages of the on-device ad event log; the member name is what filters and lists show.</summary>
public enum AdLogStage
{
    WillRequest = 0,
    DidRequest = 1,
    LoadOK = 2,
    LoadFailed = 3,
    PlayOK = 4,
    PlayFailed = 5,
    Impression = 6,
    Click = 7,
    Close = 8,
    Destroy = 9,
    DEBUG = 10,
}

/// <summary>One entry of the event log; its line is rebuilt whenever a field changes.</summary>
public sealed class DebugLogModel
{
    private string _platform = "", _placementId = "", _error = "", _debugInfo = "", _textColor = "White";
    private AdLogStage _status;
    private bool _hasRewardAfterClosed;
    private VrelMonetizationAdsFormat _adType;
    private readonly string _time;

    public DebugLogModel(VrelMonetizationAdsFormat format, string? platform, string? placementId, AdLogStage status, string? error)
    {
        _time = Now();
        _adType = format;
        _platform = platform ?? "";
        _placementId = placementId ?? "";
        _status = status;
        _error = error ?? "";
        log = BulidLogString();
    }

    public DebugLogModel(VrelMonetizationAdsFormat format, string? debugInfo)
    {
        _time = Now();
        _adType = format;
        _status = AdLogStage.DEBUG;
        _debugInfo = debugInfo ?? "";
        log = BulidLogString();
    }

    /// <summary>The finished line.</summary>
    public string log { get; private set; }

    public string platform { get => _platform; set => Set(ref _platform, value ?? ""); }
    public string placementId { get => _placementId; set => Set(ref _placementId, value ?? ""); }
    public AdLogStage status { get => _status; set => Set(ref _status, value); }
    public string error { get => _error; set => Set(ref _error, value ?? ""); }
    public bool hasRewardAfterClosed { get => _hasRewardAfterClosed; set => Set(ref _hasRewardAfterClosed, value); }
    public VrelMonetizationAdsFormat adType { get => _adType; set => Set(ref _adType, value); }
    public string debugInfo { get => _debugInfo; set => Set(ref _debugInfo, value ?? ""); }
    public string textColor { get => _textColor; set => Set(ref _textColor, value ?? "White"); }

    private void Set<T>(ref T field, T value)
    {
        field = value;
        log = BulidLogString();
    }

    private static string Now() => DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss:fff", CultureInfo.InvariantCulture);

    /// <summary>The line: the body in the stage's colour.</summary>
    public string BulidLogString()
    {
        string body;
        if (_status == AdLogStage.DEBUG) body = $"{_time}: {_adType}: {_debugInfo}";
        else
        {
            var head = $"{_time}: {_adType}: {_status}, {_platform}, {_placementId}";
            body = _status switch
            {
                AdLogStage.LoadFailed or AdLogStage.PlayFailed or AdLogStage.Destroy => $"{head}\n{_error}",
                AdLogStage.Close => $"{head} reward:{(_hasRewardAfterClosed ? "True" : "False")}",
                _ => head,
            };
        }
        var colour = _status switch
        {
            AdLogStage.LoadOK => "Green",
            AdLogStage.LoadFailed or AdLogStage.PlayFailed => "Red",
            AdLogStage.Destroy => "Blue",
            _ => _textColor,
        };
        return $"<color={colour}>{body}</color>";
    }
}

/// <summary>Handler of the event log's update event.</summary>
public delegate void DebugEventLogUpdate(VrelMonetizationAdsFormat adsFormat);

/// <summary>
/// The on-device ad event log: every mediation step of this process as coloured lines per format,
/// recorded only while the switch is on. The switch is a preference that stays on once set.
/// </summary>
public sealed class DebugEventLogManager : VrelOrvelAdsHelper.Singleton<DebugEventLogManager>
{
    public const string kAllItemKey = "all";
    public const string EnableKey = "vrel_orvel_ads_debug_log_enable";

    private static bool isDebugEnabled;

    private readonly List<string> statusList = new();
    private readonly List<string> platformList = new();
    public readonly Dictionary<VrelMonetizationAdsFormat, string> Logs = new();
    public readonly Dictionary<VrelMonetizationAdsFormat, string> DevDebugLogs = new();
    public readonly Dictionary<VrelMonetizationAdsFormat, List<DebugLogModel>> LogList = new();
    /// <summary>Indented JSON of a format's configuration, filled on demand by the log's viewer.</summary>
    public readonly Dictionary<VrelMonetizationAdsFormat, string> monetizationAdsConfig = new();

    public event DebugEventLogUpdate? LogUpdateEvents;

    public DebugEventLogManager() => isDebugEnabled = PreferenceStore.GetInt(EnableKey, 0) == 1;

    public bool isDebugLogEnabled() => isDebugEnabled;

    /// <summary>Switches recording on for this run and the following ones.</summary>
    public void EnableDebugLog()
    {
        isDebugEnabled = true;
        PreferenceStore.SetInt(EnableKey, 1);
        PreferenceStore.Save();
    }

    public void DidRequest(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? placementId) =>
        Record(format, platform.ToString(), placementId, AdLogStage.DidRequest, null);

    public void DidResponse(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? placementId, string? error) =>
        Record(format, platform.ToString(), placementId, string.IsNullOrEmpty(error) ? AdLogStage.LoadOK : AdLogStage.LoadFailed, error);

    public void DidShow(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? placementId, string? error) =>
        Record(format, platform.ToString(), placementId, string.IsNullOrEmpty(error) ? AdLogStage.PlayOK : AdLogStage.PlayFailed, error);

    public void DidImpression(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? placementId) =>
        Record(format, platform.ToString(), placementId, AdLogStage.Impression, null);

    public void DidClose(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? placementId, bool receivedReward) =>
        Record(format, platform.ToString(), placementId, AdLogStage.Close, null, receivedReward);

    public void DidDestroy(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? placementId, string? error) =>
        Record(format, platform.ToString(), placementId, AdLogStage.Destroy, error);

    public void DidClick(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlatform platform, string? placementId) =>
        Record(format, platform.ToString(), placementId, AdLogStage.Click, null);

    /// <summary>An entry of any stage, with the network as text.</summary>
    public void LogDebugInfo(VrelMonetizationAdsFormat format, string? platform, string? placementId, AdLogStage status, string? error) =>
        Record(format, platform, placementId, status, error);

    /// <summary>A developer line: kept apart from the entries, raises no update.</summary>
    public void LogDebugInfo(VrelMonetizationAdsFormat format, string? debugInfo)
    {
        if (!isDebugEnabled) return;
        var entry = new DebugLogModel(format, debugInfo);
        DevDebugLogs[format] = DevDebugLogs.GetValueOrDefault(format, "") + entry.log + "\n\n";
        AddOnce(statusList, nameof(AdLogStage.DEBUG));
    }

    /// <summary>The stored configuration text of a format; without one, the mediation manager's model of the format as indented JSON, stored.</summary>
    public string GetMonetizationAdsConfig(VrelMonetizationAdsFormat format)
    {
        if (monetizationAdsConfig.TryGetValue(format, out var json)) return json;
        json = JsonUtility.ToJson(VrelMonetizationAdsManager.Instance.GetMonetizationInitializationConfig(format), prettyPrint: true);
        monetizationAdsConfig[format] = json;
        return json;
    }

    public void SetAdConfigWithPrettyPrintJson(VrelMonetizationAdsFormat format, string json) => monetizationAdsConfig[format] = json ?? "";

    /// <summary>The stages seen so far, after "all".</summary>
    public List<string> GetStatusList() => [kAllItemKey, .. statusList];

    /// <summary>The networks seen so far, after "all".</summary>
    public List<string> GetPlatformList() => [kAllItemKey, .. platformList];

    /// <summary>The lines of a format that pass the stage and network filters ("all" passes everything).</summary>
    public string? GetLogs(VrelMonetizationAdsFormat format, string status, string platform)
    {
        if (status == kAllItemKey && platform == kAllItemKey) return Logs.GetValueOrDefault(format);
        if (status == nameof(AdLogStage.DEBUG)) return DevDebugLogs.GetValueOrDefault(format);
        if (!LogList.TryGetValue(format, out var entries)) return "";
        var text = new StringBuilder();
        foreach (var e in entries)
        {
            if (platform != kAllItemKey && e.platform != platform) continue;
            if (status != kAllItemKey && e.status.ToString() != status) continue;
            text.Append(e.log).Append("\n\n");
        }
        return text.ToString();
    }

    /// <summary>Empties every format's lines; the lists of seen stages and networks stay.</summary>
    public void ClearLogs(VrelMonetizationAdsFormat format)
    {
        Logs.Clear();
        DevDebugLogs.Clear();
        LogList.Clear();
        LogUpdateEvents?.Invoke(format);
    }

    private void Record(VrelMonetizationAdsFormat format, string? platform, string? placementId, AdLogStage status, string? error, bool reward = false)
    {
        if (!isDebugEnabled) return;
        var entry = new DebugLogModel(format, platform, placementId, status, error);
        if (status == AdLogStage.Close) entry.hasRewardAfterClosed = reward;
        AddOnce(statusList, status.ToString());
        if (!string.IsNullOrEmpty(entry.platform)) AddOnce(platformList, entry.platform);
        Logs[format] = Logs.GetValueOrDefault(format, "") + entry.log + "\n\n";
        if (!LogList.TryGetValue(format, out var list)) LogList[format] = list = new List<DebugLogModel>();
        list.Add(entry);
        LogUpdateEvents?.Invoke(format);
    }

    private static void AddOnce(List<string> list, string item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
