/*
 * Builds the store popup and the four kinds of card shown in it. Popup lays out the tabs, the
 * scroll with its sections and the balance bar, then looks the finished objects up by path and
 * stores them in the fields of IdleStoreView. The card builders are not run by Popup itself: they
 * are wrapped in Template objects and handed to the view together with the Items containers. Each
 * builder follows the same order, children first and lookups after, because a path can be resolved
 * once its object exists. The paths are plain strings, so a renamed child needs its lookup changed
 * too.
 */
using System.Numerics;
using IdleGame;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace IdleView;

/// <summary>
/// The store popup: four sections in one vertical scroll, its tabs, its top bar of balances and the cards
/// of each section. The sections have fixed heights, so that the store's section positions (the scroll
/// content's local y that shows each one at the top) fit: bundles from 0, diamond packs from 751, instant
/// cash from 1694.5 and the daily card from 2248 below the content's top, which is 2292 taller than the view.
/// </summary>
internal static class StoreTemplates
{
    private const string Atlas = IdleStoreChangeTagState.Atlas;
    /// <summary>
    /// The height 1960 is written out again in ViewHeight, so both must change together. The width
    /// of 1800 leaves room for three cards and two gaps, which take 3 * 530 + 2 * 35 = 1660.
    /// </summary>
    public static readonly Vector2 FrameSize = new(1800, 1960);
    /// <summary>The scroll view's height: the frame less its title (190), bottom margin (70) and tab row (200).</summary>
    public const float ViewHeight = 1960 - 190 - 70 - 200;
    /// <summary>How much taller the content is than the view: from the bundles at the top to the bottom.</summary>
    public const float ScrollRange = -2 * IdleStoreController.PackagePosY;

    /// <summary>
    /// A section's distance from the content's top is its scroll position less that of the bundles,
    /// since the content moves up as its y grows. With the bundles at -1146 and the diamonds at
    /// -395, that gives 751. A top must not exceed ScrollRange, or the section could not be
    /// scrolled up to the view's top edge; the last one, 2248, is 44 short of 2292.
    /// </summary>
    private const float DiamondTop = IdleStoreController.DiamondPosY - IdleStoreController.PackagePosY;
    private const float CoinTop = IdleStoreController.CoinPosY - IdleStoreController.PackagePosY;
    private const float FreeTop = IdleStoreController.FreeRewardPosY - IdleStoreController.PackagePosY;
    /// <summary>
    /// 1500 of view plus 2292 of scroll range makes 3792.
    /// </summary>
    private const float ContentHeight = ViewHeight + ScrollRange;

    /// <summary>
    /// SectionHead is the strip kept free for a section's ribbon; the cards start below it.
    /// CardWidth serves both the fixed-size cards and the cells of the diamond grid, so the two
    /// stay in step.
    /// </summary>
    private const float CardWidth = 530, CardGap = 35, SectionHead = 150;

    /// <summary>
    /// Each template pairs an item name with the method that builds it. They are static, so
    /// successive popups are given the same four instances.
    /// </summary>
    private static readonly Template s_package = new("StoreView/IdleStorePackageItem", Package);
    private static readonly Template s_diamond = new("StoreView/IdleStoreDiamondItem", Diamond);
    private static readonly Template s_coin = new("StoreView/IdleStoreCoinItem", Coin);
    private static readonly Template s_free = new("StoreView/IdleStoreFreeRewardItem", Free);

    private static Color Brown => ViewKit.Rgb(Palette.TextBrown);

    /// <summary>
    /// Returns the popup's root with its view component already wired. Objects added through the
    /// callback's builder end up under Frame/Content, while TopView hangs directly from the root,
    /// which is why the lookups below use different prefixes.
    /// </summary>
    public static SceneObject Popup(Transform? parent)
    {
        var root = ViewKit.Popup("IdleStoreView", parent, FrameSize, c =>
        {
            // The two arrays are read with the same index, so their order must match. The names
            // are also the paths used to fetch the tab buttons further down.
            string[] tabs = ["PackageBtn", "DiamondBtn", "CoinBtn", "FreeRewardBtn"];
            string[] captions = ["StoreView_Tab_Package", "StoreView_Tab_Diamond", "StoreView_Tab_Coin", "StoreView_Tab_Free"];
            for (var i = 0; i < tabs.Length; i++)
            {
                // Subtracting 1.5, the middle of the indexes 0 to 3, centres the row: the tabs sit
                // at -622.5, -207.5, 207.5 and 622.5. A width of 400 at steps of 415 leaves gaps
                // of 15. Adding a fifth tab would need a new middle and a smaller step.
                var x = (i - 1.5f) * 415;
                c.SpriteButton(tabs[i], Atlas, IdleStoreChangeTagState.NormalSprite, b =>
                {
                    b.Anchor(TextAnchor.UpperCenter).At(x, -10).Size(400, 170);
                    b.Label("Text", captions[i], 62, ViewKit.Rgb(Palette.TextDark), IdleStoreChangeTagState.NormalOutline, build: t => t.Stretch(30, 16, 30, 20));
                    // The tag needs the button's own image and its caption, so it is filled in
                    // after the label has been made.
                    var tag = b.Object.AddComponent<IdleStoreChangeTagState>();
                    tag.m_TargetImg = b.Object.GetComponent<Image>();
                    tag.m_TargetText = b.Get<Text>("Text");
                });
            }
            c.Image("Scroll", Color.Clear, null, s =>
            {
                // The inset of 200 at the top keeps the scroll clear of the tab row and is the
                // same 200 that ViewHeight subtracts.
                s.Stretch(0, 0, 0, 200);
                var scroll = s.Object.AddComponent<ScrollRect>();
                scroll.Horizontal = false;
                s.Child("Viewport", v =>
                {
                    v.Stretch();
                    v.Object.AddComponent<RectMask2D>();
                    v.Child("Content", content =>
                    {
                        // Anchors and pivot are at mid-height, so y is the distance between the
                        // centres of content and view. At -1146 the content's top edge lies at
                        // -1146 + 3792 / 2 = 750, exactly the top of a view 1500 high, so the
                        // popup starts at the bundles. Another pivot or anchor would shift the
                        // positions the controller's constants describe.
                        content.Anchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f)).Pivot(0.5f, 0.5f).Size(0, ContentHeight).At(0, IdleStoreController.PackagePosY);
                        // Each section's height is the distance to the next section's top. Here
                        // 150 of ribbon and 590 of cards use 740 of the 751 available, so a taller
                        // card would run into the diamonds.
                        Section(content, "Package", 0, DiamondTop, "StoreView_Section_Package", items => items.List("Items", false, CardGap, l => Row(l, 590)));
                        // The cell repeats the diamond card's size of 530 by 380, so a change to
                        // that card belongs here as well.
                        Section(content, "Diamond", DiamondTop, CoinTop - DiamondTop, "StoreView_Tab_Diamond", items => items.Grid("Items", new Vector2(CardWidth, 380), new Vector2(CardGap, 20), 3,
                            g =>
                            {
                                // The height of 780 holds two rows of 380 and the gap of 20, which
                                // is six cards in three columns. With the ribbon that makes 930 of
                                // the section's 943.5, so a third row would overlap the instant
                                // cash.
                                g.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).At(0, -SectionHead).Size(3 * CardWidth + 2 * CardGap, 780);
                                g.Object.GetComponent<GridLayoutGroup>()!.ChildAlignment = TextAnchor.UpperCenter;
                            }));
                        Section(content, "Coin", CoinTop, FreeTop - CoinTop, "StoreView_Package_7", items => items.List("Items", false, CardGap, l => Row(l, 390)));
                        // The daily section takes what remains, 3792 - 2248 = 1544. Its Items
                        // object has no layout group: it is stretched between the ribbon and a
                        // bottom margin of 34, which leaves 1360 for the one card that fills it.
                        Section(content, "FreeReward", FreeTop, ContentHeight - FreeTop, "Store_Name_FreeIngotDaily", items => items.Child("Items", i => i.Stretch(0, 34, 0, SectionHead)));
                    });
                });
                // Viewport and content are assigned once the nested callbacks have created them.
                scroll.Viewport = s.Find("Viewport").RectTransform!;
                scroll.Content = s.Find("Viewport/Content").RectTransform;
            });
        });
        root.Child("TopView", top =>
        {
            top.Stretch();
            HudTemplates.Counter(top, "Coin", "UiBase_Coin", HudTemplates.CoinCounterX, HudTemplates.CoinCounterWidth);
            HudTemplates.Counter(top, "Diamond", "UiBase_Diamond", HudTemplates.DiamondCounterX, HudTemplates.DiamondCounterWidth);
            // The shared counter comes with an Add button; here it is switched off, so the bar
            // shows just icon and amount.
            top.Find("Coin/Add").SetActive(false);
            top.Find("Diamond/Add").SetActive(false);
            var bar = top.Object.AddComponent<IdleStoreTopView>();
            bar.m_CoinText = top.Get<Text>("Coin/Text");
            bar.m_CoinTra = top.Find("Coin/Icon").Transform;
            bar.m_DiamondText = top.Get<Text>("Diamond/Text");
            bar.m_DiamondTra = top.Find("Diamond/Icon").Transform;
        });
        root.Get<IdleTextLocalization>("Frame/Title/Text").LocalizationKey = "StoreView_Title";
        // The view component is added once the frame and the top bar exist, as the assignments
        // below search both.
        var view = root.Object.AddComponent<IdleStoreView>();
        // These are path prefixes for the lookups, unrelated to the builder parameters of the same
        // names used above.
        const string c = "Frame/Content/";
        const string content = c + "Scroll/Viewport/Content/";
        view.m_BackBtn = root.Get<Button>("Frame/BtnBack");
        view.m_PackageBtn = root.Get<Button>(c + "PackageBtn");
        view.m_DiamondBtn = root.Get<Button>(c + "DiamondBtn");
        view.m_CoinBtn = root.Get<Button>(c + "CoinBtn");
        view.m_FreeRewardBtn = root.Get<Button>(c + "FreeRewardBtn");
        view.m_StoreScroll = root.Get<ScrollRect>(c + "Scroll");
        view.m_ContentTra = root.Find(c + "Scroll/Viewport/Content").RectTransform;
        // These fields receive templates, not finished cards; the matching Items containers are
        // set just below. Each template must go with its own container, since the card sizes are
        // fitted to the sections.
        view.m_PackageItemPrefabObj = s_package;
        view.m_DiamondItemPrefabObj = s_diamond;
        view.m_CoinItemPrefabObj = s_coin;
        view.m_FreeRewardItemPrefabObj = s_free;
        view.m_PackageItemContentTra = root.Find(content + "Package/Items").Transform;
        view.m_DiamondItemContentTra = root.Find(content + "Diamond/Items").Transform;
        view.m_CoinItemContentTra = root.Find(content + "Coin/Items").Transform;
        view.m_FreeRewardItemContentTra = root.Find(content + "FreeReward/Items").Transform;
        view.m_TopView = root.Get<IdleStoreTopView>("TopView");
        return root.Object;
    }

    // A section: its ribbon title, then its cards, at a fixed distance from the content's top.
    private static void Section(UiBuilder content, string name, float top, float height, string title, Action<UiBuilder> items) =>
        content.Child(name, s =>
        {
            // The section is pinned to the content's top edge and spans its width, so a size of 0
            // across means no difference from the parent. Distances count downwards, hence the
            // negated top.
            s.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).At(0, -top).Size(0, height);
            s.Picture("Title", Atlas, "StoreView_Section_Title", t =>
            {
                // The ribbon covers 10 to 140 below the section's top and so stays within
                // SectionHead.
                t.Anchor(TextAnchor.UpperCenter).At(0, -10).Size(760, 130);
                t.Label("Text", title, 64, Color.White, ViewKit.Outline, build: l => l.Stretch(110, 22, 110, 18));
            });
            items(s);
        });

    // A centred row of cards under the section's title.
    private static void Row(UiBuilder list, float height)
    {
        // The height passed in should be that of the section's cards, 590 for bundles and 390 for
        // instant cash.
        list.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).At(0, -SectionHead).Size(0, height);
        // Relies on List having added a horizontal group, which its false argument asks for in
        // both calls. Without one, the lines below would fail on null.
        var group = list.Object.GetComponent<HorizontalLayoutGroup>()!;
        // With forced expansion off, spare width is not shared out among the cards, so they stay
        // together around the centre when there are few of them.
        group.ChildForceExpandHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildAlignment = TextAnchor.UpperCenter;
    }

    /// <summary>
    /// The common base of the bundle, diamond and instant cash cards: a fixed size, the UI layer
    /// and a stretched background. The background is added first, ahead of the children the callers
    /// add to the returned builder.
    /// </summary>
    private static UiBuilder Card(string name, Transform? parent, float height, string bg)
    {
        var root = UiBuilder.On(new SceneObject(name, rect: true, parent)).Size(CardWidth, height);
        root.Object.Layer = LayerMask.UI;
        // The size is given a second time as the preferred size, because a layout group asks for
        // that when it arranges its children.
        var layout = root.Object.AddComponent<LayoutElement>();
        layout.PreferredWidth = CardWidth;
        layout.PreferredHeight = height;
        root.Picture("Bg", Atlas, bg, b => b.Stretch());
        return root;
    }

    // The button that plays a rewarded video: the video icon and its caption.
    private static void VideoButton(UiBuilder b, int size)
    {
        b.Picture("Icon", "UiBase", "UiBase_Video", i => i.Anchor(TextAnchor.MiddleLeft).At(30, 4).Size(size * 1.6f, size * 1.6f));
        b.Label("Caption", "View_Static_Boost_Tip3", size, Color.White, "24471e", build: t => t.Stretch(size * 1.9f, 10, 24, 10));
    }

    /// <summary>
    /// Builds a bundle card. Its inner panel is itself a button, so the item receives two click
    /// targets: the panel as m_Click1Btn and the video button as m_ClickBtn.
    /// </summary>
    private static SceneObject Package(Transform? parent)
    {
        var root = Card("IdleStorePackageItem", parent, 590, "StoreView_Package_Bg_StarterPackage");
        var item = root.Object.AddComponent<IdleStorePackageItem>();
        root.SpriteButton("Content", "UiBase", "UiBase_Panel_Inner", p =>
        {
            p.Anchor(TextAnchor.UpperCenter).At(0, -122).Size(484, 282);
            p.Picture("Ad", Atlas, "StoreView_Package_Ad_StarterPackage", a => a.Anchor(TextAnchor.UpperLeft).At(14, -44).Size(150, 120));
            p.Label("AdText", "StoreView_Package_Ad", 32, Brown, build: t => t.Anchor(TextAnchor.UpperLeft).At(4, -170).Size(170, 100));
            p.Price("Diamonds", "UiBase", "UiBase_Diamond", 58, d => d.Anchor(TextAnchor.UpperRight).At(-14, -14).Size(280, 80));
            p.Price("Coins", "UiBase", "UiBase_Coin", 58, d => d.Anchor(TextAnchor.UpperRight).At(-14, -96).Size(280, 80));
            p.Label("Description", "", 32, Brown, build: t => t.Anchor(TextAnchor.UpperRight).At(-10, -182).Size(296, 90));
        });
        root.Picture("Title", Atlas, "StoreView_Package_Title_StarterPackage", t =>
        {
            t.Anchor(TextAnchor.UpperCenter).At(0, 10).Size(420, 120);
            t.Label("Text", "", 54, Color.White, ViewKit.Outline, build: l => l.Stretch(70, 30, 70, 16));
        });
        root.Picture("Limited", "UiBase", "UiBase_Badge", b =>
        {
            b.Anchor(TextAnchor.UpperLeft).At(-16, -112).Size(200, 64);
            b.Label("Text", "StoreView_Limited", 36, Color.White, ViewKit.Outline, build: t => t.Stretch(14, 6, 14, 6));
        }, ViewKit.Rgb(Palette.Red));
        root.Bar("Progress", "UiBase_Bar_Fill_Yellow", b =>
        {
            b.Anchor(TextAnchor.LowerCenter).At(0, 132).Size(460, 48);
            b.Number("Text", "0/0", 40, Color.White, "391c10", build: t => t.Stretch(10, 0, 10, 0));
        });
        root.SpriteButton("BtnVideo", "UiBase", "UiBase_Btn_Green", b =>
        {
            b.Anchor(TextAnchor.LowerCenter).At(0, 14).Size(480, 112);
            b.Shine();
            VideoButton(b, 50);
        });
        item.m_BgImg = root.Get<Image>("Bg");
        item.m_TitleImg = root.Get<Image>("Title");
        item.m_TitleText = root.Get<Text>("Title/Text");
        item.m_ContentImg = root.Get<Image>("Content");
        item.m_Click1Btn = root.Get<Button>("Content");
        item.m_AdImg = root.Get<Image>("Content/Ad");
        item.m_AdText = root.Get<Text>("Content/AdText");
        item.m_DiamondCountText = root.Get<Text>("Content/Diamonds/Text");
        item.m_CoinCountText = root.Get<Text>("Content/Coins/Text");
        item.m_DescripitionText = root.Get<Text>("Content/Description");
        item.m_IsLimiteObj = root.Find("Limited");
        // The image handed over is the bar's Fill child, not the bar's frame. The counter beside
        // it starts as the placeholder 0/0.
        item.m_ProgressImg = root.Get<Image>("Progress/Fill");
        item.m_ProgressText = root.Get<Text>("Progress/Text");
        item.m_ClickBtn = root.Get<Button>("BtnVideo");
        // The shine is passed as a separate object, so the item can reach it without touching the
        // button.
        item.m_BtnAnimationObj = root.Find("BtnVideo/Shine");
        return root.Object;
    }

    /// <summary>
    /// Builds a diamond pack card. The pack picture serves twice, as the item's main icon and as
    /// its first click target, so replacing it with a plain picture would leave the lookup of its
    /// Button with nothing to find.
    /// </summary>
    private static SceneObject Diamond(Transform? parent)
    {
        var root = Card("IdleStoreDiamondItem", parent, 380, "StoreView_Item_Bg");
        var item = root.Object.AddComponent<IdleStoreDiamondItem>();
        root.SpriteButton("Pack", Atlas, "StoreView_Diamond30", p => p.Anchor(TextAnchor.UpperLeft).At(24, -10).Size(190, 190));
        root.Number("Count", "x0", 76, ViewKit.Rgb(Palette.Diamond), "391c10", TextAnchor.MiddleLeft, t => t.Anchor(TextAnchor.UpperLeft).At(226, -60).Size(290, 100));
        root.Bar("Progress", "UiBase_Bar_Fill_Blue", b =>
        {
            b.Anchor(TextAnchor.LowerCenter).At(0, 126).Size(460, 50);
            b.Number("Text", "0/0", 38, Color.White, "391c10", build: t => t.Stretch(10, 2, 10, 2));
        });
        root.SpriteButton("BtnVideo", "UiBase", "UiBase_Btn_Green", b =>
        {
            b.Anchor(TextAnchor.LowerCenter).At(0, 18).Size(470, 104);
            VideoButton(b, 44);
        });
        item.m_MainIconImg = root.Get<Image>("Pack");
        item.m_Click1Btn = root.Get<Button>("Pack");
        item.m_Count = root.Get<Text>("Count");
        item.m_ProgressImg = root.Get<Image>("Progress/Fill");
        item.m_ProgressText = root.Get<Text>("Progress/Text");
        item.m_ClickBtn = root.Get<Button>("BtnVideo");
        return root.Object;
    }

    /// <summary>
    /// Builds an instant cash card. It differs from the diamond card in having a price in diamonds
    /// on its button and no progress bar; its icon is likewise both picture and button.
    /// </summary>
    private static SceneObject Coin(Transform? parent)
    {
        var root = Card("IdleStoreCoinItem", parent, 390, "StoreView_Item_Bg");
        var item = root.Object.AddComponent<IdleStoreCoinItem>();
        root.SpriteButton("Icon", Atlas, "StoreView_Instant_Coin1", p => p.Anchor(TextAnchor.UpperCenter).At(0, -6).Size(190, 190));
        root.Number("Count", "x0", 72, ViewKit.Rgb(Palette.Gold), "502a14", build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -190).Size(480, 84));
        root.SpriteButton("BtnBuy", "UiBase", "UiBase_Btn_Blue", b =>
        {
            b.Anchor(TextAnchor.LowerCenter).At(0, 18).Size(470, 104);
            b.Price("Cost", "UiBase", "UiBase_Diamond", 60, p => p.Size(220, 90));
        });
        item.m_MainIconImg = root.Get<Image>("Icon");
        item.m_Click1Btn = root.Get<Button>("Icon");
        item.m_CountTxt = root.Get<Text>("Count");
        item.m_ClickBtn = root.Get<Button>("BtnBuy");
        item.m_CostTxt = root.Get<Text>("BtnBuy/Cost/Text");
        return root.Object;
    }

    /// <summary>
    /// Builds the daily card. It does not use Card, as it has no fixed size: it stretches over its
    /// parent, so its parts rely on that parent's height of 1360. The progress bar ends 990 below
    /// the top and the buttons begin at 1360 - 60 - 210 = 1090, leaving 100 between them.
    /// </summary>
    private static SceneObject Free(Transform? parent)
    {
        var root = UiBuilder.On(new SceneObject("IdleStoreFreeRewardItem", rect: true, parent)).Stretch();
        root.Object.Layer = LayerMask.UI;
        var item = root.Object.AddComponent<IdleStoreFreeRewardItem>();
        root.Picture("Bg", Atlas, "StoreView_Item_Bg", b => b.Stretch());
        root.Picture("Rays", "UiBase", "UiBase_Rays", r => r.Anchor(TextAnchor.UpperCenter).At(0, 40).Size(760, 760), ViewKit.Rgb(Palette.Glow, 0.8f));
        root.Picture("Gift", Atlas, "StoreView_Free", g => g.Anchor(TextAnchor.UpperCenter).At(0, -90).Size(500, 500));
        root.Price("Reward", "UiBase", "UiBase_Diamond", 110, p => p.Anchor(TextAnchor.UpperCenter).At(0, -620).Size(420, 150));
        root.Label("Description", "Store_Des_FreeIngotDaily", 56, Brown, build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -790).Size(1400, 90));
        root.Bar("Progress", "UiBase_Bar_Fill_Green", b =>
        {
            b.Anchor(TextAnchor.UpperCenter).At(0, -900).Size(1100, 90);
            b.Number("Time", "", 58, Color.White, "391c10", build: t => t.Stretch(20, 4, 20, 4));
        });
        root.SpriteButton("BtnGet", "UiBase", "UiBase_Btn_Green", b =>
        {
            b.Anchor(TextAnchor.LowerCenter).At(0, 60).Size(760, 210);
            b.Shine();
            b.Label("Text", "Base_Claim", 84, Color.White, "24471e", build: t => t.Stretch(40, 24, 40, 20));
        });
        // Claim and video buttons occupy the same rectangle and both are created here without
        // hiding either. The item gets them as separate fields; a change to the place or size of
        // one must be made to the other.
        root.SpriteButton("BtnAds", "UiBase", "UiBase_Btn_Yellow", b =>
        {
            b.Anchor(TextAnchor.LowerCenter).At(0, 60).Size(760, 210);
            b.Picture("Icon", "UiBase", "UiBase_Video", i => i.Anchor(TextAnchor.MiddleLeft).At(50, 4).Size(130, 130));
            b.Label("Text", "View_Static_Boost_Tip3", 72, Color.White, "502a14", build: t => t.Stretch(200, 20, 40, 20));
        });
        item.m_ImgProgress = root.Get<Image>("Progress/Fill");
        item.m_TMPTime = root.Get<Text>("Progress/Time");
        item.m_TMPReward = root.Get<Text>("Reward/Text");
        item.m_BtnGet = root.Get<Button>("BtnGet");
        item.m_BtnAds = root.Get<Button>("BtnAds");
        return root.Object;
    }
}
