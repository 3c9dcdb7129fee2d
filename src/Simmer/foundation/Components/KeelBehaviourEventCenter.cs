/*
 * Relays engine callbacks synchronously to whoever has subscribed; a callback without listeners
 * does nothing. Handlers run in subscription order inside the engine callback, and one that throws
 * keeps the later ones from running.
 */
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>Re-raises the engine's frame and application callbacks as events for code that is not a component.</summary>
public class KeelBehaviourEventCenter : KeelSingleton<KeelBehaviourEventCenter>
{
    public event Action? UpdateEvent;
    public event Action? FixedUpdateEvent;
    public event Action? LateUpdateEvent;
    public event Action<bool>? OnApplicationPauseEvent;
    public event Action<bool>? OnApplicationFocusEvent;
    public event Action? OnApplicationQuitEvent;

    protected override void Update() => UpdateEvent?.Invoke();
    protected override void FixedUpdate() => FixedUpdateEvent?.Invoke();
    protected override void LateUpdate() => LateUpdateEvent?.Invoke();
    protected override void OnApplicationPause(bool pauseStatus) => OnApplicationPauseEvent?.Invoke(pauseStatus);
    protected override void OnApplicationFocus(bool focusStatus) => OnApplicationFocusEvent?.Invoke(focusStatus);

    protected override void OnApplicationQuit()
    {
        // The base class handles the quit first, so subscribers are called only after that has
        // finished.
        base.OnApplicationQuit();
        OnApplicationQuitEvent?.Invoke();
    }
}
