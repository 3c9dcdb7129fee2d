using System.Collections;
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Reward;

/// <summary>Polls internet reachability on game time and reports each change to <see cref="NetworkChangedAction"/>.</summary>
public sealed class NetworkObserveManager : KeelSingleton<NetworkObserveManager>
{
    public NetworkReachability CurrentReachability;
    public Action<NetworkReachability>? NetworkChangedAction;

    /// <summary>Seconds of game time between two looks.</summary>
    public float ObserveTimeSpan = 1f;

    protected override void Awake() => CurrentReachability = Application.InternetReachability;

    public void StartObserveNetwork() => StartRoutine(Observe());

    private IEnumerator Observe()
    {
        while (true)
        {
            yield return new WaitForSeconds(ObserveTimeSpan);
            var now = Application.InternetReachability;
            if (now == CurrentReachability) continue;
            CurrentReachability = now;
            // A change seen while nobody listens is only stored.
            if (NetworkChangedAction is null) continue;
            Log.Info("[NetworkObserve] reachability did changed: " + now);
            NetworkChangedAction(now);
        }
    }
}
