/*
 * Feeds WheelPinch wheel notches at made-up times and checks the two touches that it puts into
 * PointerInput. Each Feed is followed by RunFrame before the touches are read. Feed answers true
 * while the pinch owns the pointer, including the call that lifts the touches.
 */
using System.Numerics;
using Simmer.Engine.UI;

namespace Simmer.Engine.Raylib.Tests;

public sealed class WheelPinchTests
{
    [Fact]
    public void Wheel_notches_spread_two_touches_about_the_cursor_then_lift_without_a_click()
    {
        using var player = new HeadlessPlayer();
        Log.ToConsole = false;
        // The button fills the canvas under the cursor, so a lift mistaken for a tap would be
        // counted.
        var button = UiBuilder.Canvas("Canvas").Image("Button", Color.White, build: b => b.Stretch()).Find("Button").AddComponent<ClickCounter>();
        var pinch = new WheelPinch();
        var cursor = new Vector2(300, 400);

        Assert.True(pinch.Feed(cursor, 1, now: 0, buttonHeld: false));
        player.RunFrame();
        Assert.Equal(2, PointerInput.TouchCount);
        var d0 = Vector2.Distance(PointerInput.GetTouchPosition(0), PointerInput.GetTouchPosition(1));
        Assert.Equal(cursor, (PointerInput.GetTouchPosition(0) + PointerInput.GetTouchPosition(1)) / 2);

        pinch.Feed(cursor, 2, now: 0.1, buttonHeld: false);
        player.RunFrame();
        var d1 = Vector2.Distance(PointerInput.GetTouchPosition(0), PointerInput.GetTouchPosition(1));
        Assert.True(d1 > d0 * 1.25f, $"{d1} after {d0}");
        // Negative notches draw the touches together again.
        pinch.Feed(cursor, -3, now: 0.2, buttonHeld: false);
        player.RunFrame();
        Assert.True(Vector2.Distance(PointerInput.GetTouchPosition(0), PointerInput.GetTouchPosition(1)) < d1);

        Assert.True(pinch.Feed(cursor, 0, now: 0.3, buttonHeld: false));   // still within the pause
        // The last notch came at 0.2: 0.1 s later the touches still hold, 0.8 s later they lift.
        Assert.True(pinch.Feed(cursor, 0, now: 1.0, buttonHeld: false));   // lifts now
        player.RunFrame();
        Assert.False(pinch.Active);
        Assert.Equal(0, PointerInput.TouchCount);
        Assert.Equal(0, button.Clicks);
        Assert.False(pinch.Feed(cursor, 0, now: 1.1, buttonHeld: false));   // the pointer is the mouse's again
    }
}
