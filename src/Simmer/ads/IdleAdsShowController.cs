using System.Collections;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Tracking;

namespace Simmer.Ads;

/// <summary>
/// The game's single way to show a rewarded video: <see cref="ShowVideo"/> reports through the caller's
/// callback(rewarded, closed). One request at a time, each callback bound to its own request: a call
/// while a video shows is answered callback(false, true) at once and leaves the running request alone,
/// and a request whose close never arrives is ended by a long real-time watchdog with callback(false, true).
/// </summary>
public sealed class IdleAdsShowController : Singleton<IdleAdsShowController>
{
    /// <summary>Real seconds after which a request that never closed is ended as not rewarded.</summary>
    public const float WatchdogSeconds = 300f;

    private sealed class Request(string place, Action<bool, bool>? callback)
    {
        public readonly string Place = place;
        public readonly Action<bool, bool>? Callback = callback;
        public readonly double StartedAt = Time.RealtimeSinceStartup;
    }

    private Request? mCurrent;

    static IdleAdsShowController() => AdLayerReset.Hook();

    /// <summary>True from a show request until the video ended, failed to start, or turned out not to be ready.</summary>
    public bool IsVideoShow { get; internal set; }

    /// <summary>The caller's place name of the current request.</summary>
    public string? mShowPlace => mCurrent?.Place;

    /// <summary>The caller's parent transform, stored and not used.</summary>
    public Transform? m_TransParent { get; private set; }

    public Action<bool>? OnVideoStatusChangedAction;

    /// <summary>Whether a rewarded video is ready to show.</summary>
    public bool IsVideoReady() => VrelVideoAdHelper.Instance.IsVideoReady("global", VrelMonetizationAdsPlacementKey.global, false);

    /// <summary>
    /// Plays a rewarded video for the place. Not ready: nothing happens and the callback is not called.
    /// Shown: callback(rewarded, true) after the close. Refused or failed to start, or asked while a video
    /// shows: callback(false, true).
    /// </summary>
    public void ShowVideo(string? showPlace, Action<bool, bool>? callback, Transform? parent)
    {
        if (IsVideoShow)
        {
            callback?.Invoke(false, true);
            return;
        }
        m_TransParent = parent;
        if (!IsVideoReady()) return;
        var request = new Request(showPlace ?? "", callback);
        mCurrent = request;
        IsVideoShow = true;
        StartWatchdog(request);
        PlayVideo(request);
    }

    public void ShowLoading() { }

    public void CloseLoading() => VrelVideoAdHelper.Instance.RemoveVideoStatusUpdatingObserver(OnVideoStatusChanged);

    public void OnVideoStatusChanged(string placementKey, bool isReady)
    {
        if (!isReady) return;
        CloseLoading();
        if (mCurrent is { } request) PlayVideo(request);
    }

    // The handlers are in place before the play request: a refusal is reported inside it.
    private void PlayVideo(Request request)
    {
        var video = VrelVideoAdHelper.Instance;
        video.SetVideoDidFinishHandler(OnVideoFinished);
        video.SetVideoWillPlayHandler(OnVideoWillPlay);
        video.PlayVideo(request.Place, VrelMonetizationAdsPlacementKey.global);
    }

    private void OnVideoFinished(VrelMonetizationAdsPlatform platform, string placementKey, string placementId, bool reward)
    {
        if (mCurrent is not { } request) return;
        var logger = EventLogger.Instance;
        logger.LogEvent("watch_video", logger.UTString() + "-keyinfo", $"{request.Place}_{platform}_{placementId}");
        logger.LogEvent("watch_video_simple", "ad_platform", platform.ToString());
        logger.LogEvent("watch_video_simple", "placement", request.Place);
        End(request, reward);
    }

    // Null means the video started; any other value, an empty text too, means it did not.
    private void OnVideoWillPlay(VrelMonetizationAdsPlatform platform, string placementKey, string placementId, string? msg)
    {
        if (msg is null || mCurrent is not { } request) return;
        End(request, rewarded: false);
    }

    // The request ends before its callback runs, so the callback may ask for the next video.
    private void End(Request request, bool rewarded)
    {
        if (!ReferenceEquals(mCurrent, request)) return;
        mCurrent = null;
        IsVideoShow = false;
        request.Callback?.Invoke(rewarded, true);
    }

    private void StartWatchdog(Request request)
    {
        if (!MainThread.IsMainThread) return;
        VrelOrvelAdsMainThreadDispatcher.Instance.StartRoutine(Watchdog(request));
    }

    private IEnumerator Watchdog(Request request)
    {
        while (ReferenceEquals(mCurrent, request))
        {
            if (Time.RealtimeSinceStartup - request.StartedAt >= WatchdogSeconds)
            {
                Log.Warning($"IdleAdsShowController: the video for '{request.Place}' never closed; it ends without reward");
                End(request, rewarded: false);
                // Without a close nothing refills the cache; a request pass does.
                VrelMonetizationAdsManager.Instance.StartRequest(VrelMonetizationAdsFormat.video);
                yield break;
            }
            yield return null;
        }
    }
}
