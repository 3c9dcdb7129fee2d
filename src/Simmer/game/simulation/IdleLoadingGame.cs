using System.Collections;
using System.Globalization;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Reward;
using Simmer.Tracking;

namespace IdleGame;

/// <summary>
/// The game's entry: shows the loading panel, starts the kit and runs the loading sequence, one
/// initialisation step per frame, ending with <see cref="RestartInit"/>.
/// </summary>
public sealed class IdleLoadingGame : KeelSingleton<IdleLoadingGame>
{
    public SceneObject? mLoadingObj;
    public Transform? mGameUiTra;
    public Transform? mFoodFBXTra;
    public Image? mProgressImg;
    public Text? mProgressText;
    public SceneObject? m_ObjCooker;
    /// <summary>Shows why start-up stopped (a broken balancing table); hidden otherwise.</summary>
    public Text? mErrorText;
    /// <summary>The tagline under the title: empty until the texts are loaded, then in the current language.</summary>
    public Text? mTaglineText;
    private Font? _taglineDisplayFont;

    private Tween? _barTween;

    /// <summary>Raised at the end of every <see cref="RestartInit"/>.</summary>
    public event Action? OnLoadingDataFinished;

    /// <summary>The steps of the loading sequence run so far (1 to 13).</summary>
    public int LoadingStep { get; private set; }

    /// <summary>Set when start-up stopped; holds the message shown on the panel.</summary>
    public string? StartupError { get; private set; }

    protected override void Awake()
    {
        mLoadingObj?.SetActive(false);
        Time.TargetFrameRate = 60;
        Screen.SleepTimeout = Screen.NeverSleep;
        IdleWindowManager.Instance.Init();
        IdleUserDataController.Instance.InitBeforeDataConfig();
        Init();
    }

    /// <summary>Shows the panel and schedules the kit's start-up and the loading sequence 1 s of game time later.</summary>
    public void Init()
    {
        UpdateLoadingProgress(0.9f, 3f, false);
        mLoadingObj?.SetActive(true);
        SetFill(0);
        CreateCookerInLoading();
        Timer.DelayAction(1f, () =>
        {
            if (RunStep("GameSetup.StartSetup", GameSetup.StartSetup)) StartRoutine(LoadingProgress());
        }, autoDestroyOwner: this);
    }

    /// <summary>Tweens the bar to <paramref name="target"/>; a target above 0.99 starts the music and hides the panel when reached.</summary>
    public void UpdateLoadingProgress(float target, float moveTime, bool isUpdate)
    {
        _barTween?.Kill();
        _barTween = BarTween(target, moveTime, isUpdate).OnComplete(() =>
        {
            _barTween = null;
            if (target <= 0.99f) return;
            IdleSoundsController.PlayGameBgMusic();
            mLoadingObj?.SetActive(false);
        });
    }

    /// <summary>Runs the panel once more for a restart: 0 to 100 % in 2 s of real time, then hides it.</summary>
    public void ShowLoading(Action? onFinished)
    {
        RefreshTagline();
        mLoadingObj?.SetActive(true);
        SetFill(0);
        CreateCookerInLoading();
        BarTween(1f, 2f, true).OnComplete(() =>
        {
            mLoadingObj?.SetActive(false);
            onFinished?.Invoke();
        });
    }

    private Tweener<float> BarTween(float target, float seconds, bool realTime) =>
        Tweens.To(() => mProgressImg?.FillAmount ?? 0f, SetFill, target, seconds)
            .SetEase(Ease.Linear)
            .SetRealTime(realTime)
            .SetTarget(this);

    private void SetFill(float value)
    {
        if (mProgressImg.IsAlive()) mProgressImg.FillAmount = value;
        if (mProgressText.IsAlive()) mProgressText.Content = PercentLabel(mProgressImg?.FillAmount ?? value);
    }

    // English keeps the title's display face; the Chinese texts need their language's font.
    private void RefreshTagline()
    {
        if (!mTaglineText.IsAlive() || !IdleLocalizationController.IsInit) return;
        _taglineDisplayFont ??= mTaglineText.Font;
        mTaglineText.Content = IdleLocalizationController.Instance.GetLocalizationText("Loading_Tagline");
        var chinese = IdleUserDataController.Instance.GetOtherData().CurLanguageType != LanguageType.EN;
        mTaglineText.Font = chinese ? Resources.Load<Font>(IdleLocalizationController.FontPath) : _taglineDisplayFont;
        mTaglineText.FontMaterial = chinese ? IdleLocalizationController.Instance.GetTextMaterial("") : null;
    }

    /// <summary>The bar's label: the fill times 100, truncated toward zero, and "%".</summary>
    public static string PercentLabel(float fill) => ((int)(fill * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Replaces the cooker model on the panel with the one of a dish drawn from Food1 to Food6.</summary>
    public void CreateCookerInLoading()
    {
        if (m_ObjCooker.IsAlive()) SceneObject.Destroy(m_ObjCooker);
        var type = (TypeOfFood)Random.Shared.Next(1, 7);
        var template = IdleFBXController.Instance.GetCookerPrefab(type);
        if (template is null || !mFoodFBXTra.IsAlive()) return;
        m_ObjCooker = SceneObject.Instantiate(template, mFoodFBXTra);
        m_ObjCooker.GetComponent<IdleFoodFBX>()?.ShowInLoading();
    }

    /// <summary>Configures the social network's analytics and adds its logger to the fan-out.</summary>
    public void InitFacebookEventLogger(Action completeCallback)
    {
        FacebookEventLogger.ConfigFB(GameSetup.appConfig.FacebookId, completeCallback);
        EventLogger.Instance.AddEventLogger<FacebookEventLogger>();
    }

    /// <summary>The loading sequence: after one frame, one step per frame.</summary>
    public IEnumerator LoadingProgress()
    {
        yield return null;

        LoadingStep = 1;
        var tables = IdleDataConfigController.Instance.Init();
        if (!tables.IsSuccess)
        {
            StopStartup(tables.Message);
            yield break;
        }
        yield return null;

        // Steps 2 to 12, one per frame; each controller is reached only at its own step.
        (string Name, Action Run)[] steps =
        {
            ("NumberUnit.InitSuffixes", NumberUnit.InitSuffixes),
            ("SpriteLoadHelper.Init", SpriteLoadHelper.Init),
            ("IdleApplicationController.Init", () => IdleApplicationController.Instance.Init()),
            ("VrelAppLaunchControl.startAds", () => VrelAppLaunchControl.Instance.startAds()),
            ("InitFacebookEventLogger", () => InitFacebookEventLogger(() => EventLogger.Instance.LogEvent("play_game", "action", "start"))),
            ("IdleSoundsController.PreloadAll", IdleSoundsController.PreloadAll),
            ("IdlePurchaseController.InitIap", () => IdlePurchaseController.Instance.InitIap()),
            ("IdleCameraController.Init", () => IdleCameraController.Instance.Init()),
            ("IdleChestController.Init", () => IdleChestController.Instance.Init()),
            ("IdleAchievementController.Init", () => IdleAchievementController.Instance.Init()),
            ("RestartInit", RestartInit),
        };
        foreach (var (name, run) in steps)
        {
            LoadingStep++;
            if (!RunStep(name, run)) yield break;
            yield return null;
        }

        LoadingStep = 13;
        Timer.DelayFrameAction(1, () => UpdateLoadingProgress(1f, 2f, true), autoDestroyOwner: this);
    }

    /// <summary>Initialises every game controller in order; runs at start and after each resetting prestige.</summary>
    public void RestartInit()
    {
        // A reset may cut off a step that stopped game time (a guide step, a language change's panel).
        Time.TimeScale = 1f;
        IdleUserDataController.Instance.Init();
        IdleLocalizationController.Instance.Init();
        RefreshTagline();
        IdlePrestigeController.Instance.Init();
        IdleCustomerController.Instance.Init();
        IdleManagerController.Instance.Init();
        IdleWorkController.Instance.Init();
        IdleCardController.Instance.Init();
        IdleSuperChefController.Instance.SetAllSuperChefIncomeAddition();
        IdleSuperChefController.Instance.SetCurUnlockSuperChefCount();
        IdleRedPointController.Instance.Init();
        IdleOfflineController.Instance.CheckOfflineReward();
        LoadingGameView();
        IdleGuideController.Instance.Init();
        OnLoadingDataFinished?.Invoke();
    }

    /// <summary>Applies the saved sound switch and opens the main screens.</summary>
    public void LoadingGameView()
    {
        IdleSoundsController.ChangeSoundState(IdleUserDataController.Instance.GetOtherData().IsSoundOn);
        if (mGameUiTra.IsAlive()) IdleWindowManager.ShowGameUiCanvas(mGameUiTra);
        IdleWindowManager.ShowMainUiView("MainUiView/IdleUiEntranceView");
        IdleWindowManager.ShowMainUiView("MainUiView/IdleCashView");
        IdleWindowManager.ShowMainUiView("IncomeView/IdleIncomeView");
        if (Simmer.Engine.Application.IsDebugBuild) IdleWindowManager.ShowMainUiView("DebugView/IdleDebugIncomeView");
    }

    // A failing step stops start-up: the error stays on the panel, and nothing is saved in this run.
    private bool RunStep(string name, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            StopStartup($"Start-up failed at loading step {LoadingStep} ({name}): {e.Message}", e);
            return false;
        }
    }

    // A broken balancing table or a failing step stops start-up here, before anything is written.
    private void StopStartup(string message, Exception? error = null)
    {
        StartupError = message;
        if (error is null) Log.Error("Start-up stopped: " + message);
        else Log.Exception(error, "Start-up stopped: " + message);
        IdleUserDataController.Instance.StopSaving();
        _barTween?.Kill();
        _barTween = null;
        if (mErrorText.IsAlive())
        {
            mErrorText.Content = message;
            mErrorText.SceneObject.SetActive(true);
        }
    }
}
