/*
 * Checks how engine time splits into scaled game time, unscaled real time and a wall clock while a
 * headless player steps frames of a chosen length. Each test builds a player, sets the static time
 * scale or pauses the player, runs frames and reads the static time values back. A small behaviour
 * counts fixed steps and keeps the last delta it saw in one.
 */
namespace Simmer.Engine.Tests.Core;

public class TimeTests
{
    private sealed class Fixed : Behaviour
    {
        public int Steps;
        public float LastDelta;
        protected override void FixedUpdate() { Steps++; LastDelta = Time.DeltaTime; }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Game_time_follows_the_scale_while_real_time_the_wall_clock_and_fixed_steps_do_not(float scale)
    {
        var start = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        using var player = new HeadlessPlayer(0.1f, new ManualClock(start));
        var f = new SceneObject("f").AddComponent<Fixed>();
        Time.TimeScale = scale;
        player.RunFrames(10);
        // Ten frames of 0.1 s make 1 s of real time, so game time equals the scale itself, for
        // example 3 s at scale 3.
        Assert.Equal(scale, (float)Time.TimeAsDouble, 4);
        Assert.Equal(0.1f * scale, Time.DeltaTime, 4);
        Assert.Equal(1f, (float)Time.UnscaledTimeAsDouble, 4);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 4);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(10, Time.FrameCount);
        Assert.Equal(start.AddSeconds(1), Time.Clock.UtcNow);
        Assert.Equal(50, f.Steps);              // 1 s of 0.02 s steps at any time scale
        Assert.Equal(0.02f, f.LastDelta, 5);    // the delta inside a fixed update is the step
    }

    [Fact]
    public void Long_frames_are_clamped_for_game_time_only_and_the_clock_can_be_moved()
    {
        using var player = new HeadlessPlayer(2f);
        player.RunFrame();
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 5);
        Assert.Equal(2f, Time.UnscaledDeltaTime);
        player.Pause(TimeSpan.FromHours(3));
        player.Resume();
        // The 2 s frame and the 3 h pause both move the clock, which gives 3:00:02 from midnight.
        Assert.Equal(new DateTime(2026, 1, 1, 3, 0, 2, DateTimeKind.Utc), Time.Clock.UtcNow);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = float.NaN);
    }

    [Fact]
    public void Run_for_at_time_scale_zero_stops_after_the_same_real_time()
    {
        using var player = new HeadlessPlayer(0.5f);
        Time.TimeScale = 0;
        player.RunFor(2);
        // 2 s in frames of 0.5 s is 4 frames; game time stands still here, so it could not end the
        // run.
        Assert.Equal(4, Time.FrameCount);
        Assert.Equal(0, Time.TimeAsDouble);
    }
}
