using System.Diagnostics;
using System.Globalization;

namespace Simmer.Desktop.Tests;

/// <summary>The real executable as a child process, its output collected line by line.</summary>
public sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly Lock _gate = new();

    public GameProcess(params string[] args) : this(new Dictionary<string, string>(), args) { }

    /// <summary>Starts the executable with <paramref name="environment"/> added to this process's environment.</summary>
    public GameProcess(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        // A job a non-interactive shell sends to the background has SIGINT ignored, which children
        // inherit and the runtime keeps; env resets it (and execs, so the id is the game's) so the
        // game sees Ctrl+C however the tests were started.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Simmer.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Runs the executable to its end and returns it (exit code and output).</summary>
    public static GameProcess Run(params string[] args)
    {
        var p = new GameProcess(args);
        p.WaitForExit();
        return p;
    }

    public static string Frames(int n) => n.ToString(CultureInfo.InvariantCulture);

    public int Id => _process.Id;

    /// <summary>All lines written to standard output and standard error so far.</summary>
    public string Output
    {
        get
        {
            lock (_gate) return string.Join('\n', _lines);
        }
    }

    public int ExitCode => _process.ExitCode;

    public bool HasExited => _process.HasExited;

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_gate) _lines.Add(line);
    }

    /// <summary>Waits (bounded) until a line contains <paramref name="text"/>; fails if the process ends first.</summary>
    public void WaitForLine(string text)
    {
        var clock = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            Assert.False(_process.HasExited, $"the game ended (exit {(_process.HasExited ? _process.ExitCode : 0)}) before writing \"{text}\":\n{Output}");
            Assert.True(clock.Elapsed < s_limit, $"no \"{text}\" within {s_limit.TotalSeconds} s:\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits (bounded) for the process to end; fails if it does not.</summary>
    public int WaitForExit()
    {
        Assert.True(_process.WaitForExit(s_limit), $"the game did not quit:\n{Output}");
        _process.WaitForExit(); // the output is complete only after this
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
