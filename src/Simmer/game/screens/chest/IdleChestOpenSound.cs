using IdleGame;
using Simmer.Engine;

namespace IdleView;

/// <summary>Sits on the opening view's chest; the chest clip's event calls it when the lid opens.</summary>
public sealed class IdleChestOpenSound : Behaviour
{
    public void PlayChestOpenSount() => IdleSoundsController.PlayChestOpenSound();
}
