/*
 * Builds the three HUD views in code: the entrances, the money counters and the income meter. Each
 * builder starts from Root, lays out named children, then finds them again by path and hands them
 * to the view and entrance components that drive them. The names are therefore a contract:
 * renaming a child means changing every path that mentions it, and the lookups must come after the
 * layout. Nothing here reacts to play; pictures made inactive wait for other code to show them.
 */
using System.Numerics;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The HUD: the money counters along the top, the income meter under them with the two boost entrances
/// at its sides, and the entrance bar along the bottom. Each view fills the layer, at the share of the
/// height it takes on a 9:16 screen, and takes touches only on its own controls.
/// </summary>
internal static class HudTemplates
{
    /// <summary>Where the guided achievement card is made (it slides in above the entrance bar).</summary>
    public const string AchievementCardPath = WindowManager.ViewFolder + AchievementTemplates.CardName;

    /// <summary>
    /// Shared start of the three HUD views: an object stretched over its parent, on the UI layer,
    /// with HudFit added before any child exists.
    /// </summary>
    private static UiBuilder Root(string name, Transform? parent)
    {
        var root = UiBuilder.On(new SceneObject(name, rect: true, parent)).Stretch();
        root.Object.Layer = LayerMask.UI;
        root.Object.AddComponent<HudFit>();
        return root;
    }

    // A round cream button with an icon and a hidden red dot: the body of every HUD entrance.
    private static void Entrance(UiBuilder b, string name, string icon, float x, string button = "EnterBtn") =>
        b.Child(name, e =>
        {
            // x is measured from the middle of the bar. The button and the red dot are siblings,
            // so the dot can be switched on or off without touching the button.
            e.At(x, 0).Size(250, 250);
            e.SpriteButton(button, "UiBase", "UiBase_Btn_Round_Cream", btn =>
            {
                btn.Stretch();
                btn.Picture("Icon", "UiBase", icon, i => i.At(0, 8).Size(170, 170));
            });
            e.Picture("RedPoint", "UiBase", "UiBase_RedPoint", r => r.Anchor(TextAnchor.UpperRight).At(-4, -4).Size(92, 92).Active(false));
        });

    /// <summary>
    /// Lays out what the two boost entrances share, the label and its backing. The caller adds its
    /// own ShowBtn afterwards, since sprite and size differ. With x at -700 and 700 and a width of
    /// 400, the entrances cover 500 to 900 on either side of the middle, clear of the 720 wide
    /// meter, which reaches 360.
    /// </summary>
    private static void BoostEntrance(UiBuilder e, float x, string key)
    {
        e.Anchor(TextAnchor.UpperCenter).At(x, -330).Size(400, 380);
        e.Picture("TextBg", "UiBase", "UiBase_Badge", t => t.Anchor(TextAnchor.LowerCenter).At(0, 0).Size(400, 130), ViewKit.Rgb(Palette.Ink, 0.85f));
        e.Label("BtnText", key, 64, Color.White, "502a14", build: t => t.Anchor(TextAnchor.LowerCenter).At(0, 8).Size(370, 114));
    }

    public static SceneObject Entrances(Transform? parent)
    {
        var root = Root("IdleUiEntranceView", parent);
        var view = root.Object.AddComponent<IdleUiEntranceView>();
        // The two boost entrances beside the income meter, each with its label under it.
        root.Child("AdBoostEntrance", e =>
        {
            BoostEntrance(e, -700, "");
            e.SpriteButton("ShowBtn", "UiBase", "UiBase_Btn_Round_Yellow", b =>
            {
                b.Anchor(TextAnchor.UpperCenter).Size(230, 230);
                b.Picture("Icon", "UiBase", "UiBase_Boost", i => i.At(0, 6).Size(150, 150));
            });
        });
        root.Child("SpeedManagerEntrance", e =>
        {
            BoostEntrance(e, 700, "View_Static_Manager_Tip2");
            e.SpriteButton("ShowBtn", "GameScene", IdleWorkDeskItem.NormalBtnSprite, b =>
            {
                b.Anchor(TextAnchor.UpperCenter).At(0, -10).Size(250, 210);
                b.Picture("Icon", "UiBase", "UiBase_Speed", i => i.At(0, 8).Size(140, 140));
            });
        });
        // An empty place for the achievement card; only its rectangle goes to the view. The pivot
        // is its lower right corner, so it extends up and left from there. Its foot at 370 leaves
        // 20 above the bar, whose top is at 350.
        root.Child("BottomAchievement", h => h.Anchor(TextAnchor.LowerRight).Pivot(1, 0).At(-30, 370).Size(1100, 300));
        root.Child("BottomEntrance", bar =>
        {
            // Both anchors sit at the bottom middle and the pivot is the centre, so y = 185 places
            // the middle of the bar: with a height of 330 it runs from 20 to 350 above the bottom
            // edge.
            bar.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0.5f).At(0, 185).Size(1880, 330);
            bar.Picture("Bg", "UiBase", "UiBase_Panel", p => p.Stretch());
            // Names and icons pair up by index, so both arrays need the same order and length. The
            // names are also the path segments used in the lookups below.
            string[] names = ["ResearchEntrance", "StoreEntrance", "ChestCardEntrance", "AchievementEntrance", "PrestigeEntrance", "SettingEntrance"];
            string[] icons = ["UiBase_Research", "UiBase_Store", "UiBase_Card", "UiBase_Trophy", "UiBase_Prestige", "UiBase_Settings"];
            // Centres the row whatever its length. Six entrances give i - 2.5, so x runs -750,
            // -450, -150, 150, 450, 750. Each is 250 wide, which leaves gaps of 50 and 65 at each
            // end of the 1880 bar; a seventh would reach 1025 and overrun it.
            for (var i = 0; i < names.Length; i++) Entrance(bar, names[i], icons[i], (i - (names.Length - 1) / 2f) * 300f);
        });
        root.Find("BottomEntrance/ResearchEntrance").AddComponent<IdleResearchEntrance>().m_EnterBtn = root.Get<Button>("BottomEntrance/ResearchEntrance/EnterBtn");
        var achievements = root.Find("BottomEntrance/AchievementEntrance").AddComponent<IdleAchievementEntrance>();
        achievements.m_BtnEntrance = root.Get<Button>("BottomEntrance/AchievementEntrance/EnterBtn");
        // The dot is inactive at this point, so the lookup has to reach inactive children too.
        achievements.m_ObjRedPoint = root.Find("BottomEntrance/AchievementEntrance/RedPoint");
        var store = root.Find("BottomEntrance/StoreEntrance").AddComponent<IdleStoreEntrance>();
        store.m_EnterBtn = root.Get<Button>("BottomEntrance/StoreEntrance/EnterBtn");
        store.m_ObjRedPoint = root.Find("BottomEntrance/StoreEntrance/RedPoint");
        root.Find("BottomEntrance/SettingEntrance").AddComponent<IdleSettingEntrance>().m_EnterBtn = root.Get<Button>("BottomEntrance/SettingEntrance/EnterBtn");
        var adBoost = root.Find("AdBoostEntrance").AddComponent<IdleAdBoostEntrance>();
        adBoost.m_ShowBtn = root.Get<Button>("AdBoostEntrance/ShowBtn");
        adBoost.m_BtnText = root.Get<Text>("AdBoostEntrance/BtnText");
        var speed = root.Find("SpeedManagerEntrance").AddComponent<IdleSpeedManagerEntrance>();
        speed.m_ShowBtn = root.Get<Button>("SpeedManagerEntrance/ShowBtn");
        // Same path as the line above: the Button and its Image sit on one object, and the view
        // gets a handle on each.
        speed.m_ShowBtnImg = root.Get<Image>("SpeedManagerEntrance/ShowBtn");
        speed.m_BtnText = root.Get<Text>("SpeedManagerEntrance/BtnText");
        speed.m_ShowBtn.UntintedWhenDisabled();
        view.m_RTFBottomEntrance = root.Find("BottomEntrance").RectTransform;
        view.m_RTFBottomAchievement = root.Find("BottomAchievement").RectTransform;
        view.m_RTFPrestigeEntrance = root.Find("BottomEntrance/PrestigeEntrance").RectTransform;
        var prestige = root.Find("BottomEntrance/PrestigeEntrance").AddComponent<IdlePrestigeEntrance>();
        prestige.m_EnterBtn = root.Get<Button>("BottomEntrance/PrestigeEntrance/EnterBtn");
        prestige.m_ObjRedPoint = root.Find("BottomEntrance/PrestigeEntrance/RedPoint");
        var chests = root.Find("BottomEntrance/ChestCardEntrance").AddComponent<IdleChestCardEntrance>();
        chests.m_EnterBtn = root.Get<Button>("BottomEntrance/ChestCardEntrance/EnterBtn");
        chests.m_ObjRedPoint = root.Find("BottomEntrance/ChestCardEntrance/RedPoint");
        // The card template is looked up once, while this view is being built, so it has to be
        // available under AchievementCardPath by then.
        view.m_ObjAchievementPrefab = Resources.LoadQuiet<Template>(AchievementCardPath);
        return root.Object;
    }

    // A dark pill with a currency icon over its left end, the amount and a "+" at its right end.
    internal static void Counter(UiBuilder b, string name, string icon, float x, float width) =>
        b.Child(name, c =>
        {
            c.Anchor(TextAnchor.UpperCenter).At(x, -70).Size(width, 150);
            c.Picture("Bg", "UiBase", "UiBase_Bar_Bg", p => p.Stretch(40, 0, 0, 0));
            c.Picture("Icon", "UiBase", icon, i => i.Anchor(TextAnchor.MiddleLeft).At(-10, 4).Size(200, 200));
            // The insets keep the amount off the 200 wide icon and the 150 wide plus button. That
            // leaves 510 of the coin counter's 860 and 310 of the diamond counter's 660, the
            // tighter limit for long numbers.
            c.Number("Text", "0", 96, Color.White, "391c10", build: t => t.Stretch(200, 10, 150, 10));
            c.SpriteButton("Add", "UiBase", "UiBase_Plus", p => p.Anchor(TextAnchor.MiddleRight).At(10, 0).Size(150, 150));
        });

    public static SceneObject Cash(Transform? parent)
    {
        var root = Root("IdleCashView", parent);
        CashCounters(root);
        return root.Object;
    }

    /// <summary>The coin and diamond counters along the top of the screen, with their view.</summary>
    internal static IdleCashView CashCounters(UiBuilder root)
    {
        // The view goes on the object passed in and the paths start from it, so a screen other
        // than Cash can carry the same counters. The returned view lets such a caller go on with
        // it; Cash has no need of it.
        var view = root.Object.AddComponent<IdleCashView>();
        Counter(root, "Coin", "UiBase_Coin", CoinCounterX, CoinCounterWidth);
        Counter(root, "Diamond", "UiBase_Diamond", DiamondCounterX, DiamondCounterWidth);
        view.m_TxtCoin = root.Get<Text>("Coin/Text");
        view.m_ImgCoin = root.Get<Image>("Coin/Icon");
        view.m_BtnCoinAdd = root.Get<Button>("Coin/Add");
        view.m_TxtDiamond = root.Get<Text>("Diamond/Text");
        view.m_ImgDiamond = root.Get<Image>("Diamond/Icon");
        view.m_BtnDiamondAdd = root.Get<Button>("Diamond/Add");
        return view;
    }

    /// <summary>
    /// Measured from the screen's middle: coins cover -860 to 0 and diamonds 190 to 850, so 190
    /// stays free between the pills. Changing an x or a width moves those edges.
    /// </summary>
    public const float CoinCounterX = -430, CoinCounterWidth = 860, DiamondCounterX = 520, DiamondCounterWidth = 660;

    public static SceneObject Income(Transform? parent)
    {
        var root = Root("IdleIncomeView", parent);
        var view = root.Object.AddComponent<IdleIncomeView>();
        root.Child("Meter", m =>
        {
            // Positions inside the meter are relative to this box, so moving it moves the gauge,
            // needle, income text and buttons together.
            m.Anchor(TextAnchor.UpperCenter).At(0, -270).Size(720, 520);
            m.Picture("Flash", "UiBase", "UiBase_Glow", f => f.Anchor(TextAnchor.UpperCenter).At(0, 110).Size(760, 600).Active(false), ViewKit.Rgb(Palette.Gold, 0.9f));
            m.Picture("Gauge", IdleIncomeView.Atlas, "IncomeView_indicatorBg1", g => g.Anchor(TextAnchor.UpperCenter).Size(520, 312));
            // The needle turns about its foot at the gauge's centre. Its holder is mirrored, so that a turn
            // towards a higher ratio swings it clockwise, from the gauge's red end to its green end.
            m.Child("NeedleHolder", h =>
            {
                h.Anchor(TextAnchor.UpperCenter).At(0, -276).Size(0, 0);
                h.Object.Transform.LocalScale = new Vector3(-1, 1, 1);
                h.Picture("Needle", IdleIncomeView.Atlas, "IncomeView_indicator1", n =>
                {
                    // The pivot is the needle's foot, 20/132 or about 0.15 of the height, which is
                    // some 32 units up from the lower edge of the 211 tall picture. It lands on
                    // the zero-sized holder, the point the needle turns about.
                    n.Pivot(0.5f, 20f / 132f).Size(64, 211);
                    // The picture must fill its rectangle exactly; if it were fitted inside to
                    // keep its proportions, the pivot fraction could miss the drawn foot and the
                    // needle would wobble as it turns.
                    n.Object.GetComponent<Image>()!.PreserveAspect = false;
                });
            });
            m.Picture("IncomeBg", IdleIncomeView.Atlas, "IncomeView_income_bg0", i =>
            {
                i.Anchor(TextAnchor.UpperCenter).At(0, -330).Size(700, 150);
                // The starting text takes its suffix from the view's own constant, so the unit is
                // spelled in one place.
                i.Number("Text", "0" + IdleIncomeView.PerSecond, 78, ViewKit.Rgb(0xFFE1C5), "391c10", build: t => t.Stretch(70, 12, 70, 12));
            });
            m.SpriteButton("BtnDes", "UiBase", "UiBase_Btn_Round_Cream", b =>
            {
                b.Anchor(TextAnchor.UpperCenter).At(330, -150).Size(150, 150);
                b.Picture("Icon", "UiBase", "UiBase_Help", i => i.At(0, 4).Size(100, 100));
            });
            m.SpriteButton("BtnGoManager", "UiBase", "UiBase_Btn_Round_Yellow", b =>
            {
                b.Anchor(TextAnchor.UpperCenter).At(-330, -150).Size(170, 170);
                b.Picture("Icon", "UiBase", "UiBase_Manager", i => i.At(0, 4).Size(120, 120));
            });
        });
        view.m_ObjFlash = root.Find("Meter/Flash");
        view.m_ImgBg = root.Get<Image>("Meter/Gauge");
        view.m_ImgIndicator = root.Get<Image>("Meter/NeedleHolder/Needle");
        view.m_ImgIncomeBg = root.Get<Image>("Meter/IncomeBg");
        view.m_TxtIncome = root.Get<Text>("Meter/IncomeBg/Text");
        view.m_BtnDes = root.Get<Button>("Meter/BtnDes");
        view.m_BtnGoManager = root.Get<Button>("Meter/BtnGoManager");
        // This is the object that carries m_BtnGoManager, so deactivating it removes the whole
        // button, touches included, and not just the picture on it.
        view.m_ObjManagerIcon = root.Find("Meter/BtnGoManager");
        return root.Object;
    }
}
