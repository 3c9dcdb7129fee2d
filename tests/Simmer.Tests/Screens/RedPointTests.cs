using IdleGame;
using IdleView;
using Simmer.Engine;

namespace Simmer.Tests.Screens;

public class RedPointTests
{
    [Fact]
    public void A_tab_change_raises_its_event_then_sets_the_entrance_to_whether_any_tab_is_on_and_a_repeat_raises_nothing()
    {
        var dot = new IdleRedPoint(false, [false, false]);
        var events = new List<string>();
        dot.OnTabStateChanged += (i, on) => events.Add($"tab {i} {on}");
        dot.OnEntranceStateChanged += on => events.Add($"entrance {on}");
        dot.ChangeTabState(1, true);
        dot.ChangeTabState(0, true);
        dot.ChangeTabState(1, false);
        dot.ChangeTabState(0, false);
        // The entrance follows only while the tabs' answer to "any on?" changes.
        Assert.Equal(["tab 1 True", "entrance True", "tab 0 True", "tab 1 False", "tab 0 False", "entrance False"], events);

        // The entrance cleared on its own: setting a tab to what it already is changes nothing.
        dot.ChangeTabState(0, true);
        dot.ChangeEntranceState(false);
        events.Clear();
        dot.ChangeTabState(0, true);
        Assert.Empty(events);
        Assert.False(dot.CanShowEntrance);
    }

    private static IdleUserCashData Cash => ScreenRig.Cash;

    private static IdleViewTabs Tabs(string view) => IdleWindowManager.GetView(view)!.GetComponentInChildren<IdleViewTabs>()!;

    // For each entrance: what brings its dot up, and how the player clears it by looking.
    public static TheoryData<string, string> Entrances => new()
    {
        { IdleViewNameConst.STORY_VIEW, "store" },
        { IdleViewNameConst.ACHIEVEMENT_VIEW, "achievements" },
        { IdleViewNameConst.CHEST_CARD_VIEW, "chests" },
        { IdleViewNameConst.PRESTIGE_VIEW, "prestige" },
    };

    [Theory]
    [MemberData(nameof(Entrances))]
    public void An_entrance_shows_its_dot_when_something_waits_behind_it_and_looking_clears_it(string key, string entrance)
    {
        using var rig = new ScreenRig();
        IdleUiEntranceView.Existing!.ShowBottom(0);
        rig.Player.RunFrames(2);
        var dot = IdleRedPointController.Instance.GetRedPoint(key)!;
        SceneObject shown = entrance switch
        {
            "store" => SceneObject.FindFirstObjectByType<IdleStoreEntrance>()!.m_ObjRedPoint!,
            "achievements" => SceneObject.FindFirstObjectByType<IdleAchievementEntrance>()!.m_ObjRedPoint!,
            "chests" => SceneObject.FindFirstObjectByType<IdleChestCardEntrance>()!.m_ObjRedPoint!,
            _ => SceneObject.FindFirstObjectByType<IdlePrestigeEntrance>()!.m_ObjRedPoint!,
        };
        if (entrance == "store")
        {
            // The daily diamonds come due; the entrance clears the dot when it opens the store.
            IdleStoreController.Instance.FreeRewardFinish();
            Assert.True(shown.ActiveSelf);
            rig.Tap(SceneObject.FindFirstObjectByType<IdleStoreEntrance>()!.m_EnterBtn!);
            Assert.NotNull(IdleWindowManager.GetView(IdleViewNameConst.STORE_VIEW));
            Assert.False(shown.ActiveSelf);
            Assert.False(dot.CanShowEntrance);
            return;
        }
        Assert.False(shown.ActiveSelf);
        int tab;
        switch (entrance)
        {
            case "achievements":
                Cash.ChangeCoin(true, 1e12); // the restaurant's earnings reach a profit achievement
                tab = 1;
                break;
            case "chests":
                IdleChestController.Instance.NextAdFinish(); // the free chest is due
                tab = 1;
                break;
            default:
                Cash.ChangeCoin(true, 1e15);
                Cash.ChangeCoin(false, 1e15); // coins spent this round reach the prestige target
                tab = 0;
                break;
        }
        Assert.True(shown.ActiveSelf);
        Assert.True(dot.CanShowTab![tab]);

        IdleWindowManager.ShowPopupView(key, false);
        rig.Player.RunFrames(3);
        var popupDot = IdleWindowManager.GetView(key)!.GetComponentInChildren<IdleViewTabs>()!.SceneObject.Transform.Find(tab == 0 ? "TabUp/RedPoint" : "TabDown/RedPoint")!.SceneObject;
        if (tab == 1)
        {
            Assert.True(popupDot.ActiveSelf);
            rig.Tap(Tabs(key).m_TabDown!);
        }
        Assert.False(popupDot.ActiveSelf);
        Assert.False(dot.CanShowTab![tab]);
        Assert.False(shown.ActiveSelf);
    }
}
