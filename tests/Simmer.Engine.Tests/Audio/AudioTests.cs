/*
 * Checks how AudioSource keeps its own clock and what it tells the audio backend. HeadlessPlayer
 * steps real time in fixed frames, so positions can be computed exactly, and no sound device is
 * involved. Where the order of backend calls matters, a RecordingBackend is installed before the
 * source plays, and its list is compared as a whole at the end.
 */
namespace Simmer.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Turns each command into a short text, so one comparison covers kind, order and arguments.
    /// Update is only counted, as its number of calls depends on the frames run.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public int Updates;
        public void Play(AudioSource source, AudioClip clip, float fromSeconds) => Calls.Add($"play {clip.Name} {fromSeconds:0.##}");
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Calls.Add($"shot {clip.Name} {volume:0.##}");
        public void Pause(AudioSource source) => Calls.Add("pause");
        public void UnPause(AudioSource source) => Calls.Add("unpause");
        public void Stop(AudioSource source) => Calls.Add("stop");
        public void Update(IReadOnlyList<AudioSource> active) => Updates++;
    }

    private static AudioSource Source(AudioClip clip)
    {
        var s = new SceneObject("sound").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// The clip lasts 44100 / 44100 = 1 s, and pitch 2 halves that to 0.5 s. Each pair of cases
    /// looks one 0.05 s frame before and after the end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.95, true)]
    [InlineData(1f, 1.05, false)]
    [InlineData(2f, 0.45, true)]
    [InlineData(2f, 0.55, false)]
    public void A_headless_source_stops_when_length_over_pitch_has_passed_even_at_time_scale_zero(float pitch, double seconds, bool playing)
    {
        using var player = new HeadlessPlayer(0.05f);
        var s = Source(AudioClip.Create("pop", 44100, 1, 44100));
        s.Pitch = pitch;
        Time.TimeScale = 0;
        s.Play();
        player.RunForReal(seconds);
        Assert.Equal(playing, s.IsPlaying);
    }

    [Fact]
    public void Loop_pause_offset_one_shots_and_the_listener()
    {
        using var player = new HeadlessPlayer(0.1f);
        var backend = new RecordingBackend();
        AudioSettings.Backend = backend;
        var clip = AudioClip.Create("bgm", 22050, 2, 22050); // 1 s
        var s = Source(clip);
        s.Loop = true;
        // Starting at 0.5 s and playing 1 s reaches 1.5 s, which wraps to 0.5 s in the 1 s clip.
        s.Time = 0.5f;
        s.Play();
        player.RunForReal(1.0);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);                   // wrapped around once

        s.Pause();
        player.RunForReal(1.0);
        Assert.True(s.IsPaused);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        s.UnPause();

        // Holding the listener stops the clock but sends the backend no pause, as the call list at
        // the end shows.
        AudioListener.Pause = true;                      // the listener holds every source
        player.RunForReal(0.3);
        Assert.Equal(0.5f, s.Time, 3);
        AudioListener.Pause = false;

        s.Volume = 0.8f;
        AudioListener.Volume = 0.5f;
        Assert.Equal(0.4f, s.EffectiveVolume, 3);
        s.Mute = true;
        Assert.Equal(0f, s.EffectiveVolume);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.Time);
        // The backend receives 0.5 * 0.8 = 0.4, the shot's scale times the source's volume. The
        // listener's volume and the mute set above are not part of that number.
        s.PlayOneShot(AudioClip.Create("coin", 2205, 1, 22050), 0.5f); // 0.1 s
        Assert.True(s.IsPlaying);
        player.RunForReal(0.2);
        Assert.False(s.IsPlaying);
        Assert.Empty(AudioSource.Active);
        Assert.Equal(new[] { "play bgm 0.5", "pause", "unpause", "stop", "shot coin 0.4" }, backend.Calls);
        Assert.True(backend.Updates > 0);
    }

    [Fact]
    public void A_paused_source_moved_to_another_time_goes_on_from_there()
    {
        using var player = new HeadlessPlayer(0.1f);
        var backend = new RecordingBackend();
        AudioSettings.Backend = backend;
        var s = Source(AudioClip.Create("bgm", 22050, 1, 22050)); // 1 s
        s.Play();
        player.RunForReal(0.5);
        s.Pause();
        // Moving the time while paused makes UnPause start the clip anew at 0.2 s instead of
        // resuming it, so the backend sees a second play. Another 0.3 s then reaches 0.5 s.
        s.Time = 0.2f;
        s.UnPause();
        player.RunForReal(0.3);
        Assert.Equal(0.5f, s.Time, 3);
        Assert.Equal(new[] { "play bgm 0", "pause", "play bgm 0.2" }, backend.Calls);
    }

    [Fact]
    public void Play_on_awake_and_disabling_stops()
    {
        using var player = new HeadlessPlayer();
        var o = new SceneObject("bgm");
        // The object is switched off first so that the clip is in place when activation starts the
        // source.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = AudioClip.Create("bgm", 100, 1, 100);
        o.SetActive(true);
        Assert.True(s.IsPlaying);
        o.SetActive(false);
        Assert.False(s.IsPlaying);
    }
}
