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

/// <summary>The HUD button that opens the dish list.</summary>
public sealed class IdleResearchEntrance : Behaviour
{
    public Button? m_EnterBtn;

    protected override void Start() => m_EnterBtn?.OnClick.AddListener(OnEnter);

    private static void OnEnter()
    {
        IdleSoundsController.PlayButtonSound();
        EventLogger.Instance.LogEvent("ui_main_scene", "click", "research");
        IdleWindowManager.ShowPopupView(IdleViewNameConst.RESEARCH_LIST_VIEW, true);
    }
}
