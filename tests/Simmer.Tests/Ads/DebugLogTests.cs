/*
 * Checks the debug log of the ad layer: the text and colour of a line, the switch that turns
 * recording on, the filters, and the lines a complete show leaves behind. Lines are grouped by
 * format in LogList, and GetLogs joins those of one format after filtering by status and platform.
 * Recording does nothing until EnableDebugLog is called, so each test calls it before expecting a
 * line. The log is a singleton, and the fixture gives every test its own starting state.
 */
using System.Text.RegularExpressions;
using Simmer.Ads;
using Simmer.Engine;
using static Simmer.Ads.VrelMonetizationAdsFormat;
using static Simmer.Ads.VrelMonetizationAdsPlatform;

namespace Simmer.Tests.Ads;

public class DebugLogTests
{
    /// <summary>
    /// Matches the timestamp in a line; the milliseconds follow a colon, not a dot.
    /// </summary>
    private const string Time = @"\d{4}-\d\d-\d\d \d\d:\d\d:\d\d:\d{3}";

    /// <summary>
    /// Each row holds a label, the call to record and the expected line with its time replaced by
    /// T. A null or empty error gives the OK stage, as in LoadOK and PlayOK, while a text gives the
    /// Failed stage in red with the error on a second line.
    /// </summary>
    public static TheoryData<string, Action<DebugEventLogManager>, string> Stages => new()
    {
        { "DidRequest", l => l.DidRequest(video, admob, "v1"), "<color=White>T: video: DidRequest, admob, v1</color>" },
        { "LoadOK", l => l.DidResponse(video, admob, "v1", null), "<color=Green>T: video: LoadOK, admob, v1</color>" },
        { "LoadFailed", l => l.DidResponse(video, admob, "v1", "no fill"), "<color=Red>T: video: LoadFailed, admob, v1\nno fill</color>" },
        { "PlayOK", l => l.DidShow(video, vungle, "v2", ""), "<color=White>T: video: PlayOK, vungle, v2</color>" },
        { "PlayFailed", l => l.DidShow(video, vungle, "v2", "not playable"), "<color=Red>T: video: PlayFailed, vungle, v2\nnot playable</color>" },
        { "Impression", l => l.DidImpression(interstitials, admob, "i1"), "<color=White>T: interstitials: Impression, admob, i1</color>" },
        { "Click", l => l.DidClick(interstitials, admob, "i1"), "<color=White>T: interstitials: Click, admob, i1</color>" },
        { "Close", l => l.DidClose(video, admob, "v1", true), "<color=White>T: video: Close, admob, v1 reward:True</color>" },
        { "Destroy", l => l.DidDestroy(banner, admob, "b1", "update banner"), "<color=Blue>T: banner: Destroy, admob, b1\nupdate banner</color>" },
        { "by text", l => l.LogDebugInfo(video, "unknown", "unknown", AdLogStage.PlayFailed, "there is a ad playing"), "<color=Red>T: video: PlayFailed, unknown, unknown\nthere is a ad playing</color>" },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Each_stage_writes_its_line_in_its_colour(string _, Action<DebugEventLogManager> record, string expected)
    {
        using var f = new AdsFixture();
        var log = DebugEventLogManager.Instance;
        log.EnableDebugLog();
        record(log);
        // The two Single calls also assert that exactly one format holds exactly one entry. The
        // time is replaced because it differs on each run.
        var line = Regex.Replace(log.LogList.Values.Single().Single().log, Time, "T");
        Assert.Equal(expected, line);
    }

    [Fact]
    public void The_log_records_nothing_until_switched_on_keeps_the_switch_for_the_next_run_and_filters_its_lines()
    {
        using var f = new AdsFixture();
        var log = DebugEventLogManager.Instance;
        log.DidRequest(video, admob, "v1");
        // A format with no lines at all gives null, whereas lines that the filter excludes give an
        // empty string, as with "Close" below.
        Assert.Null(log.GetLogs(video, "all", "all"));
        log.EnableDebugLog();
        // The reset drops the singleton, so Instance is read again; the old variable would still
        // point at the previous log. The switch is still on because it was stored.
        AdLayerReset.Reset();
        log = DebugEventLogManager.Instance;
        Assert.True(log.isDebugLogEnabled());
        log.DidRequest(video, admob, "v1");
        log.DidResponse(video, vungle, "v2", "no fill");
        log.LogDebugInfo(video, "a developer line");
        log.DidClose(interstitials, admob, "i1", false);
        // Statuses are listed in order of first use across formats, after the fixed "all" entry.
        Assert.Equal(["all", "DidRequest", "LoadFailed", "DEBUG", "Close"], log.GetStatusList());
        // The developer line names no platform and adds none here, and admob is listed once though
        // two lines carry it.
        Assert.Equal(["all", "admob", "vungle"], log.GetPlatformList());
        // Three video lines are joined by two blank lines. The error text of the failed load
        // follows a single line break and so is not counted.
        Assert.Equal(2, Regex.Matches(log.GetLogs(video, "all", "all")!, "\n\n").Count);
        Assert.Contains("vungle", log.GetLogs(video, "all", "vungle"));
        Assert.DoesNotContain("admob", log.GetLogs(video, "all", "vungle"));
        Assert.Equal("", log.GetLogs(video, "Close", "all"));
        // A line without a platform passes a platform filter as well.
        Assert.Contains("a developer line", log.GetLogs(video, "DEBUG", "admob"));
        var updates = new List<VrelMonetizationAdsFormat>();
        log.LogUpdateEvents += updates.Add;
        // Clearing empties the video lines too, although banner is passed; the argument is just
        // what listeners are told. The status list outlives the clearing.
        log.ClearLogs(banner);
        Assert.Null(log.GetLogs(video, "all", "all"));
        Assert.Equal(["all", "DidRequest", "LoadFailed", "DEBUG", "Close"], log.GetStatusList());
        Assert.Equal([banner], updates);
    }

    [Fact]
    public void A_whole_show_writes_one_line_per_step()
    {
        using var f = new AdsFixture();
        DebugEventLogManager.Instance.EnableDebugLog();
        f.UseSimulatedAdapters(admob);
        VrelVideoAdHelper.Instance.StartWithConfigure(AdsFixture.Model((admob, "v1", 5)));
        f.Player.RunForReal(2);
        // Scripted before PlayVideo so that the coming show includes a click.
        f.Core.Script("admob").Show(Simmer.Sdk.Ads.ScriptedShow.Complete with { Click = true });
        VrelVideoAdHelper.Instance.PlayVideo("shop", VrelMonetizationAdsPlacementKey.global);
        f.Player.RunForReal(11);
        var stages = DebugEventLogManager.Instance.LogList[video].Select(e => e.status.ToString());
        // The seventh entry is the reload that follows the close. The ad takes 10 of the 11 s, so
        // the 1 s reload ends close to the edge of the run, and Take keeps the result independent
        // of it.
        Assert.Equal(["DidRequest", "LoadOK", "PlayOK", "Click", "Impression", "Close", "DidRequest"], stages.Take(7));
    }
}
