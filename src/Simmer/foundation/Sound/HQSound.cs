using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// Sound facade: clips by name from "Sounds/" (cached, a missing clip stays cached as empty), played on
/// the music, sound or UI-sound channel, with one mute switch per channel and one for everything.
/// As a scene component it also silences everything while the application is paused.
/// </summary>
public class HQSound : SoundManager
{
    public enum SoundType
    {
        Music = 0,
        Sound = 1,
        UISound = 2,
    }

    private static readonly Dictionary<string, AudioClip?> s_audioClips = new(StringComparer.Ordinal);

    static HQSound() => GameLoop.Resetting += s_audioClips.Clear;

    /// <summary>The cached clip of a name, loading "Sounds/" + name on first use.</summary>
    public static AudioClip? GetAudioClip(string soundName)
    {
        if (s_audioClips.TryGetValue(soundName, out var clip)) return clip;
        clip = AssetUtils.Get<AudioClip>(soundName, "", AssetUtils.DEFAULT_SOUND_PATH);
        s_audioClips[soundName] = clip;
        return clip;
    }

    public static void PreloadAudioClip(string soundName)
    {
        if (!s_audioClips.ContainsKey(soundName)) GetAudioClip(soundName);
    }

    /// <summary>Plays a clip by name on a channel; -1 for an empty name or an unknown channel.</summary>
    public static int PlaySound(string soundName, SoundType type, float volume = 1f, bool loop = false, float atTime = 0f)
    {
        if (string.IsNullOrEmpty(soundName)) return -1;
        var clip = GetAudioClip(soundName);
        return type switch
        {
            SoundType.Music => SoundManager.PlayMusic(clip, volume, loop, false, atTime),
            SoundType.Sound => SoundManager.PlaySound(clip, volume, loop, null),
            SoundType.UISound => SoundManager.PlayUISound(clip, volume),
            _ => -1,
        };
    }

    public static int PlayMusic(string soundName, float volume = 1f, bool loop = true, float atTime = 0f) =>
        PlaySound(soundName, SoundType.Music, volume, loop, atTime);

    public static int PlaySound(string soundName, float volume, bool loop = false, float atTime = 0f) =>
        PlaySound(soundName, SoundType.Sound, volume, loop, atTime);

    public static int PlaySound(string soundName, bool loop = false, float volume = 1f, float atTime = 0f) =>
        PlaySound(soundName, SoundType.Sound, volume, loop, atTime);

    public static int PlayUISound(string soundName, float volume = 1f) =>
        PlaySound(soundName, SoundType.UISound, volume, false);

    /// <summary>Fades the audio out and stops it at volume 0; nothing for an id that is gone.</summary>
    public static void StopAudio(int audioID) => SoundManager.Find(audioID)?.Stop();

    public static void SetSingleAudioVolume(int audioID, float volume) => SoundManager.Find(audioID)?.SetVolume(volume);

    public static void ResetSound() => ResetManager();

    public static void setMute(bool mute) => globalVolume = mute ? 0f : 1f;

    /// <summary>Mutes the sound-effect channel only; UI sounds stay audible.</summary>
    public static void setSoundMute(bool mute) => globalSoundsVolume = mute ? 0f : 1f;

    public static void setMusicMute(bool mute) => globalMusicVolume = mute ? 0f : 1f;

    public static void SetPlayable(bool playable) => setMute(!playable);

    // Text-in, text-out entries for a native host.
    public static string IOSClientPauseOrvel(string info)
    {
        SetPlayable(false);
        return "Sound Pause";
    }

    public static string IOSClientResumeOrvel(string info)
    {
        SetPlayable(true);
        return "Sound Resume";
    }

    public static string IOSClientShutUpBGM(string info)
    {
        setMusicMute(true);
        return "ShutUp BGM";
    }

    public static string IOSClientPlayBGM(string info)
    {
        setMusicMute(false);
        return "Play BGM";
    }

    protected override void OnApplicationPause(bool paused) => globalVolume = paused ? 0f : 1f;
}
