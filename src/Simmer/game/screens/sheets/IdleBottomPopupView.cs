using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;

namespace IdleView;

/// <summary>
/// The bottom sheet of one station: it flies the camera to the station and shows one panel, the station
/// upgrade panel or the dish menu, as its only child. The entrance bar hides while it is open; closing
/// it flies the camera back. Opening the manager sheet closes it (and it closes an open manager sheet).
/// </summary>
public class IdleBottomPopupView : Behaviour
{
    public Template? m_WorkUpgradeObj;
    public Template? m_FoodMenuObj;
    public int mWorkIndex;

    /// <summary>The open host, or none.</summary>
    public static IdleBottomPopupView? Open =>
        IdleWindowManager.GetView(IdleViewNameConst.Bottom_Popup_VIEW)?.GetComponent<IdleBottomPopupView>();

    /// <summary>An arrow of a panel: the open sheet slides to <paramref name="target"/> and shows a fresh panel of the same kind at once.</summary>
    internal static void StepTo(int target, bool foodMenu)
    {
        IdleSoundsController.PlayButtonSound();
        if (Open is not { } host) return;
        host.Init(target, true);
        if (foodMenu) host.ShowFoodMenu(false, false);
        else host.ShowWorkUpgrade(false, false);
    }

    /// <summary>The previous (<paramref name="step"/> −1) or next (+1) unlocked station, wrapping at the ends.</summary>
    internal static int StepStation(int workIndex, int step)
    {
        var unlocked = IdleWorkController.Instance.GetCurrentUnlockWorkCount();
        if (step < 0) return workIndex > 0 ? workIndex - 1 : unlocked - 1;
        return workIndex < unlocked - 1 ? workIndex + 1 : 0;
    }

    /// <summary>Moves a panel from its template height to 0: over 0.3 s with <paramref name="hasAnimation"/> (else at once), after 0.3 s with <paramref name="delay"/>.</summary>
    internal static void SlideIn(Transform panel, bool delay, bool hasAnimation, Ease ease)
    {
        if (!hasAnimation)
        {
            panel.LocalPosition = panel.LocalPosition with { Y = 0 };
            return;
        }
        panel.TweenLocalMoveY(0, 0.3f).SetEase(ease).SetDelay(delay ? 0.3f : 0);
    }

    public virtual void Init(int workIndex, bool isTranslation)
    {
        mWorkIndex = workIndex;
        IdleCameraController.Existing?.MoveToBottom(workIndex, isTranslation);
    }

    public virtual void ShowWorkUpgrade(bool delay, bool hasAnimation) =>
        ShowPanel(m_WorkUpgradeObj)?.GetComponent<IdleWorkUpgradeView>()?.Init(mWorkIndex, delay, hasAnimation);

    public virtual void ShowFoodMenu(bool delay, bool hasAnimation) =>
        ShowPanel(m_FoodMenuObj)?.GetComponent<IdleFoodMenuView>()?.Init(mWorkIndex, delay, hasAnimation);

    // The old panel leaves at once (its destruction follows at the end of the frame), the new one takes its place.
    private SceneObject? ShowPanel(Template? template)
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            child.SetActive(false);
            child.Transform.SetParent(null, false);
            SceneObject.Destroy(child);
        }
        return template?.Instantiate(Transform);
    }

    protected override void Start()
    {
        IdleWindowManager.CloseView(IdleViewNameConst.MANAGER_UPGRADE_VIEW, null);
        IdleUiEntranceView.Existing?.HideBottom(0.3f);
    }

    // Teardown reaches the bar only when it still exists: a cleared layer never makes a stray one.
    protected override void OnDisable() => IdleUiEntranceView.Existing?.ShowBottom(0.3f);

    protected override void OnDestroy() => IdleCameraController.Existing?.BackToMain();
}
