/*
 * Runs a rewarded video through the public facade of each simulated ad network and compares the
 * events it raises, in order, with an expected text. Each entry of Networks holds the network's
 * name, a start function and that text; the start function subscribes, begins loading "u1" and
 * returns the action that shows it. The theory lets the load finish, scripts a complete show, runs
 * the returned action and lets the ad play out. A separate test pins down how calls are written to
 * the log.
 */
using Simmer.Engine;
using Simmer.Sdk.Ads;
using Simmer.Tests.Ads;

namespace Simmer.Tests.Sdk;

public class NetworkFacadeTests
{
    /// <summary>Receives one network's event texts as its scene object would.</summary>
    private sealed class TextReceiver : Behaviour
    {
        public List<string>? Into;
        /// <summary>
        /// Keeps the part before the first colon, so "A:b" is recorded as "A" and a text without a
        /// colon stays whole.
        /// </summary>
        public void onAppLovinEventReceived(string ev) => Into!.Add(ev.Split(':')[0]);
    }

    // Each case starts its network, loads "u1", shows it to the end and returns what the facade raised.
    public static TheoryData<string, Func<AdsFixture, List<string>, Action>, string> Networks => new()
    {
        {
            "admob", (f, e) =>
            {
                GmaMobileAds.Initialize("app");
                var video = GmaRewardedVideo.Instance;
                // Handlers are attached before LoadAd, so the loaded event cannot be missed.
                video.Loaded += () => e.Add("loaded");
                video.Opening += () => e.Add("opening");
                video.Started += () => e.Add("started");
                video.Rewarded += (_, _) => e.Add("rewarded");
                video.Completed += () => e.Add("completed");
                video.Closed += () => e.Add("closed");
                video.LoadAd(new GmaAdRequest.Builder().AddTestDevice("DEV").Build(), "u1");
                // Runs only after the test has let time pass, so the ready check sees the finished
                // load.
                return () => { Assert.True(video.IsLoaded()); video.Show(); };
            },
            "loaded opening started rewarded completed closed"
        },
        {
            "fb_an", (f, e) =>
            {
                FanAudienceNetwork.InitializeNative();
                var ad = new FanRewardedVideoAd("u1");
                ad.Register(new SceneObject("host"));
                ad.DidLoad += () => e.Add("load");
                ad.WillLogImpression += () => e.Add("impression");
                // This facade has no separate reward event in the sequence: the completed view
                // comes first, then the close and the destroyed activity.
                ad.Complete += () => e.Add("complete");
                ad.DidClose += () => e.Add("close");
                ad.ActivityDestroyed += () => e.Add("destroyed");
                ad.LoadAd();
                return () => { Assert.True(ad.IsValid()); ad.Show(); };
            },
            "load impression complete close destroyed"
        },
        {
            "ironsource", (f, e) =>
            {
                IronSource.initISDemandOnly("key", IronSource.RewardedVideoUnit);
                // These events carry the unit id, which is why "u1" follows each word in the
                // expected text.
                IronSourceEvents.RewardedVideoLoaded += id => e.Add($"loaded {id}");
                IronSourceEvents.RewardedVideoOpened += id => e.Add($"opened {id}");
                IronSourceEvents.RewardedVideoRewarded += id => e.Add($"rewarded {id}");
                IronSourceEvents.RewardedVideoClosed += id => e.Add($"closed {id}");
                IronSource.loadISDemandOnlyRewardedVideo("u1");
                return () => { Assert.True(IronSource.isISDemandOnlyRewardedVideoAvailable("u1")); IronSource.showISDemandOnlyRewardedVideo("u1"); };
            },
            "loaded u1 opened u1 rewarded u1 closed u1"
        },
        {
            "vungle", (f, e) =>
            {
                VungleSdk.Initialized += () => e.Add("initialised");
                VungleSdk.AdPlayable += (id, ok) => e.Add($"playable {id} {ok}");
                VungleSdk.AdStarted += id => e.Add($"started {id}");
                // The two flags print as "True False" for a show that is watched to the end
                // without a click.
                VungleSdk.AdFinished += (id, d) => e.Add($"finished {id} {d.IsCompletedView} {d.WasCallToActionClicked}");
                VungleSdk.init("app");
                // Lets the initialisation finish before the load is requested, which puts
                // "initialised" first in the list.
                f.Player.RunForReal(1);
                VungleSdk.loadAd("u1");
                // The expected text ends with a second "playable u1 True": the unit becomes
                // available again after the show without another loadAd.
                return () => { Assert.True(VungleSdk.isAdvertAvailable("u1")); VungleSdk.playAd(new Dictionary<string, object>(), "u1"); };
            },
            "initialised playable u1 True started u1 finished u1 True False playable u1 True"
        },
        {
            "orvel", (f, e) =>
            {
                // There is no load call in this case. The network loads the units listed in its
                // profile, so "u1" has to be there before Initialize.
                f.Core.Profile(OrvelAds.Network).Units.Add("u1");
                OrvelAds.PlacementContentReady += (id, c) => e.Add($"ready {id} {c.State}");
                OrvelAds.Initialize("game", false);
                return () =>
                {
                    Assert.True(OrvelAds.IsReady("u1"));
                    var content = Assert.IsType<OrvelShowAdPlacementContent>(OrvelAds.GetPlacementContent("u1"));
                    // The result passed to the finish callback is printed by name, giving "finish
                    // Finished"; the unit then reports ready once more.
                    content.Show(() => e.Add("start"), r => e.Add($"finish {r}"));
                };
            },
            "ready u1 Ready start finish Finished ready u1 Ready"
        },
        {
            "applovin", (f, e) =>
            {
                // Events are addressed to a scene object by name, so this name must equal the one
                // given to SetEventReceiver, and Into must be set before the first event.
                new SceneObject("ApplovinReceiver").AddComponent<TextReceiver>().Into = e;
                AppLovinSdk.SetSdkKey("key");
                AppLovinSdk.InitializeSdk();
                AppLovinSdk.SetEventReceiver("ApplovinReceiver");
                AppLovinSdk.LoadRewardedInterstitial("u1");
                return () => { Assert.True(AppLovinSdk.IsIncentInterstitialReady("u1")); AppLovinSdk.ShowRewardedInterstitialForZoneId("u1"); };
            },
            "LOADEDREWARDED DISPLAYEDREWARDED VIDEOBEGAN REWARDAPPROVED VIDEOSTOPPED HIDDENREWARDED"
        },
        {
            "chartboost", (f, e) =>
            {
                var where = ChartboostLocation.LocationFromName("u1");
                ChartboostSdk.didInitialize += ok => e.Add($"initialised {ok}");
                ChartboostSdk.didCacheRewardedVideo += l => e.Add($"cached {l}");
                // A question rather than a report: it answers true to let the video show and adds
                // nothing to the list.
                ChartboostSdk.shouldDisplayRewardedVideo += _ => true;
                ChartboostSdk.willDisplayVideo += l => e.Add("display");
                ChartboostSdk.didCompleteRewardedVideo += (l, _) => e.Add("complete");
                ChartboostSdk.didDismissRewardedVideo += l => e.Add("dismiss");
                ChartboostSdk.CreateWithAppId("app", "signature");
                ChartboostSdk.cacheRewardedVideo(where);
                return () => { Assert.True(ChartboostSdk.hasRewardedVideo(where)); ChartboostSdk.showRewardedVideo(where); };
            },
            "initialised True cached u1 display complete dismiss"
        },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void Each_network_raises_its_own_events_for_a_rewarded_video_and_logs_every_call(string network, Func<AdsFixture, List<string>, Action> start, string expected)
    {
        // With queued delivery on the main thread, the handlers can append to a plain List without
        // locking.
        using var f = new AdsFixture(CallbackDelivery.MainThreadQueue);
        var events = new List<string>();
        var show = start(f, events);
        // Has to outlast the load, because the show action asserts readiness before it shows.
        f.Player.RunForReal(2);
        // The script is looked up by network name and must be set before the show starts, since it
        // decides how the ad ends.
        f.Core.Script(network).Show(ScriptedShow.Complete);
        show();
        // Long enough for the ad to play and close; the cover being gone confirms that it did.
        f.Player.RunForReal(12);
        Assert.False(f.Player.Covered);
        Assert.Equal(expected, string.Join(' ', events));
        Assert.NotEmpty(f.Core.Calls.Of(network));
        // Looks at the entire log, so a facade that filed a call under another network's name
        // would fail here.
        Assert.All(f.Core.Calls.All, c => Assert.Equal(network, c.Network));
    }

    [Fact]
    public void The_call_log_keeps_names_and_arguments_in_order()
    {
        using var f = new AdsFixture();
        GmaMobileAds.Initialize("app-1");
        GmaRewardedVideo.Instance.LoadAd(new GmaAdRequest.Builder().TagForChildDirectedTreatment(true).Build(), "unit-1");
        GmaRewardedVideo.Instance.IsLoaded();
        // The queries are logged like the commands, the calls on the video object get a
        // "RewardedVideo." prefix, and an empty test device list prints as nothing before the
        // semicolon.
        Assert.Equal(
            ["Initialize(app-1)", "RewardedVideo.LoadAd(request(test devices: ; child-directed: true), unit-1)", "RewardedVideo.IsLoaded()"],
            f.Core.Calls.Of(GmaMobileAds.Network));
    }
}
