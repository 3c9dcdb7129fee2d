/*
 * Builds four popups and one list row as trees of named objects and wires them to their view
 * classes. The popup methods fill the content in the ViewKit.Popup callback, then call BindPopup
 * and look up the view's fields by path, so node names and paths must change together. Prestige
 * also adds a component to each tab's body and hands the chef tab the template made from Card. The
 * small helpers Balance, Plate, Gray, Food and Stars build the pieces that recur, and the names
 * they give their nodes are part of the paths too.
 */
using System.Numerics;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>The prestige popup with its reborn and chef tabs, the chef card, the super-chef popup, the reborn confirm and the reward popup.</summary>
internal static class PrestigeTemplates
{
    public const string Atlas = "PrestigeView";
    /// <summary>
    /// The rows inside the card are placed by fixed numbers against this height. The food line ends
    /// 168 + 140 = 308 from the top and the bottom line starts at 460 - 30 - 112 = 318, so lowering
    /// the height by more than 10 makes them overlap.
    /// </summary>
    public const float CardHeight = 460;

    /// <summary>
    /// Wraps the Card method under a name instead of a finished object. Prestige gives this one
    /// static instance to the chef tab as its item prefab, whichever popup is being built.
    /// </summary>
    private static readonly Template s_card = new("PrestigeView/IdleSuperChefItem", Card);

    private static Color Brown => ViewKit.Rgb(Palette.TextBrown);

    // A dark pill with a currency icon over its left end and the amount.
    private static void Balance(UiBuilder b, string name, string icon, TextAnchor side) =>
        b.Child(name, c =>
        {
            // The side decides which end of the row the pill takes: two pills of 700 in the 1520
            // wide Balances row leave 120 between them. The icon covers -10 to 160, so the amount
            // starts at 180.
            c.Anchor(side).Size(700, 150);
            c.Picture("Bg", "UiBase", "UiBase_Bar_Bg", p => p.Stretch(50, 10, 0, 10));
            c.Picture("Icon", "UiBase", icon, i => i.Anchor(TextAnchor.MiddleLeft).At(-10, 0).Size(170, 170));
            c.Number("Text", "0", 88, Color.White, "391c10", build: t => t.Stretch(180, 10, 30, 10));
        });

    // A plate that takes a see-through colour by rank, over a dark shade so that white text on it reads well.
    private static void Plate(this UiBuilder b, string name, Action<UiBuilder> place, Action<UiBuilder> content)
    {
        // The placement callback runs twice, once for the shade and once for the plate, so it must
        // give the same result each time and add no children. The shade is made first to lie
        // underneath. Lookups use the plain name: "Station" finds the plate that takes the colour,
        // "StationShade" the dark layer.
        b.Picture(name + "Shade", "UiBase", "UiBase_Mask_Rounded", place, ViewKit.Rgb(Palette.Ink, 0.7f));
        b.Picture(name, "UiBase", "UiBase_Mask_Rounded", p =>
        {
            place(p);
            content(p);
        });
    }

    // A grey-able text: its grey look and normal colour come from the wrapper beside it.
    private static UiBuilder Gray(this UiBuilder t)
    {
        // The views bind some texts as GlyphonVexoGray and not as Text. Such a text must pass
        // through here while it is built, or the later Get has no component to find. The builder
        // is returned so that the call can end a chain.
        t.Object.AddComponent<GlyphonVexoGray>();
        return t;
    }

    /// <summary>
    /// Builds the popup in three steps: the visible tree, then the components of the two tab
    /// bodies, then the view that takes both. The red points come last, since they are added to
    /// tabs that the Tabs call has already made.
    /// </summary>
    public static SceneObject Prestige(Transform? parent)
    {
        var root = ViewKit.Popup("IdlePrestigeView", parent, new Vector2(1760, 3000), c =>
        {
            c.Child("Balances", b =>
            {
                b.Anchor(TextAnchor.UpperCenter).At(0, -10).Size(1520, 150);
                Balance(b, "SpecialMoney", "UiBase_SpecialMoney", TextAnchor.MiddleLeft);
                Balance(b, "Diamond", "UiBase_Diamond", TextAnchor.MiddleRight);
            });
            // Tabs makes the children TabUp and TabDown itself; the toggles, the red points and
            // m_ViewTabs are all looked up through those names or this node.
            c.Tabs("Tabs", new Vector2(1400, 170), t => t.Anchor(TextAnchor.UpperCenter).At(0, -200));
            c.Child("RestartView", r =>
            {
                // The last inset keeps the body clear of what is above it: the balances end at 160
                // and the tabs at 200 + 170 = 370, so 400 leaves a gap of 30. ChefView uses the
                // same inset, and both bodies fill the same area.
                r.Stretch(0, 0, 0, 400);
                r.Picture("Rays", Atlas, "PrestigeView_Rays", p => p.Anchor(TextAnchor.UpperCenter).At(0, 220).Size(1140, 1140));
                r.Picture("Crown", Atlas, "PrestigeView_Crown", p => p.Anchor(TextAnchor.UpperCenter).At(0, -10).Size(580, 580));
                r.Label("Description", "View_Static_Prestige_Tip3", 66, Brown, build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -610).Size(1480, 340));
                r.Picture("Reward", "UiBase", "UiBase_Panel_Inner", p =>
                {
                    p.Anchor(TextAnchor.UpperCenter).At(0, -990).Size(1480, 580);
                    p.Label("Title", "View_Static_Prestige_Tip4", 72, Brown, build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -30).Size(1300, 110));
                    p.Child("Count", n =>
                    {
                        n.Anchor(TextAnchor.UpperCenter).At(0, -150).Size(800, 210);
                        n.Picture("Icon", Atlas, "PrestigeView_SpecialMoney", i => i.Anchor(TextAnchor.MiddleLeft).Size(210, 210));
                        n.Number("Text", "0", 150, ViewKit.Rgb(Palette.Gold), build: t => t.Stretch(230, 0, 0, 0).Object.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft);
                    });
                    p.Picture("Divider", "UiBase", "UiBase_Divider", d => d.Anchor(TextAnchor.LowerCenter).At(0, 170).Size(1300, 12));
                    p.Child("Chefs", h =>
                    {
                        h.Anchor(TextAnchor.LowerCenter).At(0, 30).Size(1320, 130);
                        h.Picture("Icon", "UiBase", "UiBase_Cook", i => i.Anchor(TextAnchor.MiddleLeft).Size(120, 120));
                        h.Label("Caption", "View_Static_Prestige_Tip5", 64, Brown, alignment: TextAnchor.MiddleLeft, build: t => t.Stretch(140, 0, 380, 0));
                        h.Number("Text", "x1", 96, ViewKit.Rgb(Palette.PurpleTop), "391c10", TextAnchor.MiddleRight, t => t.Anchor(TextAnchor.MiddleRight).Size(380, 130));
                    });
                });
                r.Child("Progress", g =>
                {
                    g.Anchor(TextAnchor.UpperCenter).At(0, -1680).Size(1400, 360);
                    g.Label("Caption", "View_Static_Prestige_Tip6", 62, Brown, build: t => t.Anchor(TextAnchor.UpperCenter).Size(1400, 110));
                    g.Picture("Bar", Atlas, "PrestigeView_Bar_Bg", p =>
                    {
                        p.Anchor(TextAnchor.UpperCenter).At(0, -150).Size(1300, 150);
                        p.Picture("Fill", Atlas, "PrestigeView_Bar_Fill", f =>
                        {
                            // The inset leaves a rim of 14 around the fill, so a bar of 1300 by
                            // 150 holds a fill of 1272 by 122.
                            f.Stretch(14, 14, 14, 14);
                            var img = f.Object.GetComponent<Image>()!;
                            // FillAmount only has an effect on a Filled image. With the horizontal
                            // method an amount of 0.5 shows 636 of the 1272 width. The aspect is
                            // released so that the sprite takes the whole rectangle, and 0 makes
                            // the bar start empty.
                            img.Type = ImageType.Filled;
                            img.FillMethod = FillMethod.Horizontal;
                            img.PreserveAspect = false;
                            img.FillAmount = 0;
                        });
                        p.Number("Text", "0%", 88, Color.White, "391c10", build: t => t.Stretch(0, 6, 0, 0));
                    });
                });
                r.SpriteButton("BtnReborn", Atlas, "PrestigeView_Btn", b =>
                {
                    // The button takes the same band as the progress block: 1700 to 1990 from the
                    // top against 1680 to 2040. Both are left active here, and IdlePrestigeRestart
                    // receives both, as m_BtnUpgradePrestige and m_ObjProgress.
                    b.Anchor(TextAnchor.UpperCenter).At(0, -1700).Size(960, 290);
                    b.Shine();
                    b.Label("Caption", "View_Static_Prestige_Tip2", 100, Color.White, "391c10", build: t => t.Stretch(60, 30, 60, 20));
                });
            });
            c.Child("ChefView", v =>
            {
                v.Stretch(0, 0, 0, 400);
                // The content callback works on the list that holds the rows, the build callback
                // on the scroll object around it. The padding adds 30 below the last card, on top
                // of the spacing of 24 between cards.
                v.ScrollList("Scroll", vertical: true, spacing: 24, content: l => l.Object.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(0, 0, 0, 30),
                    build: s =>
                    {
                        s.Stretch();
                        // Only the colour is cleared; the Image component stays on the scroll
                        // object.
                        s.Object.GetComponent<Image>()!.Color = Color.Clear;
                    });
            });
        });
        // Inside the callback above, c is the content builder; from here on it is the path prefix
        // for the lookups.
        const string c = "Frame/Content/";
        // The reborn tab is the one chosen when the popup opens; both tabs are live while their parts are made.
        root.Get<Toggle>(c + "Tabs/TabUp").SetIsOnWithoutNotify(true);
        // Setting both toggles without notifying keeps change handlers from running now, while the
        // tab components and the view are not there yet.
        root.Get<Toggle>(c + "Tabs/TabDown").SetIsOnWithoutNotify(false);

        // The component sits on the tab's own body, so it shares that object's active state. Its
        // fields are filled after it is added, so nothing it runs during AddComponent can use
        // them.
        var restart = root.Find(c + "RestartView").AddComponent<IdlePrestigeRestart>();
        restart.m_ObjProgress = root.Find(c + "RestartView/Progress");
        restart.m_ImgProgress = root.Get<Image>(c + "RestartView/Progress/Bar/Fill");
        restart.m_TxtProgress = root.Get<Text>(c + "RestartView/Progress/Bar/Text");
        restart.m_BtnUpgradePrestige = root.Get<Button>(c + "RestartView/BtnReborn");
        restart.m_TxtSpecialMoneyRewardCount = root.Get<Text>(c + "RestartView/Reward/Count/Text");
        restart.m_TxtAllChefAddition = root.Get<Text>(c + "RestartView/Reward/Chefs/Text");
        var chefs = root.Find(c + "ChefView").AddComponent<IdlePrestigeChef>();
        chefs.m_ObjChefItemPrefab = s_card;
        // Cards belong under the innermost Content node, where the vertical layout group is, not
        // under Scroll or Viewport.
        chefs.m_RTFChefContent = root.Find(c + "ChefView/Scroll/Viewport/Content").RectTransform;

        // Bound after the two tab components because it takes them as m_RestartView and
        // m_ChefView.
        var view = root.BindPopup<IdlePrestigeView>();
        view.m_TxtTitle = root.Get<Text>("Frame/Title/Text");
        view.m_TxtSpecialMoney = root.Get<Text>(c + "Balances/SpecialMoney/Text");
        view.m_TxtDiamond = root.Get<Text>(c + "Balances/Diamond/Text");
        view.m_RestartView = restart;
        view.m_ChefView = chefs;
        view.m_ViewTabs = root.Get<IdleViewTabs>(c + "Tabs");
        // The tab dots are their own, beside the tabs' markers.
        foreach (var tab in new[] { "TabUp", "TabDown" })
            UiBuilder.On(root.Find(c + "Tabs/" + tab)).Picture("RedPoint", "UiBase", "UiBase_RedPoint", r => r.Anchor(TextAnchor.UpperRight).At(-10, -4).Size(84, 84).Active(false));
        // Index 0 is the reborn tab and index 1 the chef tab. The lookup has to follow the loop
        // above, which makes the dots, and it must find them although they are inactive.
        view.m_ObjRedPoints = [root.Find(c + "Tabs/TabUp/RedPoint"), root.Find(c + "Tabs/TabDown/RedPoint")];
        return root.Object;
    }

    // The dish the chef cooks best: a frame in the rank's colour around its background and icon.
    private static void Food(UiBuilder b, float size)
    {
        b.Picture("FoodFrame", "UiBase", "UiBase_Mask_Rounded", f =>
        {
            // The frame shows as a border of 10 because the background is inset by that much. At
            // size 140 the background is 120 and the icon 114.8; at 170 they are 150 and 139.4.
            // Below a size of about 111 the icon would grow past the background.
            f.Size(size, size);
            f.Picture("FoodBg", "UiBase", "UiBase_Mask_Rounded", g => g.Stretch(10, 10, 10, 10));
            f.Picture("Icon", "Food", "Food1", i => i.Size(size * 0.82f, size * 0.82f));
        });
    }

    /// <summary>
    /// Builds one row of the chef list. It is no popup, so the item component is added directly and
    /// its paths start at the row itself, without Frame/Content. The left part is a button with a
    /// locked and an unlocked face; the right part holds either the upgrade button or the maximum
    /// badge.
    /// </summary>
    private static SceneObject Card(Transform? parent)
    {
        var root = ViewKit.ListRow("IdleSuperChefItem", parent, new Vector2(1620, CardHeight));
        // Added before any child exists and filled only at the end of the method, so the item
        // cannot rely on its fields while it is being added.
        var item = root.Object.AddComponent<IdleSuperChefItem>();
        root.SpriteButton("BtnBg", "UiBase", "UiBase_Panel_Inner", b =>
        {
            b.Stretch();
            b.Child("Lock", l =>
            {
                // Both faces stretch over the whole button and put the portrait at the same spot,
                // 30 from the left and 400 square. A new card comes out with the locked face on
                // and the unlocked one off.
                l.Stretch();
                l.Picture("Bg", IdleSuperChefLook.Atlas, "Prestige_ChefItem_LockBg1", p =>
                {
                    p.Anchor(TextAnchor.MiddleLeft).At(30, 0).Size(400, 400);
                    p.Picture("Icon", "UiBase", "UiBase_Lock", i => i.Size(170, 170));
                });
                l.Label("Text", "CardView_Tip1", 66, ViewKit.Rgb(Palette.TextGrey), alignment: TextAnchor.MiddleLeft, build: t => t.Anchor(TextAnchor.MiddleLeft).At(470, 0).Size(620, 130));
            });
            b.Child("Unlock", u =>
            {
                u.Stretch();
                u.Active(false);
                u.Picture("Bg", IdleSuperChefLook.Atlas, "Prestige_ChefItem_Bg1", p =>
                {
                    p.Anchor(TextAnchor.MiddleLeft).At(30, 0).Size(400, 400);
                    p.Picture("Icon", IdleSuperChefLook.Atlas, "Prestige_ChefItem_Icon1", i => i.At(0, 4).Size(350, 350));
                });
                u.Picture("Title", IdleSuperChefLook.Atlas, "Prestige_ChefItem_LevelBg1", p =>
                {
                    // The unlocked column starts at 455, past the portrait's end at 430, and is
                    // 660 wide. It ends at 1115, just short of the upgrade button, which starts at
                    // 1620 - 30 - 460 = 1130.
                    p.Anchor(TextAnchor.UpperLeft).At(455, -28).Size(660, 124);
                    p.Label("Name", "", 66, Brown, alignment: TextAnchor.MiddleLeft, build: t => t.Stretch(34, 8, 220, 4));
                    p.Label("Level", "", 58, Brown, alignment: TextAnchor.MiddleRight, build: t => t.Anchor(TextAnchor.MiddleRight).At(-30, 2).Size(200, 104));
                });
                u.Child("Food", f =>
                {
                    f.Anchor(TextAnchor.UpperLeft).At(455, -168).Size(660, 140);
                    f.Child("Dish", d =>
                    {
                        // The Dish node only gives the square its place at the left of the line;
                        // Food then fills it, which is why the lookups run through Dish/FoodFrame.
                        d.Anchor(TextAnchor.MiddleLeft).Size(140, 140);
                        Food(d, 140);
                    });
                    f.Plate("NameBg", n => n.Anchor(TextAnchor.MiddleLeft).At(156, 0).Size(504, 112),
                        n => n.Label("Text", "", 62, Color.White, "391c10", build: t => t.Stretch(20, 4, 20, 4)));
                });
                u.Plate("Station", s => s.Anchor(TextAnchor.LowerLeft).At(455, 30).Size(340, 112), s =>
                {
                    s.Label("Caption", "View_Static_Prestige_Tip15", 58, Color.White, "391c10", TextAnchor.MiddleLeft, t => t.Stretch(22, 4, 100, 4));
                    s.Number("Text", "1", 76, Color.White, build: t => t.Anchor(TextAnchor.MiddleRight).At(-14, 2).Size(90, 112));
                });
                u.Child("Addition", a =>
                {
                    a.Anchor(TextAnchor.LowerLeft).At(815, 30).Size(300, 112);
                    a.Picture("Icon", "UiBase", "UiBase_Cash", i => i.Anchor(TextAnchor.MiddleLeft).Size(106, 106));
                    a.Number("Text", "x1", 84, ViewKit.Rgb(Palette.GreenTop), "24471e", TextAnchor.MiddleLeft, t => t.Stretch(106, 0, 0, 0));
                });
            });
        });
        root.SpriteButton("BtnUpgrade", "UiBase", "UiBase_Btn_Green", b =>
        {
            // BtnBg spans the whole row, so this button lies over its right end. It is a child of
            // the row and not of BtnBg, and is made later so that it comes on top.
            b.Anchor(TextAnchor.MiddleRight).At(-30, 0).Size(460, 320);
            b.Label("Desc", "", 66, Color.White, "24471e", build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -30).Size(400, 100).Gray());
            // Price is a picture, so the node itself has the Image that m_ImgPrice takes, and its
            // number can be made grey-able.
            b.Picture("Price", "UiBase", "UiBase_Mask_Rounded", p =>
            {
                p.Anchor(TextAnchor.LowerCenter).At(0, 44).Size(390, 120);
                p.Picture("Icon", "UiBase", "UiBase_SpecialMoney", i => i.Anchor(TextAnchor.MiddleLeft).At(6, 0).Size(110, 110));
                p.Number("Text", "0", 72, Color.White, build: t => t.Stretch(112, 0, 16, 0).Gray());
            });
        });
        root.Child("Max", m =>
        {
            // The badge has the same width and right margin as the upgrade button and is centred
            // on the same height, so it covers the same place. It starts hidden, and the item gets
            // it as m_ObjMaxLevel.
            m.Anchor(TextAnchor.MiddleRight).At(-30, 0).Size(460, 200).Active(false);
            m.Picture("Badge", "UiBase", "UiBase_Ribbon", r => r.Stretch());
            m.Label("Text", "Base_Max", 80, Color.White, ViewKit.Outline, build: t => t.Stretch(90, 40, 90, 34));
        });
        // These lookups go through a branch that is already inactive, so they depend on Find and
        // Get reaching inactive children by path.
        const string u = "BtnBg/Unlock/";
        var bg = root.Get<Button>("BtnBg");
        bg.UntintedWhenDisabled();
        var upgrade = root.Get<Button>("BtnUpgrade");
        upgrade.UntintedWhenDisabled();
        item.m_BtnUpgradeBg = bg;
        item.m_BtnUpgrade = upgrade;
        item.m_ObjLock = root.Find("BtnBg/Lock");
        item.m_ImgLockBg = root.Get<Image>("BtnBg/Lock/Bg");
        item.m_ObjUnlock = root.Find("BtnBg/Unlock");
        item.m_ObjMaxLevel = root.Find("Max");
        item.m_ImgUnlockBg = root.Get<Image>(u + "Bg");
        item.m_ImgChefIcon = root.Get<Image>(u + "Bg/Icon");
        item.m_ImgTitle = root.Get<Image>(u + "Title");
        item.m_TxtName = root.Get<Text>(u + "Title/Name");
        item.m_TxtLevel = root.Get<Text>(u + "Title/Level");
        item.m_ImgFoodFrame = root.Get<Image>(u + "Food/Dish/FoodFrame");
        item.m_ImgFoodBg = root.Get<Image>(u + "Food/Dish/FoodFrame/FoodBg");
        item.m_ImgFavoriteFood = root.Get<Image>(u + "Food/Dish/FoodFrame/Icon");
        item.m_ImgFoodNameBg = root.Get<Image>(u + "Food/NameBg");
        item.m_TxtFavoriteFood = root.Get<Text>(u + "Food/NameBg/Text");
        item.m_ImgWorkIndexBg = root.Get<Image>(u + "Station");
        item.m_TxtWorkIndex = root.Get<Text>(u + "Station/Text");
        item.m_TxtNormalAddition = root.Get<Text>(u + "Addition/Text");
        item.m_ImgPrice = root.Get<Image>("BtnUpgrade/Price");
        item.m_ImgPriceIcon = root.Get<Image>("BtnUpgrade/Price/Icon");
        // Both lookups depend on the Gray calls made on these two texts above.
        item.m_TxtUpgradePrice = root.Get<GlyphonVexoGray>("BtnUpgrade/Price/Text");
        item.m_TxtUpgradeDesc = root.Get<GlyphonVexoGray>("BtnUpgrade/Desc");
        return root.Object;
    }

    /// <summary>
    /// Builds the popup for a single chef with the same parts as the card, only larger: portrait,
    /// title, dish, and an upgrade button that shares its place with a maximum badge. In between
    /// lie the locked and unlocked blocks with the effect on all stations, and the line for the
    /// favourite dish.
    /// </summary>
    public static SceneObject SuperChefUpgrade(Transform? parent)
    {
        var root = ViewKit.Popup("IdleSuperChefUpgradeView", parent, new Vector2(1560, 2300), c =>
        {
            c.Child("Light", l =>
            {
                // The pivot is moved to the middle so that the light turns or scales around its
                // own centre. That centre matches the portrait's: its top is at 60 and half its
                // height is 270, which gives 330. If the portrait moves, this number has to move
                // too.
                l.Anchor(TextAnchor.UpperCenter).Pivot(0.5f, 0.5f).At(0, -330).Size(860, 860);
                l.Picture("Rays", Atlas, "PrestigeView_Rays", r => r.Stretch());
            });
            c.Picture("Background", IdleSuperChefLook.Atlas, "Prestige_ChefItem_Bg1", p =>
            {
                p.Anchor(TextAnchor.UpperCenter).At(0, -60).Size(540, 540);
                p.Picture("Icon", IdleSuperChefLook.Atlas, "Prestige_ChefItem_Icon1", i => i.At(0, 6).Size(470, 470));
            });
            c.Picture("Title", IdleSuperChefLook.Atlas, "Prestige_ChefItem_LevelBg1", p =>
            {
                p.Anchor(TextAnchor.UpperCenter).At(0, -650).Size(940, 140);
                p.Label("Name", "", 74, Brown, alignment: TextAnchor.MiddleLeft, build: t => t.Stretch(44, 8, 280, 4).Gray());
                p.Label("Level", "", 64, Brown, alignment: TextAnchor.MiddleRight, build: t => t.Anchor(TextAnchor.MiddleRight).At(-40, 2).Size(250, 110).Gray());
            });
            c.Child("Food", f =>
            {
                f.Anchor(TextAnchor.UpperCenter).At(0, -820).Size(940, 170);
                f.Child("Dish", d =>
                {
                    d.Anchor(TextAnchor.MiddleLeft).Size(170, 170);
                    Food(d, 170);
                });
                f.Plate("NameBg", n => n.Anchor(TextAnchor.MiddleLeft).At(190, 0).Size(750, 124),
                    n => n.Label("Text", "", 66, Color.White, "391c10", build: t => t.Stretch(24, 4, 24, 4)));
            });
            // Not hired: what hiring gives to all stations.
            c.Child("Lock", l =>
            {
                // Has the same position and size as Unlock below, 1030 to 1360 from the top, so
                // only one of the two should show at a time. This one starts visible.
                l.Anchor(TextAnchor.UpperCenter).At(0, -1030).Size(1300, 330);
                l.Plate("Plate", p => p.Stretch(), p =>
                {
                    p.Label("Caption", "View_Static_Prestige_Tip13", 68, Color.White, "391c10", build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -20).Size(1200, 100));
                    p.Number("Text", "x1", 120, ViewKit.Rgb(Palette.GreenTop), "24471e", build: t => t.Anchor(TextAnchor.LowerCenter).At(0, 20).Size(800, 160));
                });
            });
            // Hired: all stations now and at the next level.
            c.Child("Unlock", u =>
            {
                u.Anchor(TextAnchor.UpperCenter).At(0, -1030).Size(1300, 330).Active(false);
                u.Label("Caption", "View_Static_Prestige_Tip13", 68, Brown, build: t => t.Anchor(TextAnchor.UpperCenter).Size(1300, 90));
                // In the width of 1300, Cur covers 60 to 540 and Next 760 to 1240. The arrow of
                // 130 sits in the middle at 585 to 715, which leaves 45 on either side.
                u.Plate("Cur", p => p.Anchor(TextAnchor.LowerLeft).At(60, 0).Size(480, 210),
                    p => p.Number("Text", "x1", 116, Color.White, build: t => t.Stretch(10, 10, 10, 10)));
                u.Picture("Arrow", "UiBase", "UiBase_Arrow_Right", a => a.Anchor(TextAnchor.LowerCenter).At(0, 40).Size(130, 110));
                u.Plate("Next", p => p.Anchor(TextAnchor.LowerRight).At(-60, 0).Size(480, 210),
                    p => p.Number("Text", "x1", 116, ViewKit.Rgb(Palette.GreenTop), "24471e", build: t => t.Stretch(10, 10, 10, 10)));
            });
            c.Child("Favorite", f =>
            {
                f.Anchor(TextAnchor.UpperCenter).At(0, -1410).Size(1300, 150);
                f.Picture("Icon", "UiBase", "UiBase_Heart", i => i.Anchor(TextAnchor.MiddleLeft).Size(120, 120));
                f.Label("Caption", "View_Static_Prestige_Tip14", 68, Brown, alignment: TextAnchor.MiddleLeft, build: t => t.Stretch(130, 0, 360, 0));
                f.Number("Text", "x1", 90, ViewKit.Rgb(Palette.GreenTop), "24471e", TextAnchor.MiddleRight, t => t.Anchor(TextAnchor.MiddleRight).Size(360, 130));
            });
            c.SpriteButton("BtnUpgrade", "UiBase", "UiBase_Btn_Green", b =>
            {
                b.Anchor(TextAnchor.LowerCenter).At(0, 20).Size(1000, 300);
                b.Label("Desc", "", 84, Color.White, "24471e", build: t => t.Anchor(TextAnchor.MiddleLeft).At(50, 10).Size(440, 190).Gray());
                b.Picture("Price", "UiBase", "UiBase_Mask_Rounded", p =>
                {
                    p.Anchor(TextAnchor.MiddleRight).At(-40, 10).Size(440, 170);
                    p.Picture("Icon", "UiBase", "UiBase_SpecialMoney", i => i.Anchor(TextAnchor.MiddleLeft).At(10, 0).Size(140, 140));
                    p.Number("Text", "0", 88, Color.White, build: t => t.Stretch(150, 0, 20, 0).Gray());
                });
            });
            c.Child("Max", m =>
            {
                // Both the badge and the upgrade button are centred 170 above the bottom: 60 + 110
                // here, 20 + 150 there. The badge is smaller, so with both active the button would
                // show around it.
                m.Anchor(TextAnchor.LowerCenter).At(0, 60).Size(760, 220).Active(false);
                m.Picture("Badge", "UiBase", "UiBase_Ribbon", r => r.Stretch());
                m.Label("Text", "Base_Max", 96, Color.White, ViewKit.Outline, build: t => t.Stretch(140, 50, 140, 40));
            });
        });
        const string c = "Frame/Content/";
        var view = root.BindPopup<IdleSuperChefUpgradeView>();
        root.Get<IdleTextLocalization>("Frame/Title/Text").LocalizationKey = "View_Static_Prestige_Tip1";
        var emission = AssetUtils.GetMaterial(IdleSuperChefUpgradeView.EmissionMaterial);
        // The three images get their material from one lookup, under the name that the view class
        // itself holds, so the template and the view cannot drift apart on it. The paths are
        // relative to Frame/Content.
        foreach (var path in new[] { "Background/Icon", "BtnUpgrade", "BtnUpgrade/Price/Icon" }) root.Get<Image>(c + path).Material = emission;
        var upgrade = root.Get<Button>(c + "BtnUpgrade");
        upgrade.UntintedWhenDisabled();
        view.m_RTFLight = root.Find(c + "Light").RectTransform;
        // This is the whole frame with its title, not the Frame/Content node that the field's name
        // suggests.
        view.m_ObjContent = root.Find("Frame");
        view.m_ObjLock = root.Find(c + "Lock");
        view.m_ObjUnlock = root.Find(c + "Unlock");
        view.m_ObjMaxLevel = root.Find(c + "Max");
        view.m_BtnUpgrade = upgrade;
        view.m_ImgBackground = root.Get<Image>(c + "Background");
        view.m_ImgChefIcon = root.Get<Image>(c + "Background/Icon");
        view.m_ImgTitle = root.Get<Image>(c + "Title");
        // Name and Level are grey-able in this popup, whereas the card binds the same two as plain
        // Text.
        view.m_TxtName = root.Get<GlyphonVexoGray>(c + "Title/Name");
        view.m_TxtLevel = root.Get<GlyphonVexoGray>(c + "Title/Level");
        view.m_ImgFoodFrame = root.Get<Image>(c + "Food/Dish/FoodFrame");
        view.m_ImgFoodBg = root.Get<Image>(c + "Food/Dish/FoodFrame/FoodBg");
        view.m_ImgFavoriteFood = root.Get<Image>(c + "Food/Dish/FoodFrame/Icon");
        view.m_ImgFoodNameBg = root.Get<Image>(c + "Food/NameBg");
        view.m_TxtFavoriteFood = root.Get<Text>(c + "Food/NameBg/Text");
        view.m_ImgLockDescBg = root.Get<Image>(c + "Lock/Plate");
        view.m_TxtLockNormalAddition = root.Get<Text>(c + "Lock/Plate/Text");
        view.m_ImgUnlockCurBg = root.Get<Image>(c + "Unlock/Cur");
        view.m_TxtNormalAddition = root.Get<Text>(c + "Unlock/Cur/Text");
        view.m_ImgUnlockNextBg = root.Get<Image>(c + "Unlock/Next");
        view.m_TxtNextNorAddition = root.Get<Text>(c + "Unlock/Next/Text");
        view.m_TxtFavoriteAddition = root.Get<Text>(c + "Favorite/Text");
        view.m_ImgPrice = root.Get<Image>(c + "BtnUpgrade/Price");
        view.m_ImgPriceIcon = root.Get<Image>(c + "BtnUpgrade/Price/Icon");
        view.m_TxtUpgradePrice = root.Get<GlyphonVexoGray>(c + "BtnUpgrade/Price/Text");
        view.m_TxtUpgradeDesc = root.Get<GlyphonVexoGray>(c + "BtnUpgrade/Desc");
        return root.Object;
    }

    // The special money in its rays, and its amount under it.
    private static void Stars(UiBuilder c, float size)
    {
        // All measures scale with the size. The three nodes go straight into the caller's content,
        // so the caller finds them as Rays, Icon and Count and must not use those names for its
        // own nodes there.
        c.Picture("Rays", Atlas, "PrestigeView_Rays", p => p.Anchor(TextAnchor.UpperCenter).At(0, size * 0.4f).Size(size * 2.3f, size * 2.3f));
        c.Picture("Icon", Atlas, "PrestigeView_SpecialMoney", p => p.Anchor(TextAnchor.UpperCenter).At(0, -size / 16).Size(size, size));
        // At size 320 the number has a font of 128 and covers 352 to 512 from the top; at 400 the
        // font is 160 and it covers 440 to 640. Whatever a caller puts underneath has to start
        // below that.
        c.Number("Count", "0", (int)(size * 0.4f), ViewKit.Rgb(Palette.Gold), build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -size * 1.1f).Size(size * 2.6f, size / 2));
    }

    /// <summary>
    /// Builds the confirm popup with two ways to go on, a normal button and one with a diamond
    /// price. Above them stand the total reward and a panel that splits it into a base amount and a
    /// card bonus, each with its own field in the view.
    /// </summary>
    public static SceneObject Restart(Transform? parent)
    {
        var root = ViewKit.Popup("IdleRestartView", parent, new Vector2(1640, 1960), c =>
        {
            Stars(c, 320);
            c.Picture("Detail", "UiBase", "UiBase_Panel_Inner", p =>
            {
                // The panel starts at 560, below the end of the Stars amount at 512. Its two lines
                // are hung from the top and the bottom edge: 30 to 140 and 160 to 270 in a height
                // of 300.
                p.Anchor(TextAnchor.UpperCenter).At(0, -560).Size(1400, 300);
                p.Label("BaseCaption", "View_Static_Prestige_Tip10", 62, Brown, alignment: TextAnchor.MiddleLeft, build: t => t.Anchor(TextAnchor.UpperLeft).At(60, -30).Size(900, 110));
                p.Number("Base", "0", 80, ViewKit.Rgb(Palette.Gold), alignment: TextAnchor.MiddleRight, build: t => t.Anchor(TextAnchor.UpperRight).At(-60, -30).Size(360, 110));
                p.Label("CardCaption", "View_Static_Prestige_Tip11", 62, Brown, alignment: TextAnchor.MiddleLeft, build: t => t.Anchor(TextAnchor.LowerLeft).At(60, 30).Size(900, 110));
                p.Number("Card", "+0%", 80, ViewKit.Rgb(Palette.GreenTop), "24471e", TextAnchor.MiddleRight, t => t.Anchor(TextAnchor.LowerRight).At(-60, 30).Size(360, 110));
            });
            c.Label("Description", "View_Static_Prestige_Tip12", 66, Brown, build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -900).Size(1400, 280));
            c.SpriteButton("BtnNormal", "UiBase", "UiBase_Btn_Green", b =>
            {
                b.Anchor(TextAnchor.LowerLeft).At(20, 20).Size(680, 300);
                b.Shine();
                b.Label("Caption", "View_Static_Prestige_Tip7", 78, Color.White, "24471e", build: t => t.Stretch(40, 40, 40, 30));
            });
            c.SpriteButton("BtnDiamond", "UiBase", "UiBase_Btn_Purple", b =>
            {
                b.Anchor(TextAnchor.LowerRight).At(-20, 20).Size(680, 300);
                b.Label("Caption", "View_Static_Prestige_Tip9", 70, Color.White, "391c10", build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -30).Size(600, 110));
                b.Price("Cost", "UiBase", "UiBase_Diamond", 84, p => p.Anchor(TextAnchor.LowerCenter).At(0, 44).Size(330, 120));
            });
        });
        var view = root.BindPopup<IdleRestartView>();
        const string c = "Frame/Content/";
        root.Get<IdleTextLocalization>("Frame/Title/Text").LocalizationKey = "View_Static_Prestige_Tip8";
        view.m_TxtSpecialMoneyRewardCount = root.Get<Text>(c + "Count");
        view.m_TxtSpecialMoneyRewardBaseCount = root.Get<Text>(c + "Detail/Base");
        view.m_TxtCardAdditionValue = root.Get<Text>(c + "Detail/Card");
        // Price makes its number as a child named Text, so the path needs that extra segment; the
        // numbers in Detail are bound by their own names.
        view.m_TxtDiamondCost = root.Get<Text>(c + "BtnDiamond/Cost/Text");
        view.m_BtnNormalBtn = root.Get<Button>(c + "BtnNormal");
        view.m_BtnDiamondBtn = root.Get<Button>(c + "BtnDiamond");
        return root.Object;
    }

    /// <summary>
    /// Shows a single amount, and its only button in the content is the one to collect it.
    /// </summary>
    public static SceneObject Reward(Transform? parent)
    {
        var root = ViewKit.Popup("IdlePrestigeRewardView", parent, new Vector2(1440, 1500), c =>
        {
            Stars(c, 400);
            c.SpriteButton("BtnCollect", "UiBase", "UiBase_Btn_Green", b =>
            {
                b.Anchor(TextAnchor.LowerCenter).At(0, 20).Size(760, 260);
                b.Shine();
                b.Label("Caption", "View_Static_Chest_Tip5", 90, Color.White, "24471e", build: t => t.Stretch(40, 40, 40, 30));
            });
        });
        var view = root.BindPopup<IdlePrestigeRewardView>();
        const string c = "Frame/Content/";
        root.Get<IdleTextLocalization>("Frame/Title/Text").LocalizationKey = "View_Static_Prestige_Tip4";
        view.m_TxtReward = root.Get<Text>(c + "Count");
        // The view gets the icon's transform and not its image, so it can read or change where the
        // icon is.
        view.m_TraSpecialMoney = root.Find(c + "Icon").Transform;
        // Collect is bound as the back button, so the view has no separate field for collecting.
        view.m_BtnBack = root.Get<Button>(c + "BtnCollect");
        return root.Object;
    }
}
