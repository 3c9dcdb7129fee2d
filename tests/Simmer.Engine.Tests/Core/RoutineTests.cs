/*
 * Checks when routines resume, in what order, and what stops them. Routines are started on an
 * empty Host behaviour, and a HeadlessPlayer then runs a fixed number of frames. The helpers log
 * Time.FrameCount or count their steps, so timing is compared as whole frame numbers. Starting a
 * routine runs its first step at once, in frame 0 for a fresh player, and the expected numbers
 * count from there.
 */
using System.Collections;

namespace Simmer.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Logs the frame before and after a single wait. A wait that never ends leaves only the begin
    /// entry.
    /// </summary>
    private static IEnumerator Waiting(object? wait, List<string> log)
    {
        log.Add($"begin {Time.FrameCount}");
        yield return wait;
        log.Add($"end {Time.FrameCount}");
    }

    /// <summary>
    /// Started in frame 0, it finishes in frame n, as each null costs one frame.
    /// </summary>
    private static IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++) yield return null;
    }

    /// <summary>
    /// Each row holds the wait, the time scale and the expected second entry, where null means it
    /// never resumes. Frames last 0.1 real seconds, so half a second takes 5 frames at scale 1. At
    /// scale 2 game time goes 0.2, 0.4, 0.6 and the wait ends in frame 3, while real-time waits
    /// stay at 5. Zero and negative waits still cost one frame.
    /// </summary>
    public static TheoryData<string, float, string?> Waits => new()
    {
        { "frame", 1f, "end 1" },
        { "seconds 0.5", 1f, "end 5" },
        { "seconds 0", 1f, "end 1" },
        { "seconds -1", 1f, "end 1" },
        { "seconds 0.5", 0f, null },
        { "seconds 0.5", 2f, "end 3" },
        { "real 0.5", 0f, "end 5" },
        { "real 0.5", 4f, "end 5" },
        { "real 0", 0f, "end 1" },
        { "until frame 3", 0f, "end 3" },
        { "while frame < 4", 1f, "end 4" },
        { "end of frame", 0f, "end 1" },
        { "enumerator", 1f, "end 2" },
        { "routine", 1f, "end 2" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Every_wait_resumes_when_its_condition_holds(string wait, float timeScale, string? expected)
    {
        using var player = new HeadlessPlayer(0.1f);
        var host = new SceneObject("host").AddComponent<Host>();
        Time.TimeScale = timeScale;
        // Built after the player and host exist, because the last arm starts a routine at once.
        // That inner routine is therefore already under way when the waiting one begins.
        object? instruction = wait switch
        {
            "frame" => null,
            "seconds 0.5" => new WaitForSeconds(0.5f),
            "seconds 0" => new WaitForSeconds(0),
            "seconds -1" => new WaitForSeconds(-1),
            "real 0.5" => new WaitForSecondsRealtime(0.5f),
            "real 0" => new WaitForSecondsRealtime(0),
            "until frame 3" => new WaitUntil(() => Time.FrameCount >= 3),
            "while frame < 4" => new WaitWhile(() => Time.FrameCount < 4),
            "end of frame" => new WaitForEndOfFrame(),
            "enumerator" => Frames(2),
            _ => host.StartRoutine(Frames(2)),
        };
        var log = new List<string>();
        host.StartRoutine(Waiting(instruction, log));
        Assert.Equal("begin 0", log[0]); // the first step runs inside the start call
        player.RunFrames(20);
        Assert.Equal(expected, log.Count > 1 ? log[1] : null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_wait_object_shared_by_routines_times_each_from_its_own_start(bool realTime)
    {
        using var player = new HeadlessPlayer(0.1f);
        var host = new SceneObject("host").AddComponent<Host>();
        // A due time kept in this shared object would be overwritten by the second routine. The
        // first wait begins in frame 0 and ends in 5, the second begins in frame 2 and ends in 7.
        YieldInstruction wait = realTime ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f);
        var log = new List<string>();
        IEnumerator Later(int frames)
        {
            for (var i = 0; i < frames; i++) yield return null;
            yield return wait;
            log.Add($"{frames}: {Time.FrameCount}");
        }
        host.StartRoutine(Later(0));
        host.StartRoutine(Later(2));
        player.RunFrames(10);
        Assert.Equal(new[] { "0: 5", "2: 7" }, log);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_rendering()
    {
        using var player = new HeadlessPlayer();
        var log = new List<string>();
        GameLoop.AddSystem(FramePhase.Render, () => log.Add("render"));
        var host = new SceneObject("host").AddComponent<Host>();
        host.StartRoutine(Waiting(new WaitForEndOfFrame(), log));
        host.StartRoutine(Waiting(null, log));
        player.RunFrame();
        // The end-of-frame waiter was started first but resumes last, after the render system,
        // while the plain wait resumes before rendering. Both belong to frame 1.
        Assert.Equal(new[] { "begin 0", "begin 0", "end 1", "render", "end 1" }, log);
    }

    [Fact]
    public void Routines_stop_with_destroy_deactivation_and_on_request_but_not_when_disabled()
    {
        using var player = new HeadlessPlayer();
        var ticks = new int[5];
        IEnumerator Count(int slot) { while (true) { ticks[slot]++; yield return null; } }
        var destroyed = new SceneObject("d").AddComponent<Host>();
        var deactivated = new SceneObject("a").AddComponent<Host>();
        var disabled = new SceneObject("e").AddComponent<Host>();
        var stopped = new SceneObject("s").AddComponent<Host>();
        var r0 = destroyed.StartRoutine(Count(0));
        var r1 = deactivated.StartRoutine(Count(1));
        disabled.StartRoutine(Count(2));
        var r3 = stopped.StartRoutine(Count(3));
        stopped.StartRoutine(Count(4));
        player.RunFrames(2);

        SceneObject.Destroy(destroyed.SceneObject);
        deactivated.SceneObject.SetActive(false);
        disabled.Enabled = false;
        stopped.StopRoutine(r3);
        player.RunFrame();
        deactivated.SceneObject.SetActive(true); // a stopped routine does not come back
        player.RunFrames(2);

        // The start call and two frames bring each slot to 3. In the next frame slots 0, 2 and 4
        // reach 4, then two more frames take slots 2 and 4 to 6. Disabling the behaviour does not
        // stop slot 2, and stopping r3 leaves slot 4 on the same host running.
        Assert.Equal(new[] { 4, 3, 6, 3, 6 }, ticks); // the destroyed one still ran in its last frame
        Assert.False(r0.IsRunning);
        Assert.False(r1.IsRunning);
        Assert.False(r3.IsRunning);
        stopped.StopAllRoutines();
        player.RunFrame();
        Assert.Equal(6, ticks[4]);

        Log.ToConsole = false;
        deactivated.SceneObject.SetActive(false);
        // A refused start still returns a routine object, one that is not running, so the caller
        // need not check for null.
        Assert.False(deactivated.StartRoutine(Count(1)).IsRunning); // refused on an inactive object
    }

    [Fact]
    public void A_failing_routine_ends_and_its_waiter_goes_on()
    {
        using var player = new HeadlessPlayer();
        Log.ToConsole = false;
        var host = new SceneObject("host").AddComponent<Host>();
        IEnumerator Fail() { yield return null; throw new InvalidOperationException("bad step"); }
        var log = new List<string>();
        var failing = host.StartRoutine(Fail());
        // The waiter hangs on the routine itself, so an exception must count as its end, or this
        // one would wait for good.
        host.StartRoutine(Waiting(failing, log));
        player.RunFrames(3);
        Assert.False(failing.IsRunning);
        Assert.Equal(new[] { "begin 0", "end 1" }, log); // it failed in frame 1
    }
}
