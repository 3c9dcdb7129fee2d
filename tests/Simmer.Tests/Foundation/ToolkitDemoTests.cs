/*
 * Plays one round of ToolkitDemo at 60 frames a second and checks windows, sound and input
 * blocking after each stretch of real time. The waits add up, with checks roughly 1, 2, 4, 5 and 6
 * seconds in, so a change to one demo delay shifts all checks after it.
 */
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class ToolkitDemoTests
{
    [Fact]
    public void One_round_opens_both_layers_plays_the_sound_and_closes_them()
    {
        using var player = new HeadlessPlayer(1f / 60f);
        Log.ToConsole = false;
        ToolkitDemo.Load();
        player.RunFrames(10);
        Assert.NotNull(WindowManager.GetView(ToolkitDemo.MainView));
        // Fetched once while the main view is open; its BlocksRaycasts goes off under the popup
        // and returns when that closes.
        var mainLayer = WindowManager.GetWindow(WindowManager.NormalWindowDistance).GetComponent<CanvasGroup>()!;

        player.RunForReal(1.05);
        var status = UiBind.Get<Text>(WindowManager.GetView(ToolkitDemo.MainView)!, "Card/Status")!;
        Assert.Equal("Sounds played: 1", status.Content);
        Assert.True(SoundManager.GetUISoundAudio(HQSound.GetAudioClip(ToolkitDemo.ClickSound)!)!.audioSource!.IsPlaying);

        player.RunForReal(1.05);
        Assert.NotNull(WindowManager.GetView(ToolkitDemo.PopupView));
        Assert.False(mainLayer.BlocksRaycasts);

        player.RunForReal(2.0);
        Assert.Null(WindowManager.GetView(ToolkitDemo.PopupView));
        Assert.True(mainLayer.BlocksRaycasts);
        player.RunForReal(1.0);
        Assert.Null(WindowManager.GetView(ToolkitDemo.MainView));
        player.RunForReal(1.0);
        Assert.NotNull(WindowManager.GetView(ToolkitDemo.MainView));
    }
}
