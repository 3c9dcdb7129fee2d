/*
 * Drives the debug page by clicking its buttons and pressing the pointer, then checks the text it
 * shows, the requests that reach the loopback server and the state left behind. Page() does the
 * shared setup: it starts a rig, signs in if asked, attaches the page and returns both, and each
 * test then owns the rig and disposes it. A click that sends a request needs rig.Settle() before
 * its outcome can be asserted, whereas purely local clicks are checked at once.
 */
using System.Numerics;
using Simmer.DevServer;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Reward;

namespace Simmer.Tests.Reward;

public class DebugPageTests
{
    /// <summary>
    /// The sign-in settles before the page is attached, so the page starts with a known user, and
    /// the two frames run before the lookup. The null-forgiving operators mean that a missing page
    /// ends the test here with an exception instead of a failed assertion.
    /// </summary>
    private static async Task<(RewardRig Rig, VrelClientDebug Page)> Page(bool signedIn = true)
    {
        var rig = await RewardRig.StartAsync();
        if (signedIn)
        {
            Client.Login(null, null);
            rig.Settle();
        }
        // Attached with false, the page has its entrance still inactive after the two frames,
        // which the gesture test checks before its first tap.
        VrelClientDebug.AttachDebug(false);
        rig.Player.RunFrames(2);
        return (rig, SceneObject.Find(VrelClientDebug.TemplatePath)!.GetComponent<VrelClientDebug>()!);
    }

    private static string Info(VrelClientDebug page) => page.InfoText;

    [Fact]
    public async Task The_page_shows_the_current_user_and_the_server_in_use()
    {
        var (rig, page) = await Page();
        await using var _ = rig;
        page.debugEntrance!.OnClick.Invoke();

        Assert.True(page.debugPage!.ActiveSelf);
        var user = VrelUserInfoCache.Instance.CurrentUser;
        // Only the first 20 characters of the domain are expected in the text, and the slice would
        // throw for a shorter domain.
        Assert.Equal("\tUser ID:   \t" + user.user_id + "\n\tUser Type: \tg\n\tClient Name: desktop_simmer\n\tApp Version: 1.0.0\n"
            + "    Custom Group:group_3\n    Server: " + rig.Domain[..20] + "\n", Info(page));
        // InfoText keeps its tabs, while the text on screen has four spaces in place of each one.
        Assert.Equal(Info(page).Replace("\t", "    ", StringComparison.Ordinal), page.userInfoText!.Content);
        page.close!.OnClick.Invoke();
        Assert.False(page.debugPage.ActiveSelf);
    }

    [Fact]
    public async Task Switching_the_user_type_reports_its_outcome_and_the_type_in_use_sends_nothing()
    {
        var (rig, page) = await Page();
        await using var _ = rig;
        // Counted after the sign-in has settled, so that request does not blur the comparison
        // below.
        var sent = rig.Server!.Store.RewardRequests().Count;

        // A signed-in user starts with type g, so this click asks for the type already in use: it
        // writes a message and the request count must not move.
        page.changeToG!.OnClick.Invoke();
        rig.Settle();
        Assert.EndsWith("\tMessage\n\tAready g User\n", Info(page), StringComparison.Ordinal);
        Assert.Equal(sent, rig.Server.Store.RewardRequests().Count);

        page.changeToM!.OnClick.Invoke();
        rig.Settle();
        Assert.EndsWith("\tMessage\n\tChange->m OK\n", Info(page), StringComparison.Ordinal);
        Assert.Equal("m", VrelUserInfoCache.Instance.CurrentUser.ut);

        // The single queued 500 is used up by the next request, the change to l, and its code and
        // text must come through in the message.
        rig.Server.Faults.Queue(FaultKind.Status, 1, 500);
        page.changeToL!.OnClick.Invoke();
        rig.Settle();
        Assert.EndsWith("\tMessage\n\tChange->l fail:Req State:Error, Code:500, msg:Internal Server Error:injected fault\n", Info(page), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds the typed text and the group expected to be sent, or null when nothing may be
    /// sent. "5" lies just past the range, " 1" shows that blanks are not trimmed, and "group_3"
    /// that a full group name is refused.
    /// </summary>
    public static TheoryData<string, string?> GroupInputs => new()
    {
        { "5", null }, { " 1", null }, { "group_3", null }, { "", null }, { "2", "group_2" },
    };

    [Theory]
    [MemberData(nameof(GroupInputs))]
    public async Task Only_a_group_digit_from_1_to_4_is_sent_and_stored(string input, string? sent)
    {
        var (rig, page) = await Page();
        await using var _ = rig;
        var before = rig.Server!.Store.RewardRequests().Count;
        page.changeGroupNumInputField!.Text = input;
        page.changeGroupButton!.OnClick.Invoke();
        rig.Settle();

        Assert.Equal(sent is null ? 0 : 1, rig.Server.Store.RewardRequests().Count - before);
        // A refused input leaves the group at group_3, the value it had before the click.
        Assert.Equal(sent ?? "group_3", VrelDeviceCommonInfoFetcher.UmengChannelString());
        if (sent is not null) Assert.EndsWith("Change->" + sent + " OK\n", Info(page), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_group_answer_without_the_group_keeps_the_group_that_was_sent()
    {
        var (rig, page) = await Page();
        await using var _ = rig;
        // The reply holds a user but no group, so group_4 can only come from the request the
        // client made.
        rig.Server!.Faults.QueueReply(200, "{\"user\":{\"user_id\":\"x\"}}");
        page.changeGroupNumInputField!.Text = "4";
        page.changeGroupButton!.OnClick.Invoke();
        rig.Settle();

        Assert.Equal("group_4", VrelDeviceCommonInfoFetcher.UmengChannelString());
        Assert.EndsWith("Change->group_4 OK\n", Info(page), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Deleting_the_user_leaves_a_user_without_id_and_the_ads_log_button_closes_the_page()
    {
        var (rig, page) = await Page();
        await using var _ = rig;
        // Opened first, so that the closing check at the end sees a real change.
        page.debugEntrance!.OnClick.Invoke();
        page.deleteUser!.OnClick.Invoke();

        // No Settle() comes between the click and this check, so the user has to be cleared within
        // the click itself.
        Assert.Null(VrelUserInfoCache.Instance.CurrentUser.user_id);
        Assert.EndsWith("User Delete, Please Reset things like IDFA\n", Info(page), StringComparison.Ordinal);
        page.adsLog!.OnClick.Invoke();
        Assert.False(page.debugPage!.ActiveSelf);
    }

    [Fact]
    public async Task The_hidden_gesture_shows_the_entrance_in_a_release_build_and_other_taps_skip_the_frame_count()
    {
        var (rig, page) = await Page(signedIn: false);
        await using var _ = rig;
        var entrance = page.debugEntrance!.SceneObject;
        Assert.False(entrance.ActiveSelf);
        // The level is static, so it is saved here and put back in the finally block for the tests
        // that run later.
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Debug;
        using var log = new LogCapture(LogLevel.Debug);
        try
        {
            var at = new Vector2(300, 300);
            for (var tap = 1; tap <= VrelClientDebug.GestureTapCount; tap++)
            {
                // Each tap is one press held for two frames, then a release and one more frame,
                // with the position one unit further right each time.
                PointerInput.Press(at + new Vector2(tap, 0));
                rig.Player.RunFrame();
                var counted = page.framesSinceLastFrameRateUpdate;
                rig.Player.RunFrame();
                if (tap < VrelClientDebug.GestureTapCount)
                {
                    // The counter is read after the first held frame and must be the same after
                    // the second. The last tap is left out, because it completes the gesture and
                    // shows the entrance.
                    Assert.Equal(counted, page.framesSinceLastFrameRateUpdate);
                    Assert.False(entrance.ActiveSelf);
                }
                PointerInput.Release();
                rig.Player.RunFrame();
            }
        }
        finally
        {
            Log.MinimumLevel = level;
        }

        Assert.True(entrance.ActiveSelf);
        Assert.Contains("touch 1", log.Lines);
        Assert.Contains("touch 6", log.Lines);
        // A second of frames gives the entrance time to replace its text with a counted frame
        // rate.
        rig.Player.RunFor(1);
        Assert.Matches("^Debug-[0-9]+$", page.debugEntranceText!.Content);
    }

    [Fact]
    public async Task Frame_rate_texts_shown_before_are_not_made_again()
    {
        var (rig, page) = await Page(signedIn: false);
        await using var _ = rig;
        rig.Player.RunFor(2); // past the first count, which took in the start-up frames
        // Repeating the run must allocate nothing, so a text for a frame rate already shown has to
        // be reused instead of formatted again.
        Assert.Equal(0, Allocations.OnRepeat(() => rig.Player.RunFor(1)));
        Assert.Matches("^Debug-[0-9]+$", page.debugEntranceText!.Content);
    }
}
