/*
 * Checks two small debugging components, one that forces a crash and one sample with buttons, by
 * invoking button clicks in a headless player and reading the error or info lines that a
 * LogCapture has collected.
 */
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Sdk.Crashes;

namespace Simmer.Tests.Foundation;

public class DebugComponentTests
{
    [Fact]
    public void A_forced_crash_from_a_button_writes_a_report_and_the_engine_contains_its_error()
    {
        using var player = new HeadlessPlayer();
        using var log = new LogCapture(LogLevel.Error);
        var go = new SceneObject("Crash", rect: true);
        var button = go.AddComponent<Button>();
        var crash = go.AddComponent<CaushAnCrash>();
        button.OnClick.AddListener(crash.CauseCrash);

        // The exception does not reach this call through the button: it shows up as the second
        // error line, after the crash report.
        button.OnClick.Invoke();
        player.RunFrame();

        Assert.Equal(2, log.Lines.Count);
        Assert.StartsWith(CrashReporter.ReportPrefix, log.Lines[0]);
        Assert.Contains(nameof(ForcedCrashException), log.Lines[1]);
        // Called directly, the method lets its exception out. This comes last so that it cannot
        // add to the lines counted above.
        Assert.Throws<ForcedCrashException>(crash.CauseCrash);
    }

    [Fact]
    public void Sample_takes_its_own_button_and_logs_five_when_cancel_is_clicked()
    {
        using var player = new HeadlessPlayer();
        using var log = new LogCapture(LogLevel.Info);
        var cancel = new SceneObject("Cancel", rect: true).AddComponent<Button>();
        var go = new SceneObject("Sample", rect: true);
        // Must be added before the sample, which holds this button as soon as it has been added,
        // before a frame has run.
        var claim = go.AddComponent<Button>();
        var sample = go.AddComponent<ScriptExample>();
        sample.m_BtnCancel = cancel;
        Assert.Same(claim, sample._BtnClaim);
        player.RunFrame();

        cancel.OnClick.Invoke();
        Assert.Equal(new[] { "5" }, log.Lines);
        // The product is unchecked: 2^30 * 2 = 2^31 wraps round to int.MinValue.
        Assert.Equal((35, int.MinValue), (sample.CalculateTwoNumber(7, 5), sample.CalculateTwoNumber(1 << 30, 2)));
        Assert.False(sample.IsFinished);
    }
}
