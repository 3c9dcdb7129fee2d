/*
 * Builds a scene in code and plays a scripted tour of it. Load registers Build under the scene
 * name and loads that scene; Build makes the camera, registers the two view templates and the
 * click sound, then adds ToolkitDemoDirector. The director's Update opens the views through
 * WindowManager and steps through press, pop-up and closing by elapsed real time. The same open,
 * close and sound methods serve the buttons, so script and hand input can mix. Object names in the
 * builders and path strings in the director must agree.
 */
using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;

namespace Simmer.Foundation;

/// <summary>
/// A demo scene of the toolkit: a main view and a pop-up view on two window layers, each opening and
/// closing with its animation, and a button that plays a sound. It also runs through that by itself.
/// </summary>
public static class ToolkitDemo
{
    public const string SceneName = "ToolkitDemo";
    /// <summary>
    /// Path below WindowManager.ViewFolder: Build adds the folder when it registers the template,
    /// while the director passes this bare path.
    /// </summary>
    public const string MainView = "Demo/MainView";
    public const string PopupView = "Demo/PopupView";
    public const string ClickSound = "demo_click";

    private static readonly Color Backdrop = new(0.98f, 0.94f, 0.86f);
    private static readonly Color Brown = new(0.42f, 0.27f, 0.18f);
    private static readonly Color Orange = new(0.93f, 0.55f, 0.2f);
    private static readonly Color Green = new(0.36f, 0.66f, 0.33f);

    public static Scene Load()
    {
        SceneManager.Register(SceneName, Build);
        return SceneManager.LoadScene(SceneName);
    }

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.2f, 0.18f, 0.16f);
        Resources.RegisterTemplate(WindowManager.ViewFolder + MainView, BuildMainView);
        Resources.RegisterTemplate(WindowManager.ViewFolder + PopupView, BuildPopupView);
        // A clip already registered under this path is kept, and then no chime is synthesized.
        if (!Resources.Exists(AssetUtils.DEFAULT_SOUND_PATH + ClickSound)) Resources.Register(AssetUtils.DEFAULT_SOUND_PATH + ClickSound, Beep());
        HQSound.PreloadAudioClip(ClickSound);
        // Sizes and offsets in the view builders are in these units: the main card takes 860 of
        // the 1080 width.
        WindowManager.SetDesignResolution(1080, 1920);
        new SceneObject("Demo").AddComponent<ToolkitDemoDirector>();
    }

    private static SceneObject BuildMainView(Transform? parent)
    {
        var view = UiBuilder.On(new SceneObject("MainView", rect: true, parent)).Stretch();
        view.Image("Background", Backdrop, build: b => b.Stretch());
        view.Text("Title", "Window layers", 72, Brown, build: t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).At(0, -160).Size(0, 120));
        view.Image("Card", Color.White, build: card =>
        {
            card.Size(860, 760);
            card.Text("Caption", "Layer 10: main view", 48, Brown, build: t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).At(0, -50).Size(0, 80));
            card.Text("Status", "Sounds played: 0", 40, Brown, build: t => t.At(0, 120).Size(760, 70));
            card.Button("SoundButton", "Play sound", build: b => b.At(0, -40).Size(560, 150), color: Orange);
            card.Button("PopupButton", "Open pop-up", build: b => b.At(0, -240).Size(560, 150), color: Green);
        });
        view.Object.AddComponent<CanvasGroup>();
        // CloseMain looks for UITwirl on the view's root, so the closing fade has to sit here; on
        // a child it would not be found and the view would close at once.
        Twirl(view.Object,
            [new SingleTween { mode = TweenType.CanvasTween, tweenTime = 0.4f, startAlpha = 0f, endAlpha = 1f, ease = Ease.Linear }],
            [new SingleTween { mode = TweenType.CanvasTween, tweenTime = 0.3f, startAlpha = 1f, endAlpha = 0f, ease = Ease.Linear }]);
        var card = view.Find("Card");
        // The card rises 400 units while the root fades in. Its closing list is empty, so it has
        // no closing movement of its own.
        Twirl(card,
            [new SingleTween { mode = TweenType.MoveTween, tweenTime = 0.5f, startPos = new Vector3(0, -400, 0), endPos = Vector3.Zero, ease = Ease.OutBack }],
            []);
        foreach (var name in new[] { "Card/SoundButton", "Card/PopupButton" }) PressableLabel(view, name);
        return view.Object;
    }

    private static SceneObject BuildPopupView(Transform? parent)
    {
        var view = UiBuilder.On(new SceneObject("PopupView", rect: true, parent)).Stretch();
        view.Image("Shade", new Color(0, 0, 0, 0.55f), build: b => b.Stretch());
        view.Image("Dialog", Color.White, build: d =>
        {
            d.Size(800, 620);
            d.Text("Caption", "Pop-up layer", 56, Brown, build: t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).At(0, -50).Size(0, 90));
            d.Text("Body", "The main layer ignores input\nwhile this view is open.", 38, Brown, build: t => t.At(0, 30).Size(720, 160));
            d.Button("CloseButton", "Close", build: b => b.At(0, -200).Size(420, 130), color: Orange);
        });
        var dialog = view.Find("Dialog");
        dialog.AddComponent<CanvasGroup>();
        // This twirl sits on the dialog, not on the root, and ClosePopup looks it up by the path
        // "Dialog".
        Twirl(dialog,
            [new SingleTween { mode = TweenType.ScaleTween, tweenTime = 0.35f, startScale = new Vector3(0.5f), endScale = Vector3.One, ease = Ease.OutBack }],
            [
                new SingleTween { mode = TweenType.ScaleTween, tweenTime = 0.2f, startScale = Vector3.One, endScale = new Vector3(0.7f), ease = Ease.InQuad },
                new SingleTween { mode = TweenType.CanvasTween, tweenTime = 0.2f, startAlpha = 1f, endAlpha = 0f, ease = Ease.Linear },
            ]);
        PressableLabel(view, "Dialog/CloseButton");
        return view.Object;
    }

    /// <summary>
    /// The button argument is a path from the view's root, and the label is looked up as the
    /// button's child named "Text".
    /// </summary>
    private static void PressableLabel(UiBuilder view, string button)
    {
        view.Find(button).AddComponent<ButtonAnimation>();
        view.Get<Text>(button + "/Text").FontSize = 48;
    }

    private static void Twirl(SceneObject target, SingleTween[] start, SingleTween[] end)
    {
        var twirl = target.AddComponent<UITwirl>();
        twirl.StartSingleTweens = start;
        twirl.EndSingleTweens = end;
    }

    // A short two-tone chime, made in memory so that the demo needs no sound file.
    private static AudioClip Beep()
    {
        const int rate = 44100;
        // A quarter of a second: 44100 / 4 = 11025 samples.
        var samples = new float[rate / 4];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            // The pitch changes at 0.1 s, which is sample 4410. 880 * 0.1 = 88 and 1320 * 0.1 =
            // 132 are whole cycles, so both sines are at zero there and the wave does not jump.
            var tone = t < 0.1f ? 880f : 1320f;
            // The decay starts afresh with the second tone: from 1 down to about 0.30 (e^-1.2)
            // just before 0.1 s, then from 1 again to about 0.17 (e^-1.8) at the end.
            var envelope = MathF.Exp(-12f * (t < 0.1f ? t : t - 0.1f));
            samples[i] = 0.4f * envelope * MathF.Sin(2 * MathF.PI * tone * t);
        }
        return AudioClip.Create(ClickSound, samples.Length, 1, rate, samples);
    }
}

/// <summary>Wires the demo's buttons and walks through opening, pressing and closing on real time.</summary>
public sealed class ToolkitDemoDirector : Behaviour
{
    /// <summary>Seconds of one scripted round; the views and the button can also be used by hand.</summary>
    public const float Round = 6f;

    // The first frames of a window take long (fonts, textures): the round starts once they have passed.
    private const int SettleFrames = 5;

    private double _roundStart;
    /// <summary>
    /// -1 until the main view was first opened; after that, the number of the step Update is
    /// waiting to run, 0 to 6.
    /// </summary>
    private int _step = -1;
    /// <summary>
    /// Kept here and not in the view, so the count outlives closing and reopening the main view.
    /// </summary>
    private int _sounds;
    /// <summary>
    /// Label of the main view opened last; it may already be destroyed, so PlaySound checks it
    /// before writing.
    /// </summary>
    private Text? _status;

    protected override void Update()
    {
        if (_step < 0)
        {
            if (Time.FrameCount < SettleFrames) return;
            OpenMain();
            _roundStart = Time.UnscaledTimeAsDouble;
            _step = 0;
            return;
        }
        var t = Time.UnscaledTimeAsDouble - _roundStart;
        // Looked up anew on each update because the view may have been closed meanwhile; Press
        // ignores a null view.
        var main = WindowManager.GetView(ToolkitDemo.MainView);
        // At most one step runs per update. After a long frame that ends at t = 2.0 with step 0
        // pending, press, release and pop-up follow on three successive updates, in order.
        switch (_step)
        {
            case 0 when t >= 0.8: Press(main, "Card/SoundButton", down: true); break;
            // Press drives only the ButtonAnimation, so the sound is played by a direct call.
            case 1 when t >= 1.0: Press(main, "Card/SoundButton", down: false); PlaySound(); break;
            case 2 when t >= 1.6: OpenPopup(); break;
            case 3 when t >= 3.2: ClosePopup(); break;
            case 4 when t >= 4.4: CloseMain(); break;
            case 5 when t >= 5.2: OpenMain(); break;
            // Returns past the increment below, so the next round begins at step 0. Step 5 has
            // reopened the main view by then, ready for the press at 0.8.
            case 6 when t >= Round: _roundStart = Time.UnscaledTimeAsDouble; _step = 0; return;
            default: return;
        }
        _step++;
    }

    private void OpenMain()
    {
        var view = WindowManager.ShowView(ToolkitDemo.MainView, WindowManager.NormalWindowDistance);
        if (view is null) return;
        _status = UiBind.Get<Text>(view, "Card/Status");
        // The template's text says 0, so a reopened view needs the running count written in.
        if (_status is not null) _status.Content = $"Sounds played: {_sounds}";
        UiBind.Get<Button>(view, "Card/SoundButton")?.OnClick.AddListener(PlaySound);
        UiBind.Get<Button>(view, "Card/PopupButton")?.OnClick.AddListener(OpenPopup);
    }

    private void CloseMain()
    {
        var view = WindowManager.GetView(ToolkitDemo.MainView);
        var twirl = view?.GetComponent<UITwirl>();
        // A missing view and a view without a twirl both end here. Otherwise the view is closed
        // only in the tween's callback, since closing it earlier would cut the animation off.
        if (twirl is null) WindowManager.CloseView(ToolkitDemo.MainView);
        else twirl.DoCloseTween(() => WindowManager.CloseView(view));
    }

    private void OpenPopup()
    {
        var view = WindowManager.ShowPopUpView(ToolkitDemo.PopupView);
        if (view is not null) UiBind.Get<Button>(view, "Dialog/CloseButton")?.OnClick.AddListener(ClosePopup);
    }

    private static void ClosePopup()
    {
        var view = WindowManager.GetView(ToolkitDemo.PopupView);
        // Step 3 also comes here when the pop-up was already closed by hand; then there is nothing
        // left to do.
        if (!view.IsAlive()) return;
        var twirl = UiBind.Get<UITwirl>(view, "Dialog");
        if (twirl is null) WindowManager.CloseView(view);
        else twirl.DoCloseTween(() => WindowManager.CloseView(view));
    }

    private void PlaySound()
    {
        HQSound.PlayUISound(ToolkitDemo.ClickSound);
        _sounds++;
        // With the main view closed only the count rises, and the next OpenMain shows it.
        if (_status.IsAlive()) _status.Content = $"Sounds played: {_sounds}";
    }

    private static void Press(SceneObject? view, string path, bool down)
    {
        var anim = view is null ? null : UiBind.Get<ButtonAnimation>(view, path);
        if (anim is null) return;
        if (down) anim.OnPointerDown(new PointerEventData());
        else anim.OnPointerUp(new PointerEventData());
    }
}
