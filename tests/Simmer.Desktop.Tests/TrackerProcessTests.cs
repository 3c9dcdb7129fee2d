/*
 * Follows the launch records from the game to a development server running inside the test
 * process. Three runs share one game folder: without a server, as a release build given a plain
 * HTTP address, and as a debug build given the same address. Only the last may upload, and it must
 * also deliver what the earlier two kept. A second test covers addresses the option refuses.
 */
using System.Text.Json;
using Simmer.DevServer;

namespace Simmer.Desktop.Tests;

/// <summary>The executable's tracker against the local development server, and without one.</summary>
public sealed class TrackerProcessTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task A_debug_run_given_the_server_uploads_its_launch_records_and_a_run_without_one_keeps_them_for_later()
    {
        // The database lies in the test's own folder; the server is disposed when the method ends,
        // before Dispose removes that folder.
        await using var server = await DevServerHost.StartAsync(new DevServerOptions
        {
            DatabasePath = _data.PathOf("server/records.db"),
            CipherKey = "Qm4tRw7ZpL2vHs8K",
        });
        // A Uri with no path prints a trailing slash, which is dropped before the address is
        // passed on.
        var url = server.BaseAddress.ToString().TrimEnd('/');

        using (var offline = GameProcess.Run("--headless", "--frames", GameProcess.Frames(240), "--data-dir", _data.PathOf("game")))
            Assert.True(offline.ExitCode == 0, offline.Output);
        Assert.Empty(server.Store.TrackingRecords());

        // A release build refuses plain HTTP: still nothing is sent.
        using (var release = GameProcess.Run("--headless", "--frames", GameProcess.Frames(240), "--data-dir", _data.PathOf("game"), "--server", url))
        {
            Assert.True(release.ExitCode == 0, release.Output);
            Assert.Contains("plain HTTP, which only a debug build uses", release.Output, StringComparison.Ordinal);
        }
        Assert.Empty(server.Store.TrackingRecords());

        // Same folder and address as the release run; only --debug is added, so the upload is due
        // to that alone.
        using (var debug = GameProcess.Run("--headless", "--debug", "--frames", GameProcess.Frames(240), "--data-dir", _data.PathOf("game"), "--server", url))
            Assert.True(debug.ExitCode == 0, debug.Output);
        var names = server.Store.TrackingRecords("monetization").Select(r => r.EventName).ToList();
        Assert.Equal(1, names.Count(n => n == "first_launch")); // kept from the first run
        // One launch for each of the three runs, which proves that the records of the refused run
        // were kept too.
        Assert.True(names.Count(n => n == "launch") >= 3, string.Join(",", names));
        var batch = JsonDocument.Parse(server.Store.TrackingBatches("monetization")[0].Json).RootElement;
        Assert.Equal("desktop_simmer", batch.GetProperty("app_name").GetString());
        Assert.Equal("linux", batch.GetProperty("platform").GetString());
    }

    /// <summary>
    /// No value, an address without a scheme, and a scheme other than HTTP.
    /// </summary>
    [Theory]
    [InlineData("--server")]
    [InlineData("--server", "127.0.0.1:5080")]
    [InlineData("--server", "ftp://127.0.0.1/")]
    public void A_server_option_without_an_http_address_is_refused(params string[] args)
    {
        using var game = GameProcess.Run(["--headless", .. args]);
        Assert.Equal(64, game.ExitCode);
        Assert.Contains("--server needs", game.Output, StringComparison.Ordinal);
    }
}
