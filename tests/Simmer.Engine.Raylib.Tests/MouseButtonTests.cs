/*
 * Checks that quick mouse presses and releases survive the gap between frames. ButtonEdges queues
 * them, RaylibInput.Feed passes them to the pointer and leaves the queue empty, and the player's
 * next frame turns them into clicks for ClickCounter. The remaining tests cover where the events
 * come from: symbols looked up in the native library and callbacks installed on an open window.
 */
using System.Numerics;
using Simmer.Engine.UI;

namespace Simmer.Engine.Raylib.Tests;

/// <summary>Counts the clicks its object gets.</summary>
internal sealed class ClickCounter : Behaviour, IPointerClickHandler
{
    public int Clicks;
    public void OnPointerClick(PointerEventData eventData) => Clicks++;
}

public sealed class MouseButtonTests
{
    // Frames split by '|': P a press, R a release, in the order they came between two frames.
    [Theory]
    [InlineData("PR", 1, false)]
    [InlineData("PRPR", 2, false)]
    [InlineData("P||R", 1, false)]
    [InlineData("PRP", 1, true)]
    [InlineData("R|P", 0, true)]
    public void Presses_and_releases_between_two_frames_all_reach_the_pointer_in_order(string script, int clicks, bool heldAtEnd)
    {
        using var player = new HeadlessPlayer();
        Log.ToConsole = false;
        var button = UiBuilder.Canvas("Canvas").Image("Button", Color.White, build: b => b.Stretch()).Find("Button").AddComponent<ClickCounter>();
        var input = new RaylibInput(readEvents: false);
        var edges = new ButtonEdges();
        var held = false;
        foreach (var frame in script.Split('|'))
        {
            foreach (var c in frame) edges.Add(c == 'P');
            // An empty frame keeps the last state: P||R holds the button down through the middle
            // frame.
            if (frame.Length > 0) held = frame[^1] == 'P';
            input.Feed(new Vector2(300, 400), 0, 0, held, edges);
            Assert.Empty(edges.Pending);
            player.RunFrame();
        }
        Assert.Equal(clicks, button.Clicks);
        Assert.Equal(heldAtEnd, PointerInput.IsPressed);
    }

    [Theory]
    [InlineData("PPRR", "PR")]
    [InlineData("PRPRPRPRPRPR", "PRPRPRPR")]
    [InlineData("PRPRPRPRPRPRP", "PRPRPRP")]
    public void The_queue_drops_repeats_and_past_its_limit_lets_a_press_and_release_cancel_out(string came, string kept)
    {
        var edges = new ButtonEdges();
        foreach (var c in came) edges.Add(c == 'P');
        // Twelve events keep 8 and thirteen keep 7. What remains still alternates and ends in the
        // true state, released after twelve and pressed after thirteen.
        Assert.Equal(kept, string.Concat(edges.Pending.Select(p => p ? 'P' : 'R')));
    }

    [Fact]
    public void The_native_library_names_the_window_callbacks_the_button_events_need()
    {
        var found = ElfSymbols.Find(Path.Combine(AppContext.BaseDirectory, "runtimes/linux-x64/native/libraylib.so"), ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "NoSuchSymbol"]);
        // A name that is not found is left out of the result. Ordinal sorting fixes the order for
        // the comparison, capitals first.
        Assert.Equal(["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        // A managed assembly is not an ELF file, and the search answers with an empty result
        // instead of throwing.
        Assert.Empty(ElfSymbols.Find(typeof(ElfSymbols).Assembly.Location, ["InitWindow"]));
    }
}

[Collection(WindowCollection.Name)]
public sealed class MouseButtonWindowTests(WindowFixture window)
{
    [Fact]
    public void The_open_window_reports_its_button_events_to_the_backend()
    {
        window.Host.RunFrames(1);
        Assert.True(MouseButtonEvents.TryInstall(out var why), why);
        Assert.Empty(MouseButtonEvents.Edges.Pending);
    }
}
