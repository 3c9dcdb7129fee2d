/*
 * Checks the game's sound files for loudness, peak, length and clean edges. The engine only has to
 * load each clip; the measurements come from Decode, which reads the Ogg file into one array with
 * the channels interleaved. Durations therefore divide by rate times channels: 88,200 values at
 * 44,100 Hz in stereo are one second.
 */
using IdleGame;
using NVorbis;
using Simmer.Engine;
using Simmer.SoundGen;

namespace Simmer.Tests.Art;

public class SoundAssetTests
{
    public static TheoryData<string> Names() => new(IdleSoundsController.AllSounds);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_loads_and_keeps_its_loudness_and_peak(string name)
    {
        using var player = new HeadlessPlayer();
        var clip = Resources.Load<AudioClip>(AssetUtilsPath(name));
        Assert.NotNull(clip);
        var (samples, channels, rate) = Decode(name);
        // The background music has a loudness target of its own and skips the edge and length
        // checks, as its seam is tested separately.
        var music = name == IdleSoundsController.GameBgMusic;
        var target = music ? Loudness.MusicTarget : Loudness.EffectTarget;
        Assert.InRange(Loudness.Measure(samples, rate, channels), target - Loudness.Tolerance, target + Loudness.Tolerance);
        // Encoding may overshoot the ceiling a little; it never comes near clipping.
        Assert.True(Loudness.PeakDb(samples) <= Loudness.PeakCeiling + 0.5, $"{name} peaks at {Loudness.PeakDb(samples):0.0} dB");
        // Starts and ends at rest: no click when played or cut off.
        if (!music)
        {
            Assert.True(Math.Abs(samples[0]) < 0.05f && Math.Abs(samples[^1]) < 0.05f, $"{name} starts or ends with a jump");
            Assert.InRange(samples.Length / (double)(rate * channels), 0.05, 3);
        }
    }

    [Fact]
    public void The_music_loops_for_over_a_minute_without_a_jump_at_its_seam()
    {
        var (s, channels, rate) = Decode(IdleSoundsController.GameBgMusic);
        Assert.Equal(2, channels);
        Assert.True(s.Length / (double)(rate * channels) >= 60);
        // Collects how far the first channel moves between neighbouring frames, at every seventh
        // frame, as a measure of ordinary movement in the music.
        var steps = new List<float>();
        for (var i = channels; i < s.Length; i += channels * 7) steps.Add(Math.Abs(s[i] - s[i - channels]));
        steps.Sort();
        // The 99th percentile, so a few sharp hits do not raise the limit.
        var typical = steps[(int)(steps.Count * 0.99)];
        // Compares the first frame with the last, channel by channel: in stereo, s[0] with the
        // second value from the end.
        for (var c = 0; c < channels; c++)
            Assert.True(Math.Abs(s[c] - s[s.Length - channels + c]) <= typical, $"channel {c} jumps at the loop point");
    }

    private static string AssetUtilsPath(string name) => "Sounds/" + name;

    private static (float[] Samples, int Channels, int Rate) Decode(string name)
    {
        var file = Resources.FindFile(AssetUtilsPath(name), ".ogg");
        Assert.NotNull(file);
        using var reader = new VorbisReader(file);
        var all = new List<float>();
        var buffer = new float[4096 * reader.Channels];
        // A read may fill only part of the buffer, so just that part is kept; zero means the end
        // of the file.
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) all.AddRange(buffer.AsSpan(0, read));
        return (all.ToArray(), reader.Channels, reader.SampleRate);
    }
}
