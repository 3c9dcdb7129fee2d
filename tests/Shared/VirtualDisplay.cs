using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Simmer.Tests.Shared;

/// <summary>
/// A display for tests that open windows: the one in DISPLAY, else a private Xvfb server started
/// here and stopped on dispose, so the tests run the same on a desktop, a server and CI.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public VirtualDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) _xvfb = StartXvfb();
    }

    // The server picks a free display itself (taking its lock, clearing stale ones) and writes the
    // number once it accepts connections, so runs started side by side never share a display.
    private static Process StartXvfb()
    {
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("No DISPLAY and no Xvfb: install the 'xvfb' package (see README.md).");
        var p = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out var n))
        {
            p.Kill();
            throw new InvalidOperationException("Xvfb did not start a display.");
        }
        Posix.SetEnvironment("DISPLAY", $":{n}");
        return p;
    }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            // A terminated server removes its lock and socket; a killed one would leave them behind.
            Posix.Signal(_xvfb.Id, Posix.SIGTERM);
            if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
        }
        _xvfb?.Dispose();
    }
}

/// <summary>The few C library calls tests need: signals, and environment variables native code reads.</summary>
public static class Posix
{
    public const int SIGINT = 2;
    public const int SIGKILL = 9;
    public const int SIGTERM = 15;

    /// <summary>Sends <paramref name="signal"/> to the process; false when it is gone.</summary>
    public static bool Signal(int pid, int signal) => Kill(pid, signal) == 0;

    /// <summary>True when the process has <paramref name="signal"/> ignored (a signal sent to it is dropped).</summary>
    public static bool Ignores(int pid, int signal)
    {
        var mask = File.ReadLines($"/proc/{pid}/status").Single(l => l.StartsWith("SigIgn:", StringComparison.Ordinal))["SigIgn:".Length..];
        return (ulong.Parse(mask, System.Globalization.NumberStyles.HexNumber) >> (signal - 1) & 1) != 0;
    }

    /// <summary>Sets the variable for this process and its native libraries (which read the C environment, not the managed copy).</summary>
    public static void SetEnvironment(string name, string value)
    {
        SetEnv(name, value, 1);
        Environment.SetEnvironmentVariable(name, value);
    }

    /// <summary>True when the process runs as the superuser (who passes every permission check).</summary>
    public static bool IsRoot => OperatingSystem.IsLinux() && GetEuid() == 0;

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();
}
