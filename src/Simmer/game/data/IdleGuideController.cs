using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>The tutorial guide.</summary>
public sealed class IdleGuideController : Singleton<IdleGuideController>
{
    /// <summary>Whether a tutorial step runs now.</summary>
    public bool IsGuiding { get; private set; }

    /// <summary>A guide starts (its id).</summary>
#pragma warning disable CS0067 // Raised by the guide's start, which lands with the guide's steps.
    public event Action<int>? OnGuideStart;
#pragma warning restore CS0067

    /// <summary>A guide ended (its id; 0 when the controller resets).</summary>
    public event Action<int>? OnGuideOver;

    /// <summary>A step's 3D target, relayed to the camera.</summary>
    public event Action<SceneObject>? OnGuide3DTarget;

    /// <summary>A step ended (guide id, step id; (0, 0) when the controller resets).</summary>
    public event Action<int, int>? OnGuideStepOverOver;

    /// <summary>Relays a step's 3D target to its listeners.</summary>
    public void Guide3DTarget(SceneObject target) => OnGuide3DTarget?.Invoke(target);

    /// <summary>Resets and restarts the guide; its rules join here as they land.</summary>
    public void Init()
    {
        IsGuiding = false;
        // Listeners release what a guide held.
        OnGuideStepOverOver?.Invoke(0, 0);
        OnGuideOver?.Invoke(0);
    }

    /// <summary>Looks for a guide to start; called whenever a view closes or a layer is cleared. Its rules join here as they land.</summary>
    public void FindGuide() { }
}
