using System.Collections;

namespace Simmer.Engine;

/// <summary>Something a routine can yield to wait on. <c>yield return null</c> waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>
    /// Called when a routine starts waiting on this instruction; the routine keeps the result (a
    /// deadline) and hands it back to <see cref="IsDone"/>, so one instance can serve many routines.
    /// </summary>
    internal virtual double Begin() => 0;

    /// <summary>True when the routine may go on (checked once per frame in the routine phase).</summary>
    internal abstract bool IsDone(double deadline);
}

/// <summary>Waits the given seconds of game (scaled) time; stops while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    internal override double Begin() => Time.TimeAsDouble + Seconds;
    internal override bool IsDone(double deadline) => Time.TimeAsDouble >= deadline;
}

/// <summary>Waits the given seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    internal override double Begin() => Time.UnscaledTimeAsDouble + Seconds;
    internal override bool IsDone(double deadline) => Time.UnscaledTimeAsDouble >= deadline;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    internal override bool IsDone(double deadline) => _condition();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    internal override bool IsDone(double deadline) => !_condition();
}

/// <summary>Resumes in the end-of-frame phase, after rendering.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool IsDone(double deadline) => true;
}

/// <summary>A running routine of a behaviour; yield it from another routine to wait for it.</summary>
public sealed class Routine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waiting;
    private int _resumeFrame;
    private double _deadline;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    private Routine? _waiter;

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;
    internal bool WaitsForEndOfFrame => _waiting is WaitForEndOfFrame;

    internal override bool IsDone(double deadline) => !IsRunning;

    internal void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        _waiting = null;
        Owner.Routines?.Remove(this);
    }

    /// <summary>Called once per frame (or at the end of frame) by the loop.</summary>
    internal void Tick(bool endOfFrame)
    {
        if (!IsRunning) return;
        if (!Owner.IsAlive() || !Owner.SceneObject.ActiveInHierarchy) { Finish(); return; }
        if (WaitsForEndOfFrame != endOfFrame) return;
        if (Time.FrameCount < _resumeFrame) return;
        if (_waiting is YieldInstruction y && !y.IsDone(_deadline)) return;
        Step();
    }

    internal void Step()
    {
        _waiting = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of '{Owner.Name}' failed");
                Finish();
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            _waiting = current;
            _resumeFrame = current is WaitForEndOfFrame ? Time.FrameCount : Time.FrameCount + 1;
            if (current is YieldInstruction instruction) _deadline = instruction.Begin();
            if (current is Routine { IsRunning: true } awaited) awaited._waiter = this;
            return;
        }
        if (!IsRunning) return;
        Finish();
        // A routine waiting for this one goes on in the same frame, once it has waited at least one.
        var waiter = _waiter;
        _waiter = null;
        if (waiter is { IsRunning: true } && ReferenceEquals(waiter._waiting, this) && Time.FrameCount >= waiter._resumeFrame
            && waiter.Owner.IsAlive() && waiter.Owner.SceneObject.ActiveInHierarchy)
            waiter.Step();
    }
}
