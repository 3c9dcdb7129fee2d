using Simmer.Engine.UI;

namespace IdleView;

/// <summary>The income meter's help popup: a static text with two ways to close it.</summary>
public sealed class IdleIncomeDesView : IdlePopupViewBase
{
    public Button? m_BtnBack;

    protected override void Start()
    {
        SetUIName(IdleViewNameConst.INCOME_DESCRIPTION_VIEW);
        m_BtnBack?.OnClick.AddListener(CloseView);
    }
}
