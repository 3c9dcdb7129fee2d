/*
 * Builds the settings popup, a popup for adding currency, a small income readout and the story
 * screen, each through one public method that returns the root object. The first two start from
 * ViewKit.Popup, so their parts are found under "Frame/Content/"; the other two make a bare
 * full-size root and set its layer themselves. In every case the layout comes first and the view's
 * fields are then filled from object paths, which must match the names used in the layout. Small
 * private helpers draw the pieces that repeat: a settings row, a switch and an input line.
 */
using System.Numerics;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace IdleView;

/// <summary>The settings popup with its language row, the debug popup, the debug income readout and the story.</summary>
internal static class SettingTemplates
{
    private static Color Brown => ViewKit.Rgb(Palette.TextBrown);

    // A cream row with an icon and a caption at its left.
    private static void Row(UiBuilder b, string name, float y, float height, string icon, string key, Action<UiBuilder> build) =>
        b.Picture(name, "UiBase", "UiBase_Panel_Inner", r =>
        {
            // The row's top edge lies at y, counted down from the top of the content. In Setting
            // the rows take 0 to 230, 260 to 490 and 520 to 970, which leaves 30 between
            // neighbours.
            r.Anchor(TextAnchor.UpperCenter).At(0, y).Size(1400, height);
            // Icon and caption hang from the upper left corner with fixed offsets. A tall row such
            // as the language one keeps them at its top and has its lower part free for buttons.
            r.Picture("Icon", "UiBase", icon, i => i.Anchor(TextAnchor.UpperLeft).At(40, -40).Size(150, 150));
            r.Label("Text", key, 76, Brown, alignment: TextAnchor.MiddleLeft, build: t => t.Anchor(TextAnchor.UpperLeft).At(220, -40).Size(640, 150));
            // Runs last, so whatever the caller adds lies over the row's background and can be
            // looked up straight from r.
            build(r);
        });

    /// <summary>
    /// Adds an on/off switch at the right of a row as one button holding two full-size pictures,
    /// one for each state. Both are left active here, and Setting passes both to the view, which
    /// has to show just one.
    /// </summary>
    private static void Switch(UiBuilder row, string name) =>
        row.SpriteButton(name, "UiBase", "UiBase_Toggle_Off", s =>
        {
            s.Anchor(TextAnchor.MiddleRight).At(-50, 0).Size(300, 170);
            // Only the colour is cleared. The Image stays on the button, while the On and Off
            // pictures provide what is seen.
            s.Object.GetComponent<Image>()!.Color = Color.Clear;
            s.Picture("On", "UiBase", "UiBase_Toggle_On", o => o.Stretch());
            s.Picture("Off", "UiBase", "UiBase_Toggle_Off", o => o.Stretch());
        });

    /// <summary>
    /// Builds the settings popup. The switches and the two lower buttons are bound to
    /// IdleSettingView after the layout, but the language row binds its own component while it is
    /// being built.
    /// </summary>
    public static SceneObject Setting(Transform? parent)
    {
        var root = ViewKit.Popup("IdleSettingView", parent, new Vector2(1560, 1560), c =>
        {
            Row(c, "Music", 0, 230, "UiBase_Music", "View_Static_Setting_Music", r => Switch(r, "BtnMusic"));
            Row(c, "Sound", -260, 230, "UiBase_Sound", "View_Static_Setting_Sound", r => Switch(r, "BtnSound"));
            Row(c, "Language", -520, 450, "UiBase_Language", "View_Static_Setting_Language", r =>
            {
                // The language row carries its own component, separate from the popup's view. That
                // is why its fields are set inside this callback, with paths relative to the row
                // such as "BtnCN/Select".
                var language = r.Object.AddComponent<IdleLanguageView>();
                (string Name, string Caption)[] buttons = [("BtnCN", "简体中文"), ("BtnTC", "繁體中文"), ("BtnEN", "English")];
                for (var i = 0; i < buttons.Length; i++)
                {
                    var (name, caption) = buttons[i];
                    // Gives -440, 0 and 440. Buttons 410 wide then stand 30 apart and span 1290 of
                    // the row's 1400. The 1 is the middle index of three, so a fourth button would
                    // need another middle and a smaller step.
                    var x = (i - 1) * 440f;
                    r.SpriteButton(name, "UiBase", "UiBase_Btn_Round_Cream", b =>
                    {
                        b.Anchor(TextAnchor.UpperCenter).At(x, -225).Size(410, 180);
                        // Replaces the round sprite the button was created with. The sliced type
                        // on the next line keeps the panel's corners in shape when it is drawn at
                        // 410 by 180.
                        b.Object.GetComponent<Image>()!.Sprite = ViewKit.Sprite("UiBase", "UiBase_Panel");
                        b.Object.GetComponent<Image>()!.Type = ImageType.Sliced;
                        // Negative insets push the frame 10 units past each edge. With 30 between
                        // buttons, two neighbouring frames still have 10 between them. The frame
                        // is not hidden here; the language component receives all three.
                        b.Picture("Select", "UiBase", "UiBase_Frame", f => f.Stretch(-10, -10, -10, -10), ViewKit.Rgb(Palette.Green));
                        // Each language is named in its own words, whatever the language in use.
                        b.Label("Text", "", 64, Brown, build: t => t.Stretch(20, 10, 20, 10).Object.GetComponent<Text>()!.Content = caption);
                    });
                }
                // Sits on the caption's line at the right, from 45 to 185 below the row's top, and
                // so ends above the language buttons that begin at 225.
                r.SpriteButton("BtnDebug", "UiBase", "UiBase_Btn_Purple", b =>
                {
                    b.Anchor(TextAnchor.UpperRight).At(-50, -45).Size(380, 140);
                    b.Number("Text", "Debug", 64, Color.White, ViewKit.Outline, build: t => t.Stretch(20, 10, 20, 10));
                });
                language.m_BtnCN = r.Get<Button>("BtnCN");
                language.m_BtnTC = r.Get<Button>("BtnTC");
                language.m_BtnEN = r.Get<Button>("BtnEN");
                language.m_CNSelectObj = r.Find("BtnCN/Select");
                language.m_TCSelectObj = r.Find("BtnTC/Select");
                language.m_ENSelectObj = r.Find("BtnEN/Select");
                language.m_BtnDebug = r.Get<Button>("BtnDebug");
            });
            // This button and the next mirror each other around the middle: centres at -360 and
            // 360 with a width of 660 leave 60 between them.
            c.SpriteButton("BtnRateUs", "UiBase", "UiBase_Btn_Yellow", b =>
            {
                b.Anchor(TextAnchor.UpperCenter).At(-360, -1030).Size(660, 230);
                b.Picture("Icon", "UiBase", "UiBase_Heart", i => i.Anchor(TextAnchor.MiddleLeft).At(40, 6).Size(130, 130));
                b.Label("Text", "View_Static_Setting_RateUs", 68, Brown, "", build: t => t.Stretch(180, 20, 30, 10));
            });
            c.SpriteButton("BtnFeedback", "UiBase", "UiBase_Btn_Blue", b =>
            {
                b.Anchor(TextAnchor.UpperCenter).At(360, -1030).Size(660, 230);
                b.Picture("Icon", "UiBase", "UiBase_Mail", i => i.Anchor(TextAnchor.MiddleLeft).At(40, 6).Size(130, 130));
                b.Label("Text", "View_Static_Setting_Feedback", 68, Color.White, "391c10", build: t => t.Stretch(180, 20, 30, 10));
            });
        });
        var view = root.BindPopup<IdleSettingView>();
        root.Get<IdleTextLocalization>("Frame/Title/Text").LocalizationKey = "View_Static_Setting_Title";
        const string c = "Frame/Content/";
        view.m_MusicBtn = root.Get<Button>(c + "Music/BtnMusic");
        view.m_MusicOnObj = root.Find(c + "Music/BtnMusic/On");
        view.m_MusicOffObj = root.Find(c + "Music/BtnMusic/Off");
        view.m_SoundBtn = root.Get<Button>(c + "Sound/BtnSound");
        view.m_SoundOnObj = root.Find(c + "Sound/BtnSound/On");
        view.m_SoundOffObj = root.Find(c + "Sound/BtnSound/Off");
        view.m_RateUsBtn = root.Get<Button>(c + "BtnRateUs");
        view.m_FeedbackBtn = root.Get<Button>(c + "BtnFeedback");
        return root.Object;
    }

    // An input field and its add button on one line.
    private static void AddLine(UiBuilder b, string name, float y, string placeholder, string caption) =>
        b.Child(name, l =>
        {
            l.Anchor(TextAnchor.UpperCenter).At(0, y).Size(1400, 190);
            // The Input object holds the background, both texts and the InputField together, so
            // Debug can fetch the field directly at a path such as "Coin/Input".
            l.Picture("Input", "UiBase", "UiBase_Panel_Inner", f =>
            {
                f.Anchor(TextAnchor.MiddleLeft).Size(760, 180);
                // Lets the background receive pointer presses, so pressing anywhere on the box
                // reaches the field and not just its text.
                f.Object.GetComponent<Image>()!.RaycastTarget = true;
                // The hint and the typed text have equal insets, so the text appears exactly where
                // the hint stood.
                f.Number("Placeholder", placeholder, 64, ViewKit.Rgb(Palette.TextTan), "", TextAnchor.MiddleLeft, t => t.Stretch(40, 10, 40, 10));
                f.Number("Text", "", 70, Brown, "", TextAnchor.MiddleLeft, t => t.Stretch(40, 10, 40, 10));
                var field = f.Object.AddComponent<InputField>();
                // Both texts must exist before this point, because they are found by name under
                // the same object.
                field.TextComponent = f.Get<Text>("Text");
                field.Placeholder = f.Get<Text>("Placeholder");
                // Input stops at 24 characters, whichever of the three lines it is typed into.
                field.CharacterLimit = 24;
            });
            l.SpriteButton("Btn", "UiBase", "UiBase_Btn_Green", t =>
            {
                t.Anchor(TextAnchor.MiddleRight).Size(600, 180);
                t.Number("Text", caption, 64, Color.White, "24471e", build: x => x.Stretch(20, 14, 20, 10));
            });
        });

    /// <summary>
    /// Builds the debug popup. Its captions are plain strings written through Number and Content,
    /// with no localization keys, so they read the same in every language.
    /// </summary>
    public static SceneObject Debug(Transform? parent)
    {
        var root = ViewKit.Popup("IdleDebugView", parent, new Vector2(1600, 1640), c =>
        {
            // The lines are 190 high and 220 apart, which leaves 30 between them. Each reuses the
            // inner names Input and Btn, so the line's own name is what keeps the paths below
            // distinct.
            AddLine(c, "Coin", -20, "coins, e.g. 5k", "Add Coins");
            AddLine(c, "Diamond", -240, "diamonds", "Add Diamonds");
            AddLine(c, "SpecialMoney", -460, "special money", "Add Special Money");
            c.Number("Message", "", 54, ViewKit.Rgb(Palette.RedDark), "", build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -680).Size(1400, 200));
            c.SpriteButton("BtnKitDebug", "UiBase", "UiBase_Btn_Purple", b =>
            {
                b.Anchor(TextAnchor.UpperCenter).At(0, -920).Size(900, 200);
                b.Number("Text", "Show Debug", 66, Color.White, ViewKit.Outline, build: t => t.Stretch(20, 14, 20, 10));
            });
            c.SpriteButton("BtnIncome", "UiBase", "UiBase_Btn_Purple", b =>
            {
                b.Anchor(TextAnchor.UpperCenter).At(0, -1150).Size(900, 200);
                b.Number("Text", "Show Debug Income", 66, Color.White, ViewKit.Outline, build: t => t.Stretch(20, 14, 20, 10));
            });
        });
        var view = root.BindPopup<IdleDebugView>();
        root.Get<Text>("Frame/Title/Text").Content = "Debug";
        const string c = "Frame/Content/";
        view.m_AddCoinInput = root.Get<InputField>(c + "Coin/Input");
        view.m_AddCoinBtn = root.Get<Button>(c + "Coin/Btn");
        view.m_AddDiamondInput = root.Get<InputField>(c + "Diamond/Input");
        view.m_AddDiamondnBtn = root.Get<Button>(c + "Diamond/Btn");
        view.m_AddSpecialMoneyInput = root.Get<InputField>(c + "SpecialMoney/Input");
        view.m_AddSpecialMoneyBtn = root.Get<Button>(c + "SpecialMoney/Btn");
        view.m_TxtMessage = root.Get<Text>(c + "Message");
        // Field and object names differ here: m_BtnCloseDebug is the button captioned "Show
        // Debug", and m_BtnCloseDebugIncome on the next line is the one captioned "Show Debug
        // Income".
        view.m_BtnCloseDebug = root.Get<Button>(c + "BtnKitDebug");
        view.m_BtnCloseDebugIncome = root.Get<Button>(c + "BtnIncome");
        return root.Object;
    }

    /// <summary>
    /// Builds a readout without frame or buttons: a dark see-through panel at the left edge with
    /// five text lines that are handed to the view.
    /// </summary>
    public static SceneObject DebugIncome(Transform? parent)
    {
        var root = UiBuilder.On(new SceneObject("IdleDebugIncomeView", rect: true, parent)).Stretch();
        root.Object.Layer = LayerMask.UI;
        var view = root.Object.AddComponent<IdleDebugIncomeDataView>();
        root.Picture("Bg", "UiBase", "UiBase_Bar_Bg", p =>
        {
            p.Anchor(TextAnchor.MiddleLeft).At(20, 300).Size(980, 430);
            string[] lines = ["Standard", "Max", "Manager", "Ratio", "Current"];
            for (var i = 0; i < lines.Length; i++)
                p.Label(lines[i], "", 54, Color.White, build: t =>
                {
                    // The tops lie at 25, 101, 177, 253 and 329, so the last line ends at 405
                    // inside the 430 high panel. The callback reads the loop's own i, so it has to
                    // run within its own pass of the loop.
                    t.Anchor(TextAnchor.UpperLeft).At(40, -25 - i * 76).Size(900, 76);
                    var text = t.Object.GetComponent<Text>()!;
                    text.Alignment = TextAnchor.MiddleLeft;
                    // Keeps the text from catching presses, since the readout is only there to be
                    // read.
                    text.RaycastTarget = false;
                });
        }, ViewKit.Rgb(Palette.Ink, 0.75f));
        view.m_TxtStandradCurrentIncome = root.Get<Text>("Bg/Standard");
        view.m_TxtMaxIncome = root.Get<Text>("Bg/Max");
        view.m_TxtManagerIncomeSpeed = root.Get<Text>("Bg/Manager");
        view.m_TxtIncomeRatio = root.Get<Text>("Bg/Ratio");
        view.m_TxtCurrentIncome = root.Get<Text>("Bg/Current");
        return root.Object;
    }

    /// <summary>Where each of the four story panels ends (canvas units from the centre) and how far below it starts.</summary>
    public static readonly float[] StoryEndYs = [1060, 380, -300, -980];
    /// <summary>
    /// Subtracted from an end height to get the start height: the first panel begins at 1060 - 360
    /// = 700. Story uses it both to place the panels and to fill StartEndPosYs, so the two agree.
    /// </summary>
    public const float StorySlide = 360;

    /// <summary>
    /// Builds the story screen with its panels already at their start heights, and gives the view
    /// each panel together with the heights it moves between.
    /// </summary>
    public static SceneObject Story(Transform? parent)
    {
        var root = UiBuilder.On(new SceneObject("IdleStoryView", rect: true, parent)).Stretch();
        root.Object.Layer = LayerMask.UI;
        // Reaches 200 units past the layer on each side, so no edge of the backdrop shows.
        root.Image("Backdrop", ViewKit.Rgb(Palette.TextDark), build: d => d.Stretch(-200, -200, -200, -200));
        // The number of icons sets how many panels are built and bound, so StoryEndYs needs at
        // least as many entries.
        string[] icons = ["UiBase_Cook", "UiBase_Pan", "UiBase_Party", "UiBase_Trophy"];
        for (var i = 0; i < icons.Length; i++)
        {
            // A copy made in each pass, so the nested callbacks keep their own index while i moves
            // on.
            var n = i;
            // Object names and text keys count from 1 and the arrays from 0: index 0 gives Story1
            // and Story_Tip1.
            root.Picture("Story" + (i + 1), "UiBase", "UiBase_Panel", p =>
            {
                p.At(0, StoryEndYs[n] - StorySlide).Size(1720, 620);
                p.Picture("Icon", "UiBase", icons[n], x => x.Anchor(TextAnchor.MiddleLeft).At(70, 0).Size(340, 340));
                p.Label("Text", "Story_Tip" + (n + 1), 84, Brown, alignment: TextAnchor.MiddleLeft, build: t => t.Stretch(470, 60, 70, 60));
            });
        }
        root.SpriteButton("BtnNext", "UiBase", "UiBase_Btn_Green", b =>
        {
            b.Anchor(TextAnchor.LowerCenter).At(0, 120).Size(700, 230);
            b.Label("Text", "View_Static_Story_Next", 84, Color.White, "24471e", build: t => t.Stretch(30, 20, 30, 10));
        });
        root.SpriteButton("BtnSkip", "UiBase", "UiBase_Badge", b =>
        {
            b.Anchor(TextAnchor.UpperRight).At(-60, -80).Size(360, 150);
            b.Label("Text", "View_Static_Story_Skip", 66, Color.White, ViewKit.Outline, build: t => t.Stretch(20, 10, 20, 10));
        });
        var view = root.Object.AddComponent<IdleStoryView>();
        view.m_BtnNext = root.Get<Button>("BtnNext");
        view.m_BtnSkip = root.Get<Button>("BtnSkip");
        for (var i = 0; i < icons.Length; i++)
        {
            view.m_ObjStories.Add(root.Find("Story" + (i + 1)));
            // A pair of heights and not a point: X holds the start and Y the end, so the first
            // panel gets (700, 1060). It is added in the same pass as the panel, so equal indexes
            // in both lists belong together.
            view.StartEndPosYs.Add(new Vector2(StoryEndYs[i] - StorySlide, StoryEndYs[i]));
        }
        return root.Object;
    }
}
