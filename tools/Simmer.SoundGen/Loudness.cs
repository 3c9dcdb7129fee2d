namespace Simmer.SoundGen;

/// <summary>
/// The loudness every sound is set to: the mean power of its 50 ms windows that lie within 30 dB of its
/// loudest one (so the silence in a short effect does not count), in dB of full scale; and its peak.
/// </summary>
public static class Loudness
{
    public const double EffectTarget = -16;
    public const double MusicTarget = -20;
    public const double Tolerance = 1.5;
    public const double PeakCeiling = -1;

    public static double Measure(ReadOnlySpan<float> samples, int rate, int channels = 1)
    {
        var window = Math.Max(1, rate / 20) * channels;
        var powers = new List<double>();
        for (var start = 0; start + window <= samples.Length || (start == 0 && samples.Length > 0); start += window)
        {
            var end = Math.Min(samples.Length, start + window);
            double sum = 0;
            for (var i = start; i < end; i++) sum += samples[i] * (double)samples[i];
            powers.Add(sum / (end - start));
            if (end == samples.Length) break;
        }
        if (powers.Count == 0) return double.NegativeInfinity;
        var gate = powers.Max() * 1e-3;
        var kept = powers.Where(p => p >= gate && p > 1e-12).ToList();
        return kept.Count == 0 ? double.NegativeInfinity : 10 * Math.Log10(kept.Average());
    }

    public static double PeakDb(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak <= 0 ? double.NegativeInfinity : 20 * Math.Log10(peak);
    }
}
