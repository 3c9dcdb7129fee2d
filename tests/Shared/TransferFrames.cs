using Simmer.Engine;

namespace Simmer.Tests.Shared;

/// <summary>Frames of a headless run that let HTTP transfers and other background work answer.</summary>
public static class TransferFrames
{
    /// <summary>Waits for transfers in progress and runs frames until every answer is handled (virtual time barely moves).</summary>
    public static void SettleTransfers(this HeadlessPlayer player)
    {
        for (var i = 0; i < 200; i++)
        {
            Assert.True(BackgroundWork.WaitForIdle(TimeSpan.FromSeconds(60)), "a transfer did not end");
            player.RunFrame();
            // A transfer can start and end within the frame: its answer is then queued, no longer outstanding.
            if (BackgroundWork.Outstanding == 0 && !MainThread.HasPending) return;
        }
    }

    /// <summary>Runs game time in frames, letting every transfer answer as it goes.</summary>
    public static void RunTransfersFor(this HeadlessPlayer player, double seconds)
    {
        var end = Time.TimeAsDouble + seconds;
        while (Time.TimeAsDouble < end - 1e-9)
        {
            player.RunFrame();
            if (BackgroundWork.Outstanding > 0) player.SettleTransfers();
        }
    }
}
