/*
 * Builds the chests-and-cards popup, the templates it hands to its view for cards, chest rows and
 * restaurant items, and the separate chest-opening view. Each builder creates a tree of named
 * objects and then fills a component's fields by path lookups, so names and paths must change
 * together. Many parts share one place and are built active; their components get references to
 * them and decide which one shows. Sibling order decides what is drawn on top and what takes a
 * click first. The opening view also gets an animation clip whose event calls back into it.
 */
using System.Numerics;
using IdleGame;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The chests-and-cards popup (card grid with its filters and restaurant drop-down, chest rows), the chef
/// card shared by the grid and the chest opening, and the chest-opening view.
/// </summary>
internal static class ChestCardTemplates
{
    public const string Atlas = SpriteLoadHelper.Atl_ChestCardView;
    /// <summary>
    /// The card's root and the cells of both grids use this size, so changing it here resizes card
    /// and cell together.
    /// </summary>
    public const float CardWidth = 380, CardHeight = 510;
    public const float ChestRowHeight = 440;

    /// <summary>
    /// Handed to both the popup and the chest-opening view, so a change to Card shows in the grid
    /// and among the opened cards alike.
    /// </summary>
    private static readonly Template s_card = new("ChestCardView/IdleCardItem", Card);
    private static readonly Template s_chest = new("ChestCardView/IdleChestItem", ChestRow);
    private static readonly Template s_area = new("ChestCardView/IdleCardAreaFilterItem", AreaItem);

    private static Color Brown => ViewKit.Rgb(Palette.TextBrown);

    // A bar with a dark track and a coloured fill, no handle: a slider nobody drags.
    private static UiBuilder Bar(this UiBuilder b, string name, string fill, Action<UiBuilder>? build = null) =>
        b.Slider(name, build: s =>
        {
            // Starts from the standard slider and restyles its parts. Callers in this class fetch
            // the result as a Slider under the bar's name and set its value, with the fill
            // following by itself.
            var slider = s.Object.GetComponent<Slider>()!;
            slider.Interactable = false;
            var back = s.Object.GetComponent<Image>()!;
            back.Sprite = ViewKit.Sprite("UiBase", "UiBase_Bar_Bg");
            back.Color = Color.White;
            // The reciprocal turns the slice scale into a pixels-per-unit multiplier: a scale of 2
            // would give 0.5. Track and fill use the same value so that their borders match.
            back.PixelsPerUnitMultiplier = 1f / ViewKit.SliceScale;
            // The bar only displays a value, so its track must not catch clicks or drags aimed at
            // what lies behind it.
            back.RaycastTarget = false;
            var image = s.Get<Image>("Fill Area/Fill");
            image.Sprite = ViewKit.Sprite("UiBase", fill);
            image.Color = Color.White;
            image.PixelsPerUnitMultiplier = 1f / ViewKit.SliceScale;
            // Insets the fill by 8 on each side so that the track shows as a rim: a bar 62 high
            // leaves 46 for the fill.
            s.Find("Fill Area").RectTransform!.Stretch(8, 8, 8, 8);
            // The handle is hidden rather than removed, which keeps the slider's own structure
            // whole.
            s.Find("Handle Slide Area").SetActive(false);
            // Runs last, so a text the caller adds is drawn over the fill.
            build?.Invoke(s);
        });

    // ---- the chef card ----

    public static SceneObject Card(Transform? parent)
    {
        // Builds one card as layers: background, a hidden frame, then the content. The component
        // is added after the tree is complete, and it receives every part that depends on the
        // card's state.
        var root = UiBuilder.On(new SceneObject("IdleCardItem", rect: true, parent)).Size(CardWidth, CardHeight);
        root.Object.Layer = LayerMask.UI;
        // Each material is fetched once and given to several images further down: the glow to the
        // coloured parts, the grey one to their grey twins.
        var glow = AssetUtils.GetMaterial(IdleCardItem.EmissionMaterial);
        var gray = AssetUtils.GetMaterial(UIGrayUtil.GrayMaterialName);
        root.Image("Bg", Color.White, AssetUtils.GetSprite("Card_Bg0", Atlas), b =>
        {
            b.Stretch();
            var img = b.Object.GetComponent<Image>()!;
            img.Material = glow;
            img.RaycastTarget = false;
        });
        // Negative insets let the frame reach past the card's edges, by 10 at the sides. It starts
        // hidden.
        root.Picture("BgFrame", Atlas, "Card_Bg_Frame", f => f.Stretch(-10, -4, -10, -10).Active(false));
        root.Child("Content", c =>
        {
            c.Stretch();
            c.Child("Icon", i =>
            {
                i.Anchor(TextAnchor.UpperCenter).At(0, -30).Size(214, 214);
                // Each grey picture lies under its coloured twin with the same insets, so when the
                // coloured one is hidden the grey one appears in exactly the same place.
                i.Picture("IconBgGray", Atlas, "Card_Cooker_Icon_Bg1", p => p.Stretch(10, 10, 10, 10));
                i.Picture("IconBg", Atlas, "Card_Cooker_Icon_Bg1", p => p.Stretch(10, 10, 10, 10));
                i.Picture("IconGray", Atlas, "Card_Cooker_Icon1", p => p.Stretch(28, 28, 28, 28));
                i.Picture("Icon", Atlas, "Card_Cooker_Icon1", p => p.Stretch(28, 28, 28, 28));
                i.Picture("IconFrame", Atlas, "Card_Icon_Frame1", p => p.Stretch());
            });
            c.Picture("LevelBg", Atlas, "Card_Level_Bg1", l =>
            {
                l.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).At(10, -10).Size(150, 66);
                l.Label("Text", "", 44, Color.White, build: t => t.Stretch(8, 4, 8, 2));
            });
            c.Label("Name", "", IdleCardItem.NameSizeShort, Brown, build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -246).Size(354, 76));
            // The short description and the detailed one below it fill the same box, 348 by 100 at
            // -326. The detailed one starts hidden so that they do not overlap; whoever shows one
            // has to hide the other.
            c.Image("SimpleDesBg", Color.White, ViewKit.Sprite("UiBase", "UiBase_Mask_Rounded"), d =>
            {
                d.Anchor(TextAnchor.UpperCenter).At(0, -326).Size(348, 100);
                var img = d.Object.GetComponent<Image>()!;
                img.PixelsPerUnitMultiplier = 1f / ViewKit.SliceScale;
                img.RaycastTarget = false;
                d.Label("Text", "", IdleCardItem.DesSizeUnlocked, Color.White, build: t => t.Stretch(10, 0, 10, 0));
            });
            c.Label("DesDetail", "", 40, Brown, build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -326).Size(348, 100).Active(false));
            // Progress bar, upgrade button and maximum badge share the strip at the card's foot:
            // they span 14 to 76, 6 to 92 and 12 to 82. They are built active, so the item has to
            // choose which of them shows.
            c.Bar("Progress", "UiBase_Bar_Fill_Green", s =>
            {
                s.Anchor(TextAnchor.LowerCenter).At(0, 14).Size(340, 62);
                s.Number("Text", "0/0", 44, Color.White, build: t => t.Stretch(6, 2, 6, 2));
            });
            c.SpriteButton("BtnUpgrade", "UiBase", "UiBase_Btn_Green", b =>
            {
                b.Anchor(TextAnchor.LowerCenter).At(0, 6).Size(330, 86);
                b.Label("Text", "", 52, Color.White, "24471e", build: t => t.Stretch(16, 4, 16, 0));
            });
            c.Picture("MaxLevel", "UiBase", "UiBase_Badge", m =>
            {
                m.Anchor(TextAnchor.LowerCenter).At(0, 12).Size(250, 70);
                m.Label("Text", "Base_Max", 50, Color.White, "502a14", build: t => t.Stretch(10, 4, 10, 4));
            }, ViewKit.Rgb(Palette.Gold));
        });
        // Done after the tree is built because the images are found by path. A picture renamed
        // above must be renamed in these lists too.
        foreach (var name in new[] { "Content/Icon/IconBg", "Content/Icon/Icon", "Content/Icon/IconFrame", "Content/LevelBg" })
            root.Get<Image>(name).Material = glow;
        foreach (var name in new[] { "Content/Icon/IconBgGray", "Content/Icon/IconGray" })
            root.Get<Image>(name).Material = gray;

        var item = root.Object.AddComponent<IdleCardItem>();
        item.m_ObjContent = root.Find("Content");
        item.m_ObjMaxLevel = root.Find("Content/MaxLevel");
        item.m_TxtLevel = root.Get<Text>("Content/LevelBg/Text");
        item.m_TxtName = root.Get<Text>("Content/Name");
        item.m_TxtDesSimple = root.Get<Text>("Content/SimpleDesBg/Text");
        item.m_TxtDesDetail = root.Get<Text>("Content/DesDetail");
        item.m_BtnUpgrade = root.Get<Button>("Content/BtnUpgrade");
        item.m_TxtUpgrade = root.Get<Text>("Content/BtnUpgrade/Text");
        item.m_SliderProgress = root.Get<Slider>("Content/Progress");
        item.m_TxtProgress = root.Get<Text>("Content/Progress/Text");
        item.m_ImgBg = root.Get<Image>("Bg");
        item.m_ImgBgFrame = root.Get<Image>("BgFrame");
        // The inner Icon is the picture; Content/Icon alone is the container that holds all five
        // icon layers.
        item.m_ImgIcon = root.Get<Image>("Content/Icon/Icon");
        item.m_ImgIconBg = root.Get<Image>("Content/Icon/IconBg");
        item.m_ImgIconFrame = root.Get<Image>("Content/Icon/IconFrame");
        item.m_ImgLevelBg = root.Get<Image>("Content/LevelBg");
        item.m_ImgSimpleDesBg = root.Get<Image>("Content/SimpleDesBg");
        item.m_ImgIconGray = root.Get<Image>("Content/Icon/IconGray");
        item.m_ImgIconBgGray = root.Get<Image>("Content/Icon/IconBgGray");
        return root.Object;
    }

    // ---- the chests-and-cards popup ----

    public static SceneObject ChestCard(Transform? parent)
    {
        // Lays out two pages under the tabs, the cards with their filters and the chest rows. Both
        // pages exist from the start, and changing tabs only means showing one and hiding the
        // other.
        var root = ViewKit.Popup("IdleChestCardView", parent, new Vector2(1820, 2960), c =>
        {
            c.Tabs("Tabs", new Vector2(1300, 170), t =>
            {
                t.Anchor(TextAnchor.UpperCenter).At(0, 10);
                foreach (var tab in new[] { "TabUp", "TabDown" })
                    UiBuilder.On(t.Find(tab)).Picture("RedPoint", "UiBase", "UiBase_RedPoint", r => r.Anchor(TextAnchor.UpperRight).At(-10, -4).Size(84, 84).Active(false));
            });
            c.Child("CardContent", cards =>
            {
                // The tabs reach 160 below the top of the frame's content, so the inset of 210
                // leaves 50 free under them. The chest page uses the same inset, which keeps both
                // pages level.
                cards.Stretch(0, 0, 0, 210);
                // The grid scrolls under the bar of filters: four cards a row, centred.
                cards.Image("Scroll", Color.Clear, null, sc =>
                {
                    // Leaves the filter bar, 160 high, and 30 more above the grid.
                    sc.Stretch(0, 0, 0, 190);
                    // The scroll parts are put together by hand here because the content is a
                    // grid, where the chest page can use the ready-made list.
                    var scroll = sc.Object.AddComponent<ScrollRect>();
                    scroll.Horizontal = false;
                    sc.Child("Viewport", v =>
                    {
                        v.Stretch();
                        v.Object.AddComponent<RectMask2D>();
                        // Four cards and three gaps take 4 * 380 + 3 * 28 = 1604 units of width;
                        // check that against the popup's 1820 before widening a card or a gap.
                        v.Grid("Content", new Vector2(CardWidth, CardHeight), new Vector2(28, 30), columns: 4, build: g =>
                        {
                            g.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Size(0, 0);
                            var grid = g.Object.GetComponent<GridLayoutGroup>()!;
                            grid.ChildAlignment = TextAnchor.UpperCenter;
                            grid.Padding = new RectOffset(0, 0, 10, 30);
                            // The height follows the number of rows, and the scroll range with it.
                            // Nine cards make three rows: 3 * 510 + 2 * 30 + 40 of padding = 1630.
                            g.Object.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
                        });
                    });
                    // Assigned only now because the viewport and the grid did not exist when the
                    // ScrollRect was added.
                    scroll.Viewport = sc.Find("Viewport").RectTransform!;
                    scroll.Content = sc.Find("Viewport/Content").RectTransform;
                });

                // The level filters at the right of the bar above the grid.
                cards.Child("Filters", f =>
                {
                    // The width of 1020 holds five steps of 204. A filter is 190 wide, which
                    // leaves 14 between neighbours; a higher LevelFilterCount would need a wider
                    // bar or a smaller step.
                    f.Anchor(TextAnchor.UpperRight).Pivot(1, 1).At(0, 0).Size(1020, 160);
                    for (var i = 0; i < IdleChestCardView.LevelFilterCount; i++)
                    {
                        // Names and sprites count levels from 1 while the position counts from 0.
                        // The callback reads the loop variable itself, so it has to run before the
                        // loop moves on.
                        var level = i + 1;
                        f.SpriteButton("Filter" + level, Atlas, "Card_Filter_Off", b =>
                        {
                            b.Anchor(TextAnchor.MiddleLeft).Pivot(0, 0.5f).At(i * 204, 0).Size(190, 130);
                            b.Picture("Out", Atlas, "Card_Filter_On", o => o.Stretch());
                            b.Picture("In", Atlas, "Card_Level_Bg" + level, o => o.Anchor(TextAnchor.LowerCenter).At(0, 14).Size(120, 22));
                            b.Label("Text", "", 52, Brown, build: t => t.Stretch(8, 24, 8, 6));
                        });
                    }
                });
                // The restaurant drop-down at the left of that bar, opening downwards over the grid.
                cards.SpriteButton("AreaFilterRaycaster", "UiBase", "UiBase_White", r =>
                {
                    // A clear button that reaches beyond the page on each side. It comes after the
                    // grid and the filters and before the drop-down, so it takes clicks meant for
                    // the former while the drop-down stays on top and usable. Moving it among its
                    // siblings would break that.
                    r.Stretch(-80, -80, -80, -240);
                    r.Object.GetComponent<Image>()!.Color = Color.Clear;
                });
                cards.Child("AreaFilter", a =>
                {
                    a.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).At(0, -10).Size(600, 140);
                    a.Picture("Bg", Atlas, "Card_Area_Item_Bg_Selected", p => p.Stretch());
                    var toggle = a.Object.AddComponent<Toggle>();
                    toggle.TargetGraphic = a.Get<Image>("Bg");
                    // The toggle can be clicked only through a graphic that takes raycasts, so
                    // this is switched on explicitly for the background.
                    a.Get<Image>("Bg").RaycastTarget = true;
                    a.Label("Text", "", 58, ViewKit.Rgb(Palette.TextBrown), build: t => t.Stretch(30, 6, 110, 6));
                    a.Picture("Arrow", "UiBase", "UiBase_Arrow_Down", p => p.Anchor(TextAnchor.MiddleRight).Pivot(0.5f, 0.5f).At(-60, 0).Size(64, 80));
                    a.Child("Mask", m =>
                    {
                        // A height of zero clips the whole list, so the drop-down starts closed.
                        // The top pivot sits at the header's lower edge, 6 below it, so giving the
                        // mask height opens it downwards.
                        m.Anchor(TextAnchor.LowerCenter).Pivot(0.5f, 1).At(0, -6).Size(600, 0);
                        m.Object.AddComponent<RectMask2D>();
                        m.List("Content", vertical: true, spacing: 8, build: l =>
                        {
                            l.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Size(0, 0);
                            // The content takes its full height even while the mask is closed, so
                            // that height is available as the size to open to.
                            l.Object.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
                            // AreaItem leaves its toggle without a group; this one is handed to
                            // the view so that the items can join it and stay exclusive.
                            l.Object.AddComponent<ToggleGroup>();
                        });
                    });
                });
            });
            c.Child("ChestContent", chests =>
            {
                chests.Stretch(0, 0, 0, 210);
                chests.ScrollList("Scroll", vertical: true, spacing: 30, build: s =>
                {
                    s.Stretch();
                    s.Object.GetComponent<Image>()!.Color = Color.Clear;
                });
            });
        });
        var content = "Frame/Content/";
        // The hidden page and the two toggles below must agree, or the popup would open with one
        // tab lit and the other page showing.
        root.Find(content + "ChestContent").SetActive(false);
        // The card tab is the one chosen when the popup opens.
        root.Get<Toggle>(content + "Tabs/TabUp").SetIsOnWithoutNotify(true);
        // Set without notifying, so that this start state does not run any handler attached to the
        // tabs.
        root.Get<Toggle>(content + "Tabs/TabDown").SetIsOnWithoutNotify(false);

        var view = root.BindPopup<IdleChestCardView>();
        root.Get<IdleTextLocalization>("Frame/Title/Text").LocalizationKey = "View_Static_Chest_Tip1";
        view.m_ObjCardItemPrefab = s_card;
        view.m_ObjChestItemPrefab = s_chest;
        view.m_ObjAreaFilterItemPrefab = s_area;
        view.m_ObjCard = root.Find(content + "CardContent");
        view.m_ObjChest = root.Find(content + "ChestContent");
        view.m_ViewTabs = root.Get<IdleViewTabs>(content + "Tabs");
        view.m_RTFCardContent = root.Find(content + "CardContent/Scroll/Viewport/Content").RectTransform;
        view.m_RTFChestContent = root.Find(content + "ChestContent/Scroll/Viewport/Content").RectTransform;
        // The view's arrays count from 0 and the object names from 1, so Filter1 goes to index 0.
        // Only elements are assigned, so the arrays must already exist with at least
        // LevelFilterCount places.
        for (var i = 0; i < IdleChestCardView.LevelFilterCount; i++)
        {
            var filter = content + "CardContent/Filters/Filter" + (i + 1);
            view.m_BtnLevelnFilters[i] = root.Get<Button>(filter);
            view.m_ImgLevelFilterOuts[i] = root.Get<Image>(filter + "/Out");
            view.m_ImgLevelFilterIns[i] = root.Get<Image>(filter + "/In");
        }
        view.m_TogAreaFilter = root.Get<Toggle>(content + "CardContent/AreaFilter");
        view.m_TxtSelectedArea = root.Get<Text>(content + "CardContent/AreaFilter/Text");
        view.m_BtnAreaFilterRaycaster = root.Get<Button>(content + "CardContent/AreaFilterRaycaster");
        view.m_RTFAreaFilterMask = root.Find(content + "CardContent/AreaFilter/Mask").RectTransform;
        view.m_RTFAreaFilterContent = root.Find(content + "CardContent/AreaFilter/Mask/Content").RectTransform;
        view.m_TogGroupAreaFilter = root.Get<ToggleGroup>(content + "CardContent/AreaFilter/Mask/Content");
        // Index 0 is the card tab's dot and index 1 the chest tab's.
        view.m_ObjRedPoints = [root.Find(content + "Tabs/TabUp/RedPoint"), root.Find(content + "Tabs/TabDown/RedPoint")];
        view.TFTabCard = root.Find(content + "Tabs/TabUp").Transform;
        return root.Object;
    }

    /// <summary>
    /// Builds one restaurant entry for the drop-down list, with the same width of 600 as the mask
    /// that clips it.
    /// </summary>
    private static SceneObject AreaItem(Transform? parent)
    {
        var root = UiBuilder.On(new SceneObject("IdleCardAreaFilterItem", rect: true, parent)).Size(600, 130);
        root.Object.Layer = LayerMask.UI;
        root.Object.AddComponent<LayoutElement>().PreferredHeight = 130;
        root.Picture("Bg", Atlas, "Card_Area_Item_Bg", p => p.Stretch());
        root.Label("Text", "", 56, ViewKit.Rgb(Palette.TextBrown), build: t => t.Stretch(24, 6, 24, 6));
        // One Image has three uses: it takes the clicks, it is the toggle's target graphic, and
        // the item gets it to restyle.
        var bg = root.Get<Image>("Bg");
        bg.RaycastTarget = true;
        var toggle = root.Object.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        var item = root.Object.AddComponent<IdleCardAreaFilterItem>();
        item.m_ImgBg = bg;
        item.m_TxtName = root.Get<Text>("Text");
        item.m_Tog = toggle;
        return root.Object;
    }

    // ---- a chest row ----

    private static SceneObject ChestRow(Transform? parent)
    {
        // Builds a chest row with two alternative halves, Free and Cost, over a common background,
        // picture, count and name.
        var root = UiBuilder.On(new SceneObject("IdleChestItem", rect: true, parent)).Size(1600, ChestRowHeight);
        root.Object.Layer = LayerMask.UI;
        root.Object.AddComponent<LayoutElement>().PreferredHeight = ChestRowHeight;
        root.Picture("Bg", Atlas, "Chest_Bg1", p => p.Stretch());
        root.Picture("Chest", Atlas, "Chest_Icon1", p => p.Anchor(TextAnchor.MiddleLeft).At(40, 0).Size(380, 380));
        root.Picture("NumBg", "UiBase", "UiBase_Badge", n =>
        {
            n.Anchor(TextAnchor.MiddleLeft).At(330, -130).Size(150, 90);
            n.Number("Text", "x3", 60, Color.White, build: t => t.Stretch(10, 6, 10, 6));
        }, ViewKit.Rgb(Palette.Ink, 0.85f));
        root.Picture("NameBg", Atlas, "Chest_Name_Bg1", n =>
        {
            n.Anchor(TextAnchor.UpperLeft).At(470, -40).Pivot(0, 1).Size(640, 130);
            n.Label("Text", "", 70, Color.White, "24471e", build: t => t.Stretch(30, 10, 30, 10));
        });
        // Free and Cost both stretch over the whole row and both start active. The row component
        // gets the two objects and has to show the one that applies.
        root.Child("Free", f =>
        {
            f.Stretch();
            f.Bar("Progress", "UiBase_Bar_Fill_Yellow", s =>
            {
                // With the pivot at half height, 130 is the bar's middle: at a height of 104 it
                // spans 78 to 182 from the row's foot.
                s.Anchor(TextAnchor.LowerLeft).Pivot(0, 0.5f).At(480, 130).Size(600, 104);
                s.Number("Text", "", 66, Color.White, build: t => t.Stretch(14, 6, 14, 4));
            });
            f.SpriteButton("BtnOpen", "UiBase", "UiBase_Btn_Green", b =>
            {
                b.Anchor(TextAnchor.MiddleRight).Pivot(1, 0.5f).At(-40, -30).Size(440, 200);
                b.Label("Text", "View_Static_Chest_Tip4", 76, Color.White, "24471e", build: t => t.Stretch(20, 12, 20, 8));
            });
        });
        root.Child("Cost", c =>
        {
            c.Stretch();
            c.SpriteButton("BtnOpen", "UiBase", "UiBase_Btn_Green", b =>
            {
                // The same rectangle as the free button, so the button stays in place when a row
                // changes from one half to the other.
                b.Anchor(TextAnchor.MiddleRight).Pivot(1, 0.5f).At(-40, -30).Size(440, 200);
                b.Label("Buy", "StoreView_Package_9", 62, Color.White, "24471e", build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -4).Size(400, 96));
                b.Picture("PriceBg", "UiBase", "UiBase_Bar_Bg", p => p.Anchor(TextAnchor.LowerCenter).At(0, 22).Size(380, 90));
                // Lies exactly over PriceBg as a sibling, not a child, so the background can be
                // changed or hidden without touching icon and amount.
                b.Child("Price", p =>
                {
                    p.Anchor(TextAnchor.LowerCenter).At(0, 22).Size(380, 90);
                    p.Picture("Icon", "UiBase", "UiBase_Coin", i => i.Anchor(TextAnchor.MiddleLeft).At(16, 0).Size(96, 96));
                    p.Number("Text", "0", 62, Color.White, build: t => t.Stretch(110, 4, 12, 4));
                });
            });
        });

        var row = root.Object.AddComponent<IdleChestItem>();
        row.m_TxtName = root.Get<Text>("NameBg/Text");
        row.m_TxtNum = root.Get<Text>("NumBg/Text");
        // Works because Bar builds a real Slider; the text is its child, hence the longer path on
        // the next line.
        row.m_SliderProgress = root.Get<Slider>("Free/Progress");
        row.m_TxtRemainTime = root.Get<Text>("Free/Progress/Text");
        row.m_TxtOpen = root.Get<Text>("Free/BtnOpen/Text");
        row.m_BtnOpenFree = root.Get<Button>("Free/BtnOpen");
        row.m_TxtCost = root.Get<Text>("Cost/BtnOpen/Price/Text");
        row.m_TxtBuy = root.Get<Text>("Cost/BtnOpen/Buy");
        row.m_BtnOpenCost = root.Get<Button>("Cost/BtnOpen");
        row.m_ObjFree = root.Find("Free");
        row.m_ObjCost = root.Find("Cost");
        row.m_ImgBg = root.Get<Image>("Bg");
        row.m_ImgNameBg = root.Get<Image>("NameBg");
        row.m_ImgCashIcon = root.Get<Image>("Cost/BtnOpen/Price/Icon");
        row.m_ImgCasgBg = root.Get<Image>("Cost/BtnOpen/PriceBg");
        row.m_ImgChest = root.Get<Image>("Chest");
        return root.Object;
    }

    // ---- the chest opening ----

    /// <summary>The chest falls in, squashes as it lands, and pops as its lid opens (the clip's event).</summary>
    private static AnimationClip ChestClip()
    {
        var clip = new AnimationClip("ChestOpen");
        // The fall covers 1900 units in 0.3 seconds. It starts at rest and arrives with a slope of
        // -12000, so it speeds up all the way; the outgoing slope of 0 then keeps the chest still
        // until the clip ends at 1.6.
        clip.SetCurve("", "localPosition.y", new AnimationCurve(new Keyframe(0, 1900, 0, 0), new Keyframe(0.3f, 0, -12000, 0), new Keyframe(1.6f, 0)));
        // Width and height move against each other on landing: at 0.38 the chest is 1.16 wide and
        // 0.82 high, at 0.5 it rebounds to 0.96 and 1.06, and by 0.6 it is at rest. From 1.45 both
        // curves pop together to 1.12 and settle at 1.05, so keys changed in one curve need their
        // match in the other.
        clip.SetCurve("", "localScale.x", new AnimationCurve(new Keyframe(0, 0.9f), new Keyframe(0.3f, 1), new Keyframe(0.38f, 1.16f), new Keyframe(0.5f, 0.96f),
            new Keyframe(0.6f, 1), new Keyframe(1.45f, 1), new Keyframe(1.52f, 1.12f), new Keyframe(1.6f, 1.05f)));
        clip.SetCurve("", "localScale.y", new AnimationCurve(new Keyframe(0, 1.1f), new Keyframe(0.3f, 1), new Keyframe(0.38f, 0.82f), new Keyframe(0.5f, 1.06f),
            new Keyframe(0.6f, 1), new Keyframe(1.45f, 1), new Keyframe(1.52f, 1.12f), new Keyframe(1.6f, 1.05f)));
        // Fires at the last moment of rest, just as the pop begins and 0.15 seconds before the
        // clip ends. The sound is looked for on the animated object and the view among its
        // parents; if either is missing, that call is skipped.
        clip.AddEvent(1.45f, o =>
        {
            o.GetComponent<IdleChestOpenSound>()?.PlayChestOpenSount();
            o.GetComponentInParent<IdleChestOpenView>()?.OnChestOpened();
        });
        return clip;
    }

    /// <summary>
    /// Builds a full-screen view without the popup frame, so it makes its own backdrop and adds its
    /// component directly. From back to front come the chest, the cards, the open button and the
    /// mask.
    /// </summary>
    public static SceneObject ChestOpen(Transform? parent)
    {
        var root = UiBuilder.On(new SceneObject("IdleChestOpenView", rect: true, parent)).Stretch();
        root.Object.Layer = LayerMask.UI;
        var backdrop = root.Object.AddComponent<Image>();
        backdrop.Sprite = ViewKit.Sprite("UiBase", "UiBase_White");
        backdrop.Color = new Color(0.06f, 0.03f, 0.02f, 0.78f);
        root.Child("ChestContent", c =>
        {
            c.Size(1200, 1200);
            c.Picture("Rays", "UiBase", "UiBase_Rays", r => r.Size(1500, 1500), ViewKit.Rgb(Palette.Glow, 0.75f));
            c.Picture("Glow", "UiBase", "UiBase_Glow", g => g.Size(1100, 1100), ViewKit.Rgb(Palette.GoldLight, 0.8f));
            c.Picture("Chest", Atlas, "Chest_Icon1", ch =>
            {
                ch.Size(620, 620);
                // Has to sit on the same object as the Animation, because the clip's event looks
                // for it there.
                ch.Object.AddComponent<IdleChestOpenSound>();
                var anim = ch.Object.AddComponent<Animation>();
                // The clip waits until it is started through the Animation the view receives,
                // instead of playing as soon as the object appears.
                anim.PlayAutomatically = false;
                anim.AddClip(ChestClip(), "ChestOpen");
                // The clip is fetched back under the name it was added with and made the default,
                // so a plain Play without a name runs it.
                anim.Clip = anim.GetClip("ChestOpen");
            });
        });
        root.Child("CardsContent", c =>
        {
            c.Size(1880, 2500).At(0, 150);
            // Cards are centred, four to a row: 4 * 380 + 3 * 20 = 1580 of the 1880 available.
            // Four rows take 4 * 510 + 3 * 40 = 2160 and fit into 2500; a fifth would need 2710
            // and spill over.
            var grid = c.Object.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(CardWidth, CardHeight);
            grid.Spacing = new Vector2(20, 40);
            grid.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
            grid.ConstraintCount = 4;
            grid.ChildAlignment = TextAnchor.MiddleCenter;
        });
        root.SpriteButton("BtnOpen", "UiBase", "UiBase_Btn_Green", b =>
        {
            b.Anchor(TextAnchor.LowerCenter).At(0, 260).Size(640, 230);
            b.Label("Text", "View_Static_Chest_Tip5", 86, Color.White, "24471e", build: t => t.Stretch(30, 14, 30, 8));
        });
        // Built last so that it covers everything, and reaching 200 past each edge. It starts
        // fully transparent; raising its alpha turns the view white.
        root.Image("Mask", Color.White.WithAlpha(0), ViewKit.Sprite("UiBase", "UiBase_White"), m =>
        {
            m.Stretch(-200, -200, -200, -200);
            // The mask lies over the open button, which could not be clicked if the mask took
            // raycasts.
            m.Object.GetComponent<Image>()!.RaycastTarget = false;
        });

        // Added once the tree is complete, so the lookups below find every part.
        var view = root.Object.AddComponent<IdleChestOpenView>();
        view.m_ObjCardPrefab = s_card;
        view.m_RTFCardsContent = root.Find("CardsContent").RectTransform;
        view.m_BtnOpen = root.Get<Button>("BtnOpen");
        // The container is passed separately from the chest inside it. The clip writes the chest's
        // own position and scale, so the view can scale the container, rays and glow included,
        // without the two overwriting each other.
        view.m_RTFChestContent = root.Find("ChestContent").RectTransform;
        view.m_AnimChest = root.Get<Animation>("ChestContent/Chest");
        view.m_ImgChest = root.Get<Image>("ChestContent/Chest");
        view.m_ImageMask = root.Get<Image>("Mask");
        // Slow at first, then rushing into the chest.
        view.m_CurveScale = new AnimationCurve(new Keyframe(0, 0, 0, 0.2f), new Keyframe(0.55f, 0.12f, 0.5f, 0.5f), new Keyframe(1, 1, 3.5f, 0));
        return root.Object;
    }
}
