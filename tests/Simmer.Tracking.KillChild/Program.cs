using System.Globalization;
using Simmer.Engine;
using TarnEventSystem;

// Logs behaviour events "k1", "k2", ... with no server to send to, and goes to the background
// (which saves every unsent batch) after every fifth, until killed. Prints "saved N" after each
// save, N the last event it holds. Numbering goes on from the previous run's last saved event.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Simmer.Tracking.KillChild DATA_DIR");
    return 2;
}
Log.ToConsole = false;
using var player = new HeadlessPlayer();
Application.Configure(new ApplicationOptions { IsHeadless = true, DataPath = args[0] });
SimpleEncryption.Configure("Qm4tRw7ZpL2vHs8K");
TarnEventServerConfig.Configure("", "");
var tracker = TarnEventTracker.Instance;
tracker.InitTarnEvent("desktop_simmer", "group_1");
player.RunFrame();
var n = PreferenceStore.GetInt("kill_child_last", 0);
while (true)
{
    n++;
    tracker.TrackBehaviorEvent(new TarnBehaviorEventModel { event_name = "kill_test", upgrade_object = "k" + n.ToString(CultureInfo.InvariantCulture) }, null);
    player.RunFrame();
    if (n % 5 != 0) continue;
    player.Pause();
    player.Resume();
    // The count is written after the batches, so it never runs ahead of what they hold.
    PreferenceStore.SetInt("kill_child_last", n);
    PreferenceStore.Save();
    Console.Out.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
