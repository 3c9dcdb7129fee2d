/*
 * Builds two screens in code: a scrolling list of dishes and a popup for researching one dish.
 * Each builder works in two passes: nested callbacks first lay out a tree of named objects, then
 * the view component is attached and its fields are filled by looking those objects up by path.
 * The names given in the layout and the path strings must therefore match. List builds no rows
 * itself; it hands over a template that carries the Row builder. Row and Popup share StarRow for
 * their stars, and both build their alternative states on top of each other, with some of them
 * switched off.
 */
using System.Numerics;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>The dish list popup with its rows and the research popup.</summary>
internal static class ResearchTemplates
{
    /// <summary>
    /// Height of one list row in canvas units. Row sizes its object with it, and it is public so
    /// that code which measures or scrolls by rows can use the same number.
    /// </summary>
    public const float RowHeight = 300;
    /// <summary>
    /// The count drives the loop in StarRow, the width of both star boxes and the star lookups in
    /// Row and Popup, so these stay in step when it changes. The boxes do not shift to make room,
    /// though: at 5 they are 5 * 84 = 420 wide in the row and 5 * 110 = 550 in the popup.
    /// </summary>
    private const int Stars = 5;

    /// <summary>
    /// Passing Row as a method group hands the template the builder itself, not a finished row. The
    /// field is static, so each list that is built gets the same template.
    /// </summary>
    private static readonly Template s_row = new("ResearchView/IdleResearchItem", Row);

    private static Color Brown => ViewKit.Rgb(Palette.TextBrown);

    /// <summary>
    /// Builds the list popup and returns its root object. The only links made by hand are the row
    /// template and the title key; the view component comes from BindPopup.
    /// </summary>
    public static SceneObject List(Transform? parent)
    {
        // The content callback adds IdleResearch to the object it receives and sets the row
        // template in the same expression, while the build callback shapes the list around it.
        var root = ViewKit.Popup("IdleResearchListView", parent, new Vector2(1760, 2860), c =>
            c.ScrollList("List", vertical: true, spacing: 16, content: list => list.Object.AddComponent<IdleResearch>().m_FoodResearchItem = s_row,
                build: s =>
                {
                    // The list's own Image stays in place and is only made transparent, so the
                    // popup's panel shows through. The lookup counts on ScrollList having put an
                    // Image on this object.
                    s.Stretch();
                    s.Object.GetComponent<Image>()!.Color = Color.Clear;
                }));
        root.BindPopup<IdleResearchListView>();
        // The list's title is a fixed caption, so it gets a localization key here. The research
        // popup instead hands its title Text to the view.
        root.Get<IdleTextLocalization>("Frame/Title/Text").LocalizationKey = "View_Static_Research_Title";
        return root.Object;
    }

    // Stars of a level: five dim slots, each with its gold star (hidden) on top.
    private static List<SceneObject> StarRow(UiBuilder b, float size, float step)
    {
        var stars = new List<SceneObject>();
        for (var i = 0; i < Stars; i++)
        {
            // Centres the stars around 0. With five stars and a step of 84 the middle index is 2,
            // which gives -168, -84, 0, 84 and 168. Dividing by 2f keeps the half step an even
            // count would need: four stars have their middle at 1.5.
            var x = (i - (Stars - 1) / 2f) * step;
            b.Picture("Slot" + i, "UiBase", "UiBase_Star", s =>
            {
                // The slot is a tenth smaller than its star, 66.6 against 74 in the list row, so a
                // lit star covers it fully.
                s.At(x, 0).Size(size * 0.9f, size * 0.9f);
                // Slot and star use the same sprite. The grey material here and the 0.45 alpha
                // below are what make the slot look empty.
                s.Object.GetComponent<Image>()!.Material = AssetUtils.GetMaterial(UIGrayUtil.GrayMaterialName);
            }, Color.White.WithAlpha(0.45f));
            // Row and Popup look the stars up again by this name, so "Star" plus an index counted
            // from 0 has to stay.
            b.Picture("Star" + i, "UiBase", "UiBase_Star", s => s.At(x, 0).Size(size, size).Active(false));
            stars.Add(b.Find("Star" + i));
        }
        return stars;
    }

    /// <summary>
    /// Builds one dish row for s_row. Everything visible lies inside ShowBtn, which is stretched
    /// over the row, so the row as a whole is the button and every path in the second half begins
    /// with "ShowBtn".
    /// </summary>
    private static SceneObject Row(Transform? parent)
    {
        var root = ViewKit.ListRow("IdleResearchItem", parent, new Vector2(1620, RowHeight));
        var item = root.Object.AddComponent<IdleResearchItem>();
        root.SpriteButton("ShowBtn", "UiBase", "UiBase_Panel_Inner", b =>
        {
            b.Stretch();
            b.Picture("FoodBg", "UiBase", "UiBase_Mask_Rounded", f =>
            {
                f.Anchor(TextAnchor.MiddleLeft).At(30, 0).Size(244, 244);
                // The dish and the lock are two states in one frame. Neither is hidden here, so
                // which of them shows rests on the item, which receives both objects below.
                f.Child("Unlock", u => u.Stretch().Picture("Icon", "Food", "Food1", i => i.Size(210, 210)));
                f.Child("Lock", l => l.Stretch().Picture("Icon", "UiBase", "UiBase_Lock", i => i.Size(130, 130)));
            }, ViewKit.Rgb(Palette.Grey));
            b.Label("Name", "", 70, Brown, alignment: TextAnchor.MiddleLeft, build: t => t.Anchor(TextAnchor.UpperLeft).At(305, -28).Size(800, 110));
            b.Child("Stars", s =>
            {
                // The box width uses the same step that is passed to StarRow. The outer stars sit
                // at 168 from the middle and are 37 in half width, so they reach 205 of the 210
                // available.
                s.Anchor(TextAnchor.LowerLeft).At(305, 42).Size(Stars * 84, 80);
                StarRow(s, 74, 84);
            });
            b.Child("Addition", a =>
            {
                a.Anchor(TextAnchor.LowerLeft).At(760, 32).Size(330, 110).Active(false);
                a.Child("Glow", g =>
                {
                    g.Anchor(TextAnchor.MiddleLeft).At(55, 0);
                    // A single value fills all three axes, so the glow is enlarged evenly.
                    ParticleTemplates.BonusGlow(g.Object.Transform).Transform.LocalScale = new Vector3(150);
                });
                a.Picture("Cooker", "ChestCardView", "Card_Cooker_Icon1", i => i.Anchor(TextAnchor.MiddleLeft).Size(110, 110));
                a.Number("Text", "+0%", 60, ViewKit.Rgb(Palette.GreenTop), "24471e", TextAnchor.MiddleLeft, t => t.Stretch(125, 0, 0, 0));
            });
            // The atlas and sprite names come from the item class, so the first picture shown is
            // one that class already names. Its Image goes to m_BtnImg.
            b.Picture("Price", IdleResearchItem.Atlas, IdleResearchItem.NormalBtnSprite, p =>
            {
                p.Anchor(TextAnchor.MiddleRight).At(-30, 0).Size(470, 196);
                p.Picture("Coin", "UiBase", "UiBase_Coin", i => i.Anchor(TextAnchor.MiddleLeft).At(34, 6).Size(104, 104));
                // Shares the coin's place and size and starts hidden, so the price field can show
                // either a coin amount or a time.
                p.Picture("Time", "UiBase", "UiBase_Hourglass", i => i.Anchor(TextAnchor.MiddleLeft).At(34, 6).Size(104, 104).Active(false));
                p.Number("Text", "0", 78, Color.White, build: t => t.Stretch(140, 10, 24, 0));
            });
            // Has the anchor, offset and size of Price and comes after it, so once active it takes
            // that exact place in the row.
            b.Child("Max", m =>
            {
                m.Anchor(TextAnchor.MiddleRight).At(-30, 0).Size(470, 196).Active(false);
                m.Picture("Badge", "UiBase", "UiBase_Ribbon", r => r.Stretch(0, 20, 0, 20));
                m.Label("Text", "Base_Max", 80, Color.White, ViewKit.Outline, build: t => t.Stretch(90, 40, 90, 34));
            });
        });
        var button = root.Get<Button>("ShowBtn");
        button.UntintedWhenDisabled();
        item.m_ShowBtn = button;
        item.m_FoodBgImg = root.Get<Image>("ShowBtn/FoodBg");
        item.m_UnlockObj = root.Find("ShowBtn/FoodBg/Unlock");
        item.m_FoodIconImg = root.Get<Image>("ShowBtn/FoodBg/Unlock/Icon");
        item.m_LockObj = root.Find("ShowBtn/FoodBg/Lock");
        item.m_NameText = root.Get<Text>("ShowBtn/Name");
        // Entry i is the star at place i counted from the left, so activating the first three
        // entries lights the three leftmost stars. ToList runs the lookups at once instead of on
        // each later read.
        item.m_StarObjs = Enumerable.Range(0, Stars).Select(i => root.Find("ShowBtn/Stars/Star" + i)).ToList();
        item.m_ObjAddition = root.Find("ShowBtn/Addition");
        item.m_ImgCooker = root.Get<Image>("ShowBtn/Addition/Cooker");
        item.m_TxtAddition = root.Get<Text>("ShowBtn/Addition/Text");
        // The Addition block was switched off above, so the search must include inactive objects;
        // without that it would not reach the particle system under Glow.
        item.m_ParticleSystem = root.Find("ShowBtn/Addition/Glow").GetComponentInChildren<ParticleSystem>(includeInactive: true);
        item.m_BtnImg = root.Get<Image>("ShowBtn/Price");
        item.m_CoinImg = root.Get<Image>("ShowBtn/Price/Coin");
        item.m_TimeImg = root.Get<Image>("ShowBtn/Price/Time");
        item.m_ResearchPriceText = root.Get<Text>("ShowBtn/Price/Text");
        item.m_MaxLevelObj = root.Find("ShowBtn/Max");
        return root.Object;
    }

    /// <summary>
    /// Builds the popup with its states side by side in the tree: the offer to research, the
    /// research in progress and the top level. Only the first is active at the start, and the view
    /// receives the objects it needs to change between them.
    /// </summary>
    public static SceneObject Popup(Transform? parent)
    {
        // Offsets run down from the top of the content. The dish takes 10 to 370, the stars 385 to
        // 485, the stats 505 to 1065, the time 1100 to 1230 and the button 1270 to 1550, so making
        // one block taller means moving those below it.
        var root = ViewKit.Popup("IdleResearchView", parent, new Vector2(1640, 1900), c =>
        {
            c.Picture("Dish", "UiBase", "UiBase_Mask_Rounded", d =>
            {
                d.Anchor(TextAnchor.UpperCenter).At(0, -10).Size(360, 360);
                d.Picture("Icon", "Food", "Food1", i => i.Size(300, 300));
            });
            c.Child("Stars", s =>
            {
                s.Anchor(TextAnchor.UpperCenter).At(0, -385).Size(Stars * 110, 100);
                StarRow(s, 96, 110);
            });
            c.Picture("Stats", "UiBase", "UiBase_Panel_Inner", p =>
            {
                p.Anchor(TextAnchor.UpperCenter).At(0, -505).Size(1400, 560);
                p.Child("Value", v =>
                {
                    v.Anchor(TextAnchor.UpperCenter).At(-320, -40).Size(560, 120);
                    v.Picture("Icon", "UiBase", "UiBase_Coin", i => i.Anchor(TextAnchor.MiddleLeft).Size(110, 110));
                    v.Number("Text", "0", 84, Brown, "", build: t => t.Stretch(125, 0, 0, 0).Object.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft);
                });
                p.Child("CookTime", v =>
                {
                    v.Anchor(TextAnchor.UpperCenter).At(320, -40).Size(520, 120);
                    v.Picture("Icon", "UiBase", "UiBase_Timer", i => i.Anchor(TextAnchor.MiddleLeft).Size(110, 110));
                    v.Number("Text", "0s", 84, Brown, "", build: t => t.Stretch(125, 0, 0, 0).Object.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft);
                });
                p.Child("NewPrice", n =>
                {
                    n.Anchor(TextAnchor.UpperCenter).At(-250, -195).Size(700, 150);
                    n.Picture("Arrow", "UiBase", "UiBase_Arrow_Up", i => i.Anchor(TextAnchor.MiddleLeft).Size(90, 110));
                    n.Picture("Coin", "UiBase", "UiBase_Coin", i => i.Anchor(TextAnchor.MiddleLeft).At(100, 0).Size(120, 120));
                    n.Number("Text", "0", 100, ViewKit.Rgb(Palette.GreenTop), "24471e", TextAnchor.MiddleLeft, t => t.Stretch(235, 0, 0, 0));
                });
                p.Child("Cooker", k =>
                {
                    k.Anchor(TextAnchor.UpperCenter).At(380, -195).Size(440, 150);
                    k.Picture("Icon", "ChestCardView", "Card_Cooker_Icon1", i => i.Anchor(TextAnchor.MiddleLeft).Size(150, 150));
                    k.Number("Text", "+0%", 80, ViewKit.Rgb(Palette.GreenTop), "24471e", TextAnchor.MiddleLeft, t => t.Stretch(165, 0, 0, 0));
                });
                // Covers the band of NewPrice and Cooker, from 190 to 360 where they run from 195
                // to 345. It starts hidden, and showing it without hiding those two would draw
                // them over each other.
                p.Child("Max", m =>
                {
                    m.Anchor(TextAnchor.UpperCenter).At(0, -190).Size(760, 170).Active(false);
                    m.Picture("Badge", "UiBase", "UiBase_Ribbon", r => r.Stretch());
                    m.Label("Text", "Base_Max", 90, Color.White, ViewKit.Outline, build: t => t.Stretch(140, 40, 140, 30));
                });
                p.Label("Description", "", 60, Brown, build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -390).Size(1300, 130));
            });
            c.Child("ResearchTime", r =>
            {
                r.Anchor(TextAnchor.UpperCenter).At(0, -1100).Size(520, 130);
                r.Picture("Icon", "UiBase", "UiBase_Hourglass", i => i.Anchor(TextAnchor.MiddleLeft).Size(110, 110));
                r.Number("Text", "0", 84, Brown, "", build: t => t.Stretch(130, 0, 0, 0).Object.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft);
            });
            c.SpriteButton("BtnResearch", "UiBase", "UiBase_Btn_Green", b =>
            {
                b.Anchor(TextAnchor.UpperCenter).At(0, -1270).Size(1040, 280);
                b.Label("Caption", "View_Static_Research_Btn", 84, Color.White, "24471e", build: t => t.Anchor(TextAnchor.MiddleLeft).At(50, 10).Size(440, 180));
                b.Picture("PriceBg", "UiBase", "UiBase_Bar_Bg", p =>
                {
                    p.Anchor(TextAnchor.MiddleRight).At(-40, 10).Size(500, 170);
                    p.Picture("Coin", "UiBase", "UiBase_Coin", i => i.Anchor(TextAnchor.MiddleLeft).At(16, 0).Size(120, 120));
                    p.Number("Text", "0", 84, Color.White, build: t => t.Stretch(140, 0, 20, 0));
                }, ViewKit.Rgb(Palette.GreenDark));
            });
            // Takes the place of BtnResearch, from 1260 to 1560 against 1270 to 1550, and
            // therefore starts hidden. Its two buttons of 700 in a width of 1440 leave a gap of
            // 40.
            c.Child("Researching", r =>
            {
                r.Anchor(TextAnchor.UpperCenter).At(0, -1260).Size(1440, 300).Active(false);
                r.SpriteButton("BtnDiamond", "UiBase", "UiBase_Btn_Blue", b =>
                {
                    b.Anchor(TextAnchor.MiddleLeft).Size(700, 290);
                    b.Label("Caption", "View_Static_Research_Tip6", 70, Color.White, ViewKit.Outline, build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -26).Size(620, 110));
                    b.Price("Price", "UiBase", "UiBase_Diamond", 84, p => p.Anchor(TextAnchor.LowerCenter).At(0, 40).Size(300, 120));
                });
                r.SpriteButton("BtnVideo", "UiBase", "UiBase_Btn_Yellow", b =>
                {
                    b.Anchor(TextAnchor.MiddleRight).Size(700, 290);
                    b.Label("Caption", "View_Static_Boost_Tip3", 70, Color.White, ViewKit.Outline, build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -26).Size(620, 110));
                    b.Price("Cut", "UiBase", "UiBase_Video", 84, p => p.Anchor(TextAnchor.LowerCenter).At(0, 40).Size(340, 120));
                });
            });
        });
        var view = root.BindPopup<IdleResearchView>();
        // What the content callback builds ends up under this path. Here c is a string, while
        // inside the callback above the same letter is the builder.
        const string c = "Frame/Content/";
        view.m_FrameTra = root.Find("Frame").RectTransform;
        view.m_TitleText = root.Get<Text>("Frame/Title/Text");
        view.m_FoodBgImg = root.Get<Image>(c + "Dish");
        view.m_FoodIconImg = root.Get<Image>(c + "Dish/Icon");
        view.m_StarsImg = Enumerable.Range(0, Stars).Select(i => root.Find(c + "Stars/Star" + i)).ToList();
        view.m_FoodOldValueText = root.Get<Text>(c + "Stats/Value/Text");
        view.m_FoodCreateTimeText = root.Get<Text>(c + "Stats/CookTime/Text");
        view.m_NewPriceObj = root.Find(c + "Stats/NewPrice");
        view.m_FoodNewValueText = root.Get<Text>(c + "Stats/NewPrice/Text");
        view.m_ObjCooker = root.Find(c + "Stats/Cooker");
        view.m_ImgCooker = root.Get<Image>(c + "Stats/Cooker/Icon");
        view.m_TxtCooker = root.Get<Text>(c + "Stats/Cooker/Text");
        view.m_MaxLevelObj = root.Find(c + "Stats/Max");
        view.m_TxtResearchDes = root.Get<Text>(c + "Stats/Description");
        view.m_ResearchTimeObj = root.Find(c + "ResearchTime");
        view.m_ResearchTimeText = root.Get<Text>(c + "ResearchTime/Text");
        view.m_ResearchBtn = root.Get<Button>(c + "BtnResearch");
        view.m_ResearchDescText = root.Get<Text>(c + "BtnResearch/Caption");
        view.m_ResearchPriceBgImg = root.Get<Image>(c + "BtnResearch/PriceBg");
        view.m_ResearchPriceCoinImg = root.Get<Image>(c + "BtnResearch/PriceBg/Coin");
        view.m_ResearchPriceText = root.Get<Text>(c + "BtnResearch/PriceBg/Text");
        view.m_ResearchingObj = root.Find(c + "Researching");
        view.m_DiamondBtn = root.Get<Button>(c + "Researching/BtnDiamond");
        view.m_DiamondPriceText = root.Get<Text>(c + "Researching/BtnDiamond/Price/Text");
        view.m_VideoBtn = root.Get<Button>(c + "Researching/BtnVideo");
        view.m_VideoReduceText = root.Get<Text>(c + "Researching/BtnVideo/Cut/Text");
        view.m_ResearchBtn.UntintedWhenDisabled();
        return root.Object;
    }
}
