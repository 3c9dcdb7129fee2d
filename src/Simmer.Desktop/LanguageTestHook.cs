using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Desktop;

/// <summary>
/// A test hook for the language change until the settings screen exists: once loading has finished it
/// switches to the language given at start, and in a debug build the L key steps through the languages.
/// A small sample of texts on the main layer shows the current language with its font and materials; it is
/// cleared with the other views and drawn again in the new language.
/// </summary>
internal sealed class LanguageTestHook : Behaviour
{
    private static readonly (string Key, string Colour, int Size)[] s_samples =
    [
        ("UpgradeBase_Tip1", "24471E", 40),
        ("View_Static_Prestige_Tip1", "391c10", 34),
        ("View_Static_Chest_Tip8", "502a14", 26),
    ];

    private LanguageType? _target;
    private SceneObject? _sample;

    public static void Attach(LanguageType? target) =>
        new SceneObject(nameof(LanguageTestHook)).AddComponent<LanguageTestHook>()._target = target;

    private static bool Loaded
    {
        get
        {
            var loading = IdleLoadingGame.Instance;
            return loading.LoadingStep == 13 && IdleLocalizationController.IsInit;
        }
    }

    protected override void Update()
    {
        if (!Loaded) return;
        if (_target is { } target && !IdleLoadingGame.Instance.mLoadingObj!.ActiveSelf)
        {
            _target = null;
            IdleLocalizationController.Instance.ChangeLanguageType(target);
        }
        if (Application.IsDebugBuild && KeyboardInput.Characters.Any(c => c is 'l' or 'L'))
        {
            var next = (LanguageType)(((int)IdleUserDataController.Instance.GetOtherData().CurLanguageType + 1) % 3);
            IdleLocalizationController.Instance.ChangeLanguageType(next);
        }
        if (!_sample.IsAlive()) _sample = BuildSample();
    }

    private static SceneObject BuildSample()
    {
        var texts = IdleLocalizationController.Instance;
        var font = Resources.Load<Font>(IdleLocalizationController.FontPath);
        var layer = IdleWindowManager.GetWindow(IdleWindowManager.MainUiSortLayer);
        SceneObject sample = null!;
        UiBuilder.On(layer).Image("LanguageSample", new Color(0.42f, 0.27f, 0.18f, 0.92f), build: p =>
        {
            sample = p.Object;
            p.Anchor(TextAnchor.UpperCenter).At(0, -40).Size(380, 250);
            var y = -22f;
            p.Text("Name", IdleAllRestaurantInfo.GetRestaurantName(0), 46, Color.White, build: t => Line(t, y, 70, font, texts.GetTextMaterial("502a14")));
            y -= 74;
            foreach (var (key, colour, size) in s_samples)
            {
                var at = y;
                p.Text(key, texts.GetLocalizationText(key), size, Color.White, build: t => Line(t, at, size + 14, font, texts.GetTextMaterial(colour)));
                y -= size + 18;
            }
        });
        return sample;
    }

    private static void Line(UiBuilder line, float top, float height, Font? font, Material? material)
    {
        line.Anchor(TextAnchor.UpperCenter).Pivot(0.5f, 1f).At(0, top).Size(360, height);
        var text = line.Object.GetComponent<Text>()!;
        text.Font = font;
        text.FontMaterial = material;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 12;
        text.ResizeTextMaxSize = text.FontSize;
    }
}
