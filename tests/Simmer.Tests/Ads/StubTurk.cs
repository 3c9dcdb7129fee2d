/*
 * Takes the place of a real network adapter under the ads manager. The manager's calls arrive
 * through the overrides, and those for starting, loading, showing and destroying each leave a line
 * in one shared list. Reports travel the other way: a test calls the plain public methods, which
 * hand over to the base class's reporting methods. A load reports its request at once, but its
 * outcome waits until the test calls Loaded or Failed.
 */
using Simmer.Ads;

namespace Simmer.Tests.Ads;

/// <summary>An adapter that starts at once, records what it is asked and reports only what a test tells it to.</summary>
public sealed class StubTurk(VrelMonetizationAdsPlatform platform, int videoRequestLimit = 0, bool startsAtOnce = true) : VrelAdTurk
{
    /// <summary>
    /// Lines in call order, such as "init video A1" and "load A1", which tests compare as text.
    /// Load and show lines do not name the format.
    /// </summary>
    public readonly List<string> Asked = new();
    /// <summary>
    /// One switch for all formats and placements; it is read at each question, so a test can flip
    /// it midway.
    /// </summary>
    public bool Showable = true;

    public override VrelMonetizationAdsPlatform Platform => platform;

    /// <summary>
    /// Only video can be limited. A limit of 0 or less gives an empty dictionary, that is no entry
    /// at all rather than an entry of 0.
    /// </summary>
    public override Dictionary<VrelMonetizationAdsFormat, int> MaxRequestConcurrentNumber =>
        videoRequestLimit > 0 ? new() { [VrelMonetizationAdsFormat.video] = videoRequestLimit } : new();

    public override void InitVideo(VrelMonetizationAdsInitializationSDK c, List<string> ids) => Init("video", ids);
    public override void InitInterstitial(VrelMonetizationAdsInitializationSDK c, List<string> ids) => Init("interstitials", ids);
    public override void InitBanner(VrelMonetizationAdsInitializationSDK c, List<string> ids) => Init("banner", ids);

    /// <summary>
    /// Loading is never refused here, so whatever holds a load back in a test comes from the
    /// caller.
    /// </summary>
    public override bool CanExplicitLoadVideo(string p) => true;
    public override bool CanExplicitLoadInterstitial(string p) => true;
    public override bool CanExplicitLoadBanner(string p) => true;
    public override void LoadVideo(string p) => Load(VrelMonetizationAdsFormat.video, p);
    public override void LoadInterstitial(string p) => Load(VrelMonetizationAdsFormat.interstitials, p);
    public override void LoadBanner(string p) => Load(VrelMonetizationAdsFormat.banner, p);
    public override bool CanPlayVideo(string p) => Showable;
    public override bool CanShowInterstitial(string p) => Showable;
    public override bool CanShowBanner(string p) => Showable;
    public override void PlayVideo(string p) => Asked.Add($"show {p}");
    public override void ShowInterstitial(string p) => Asked.Add($"show {p}");
    public override void ShowBanner(string p) => Asked.Add($"show {p}");
    public override void DestroyBanner(string p, string message) => Asked.Add($"destroy {p} {message}");

    /// <summary>
    /// With startsAtOnce false, the test must call this itself to report the platform as started.
    /// </summary>
    public void Start() => OnPlatformInitialized(true, null);
    public void Loaded(VrelMonetizationAdsFormat f, string id) => ReportLoaded(f, id);
    public void Failed(VrelMonetizationAdsFormat f, string id, string error = "no fill") => ReportLoadFailed(f, id, error);
    public void WillStart(VrelMonetizationAdsFormat f, string id, string? error = null) => ReportWillStart(f, id, error);
    public void Closed(VrelMonetizationAdsFormat f, string id, bool reward) => ReportClosed(f, id, reward);

    private void Init(string format, List<string> ids)
    {
        // Recorded before Start, so the init line stays ahead of any load that the start report
        // sets off within the same call.
        Asked.Add($"init {format} {string.Join(",", ids)}");
        if (startsAtOnce) Start();
    }

    private void Load(VrelMonetizationAdsFormat f, string p)
    {
        // Recorded first for the same reason; the request is then reported before this method
        // returns, so the caller hears of it while still inside its own load call.
        Asked.Add($"load {p}");
        ReportRequest(f, p);
    }
}
