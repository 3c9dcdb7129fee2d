/*
 * Checks interface pieces one by one: the spend-diamonds popup, localized text, tabs, the grey
 * look, list centring, curves and the shine on a button. Tests that need the game's windows,
 * localization or materials boot it through ScreenRig, while list centring and the shine get a
 * bare HeadlessPlayer with a canvas of their own, and the curve maths needs neither. For the
 * popup, a minimal store is registered as the store view's template, so a test can tell whether
 * the popup opened the store or scrolled one already open.
 */
using System.Numerics;
using BrimbleView;
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Screens;

public class SharedWidgetTests
{
    /// <summary>
    /// Being an IdleStoreView, it is accepted wherever the popup looks for the store. The inherited
    /// mMoveToDiamond flag and the counter tell the two routes to the diamonds apart.
    /// </summary>
    private sealed class CountingStore : IdleStoreView
    {
        public int Scrolled;
        /// <summary>
        /// Does not call the base method: this store has no content to scroll, so the call is only
        /// counted.
        /// </summary>
        public override void ManualMoveToDiamond() => Scrolled++;
    }

    /// <summary>
    /// Has the signature Register asks for. The CountingStore component must be on the root, since
    /// the tests fetch it from the view object itself.
    /// </summary>
    private static SceneObject StoreStandIn(Transform? parent)
    {
        var root = UiBuilder.On(new SceneObject("IdleStoreView", rect: true, parent)).Stretch();
        root.Object.AddComponent<CountingStore>();
        return root.Object;
    }

    /// <summary>
    /// Shows the popup, fills it and lets 0.35 s of real time pass for its opening before a test
    /// taps. With the default of -1 coins the description line shows, with a real amount the coin
    /// line takes its place.
    /// </summary>
    private static IdleCostDiamondView OpenCostDiamond(ScreenRig rig, double price, Action<SceneObject> onSuccess, double coins = -1)
    {
        var view = IdleWindowManager.ShowPopupView(IdleViewNameConst.COST_DIAMOND_VIEW, true)!.GetComponent<IdleCostDiamondView>()!;
        view.Init(price, "Spend diamonds?", "Unlock", "Unlock with Diamonds", onSuccess, coins);
        rig.Player.RunForReal(0.35);
        return view;
    }

    /// <summary>
    /// The two rows sit on either side of the limit: with 50 diamonds a price of 50 is covered, a
    /// price of 51 is not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_spend_diamonds_popup_confirms_once_when_the_balance_covers_the_price_and_else_opens_the_store_at_its_diamonds(int beyond, bool enough)
    {
        using var rig = new ScreenRig();
        // Registered before the confirm tap, because that tap is what may open the store.
        rig.Register(IdleViewNameConst.STORE_VIEW, StoreStandIn);
        // Adds the difference to 50, so the balance is exactly 50 whatever the game started with.
        ScreenRig.Cash.ChangeDiamond(true, 50 - ScreenRig.Cash.GetDiamond());
        var confirmed = new List<SceneObject>();
        var view = OpenCostDiamond(rig, 50 + beyond, confirmed.Add);
        Assert.Equal(enough, view.mIsEnough);
        Assert.Equal(enough, view.m_TxtConfirm!.SceneObject.ActiveInHierarchy);
        Assert.Equal(!enough, view.m_ObjGoStore!.ActiveInHierarchy);
        Assert.Equal((50 + beyond).ToString(System.Globalization.CultureInfo.InvariantCulture), view.m_TxtDiamond!.Content);
        Assert.True(view.m_TxtDescrption!.SceneObject.ActiveInHierarchy);
        Assert.False(view.m_TxtCoin!.SceneObject.ActiveInHierarchy);

        // Pressed twice: the second press falls into the close animation and does nothing.
        rig.Tap(view.m_BtnConfirm!);
        rig.Tap(view.m_BtnConfirm!);
        // Both buttons are locked as soon as the popup starts closing, which is what makes the
        // second press harmless.
        Assert.False(view.m_BtnConfirm!.IsInteractable());
        Assert.False(view.m_BackBtn!.IsInteractable());
        rig.Player.RunForReal(0.5);
        Assert.Null(IdleWindowManager.GetView(IdleViewNameConst.COST_DIAMOND_VIEW));
        // The list grows with each call, so one element proves a single confirmation. It also
        // shows that the callback receives the confirm button's object.
        if (enough) Assert.Equal([view.m_BtnConfirm.SceneObject], confirmed);
        else Assert.Empty(confirmed);
        var store = IdleWindowManager.GetView(IdleViewNameConst.STORE_VIEW)?.GetComponent<CountingStore>();
        Assert.Equal(!enough, store is not null);
        // The store was not open when the button was pressed, so the popup leaves the wish in this
        // flag and does not scroll directly.
        if (store is not null) Assert.True(store.mMoveToDiamond);
        // The popup never spends by itself.
        Assert.Equal(50, ScreenRig.Cash.GetDiamond());
    }

    [Fact]
    public void Short_of_diamonds_with_the_store_open_the_popup_scrolls_the_store_and_the_coin_and_reborn_variants_fill_their_lines()
    {
        using var rig = new ScreenRig();
        rig.Register(IdleViewNameConst.STORE_VIEW, StoreStandIn);
        var store = IdleWindowManager.ShowPopupView(IdleViewNameConst.STORE_VIEW, false)!.GetComponent<CountingStore>()!;
        // The price is always 10 above the balance, which forces the store route. The 1500 coins
        // select the coin line and are shortened to 1.5K.
        var view = OpenCostDiamond(rig, ScreenRig.Cash.GetDiamond() + 10, _ => { }, coins: 1500);
        Assert.Equal("x1.5K", view.m_TxtCoin!.Content);
        Assert.True(view.m_ObjCoin3!.ActiveInHierarchy);
        Assert.False(view.m_TxtDescrption!.SceneObject.ActiveInHierarchy);
        rig.Tap(view.m_BtnConfirm!);
        Assert.Equal(1, store.Scrolled);
        // With the store open the popup calls the scroll directly, once, and leaves the flag
        // alone. The same object found afterwards shows that no second store was opened.
        Assert.False(store.mMoveToDiamond);
        Assert.Same(store.SceneObject, IdleWindowManager.GetView(IdleViewNameConst.STORE_VIEW));

        // Lets the first popup finish closing before the same view name is shown again.
        rig.Player.RunForReal(0.5);
        var reborn = IdleWindowManager.ShowPopupView(IdleViewNameConst.COST_DIAMOND_VIEW, true)!.GetComponent<IdleCostDiamondView>()!;
        // Takes the place of Init for this variant: it hides the normal content and shows the
        // restart content with its own cost line.
        reborn.SetRestartContent(2500, "Reborn Now", "Restaurant Reborn", _ => { });
        Assert.False(reborn.m_ObjContent!.ActiveSelf);
        Assert.True(reborn.m_ObjRestartContent!.ActiveSelf);
        Assert.Equal("2.5K", reborn.m_TxtRestartCost!.Content);
        Assert.Equal("Restaurant Reborn", reborn.m_TxtTitle!.Content);
    }

    /// <summary>
    /// Only TC has its own font folder, EN and CN share CN. What follows "SDF" in the material name
    /// is carried over to the new font, and a name without that pattern yields the plain material.
    /// A size of -1 keeps the 40 set below, 56 is taken as given, and 0 and -3 end at 44.
    /// </summary>
    [Theory]
    [InlineData(LanguageType.TC, "CN SDF Outline", -1, "TC", " Outline", 40)]
    [InlineData(LanguageType.EN, "TC SDF Outline", -1, "CN", " Outline", 40)]
    [InlineData(LanguageType.CN, "CN SDF 502A14", 56, "CN", " 502A14", 56)]
    [InlineData(LanguageType.TC, "CN SDF", 0, "TC", "", 44)]
    [InlineData(LanguageType.EN, "Plain Material", -3, "CN", "", 44)]
    public void A_localized_text_takes_its_key_in_the_language_and_that_language_font_keeping_the_material_kind(
        LanguageType language, string material, int textSize, string folder, string suffix, int size)
    {
        using var rig = new ScreenRig(language);
        var text = new SceneObject("Label", rect: true).AddComponent<Text>();
        // Differs from 44, so a size that was kept can be told from one that was reset.
        text.FontSize = 40;
        text.FontMaterial = new Material { Name = material };
        var loc = text.SceneObject.AddComponent<IdleTextLocalization>();
        loc.LocalizationKey = "Base_Unlock";
        loc.TextSize = textSize;
        loc.RefreshText();
        loc.RefreshFont();
        // Compared with the controller and then with the literal word, so a lookup that returned
        // the same wrong text on both sides would still be noticed.
        Assert.Equal(IdleLocalizationController.Instance.GetLocalizationText("Base_Unlock"), text.Content);
        Assert.Equal(language == LanguageType.EN ? "Unlock" : language == LanguageType.CN ? "解锁" : "解鎖", text.Content);
        Assert.Same(Resources.Load<Font>($"Font/{folder}/{folder} SDF"), text.Font);
        Assert.Equal($"{folder} SDF{suffix}", text.FontMaterial!.Name);
        Assert.Equal(size, text.FontSize);
    }

    /// <summary>
    /// No key is set, so RefreshText has nothing to look up and must leave the content.
    /// </summary>
    [Fact]
    public void A_missing_font_material_is_reported_and_leaves_the_size_and_an_empty_key_leaves_the_text()
    {
        using var rig = new ScreenRig(LanguageType.CN);
        var text = new SceneObject("Label", rect: true).AddComponent<Text>();
        text.Content = "kept";
        text.FontSize = 40;
        text.FontMaterial = new Material { Name = "CN SDF 123456" };
        var loc = text.SceneObject.AddComponent<IdleTextLocalization>();
        // A valid size that would normally be applied. The 40 found afterwards shows that the
        // missing material ends the refresh before the size is set.
        loc.TextSize = 70;
        loc.RefreshText();
        loc.RefreshFont();
        Assert.Equal("kept", text.Content);
        Assert.Equal(40, text.FontSize);
        Assert.Contains(rig.Lines, l => l.Contains("Font/CN/CN SDF 123456", StringComparison.Ordinal));
    }

    [Fact]
    public void Tabs_start_on_the_upper_one_and_a_tap_on_the_lower_switches_both_looks_and_raises_both_events()
    {
        using var rig = new ScreenRig();
        // The tabs are built inside a window of the running game, so that real taps can reach
        // them.
        var canvas = IdleWindowManager.GetWindow(IdleWindowManager.PopUpWindowSortLayer);
        var tabs = UiBuilder.On(canvas).Tabs("Tabs", new Vector2(1200, 180)).Get<IdleViewTabs>("Tabs");
        var events = new List<string>();
        // Handlers are attached before SetTabs, so anything the initial selection raises lands in
        // the list and is cleared before the tap.
        tabs.OnClickUp += on => events.Add("up " + on);
        tabs.OnClickDown += on => events.Add("down " + on);
        tabs.SetTabs("Overall", "Restaurant");
        Assert.True(tabs.m_TabUp!.IsOn);
        Assert.Equal("Restaurant", tabs.m_TxtDown!.Content);
        Assert.Equal("Achievement_Tab_Select", tabs.m_ImgUp2!.Sprite!.Name);
        Assert.Equal("Achievement_Tab_Point", tabs.m_ImgDown1!.Sprite!.Name);
        Assert.Equal(ColorUtil.HexToColor("#653407"), tabs.m_TxtUp!.Color);
        events.Clear();

        rig.Tap(tabs.m_TabDown!);
        // The order of the two events is left open: true sorts above false, so the descending sort
        // puts the "up" entry first either way.
        Assert.Equal(["up False", "down True"], events.OrderByDescending(e => e.StartsWith("up", StringComparison.Ordinal)));
        Assert.Equal("Achievement_Tab_SelectBg", ((Image)tabs.m_TabDown!.TargetGraphic!).Sprite!.Name);
        Assert.Equal("Achievement_Tab_Bg", ((Image)tabs.m_TabUp.TargetGraphic!).Sprite!.Name);
        Assert.Equal(ColorUtil.HexToColor("#e8c5a5"), tabs.m_TxtUp.Color);

        // Switched from code: restyled and set, no handler of that toggle runs.
        events.Clear();
        tabs.ShowUp(true, true);
        Assert.True(tabs.m_TabUp.IsOn);
        // Only the upper toggle has to stay silent here, so events of the lower one are not ruled
        // out.
        Assert.DoesNotContain(events, e => e.StartsWith("up", StringComparison.Ordinal));
    }

    [Fact]
    public void The_grey_look_swaps_an_image_material_and_a_text_material_and_colour_and_gives_both_back()
    {
        using var rig = new ScreenRig(LanguageType.TC);
        var image = new SceneObject("Icon", rect: true).AddComponent<Image>();
        UIGrayUtil.SetGray(image, true);
        Assert.Equal("UI_Gray", image.Material!.Name);
        UIGrayUtil.SetGray(image, false);
        // The image had no material of its own, so giving it back means null.
        Assert.Null(image.Material);

        var text = new SceneObject("Price", rect: true).AddComponent<Text>();
        var brown = new Color(0.4f, 0.2f, 0.1f);
        text.Color = brown;
        var normal = IdleLocalizationController.Instance.GetTextMaterial("502a14");
        text.FontMaterial = normal;
        // The conversion from Text yields a component on the text's own object, as the next line
        // shows. Get on a plain object returns null and adds nothing.
        GlyphonVexoGray gray = text!;
        Assert.Same(gray, GlyphonVexoGray.Get(text.SceneObject));
        Assert.Null(GlyphonVexoGray.Get(new SceneObject("Plain", rect: true)));
        gray.SetGray(true);
        // Grey replaces the coloured material with the language's plain one and turns the text
        // white, so both have to be remembered for the way back.
        Assert.Equal(("TC SDF", Color.White), (text.FontMaterial!.Name, text.Color));
        gray.SetGray(false);
        // The very same material object comes back, not merely one with an equal name.
        Assert.Same(normal, text.FontMaterial);
        Assert.Equal(brown, text.Color);
        Assert.Same(text, (Text?)gray);
    }

    // A vertical list of rows of 100 in a viewport 300 high.
    private static (ScrollRect Scroll, RectTransform[] Rows) List(int rows, bool horizontal = false)
    {
        var canvas = UiBuilder.Canvas("ui", referenceResolution: new Vector2(1080, 1920));
        // Assigned inside the build callback, which has run by the time ScrollList returns.
        ScrollRect scroll = null!;
        canvas.ScrollList("List", vertical: !horizontal, content: c =>
        {
            for (var i = 0; i < rows; i++) c.Image("Row" + i, build: r => r.Size(horizontal ? 100 : 400, horizontal ? 200 : 100).With<LayoutElement>(e => { e.PreferredHeight = 100; e.PreferredWidth = 100; }));
        }, build: s =>
        {
            s.Size(horizontal ? 300 : 400, horizontal ? 200 : 300);
            scroll = s.Object.GetComponent<ScrollRect>()!;
        });
        // Forces the layout now, since the centring maths reads row positions and content size
        // that are not in place before it.
        Canvas.ForceUpdateCanvases();
        return (scroll, Enumerable.Range(0, rows).Select(i => (RectTransform)scroll.Content!.GetChild(i)).ToArray());
    }

    /// <summary>
    /// The calculated value may leave the range 0 to 1, the applied one may not. For row 5 the
    /// centre lies 550 below the top and the view's centre 150, so 400 of the 700 are scrolled: 1 -
    /// 400/700 = 3/7. Row 9 needs 800, which gives -100/700 and is clamped to 0.
    /// </summary>
    [Theory]
    // 10 rows of 100 in a view of 300: 700 to scroll; the first row's centre lies 100 above the top end.
    [InlineData(10, 0, 1f, 1f + 100f / 700)]
    [InlineData(10, 9, 0f, -100f / 700)]
    [InlineData(10, 5, 3f / 7, 3f / 7)]
    // Shorter than its view: position 0.
    [InlineData(2, 1, 0f, 0f)]
    public void Centring_a_vertical_list_on_a_row_clamps_to_the_list_ends(int rows, int row, float applied, float calculated)
    {
        using var player = new HeadlessPlayer(screenSize: (1080, 1920));
        var (scroll, items) = List(rows);
        Assert.Equal(calculated, ScrollRectHelper.CalculateCenterOnItem(scroll, items[row]).Y, 3);
        // A list still gliding would drift off the row after centring, so CenterOnItem has to
        // clear this speed.
        scroll.Velocity = new Vector2(0, 500);
        ScrollRectHelper.CenterOnItem(scroll, items[row]);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal(applied, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Curves_pass_through_their_points_and_measure_their_length()
    {
        // Four points at t = 0.25, 0.5, 0.75 and 1 of a quadratic curve: the start is left out,
        // the end included. At t = 0.25, x = 0.375 + 0.125 = 0.5 and y = 0.375.
        var points = BezierUtils.GetBezierList(Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0), 4);
        Assert.Equal([new(0.5f, 0.375f, 0), new(1, 0.5f, 0), new(1.5f, 0.375f, 0), new(2, 0, 0)], points);
        // Asking for no points gives an empty list, and a path of one point has length 0.
        Assert.Empty(BezierUtils.GetBezierList(Vector3.Zero, Vector3.One, Vector3.UnitX, 0));
        Assert.Equal(0f, BezierUtils.GetBezierPathDistance([Vector3.One]));
        // A 3-4-5 triangle gives 5, and the repeated point adds nothing.
        Assert.Equal(5f, BezierUtils.GetBezierPathDistance([Vector3.Zero, new(3, 4, 0), new(3, 4, 0)]));
    }

    [Fact]
    public void The_shine_sweeps_past_the_button_in_real_time_then_rests_and_sweeps_again()
    {
        using var player = new HeadlessPlayer();
        var button = UiBuilder.Canvas("ui").Image("Button", build: b => b.Size(200, 80)).Find("Button");
        var line = new SceneObject("Line", rect: true, button.Transform);
        line.Transform.LocalPosition = new Vector3(-220, 0, 0);
        var shine = button.AddComponent<IdleBtnFlashAnimation>();
        shine.line = line.Transform;
        // Game time is stopped, so any movement of the line proves that the shine runs on real
        // time.
        Time.TimeScale = 0;
        player.RunFrame();
        // The line goes from -220 to 220, which is 440 units in 4.4 s or 100 per second. Half the
        // time, 2.2 s, puts it at 0, and the tolerance of 4 allows for 0.04 s.
        Assert.Equal((220f, 4.4f), (shine.posX, shine.moveTime));
        player.RunForReal(2.2);
        Assert.InRange(line.Transform.LocalPosition.X, -4, 4);
        // Now 5.4 s in: the sweep ended at 4.4 s and the line rests at the far end.
        player.RunForReal(2.2 + 1.0);
        Assert.Equal(220, line.Transform.LocalPosition.X, 0);
        // Reaches 8.4 s, the middle of the second sweep, which therefore began at about 6.2 s
        // after a rest of roughly 1.8 s.
        player.RunForReal(0.8 + 2.2);
        Assert.InRange(line.Transform.LocalPosition.X, -4, 4);
        shine.StopFlashAnimation();
        Assert.False(button.ActiveSelf);
        // The time scale is static, so it is set back to 1 for whatever runs next.
        Time.TimeScale = 1;
    }
}
