using Simmer.Foundation;

namespace IdleGame;

/// <summary>The game's sound catalogue.</summary>
public sealed class IdleSoundsController : Singleton<IdleSoundsController>
{
    /// <summary>Loads every game sound into the clip cache; the catalogue joins here as it lands.</summary>
    public void PreloadAll() { }

    public void PlayGameBgMusic() { }

    public void ChangeSoundState(bool isOn) { }
}
