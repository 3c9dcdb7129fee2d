/*
 * Checks the animations that fly money icons from a start point to a counter and step the
 * counter's text as the icons land. A test opens a ScreenRig, takes a small Counter or the HUD's
 * own coin text, starts a run through CashAnimController or straight on a CashFlyAnim, and then
 * advances frames by hand. Icons counts what is in flight in the popup window. Where the closing
 * balance is checked, the money is booked before the run starts, because the run ends on the real
 * balance and not on its own running sum.
 */
using System.Numerics;
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Screens;

public class CashFlyTests
{
    /// <summary>A counter at the top of the HUD layer and a start point low on the screen, in world units of the layers.</summary>
    private sealed class Counter
    {
        public readonly Text Text;
        public readonly SceneObject Icon;
        /// <summary>
        /// Consecutive distinct texts, oldest first; a text held over many frames is stored once.
        /// </summary>
        public readonly List<string> Shown = new();

        public Counter()
        {
            var hud = UiBuilder.On(IdleWindowManager.GetWindow(IdleWindowManager.MainUiSortLayer));
            hud.Child("Counter", c =>
            {
                c.Anchor(TextAnchor.UpperCenter).At(0, -200).Size(600, 150);
                c.Image("Icon", Color.White, build: i => i.Anchor(TextAnchor.MiddleLeft).Size(120, 120));
                c.Text("Text", "", 60, build: t => t.Stretch(140, 0, 0, 0));
            });
            Text = hud.Get<Text>("Counter/Text");
            Icon = hud.Find("Counter/Icon");
        }

        /// <summary>
        /// Read afresh from the icon at each call. It has the icon's X and lies six units below, so
        /// start and target differ only in height.
        /// </summary>
        public Vector2 Start => new(Icon.Transform.Position.X, Icon.Transform.Position.Y - 6);

        /// <summary>Runs frames until the run is over, noting each text the counter shows.</summary>
        public void Watch(ScreenRig rig, double seconds)
        {
            // The text is noted before each frame, so the one present at the start becomes the
            // first entry. FrameSeconds is the step, so a test sets it beforehand: 3 seconds at
            // 1/1000 is about 3000 frames.
            for (var t = 0.0; t < seconds; t += rig.Player.FrameSeconds)
            {
                if (Shown.Count == 0 || Shown[^1] != Text.Content) Shown.Add(Text.Content);
                rig.Player.RunFrame();
            }
            // The loop looks before it runs a frame, so a text written in the last frame is picked
            // up here. Shown must hold an entry by now, which takes a positive duration.
            if (Shown[^1] != Text.Content) Shown.Add(Text.Content);
        }
    }

    /// <summary>
    /// Matches direct children of the popup window by name prefix, so a suffix on an instance's
    /// name does no harm. Inactive and destroyed icons are left out.
    /// </summary>
    private static int Icons(string template)
    {
        var count = 0;
        foreach (var t in IdleWindowManager.GetWindow(IdleWindowManager.PopUpWindowSortLayer).Transform.Children)
            if (t.SceneObject.Name.StartsWith(template, StringComparison.Ordinal) && t.SceneObject.ActiveSelf && !t.SceneObject.IsDestroyed) count++;
        return count;
    }

    /// <summary>
    /// Thirty icons need ten batches and fifteen need five; four need two, the second bringing a
    /// single icon.
    /// </summary>
    [Theory]
    [InlineData(30, 10)]
    [InlineData(15, 5)]
    [InlineData(4, 2)]
    public void Icons_come_three_at_a_time_every_fortieth_of_a_second(int count, int batches)
    {
        using var rig = new ScreenRig();
        var counter = new Counter();
        // Frames of 5 ms are a fifth of the 25 ms between batches, and the bounds below allow each
        // batch one frame of delay: the third must appear between 0.074 and 0.091 s.
        rig.Player.FrameSeconds = 1f / 200;
        var started = Time.UnscaledTimeAsDouble;
        CashAnimController.CashFlyAnim(counter.Text, counter.Icon, counter.Start, 0, 100, count);
        var seen = new List<(int Count, double At)>();
        // The tenth batch is due by 0.301 s at the latest, so 0.4 s covers the longest case.
        while (Time.UnscaledTimeAsDouble - started < 0.4)
        {
            rig.Player.RunFrame();
            var n = Icons(CashAnimController.CoinTemplate);
            // Stores only changes of the count. A fall is stored too, so an icon vanishing inside
            // the window would break the expected rising sequence.
            if (n != (seen.Count > 0 ? seen[^1].Count : 0)) seen.Add((n, Time.UnscaledTimeAsDouble - started));
        }
        // With four icons this expects min(3, 4) = 3 and then min(6, 4) = 4.
        Assert.Equal(Enumerable.Range(1, batches).Select(b => Math.Min(3 * b, count)), seen.Select(s => s.Count));
        // A batch a fortieth of a second after the one before (a loop tick comes at the first frame past it).
        for (var i = 0; i < batches; i++) Assert.InRange(seen[i].At, 0.025 * (i + 1) - 0.001, 0.030 * (i + 1) + 0.001);
    }

    /// <summary>
    /// Each landing adds a quarter of the 100: 1025, 1050 and 1075 are floored to 1.02K, 1.05K and
    /// 1.07K. The fourth would make 1100, but it shows the real balance, 1000 + 100 - 3 = 1097, as
    /// 1.09K.
    /// </summary>
    [Fact]
    public void The_counter_counts_up_from_the_old_balance_floored_and_the_last_icon_shows_the_true_balance()
    {
        using var rig = new ScreenRig();
        var counter = new Counter();
        // Seeded scatter, so that no two icons land in one frame.
        CashFlyAnim.Rng = new Random(7);
        // Adding the difference brings the coins to exactly 1000, whatever the save starts with.
        ScreenRig.Cash.ChangeCoin(true, 1000 - ScreenRig.Cash.GetCoin());
        ScreenRig.Cash.ChangeCoin(true, 100);
        var first = 0;
        var after = 0;
        CashAnimController.CashFlyAnim(counter.Text, counter.Icon, counter.Start, 1000, 100, 4, () => after++, () => first++);
        Assert.Equal("1K", counter.Text.Content);
        // Someone spends meanwhile: the end shows what the balance really is.
        ScreenRig.Cash.ChangeCoin(false, 3);
        // Frames of 1 ms keep the landings apart, so that Watch sees each text in between.
        rig.Player.FrameSeconds = 1f / 1000;
        counter.Watch(rig, 3);
        Assert.Equal(["1K", "1.02K", "1.05K", "1.07K", "1.09K"], counter.Shown);
        Assert.Equal((1, 1), (first, after));
        Assert.Equal(0, Icons(CashAnimController.CoinTemplate));
        // Rng is static, so the shared generator is put back for later runs.
        CashFlyAnim.Rng = Random.Shared;
    }

    [Fact]
    public void A_payout_to_the_hud_counter_starts_from_the_old_balance_and_ends_on_the_new_one()
    {
        using var rig = new ScreenRig();
        var hud = IdleWindowManager.GetView(IdleViewNameConst.CASH_VIEW)!.GetComponent<IdleCashView>()!;
        var old = ScreenRig.Cash.GetCoin();
        // The payout is already in the balance when the run begins, so the counter has to be set
        // back to the old amount passed in; the check right after the call confirms it.
        ScreenRig.Cash.ChangeCoin(true, 5000);
        rig.Hush();
        var start = IdleWindowManager.GetWindow(IdleWindowManager.PopUpWindowSortLayer).Transform.Position;
        CashAnimController.CashFlyAnim(hud.TxtCoin, hud.TFCoin, new Vector2(start.X, start.Y), old, 5000, 15, null, IdleSoundsController.PlayCheckoutSound);
        Assert.Equal(NumberUnit.FloorMinifyFormat(old), hud.TxtCoin!.Content);
        var counted = false;
        for (var i = 0; i < 240; i++)
        {
            rig.Player.RunFrame();
            // A text that is neither the old nor the new balance proves a step in between; a
            // counter that jumped straight to the end would leave this false.
            counted |= hud.TxtCoin.Content != NumberUnit.FloorMinifyFormat(old) && hud.TxtCoin.Content != NumberUnit.FloorMinifyFormat(old + 5000);
        }
        Assert.True(counted);
        Assert.Equal(NumberUnit.FloorMinifyFormat(old + 5000), hud.TxtCoin.Content);
        Assert.Equal(0, Icons(CashAnimController.CoinTemplate));
    }

    /// <summary>
    /// With zero or a negative count no icon can land to write the balance or call the completion,
    /// so both must happen inside the call, before any frame runs.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_run_without_icons_writes_the_true_balance_at_once(int count)
    {
        using var rig = new ScreenRig();
        var counter = new Counter();
        ScreenRig.Cash.ChangeDiamond(true, 250);
        var after = 0;
        CashAnimController.SuperCashFlyAnim(counter.Text, counter.Icon, counter.Start, 0, 250, count, () => after++);
        Assert.Equal(NumberUnit.MinifyFormat(ScreenRig.Cash.GetDiamond()), counter.Text.Content);
        Assert.Equal(1, after);
        rig.Player.RunFrames(5);
        Assert.Equal(0, Icons(CashAnimController.DiamondTemplate));
    }

    [Fact]
    public void A_large_diamond_reward_flies_at_most_thirty_icons_chimes_as_they_land_and_ends_on_the_balance()
    {
        using var rig = new ScreenRig();
        var counter = new Counter();
        var old = ScreenRig.Cash.GetDiamond();
        ScreenRig.Cash.ChangeDiamond(true, 45);
        rig.Hush();
        CashAnimController.SuperCashFlyAnim(counter.Text, counter.Icon, counter.Start, old, 45, 45);
        var most = 0;
        var chimed = false;
        for (var i = 0; i < 240; i++)
        {
            rig.Player.RunFrame();
            // The peak has to be exactly 30, so all thirty icons must be alive in one frame
            // although 45 were asked for.
            most = Math.Max(most, Icons(CashAnimController.DiamondTemplate));
            chimed |= ScreenRig.Playing(IdleSoundsController.AchievementGetSound);
        }
        Assert.Equal(30, most);
        Assert.True(chimed);
        Assert.Equal(NumberUnit.MinifyFormat(old + 45), counter.Text.Content);
        Assert.Equal(0, Icons(CashAnimController.DiamondTemplate));
    }

    [Fact]
    public void Special_money_flies_to_its_target_and_vanishes()
    {
        using var rig = new ScreenRig();
        var counter = new Counter();
        // This run takes a target object but no text, so only the icons can be checked.
        CashAnimController.SpecialMoneyFlyAnima(counter.Icon, counter.Start, 15);
        rig.Player.RunFor(0.2);
        Assert.Equal(15, Icons(CashAnimController.SpecialMoneyTemplate));
        rig.Player.RunFor(3);
        Assert.Equal(0, Icons(CashAnimController.SpecialMoneyTemplate));
    }

    [Fact]
    public void An_icon_level_with_its_target_flies_straight_and_a_punching_counter_is_not_punched_again()
    {
        using var rig = new ScreenRig();
        var counter = new Counter();
        var icon = AssetUtils.GetGame(CashAnimController.CoinTemplate, CashAnimController.Folder)!
            .Instantiate(IdleWindowManager.GetWindow(IdleWindowManager.PopUpWindowSortLayer).Transform);
        var target = counter.Icon.Transform.Position;
        // Level with the target and four units to its left. With RandomPos at zero there is no
        // scatter, so any change of height would come from the flight path itself.
        icon.Transform.Position = target + new Vector3(-4, 0, 0);
        var arrivals = 0;
        icon.GetComponent<CashFlyAnim>()!.RandomPos = 0;
        // The first delegate counts the landing and answers false for it (1 is not 2); the text
        // then comes from the second delegate's 5.
        icon.GetComponent<CashFlyAnim>()!.ShowFlyAnim(counter.Text, target, () => ++arrivals == 2, () => 5, false, null);
        var start = icon.Transform.Position;
        var heights = new List<float>();
        // The cap of 600 frames ends the loop even if the icon is never destroyed.
        while (icon.IsAlive() && heights.Count < 600)
        {
            heights.Add(icon.Transform.Position.Y);
            rig.Player.RunFrame();
        }
        Assert.All(heights, y => Assert.Equal(start.Y, y, 3));
        rig.Player.RunFrames(2);
        Assert.Equal(1, arrivals);
        Assert.Equal("5", counter.Text.Content);
        Assert.True(counter.Text.Transform.LocalScale.X > 1f);

        // A second arrival during the punch changes the text but does not start the punch again.
        var again = AssetUtils.GetGame(CashAnimController.CoinTemplate, CashAnimController.Folder)!
            .Instantiate(IdleWindowManager.GetWindow(IdleWindowManager.PopUpWindowSortLayer).Transform);
        // Placed on the target, this icon lands within the next two frames, while the text is
        // still enlarged by the first punch.
        again.Transform.Position = target;
        again.GetComponent<CashFlyAnim>()!.RandomPos = 0;
        again.GetComponent<CashFlyAnim>()!.ShowFlyAnim(counter.Text, target, () => false, () => 7, false, null);
        rig.Player.RunFrames(2);
        Assert.Equal("7", counter.Text.Content);
        // The first punch has run out by now; one started anew by the second landing would still
        // show in the scale.
        rig.Player.RunFor(0.14);
        Assert.Equal(1f, counter.Text.Transform.LocalScale.X, 3);
    }
}
