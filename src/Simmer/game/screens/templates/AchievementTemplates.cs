/*
 * Builds the achievements popup, its rows and the main screen's card in code, as trees of named
 * scene objects. Each builder creates the children, then looks them up by path and stores them in
 * the fields of the component that uses them, so a child's name and the path that fetches it must
 * change together. The popup is built without rows: it is handed a template that wraps Row.
 * Sibling order matters too, since later children are drawn over earlier ones.
 */
using System.Numerics;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace IdleView;

/// <summary>The achievements popup with its rows, and the main screen's achievement card.</summary>
internal static class AchievementTemplates
{
    public const string CardName = "AchievementView/IdleAchievementDialog";
    /// <summary>
    /// Serves as both the row's own size and its preferred height in the list layout, so the two
    /// cannot drift apart.
    /// </summary>
    public const float RowHeight = 360;
    private const string Atlas = IdleAchievementItem.Atlas;

    /// <summary>
    /// Holds Row as a delegate, so no row is built when the class is initialised.
    /// </summary>
    private static readonly Template s_row = new("AchievementView/IdleAchievementItem", Row);

    private static Color Brown => ViewKit.Rgb(Palette.TextBrown);

    /// <summary>
    /// Builds the frame with its tabs and two lists, adds the cash counters beside the frame, and
    /// then wires the view. The lookups come last because they need the finished tree.
    /// </summary>
    public static SceneObject Popup(Transform? parent)
    {
        var root = ViewKit.Popup("IdleAchievementView", parent, new Vector2(1800, 2700), c =>
        {
            c.Tabs("Tabs", new Vector2(1500, 170), t => t.Anchor(TextAnchor.UpperCenter).At(0, -10));
            c.ScrollList("List", vertical: true, spacing: 18, build: s =>
            {
                // The tabs end 10 + 170 = 180 units below the top, so the inset of 200 leaves a
                // gap of 20 above the list.
                s.Stretch(0, 0, 0, 200);
                s.Object.GetComponent<Image>()!.Color = Color.Clear;
                // The restaurant tab's rows: a second list in the same viewport, shown instead of the first.
                var viewport = s.Find("Viewport");
                UiBuilder.On(viewport).List("Restaurant", true, 18, r =>
                {
                    // Anchored to the viewport's top edge at full width, with the pivot at the
                    // top: as rows are added the content grows downwards and its first row stays
                    // in place.
                    r.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Size(0, 0);
                    // The zero height set above is only a start; the fitter replaces it with the
                    // height the rows ask for.
                    r.Object.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
                });
            });
        });
        root.Child("CashView", cash => HudTemplates.CashCounters(cash.Stretch()));
        var view = root.BindPopup<IdleAchievementView>();
        root.Get<IdleTextLocalization>("Frame/Title/Text").LocalizationKey = "View_Static_Achievement_Tip1";
        const string c = "Frame/Content/";
        view.m_ObjAchievementItemPrefab = s_row;
        view.m_CashView = root.Get<IdleCashView>("CashView");
        // One ScrollRect stands over two contents, and it scrolls just the one its Content points
        // to.
        view.m_ScrollRect = root.Get<ScrollRect>(c + "List");
        view.m_RTFGlobalContent = root.Find(c + "List/Viewport/Content").RectTransform;
        view.m_RTFRestaurantContent = root.Find(c + "List/Viewport/Restaurant").RectTransform;
        view.m_ViewTabs = root.Get<IdleViewTabs>(c + "Tabs");
        // RedDot creates each dot while the array is being built. Index 0 belongs to TabUp and
        // index 1 to TabDown, an order the view has to share.
        view.m_ObjRedPoints = [RedDot(root.Find(c + "Tabs/TabUp")), RedDot(root.Find(c + "Tabs/TabDown"))];
        return root.Object;
    }

    /// <summary>
    /// Adds a hidden dot to the tab's upper right corner and returns it, so the caller can switch
    /// it on later.
    /// </summary>
    private static SceneObject RedDot(SceneObject tab)
    {
        UiBuilder.On(tab).Picture("RedPoint", "UiBase", "UiBase_RedPoint", r => r.Anchor(TextAnchor.UpperRight).At(-10, -4).Size(84, 84).Active(false));
        return tab.Transform.Find("RedPoint")!.SceneObject;
    }

    private static SceneObject Row(Transform? parent)
    {
        var root = UiBuilder.On(new SceneObject("IdleAchievementItem", rect: true, parent)).Size(1660, RowHeight);
        root.Object.Layer = LayerMask.UI;
        root.Object.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var item = root.Object.AddComponent<IdleAchievementItem>();
        root.Picture("Bg", Atlas, "Achievement_Item_Bg", b => b.Stretch());
        root.Picture("NamePic", Atlas, "Achievement_Item_Name_Pic", p => p.Anchor(TextAnchor.MiddleLeft).At(24, 0).Size(240, 240));
        root.Picture("NameBg", Atlas, "Achievement_Item_Name_Bg", n =>
        {
            n.Anchor(TextAnchor.UpperLeft).At(285, -22).Size(760, 90);
            n.Label("Name", "", 56, Color.White, "391c10", build: t => t.Stretch(36, 6, 36, 6));
        });
        root.Label("Description", "", 50, Brown, alignment: TextAnchor.MiddleLeft, build: t => t.Anchor(TextAnchor.UpperLeft).At(292, -118).Size(900, 80));
        root.Child("Coins", coins =>
        {
            // The strip is as wide as MaxCoins steps of 60. Each coin is 54 wide, which leaves 6
            // between neighbours.
            coins.Anchor(TextAnchor.UpperLeft).At(292, -206).Size(IdleAchievementItem.MaxCoins * 60, 54);
            for (var i = 0; i < IdleAchievementItem.MaxCoins; i++)
            {
                // A local per pass gives each callback its own offset, for example 120 for i = 2;
                // the loop variable itself is shared between passes.
                var x = i * 60f;
                coins.Picture("Coin" + i, Atlas, "Achievement_Coin_0", p => p.Anchor(TextAnchor.MiddleLeft).At(x, 0).Size(54, 54));
            }
        });
        // A light track: the done part of the progress text is coloured, the target is brown.
        root.Bar("Progress", "UiBase_Bar_Fill_Yellow", b =>
        {
            b.Anchor(TextAnchor.LowerLeft).At(292, 26).Size(900, 68);
            // Rich text lets this single label show both colours, by tags inside the string.
            b.Number("Text", "0/0", 52, Brown, "", build: t => t.Stretch(20, 2, 20, 2).Object.GetComponent<Text>()!.SupportRichText = true);
        }, "UiBase_Panel_Inner", ViewKit.Rgb(Palette.InsetDark));
        // The reward and the claim button are each 150 high with a margin of 24, so in a row of
        // 360 they leave 360 - 348 = 12 between them.
        root.Picture("Reward", Atlas, "Achievement_Reward_Bg", r =>
        {
            r.Anchor(TextAnchor.UpperRight).At(-30, -24).Size(380, 150);
            r.Picture("Icon", "UiBase", "UiBase_Diamond", i => i.Anchor(TextAnchor.MiddleLeft).At(24, 0).Size(110, 110));
            r.Number("Text", "x0", 70, Color.White, build: t => t.Stretch(140, 10, 20, 10).Object.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft);
        });
        root.SpriteButton("BtnGet", "UiBase", "UiBase_Btn_Green", b =>
        {
            b.Anchor(TextAnchor.LowerRight).At(-30, 24).Size(380, 150);
            b.Label("Text", "Base_Claim", 64, Color.White, "24471e", build: t => t.Stretch(24, 16, 24, 10));
        });
        // Takes the same right-hand column as the reward and the button and overlaps both, so a
        // row should not show it together with them.
        root.Child("Complete", m =>
        {
            m.Anchor(TextAnchor.MiddleRight).At(-30, 0).Size(380, 240);
            m.Picture("Check", "UiBase", "UiBase_Check", i => i.Anchor(TextAnchor.UpperCenter).Size(140, 140));
            m.Label("Text", "Base_Completed", 54, ViewKit.Rgb(Palette.GreenDark), build: t => t.Anchor(TextAnchor.LowerCenter).Size(380, 90));
        });
        item.m_ImgBg = root.Get<Image>("Bg");
        item.m_ImgNamePic = root.Get<Image>("NamePic");
        // Icon and name picture are one Image: a sprite set through either field shows in both.
        item.m_ImgAchievementIcon = item.m_ImgNamePic;
        item.m_ImgNameBg = root.Get<Image>("NameBg");
        item.m_TxtName = root.Get<Text>("NameBg/Name");
        item.m_TxtDes = root.Get<Text>("Description");
        // Position i in the list holds the coin built at step i, counted from the left, and ToList
        // runs the lookups now instead of at first use.
        item.m_ImgCoins = Enumerable.Range(0, IdleAchievementItem.MaxCoins).Select(i => root.Get<Image>("Coins/Coin" + i)).ToList();
        // This field takes the bar's scene object, not a Slider; the fill Image is passed
        // separately on the next line.
        item.m_SliderProgress = root.Find("Progress");
        item.m_ProgressImg = root.Get<Image>("Progress/Fill");
        item.m_TxtProgress = root.Get<Text>("Progress/Text");
        item.m_ObjReward = root.Find("Reward");
        item.m_ImgRewardBg = root.Get<Image>("Reward");
        item.m_ImgRewardIcon = root.Get<Image>("Reward/Icon");
        item.m_TxtRewardNum = root.Get<Text>("Reward/Text");
        item.m_BtnGet = root.Get<Button>("BtnGet");
        item.m_ObjComplete = root.Find("Complete");
        return root.Object;
    }

    /// <summary>The card above the entrance bar: description, progress, and a claim button with the diamond reward.</summary>
    public static SceneObject Card(Transform? parent)
    {
        // Unlike a row, the card has no size of its own: it stretches to its parent, and the
        // anchors of its parts hold them to its edges.
        var root = UiBuilder.On(new SceneObject("IdleAchievementDialog", rect: true, parent)).Stretch();
        root.Object.Layer = LayerMask.UI;
        // Added before the children exist, so its fields stay empty until the lookups at the end.
        var card = root.Object.AddComponent<IdleAchievementDialog>();
        root.Picture("Bg", Atlas, "Achievement_Item_Bg", b => b.Stretch());
        root.Picture("Trophy", Atlas, "Achievement_Item_Name_Pic_Complete", p => p.Anchor(TextAnchor.MiddleLeft).At(18, 0).Size(170, 170));
        root.Label("Description", "", 56, Brown, alignment: TextAnchor.MiddleLeft, build: t => t.Anchor(TextAnchor.UpperLeft).At(200, -16).Size(560, 150));
        root.Bar("Progress", "UiBase_Bar_Fill_Green", b =>
        {
            b.Anchor(TextAnchor.LowerLeft).At(200, 28).Size(560, 84);
            b.Number("Text", "0/0", 58, Color.White, "391c10", build: t => t.Stretch(16, 2, 16, 2));
        });
        root.SpriteButton("BtnClaim", "UiBase", "UiBase_Btn_Green", b =>
        {
            b.Anchor(TextAnchor.MiddleRight).At(-20, 0).Size(300, 240);
            // The caption keeps to the upper part of the button so that the diamond and the amount
            // fit side by side below it.
            b.Label("Text", "Base_Claim", 60, Color.White, "24471e", build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -24).Size(260, 90));
            b.Picture("Diamond", "UiBase", "UiBase_Diamond", i => i.Anchor(TextAnchor.LowerCenter).At(-50, 30).Size(90, 90));
            b.Number("Reward", "0", 60, Color.White, build: t => t.Anchor(TextAnchor.LowerCenter).At(46, 34).Size(120, 80).Object.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft);
        });
        card.mDescriptionText = root.Get<Text>("Description");
        card.mProgressImg = root.Get<Image>("Progress/Fill");
        card.mProgressText = root.Get<Text>("Progress/Text");
        card.mClaimBtn = root.Get<Button>("BtnClaim");
        card.mButtonText = root.Get<Text>("BtnClaim/Text");
        card.mDiamondImg = root.Get<Image>("BtnClaim/Diamond");
        card.mRewardText = root.Get<Text>("BtnClaim/Reward");
        return root.Object;
    }
}
