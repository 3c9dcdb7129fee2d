/*
 * Builds three popups around a video button, each by the same steps: create the frame and its
 * children, bind the view component, set the title's text key, and hand the view the parts it
 * works with. Hero and VideoButton build the pieces the popups share. The parts are fetched by
 * paths under Frame/Content, so a renamed child needs its path changed too. Clicks and amounts are
 * not handled here; the views get the buttons and labels for that.
 */
using System.Numerics;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace IdleView;

/// <summary>The popups of the rewarded-video offers: double profit, the manager's speed-up and the offline earnings.</summary>
internal static class BoostTemplates
{
    private static Color Brown => ViewKit.Rgb(Palette.TextBrown);

    // An icon standing on a glow of rays.
    private static void Hero(UiBuilder b, string name, string icon, float size, Action<UiBuilder>? build = null) =>
        b.Child(name, h =>
        {
            h.Size(size, size);
            // Added before the icon so that it lies behind it, and half as large again: an icon of
            // 440 gets rays of 660.
            h.Picture("Rays", "UiBase", "UiBase_Rays", r => r.Size(size * 1.5f, size * 1.5f), ViewKit.Rgb(Palette.Glow, 0.85f));
            h.Picture("Icon", "UiBase", icon, i => i.Size(size, size));
            // Runs last, so what the caller adds is drawn over the icon, and the caller can still
            // move the whole group.
            build?.Invoke(h);
        });

    // A wide button whose caption follows a video icon.
    private static void VideoButton(UiBuilder b, string name, string sprite, string key, string outline, Action<UiBuilder> place) =>
        b.SpriteButton(name, "UiBase", sprite, x =>
        {
            // Must come first: the icon and the caption are sized from the height that the caller
            // sets here.
            place(x);
            // SizeDelta is the real height only while the button is anchored to a point, as each
            // caller does; with stretched anchors it would be a difference from the parent's
            // height.
            var height = x.Rect.SizeDelta.Y;
            x.Shine();
            x.Picture("Icon", "UiBase", "UiBase_Video", i => i.Anchor(TextAnchor.MiddleLeft).At(60, 8).Size(height * 0.62f, height * 0.62f));
            // At a height of 260 the icon is 161.2 wide and ends at 60 + 161.2 = 221.2, while the
            // caption starts at 241.2. Both follow the height, so the gap stays 20.
            x.Label("Caption", key, 84, Color.White, outline, build: t => t.Stretch(height * 0.62f + 80, 20, 50, 10));
        });

    public static SceneObject AdBoost(Transform? parent)
    {
        var root = ViewKit.Popup("IdleAdBoostView", parent, new Vector2(1500, 1800), c =>
        {
            Hero(c, "Icon", "UiBase_Boost", 440);
            c.Label("Description", "View_Static_Boost_Tip2", 72, Brown, build: t => t.Size(1240, 300));
            c.Child("Progress", p =>
            {
                p.At(0, 80).Size(1100, 140);
                p.Picture("Bg", "UiBase", "UiBase_Bar_Bg", g => g.Stretch());
                p.Picture("Fill", "UiBase", "UiBase_Bar_Fill_Yellow", f =>
                {
                    f.Stretch(14, 14, 14, 14);
                    var img = f.Object.GetComponent<Image>()!;
                    // A filled image is cut off horizontally by its fill amount, so the bar shows
                    // progress without being resized. The aspect is released so that the fill
                    // takes the track's shape.
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Horizontal;
                    img.PreserveAspect = false;
                });
                p.Picture("Timer", "UiBase", "UiBase_Timer", i => i.Anchor(TextAnchor.MiddleLeft).At(-40, 4).Size(190, 190));
                p.Number("Text", "", 84, Color.White, build: t => t.Stretch(150, 0, 40, 0));
            });
            VideoButton(c, "BtnVideo", "UiBase_Btn_Green", "View_Static_Boost_Tip3", "24471e", b => b.Anchor(TextAnchor.LowerCenter).At(0, 20).Size(960, 260));
        });
        var view = root.BindPopup<IdleAdBoostView>();
        const string c = "Frame/Content/";
        root.Get<IdleTextLocalization>("Frame/Title/Text").LocalizationKey = "View_Static_Boost_Tip1";
        view.m_VideoBtn = root.Get<Button>(c + "BtnVideo");
        view.m_BtnText = root.Get<Text>(c + "BtnVideo/Caption");
        view.m_ProgressObj = root.Find(c + "Progress");
        view.m_ProgressImg = root.Get<Image>(c + "Progress/Fill");
        view.m_CountDownText = root.Get<Text>(c + "Progress/Text");
        view.m_IconTra = root.Find(c + "Icon").RectTransform;
        view.m_DescriptionTra = root.Find(c + "Description").RectTransform;
        // At the normal positions the icon's lower edge is at 330 - 220 = 110 and the text's upper
        // edge at -130 + 150 = 20. The progress bar covers 10 to 150, so the boost positions move
        // these edges to 200 and -40, clear of it.
        view.IconNormalPos = new Vector2(0, 330);
        view.IconBoostPos = new Vector2(0, 420);
        view.DescriptionNormalPos = new Vector2(0, -130);
        view.DescriptionBoostPos = new Vector2(0, -190);
        return root.Object;
    }

    /// <summary>
    /// The layout is fixed, unlike the double-profit popup's, so the view needs only the
    /// description and the button.
    /// </summary>
    public static SceneObject SpeedManager(Transform? parent)
    {
        var root = ViewKit.Popup("IdleSpeedManagerView", parent, new Vector2(1500, 1500), c =>
        {
            Hero(c, "Icon", "UiBase_Manager", 420, h =>
            {
                h.At(0, 290);
                h.Picture("Speed", "UiBase", "UiBase_Speed", s => s.Anchor(TextAnchor.LowerRight).At(20, -10).Size(200, 200));
            });
            // Built without a text key; the view gets the label and can write to it.
            c.Label("Description", "", 72, Brown, build: t => t.At(0, -150).Size(1240, 260));
            VideoButton(c, "BtnVideo", "UiBase_Btn_Green", "View_Static_Boost_Tip3", "24471e", b => b.Anchor(TextAnchor.LowerCenter).At(0, 20).Size(960, 260));
        });
        var view = root.BindPopup<IdleSpeedManagerView>();
        const string c = "Frame/Content/";
        root.Get<IdleTextLocalization>("Frame/Title/Text").LocalizationKey = "View_Static_Manager_Tip1";
        view.m_DescriptionText = root.Get<Text>(c + "Description");
        view.m_VideoBtn = root.Get<Button>(c + "BtnVideo");
        return root.Object;
    }

    public static SceneObject OfflineReward(Transform? parent)
    {
        var root = ViewKit.Popup("IdleOfflineRewardView", parent, new Vector2(1500, 1960), c =>
        {
            c.Label("Away", "View_Static_Offline_Tip2", 72, Brown, build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -20).Size(1240, 170));
            Hero(c, "Cash", "UiBase_Cash", 380, h => h.At(0, 370));
            c.Number("Amount", "x 0", 150, ViewKit.Rgb(Palette.Gold), build: t => t.At(0, 90).Size(1200, 210));
            c.Label("Limit", "View_Static_Offline_Tip3", 58, ViewKit.Rgb(Palette.TextBrown, 0.7f), build: t => t.At(0, -60).Size(1240, 100));
            // The two buttons are stacked: the plain one spans 20 to 240 from the bottom and this
            // one 290 to 550, which leaves 50 between them.
            VideoButton(c, "BtnVideo", "UiBase_Btn_Green", "View_Static_Offline_Tip5", "24471e", b => b.Anchor(TextAnchor.LowerCenter).At(0, 290).Size(1000, 260));
            c.SpriteButton("BtnNormal", "UiBase", "UiBase_Btn_Yellow", b =>
            {
                b.Anchor(TextAnchor.LowerCenter).At(0, 20).Size(700, 220);
                b.Label("Caption", "View_Static_Offline_Tip4", 80, Color.White, ViewKit.Outline, build: t => t.Stretch(40, 20, 40, 10));
            });
        });
        var view = root.BindPopup<IdleOfflineRewardView>();
        const string c = "Frame/Content/";
        root.Get<IdleTextLocalization>("Frame/Title/Text").LocalizationKey = "View_Static_Offline_Tip1";
        view.m_VideoBtn = root.Get<Button>(c + "BtnVideo");
        view.m_NormalBtn = root.Get<Button>(c + "BtnNormal");
        view.m_RewardCountText = root.Get<Text>(c + "Amount");
        // Goes through the view's fields, so the two button assignments above must have run.
        view.m_VideoBtn.UntintedWhenDisabled();
        view.m_NormalBtn.UntintedWhenDisabled();
        return root.Object;
    }
}
