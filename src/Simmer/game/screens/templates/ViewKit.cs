using System.Numerics;
using IdleGame;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The shared pieces of the view templates, in the look of the atlases: popup frames with their open
/// and close animation, buttons, texts in the language's font (keyed texts localize themselves), numbers
/// in the display face. Sizes are layer-canvas units: the canvas is 1920 wide on a 9:16 window.
/// </summary>
public static class ViewKit
{
    public const string DisplayFont = "Font/Fredoka-SemiBold";

    /// <summary>Layer-canvas width and height on a 9:16 window.</summary>
    public const float Width = 1920, Height = 3413;

    /// <summary>Sliced sprites are drawn this much larger than their pixels, so corners keep their shape on the wide canvas.</summary>
    public const float SliceScale = 1.8f;

    public static Sprite? Sprite(string atlas, string name) => SpriteLoadHelper.LoadSprite(atlas, name);

    public static Color Rgb(uint rgb, float alpha = 1f) => ArtMaterials.ColorOf(rgb, alpha);

    /// <summary>An image of an atlas sprite, sliced when the sprite has borders.</summary>
    public static UiBuilder Picture(this UiBuilder b, string name, string atlas, string sprite, Action<UiBuilder>? build = null, Color? color = null) =>
        b.Image(name, color ?? Color.White, Sprite(atlas, sprite), i =>
        {
            var img = i.Object.GetComponent<Image>()!;
            img.PixelsPerUnitMultiplier = 1f / SliceScale;
            img.RaycastTarget = false;
            if (img.Type != ImageType.Sliced) img.PreserveAspect = true;
            build?.Invoke(i);
        });

    /// <summary>A button whose face is an atlas sprite; <paramref name="label"/> children go in <paramref name="build"/>.</summary>
    public static UiBuilder SpriteButton(this UiBuilder b, string name, string atlas, string sprite, Action<UiBuilder>? build = null) =>
        b.Button(name, null, null, x =>
        {
            var img = x.Object.GetComponent<Image>()!;
            img.PixelsPerUnitMultiplier = 1f / SliceScale;
            if (img.Type != ImageType.Sliced) img.PreserveAspect = true;
            x.Object.AddComponent<ButtonAnimation>();
            build?.Invoke(x);
        }, Color.White, Sprite(atlas, sprite));

    /// <summary>
    /// A text in the current language's font with a font material of the given outline colour ("" plain).
    /// With a key it shows the key's text; it shrinks to fit its box down to 60 % of its size.
    /// </summary>
    public static UiBuilder Label(this UiBuilder b, string name, string key, int size, Color color, string outline = "",
        TextAnchor alignment = TextAnchor.MiddleCenter, Action<UiBuilder>? build = null) =>
        b.Text(name, "", size, color, alignment, t =>
        {
            var text = t.Object.GetComponent<Text>()!;
            text.Font = Resources.Load<Font>(IdleLocalizationController.FontPath);
            text.FontMaterial = FontMaterial(outline);
            Fit(text, size);
            t.Object.AddComponent<IdleTextLocalization>().LocalizationKey = key;
            build?.Invoke(t);
        });

    /// <summary>A number in the rounded display face, outlined, shrinking to fit its box.</summary>
    public static UiBuilder Number(this UiBuilder b, string name, string content, int size, Color color, string outline = "502a14",
        TextAnchor alignment = TextAnchor.MiddleCenter, Action<UiBuilder>? build = null) =>
        b.Text(name, content, size, color, alignment, t =>
        {
            var text = t.Object.GetComponent<Text>()!;
            text.Font = Resources.Load<Font>(DisplayFont);
            text.FontMaterial = FontMaterial(outline);
            Fit(text, size);
            build?.Invoke(t);
        });

    /// <summary>The language's font material: "" plain, "Outline", or outlined in a colour given as six hex digits.</summary>
    public static Material? FontMaterial(string kind) => kind == Outline
        ? Resources.Load<Material>(IdleLocalizationController.FontPath + " " + Outline)
        : IdleLocalizationController.Instance.GetTextMaterial(kind);

    public const string Outline = "Outline";

    private static void Fit(Text text, int size)
    {
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = size;
        text.ResizeTextMinSize = Math.Max(1, size * 3 / 5);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
    }

    /// <summary>
    /// A popup: a dimmed full-screen backdrop that takes every touch, and a paper frame of the given size
    /// with a ribbon title ("Frame/Title/Text") and a close button ("Frame/BtnBack"). The frame pops in and
    /// the backdrop fades in when the view opens; both play out before it closes.
    /// </summary>
    public static UiBuilder Popup(string name, Transform? parent, Vector2 frameSize, Action<UiBuilder> content)
    {
        var root = UiBuilder.On(new SceneObject(name, rect: true, parent)).Stretch();
        root.Object.Layer = LayerMask.UI;
        root.Object.AddComponent<CanvasGroup>();
        root.Image("Backdrop", new Color(0.09f, 0.05f, 0.03f, 0.62f), build: d => d.Stretch(-200, -200, -200, -200));
        root.Child("Frame", f =>
        {
            f.Size(frameSize.X, frameSize.Y).At(0, 40);
            f.Picture("Bg", "UiBase", "UiBase_Panel", p => p.Stretch());
            f.Picture("Title", "UiBase", "UiBase_Ribbon", r =>
            {
                r.Anchor(TextAnchor.UpperCenter).Pivot(0.5f, 0.5f).At(0, -10).Size(Math.Min(frameSize.X - 80, 1150), 210);
                r.Label("Text", "", 84, Color.White, Outline, build: t => t.Stretch(200, 60, 200, 40));
            });
            f.SpriteButton("BtnBack", "UiBase", "UiBase_Btn_Close", c => c.Anchor(TextAnchor.UpperRight).Pivot(0.5f, 0.5f).At(-40, -40).Size(170, 170));
            f.Child("Content", c =>
            {
                c.Stretch(70, 70, 70, 190);
                content(c);
            });
            AddTwirl(f.Object, Step(TweenType.ScaleTween, 0.28f, Ease.OutBack, startScale: 0.7f, endScale: 1f),
                Step(TweenType.ScaleTween, 0.16f, Ease.InBack, startScale: 1f, endScale: 0.75f));
        });
        AddTwirl(root.Object, Step(TweenType.CanvasTween, 0.2f, Ease.OutQuad, startAlpha: 0, endAlpha: 1),
            Step(TweenType.CanvasTween, 0.16f, Ease.InQuad, startAlpha: 1, endAlpha: 0));
        return root;
    }

    private static void AddTwirl(SceneObject target, SingleTween open, SingleTween close)
    {
        var twirl = target.AddComponent<UITwirl>();
        twirl.StartSingleTweens = [open];
        twirl.EndSingleTweens = [close];
    }

    private static SingleTween Step(TweenType mode, float seconds, Ease ease, float startScale = 1, float endScale = 1, float startAlpha = 0, float endAlpha = 1) => new()
    {
        mode = mode,
        tweenTime = seconds,
        ease = ease,
        startScale = new Vector3(startScale, startScale, 1),
        endScale = new Vector3(endScale, endScale, 1),
        startAlpha = startAlpha,
        endAlpha = endAlpha,
    };

    /// <summary>The root of a row of a scrolling list: an interface object of the given size that asks the list for its height.</summary>
    public static UiBuilder ListRow(string name, Transform? parent, Vector2 size)
    {
        var root = UiBuilder.On(new SceneObject(name, rect: true, parent)).Size(size.X, size.Y);
        root.Object.Layer = LayerMask.UI;
        root.Object.AddComponent<LayoutElement>().PreferredHeight = size.Y;
        return root;
    }

    /// <summary>The back button and every keyed text of a popup built by <see cref="Popup"/>.</summary>
    public static T BindPopup<T>(this UiBuilder root) where T : IdlePopupViewBase, new()
    {
        var view = root.Object.AddComponent<T>();
        view.m_BackBtn = root.Get<Button>("Frame/BtnBack");
        return view;
    }

    /// <summary>A disabled button keeps its face untinted: it shows its own grey look instead.</summary>
    public static void UntintedWhenDisabled(this Button button)
    {
        var colors = button.Colors;
        colors.DisabledColor = Color.White;
        button.Colors = colors;
    }

    /// <summary>A progress bar: a dark track with a horizontally filled "Fill" of the given UiBase sprite, empty at first.</summary>
    public static UiBuilder Bar(this UiBuilder b, string name, string fill, Action<UiBuilder>? build = null, string track = "UiBase_Bar_Bg", Color? trackColor = null) =>
        b.Picture(name, "UiBase", track, t =>
        {
            t.Picture("Fill", "UiBase", fill, f =>
            {
                f.Stretch(8, 8, 8, 8);
                var img = f.Object.GetComponent<Image>()!;
                img.Type = ImageType.Filled;
                img.FillMethod = FillMethod.Horizontal;
                img.PreserveAspect = false;
                img.FillAmount = 0;
            });
            build?.Invoke(t);
        }, trackColor);

    /// <summary>A centred row of a currency icon and its amount.</summary>
    public static UiBuilder Price(this UiBuilder b, string name, string atlas, string icon, int size, Action<UiBuilder>? build = null) =>
        b.Child(name, p =>
        {
            p.Picture("Icon", atlas, icon, i => i.Anchor(TextAnchor.MiddleLeft).Size(size * 1.3f, size * 1.3f));
            p.Number("Text", "0", size, Color.White, build: t => t.Stretch(size * 1.4f, 0, 0, 0).Object.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft);
            build?.Invoke(p);
        });

    /// <summary>
    /// The two-tab switch (<see cref="IdleViewTabs"/>) side by side in a box of the given size: "TabUp" and
    /// "TabDown", each a toggle of one group with its caption "Text" and markers ("Mark1", "Mark2" on the
    /// upper tab, "Mark1" on the lower). The popup calls <see cref="IdleViewTabs.SetTabs"/>.
    /// </summary>
    public static UiBuilder Tabs(this UiBuilder b, string name, Vector2 size, Action<UiBuilder>? build = null) =>
        b.Child(name, t =>
        {
            t.Size(size.X, size.Y);
            var group = t.Object.AddComponent<ToggleGroup>();
            var tabs = t.Object.AddComponent<IdleViewTabs>();
            Toggle Tab(string tab, float x, int marks)
            {
                Toggle toggle = null!;
                t.Picture(tab, IdleViewTabs.Atlas, "Achievement_Tab_Bg", x2 =>
                {
                    x2.Stretch(6, 0, 6, 0).Anchors(new Vector2(x, 0), new Vector2(x + 0.5f, 1));
                    var img = x2.Object.GetComponent<Image>()!;
                    img.RaycastTarget = true;
                    toggle = x2.Object.AddComponent<Toggle>();
                    toggle.TargetGraphic = img;
                    toggle.Group = group;
                    x2.Label("Text", "", (int)(size.Y * 0.42f), Color.White, build: c => c.Stretch(size.Y * 0.55f, 8, size.Y * 0.55f, 0));
                    for (var m = 1; m <= marks; m++)
                    {
                        var left = m == 1;
                        x2.Picture("Mark" + m, IdleViewTabs.Atlas, "Achievement_Tab_Point",
                            k => k.Anchor(left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight).At(left ? size.Y * 0.12f : -size.Y * 0.12f, 4).Size(size.Y * 0.34f, size.Y * 0.34f));
                    }
                });
                return toggle;
            }
            tabs.m_TabUp = Tab("TabUp", 0, 2);
            tabs.m_TabDown = Tab("TabDown", 0.5f, 1);
            tabs.m_TxtUp = t.Get<Text>("TabUp/Text");
            tabs.m_TxtDown = t.Get<Text>("TabDown/Text");
            tabs.m_ImgUp1 = t.Get<Image>("TabUp/Mark1");
            tabs.m_ImgUp2 = t.Get<Image>("TabUp/Mark2");
            tabs.m_ImgDown1 = t.Get<Image>("TabDown/Mark1");
            build?.Invoke(t);
        });

    /// <summary>
    /// A shine that sweeps across the button (<see cref="BrimbleView.IdleBtnFlashAnimation"/>): a slanted
    /// light band, clipped to the button, starting beyond its left edge.
    /// </summary>
    public static UiBuilder Shine(this UiBuilder button) =>
        button.Child("Shine", s =>
        {
            s.Stretch(10, 14, 10, 10);
            s.Object.AddComponent<RectMask2D>();
            var width = button.Rect.SizeDelta.X;
            s.Image("Line", new Color(1, 1, 1, 0.45f), Sprite("UiBase", "UiBase_White"), l =>
            {
                l.Size(46, 400);
                l.Object.Transform.LocalPosition = new Vector3(-width / 2 - 120, 0, 0);
                l.Object.Transform.LocalEulerAngles = new Vector3(0, 0, -20);
                l.Object.GetComponent<Image>()!.RaycastTarget = false;
            });
            var flash = s.Object.AddComponent<BrimbleView.IdleBtnFlashAnimation>();
            flash.line = s.Find("Line").Transform;
            flash.moveSpeed = 900;
        });
}
