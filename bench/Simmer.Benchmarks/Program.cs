using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Simmer.Benchmarks;

internal static class Program
{
    /// <summary>
    /// Runs the benchmarks the arguments select; "--playthrough" plays the game greedily instead (see
    /// <see cref="Restaurant.PlaythroughReport"/>). "--dry" runs every one once, in this process, with
    /// the dry job instead of the classes' own jobs: a check that each still builds its scene and
    /// runs. The exit code is 1 when a benchmark failed or none ran.
    /// </summary>
    private static int Main(string[] args)
    {
        if (args.Contains("--playthrough")) return Restaurant.PlaythroughReport.Run(args);
        var dry = args.Contains("--dry");
        var summaries = dry ? DryRun() : BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args).ToList();
        if (summaries.Count == 0 && !dry) return 0; // a listing or help
        var failed = summaries.SelectMany(Failures).ToList();
        foreach (var f in failed) Console.Error.WriteLine($"Benchmark failed: {f}");
        var ran = summaries.Sum(s => s.Reports.Length);
        if (dry) Console.WriteLine($"Benchmarks dry run: {ran - failed.Count} of {ran} ran.");
        return failed.Count > 0 || ran == 0 ? 1 : 0;
    }

    // Every benchmark (each of its parameter sets) once with the dry job in this process; the jobs the
    // classes name for real runs are left out.
    private static List<Summary> DryRun()
    {
        var job = Job.Dry.WithToolchain(InProcessEmitToolchain.Instance);
        var config = DefaultConfig.Instance.AddJob(job);
        var runs = typeof(Program).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && t.GetMethods().Any(m => m.IsDefined(typeof(BenchmarkAttribute), false)))
            .Select(t => BenchmarkConverter.TypeToBenchmarks(t, config))
            .Select(r => new BenchmarkRunInfo(r.BenchmarksCases.Where(c => c.Job.Id == job.Id).ToArray(), r.Type, r.Config))
            .ToArray();
        return BenchmarkRunner.Run(runs).ToList();
    }

    private static IEnumerable<string> Failures(Summary s)
    {
        if (s.HasCriticalValidationErrors)
            foreach (var e in s.ValidationErrors.Where(e => e.IsCritical)) yield return e.Message;
        foreach (var r in s.Reports.Where(r => !r.Success)) yield return r.BenchmarkCase.DisplayInfo;
    }
}
