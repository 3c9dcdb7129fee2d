/*
 * Checks the facts and services that the static Application class offers a game: data folder,
 * language, identifiers, opening addresses, quitting and the log file. Application, Log and
 * PreferenceStore hold static state, so a test first opens a HeadlessPlayer or a StorageFixture
 * and disposes it to reset that state. Calling Configure again inside a test changes the options
 * of the running player. Tests that touch the environment or the culture put the old value back in
 * a finally block.
 */
using System.Globalization;
using Simmer.Engine;
using Simmer.Engine.Tests.Storage;

namespace Simmer.Engine.Tests.ApplicationFacts;

public class ApplicationTests
{
    /// <summary>
    /// The ~ in an expected path is replaced with the user's home folder below. On Windows the
    /// cases are reported as skipped instead of passed.
    /// </summary>
    [SkippableTheory]
    [InlineData("/xdg/home", "/xdg/home/simmer")]
    [InlineData("relative/xdg", "~/.local/share/simmer")] // a relative XDG_DATA_HOME is ignored
    [InlineData(null, "~/.local/share/simmer")]
    public void The_data_folder_follows_the_XDG_rule_unless_a_folder_is_given(string? xdg, string expected)
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows keeps its data folder elsewhere");
        using var player = new HeadlessPlayer();
        // The variable belongs to the whole process, so the old value must come back even when an
        // assertion throws, or later tests would look for their data elsewhere.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // A null value removes the variable, which is how the third case tests an unset one.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Application.Configure(new ApplicationOptions());
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("~", home, StringComparison.Ordinal), Application.DataPath);
            // XDG_DATA_HOME is still set here in the first two cases, so this shows that an
            // explicit folder wins over it.
            Application.Configure(new ApplicationOptions { DataPath = "/tmp/elsewhere" });
            Assert.Equal("/tmp/elsewhere", Application.DataPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void A_headless_run_without_a_data_folder_gets_a_fresh_one_that_is_removed_on_reset()
    {
        // Declared outside the using block because the path is still needed after the player is
        // gone.
        string first;
        using (var player = new HeadlessPlayer())
        {
            Log.ToConsole = false;
            first = Application.DataPath;
            PreferenceStore.SetInt("a", 1);
            PreferenceStore.Save();
            // Shows that the folder really was on disk, without which the check for its removal
            // would prove nothing.
            Assert.True(File.Exists(Path.Combine(first, PreferenceStore.FileName)));
        }
        Assert.False(Directory.Exists(first));
        // The second player must get another folder and must not see the preference that the first
        // one saved.
        using var next = new HeadlessPlayer();
        Assert.NotEqual(first, Application.DataPath);
        Assert.False(PreferenceStore.HasKey("a"));
    }

    [Fact]
    public void Facts_have_their_defaults_and_the_debug_flag_is_off_unless_asked_for()
    {
        using var player = new HeadlessPlayer();
        Assert.False(Application.IsDebugBuild);
        Assert.True(Application.IsHeadless);
        Assert.Equal(ApplicationOptions.DefaultVersion, Application.Version);
        Assert.Equal(ApplicationOptions.DefaultIdentifier, Application.Identifier);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.InternetReachability);
        Assert.NotEqual(AppPlatform.Other, Application.Platform);
        // Set by hand so that the last assertion can show a new player bringing back the default.
        Application.InternetReachability = NetworkReachability.NotReachable;
        Application.Configure(new ApplicationOptions { IsDebugBuild = true, Version = "2.3.4" });
        Assert.True(Application.IsDebugBuild);
        Assert.Equal("2.3.4", Application.Version);
        // Disposed early so that the next player starts from reset state. The using declaration
        // disposes this player again at the end of the method, so Dispose has to bear a second
        // call.
        player.Dispose();
        using var next = new HeadlessPlayer();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.InternetReachability);
    }

    /// <summary>
    /// A script in the culture name decides before the region: zh-Hans-HK is simplified although
    /// zh-HK is traditional. Without a script the region decides, with CN and SG simplified, TW and
    /// HK traditional.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("", SystemLanguage.Unknown)]
    public void The_system_language_comes_from_the_interface_culture(string culture, SystemLanguage expected)
    {
        using var player = new HeadlessPlayer();
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, Application.SystemLanguage);
            // A language given in the options wins over the culture, which is still the one set
            // above.
            Application.Configure(new ApplicationOptions { Language = SystemLanguage.Japanese });
            Assert.Equal(SystemLanguage.Japanese, Application.SystemLanguage);
        }
        finally
        {
            CultureInfo.CurrentUICulture = saved;
        }
    }

    [Fact]
    public void The_device_id_is_made_once_per_install_and_kept()
    {
        // The first read of DeviceId creates the id, and the second must return the same one. The
        // pattern asks for 32 lowercase hex digits without dashes.
        using var fx = new StorageFixture();
        var id = Application.DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, Application.DeviceId);
        fx.Restart(); // kept without an explicit save
        Assert.Equal(id, Application.DeviceId);

        // From here on Application works on the second fixture's data, so the id read below
        // belongs to a new install.
        using var otherInstall = new StorageFixture();
        Assert.NotEqual(id, Application.DeviceId);
    }

    [Fact]
    public void The_advertising_id_arrives_later_on_the_main_thread_and_stays_the_same()
    {
        using var fx = new StorageFixture();
        var answers = new List<(string Id, bool Tracking, string Error, bool OnMain)>();
        // The return value only says that the request was taken. The answer must not come inside
        // the call, so the list is still empty until RunFrame delivers it.
        Assert.True(Application.RequestAdvertisingIdentifierAsync((id, t, e) => answers.Add((id, t, e, MainThread.IsMainThread))));
        Assert.Empty(answers);
        fx.Player.RunFrame();
        var first = Assert.Single(answers);
        Assert.True(Guid.TryParse(first.Id, out _));
        Assert.True(first.Tracking);
        Assert.Equal("", first.Error);
        Assert.True(first.OnMain);

        fx.Restart();
        answers.Clear();
        // The thread was checked in the first round, so a fixed true fills that field here; only
        // the id is compared, to show that it outlives a restart.
        Application.RequestAdvertisingIdentifierAsync((id, t, e) => answers.Add((id, t, e, true)));
        fx.Player.RunFrame();
        Assert.Equal(first.Id, Assert.Single(answers).Id);
    }

    /// <summary>
    /// Switched-off tracking is not an error and gives an empty error text. A failure reports its
    /// text and also turns the tracking flag off, although tracking was enabled in the options.
    /// </summary>
    [Theory]
    [InlineData(false, null, false, "")]
    [InlineData(true, "no play services", false, "no play services")]
    public void Without_tracking_or_on_failure_the_advertising_id_is_empty(bool tracking, string? failure, bool expectTracking, string expectError)
    {
        using var fx = new StorageFixture(new ApplicationOptions { IsHeadless = true, AdvertisingTrackingEnabled = tracking, AdvertisingIdError = failure });
        (string Id, bool Tracking, string Error)? answer = null;
        Application.RequestAdvertisingIdentifierAsync((id, t, e) => answer = (id, t, e));
        fx.Player.RunFrame();
        // The answer starts as null, so this also fails when the callback does not run during the
        // frame.
        Assert.Equal(("", expectTracking, expectError), answer);
    }

    /// <summary>
    /// The scheme decides: http, https, mailto and market are accepted, while script and file
    /// addresses and text without a scheme are refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/rate?x=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:help@example.org?subject=Hi%20there", true)]
    [InlineData("market://details?id=com.simmer.restaurant", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("rm -rf /", false)]
    [InlineData("", false)]
    public void Opening_a_url_headless_only_logs_it_and_only_web_mail_and_store_addresses_are_taken(string url, bool opened)
    {
        using var fx = new StorageFixture();
        Assert.Equal(opened, Application.OpenURL(url));
        // Exactly one line is logged either way, and its level tells an accepted address from a
        // refused one.
        Assert.Single(fx.Lines);
        Assert.Equal(opened ? LogLevel.Info : LogLevel.Warning, fx.Lines[0].Level);
    }

    [Fact]
    public void Quit_tells_the_host()
    {
        using var player = new HeadlessPlayer();
        var asked = 0;
        // Quit raises the event and sets the flag but does not end the process, as the assertions
        // after it show; stopping is up to whoever listens.
        Application.QuitRequested += () => asked++;
        Application.Quit();
        Assert.Equal(1, asked);
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void The_log_can_go_to_a_file_in_the_data_folder()
    {
        using var fx = new StorageFixture(new ApplicationOptions { IsHeadless = true, LogToFile = true });
        Log.Info("hello file");
        // The file is read only after the player has closed it. The folder belongs to the fixture,
        // so it is still there.
        fx.Player.Dispose(); // closes the file
        Assert.Contains("hello file", File.ReadAllText(fx.PathOf(Application.LogFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void Log_lines_reach_the_file_whole_with_time_and_level_and_writing_one_again_allocates_nothing()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("lines.log");
        var longMessage = new string('x', 700);
        Log.ToConsole = false;
        Log.OpenFile(path);
        try
        {
            // The first call pays for one-time work such as compiling the method, so the
            // measurement below sees only the cost of repeating a message already logged.
            Log.Info("tap");
            Log.Warning(longMessage);
            // This counter covers the current thread only, so work on other threads does not
            // disturb the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Log.Info("tap");
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            // Closing comes before the file is read, and in the finally block so that a failed
            // assertion does not leave the static log open.
            Log.CloseFile();
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[Info\] tap$", lines[0]);
        // The time hh:mm:ss.fff takes 12 characters, so the slice starts at the blank before the
        // level. This drops the part that differs between runs, and the 700 characters must follow
        // uncut.
        Assert.Equal(" [Warning] " + longMessage, lines[1][12..]);
        Assert.Equal(lines[0][12..], lines[2][12..]);
    }

    [Fact]
    public void Each_start_keeps_the_previous_log_as_one_older_generation()
    {
        using var fx = new StorageFixture();
        var path = fx.PathOf(Application.LogFileName);
        // Opening moves an existing log to the name with .1, replacing what was there. After three
        // starts the main file holds the third, .1 the second, and the first is gone.
        foreach (var run in new[] { "first start", "second start", "third start" })
        {
            Log.OpenFile(path);
            Log.Info(run);
            Log.CloseFile();
        }
        Assert.Contains("third start", File.ReadAllText(path), StringComparison.Ordinal);
        var previous = File.ReadAllText(path + ".1");
        Assert.Contains("second start", previous, StringComparison.Ordinal);
        Assert.DoesNotContain("first start", previous, StringComparison.Ordinal);
        // The pattern matches the log and every name that extends it, so a further generation such
        // as .2 would raise the count above 2.
        Assert.Equal(2, Directory.GetFiles(fx.DataPath, Application.LogFileName + "*").Length);
    }
}
