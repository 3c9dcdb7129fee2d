using System.Numerics;
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Screens;

public class GuideTests
{
    private static IdleMainGuideView Overlay => IdleWindowManager.GetView(IdleViewNameConst.MAIN_GUIDE_VIEW)!.GetComponent<IdleMainGuideView>()!;
    private static IdleGuideController Guide => IdleGuideController.Instance;
    private static IdleUserOtherData Record => IdleUserDataController.Instance.GetOtherData();

    private static readonly int[] Layers = [IdleWindowManager.BottomPopUpWindowSortLayer, IdleWindowManager.PopUpWindowSortLayer, IdleWindowManager.ChestOpenWindowSortLayer];

    // Where a step's click target shows on screen: an interface object's centre, a restaurant object's collider.
    private static Vector2 ScreenPoint(SceneObject target)
    {
        if (target.RectTransform is not null) return ScreenRig.ScreenCentre(target);
        var bounds = target.GetComponentInChildren<Collider>()!.Bounds;
        var at = IdleWindowManager.Instance.GameCamera!.WorldToScreenPoint(bounds.Center);
        return new Vector2(at.X, at.Y);
    }

    private static SceneObject ClickTarget(IdleGuideStepModel step) =>
        IdleGuideUtil.GetSceneObject(step.ClickGoMember[0], step.ClickGoMember[1])
        ?? IdleGuideUtil.GetSceneObject(step.ShowArrowMember[0], step.ShowArrowMember[1])!;

    // The step showing now and the clicks it still needs, as guide/step x clicks.
    private static string? Showing => Overlay.CurrentStep is { } step ? $"{step.GuideID}/{step.StepID}x{Overlay.ClickCount}" : null;

    /// <summary>
    /// Plays the tutorial as a new player would: taps the bubble of a talk step and what the arrow points at
    /// otherwise, closes what a guide left open once it is over, and earns coins while no guide opens.
    /// Returns each state it acted on (a step and the clicks it still needed), in order.
    /// </summary>
    private static List<string> PlayTutorial(ScreenRig rig, Func<bool> until, int frames = 20000)
    {
        var played = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            rig.Player.RunFrame();
            if (until()) break;
            if (Overlay.CurrentStep is { } step)
            {
                if (played.Count == 0 || played[^1] != Showing) played.Add(Showing!);
                if (step.GuideType == GuideType.Talk) rig.Tap(Overlay.m_BtnNext!);
                else
                {
                    PointerInput.Tap(ScreenPoint(ClickTarget(step)));
                    rig.Player.RunFrame();
                }
                continue;
            }
            if (Guide.IsGuiding) continue;
            if (IdleWindowManager.HasPopupView())
            {
                foreach (var layer in Layers) IdleWindowManager.ClearViewInWindow(layer);
                continue;
            }
            if (i % 60 == 0) ScreenRig.Cash.ChangeCoin(true, 40);
        }
        return played;
    }

    private static bool Finished(int guide) => Record.GuideIDs.Contains(guide);

    [Fact]
    public void A_new_player_is_led_through_every_guide_in_order_each_started_once_and_game_time_ends_at_normal_speed()
    {
        using var rig = new ScreenRig(tutorial: true);
        var starts = new List<int>();
        Guide.OnGuideStart += starts.Add;
        var played = PlayTutorial(rig, () => Finished(100));
        Guide.OnGuideStart -= starts.Add;
        // The onboarding chain, then the feature guides as their conditions come true (the free chest only
        // after its first delay); the drum takes three taps, the table two.
        Assert.Equal(
            "10/101x1 10/102x3 10/102x2 10/102x1 10/103x2 10/103x1 20/201x1 20/202x1 30/301x1 40/401x1 40/402x1 50/501x1 50/502x1 60/601x1 "
            + "90/901x1 70/701x1 70/702x1 80/801x1 80/802x1 100/1001x1 100/1002x1", string.Join(" ", played));
        Assert.Equal([20, 30, 40, 50, 60, 90, 70, 80, 100], starts); // guide 10 started during the boot
        Assert.Equal(100, Record.CurGuideID);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(IdleUiEntranceView.Existing!.CanShow());
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_restart_in_the_middle_of_a_guide_drops_it_unrecorded_and_plays_it_again_from_its_first_step()
    {
        using var rig = new ScreenRig(tutorial: true);
        PlayTutorial(rig, () => Showing == "20/202x1");
        Guide.SetStepTimeScale(0.5f); // as a step of a slowed guide would leave it
        var before = Overlay;
        var resets = new List<string>();
        Guide.OnGuideStepOverOver += (g, s) => resets.Add($"step {g}/{s}");
        Guide.OnGuideOver += g => resets.Add($"over {g}");

        IdleLocalizationController.Instance.ChangeLanguageType(LanguageType.CN);
        rig.Player.RunFor(1);
        Assert.False(before.IsAlive());
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(["step 0/0", "over 0"], resets);
        Assert.False(Finished(20));
        Assert.Equal(10, Record.CurGuideID);
        Assert.True(rig.Player.RunUntil(() => Showing is not null, 600));
        Assert.Equal("20/201x1", Showing);
    }

    [Fact]
    public void The_mask_lets_through_only_touches_on_the_target_which_then_does_its_own_work_and_counts_the_click()
    {
        using var rig = new ScreenRig(tutorial: true);
        PlayTutorial(rig, () => Showing == "20/201x1");
        var button = IdleWorkDeskContent.GetFirstWorkUpgradeButton()!;
        Canvas.ForceUpdateCanvases();
        var box = UiSystem.ScreenRect(button.GetComponentInParent<Canvas>()!.RootCanvas, button.SceneObject.RectTransform!);
        // Just outside the button, on the dish button beside it, on the drum: nothing happens.
        PointerInput.Tap(new Vector2(box.XMax + 3, box.Center.Y));
        rig.Player.RunFrame();
        Assert.Equal("20/201x1", Showing);
        rig.Tap(IdleWorkDeskContent.GetFirstShowFoodButton()!);
        Assert.Equal("20/201x1", Showing);
        PointerInput.Tap(ScreenPoint(IdleCustomerController.CustomerAddGo!));
        rig.Player.RunFrames(30);
        Assert.Equal("20/201x1", Showing);
        Assert.False(IdleWindowManager.HasPopupView());

        rig.Tap(button);
        Assert.True(rig.Player.RunUntil(() => Showing == "20/202x1", 120));
        Assert.NotNull(IdleBottomPopupView.Open);
    }

    [Fact]
    public void No_guide_starts_over_a_popup_and_closing_it_starts_the_guide_that_waited()
    {
        using var rig = new ScreenRig(tutorial: true);
        PlayTutorial(rig, () => Finished(10));
        rig.Player.RunFor(1);
        IdleWindowManager.ShowPopupView(IdleViewNameConst.ACHIEVEMENT_VIEW, false);
        ScreenRig.Cash.ChangeCoin(true, 1000);
        rig.Player.RunFor(2);
        Assert.False(Guide.IsGuiding);
        Assert.Null(Showing);

        IdleWindowManager.ClearViewInWindow(IdleWindowManager.PopUpWindowSortLayer);
        Assert.True(rig.Player.RunUntil(() => Showing is not null, 300));
        Assert.Equal("20/201x1", Showing);
    }

    [Theory]
    // No card can be unlocked yet: the guide waits. One card unlocked already: it is recorded unplayed.
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_first_card_guide_waits_while_undecided_and_is_recorded_unplayed_once_a_card_is_unlocked(bool unlocked, bool recorded)
    {
        using var rig = new ScreenRig(tutorial: true);
        foreach (var id in new[] { 10, 20, 30, 40, 50, 60, 70, 90, 100 }) Record.AddGuideID(id);
        var cards = IdleCardController.Instance;
        if (unlocked)
        {
            var card = cards.CardListInView[0];
            while (cards.GetCurrentCardCount(card.CardId) < card.UnlockCurCount) cards.AddCardCount(card.CardId);
            cards.UpgradeCard(cards.CardViewRestaurantIndex, card.CardId);
        }
        Guide.Init();
        rig.Player.RunFor(2);
        Assert.Equal(recorded, Finished(80));
        Assert.Null(Showing);
        Assert.Equal(unlocked ? IdleGuideController.Instance.mCurGuideID : 100, Record.CurGuideID);
    }
}

public class GuideHookTests
{
    [Fact]
    public void Hooks_resolve_on_the_live_screen_and_a_missing_screen_or_name_yields_none()
    {
        using var rig = new ScreenRig();
        // A component's object; a static condition; a screen that is not open (logged); a name not held (silent).
        Assert.Same(IdleWorkDeskContent.GetFirstWorkUpgradeButton()!.SceneObject, IdleGuideUtil.GetSceneObject("IdleView.IdleWorkDeskContent", "GetFirstWorkUpgradeButton"));
        Assert.IsType<bool>(IdleGuideUtil.ExecuteKeelBehaviourMember("IdleGame.IdleChestController", "CheckFreeChest"));
        using var log = new LogCapture(LogLevel.Error);
        Assert.Null(IdleGuideUtil.ExecuteKeelBehaviourMember("IdleView.IdleChestCardView", "GetFreeChestButton"));
        Assert.StartsWith("Method IdleView.IdleChestCardView GetFreeChestButton\n", Assert.Single(log.Lines));
        Assert.Null(IdleGuideUtil.ExecuteKeelBehaviourMember("IdleGame.IdleChestController", "Instance"));
        Assert.Null(IdleGuideUtil.GetSceneObject("IdleView.IdleNoSuchView", "m_EnterBtn"));
        Assert.Single(log.Lines);

        IdleWindowManager.ShowPopupView(IdleViewNameConst.CHEST_CARD_VIEW, false);
        rig.Player.RunFrames(2);
        Assert.NotNull(IdleGuideUtil.GetSceneObject("IdleView.IdleChestCardView", "GetFreeChestButton"));
    }
}
