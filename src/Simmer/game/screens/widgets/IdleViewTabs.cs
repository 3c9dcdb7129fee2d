using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>The two-toggle tab switch of a popup: the chosen tab is raised, its caption dark, the other flat and light.</summary>
public sealed class IdleViewTabs : Behaviour
{
    public const string Atlas = "AchievementView";

    public Toggle? m_TabUp;
    public Toggle? m_TabDown;
    public Text? m_TxtUp;
    public Text? m_TxtDown;
    public Image? m_ImgUp1;
    public Image? m_ImgUp2;
    public Image? m_ImgDown1;

    public event Action<bool>? OnClickUp;
    public event Action<bool>? OnClickDown;

    private Sprite? mImgOn, mImgOff, mBgOn, mBgOff;
    private Color mSelectColor, mDeselectColor;

    /// <summary>Sets both captions and the looks, wires the toggles and selects the upper tab.</summary>
    public void SetTabs(string upper, string lower)
    {
        if (m_TxtUp.IsAlive()) m_TxtUp!.Content = upper;
        if (m_TxtDown.IsAlive()) m_TxtDown!.Content = lower;
        mSelectColor = ColorUtil.HexToColor("#653407");
        mDeselectColor = ColorUtil.HexToColor("#e8c5a5");
        mImgOn = SpriteLoadHelper.LoadSprite(Atlas, "Achievement_Tab_Select");
        mImgOff = SpriteLoadHelper.LoadSprite(Atlas, "Achievement_Tab_Point");
        mBgOn = SpriteLoadHelper.LoadSprite(Atlas, "Achievement_Tab_SelectBg");
        mBgOff = SpriteLoadHelper.LoadSprite(Atlas, "Achievement_Tab_Bg");
        m_TabUp?.OnValueChanged.AddListener(UpAction);
        m_TabDown?.OnValueChanged.AddListener(DownAction);
        if (m_TabUp is not null) m_TabUp.IsOn = true;
        UpAction(true);
        DownAction(false);
    }

    /// <summary>Restyles the upper tab; with <paramref name="changeToggle"/> also sets its toggle without raising its handler.</summary>
    public void ShowUp(bool isOn, bool changeToggle)
    {
        Restyle(isOn, m_TabUp, m_TxtUp, m_ImgUp1, m_ImgUp2);
        if (changeToggle) SetQuietly(m_TabUp, isOn, UpAction);
    }

    /// <summary>The same for the lower tab.</summary>
    public void ShowDown(bool isOn, bool changeToggle)
    {
        Restyle(isOn, m_TabDown, m_TxtDown, m_ImgDown1, null);
        if (changeToggle) SetQuietly(m_TabDown, isOn, DownAction);
    }

    public void UpAction(bool isOn)
    {
        ShowUp(isOn, false);
        OnClickUp?.Invoke(isOn);
    }

    public void DownAction(bool isOn)
    {
        ShowDown(isOn, false);
        OnClickDown?.Invoke(isOn);
    }

    private void Restyle(bool isOn, Toggle? toggle, Text? caption, Image? marker1, Image? marker2)
    {
        var marker = isOn ? mImgOn : mImgOff;
        if (marker1.IsAlive()) marker1!.Sprite = marker;
        if (marker2.IsAlive()) marker2!.Sprite = marker;
        if (caption.IsAlive()) caption!.Color = isOn ? mSelectColor : mDeselectColor;
        if (toggle?.TargetGraphic is Image bg) bg.Sprite = isOn ? mBgOn : mBgOff;
    }

    // All handlers off, the state set, the tab's own handler back on: no event is raised.
    private static void SetQuietly(Toggle? toggle, bool isOn, Action<bool> handler)
    {
        if (toggle is null) return;
        toggle.OnValueChanged.RemoveAllListeners();
        toggle.IsOn = isOn;
        toggle.OnValueChanged.AddListener(handler);
    }
}
