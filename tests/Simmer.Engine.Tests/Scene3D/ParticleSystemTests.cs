/*
 * Runs particle systems frame by frame on a headless player and checks counts, motion and playback
 * state. Make supplies a stopped, empty system with round numbers: 10 particles per second, 1
 * second of life, 2 seconds of emission. Expected counts follow from these by multiplication. Most
 * are ranges, because a birth or death may fall on either side of a 0.05 s frame.
 */
using System.Numerics;

namespace Simmer.Engine.Tests.Scene3D;

public class ParticleSystemTests
{
    /// <summary>
    /// Playing on awake is turned off and anything already emitted is cleared, so each test decides
    /// when the system starts.
    /// </summary>
    private static ParticleSystem Make(string name = "fx", Transform? parent = null)
    {
        var o = new SceneObject(name, rect: false, parent);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        ps.RateOverTime = 10;
        ps.StartLifetime = 1;
        ps.Duration = 2;
        return ps;
    }

    [Fact]
    public void Rate_bursts_lifetime_and_duration_decide_how_many_particles_live()
    {
        using var player = new HeadlessPlayer(0.05f);
        var ps = Make();
        ps.Loop = false;
        ps.Bursts.Add(new ParticleBurst(0.5f, 30));
        Assert.NotNull(ps.GetComponent<ParticleSystemRenderer>());

        ps.Play();
        player.RunFor(0.4);
        Assert.InRange(ps.ParticleCount, 3, 5);      // 10 per second, none dead yet
        player.RunFor(0.2);
        // About 6 from the rate plus 30 from the burst.
        Assert.InRange(ps.ParticleCount, 33, 37);    // the burst at 0.5 s
        player.RunFor(1.0);                          // t = 1.6: the burst died at 1.5
        // In a steady state, rate times lifetime gives the count: 10 x 1 = 10.
        Assert.InRange(ps.ParticleCount, 9, 11);
        Assert.True(ps.IsEmitting);
        // At t = 2.1 emission has ended, but particles born just before 2.0 live until about 3.0.
        // The system counts as playing until they are gone, and the next run reaches 3.2.
        player.RunFor(0.5);                          // past the duration: emission ends
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        player.RunFor(1.1);                          // the last particles die and the system stops
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Particles_move_fall_fade_and_shrink_over_their_life()
    {
        using var player = new HeadlessPlayer(0.05f);
        var ps = Make();
        ps.RateOverTime = 0;
        ps.Shape = ParticleShape.Box;
        // A box of zero size puts the birth point at the origin, so the position below is pure
        // motion.
        ps.ShapeBoxSize = Vector3.Zero;
        ps.StartSpeed = 2;
        ps.GravityModifier = 1;
        ps.StartColor = Color.White;
        ps.ColorOverLifetime = Gradient.FromTo(Color.White, Color.Clear);
        ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        ps.Emit(1);
        ps.Play();
        player.RunFor(0.5);
        var p = ps.Particles[0];
        Assert.Equal(1f, p.Position.Z, 2);                   // 2 units per second along +Z
        // Half of g times 0.5 squared is about 1.23; one decimal leaves some room for stepping in
        // frames.
        Assert.Equal(-0.5f * 9.81f * 0.25f, p.Position.Y, 1); // fallen under gravity
        Assert.Equal(0.5f, p.NormalizedAge, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(0.5f, p.Size, 2);
    }

    [Fact]
    public void Game_time_systems_stand_still_at_time_scale_zero_unless_unscaled_or_simulated()
    {
        using var player = new HeadlessPlayer(0.05f);
        var game = Make("game");
        var real = Make("real");
        real.UseUnscaledTime = true;
        var manual = Make("manual");
        game.Play(); real.Play(); manual.Play();
        Time.TimeScale = 0;
        // At time scale zero only real time passes, so the length of the run has to be measured in
        // it.
        player.RunForReal(0.5);
        Assert.Equal(0, game.ParticleCount);
        Assert.InRange(real.ParticleCount, 4, 6);

        // Advance by hand with children, without restarting, then play on.
        Make("child", manual.Transform).Play();
        manual.Simulate(0.5f, withChildren: true, restart: false);
        Assert.True(manual.IsPaused);
        Assert.InRange(manual.ParticleCount, 4, 6);
        Assert.InRange(manual.Transform.GetChild(0).GetComponent<ParticleSystem>()!.ParticleCount, 4, 6);
        // Without a restart the second half second adds to the first, giving about 10. The later
        // call leaves restart at its default and drops back to about 2.
        manual.Simulate(0.5f, withChildren: true, restart: false);
        Assert.InRange(manual.ParticleCount, 9, 11);
        manual.Play();
        Assert.True(manual.IsPlaying);
        manual.Simulate(0.2f); // restart: a fresh run of 0.2 s
        Assert.InRange(manual.ParticleCount, 1, 3);
    }

    [Fact]
    public void Stop_clear_pause_and_limits()
    {
        using var player = new HeadlessPlayer(0.05f);
        var ps = Make();
        ps.MaxParticles = 5;
        ps.RateOverTime = 100;
        ps.Play();
        player.RunFor(0.5);
        // The rate alone would give about 50; the limit holds it at 5.
        Assert.Equal(5, ps.ParticleCount);
        ps.Pause();
        var before = ps.Particles[0].RemainingLifetime;
        player.RunFor(0.2);
        Assert.Equal(before, ps.Particles[0].RemainingLifetime);
        ps.Stop();                                 // particles live out their lifetime
        Assert.False(ps.IsPlaying);
        player.RunFor(0.5);
        // The cap fills in roughly the first 0.05 s, and the pause does not age anything. These
        // particles are therefore about 0.95 s old here, just short of their 1 s life, and the
        // next 0.6 s ends them.
        Assert.Equal(5, ps.ParticleCount);
        player.RunFor(0.6);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        player.RunFor(0.2);
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.True(ps.IsStopped);
    }
}
