using System.Collections;
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Ads;

/// <summary>
/// The ad layer's own main-thread queue: SDK callbacks from any thread are queued here and run on the
/// main thread at the next frame's drain, in arrival order (see <see cref="LockedActionQueue"/>).
/// </summary>
public sealed class VrelOrvelAdsMainThreadDispatcher : VrelOrvelAdsHelper.KeelSingleton<VrelOrvelAdsMainThreadDispatcher>
{
    private static readonly LockedActionQueue _executionQueue = new(nameof(VrelOrvelAdsMainThreadDispatcher));
    private readonly Action<IEnumerator> _start;

    static VrelOrvelAdsMainThreadDispatcher() => GameLoop.Resetting += _executionQueue.Clear;

    public VrelOrvelAdsMainThreadDispatcher() => _start = r => StartRoutine(r);

    /// <summary>Does nothing; the first use creates the scene object.</summary>
    public void Active() { }

    /// <summary>Queues an action from any thread; it runs on the main thread at the next drain.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _executionQueue.Add(action);
    }

    /// <summary>Queues the start of a routine on the dispatcher's object; a null routine is ignored.</summary>
    public void Enqueue(IEnumerator? routine) => _executionQueue.Add(routine);

    /// <summary>A routine that runs the action at once and ends a frame later.</summary>
    public static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }

    /// <summary>A routine that runs the action at the end of the current frame.</summary>
    public static IEnumerator ActionWrapper1(Action action)
    {
        yield return new WaitForEndOfFrame();
        action();
    }

    protected override void Update() => _executionQueue.Drain(_start);
}
