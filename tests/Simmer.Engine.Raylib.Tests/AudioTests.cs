/*
 * Plays clips through the window host's audio backend and checks the voices it keeps. The two
 * tests exclude each other: the first needs a sound device and the second needs there to be none,
 * so one of them is skipped on any machine. The first covers overlapping one-shots, a long looping
 * file and pausing; the second covers silent play.
 */
namespace Simmer.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class AudioTests(WindowFixture window)
{
    /// <summary>
    /// Builds a mono clip from computed samples; the length and the array use the same product, so
    /// Tone(2f) has 88200 of both.
    /// </summary>
    private static AudioClip Tone(float seconds) =>
        AudioClip.Create("tone", (int)(44100 * seconds), 1, 44100, Enumerable.Range(0, (int)(44100 * seconds)).Select(i => MathF.Sin(i * 0.1f) * 0.2f).ToArray());

    [SkippableFact]
    public void One_clip_plays_several_times_at_once_long_files_stream_and_the_background_pauses_them()
    {
        using var player = new HeadlessPlayer();
        window.Host.RunFrames(1);
        var audio = window.Host.Audio;
        Skip.If(audio is null, "this machine has no sound device, not even a null one");
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        var clip = Tone(2f);
        Assert.Same(audio, AudioSettings.Backend);
        source.PlayOneShot(clip);
        source.PlayOneShot(clip, 0.5f);
        Assert.Equal(2, audio.OneShotCount);   // two voices of one clip at once
        window.Host.RunFrames(2);               // (a silent null device may play them out at once)

        var wav = Path.Combine(window.Output, "long.wav");
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", WavBytes(11f));
        Raylib_cs.Raylib.ExportWave(wave, wav);
        Raylib_cs.Raylib.UnloadWave(wave);
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        // The 11 seconds match the file written above: 44100 * 11 = 485100 samples.
        music.Clip = AudioClip.FromFile("long", wav, 44100 * 11, 1, 44100);
        music.Loop = true;
        music.Play();
        window.Host.RunFrames(2);
        Assert.Equal((true, true), audio.VoiceOf(music));

        // Pausing silences the voice without ending it, so lifting the pause makes it sound again
        // with no new Play.
        audio.SetPaused(true);
        Assert.False(audio.VoiceOf(music).Sounding);
        audio.SetPaused(false);
        Assert.True(audio.VoiceOf(music).Sounding);
        music.Stop();
        source.Stop();
        // Stopping the source also ends the one-shots it started, although they were never its own
        // Clip.
        Assert.Equal((0, false), (audio.OneShotCount, audio.VoiceOf(music).Sounding));
    }

    [SkippableFact]
    public void Without_a_device_opening_says_so_once_gives_no_backend_and_sounds_keep_time_silently()
    {
        Skip.If(window.Host.Audio is not null, "this machine has a sound device; the other test plays through it");
        using var player = new HeadlessPlayer();
        using var log = new LogCapture(LogLevel.Debug);
        Assert.Null(RaylibAudio.Open());
        Assert.Equal(new[] { "No audio device: the game runs silent." }, log.Lines);

        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.PlayOneShot(Tone(2f));
        window.Host.RunFrames(2);
        // Two frames are far less than the two-second tone, so the source must still count as
        // playing with nothing to hear.
        Assert.True(source.IsPlaying);
    }

    /// <summary>A mono 16-bit WAV file of a quiet tone.</summary>
    private static byte[] WavBytes(float seconds)
    {
        var frames = (int)(44100 * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes: 4 for "WAVE", 24 for the format chunk
        // and 8 for the data header make 36, plus two bytes a sample. For 11 s that is 970200 + 36
        // = 970236.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        // A 16-byte format chunk: PCM, one channel, 44100 samples a second, 88200 bytes a second,
        // 2 bytes a frame, 16 bits a sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(44100); w.Write(88200); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (var i = 0; i < frames; i++) w.Write((short)(Math.Sin(i * 0.05) * 3000));
        return ms.ToArray();
    }
}
