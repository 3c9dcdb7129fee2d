using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// The game's one place that names sounds: the clips (loaded as "Sounds/" + name), one play operation per
/// effect, the background music, and the player's two switches, saved in the settings record.
/// </summary>
public static class IdleSoundsController
{
    public const string GameBgMusic = "IdleBackgroundMusic";
    public const string ButtonSound = "IdleButtonSound";
    public const string CloseSound = "IdleCloseSound";
    public const string UnlockWorkSound = "IdleUnlockWorkSound";
    public const string DrumSound = "IdleDrumSound";
    public const string CheckoutSound = "IdleCheckoutSound";
    public const string DoubleEffectSound = "IdleDoubleEffectSound";
    public const string UnlockFoodSound = "IdleUnlockFoodSound";
    public const string TableClickSound = "IdleTableClickSound";
    public const string FoodArriveSound = "IdleFoodArriveSound";
    public const string AchievementGetSound = "IdleAchievementGetSound";
    public const string AchievementGuideAppearSound = "IdleAchievementGuideAppearSound";
    public const string UpgradeTypeChangeSound = "IdleUpgradeTypeChangeSound";
    public const string PopupSound = "IdlePopupSound";
    public const string FreeGetSound = "IdleFreeGetSound";
    public const string UnlockSuperChefSound = "IdleUnlockSuperChefSound";
    public const string CardOpenSound = "IdleCardOpenSound";
    public const string CardCollectionSound = "IdleCardCollectionSound";
    public const string MegaUpgradeSound = "IdleMegaUpgradeSound";
    public const string ManagerCheckOutSound = "IdleManagerCheckOutSound";
    public const string GetSpecialMoneySound = "IdleGetSpecialMoneySound";
    public const string ChestFallSound = "IdleChestFallSound";
    public const string ChestShakeSound = "IdleChestShakeSound";
    public const string ChestOpenSound = "IdleChestOpenSound";
    public const string ManagerOpenBoxSound = "IdleManagerOpenBoxSound";
    public const string ManagerCloseBoxSound = "IdleManagerCloseBoxSound";
    public const string GuideShowSound = "IdleGuideShowSound";
    public const string UpgradeChefSound = "IdleUpgradeChefSound";
    public const string MenuSelectionSound = "IdleMenuSelectionSound";

    /// <summary>The checkout sound plays at this volume, every other effect at 1.</summary>
    public const float CheckoutVolume = 0.8f;

    /// <summary>Seconds of the background music's fade-in.</summary>
    public const float MusicFadeIn = 2f;

    /// <summary>Every clip name in preload order, the music first.</summary>
    public static readonly IReadOnlyList<string> AllSounds =
    [
        GameBgMusic, ButtonSound, CloseSound, UnlockWorkSound, DrumSound, CheckoutSound, DoubleEffectSound,
        UnlockFoodSound, TableClickSound, FoodArriveSound, AchievementGetSound, AchievementGuideAppearSound,
        UpgradeTypeChangeSound, PopupSound, FreeGetSound, UnlockSuperChefSound, CardOpenSound, CardCollectionSound,
        MegaUpgradeSound, ManagerCheckOutSound, GetSpecialMoneySound, ChestFallSound, ChestShakeSound, ChestOpenSound,
        ManagerOpenBoxSound, ManagerCloseBoxSound, GuideShowSound, UpgradeChefSound, MenuSelectionSound,
    ];

    private static IdleUserOtherData Settings => IdleUserDataController.Instance.GetOtherData();

    /// <summary>Loads every clip into the clip cache, in catalogue order.</summary>
    public static void PreloadAll()
    {
        foreach (var name in AllSounds) HQSound.PreloadAudioClip(name);
    }

    public static AudioClip? GetAudioClip(string soundName) => HQSound.GetAudioClip(soundName);

    // A clip that is not there was reported once when it was first looked for; playing it stays silent.
    private static void PlayEffect(string name, float volume = 1f)
    {
        if (HQSound.GetAudioClip(name) is not null) HQSound.PlaySound(name, false, volume, 0f);
    }

    public static void PlayButtonSound() => PlayEffect(ButtonSound);
    public static void PlayCloseSound() => PlayEffect(CloseSound);
    public static void PlayUnlockWorkSound() => PlayEffect(UnlockWorkSound);
    public static void PlayDrumSound() => PlayEffect(DrumSound);
    public static void PlayCheckoutSound() => PlayEffect(CheckoutSound, CheckoutVolume);
    public static void PlayDoubleEffectSound() => PlayEffect(DoubleEffectSound);
    public static void PlayUnlockFoodSound() => PlayEffect(UnlockFoodSound);
    public static void PlayTableClickSound() => PlayEffect(TableClickSound);
    public static void PlayFoodArriveSound() => PlayEffect(FoodArriveSound);
    public static void PlayAchievementGetSound() => PlayEffect(AchievementGetSound);
    public static void PlayAchievementGuideAppearSound() => PlayEffect(AchievementGuideAppearSound);
    public static void PlayUpgradeTypeChangeSound() => PlayEffect(UpgradeTypeChangeSound);
    public static void PlayPopupSound() => PlayEffect(PopupSound);
    public static void PlayFreeGetSound() => PlayEffect(FreeGetSound);
    public static void PlayUnlockSuperChefSound() => PlayEffect(UnlockSuperChefSound);
    public static void PlayCardOpenSound() => PlayEffect(CardOpenSound);
    public static void PlayCardCollectionSound() => PlayEffect(CardCollectionSound);
    public static void PlayMegaUpgradeSound() => PlayEffect(MegaUpgradeSound);
    public static void PlayManagerCheckOutSound() => PlayEffect(ManagerCheckOutSound);
    public static void PlayGetSpecialMoneySound() => PlayEffect(GetSpecialMoneySound);
    public static void PlayChestFallSound() => PlayEffect(ChestFallSound);
    public static void PlayChestShakeSound() => PlayEffect(ChestShakeSound);
    public static void PlayChestOpenSound() => PlayEffect(ChestOpenSound);
    public static void PlayManagerOpenBoxSound() => PlayEffect(ManagerOpenBoxSound);
    public static void PlayManagerCloseBoxSound() => PlayEffect(ManagerCloseBoxSound);
    public static void PlayGuideShowSound() => PlayEffect(GuideShowSound);
    public static void PlayUpgradeChefSound() => PlayEffect(UpgradeChefSound);
    public static void PlayMenuSelectionSound() => PlayEffect(MenuSelectionSound);

    /// <summary>With music on, starts the looped background music (fading out other music) and fades it in from 0 over 2 s.</summary>
    public static void PlayGameBgMusic()
    {
        if (!Settings.IsMusicOn || HQSound.GetAudioClip(GameBgMusic) is null) return;
        var id = HQSound.PlayMusic(GameBgMusic, 1f, true, 0f);
        SoundManager.GetMusicAudio(id)?.SetVolume(1f, MusicFadeIn, 0f);
    }

    /// <summary>Saves the sound-effect switch and mutes or unmutes the effects at once.</summary>
    public static void ChangeSoundState(bool isOn)
    {
        Settings.IsSoundOn = isOn;
        HQSound.setSoundMute(!isOn);
    }

    /// <summary>Saves the music switch; off stops all music, on after off starts the background music.</summary>
    public static void ChangeMusicState(bool isOn)
    {
        HQSound.setMusicMute(!isOn);
        var wasOn = Settings.IsMusicOn;
        Settings.IsMusicOn = isOn;
        if (!isOn) SoundManager.StopAllMusic();
        else if (!wasOn) PlayGameBgMusic();
    }
}
