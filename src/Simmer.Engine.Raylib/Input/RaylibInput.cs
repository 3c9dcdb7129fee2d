using System.Numerics;
using Raylib_cs;
using Simmer.Engine.UI;
using static Raylib_cs.Raylib;

namespace Simmer.Engine.Raylib;

/// <summary>
/// Feeds the mouse and keyboard to the engine as a phone's touch screen: the left button is the one
/// touch; the wheel is a two-finger pinch about the cursor (a notch away spreads the fingers, zooming
/// in); typed characters and editing keys go to the focused input field.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>Half the distance between the two fingers when a wheel pinch starts.</summary>
    internal const float PinchStartRadius = 80f;
    internal const float PinchStepFactor = 1.15f;
    internal const double PinchEndsAfterSeconds = 0.25;

    private static readonly (KeyboardKey Key, UiKey Ui)[] s_keys =
    {
        (KeyboardKey.Backspace, UiKey.Backspace), (KeyboardKey.Delete, UiKey.Delete), (KeyboardKey.Enter, UiKey.Enter),
        (KeyboardKey.KpEnter, UiKey.Enter), (KeyboardKey.Escape, UiKey.Escape), (KeyboardKey.Left, UiKey.Left),
        (KeyboardKey.Right, UiKey.Right), (KeyboardKey.Home, UiKey.Home), (KeyboardKey.End, UiKey.End), (KeyboardKey.Tab, UiKey.Tab),
    };

    private readonly WheelPinch _pinch = new();
    private readonly ButtonEdges _polled = new();
    private readonly bool _events;

    /// <param name="readEvents">Whether to read the window's button events (false reads only raylib's state, for tests).</param>
    public RaylibInput(bool readEvents = true)
    {
        if (!readEvents) return;
        _events = MouseButtonEvents.TryInstall(out var why);
        if (!_events) Log.Info("Mouse buttons are read once a frame (" + why + "): a click within one frame is lost.");
    }

    public void Tick()
    {
        // The mouse is in window units; the engine's screen is in drawable pixels (more on high-density displays).
        var m = GetMousePosition();
        var k = GetScreenWidth() > 0 ? (float)GetRenderWidth() / GetScreenWidth() : 1f;
        var pos = new Vector2(m.X * k, Screen.Height - m.Y * k);
        var edges = _events ? MouseButtonEvents.Edges : _polled;
        if (!_events)
        {
            if (IsMouseButtonPressed(MouseButton.Left)) edges.Add(true);
            else if (IsMouseButtonReleased(MouseButton.Left)) edges.Add(false);
        }
        Feed(pos, GetMouseWheelMove(), GetTime(), IsMouseButtonDown(MouseButton.Left), edges);
        Keys();
    }

    /// <summary>
    /// One frame of the raw mouse: the cursor, the wheel, the button as held now and its presses and
    /// releases since the last frame, all of which reach the pointer in order (a click that came and
    /// went between two frames included).
    /// </summary>
    internal void Feed(Vector2 pos, float wheel, double now, bool held, ButtonEdges edges)
    {
        if (_pinch.Feed(pos, wheel, now, held))
        {
            edges.Clear();
            return;
        }
        if (edges.Pending.Count == 0) PointerInput.Move(pos);
        foreach (var press in edges.Pending)
        {
            if (press) PointerInput.Press(pos);
            else PointerInput.Release(pos);
        }
        edges.Clear();
    }

    private static void Keys()
    {
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (c < 32) continue;
            var s = char.ConvertFromUtf32(c);
            foreach (var ch in s) KeyboardInput.TypeCharacter(ch);
        }
        foreach (var (key, ui) in s_keys)
            if (IsKeyPressed(key) || IsKeyPressedRepeat(key)) KeyboardInput.PressKey(ui);
    }
}

/// <summary>
/// A pinch made from wheel notches: two touches either side of the cursor that spread or close per
/// notch and lift a moment after the last one. The first touch starts at the cursor and moves out at
/// once, and lifts off the screen, so the gesture never clicks what lies under the cursor.
/// </summary>
internal sealed class WheelPinch
{
    private static readonly Vector2 OffScreen = new(-100000, -100000);
    private bool _active;
    private Vector2 _centre;
    private float _radius;
    private double _lastNotch;

    public bool Active => _active;

    /// <summary>Feeds one frame; true while the pinch owns the pointer.</summary>
    public bool Feed(Vector2 cursor, float wheel, double now, bool buttonHeld)
    {
        if (!_active)
        {
            if (wheel == 0 || buttonHeld || PointerInput.IsPressed) return false;
            _active = true;
            _centre = cursor;
            _radius = RaylibInput.PinchStartRadius;
            PointerInput.Press(cursor);
            Place();
            _lastNotch = now;
        }
        if (wheel != 0)
        {
            _radius = Math.Clamp(_radius * MathF.Pow(RaylibInput.PinchStepFactor, wheel), 12f, 4000f);
            _lastNotch = now;
            Place();
        }
        else if (now - _lastNotch > RaylibInput.PinchEndsAfterSeconds)
        {
            PointerInput.SetSecondTouch(null);
            PointerInput.Release(OffScreen);
            _active = false;
            return true;
        }
        return true;
    }

    private void Place()
    {
        PointerInput.Move(_centre - new Vector2(_radius, 0));
        PointerInput.SetSecondTouch(_centre + new Vector2(_radius, 0));
    }
}
