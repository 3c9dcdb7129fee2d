/*
 * Synthesises sound by adding samples into a float array, and provides the reverb for the music.
 * Voice (an oscillator) and Noise (filtered noise) are the base; bells, mallets, drums, knocks,
 * clinks and whooshes are built from them, while Keys and Pluck run their own loops. Each call
 * adds to what is already in S, so sounds layer freely, and samples before the start or past the
 * end of the buffer are dropped. Nothing limits the sum. Trim comes last and returns a faded copy.
 * Room works separately on a finished mono array.
 */
namespace Simmer.SoundGen;

/// <summary>A mono sample buffer with the building blocks of the game's sounds: oscillators with
/// envelopes, noise, filters, bells, plucks and drums, each added at a time with a gain.</summary>
internal sealed class Buf
{
    public const int Rate = 44100;

    public Buf(double seconds) => S = new float[(int)Math.Ceiling(seconds * Rate)];

    /// <summary>
    /// Keeps the given array without copying, so later calls write into it.
    /// </summary>
    public Buf(float[] samples) => S = samples;

    public float[] S { get; }

    public double Seconds => S.Length / (double)Rate;

    /// <summary>Adds a voice: frequency and amplitude as functions of the time since its start.</summary>
    public void Voice(double at, double dur, Func<double, double> freq, Func<double, double> amp, Wave wave = Wave.Sine)
    {
        var start = (int)(at * Rate);
        var n = (int)(dur * Rate);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var f = freq(t);
            // The phase, in cycles, is summed step by step because freq may change with time;
            // computing it as freq(t) * t would bend glides and vibrato to wrong pitches.
            phase += f / Rate;
            var idx = start + i;
            // Skips only the writing, so a voice that starts before the buffer enters with the
            // right phase.
            if (idx < 0) continue;
            if (idx >= S.Length) break;
            S[idx] += (float)(amp(t) * Osc(wave, phase, f));
        }
    }

    public static double Osc(Wave wave, double phase, double freq)
    {
        var p = phase - Math.Floor(phase);
        switch (wave)
        {
            case Wave.Sine: return Math.Sin(2 * Math.PI * p);
            // Gives -1 at p = 0, 0 at 0.25 and 1 at 0.5.
            case Wave.Triangle: return 1 - 4 * Math.Abs(p - 0.5);
            default:
                // Band-limited square and saw from their harmonics below 10 kHz.
                var sum = 0.0;
                // At 523 Hz this is 19 harmonics, of which the square uses the ten odd ones. At
                // least the fundamental is kept, and the inner Max prevents division by zero. Cost
                // grows as the pitch falls, with one sine per harmonic and sample.
                var top = Math.Max(1, (int)(10000 / Math.Max(freq, 1)));
                for (var k = 1; k <= top; k++)
                {
                    if (wave == Wave.Square && (k & 1) == 0) continue;
                    sum += Math.Sin(2 * Math.PI * k * p) / k;
                }
                return sum * (wave == Wave.Square ? 1.1 : 0.6);
        }
    }

    /// <summary>Adds filtered noise: a band between two one-pole filters, its cutoffs as functions of time.</summary>
    public void Noise(double at, double dur, Func<double, double> amp, Func<double, double> low, Func<double, double> high, int seed = 1)
    {
        var rng = new Random(seed);
        var start = (int)(at * Rate);
        var n = (int)(dur * Rate);
        double lp = 0, lp2 = 0, hp = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var x = rng.NextDouble() * 2 - 1;
            var a = Coef(high(t));
            lp += a * (x - lp);
            // Two equal low-pass steps in a row cut the highs more steeply than one. Subtracting
            // hp, a low-passed copy at the lower cutoff, then removes the lows and leaves the band
            // between.
            lp2 += a * (lp - lp2);
            var b = Coef(low(t));
            hp += b * (lp2 - hp);
            var idx = start + i;
            if (idx >= S.Length) break;
            if (idx >= 0) S[idx] += (float)((lp2 - hp) * amp(t) * 2.2);
        }
    }

    /// <summary>
    /// The share of the distance to the input that a one-pole filter covers per sample: about 0.133
    /// at 1000 Hz. The clamp keeps the cutoff between 10 Hz and just under half the sample rate.
    /// </summary>
    private static double Coef(double cutoff) => 1 - Math.Exp(-2 * Math.PI * Math.Clamp(cutoff, 10, Rate * 0.45) / Rate);

    /// <summary>A struck bell or chime: inharmonic partials, each dying away on its own.</summary>
    public void Bell(double at, double f, double gain, double decay = 1.0, double bright = 1.0)
    {
        (double Ratio, double Amp, double Decay)[] partials = [(1, 1, 1), (2.0, 0.45 * bright, 1.6), (2.76, 0.3 * bright, 2.2), (5.4, 0.14 * bright, 3.5), (8.93, 0.06 * bright, 5)];
        foreach (var (r, a, d) in partials)
        {
            // Leaves out partials above 16 kHz, so high bells have fewer: on C7 (2093 Hz) the
            // ratio 8.93 is dropped and 5.4 stays.
            if (f * r > 16000) continue;
            // Higher partials have a larger d and die sooner. With decay 1 the fundamental gets k
            // = 3 and runs 6 / 3 + 0.05 = 2.05 s, by which time it is down to about 0.2%.
            var k = d * 3.0 / decay;
            Voice(at, Math.Min(decay * 3, 6 / k + 0.05), _ => f * r, t => gain * a * Attack(t, 0.002) * Math.Exp(-k * t));
        }
    }

    /// <summary>A mallet note (marimba, kalimba): a round fundamental with a quick bright overtone.</summary>
    public void Mallet(double at, double f, double gain, double decay = 0.5)
    {
        // Here decay is the time constant itself, so the level is down to 37% after decay seconds.
        // In Bell the same number gives a fundamental that falls three times as fast.
        Voice(at, decay * 4, _ => f, t => gain * Attack(t, 0.003) * Math.Exp(-t / decay));
        Voice(at, decay, _ => f * 4, t => gain * 0.25 * Attack(t, 0.001) * Math.Exp(-t / (decay * 0.12)));
        Voice(at, decay, _ => f * 10.1, t => gain * 0.06 * Math.Exp(-t / (decay * 0.05)));
    }

    /// <summary>A soft electric-piano note: two-operator FM whose brightness fades.</summary>
    public void Keys(double at, double f, double dur, double gain)
    {
        var start = (int)(at * Rate);
        var n = (int)((dur + 0.4) * Rate);
        for (var i = 0; i < n; i++)
        {
            var idx = start + i;
            if (idx >= S.Length) break;
            if (idx < 0) continue;
            var t = i / (double)Rate;
            var index = 1.3 * Math.Exp(-t * 4);
            // The modulator runs at the note's own frequency, so the overtones stay harmonic. Its
            // depth falls from 1.3 towards 0, and the tone with it from bright to nearly a pure
            // sine.
            var mod = Math.Sin(2 * Math.PI * f * t) * index;
            var env = Attack(t, 0.004) * Math.Exp(-t * 1.6) * (t < dur ? 1 : Math.Exp(-(t - dur) * 14));
            S[idx] += (float)(gain * env * Math.Sin(2 * Math.PI * f * t + mod));
        }
    }

    /// <summary>A plucked string (Karplus-Strong), warm and short.</summary>
    public void Pluck(double at, double f, double gain, double dur = 0.8, double damp = 0.996, int seed = 3)
    {
        // The ring holds one period in whole samples, so the pitch is rounded: 1046.5 Hz asks for
        // 42.14 samples and gets 42.
        var period = Math.Max(2, (int)Math.Round(Rate / f));
        var ring = new double[period];
        var rng = new Random(seed);
        for (var i = 0; i < period; i++) ring[i] = rng.NextDouble() * 2 - 1;
        // Pre-smooth the burst for a rounder attack.
        for (var pass = 0; pass < 2; pass++)
            for (var i = 1; i < period; i++) ring[i] = 0.5 * (ring[i] + ring[i - 1]);
        var start = (int)(at * Rate);
        var n = (int)(dur * Rate);
        var pos = 0;
        for (var i = 0; i < n; i++)
        {
            var next = (pos + 1) % period;
            var v = ring[pos];
            // Averaging with the next sample on each round wears the highs away first, and damp
            // shortens the whole note; values closer to 1 ring longer.
            ring[pos] = damp * 0.5 * (ring[pos] + ring[next]);
            pos = next;
            var idx = start + i;
            if (idx >= S.Length) break;
            var t = i / (double)Rate;
            // Fades the last 30 ms to zero, since the string may still be ringing when dur is
            // over.
            var tail = t > dur - 0.03 ? (dur - t) / 0.03 : 1;
            if (idx >= 0) S[idx] += (float)(gain * v * tail * Attack(t, 0.002));
        }
    }

    public void Kick(double at, double gain, double pitch = 1)
    {
        // The pitch falls from 158 to 48 Hz, times pitch. The short noise click below is not
        // affected by pitch.
        Voice(at, 0.45, t => pitch * (48 + 110 * Math.Exp(-t * 30)), t => gain * Attack(t, 0.001) * Math.Exp(-t * 8));
        Noise(at, 0.012, t => gain * 0.25 * Attack(t, 0.001) * (1 - t / 0.012), _ => 800, _ => 6000, 7);
    }

    public void Snare(double at, double gain, int seed = 11)
    {
        Noise(at, 0.22, t => gain * 0.7 * Attack(t, 0.001) * Math.Exp(-t * 22), _ => 1200, _ => 7500, seed);
        Voice(at, 0.12, t => 190 + 40 * Math.Exp(-t * 40), t => gain * 0.5 * Math.Exp(-t * 28));
    }

    public void Hat(double at, double gain, double len = 0.05, int seed = 5) =>
        Noise(at, len * 4, t => gain * Attack(t, 0.0007) * Math.Exp(-t / len * 2.5), _ => 7000, _ => 15000, seed);

    /// <summary>A knock on wood: a few damped resonances and a click.</summary>
    public void Knock(double at, double gain, double pitch = 1)
    {
        (double F, double A, double D)[] modes = [(520, 1, 42), (1180, 0.55, 60), (2300, 0.3, 90)];
        foreach (var (f, a, d) in modes) Voice(at, 0.15, _ => f * pitch, t => gain * a * Attack(t, 0.0008) * Math.Exp(-t * d));
        Noise(at, 0.01, t => gain * 0.5 * Attack(t, 0.0007) * (1 - t / 0.01), _ => 1500, _ => 9000, 21);
    }

    /// <summary>A small metal clink (a coin).</summary>
    public void Clink(double at, double gain, double pitch = 1, int seed = 1)
    {
        var rng = new Random(seed);
        double[] ratios = [1, 1.57, 2.32, 3.15];
        foreach (var (r, i) in ratios.Select((r, i) => (r, i)))
        {
            // Each partial is shifted by up to 2% either way, so the seed decides the character of
            // the coin.
            var f = 2400 * pitch * r * (1 + (rng.NextDouble() - 0.5) * 0.04);
            if (f > 17000) continue;
            Voice(at, 0.3, _ => f, t => gain * (0.7 / (i + 1)) * Attack(t, 0.0005) * Math.Exp(-t * (14 + i * 8)));
        }
    }

    /// <summary>A swept noise whoosh rising (or falling) in brightness.</summary>
    public void Whoosh(double at, double dur, double gain, double from, double to, int seed = 9) =>
        Noise(at, dur, t => gain * Math.Sin(Math.PI * Math.Clamp(t / dur, 0, 1)), _ => 150, t => from + (to - from) * (t / dur), seed);

    /// <summary>
    /// The test comes first, so a time of 0 returns 1 and does not divide by zero.
    /// </summary>
    public static double Attack(double t, double time) => t >= time ? 1 : t / time;

    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>Fades the first and last milliseconds so a sound starts and ends at rest.</summary>
    public Buf Edges(double fadeIn = 0.002, double fadeOut = 0.02)
    {
        // Changes S in place. The first and last samples become exactly 0; in a very short buffer
        // the two ramps overlap.
        var a = (int)(fadeIn * Rate);
        var b = (int)(fadeOut * Rate);
        for (var i = 0; i < a && i < S.Length; i++) S[i] *= i / (float)a;
        for (var i = 0; i < b && i < S.Length; i++) S[S.Length - 1 - i] *= i / (float)b;
        return this;
    }

    /// <summary>Trims trailing near-silence (below -70 dB) and leaves a short tail.</summary>
    public Buf Trim()
    {
        var end = S.Length;
        while (end > 0 && Math.Abs(S[end - 1]) < 3e-4f) end--;
        // Keeps 20 ms (882 samples) after the last audible one, the same length as the fade-out in
        // Edges, so the fade falls on near-silence. If the sound reaches the buffer's end there is
        // no such tail, and the fade takes the sound itself.
        end = Math.Min(S.Length, end + Rate / 50);
        return new Buf(S[..end]).Edges();
    }
}

internal enum Wave { Sine, Triangle, Square, Saw }

/// <summary>A small stereo room (parallel combs into all-passes), run over a buffer twice so that a loop's
/// reverb carries across its seam.</summary>
internal static class Room
{
    public static (float[] L, float[] R) Wet(float[] dry, double seconds = 1.6, bool circular = false)
    {
        var n = dry.Length;
        var l = new float[n];
        var r = new float[n];
        // Each right comb is 23 samples longer than its left partner, so the two sides differ and
        // the mono input gains width.
        int[] combsL = [1557, 1617, 1491, 1422], combsR = [1580, 1640, 1514, 1445];
        // Chosen so that the 1557-sample loop loses 60 dB in the given time: for 1.8 s it is about
        // 0.873 per round. The smoothing in damp makes high frequencies fade sooner.
        var fb = Math.Pow(0.001, 1557.0 / Buf.Rate / seconds);
        foreach (var (combs, output) in new[] { (combsL, l), (combsR, r) })
        {
            var lines = combs.Select(c => new float[c]).ToArray();
            var pos = new int[combs.Length];
            var damp = new float[combs.Length];
            // In circular mode the first pass only fills the delay lines with the loop's end; the
            // second starts from that state and is the one written, so the tail runs into the
            // start.
            var passes = circular ? 2 : 1;
            for (var pass = 0; pass < passes; pass++)
                for (var i = 0; i < n; i++)
                {
                    var x = dry[i] * 0.2f;
                    var sum = 0f;
                    for (var c = 0; c < combs.Length; c++)
                    {
                        var y = lines[c][pos[c]];
                        damp[c] = y * 0.7f + damp[c] * 0.3f;
                        lines[c][pos[c]] = x + damp[c] * (float)fb;
                        pos[c] = (pos[c] + 1) % lines[c].Length;
                        sum += y;
                    }
                    if (pass == passes - 1) output[i] = sum;
                }
            AllPass(output, 556, circular);
            AllPass(output, 441, circular);
        }
        return (l, r);
    }

    /// <summary>
    /// Blurs the comb echoes into a denser tail: a single 1 comes out as -0.5 at once, 1 after
    /// length samples, then 0.5, 0.25 and so on. Circular mode primes the line with a first,
    /// unwritten pass.
    /// </summary>
    private static void AllPass(float[] s, int length, bool circular)
    {
        var line = new float[length];
        var pos = 0;
        var passes = circular ? 2 : 1;
        var copy = (float[])s.Clone();
        for (var pass = 0; pass < passes; pass++)
            for (var i = 0; i < s.Length; i++)
            {
                var x = copy[i];
                var y = line[pos];
                line[pos] = x + y * 0.5f;
                if (pass == passes - 1) s[i] = y - x * 0.5f;
                pos = (pos + 1) % length;
            }
    }
}
