/*
 * Builds two popups in code as trees of named scene objects and wires each to its view class. Both
 * methods keep the same order: ViewKit.Popup makes the frame and runs the callback that fills its
 * content, BindPopup returns the view for that root, and path lookups then fill the view's fields.
 * The names given to Child, Picture, Label and the like are the segments of those paths, so a
 * renamed node needs its lookup changed as well. The finished root object goes back to the caller.
 */
using System.Numerics;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace IdleView;

/// <summary>The popup templates of the shared widgets and the HUD's help.</summary>
internal static class PopupTemplates
{
    /// <summary>
    /// The popup carries two alternative bodies, Content and RestartContent, stretched over the
    /// same area with one confirm button between them. Both are handed to the view as objects, so
    /// it can switch from one to the other.
    /// </summary>
    public static SceneObject CostDiamond(Transform? parent)
    {
        var root = ViewKit.Popup("IdleCostDiamondView", parent, new Vector2(1440, 1260), c =>
        {
            c.Child("Content", n =>
            {
                n.Stretch();
                n.Picture("Rays", "UiBase", "UiBase_Rays", r => r.Anchor(TextAnchor.UpperCenter).At(0, 90).Size(620, 620), ViewKit.Rgb(Palette.Glow, 0.8f));
                n.Picture("Diamond", "UiBase", "UiBase_Diamond", d => d.Anchor(TextAnchor.UpperCenter).At(0, -30).Size(300, 300));
                n.Label("Description", "", 76, ViewKit.Rgb(Palette.TextBrown), build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -360).Size(1180, 300));
                n.Child("CoinLine", l =>
                {
                    l.Anchor(TextAnchor.UpperCenter).At(0, -390).Size(680, 220);
                    // Each coin steps 80 right and 28 down: (0, 14), (80, -14), (160, -42). The
                    // last ends at 160 + 190 = 350, so the text can start at 370; a fourth would
                    // end at 430 and run under it.
                    for (var i = 0; i < 3; i++)
                        l.Picture("Coin" + (i + 1), "UiBase", "UiBase_Coin", p => p.Anchor(TextAnchor.MiddleLeft).At(i * 80, 14 - i * 28).Size(190, 190));
                    l.Number("Text", "x0", 140, ViewKit.Rgb(Palette.Gold), build: t => t.Stretch(370, 0, 0, 0).Object.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft);
                });
            });
            c.Child("RestartContent", n =>
            {
                n.Stretch();
                n.Picture("Crown", "PrestigeView", "PrestigeView_Crown", d => d.Anchor(TextAnchor.UpperCenter).At(0, -10).Size(340, 340));
                n.Price("Cost", "UiBase", "UiBase_Diamond", 120, p => p.Anchor(TextAnchor.UpperCenter).At(0, -420).Size(560, 170));
            });
            c.SpriteButton("BtnConfirm", "UiBase", "UiBase_Btn_Green", b =>
            {
                b.Anchor(TextAnchor.LowerCenter).At(0, 10).Size(960, 250);
                b.Shine();
                b.Label("Caption", "", 80, Color.White, "24471e", build: t => t.Anchor(TextAnchor.MiddleLeft).At(60, 8).Size(520, 170));
                // GoStore spans 40 to 600 from the button's left edge and Caption 60 to 580, so
                // they take the same place. Both stay active here and both reach the view, as
                // m_ObjGoStore and m_TxtConfirm.
                b.Child("GoStore", g =>
                {
                    g.Anchor(TextAnchor.MiddleLeft).At(40, 8).Size(560, 190);
                    g.Picture("Icon", "UiBase", "UiBase_Store", i => i.Anchor(TextAnchor.MiddleLeft).Size(150, 150));
                    g.Label("Text", "View_Static_Diamond_GoStore", 72, Color.White, "24471e", build: t => t.Stretch(160, 0, 0, 0));
                });
                b.Price("Price", "UiBase", "UiBase_Diamond", 96, p => p.Anchor(TextAnchor.MiddleRight).At(-40, 8).Size(330, 170));
            });
        });
        var view = root.BindPopup<IdleCostDiamondView>();
        var content = "Frame/Content/";
        view.m_ObjContent = root.Find(content + "Content");
        view.m_ObjRestartContent = root.Find(content + "RestartContent");
        view.m_ObjCoin1 = root.Find(content + "Content/CoinLine/Coin1");
        view.m_ObjCoin2 = root.Find(content + "Content/CoinLine/Coin2");
        view.m_ObjCoin3 = root.Find(content + "Content/CoinLine/Coin3");
        view.m_TxtCoin = root.Get<Text>(content + "Content/CoinLine/Text");
        view.m_TxtDescrption = root.Get<Text>(content + "Content/Description");
        view.m_TxtRestartCost = root.Get<Text>(content + "RestartContent/Cost/Text");
        view.m_BtnConfirm = root.Get<Button>(content + "BtnConfirm");
        view.m_TxtConfirm = root.Get<Text>(content + "BtnConfirm/Caption");
        view.m_ObjGoStore = root.Find(content + "BtnConfirm/GoStore");
        view.m_TxtDiamond = root.Get<Text>(content + "BtnConfirm/Price/Text");
        view.m_TxtTitle = root.Get<Text>("Frame/Title/Text");
        // Left active, the crown and its price would draw in the same area as the diamond and
        // coins.
        root.Find(content + "RestartContent").SetActive(false);
        return root.Object;
    }

    public static SceneObject IncomeDescription(Transform? parent)
    {
        var root = ViewKit.Popup("IdleIncomeDesView", parent, new Vector2(1500, 1500), c =>
        {
            // The blocks are stacked by hand from the top: gauge 10 to 262, meter text 280 to 720,
            // manager row 740 to 1000. Making one taller means moving those under it.
            c.Picture("Gauge", "IncomeView", "IncomeView_indicatorBg2", g => g.Anchor(TextAnchor.UpperCenter).At(0, -10).Size(420, 252));
            c.Label("Meter", "View_Static_Income_Tip2", 66, ViewKit.Rgb(Palette.TextBrown), build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -280).Size(1300, 440));
            c.Child("Manager", m =>
            {
                m.Anchor(TextAnchor.UpperCenter).At(0, -740).Size(1300, 260);
                m.Picture("Icon", "UiBase", "UiBase_Manager", i => i.Anchor(TextAnchor.MiddleLeft).Size(200, 200));
                m.Label("Text", "View_Static_Income_Tip3", 62, ViewKit.Rgb(Palette.TextBrown), alignment: TextAnchor.MiddleLeft, build: t => t.Stretch(230, 0, 0, 0));
            });
            c.SpriteButton("BtnOk", "UiBase", "UiBase_Btn_Green", b =>
            {
                b.Anchor(TextAnchor.LowerCenter).At(0, 10).Size(520, 220);
                b.Picture("Icon", "UiBase", "UiBase_Check", i => i.At(0, 6).Size(130, 130));
            });
        });
        var view = root.BindPopup<IdleIncomeDesView>();
        view.m_BtnBack = root.Get<Button>("Frame/Content/BtnOk");
        // The title has a fixed text, so its key is set here, whereas CostDiamond hands its title
        // to the view as m_TxtTitle.
        root.Get<IdleTextLocalization>("Frame/Title/Text").LocalizationKey = "View_Static_Income_Tip1";
        return root.Object;
    }
}
