/*
 * Builds the bottom sheets from nested helpers. Panel makes the frame and header and calls back
 * for the content, UpgradeBody fills that content for both upgrade sheets and calls back for the
 * stats, and StatRow draws one stat line. BindUpgrade then attaches the view and fills the fields
 * both upgrade views share, after which each builder fills its own. BottomPopup builds no panel;
 * it gives its host templates for the station upgrade and the dish menu, and the dish menu passes
 * its view a template for the cards. The binding goes by path, so object names in the helpers are
 * relied on by several builders.
 */
using System.Numerics;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The bottom sheets: the station sheet's host with its two panels (station upgrade and dish menu, and
/// the menu's dish card), and the manager upgrade sheet. A panel fills the layer; its sheet sits at the
/// bottom and starts below the screen, from where the panel slides up to local height 0.
/// </summary>
internal static class SheetTemplates
{
    /// <summary>
    /// The three paths leave out the view folder. The templates below put WindowManager.ViewFolder
    /// in front, so code that uses a path on its own has to add the folder too.
    /// </summary>
    public const string WorkUpgradePath = "BottomPopupView/IdleWorkUpgradeView";
    public const string FoodMenuPath = "BottomPopupView/IdleFoodMenuView";
    public const string FoodItemPath = "BottomPopupView/IdleFoodMenuItem";

    /// <summary>How far below its place a panel starts before it slides in.</summary>
    public const float SlideFrom = -1700;

    /// <summary>
    /// The templates carry the builder methods themselves and not finished panels. They are static,
    /// so every host and menu that is built gets the same ones.
    /// </summary>
    private static readonly Template s_workUpgrade = new(WindowManager.ViewFolder + WorkUpgradePath, WorkUpgrade);
    private static readonly Template s_foodMenu = new(WindowManager.ViewFolder + FoodMenuPath, FoodMenu);
    private static readonly Template s_foodItem = new(WindowManager.ViewFolder + FoodItemPath, FoodItem);

    private static Color Brown => ViewKit.Rgb(Palette.TextBrown);

    /// <summary>
    /// Builds only an empty full-size layer with the host component on it. The panels come from the
    /// two templates set here.
    /// </summary>
    public static SceneObject BottomPopup(Transform? parent)
    {
        var root = UiBuilder.On(new SceneObject("IdleBottomPopupView", rect: true, parent) { Layer = LayerMask.UI }).Stretch();
        var host = root.Object.AddComponent<IdleBottomPopupView>();
        host.m_WorkUpgradeObj = s_workUpgrade;
        host.m_FoodMenuObj = s_foodMenu;
        return root.Object;
    }

    /// <summary>A full-layer panel holding a bottom sheet of the given height ("Sheet"), with its header: a title between two arrows and a close button.</summary>
    private static UiBuilder Panel(string name, Transform? parent, float height, Action<UiBuilder> content)
    {
        // The root fills the whole layer and the sheet is its child, so every path into a panel
        // begins with "Sheet".
        var root = UiBuilder.On(new SceneObject(name, rect: true, parent) { Layer = LayerMask.UI }).Stretch();
        root.Child("Sheet", s =>
        {
            // Anchored along the full bottom edge. A width of 0 means no more and no less than the
            // parent's width, and the pivot at the bottom makes the height grow upwards.
            s.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Size(0, height).At(0, 0);
            // The sheet takes the touches that land on it, so they never reach the restaurant behind.
            s.Image("Shadow", ViewKit.Rgb(Palette.Ink, 0.25f), build: d => d.Stretch(0, 0, 0, -18));
            s.Picture("Bg", "UpgradeView", "UpgradeView_Bg", b =>
            {
                b.Stretch();
                b.Object.GetComponent<Image>()!.RaycastTarget = true;
            });
            s.Child("Header", h =>
            {
                // Pinned across the top of the sheet, from 20 to 280 below its edge. The content
                // of the sheets has to begin lower than that: the upgrade stats start at 280 and
                // the dish list at 300.
                h.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Size(0, 260).At(0, -20);
                h.Label("Title", "", 96, Brown, build: t => t.Size(1000, 170).At(0, -10));
                // The arrows are 190 wide, so at 620 from the middle their inner edges lie at 525,
                // just clear of the title, which reaches 500.
                Arrow(h, "GoLeft", -620, left: true);
                Arrow(h, "GoRight", 620, left: false);
                // The pivot is put back to the centre after anchoring, so the offset places the
                // middle of the button. With a size of 170 it ends 25 from the right edge and 5
                // from the header's top.
                h.SpriteButton("BtnBack", "UiBase", "UiBase_Btn_Close", c => c.Anchor(TextAnchor.UpperRight).Pivot(0.5f, 0.5f).At(-110, -90).Size(170, 170));
            });
            // Runs after the background and header are in place, so the content is drawn over
            // them.
            content(s);
        });
        // Moves the whole root, so the sheet keeps its place inside it and one height is enough to
        // bring it in or out. The distance has to match the sheets: they are 1400, 1500 and 1700
        // high, and one taller than 1700 would still show its top.
        root.Object.Transform.LocalPosition = new Vector3(0, SlideFrom, 0);
        // Closing slides the sheet back down.
        var twirl = root.Object.AddComponent<UITwirl>();
        // Left empty for the panels in general. ManagerUpgrade replaces this list with an opening
        // slide of its own.
        twirl.StartSingleTweens = [];
        twirl.EndSingleTweens = [Slide(0, SlideFrom, 0.25f, Ease.InQuad)];
        return root;
    }

    /// <summary>
    /// Describes a move in height only. X and Z are 0 at both ends, so the tween suits an object
    /// that rests at 0 on those axes, as the panel roots do.
    /// </summary>
    private static SingleTween Slide(float fromY, float toY, float seconds, Ease ease) => new()
    {
        mode = TweenType.MoveTween,
        tweenTime = seconds,
        ease = ease,
        startPos = new Vector3(0, fromY, 0),
        endPos = new Vector3(0, toY, 0),
    };

    /// <summary>
    /// Adds a round header button that points left or right, drawn from a single sprite of an arrow
    /// to the right.
    /// </summary>
    private static void Arrow(UiBuilder header, string name, float x, bool left) =>
        header.SpriteButton(name, "UiBase", "UiBase_Btn_Round_Yellow", b =>
        {
            b.At(x, -10).Size(190, 190);
            b.Picture("Icon", "UiBase", "UiBase_Arrow_Right", i =>
            {
                // Shifts the icon 6 units the way it points.
                i.Size(110, 110).At(left ? -6 : 6, 4);
                // A scale of -1 on X mirrors the icon alone; the button around it keeps its normal
                // scale.
                if (left) i.Object.Transform.LocalScale = new Vector3(-1, 1, 1);
            });
        });

    // ---- Station upgrade panel ----

    public static SceneObject WorkUpgrade(Transform? parent)
    {
        // The stats block is 270 high and holds a single line of that height, which StatRow treats
        // as a tall one. The whole tree has to exist before BindUpgrade looks anything up.
        var root = Panel("IdleWorkUpgradeView", parent, 1500, s =>
            UpgradeBody(s, 270, st => StatRow(st, "Value", "UpgradeView_Icon_Profit", "View_Static_Upgrade_DishValue", 0, 270)));
        var view = BindUpgrade<IdleWorkUpgradeView>(root);
        // The title goes to the view as a Text and gets no key here, unlike the titles of the
        // other two sheets. The arrows are handed over as well, since they stay visible on this
        // sheet.
        view.m_TitleText = root.Get<Text>("Sheet/Header/Title");
        view.m_WorkFoodValueText = root.Get<Text>("Sheet/Body/Stat/Value/Text");
        view.m_WorkFoodNextValueText = root.Get<Text>("Sheet/Body/Stat/Value/Next");
        view.m_GoLeftBtn = root.Get<Button>("Sheet/Header/GoLeft");
        view.m_GoRightBtn = root.Get<Button>("Sheet/Header/GoRight");
        return root.Object;
    }

    /// <summary>
    /// The shared body of both upgrade sheets ("Sheet/Body"): the level badge beside a stats block
    /// ("Stat", <paramref name="statsHeight"/> high) that <paramref name="stats"/> fills, the milestone bar
    /// with its sparkle, the amount selector, and the buy, max and mega buttons at the bottom.
    /// </summary>
    private static void UpgradeBody(UiBuilder sheet, float statsHeight, Action<UiBuilder> stats) =>
        sheet.Child("Body", u =>
        {
            const float statsTop = 280;
            // Everything under the stats follows from their height. With 270 the bar's top lies at
            // 280 + 270 + 130 = 680 below the sheet's top, with the manager's 450 at 860, and the
            // amount selector lies 190 lower again.
            var progressY = -(statsTop + statsHeight + 130);
            u.Stretch(0, 0, 0, 0);
            u.Child("LevelBadge", l =>
            {
                // Keeps the badge level with the stats block whatever its height. For 270 its top
                // is at 280 + 135 - 150 = 265, so its middle at 390 lies 25 above the middle of
                // the block, which makes room for the caption hanging below the star.
                l.Anchor(TextAnchor.UpperCenter).At(-760, -(statsTop + statsHeight / 2) + 150).Size(250, 250);
                l.Picture("Star", "UpgradeView", "UpgradeView_Icon_Level", p => p.Stretch());
                l.Number("Text", "1", 88, Color.White, build: t => t.Stretch(30, 40, 30, 60));
                l.Label("Caption", "View_Static_Upgrade_Level", 50, Brown, build: t => t.Anchor(TextAnchor.LowerCenter).At(0, -40).Size(300, 70));
            });
            u.Child("Stat", st =>
            {
                // The block's top stays fixed while its height varies, so the stat lines can count
                // their offsets from the top.
                st.Anchor(TextAnchor.UpperCenter).Pivot(0.5f, 1).At(120, -statsTop).Size(1360, statsHeight);
                stats(st);
            });
            u.Child("Progress", p =>
            {
                p.Anchor(TextAnchor.UpperCenter).At(0, progressY).Size(1560, 80);
                p.Picture("Bg", "UpgradeView", "UpgradeView_Milestone_Bg", b => b.Stretch());
                // Insets the fill by 12 on all sides, so the edge of the bar's background stays
                // visible around it.
                p.Child("Fill Area", a =>
                {
                    a.Stretch(12, 12, 12, 12);
                    a.Picture("Fill", "UpgradeView", "UpgradeView_Milestone_Fill", f => f.Stretch());
                });
                var slider = p.Object.AddComponent<Slider>();
                // The slider needs to know which rectangle stands for its value, so the fill has
                // to be built before this lookup.
                slider.FillRect = p.Find("Fill Area/Fill").RectTransform;
                // The bar only shows progress; players can't drag it.
                slider.Interactable = false;
                p.Object.AddComponent<SliderAnim>();
                p.Picture("Trophy", "UiBase", "UiBase_Trophy", t => t.Anchor(TextAnchor.MiddleRight).At(70, 10).Size(170, 170));
                p.Child("Sparkle", k =>
                {
                    // An empty point near the bar's right end. The scale on the next line enlarges
                    // the children, so a star of 34 is drawn about 109 wide, and any offset given
                    // to them grows by the same 3.2.
                    k.Anchor(TextAnchor.MiddleRight).At(-40, 0).Size(0, 0);
                    k.Object.Transform.LocalScale = new Vector3(3.2f, 3.2f, 1);
                    // All five stars start on the same spot. BindUpgrade looks them up by index
                    // for the animation, so the count here and there must be the same.
                    for (var i = 0; i < 5; i++)
                        k.Picture("Star" + i, "UiBase", "UiBase_Sparkle", st => st.Size(34, 34), ViewKit.Rgb(Palette.GoldLight));
                    k.Object.AddComponent<IdleUpgradeProcessAnim>();
                });
            });
            u.Child("Types", t =>
            {
                t.Anchor(TextAnchor.UpperCenter).At(0, progressY - 190).Size(1560, 170);
                // Names and captions are parallel arrays: the names form the paths BindUpgrade
                // uses, and the captions are what is shown.
                var names = new[] { "X1", "X10", "X50", "Max" };
                var captions = new[] { "x1", "x10", "x50", "" };
                for (var i = 0; i < 4; i++)
                {
                    var caption = captions[i];
                    t.Picture(names[i], "UpgradeView", "UpgradeView_Type_Off", o =>
                    {
                        // Gives -585, -195, 195 and 585. Options 350 wide then stand 40 apart and
                        // span 1520 of the 1560 available.
                        o.At(-585 + 390 * i, 0).Size(350, 150);
                        // The options are plain pictures and not buttons, so they have to be told
                        // to take presses. The view receives their Images.
                        o.Object.GetComponent<Image>()!.RaycastTarget = true;
                        // An entry with a caption shows it as written; one without takes the
                        // localized Base_Max1 text instead.
                        if (caption.Length > 0) o.Number("Text", caption, 70, Brown, "", build: x => x.Stretch(10, 10, 10, 6));
                        else o.Label("Text", "Base_Max1", 66, Brown, build: x => x.Stretch(10, 10, 10, 6));
                    });
                }
                // A marker slightly larger than an option, 380 by 170 against 350 by 150, and
                // added last so that it covers the option it lies on. It has its own text for that
                // reason, and the view gets both its transform and that text.
                t.Picture("Select", "UpgradeView", "UpgradeView_Type_On", o =>
                {
                    o.Size(380, 170);
                    o.Number("Text", "x1", 78, Color.White, build: x => x.Stretch(10, 10, 10, 6));
                });
            });
            u.SpriteButton("BtnUpgrade", "UiBase", "UiBase_Btn_Green", b =>
            {
                b.Anchor(TextAnchor.LowerCenter).At(-290, 110).Size(1000, 290);
                b.Label("Tip", "Base_Upgrade1", 76, Color.White, "24471e", build: x => x.Anchor(TextAnchor.UpperCenter).At(0, -34).Size(620, 100));
                b.Number("Count", "+1", 84, ViewKit.Rgb(Palette.GoldLight), "24471e", build: x => x.Anchor(TextAnchor.UpperLeft).At(36, -30).Size(220, 110));
                b.Price("Price", "UiBase", "UiBase_Coin", 84, p => p.Anchor(TextAnchor.LowerCenter).At(0, 40).Size(520, 120));
            });
            // Has the same place and size as BtnUpgrade and starts hidden, so it can stand in the
            // button's spot at the top level. It is a picture and not a button.
            u.Picture("MaxLevel", "UiBase", "UiBase_Btn_Gray", m =>
            {
                m.Anchor(TextAnchor.LowerCenter).At(-290, 110).Size(1000, 290);
                m.Label("Text", "Base_Max", 100, Color.White, ViewKit.Outline, build: x => x.Stretch(40, 30, 40, 30));
                m.Active(false);
            });
            u.SpriteButton("BtnMega", "UiBase", "UiBase_Btn_Purple", b =>
            {
                // Ends the row of buttons: the buy button runs from -790 to 210 and this one from
                // 250 to 790, which leaves 40 between them.
                b.Anchor(TextAnchor.LowerCenter).At(520, 110).Size(540, 290);
                // Raised by 70, so the badge sticks out over the button's top edge.
                b.Picture("Badge", "UpgradeView", "UpgradeView_Mega_Badge", x => x.Anchor(TextAnchor.UpperCenter).At(0, 70).Size(150, 150));
                b.Label("Text", "UpgradeBase_Tip1", 58, Color.White, "24471E", build: x => x.Stretch(30, 24, 30, 70));
            });
        });

    /// <summary>
    /// One stat line at <paramref name="y"/> from the top: an icon, its caption, the current value and the
    /// gain of one press. A tall line stacks the caption over the value; a low one sets them side by side.
    /// </summary>
    private static void StatRow(UiBuilder block, string name, string icon, string captionKey, float y, float height) =>
        block.Child(name, r =>
        {
            // The station's line of 270 counts as tall, the manager's lines of 150 as low. The
            // flag picks both the arrangement and the font sizes.
            var tall = height >= 250;
            // Where the texts begin, just past the icon. For a height of 270 the icon ends at 30 +
            // 189 = 219 and the texts begin at 236; for 150 the figures are 135 and 140.
            var left = height * 0.8f + 20;
            // Takes y as a distance down from the block's top, hence the minus sign. The line is
            // as wide as the block.
            r.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Size(0, height).At(0, -y);
            r.Picture("Bg", "UpgradeView", "UpgradeView_Stat_Bg", b => b.Stretch(0, 8, 0, 8));
            r.Picture("Icon", "UpgradeView", icon, i => i.Anchor(TextAnchor.MiddleLeft).At(30, 0).Size(height * 0.7f, height * 0.7f));
            r.Label("Caption", captionKey, tall ? 66 : 54, Brown, alignment: TextAnchor.MiddleLeft, build: t =>
            {
                if (tall) t.Anchor(TextAnchor.UpperLeft).At(left, -height * 0.1f).Size(700, height * 0.35f);
                else t.Anchor(TextAnchor.MiddleLeft).At(left, 0).Size(420, height * 0.7f);
            });
            r.Number("Text", "0", tall ? 108 : 68, Brown, "", build: t =>
            {
                // On a low line the value starts 440 after the caption, whose box is 420 wide, so
                // the two are 20 apart. For a height of 150 the value runs from 580 to 910.
                if (tall) t.Anchor(TextAnchor.LowerLeft).At(left, height * 0.1f).Size(560, height * 0.48f);
                else t.Anchor(TextAnchor.MiddleLeft).At(left + 440, 0).Size(330, height * 0.7f);
                t.Object.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
            });
            r.Number("Next", "", tall ? 100 : 60, ViewKit.Rgb(Palette.Green), "", build: t =>
            {
                // Measured from the right edge. In the 1360 wide block a low line's gain starts at
                // 1320 - 330 = 990, to the right of the value's end.
                t.Anchor(TextAnchor.MiddleRight).At(-40, 0).Size(tall ? 420 : 330, height * 0.6f);
                t.Object.GetComponent<Text>()!.Alignment = TextAnchor.MiddleRight;
            });
        });

    /// <summary>
    /// Attaches the view and fills the fields declared for both upgrade views. The root must come
    /// from Panel with UpgradeBody inside it, because the paths rely on the names used there; each
    /// caller then adds the fields for its own stats.
    /// </summary>
    private static T BindUpgrade<T>(UiBuilder root) where T : IdleUpgradeViewBase, new()
    {
        var view = root.Object.AddComponent<T>();
        var body = "Sheet/Body/";
        view.m_BackBtn = root.Get<Button>("Sheet/Header/BtnBack");
        view.m_UpgradeBtn = root.Get<Button>(body + "BtnUpgrade");
        view.m_UpgradeTipObj = root.Find(body + "BtnUpgrade/Tip");
        view.m_UpgradeCountText = root.Get<Text>(body + "BtnUpgrade/Count");
        view.m_UpgradePriceText = root.Get<Text>(body + "BtnUpgrade/Price/Text");
        view.m_MaxLevelObj = root.Find(body + "MaxLevel");
        view.m_MegaUpgradeBtn = root.Get<Button>(body + "BtnMega");
        view.m_MegaUpgradeText = root.Get<Text>(body + "BtnMega/Text");
        view.m_LevelText = root.Get<Text>(body + "LevelBadge/Text");
        view.m_UpgradeSelectTra = root.Find(body + "Types/Select").Transform;
        view.m_UpgradeTypeText = root.Get<Text>(body + "Types/Select/Text");
        view.m_UpgradeX1Img = root.Get<Image>(body + "Types/X1");
        view.m_UpgradeX10Img = root.Get<Image>(body + "Types/X10");
        view.m_UpgradeX50Img = root.Get<Image>(body + "Types/X50");
        view.m_UpgradeMaxImg = root.Get<Image>(body + "Types/Max");
        view.m_SliderAnim = root.Get<SliderAnim>(body + "Progress");
        var sparkle = root.Get<IdleUpgradeProcessAnim>(body + "Progress/Sparkle");
        // Adds the stars in index order to the animation's list. The 5 repeats the count used when
        // UpgradeBody made them.
        for (var i = 0; i < 5; i++) sparkle.m_ImgStarts.Add(root.Get<Image>(body + "Progress/Sparkle/Star" + i));
        view.m_UpgradeProcessAnim = sparkle;
        return view;
    }

    // ---- Manager upgrade sheet ----

    public static SceneObject ManagerUpgrade(Transform? parent)
    {
        // Three lines of 150 at 0, 150 and 300 fill the 450 high block exactly. It is 180 higher
        // than the station's block, and the sheet is 200 taller to hold it.
        var root = Panel("IdleManagerUpgradeView", parent, 1700, s => UpgradeBody(s, 450, st =>
        {
            StatRow(st, "Capacity", "UpgradeView_Icon_Capacity", "View_Static_Upgrade_Capacity", 0, 150);
            StatRow(st, "WalkTime", "UpgradeView_Icon_Speed", "View_Static_Upgrade_WalkTime", 150, 150);
            StatRow(st, "LoadTime", "UpgradeView_Icon_Load", "View_Static_Upgrade_LoadTime", 300, 150);
        }));
        // A sheet of its own: it slides up as it opens.
        root.Object.GetComponent<UITwirl>()!.StartSingleTweens = [Slide(SlideFrom, 0, 0.3f, Ease.OutQuad)];
        // The header always comes with both arrows, and this sheet has no use for them in its
        // bindings. They are switched off and not removed.
        foreach (var arrow in new[] { "GoLeft", "GoRight" }) root.Find("Sheet/Header/" + arrow).SetActive(false);
        root.Get<IdleTextLocalization>("Sheet/Header/Title").LocalizationKey = "View_Static_Upgrade_Manager";
        var view = BindUpgrade<IdleManagerUpgradeView>(root);
        var stat = "Sheet/Body/Stat/";
        view.m_TxtCapacityValue = root.Get<Text>(stat + "Capacity/Text");
        view.m_TxtCapacityNextValue = root.Get<Text>(stat + "Capacity/Next");
        view.m_TxtWalkTimeValue = root.Get<Text>(stat + "WalkTime/Text");
        view.m_TxtWalkTimeNextValue = root.Get<Text>(stat + "WalkTime/Next");
        view.m_TxtLoadTimeValue = root.Get<Text>(stat + "LoadTime/Text");
        view.m_TxtLoadTimeNextValue = root.Get<Text>(stat + "LoadTime/Next");
        return root.Object;
    }

    // ---- Dish menu ----

    public static SceneObject FoodMenu(Transform? parent)
    {
        var root = Panel("IdleFoodMenuView", parent, 1400, s =>
        {
            // Horizontal, so the cards run from left to right with 40 between them. They are not
            // built here; the view gets their template and the content transform below.
            s.ScrollList("List", vertical: false, spacing: 40, build: l =>
            {
                // The insets keep the list 90 above the sheet's bottom and 300 below its top,
                // which clears the header ending at 280.
                l.Anchors(new Vector2(0, 0), new Vector2(1, 1)).Stretch(60, 90, 60, 300);
                l.Object.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
                var content = l.Find("Viewport/Content");
                // This lookup relies on the list being horizontal; a vertical one would not be
                // expected to carry this layout group.
                var layout = content.GetComponent<HorizontalLayoutGroup>()!;
                layout.Padding = new RectOffset(40, 40, 70, 30);
                // Lets the content's height decide how high the cards are, which is why a card
                // states only a preferred width.
                layout.ChildForceExpandHeight = true;
            });
        });
        root.Get<IdleTextLocalization>("Sheet/Header/Title").LocalizationKey = "View_Static_FoodMenu_Title";
        var menu = root.Object.AddComponent<IdleFoodMenuView>();
        menu.m_FoodItemPrefabObj = s_foodItem;
        menu.m_ScrollRect = root.Get<ScrollRect>("Sheet/List");
        menu.m_FoodItemContentTra = root.Find("Sheet/List/Viewport/Content").Transform;
        menu.m_BackBtn = root.Get<Button>("Sheet/Header/BtnBack");
        menu.m_GoLeftBtn = root.Get<Button>("Sheet/Header/GoLeft");
        menu.m_GoRightBtn = root.Get<Button>("Sheet/Header/GoRight");
        return root.Object;
    }

    /// <summary>
    /// Builds one dish card. The parts lie under a stretched "Item" button, so a press anywhere on
    /// the card counts, and the card's unlocked and locked looks are two full-size children of it.
    /// </summary>
    public static SceneObject FoodItem(Transform? parent)
    {
        var root = UiBuilder.On(new SceneObject("IdleFoodMenuItem", rect: true, parent) { Layer = LayerMask.UI }).Size(400, 900);
        var element = root.Object.AddComponent<LayoutElement>();
        // The layout group of the menu's list works from this width when it places the cards.
        element.PreferredWidth = 400;
        // No sprite and a fully transparent colour: the button itself is invisible, and the
        // backgrounds inside it give the card its look.
        root.Button("Item", null, null, i =>
        {
            i.Stretch();
            i.Picture("UnlockBg", "UiBase", "UiBase_Panel_Inner", b => b.Stretch());
            // Reaches 14 past the card on each side. With 40 between cards, two neighbouring
            // frames would still be 12 apart.
            i.Picture("SelectBg", "UiBase", "UiBase_Frame", b => b.Stretch(-14, -14, -14, -14), ViewKit.Rgb(Palette.Gold));
            i.Child("Unlock", u =>
            {
                u.Stretch();
                u.Image("FoodBg", Color.White, ViewKit.Sprite("UiBase", "UiBase_Mask_Circle"), b => b.Anchor(TextAnchor.UpperCenter).At(0, -60).Size(300, 300));
                u.Picture("Food", "Food", "Food1", f => f.Anchor(TextAnchor.UpperCenter).At(0, -80).Size(260, 260));
                u.Label("Name", "", 60, Brown, build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -390).Size(360, 170));
                u.Child("Stars", st =>
                {
                    st.Anchor(TextAnchor.LowerCenter).At(0, 90).Size(360, 70);
                    for (var k = 0; k < 5; k++)
                    {
                        // Gives -144, -72, 0, 72 and 144. The outer stars reach 144 + 32 = 176,
                        // inside the half width of 180.
                        var x = -144 + 72 * k;
                        st.Picture("Slot" + k, "UiBase", "UiBase_Star", p => p.At(x, 0).Size(64, 64), new Color(0.35f, 0.25f, 0.2f, 0.25f));
                        // Lies exactly on its slot and starts hidden, so a slot shows through
                        // until its star is activated.
                        st.Picture("Star" + k, "UiBase", "UiBase_Star", p => p.At(x, 0).Size(64, 64).Active(false));
                    }
                });
            });
            i.Child("Lock", l =>
            {
                l.Stretch();
                l.Image("Shade", ViewKit.Rgb(Palette.GreyTop, 0.9f), ViewKit.Sprite("UiBase", "UiBase_Mask_Rounded"), b => b.Stretch(10, 10, 10, 10));
                l.Picture("Icon", "UiBase", "UiBase_Lock", p => p.Anchor(TextAnchor.UpperCenter).At(0, -110).Size(220, 220));
                l.Label("Text", "View_Static_FoodMenu_Locked", 60, ViewKit.Rgb(Palette.GreyDark), build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -370).Size(340, 220));
                // A card starts with its unlocked look, and the item receives both objects to
                // change that.
                l.Active(false);
            });
        }, new Color(0, 0, 0, 0));
        var item = root.Object.AddComponent<IdleFoodMenuItem>();
        item.m_ItemTra = root.Find("Item").Transform;
        item.m_SelectBtn = root.Get<Button>("Item");
        item.m_UnlockBgObj = root.Find("Item/UnlockBg");
        item.m_SelectBgObj = root.Find("Item/SelectBg");
        item.m_UnlockObj = root.Find("Item/Unlock");
        item.m_LockObj = root.Find("Item/Lock");
        item.m_FoodImg = root.Get<Image>("Item/Unlock/Food");
        item.m_FoodBgImg = root.Get<Image>("Item/Unlock/FoodBg");
        item.m_FoodNameText = root.Get<Text>("Item/Unlock/Name");
        // Added from left to right, so the first n entries are the n leftmost stars.
        for (var k = 0; k < 5; k++) item.m_StarObjs.Add(root.Find("Item/Unlock/Stars/Star" + k));
        // A new card starts without the selection frame. The item already holds the object and can
        // switch it on.
        root.Find("Item/SelectBg").SetActive(false);
        return root.Object;
    }
}
