using Simmer.Engine;

namespace IdleView;

/// <summary>
/// The bottom-sheet host's entry points as the desk row calls them: <see cref="Init"/> first, then one of
/// the two show operations. The host screen (its camera flight and its two panels) builds on this class.
/// </summary>
public class IdleBottomPopupView : Behaviour
{
    public int mWorkIndex;

    public virtual void Init(int workIndex, bool isTranslation) => mWorkIndex = workIndex;

    public virtual void ShowWorkUpgrade(bool delay, bool hasAnimation) { }

    public virtual void ShowFoodMenu(bool delay, bool hasAnimation) { }
}
