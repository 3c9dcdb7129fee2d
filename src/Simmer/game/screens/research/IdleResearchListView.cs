using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Tracking;

namespace IdleView;

/// <summary>The popup that carries the dish list (<see cref="IdleResearch"/>).</summary>
public sealed class IdleResearchListView : IdlePopupViewBase
{
    protected override void Start() => SetUIName(IdleViewNameConst.RESEARCH_LIST_VIEW);
}

/// <summary>
/// A HUD button that opens a popup: the button sound, the HUD's click event with the button's name, then
/// the popup with its sound.
/// </summary>
public abstract class IdlePopupEntrance : Behaviour
{
    public Button? m_EnterBtn;

    /// <summary>The popup it opens.</summary>
    protected abstract string ViewName { get; }

    /// <summary>The button's name in the click event.</summary>
    protected abstract string ClickName { get; }

    protected override void Start() => m_EnterBtn?.OnClick.AddListener(OnEnter);

    private void OnEnter()
    {
        IdleSoundsController.PlayButtonSound();
        EventLogger.Instance.LogEvent("ui_main_scene", "click", ClickName);
        IdleWindowManager.ShowPopupView(ViewName, true);
    }
}

/// <summary>The HUD button that opens the dish list.</summary>
public sealed class IdleResearchEntrance : IdlePopupEntrance
{
    protected override string ViewName => IdleViewNameConst.RESEARCH_LIST_VIEW;
    protected override string ClickName => "research";
}
