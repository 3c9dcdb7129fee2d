using System.Numerics;
using IdleGame;
using IdleView;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tests.Ads;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Screens;

/// <summary>
/// The real game booted headless in a 9:16 window until its loading panel has hidden; views are driven
/// by pointer taps on their controls.
/// </summary>
internal sealed class ScreenRig : IDisposable
{
    public readonly TempFolder Folder;
    private readonly bool _ownsFolder;
    public readonly HeadlessPlayer Player;
    private readonly LogCapture _log = new(LogLevel.Debug);
    private readonly List<string> _registered = new();

    /// <summary>
    /// Boots on a fresh data folder, or on <paramref name="folder"/> (kept afterwards) at <paramref name="start"/> to play a
    /// restart; <paramref name="debug"/> sets the debug-build flag; with <paramref name="customers"/> the customers keep coming.
    /// </summary>
    public ScreenRig(LanguageType language = LanguageType.EN, (int, int)? screen = null, Action? beforeBoot = null, TempFolder? folder = null, DateTime? start = null, bool debug = false,
        bool customers = false, bool tutorial = false)
    {
        Folder = folder ?? new TempFolder();
        _ownsFolder = folder is null;
        Player = new HeadlessPlayer(clock: new ManualClock(start ?? new DateTime(2026, 5, 1, 9, 0, 0)), screenSize: screen ?? (540, 960));
        Application.Configure(new ApplicationOptions { IsHeadless = true, IsDebugBuild = debug, DataPath = Folder.Path, Language = SystemLanguageOf(language) });
        IdleOfflineController.Instance.mOfflineRewardTime = 0;
        IdleAdsShowController.Instance.IsVideoShow = false;
        beforeBoot?.Invoke();
        IdleGameScene.Load();
        var loading = IdleLoadingGame.Instance;
        Assert.True(Player.RunUntil(() => loading.LoadingStep == 13 && !loading.mLoadingObj!.ActiveSelf, 2000), "the game did not finish loading");
        if (!customers) Simulation.BootedGame.StopCustomers(); // the screens are tested against stations nobody pays into
        if (!tutorial) Simulation.BootedGame.SkipTutorial();
    }

    private static SystemLanguage SystemLanguageOf(LanguageType language) => language switch
    {
        LanguageType.CN => SystemLanguage.ChineseSimplified,
        LanguageType.TC => SystemLanguage.ChineseTraditional,
        _ => SystemLanguage.English,
    };

    public IReadOnlyList<string> Lines => _log.Lines;

    /// <summary>Errors logged since the boot.</summary>
    public IEnumerable<string> Errors => _log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    public static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();

    /// <summary>Registers a template for the rest of the test.</summary>
    public void Register(string viewName, Func<Transform?, SceneObject> build)
    {
        Resources.RegisterTemplate(WindowManager.ViewFolder + viewName, build);
        _registered.Add(WindowManager.ViewFolder + viewName);
    }

    /// <summary>The screen point at the centre of an interface object.</summary>
    public static Vector2 ScreenCentre(SceneObject target)
    {
        Canvas.ForceUpdateCanvases();
        var canvas = target.GetComponentInParent<Canvas>()!.RootCanvas;
        return UiSystem.ScreenRect(canvas, target.RectTransform!).Center;
    }

    /// <summary>A tap at the centre of the object, and one frame for the event system to deliver it.</summary>
    public void Tap(SceneObject target)
    {
        PointerInput.Tap(ScreenCentre(target));
        Player.RunFrame();
    }

    public void Tap(Component target) => Tap(target.SceneObject);

    /// <summary>Moves the camera so that a thing of the restaurant (a desk) lies in the middle of the view.</summary>
    public void Show(SceneObject target)
    {
        var camera = IdleCameraController.Instance;
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(camera.MainRotation));
        camera.SetPosition(target.Transform.Position - forward * 30);
        Player.RunFrames(2);
    }

    /// <summary>Whether an effect of the sound catalogue is playing now.</summary>
    public static bool Playing(string sound) =>
        HQSound.GetAudioClip(sound) is { } clip && SoundManager.GetSoundAudio(clip) is { } audio && audio.audioSource is { IsPlaying: true };

    /// <summary>Stops every effect, so that the next check sees only what follows.</summary>
    public void Hush()
    {
        foreach (var name in IdleSoundsController.AllSounds)
            if (HQSound.GetAudioClip(name) is { } clip) SoundManager.GetSoundAudio(clip)?.audioSource?.Stop();
        Player.RunFrame();
    }

    public int Logged(string value) => Lines.Count(l => l.StartsWith("EventLogger:", StringComparison.Ordinal) && l.EndsWith("value:" + value, StringComparison.Ordinal));

    /// <summary>Makes every network of the launch's configuration fill short rewarded videos (or fail to show them), and waits until one is ready.</summary>
    public void ReadyVideos(bool fail = false)
    {
        AdsFixture.ShapeNetworks(p =>
        {
            p.Rewarded.FillRate = 1;
            p.Rewarded.AdLength = 2;
            p.Rewarded.ShowFailureRate = fail ? 1 : 0;
        });
        Assert.True(Player.RunUntil(() => IdleAdsShowController.Instance.IsVideoReady(), 600), "no video became ready");
    }

    /// <summary>A tap on a video button, then real time until the video has closed and the game runs again.</summary>
    public void WatchVideo(Component button, Action? meanwhile = null)
    {
        Tap(button);
        meanwhile?.Invoke();
        Assert.True(Player.RunUntil(() => !IdleAdsShowController.Instance.IsVideoShow && !Player.Covered, 2000), "the video did not close");
        Player.RunFrames(2);
    }

    /// <summary>Collects the offline earnings of a restart with time away, and lets their popup close.</summary>
    public void CollectOfflineEarnings()
    {
        if (IdleWindowManager.GetView(IdleViewNameConst.OFFLINE_REWARD_VIEW)?.GetComponent<IdleOfflineRewardView>() is not { } popup) return;
        popup.CloseView();
        Player.RunForReal(0.5);
    }

    public void Dispose()
    {
        foreach (var path in _registered) Resources.Unregister(path);
        // The boosts' flags live in singletons beyond this game.
        IdleBoostController.Instance.IsAdBoost = false;
        IdleManagerController.Instance.IsSpeedManager = false;
        _log.Dispose();
        Player.Dispose();
        if (_ownsFolder) Folder.Dispose();
    }
}
