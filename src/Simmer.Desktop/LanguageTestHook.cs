using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Desktop;

/// <summary>
/// A test hook for the language change beside the settings screen: once loading has finished it switches
/// to the language given at start, and in a debug build the L key steps through the languages.
/// </summary>
internal sealed class LanguageTestHook : Behaviour
{
    private LanguageType? _target;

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
    }
}
