/*
 * Runs the game's start-up against the loopback server and checks the sign-in, the data handed to
 * the event tracker, signing in again after an attribution change, debug mode and a missing
 * configuration asset. Launched() starts a rig, runs the setup against it and settles, so its
 * tests begin with a signed-in user. Start-up works on static state such as
 * GameSetup.ServerBaseAddress and Resources.AssetRoot, which the tests put back in finally blocks.
 */
using Simmer.DevServer;
using Simmer.Engine;
using Simmer.Reward;
using Simmer.Tracking;
using TarnEventSystem;

namespace Simmer.Tests.Reward;

public class LaunchTests
{
    private static async Task<RewardRig> Launched(bool debugBuild = true, FaultKind fault = FaultKind.None)
    {
        var rig = await RewardRig.StartAsync(debugBuild: debugBuild);
        // The client name and domains are cleared so that the setup has to supply them itself.
        Client.SetClientName(null);
        Client.SetDomains(null, null);
        // Queued before the setup runs, so that it meets the first request of the start-up.
        if (fault != FaultKind.None) rig.Server!.Faults.Queue(fault);
        GameSetup.ServerBaseAddress = rig.Domain;
        try
        {
            GameSetup.StartSetup();
            // The second call is deliberate: the start-up test expects a single "will start set
            // up" line in spite of it.
            GameSetup.StartSetup();
        }
        finally
        {
            // Cleared before the rig settles, so the setup has to have read the address by now.
            GameSetup.ServerBaseAddress = null;
        }
        rig.Settle();
        return rig;
    }

    [Fact]
    public async Task Start_up_runs_once_signs_in_and_hands_the_user_to_the_tracker()
    {
        await using var rig = await Launched();
        var user = VrelUserInfoCache.Instance.CurrentUser;

        Assert.Single(rig.Lines, l => l == "will start set up");
        Assert.NotNull(user.user_id);
        Assert.Equal((user.user_id, "US"), (TarnEventTracker.Instance.CommonData!.user_id, TarnEventTracker.Instance.CommonData.country_code));
        Assert.Equal(RewardRig.ServerFeedback, VrelConfigCache.Instance.RemoteConfig.misc_config!.feedback_email);
        Assert.Equal(("desktop_simmer", "simmer"), (Client.BaseInfo.vrel_client_name, GameSetup.AppName));
        Assert.NotNull(SceneObject.Find("OrvelMainThreadDispatcher"));
        Assert.True(Simmer.Sdk.Crashes.CrashReportingInit.Started);
    }

    [Fact]
    public async Task A_failed_sign_in_is_not_retried_and_the_saved_user_stays()
    {
        var failed = 0;
        await using var rig = await RewardRig.StartAsync();
        VrelAppLaunchControl.Instance.LoginFailed += () => failed++;
        rig.Server!.Faults.Queue(FaultKind.Status, 1, 503);
        VrelAppLaunchControl.Instance.login();
        // Three seconds give a retry time to show itself. One fault served and no normal answer
        // prove that a single request was made.
        rig.RunFor(3);

        Assert.Equal(1, failed);
        Assert.Null(VrelUserInfoCache.Instance.CurrentUser.user_id);
        Assert.Equal((1, 0), (rig.Server.Faults.Served(FaultKind.Status), rig.Server.Faults.Served(FaultKind.None)));
    }

    [Fact]
    public async Task A_changed_attribution_category_signs_in_again_and_a_new_user_type_is_logged_once()
    {
        await using var rig = await Launched();
        var launchEvents = new List<string>();
        Vrel3LaunchEventHelper.Instance.EventLogger = (e, p, v) => launchEvents.Add(e + "/" + p + "/" + v);
        var id = VrelUserInfoCache.Instance.CurrentUser.user_id!;
        // The type changes on the server alone, so the client still holds g until it signs in
        // again.
        rig.Server!.Store.UpdateUser(id, u => u.ut = "m");
        var relogins = 0;
        VrelAppLaunchControl.Instance.ReLoginSuccessOnChannelChanged += () => relogins++;

        // The first Organic report causes no new sign-in. The switch to Non-organic and the switch
        // back cause one each, which makes two.
        MonetizationAppsFlyerManager.Instance.didReceiveConversionData("{\"af_status\":\"Organic\"}");
        rig.Settle();
        Assert.Equal(0, relogins);
        MonetizationAppsFlyerManager.Instance.didReceiveConversionData("{\"af_status\":\"Non-organic\",\"media_source\":\"video_net\"}");
        rig.Settle();
        MonetizationAppsFlyerManager.Instance.didReceiveConversionData("{\"af_status\":\"Organic\"}");
        rig.Settle();

        Assert.Equal(2, relogins);
        // The first new sign-in finds g replaced by m and logs it. The second finds m already in
        // place and logs nothing.
        Assert.Equal(["appsflyer/user_mode_change/g->m"], launchEvents);
        Assert.Equal("m", VrelUserInfoCache.Instance.CurrentUser.ut);
        // Requests to the path with the user's id are picked out, and the first of them must carry
        // the Non-organic category and its media source.
        var signIn = rig.Server.Store.RewardRequests().Where(r => r.Path == "/user/" + id).Select(r => r.Body).ToList();
        Assert.Contains("\"category\":\"Non-organic\"", signIn[0], StringComparison.Ordinal);
        Assert.Contains("\"media_source\":\"video_net\"", signIn[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public async Task Debug_mode_needs_a_debug_build_and_shows_the_debug_entrance(bool debugBuild, bool shown)
    {
        await using var rig = await Launched(debugBuild);
        rig.Player.RunFrames(2);

        Assert.Equal(shown, GameSetup.InDebugMode);
        var entrance = SceneObject.Find("VrelClientDebug")!.Transform.Find("DebugEntrance")!.SceneObject;
        Assert.Equal(shown, entrance.ActiveSelf);
    }

    /// <summary>
    /// The cut is made at the first underscore, so "a_b_c" gives "b_c", and a name without one is
    /// returned whole.
    /// </summary>
    [Theory]
    [InlineData("desktop_simmer", "simmer")]
    [InlineData("simmer", "simmer")]
    [InlineData("a_b_c", "b_c")]
    [InlineData("_lead", "lead")]
    public void The_app_name_is_the_client_name_after_its_first_underscore(string clientName, string appName) =>
        Assert.Equal(appName, GameSetup.AppNameOf(clientName));

    [Fact]
    public async Task Without_its_configuration_asset_start_up_stops_with_one_clear_packaging_error()
    {
        await using var rig = await RewardRig.StartAsync(withServer: false);
        var root = Resources.AssetRoot;
        using var empty = new TempFolder();
        // An empty folder as the asset root makes the configuration impossible to find. The old
        // root is put back before that folder is disposed.
        Resources.AssetRoot = empty.Path;
        try
        {
            var config = new GameSetupConfig(GameSetupConfig.DefaultConfigName);
            // The constructor does not throw: it keeps the message in LoadError, and one error is
            // logged.
            Assert.Contains("packaging fault", config.LoadError, StringComparison.Ordinal);
            Assert.Single(rig.Errors);
        }
        finally
        {
            Resources.AssetRoot = root;
        }
    }
}
