/*
 * Starts the real executable with and without a window and checks how it ends: exit code, output
 * and the files it leaves. The ending tests wait until play has started, ask the game to stop and
 * then read the save that the quit wrote. The screenshot test reads the PNG header, and the
 * bad-folder test expects a refusal in both modes. Windowed runs need the virtual display, which
 * the collection fixture keeps open for the whole class.
 */
using System.Buffers.Binary;
using System.Runtime.Versioning;
using Simmer.Engine;

namespace Simmer.Desktop.Tests;

/// <summary>
/// xUnit creates the fixture before the first test of the collection and disposes it after the
/// last, so these tests share one display instead of starting one each.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly VirtualDisplay _display = new();

    public void Dispose() => _display.Dispose();
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "display";
}

/// <summary>How the executable starts with a bad data folder and ends: the close button, signals, the last frame.</summary>
[Collection(DisplayCollection.Name)]
[SupportedOSPlatform("linux")]
public sealed class EndingTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    public enum Ending { CloseButton, Terminate, Interrupt }

    /// <summary>
    /// The window size is fixed here, and the screenshot test expects exactly these 270 by 480
    /// pixels.
    /// </summary>
    private string[] Args(bool headless, params string[] more) =>
        [.. more, "--data-dir", _data.Path, .. headless ? ["--headless"] : new[] { "--window", "270x480" }];

    [Theory]
    [InlineData(false, Ending.CloseButton)]
    [InlineData(false, Ending.Terminate)]
    [InlineData(true, Ending.Terminate)]
    [InlineData(true, Ending.Interrupt)]
    public void Closing_the_window_or_a_signal_saves_what_was_played_and_exits_0(bool headless, Ending ending)
    {
        // Taken before the process starts, so it is a lower bound for any time the game can store.
        var started = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        using var game = new GameProcess(Args(headless));
        // Stopping earlier could end the game before the level start that the save is checked for.
        game.WaitForLine("OnStartGameLevel");
        // A process that ignores SIGINT would only fail later, by running into the wait limit;
        // this names the cause at once.
        if (ending == Ending.Interrupt) Assert.False(Posix.Ignores(game.Id, Posix.SIGINT), "the game has SIGINT ignored, so Ctrl+C cannot end it");
        switch (ending)
        {
            // RequestClose returns how many windows it found for the process, so this also
            // requires exactly one.
            case Ending.CloseButton: Assert.Equal(1, X11.RequestClose(game.Id)); break;
            case Ending.Terminate: Assert.True(Posix.Signal(game.Id, Posix.SIGTERM)); break;
            case Ending.Interrupt: Assert.True(Posix.Signal(game.Id, Posix.SIGINT)); break;
        }
        Assert.True(game.WaitForExit() == 0, $"exit {game.ExitCode}:\n{game.Output}");

        // The quit wrote the save: the moment the player left and the level that was started.
        var save = new SaveFile(_data.PathOf(SaveFile.DefaultFileName));
        // The key is stored with a prefix, so it is found by its ending; Single fails if no key or
        // more than one matches.
        var left = save.Load(save.GetKeys().Single(k => k.EndsWith("IDLE_RESTAURANT_LAST_OFFLINE_TIME", StringComparison.Ordinal)), 0L);
        Assert.InRange(left, started, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        Assert.True(save.Load("IDLE_RESTAURANT_GAME_START_LOG", false));
    }

    [Fact]
    public void A_window_run_writes_its_last_frame_as_a_png_of_the_window_size()
    {
        var shot = _data.PathOf("last.png");
        using var game = GameProcess.Run(Args(false, "--frames", "30", "--screenshot", shot));
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}:\n{game.Output}");
        var png = File.ReadAllBytes(shot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, png[..8]);
        // The 8-byte signature is followed by a 4-byte chunk length and the 4-byte name IHDR, so
        // the width starts at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal((270, 480), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
    }

    public enum BadFolder { InsideProc, AFile, UnderAFile, ReadOnly, Empty }

    [SkippableTheory]
    [InlineData(BadFolder.InsideProc, "no folder can be created in '/proc'")]
    [InlineData(BadFolder.AFile, "it is a file, not a folder")]
    [InlineData(BadFolder.UnderAFile, "is a file, not a folder")]
    [InlineData(BadFolder.ReadOnly, "permission denied")]
    [InlineData(BadFolder.Empty, "the path is empty")]
    public void A_data_folder_that_cannot_be_written_ends_the_start_with_a_message_naming_it_and_exit_2(BadFolder kind, string why)
    {
        Skip.If(kind == BadFolder.ReadOnly && Posix.IsRoot, "the superuser writes into read-only folders");
        var file = _data.PathOf("file");
        File.WriteAllText(file, "");
        // UnderAFile asks for a folder below a regular file, and ReadOnly grants its owner read
        // and execute but not write.
        var folder = kind switch
        {
            BadFolder.InsideProc => "/proc/nope",
            BadFolder.AFile => file,
            BadFolder.UnderAFile => Path.Combine(file, "data"),
            BadFolder.ReadOnly => Directory.CreateDirectory(_data.PathOf("read-only"), UnixFileMode.UserRead | UnixFileMode.UserExecute).FullName,
            _ => "",
        };
        foreach (var headless in new[] { false, true })
        {
            using var game = GameProcess.Run(["--data-dir", folder, .. headless ? ["--headless"] : Array.Empty<string>()]);
            Assert.Equal(2, game.ExitCode);
            // StartsWith makes the refusal the first thing the game prints; for the empty path the
            // quotes enclose nothing.
            Assert.StartsWith($"Cannot use the data folder '{folder}': ", game.Output, StringComparison.Ordinal);
            Assert.Contains(why, game.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled", game.Output, StringComparison.Ordinal);
        }
    }
}
