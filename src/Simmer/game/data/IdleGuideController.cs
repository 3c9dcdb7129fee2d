using Simmer.Foundation;

namespace IdleGame;

/// <summary>The tutorial guide.</summary>
public sealed class IdleGuideController : Singleton<IdleGuideController>
{
    /// <summary>Whether a tutorial step runs now.</summary>
    public bool IsGuiding { get; private set; }

    /// <summary>Resets and restarts the guide; its rules join here as they land.</summary>
    public void Init() { }

    /// <summary>Looks for a guide to start; called whenever a view closes or a layer is cleared. Its rules join here as they land.</summary>
    public void FindGuide() { }
}
