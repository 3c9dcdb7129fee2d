using Simmer.Engine;

namespace IdleView;

/// <summary>
/// The store popup's section entry points. The three flag operations only set their flag, which takes
/// effect when the store starts, so a caller sets it right after opening the store in the same frame.
/// The store screen itself (its sections and scrolling) builds on this class.
/// </summary>
public class IdleStoreView : Behaviour
{
    public bool mMoveToDiamond;
    public bool mMoveToCoin;
    public bool mMoveToFreeReward;

    /// <summary>Opens at the diamond packs.</summary>
    public void MoveToDiamond() => mMoveToDiamond = true;

    /// <summary>Opens at the instant cash.</summary>
    public void MoveToCoin() => mMoveToCoin = true;

    /// <summary>Opens at the free reward.</summary>
    public void MoveToFreeReward() => mMoveToFreeReward = true;

    /// <summary>Scrolls an open store to the diamond packs.</summary>
    public virtual void ManualMoveToDiamond() { }
}
