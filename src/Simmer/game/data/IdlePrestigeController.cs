using Simmer.Foundation;

namespace IdleGame;

public sealed class IdlePrestigeController : Singleton<IdlePrestigeController>
{
    /// <summary>Raised at the end of every prestige; true for one that reset the restaurant.</summary>
#pragma warning disable CS0067 // raised by the prestige rules, which join here as they land
    public event Action<bool>? OnUpgradePrestige;
#pragma warning restore CS0067

    /// <summary>Start-up entry of this controller; its rules join here as they land.</summary>
    public void Init() { }
}
