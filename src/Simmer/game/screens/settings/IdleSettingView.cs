using System.Text;
using System.Web;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Reward;
using Simmer.Tracking;

namespace IdleView;

/// <summary>The HUD button that opens the settings.</summary>
public sealed class IdleSettingEntrance : IdlePopupEntrance
{
    protected override string ViewName => IdleViewNameConst.SETTING_VIEW;
    protected override string ClickName => "settings";
}

/// <summary>
/// The settings popup: the music and sound switches (saved and obeyed at once), a link to the game's store
/// page, a feedback e-mail with the player's facts, and the language row.
/// </summary>
public sealed class IdleSettingView : IdlePopupViewBase
{
    public const string Event = "ui_settings";

    /// <summary>Where feedback goes when the remote configuration names no address.</summary>
    public static string FallbackFeedbackEmail { get; set; } = "feedback@simmer.example";

    public SceneObject? m_MusicOnObj;
    public SceneObject? m_MusicOffObj;
    public SceneObject? m_SoundOnObj;
    public SceneObject? m_SoundOffObj;
    public Button? m_RateUsBtn;
    public Button? m_FeedbackBtn;
    public Button? m_MusicBtn;
    public Button? m_SoundBtn;

    private static IdleUserOtherData Settings => IdleUserDataController.Instance.GetOtherData();

    private static void Log(string value) => EventLogger.Instance.LogEvent(Event, "action", value);

    protected override void Start()
    {
        Log("show");
        SetUIName(IdleViewNameConst.SETTING_VIEW);
        SetMusicState(Settings.IsMusicOn);
        SetSoundState(Settings.IsSoundOn);
        m_MusicBtn?.OnClick.AddListener(OnMusicBtn);
        m_SoundBtn?.OnClick.AddListener(OnSoundBtn);
        m_RateUsBtn?.OnClick.AddListener(OnRateUsBtn);
        m_FeedbackBtn?.OnClick.AddListener(OnFeedbackBtn);
    }

    public override void CloseAction() => Log("close");

    public void SetMusicState(bool on)
    {
        m_MusicOnObj?.SetActive(on);
        m_MusicOffObj?.SetActive(!on);
        IdleSoundsController.ChangeMusicState(on);
    }

    public void SetSoundState(bool on)
    {
        m_SoundOnObj?.SetActive(on);
        m_SoundOffObj?.SetActive(!on);
        IdleSoundsController.ChangeSoundState(on);
    }

    private void OnMusicBtn()
    {
        IdleSoundsController.PlayButtonSound();
        Log("toggle_music");
        SetMusicState(!Settings.IsMusicOn);
    }

    private void OnSoundBtn()
    {
        IdleSoundsController.PlayButtonSound();
        Log("toggle_sound");
        SetSoundState(!Settings.IsSoundOn);
    }

    private static void OnRateUsBtn()
    {
        IdleSoundsController.PlayButtonSound();
        Log("click_rateus");
        Application.OpenURL(RateUsUrl());
    }

    private static void OnFeedbackBtn()
    {
        Log("click_feedback");
        IdleSoundsController.PlayButtonSound();
        Application.OpenURL(FeedbackUrl());
    }

    /// <summary>The game's page in the app store.</summary>
    public static string RateUsUrl() => "market://details?id=" + Application.Identifier;

    /// <summary>A new e-mail to the feedback address, with the player's id and device facts under the message.</summary>
    public static string FeedbackUrl()
    {
        var address = VrelConfigCache.Instance.RemoteConfig?.misc_config?.feedback_email is { Length: > 0 } configured
            ? configured
            : FallbackFeedbackEmail;
        var subject = "Feedback for " + Application.ProductName + Application.Version;
        var userId = VrelUserInfoCache.Instance.CurrentUser.user_id;
        var body = new StringBuilder("Please write your own message here.")
            .Append('\n', 5)
            .Append("User ID: ").Append(string.IsNullOrEmpty(userId) ? "Anonymous" : userId).Append('\n')
            .Append("Os version: ").Append(Application.OperatingSystemDescription).Append('\n')
            .Append("Device Model: ").Append(VrelDeviceCommonInfoFetcher.DeviceModel()).Append('\n')
            .Append("Device Resolution: ").Append(Screen.Width).Append('*').Append(Screen.Height);
        return "mailto:" + address + "?subject=" + Escape(subject) + "&body=" + Escape(body.ToString());
    }

    /// <summary>Form escaping of the UTF-8 text, with each escaped space written "%20".</summary>
    public static string Escape(string text) => HttpUtility.UrlEncode(text, Encoding.UTF8).Replace("+", "%20", StringComparison.Ordinal);
}

/// <summary>The language row of the settings: one button per language with its mark, and the debug popup's button in a debug build.</summary>
public sealed class IdleLanguageView : Behaviour
{
    public SceneObject? m_CNSelectObj;
    public SceneObject? m_TCSelectObj;
    public SceneObject? m_ENSelectObj;
    public Button? m_BtnCN;
    public Button? m_BtnTC;
    public Button? m_BtnEN;
    public Button? m_BtnDebug;

    protected override void Start()
    {
        m_BtnDebug?.SceneObject.SetActive(Application.IsDebugBuild);
        SetObj(IdleUserDataController.Instance.GetOtherData().CurLanguageType);
        m_BtnCN?.OnClick.AddListener(() => Choose(LanguageType.CN, "click_lang_jianti"));
        m_BtnTC?.OnClick.AddListener(() => Choose(LanguageType.TC, "click_lang_fanti"));
        m_BtnEN?.OnClick.AddListener(() => Choose(LanguageType.EN, "click_lang_en"));
        m_BtnDebug?.OnClick.AddListener(OnDebugBtn);
    }

    /// <summary>Marks <paramref name="language"/> only.</summary>
    public void SetObj(LanguageType language)
    {
        m_CNSelectObj?.SetActive(language == LanguageType.CN);
        m_TCSelectObj?.SetActive(language == LanguageType.TC);
        m_ENSelectObj?.SetActive(language == LanguageType.EN);
    }

    private void Choose(LanguageType language, string value)
    {
        IdleSoundsController.PlayButtonSound();
        EventLogger.Instance.LogEvent(IdleSettingView.Event, "action", value);
        SetObj(language);
        IdleLocalizationController.Instance.ChangeLanguageType(language);
    }

    private static void OnDebugBtn()
    {
        IdleSoundsController.PlayButtonSound();
        IdleWindowManager.ShowPopupView(IdleViewNameConst.DEBUG_VIEW, true);
    }
}
