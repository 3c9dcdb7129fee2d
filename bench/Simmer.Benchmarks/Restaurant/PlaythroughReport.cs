using System.Globalization;
using System.Text;
using Simmer.DataGen;

namespace Simmer.Benchmarks.Restaurant;

/// <summary>
/// "--playthrough [--minutes N] [--seed S] [--verbose]": plays the game with <see cref="GreedyPlayer"/> and prints,
/// beside the balancing model's estimate, the game minute at which each station opened and the first
/// prestige target was reached, the reborn's reward and the second run's minutes to its own target, and how much faster than real time the play ran.
/// </summary>
public static class PlaythroughReport
{
    public static int Run(string[] args)
    {
        var minutes = Option(args, "--minutes", 240);
        var seed = (int)Option(args, "--seed", 21);
        GreedyPlayer.Verbose = args.Contains("--verbose");
        var model = PacingModel.Run(Tables.Build());
        var report = GreedyPlayer.Play(minutes, seed, line => Console.WriteLine("  " + line));
        Console.Write(ToText(report, model, seed));
        return 0;
    }

    public static string ToText(GreedyPlayer.Report played, PacingModel.Report model, int seed)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"Greedy playthrough (seed {seed}): {played.PlayedMinutes:F1} game minutes in {played.RealSeconds:F1} s, {played.Speed:F0}x real time; ");
        sb.Append(inv, $"{played.Coins:G4} coins earned, {played.Served} customers served\n");
        sb.Append("| milestone | model (min) | played (min) | played / model |\n|---|---:|---:|---:|\n");
        for (var s = 1; s < played.StationMinutes.Length; s++) Row(sb, $"station {s + 1}", model.StationMinutes[s], played.StationMinutes[s]);
        Row(sb, "first prestige target", model.FirstPrestigeMinutes, played.PrestigeMinutes);
        Row(sb, $"second run to its target {played.SecondRunTarget:G3} (after the reborn)", model.SecondRunMinutes, played.SecondRunMinutes);
        sb.Append(inv, $"Reborn reward: model {model.FirstPrestigeReward:F0} (at the target, chef 1 hired), played {(played.PrestigeReward is { } r ? r.ToString("F0", inv) : "none")} (after station 8)\n");
        return sb.ToString();
    }

    private static void Row(StringBuilder sb, string name, double model, double? played)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = played is { } p ? p.ToString("F1", inv) : "not reached";
        var ratio = played is { } q && model > 0 ? (q / model).ToString("F2", inv) : "-";
        sb.Append(inv, $"| {name} | {model:F1} | {text} | {ratio} |\n");
    }

    private static double Option(string[] args, string name, double fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
