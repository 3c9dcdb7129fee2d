using System.Numerics;

namespace Simmer.Engine.UI;

/// <summary>
/// The pointer as the event system reads it: the backend feeds the mouse here, tests script it.
/// Positions are screen pixels with the origin at the lower-left corner, y up. Presses, moves and
/// releases queue up and are processed in order at the next frame's input phase, so a press and a
/// release in one frame still make a click.
/// </summary>
public static class PointerInput
{
    internal enum Kind { Press, Move, Release }
    internal readonly record struct Step(Kind Kind, Vector2 Position, PointerButton Button);

    private static readonly List<Step> s_queue = new();
    private static Vector2? s_second;
    private static Vector2 s_scroll;

    static PointerInput() => GameLoop.Resetting += Reset;

    public static Vector2 Position { get; private set; }
    public static bool IsPressed { get; private set; }
    public static PointerButton Button { get; private set; }

    /// <summary>
    /// Touches held: the primary pointer while pressed, plus a second touch when set. While the event
    /// system sends the events of one queued step, the primary pointer is as that step has it (held
    /// through its release, where the drag ends), not as the steps queued after it leave it.
    /// </summary>
    public static int TouchCount => (PrimaryHeld ? 1 : 0) + (s_second.HasValue ? 1 : 0);

    /// <summary>Position of a held touch: 0 is the primary pointer (or the second touch when only it is held).</summary>
    public static Vector2 GetTouchPosition(int index)
    {
        var held = PrimaryHeld;
        if (index == 0 && held) return s_step?.Position ?? Position;
        if (s_second.HasValue && index == (held ? 1 : 0)) return s_second.Value;
        throw new ArgumentOutOfRangeException(nameof(index));
    }

    private static (bool Held, Vector2 Position)? s_step;

    private static bool PrimaryHeld => s_step?.Held ?? IsPressed;

    /// <summary>Set by the event system while it sends the events of one step; null after the last.</summary>
    internal static void SetStep(bool held, Vector2 position) => s_step = (held, position);

    internal static void EndSteps() => s_step = null;

    public static void Press(Vector2 position, PointerButton button = PointerButton.Left)
    {
        if (IsPressed) Release();
        Position = position;
        IsPressed = true;
        Button = button;
        s_queue.Add(new Step(Kind.Press, position, button));
    }

    public static void Move(Vector2 position)
    {
        if (position == Position) return;
        Position = position;
        s_queue.Add(new Step(Kind.Move, position, Button));
    }

    public static void Release() => Release(Position);

    public static void Release(Vector2 position)
    {
        if (!IsPressed) return;
        Position = position;
        IsPressed = false;
        s_queue.Add(new Step(Kind.Release, position, Button));
    }

    /// <summary>A press and release at one place.</summary>
    public static void Tap(Vector2 position)
    {
        Press(position);
        Release(position);
    }

    /// <summary>Wheel or two-finger scroll, added up until the next frame.</summary>
    public static void Scroll(Vector2 delta) => s_scroll += delta;

    /// <summary>Holds (or with null lifts) a second touch, for pinches.</summary>
    public static void SetSecondTouch(Vector2? position) => s_second = position;

    internal static List<Step> Queue => s_queue;

    internal static Vector2 TakeScroll()
    {
        var s = s_scroll;
        s_scroll = Vector2.Zero;
        return s;
    }

    private static void Reset()
    {
        s_queue.Clear();
        s_second = null;
        s_step = null;
        s_scroll = Vector2.Zero;
        Position = Vector2.Zero;
        IsPressed = false;
    }
}
