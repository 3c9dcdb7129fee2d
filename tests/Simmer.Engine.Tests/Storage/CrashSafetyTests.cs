/*
 * Starts a child process on the fixture's data folder, kills it after a short random delay, and
 * checks that the files left behind hold one whole generation. The generation number n decides
 * every other expected value, through CrashShape, so a mix of two generations shows up as a
 * mismatch. The folder is kept across all rounds, so each child starts from what the last kill
 * left.
 */
using System.Diagnostics;
using Simmer.Engine;
using Simmer.Engine.CrashChild;

namespace Simmer.Engine.Tests.Storage;

public class CrashSafetyTests
{
    private const int Kills = 40;

    [Fact]
    public async Task Killing_a_process_in_the_middle_of_repeated_syncs_never_leaves_a_broken_file()
    {
        using var fx = new StorageFixture();
        // The fixed seed repeats the delays, though where each kill lands still depends on the
        // machine's speed.
        var random = new Random(20261227);
        var child = Path.Combine(AppContext.BaseDirectory, "Simmer.Engine.CrashChild.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var lastGeneration = 0;
        var killsDuringWrite = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            using (var p = Process.Start(new ProcessStartInfo(dotnet)
            {
                ArgumentList = { "exec", child, fx.DataPath },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!)
            {
                var ready = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                // The checks below need a stored generation even after the first kill: at the
                // default of -1 the map would be empty and fail its count of 50.
                Assert.Equal("ready", ready);
                await Task.Delay(random.Next(0, 25));
                p.Kill(entireProcessTree: true);
                await p.WaitForExitAsync();
            }
            // A leftover temporary file shows that the kill came between creating it and moving it
            // into place.
            if (File.Exists(fx.PathOf(SaveFile.DefaultFileName + ".tmp")) || File.Exists(fx.PathOf(PreferenceStore.FileName + ".tmp")))
                killsDuringWrite++;

            fx.Restart();
            var save = new SaveFile();
            var n = save.Load("n", -1);
            Assert.True(n >= lastGeneration, $"generation went back from {lastGeneration} to {n}");
            var list = save.Load<List<int>>("list", new());
            Assert.Equal(CrashShape.ListLength(n), list.Count);
            Assert.All(list, v => Assert.Equal(n, v));
            var map = save.Load<Dictionary<int, Dictionary<string, long>>>("map", new());
            Assert.Equal(50, map.Count);
            Assert.All(map, e => Assert.Equal((long)n, e.Value["n"]));
            Assert.Equal(CrashShape.Text(n), save.Load("text", ""));

            // The preference store is written after the save file, so it is at most one generation behind.
            var prefs = PreferenceStore.GetInt("n", -1);
            Assert.InRange(prefs, n - 1, n);
            Assert.Equal(CrashShape.Text(prefs), PreferenceStore.GetString("text"));
            Assert.Equal(prefs / 2f, PreferenceStore.GetFloat("half", -1));
            lastGeneration = n;
        }

        Assert.Empty(Directory.GetFiles(fx.DataPath, "*.corrupt-*"));
        Assert.Empty(fx.Errors);
        // Without this the test could pass with every kill falling between writes, proving
        // nothing.
        Assert.True(killsDuringWrite > 0, "no kill landed in the middle of a write");
    }
}
