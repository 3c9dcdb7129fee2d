using Simmer.Foundation;

namespace IdleGame;

public sealed class IdleRedPointController : Singleton<IdleRedPointController>
{
    /// <summary>Start-up entry of this controller; its rules join here as they land.</summary>
    public void Init() { }
}
