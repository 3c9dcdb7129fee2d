/*
 * Checks a consent dialog and a network watcher inside a simulated player. Each test starts its
 * own KitRun, acts on a static manager, then advances frames or game time, because destruction and
 * polling only show after the player runs. Results are read from callback lists and the run's log
 * lines.
 */
using Simmer.Engine;
using Simmer.Reward;

namespace Simmer.Tests.Reward;

public class PlatformHelperTests
{
    [Fact]
    public void The_consent_dialog_shown_twice_is_one_dialog_and_its_buttons_close_it_before_calling_back()
    {
        using var run = new KitRun();
        var calls = new List<string>();
        GDPRManager.Show("https://example.com/first", () => calls.Add("confirm first"), null);
        var first = GDPRManager.gdprInstance;
        GDPRManager.Show("https://example.com/privacy", () => calls.Add("confirm"), () => calls.Add("cancel"));
        run.Player.RunFrame();
        // The second Show replaces the first dialog, and the old object counts as dead only after
        // the frame has run.
        Assert.False(first.IsAlive());
        var dialog = GDPRManager.gdprInstance!.GetComponent<GDPRDialog>()!;

        dialog.PrivacyLink!.OnClick.Invoke();
        Assert.Contains("Application: open URL https://example.com/privacy", run.Lines);
        Assert.True(GDPRManager.gdprInstance.IsAlive());

        dialog.ConfirmBtn!.OnClick.Invoke();
        run.Player.RunFrame();
        Assert.Null(GDPRManager.gdprInstance);
        Assert.Equal(["confirm"], calls);

        // A null confirm callback is accepted here because only the cancel button is pressed.
        GDPRManager.Show("https://example.com/privacy", null, () => calls.Add("cancel"));
        var shown = GDPRManager.gdprInstance!;
        shown.GetComponent<GDPRDialog>()!.CancelBtn!.OnClick.Invoke();
        run.Player.RunFrame();
        Assert.False(shown.IsAlive());
        Assert.Equal(["confirm", "cancel"], calls);
    }

    [Fact]
    public void A_reachability_change_is_reported_once_within_the_observe_span_of_game_time()
    {
        using var run = new KitRun();
        var seen = new List<(NetworkReachability, double)>();
        var observer = NetworkObserveManager.Instance;
        observer.NetworkChangedAction = r => seen.Add((r, Time.TimeAsDouble));
        observer.StartObserveNetwork();
        run.Player.RunFor(2.5);
        Application.InternetReachability = NetworkReachability.NotReachable;
        run.Player.RunFor(3);

        var (reachability, at) = Assert.Single(seen);
        Assert.Equal(NetworkReachability.NotReachable, reachability);
        // The change happens at 2.5 s, so the report may come at most 1.05 s later; the run
        // continues to 5.5 s to expose a repeat.
        Assert.InRange(at, 2.5, 3.55);
        Assert.Contains("[NetworkObserve] reachability did changed: NotReachable", run.Lines);
    }
}
