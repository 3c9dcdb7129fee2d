using System.Diagnostics;
using Simmer.SoundGen;

// Synthesises the 28 sound effects and the background music into assets/Sounds as OGG Vorbis, each
// set to one loudness with its peak under the ceiling. Needs oggenc (Debian: apt-get install vorbis-tools).
//   dotnet run --project tools/Simmer.SoundGen
var repo = FindRepo();
var outDir = Path.Combine(repo, "assets", "Sounds");
Directory.CreateDirectory(outDir);
var temp = Path.Combine(Path.GetTempPath(), "simmer-soundgen-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(temp);
try
{
    foreach (var (name, make) in Effects.All())
    {
        var s = Normalise(make().S, 1, Loudness.EffectTarget);
        Encode(name, [s], temp, outDir, quality: 4);
    }
    var (l, r) = Music.Render();
    var both = Interleave(l, r);
    both = Normalise(both, 2, Loudness.MusicTarget);
    Encode("IdleBackgroundMusic", [both], temp, outDir, quality: 3, channels: 2);
}
finally
{
    Directory.Delete(temp, recursive: true);
}
return 0;

static float[] Interleave(float[] l, float[] r)
{
    var o = new float[l.Length * 2];
    for (var i = 0; i < l.Length; i++) { o[2 * i] = l[i]; o[2 * i + 1] = r[i]; }
    return o;
}

// Gain to the target loudness, then a soft knee that keeps the peak under the ceiling; the gain is
// found again after the knee, which lowers the loudness a little.
static float[] Normalise(float[] s, int channels, double target)
{
    var ceiling = (float)Math.Pow(10, (Loudness.PeakCeiling - 1.2) / 20); // room for the encoder's overshoot
    const float knee = 0.56f;
    var gain = 1.0;
    var o = new float[s.Length];
    for (var pass = 0; pass < 6; pass++)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var x = (float)(s[i] * gain);
            var a = Math.Abs(x);
            if (a > knee) a = knee + (ceiling - knee) * MathF.Tanh((a - knee) / (ceiling - knee));
            o[i] = MathF.CopySign(a, x);
        }
        gain *= Math.Pow(10, (target - Loudness.Measure(o, Buf.Rate, channels)) / 20);
    }
    return o;
}

static void Encode(string name, float[][] data, string temp, string outDir, int quality, int channels = 1)
{
    var samples = data[0];
    var wav = Path.Combine(temp, name + ".wav");
    using (var fs = File.Create(wav))
    using (var w = new BinaryWriter(fs))
    {
        var bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(Buf.Rate);
        w.Write(Buf.Rate * 2 * channels); w.Write((short)(2 * channels)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var x in samples) w.Write((short)Math.Clamp(MathF.Round(x * 32767f), -32767, 32767));
    }
    var ogg = Path.Combine(outDir, name + ".ogg");
    var psi = new ProcessStartInfo("oggenc", ["-Q", "-q", quality.ToString(System.Globalization.CultureInfo.InvariantCulture), "-o", ogg, wav]) { UseShellExecute = false };
    using var p = Process.Start(psi) ?? throw new InvalidOperationException("oggenc could not be started (apt-get install vorbis-tools).");
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException($"oggenc failed on {name}.");
    Console.WriteLine($"{name,-34} {samples.Length / (double)Buf.Rate / channels,6:0.00} s  loudness {Loudness.Measure(samples, Buf.Rate, channels),6:0.0} dB  peak {Loudness.PeakDb(samples),5:0.0} dB  {new FileInfo(ogg).Length / 1024,5} KiB");
}

static string FindRepo()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Simmer.sln"))) return d.FullName;
    throw new InvalidOperationException("Run inside the repository.");
}
