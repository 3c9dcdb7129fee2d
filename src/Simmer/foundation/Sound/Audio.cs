using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>One playing clip: its pooled source, its fade state and its channel.</summary>
public sealed class Audio
{
    public enum AudioType
    {
        Music = 0,
        Sound = 1,
        UISound = 2,
    }

    private static int s_audioCounter;

    public Audio(AudioType audioType, AudioClip? clip, bool loop, bool persist, float volume, float fadeInValue,
        float fadeOutValue, Transform? sourceTransform, float atTime = 0f)
    {
        Start(audioType, clip, loop, persist, volume, fadeInValue, fadeOutValue, sourceTransform, atTime);
    }

    /// <summary>
    /// Starts the audio as new: a new id, the settings given, a source from the pool, playing. The manager
    /// starts an ended audio again this way when no caller was handed it.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(sourceTransform))]
    internal void Start(AudioType audioType, AudioClip? clip, bool loop, bool persist, float volume, float fadeInValue,
        float fadeOutValue, Transform? sourceTransform, float atTime)
    {
        this.sourceTransform = sourceTransform ?? SoundManager.gameobject.Transform;
        audioID = s_audioCounter++;
        this.audioType = audioType;
        initClip = clip;
        this.loop = loop;
        this.persist = persist;
        targetVolume = initTargetVolume = volume;
        tempFadeSeconds = -1f;
        this.volume = 0f;
        fadeInSeconds = fadeInValue;
        fadeOutSeconds = fadeOutValue;
        StartOffset = atTime;
        activated = false;
        MinDistance = 1f;
        MaxDistance = 500f;
        Lent = false;

        audioSource = TakeSource();
        Play(volume, atTime);
    }

    /// <summary>A lookup handed the audio to a caller, who may play it again after it ended.</summary>
    internal bool Lent { get; set; }

    public int audioID { get; private set; }
    public AudioType audioType { get; private set; }
    public AudioClip? initClip { get; private set; }

    /// <summary>The pooled engine source; null once the audio ended or the manager was reset.</summary>
    public AudioSource? audioSource { get; private set; }

    public Transform sourceTransform { get; private set; }
    public float volume { get; private set; }
    public float targetVolume { get; private set; }
    /// <summary>The volume the audio was created with; <see cref="Play(float)"/> plays again at it.</summary>
    public float initTargetVolume { get; private set; }
    public float onFadeStartVolume { get; private set; }
    public float fadeInterpolater { get; private set; }
    public float tempFadeSeconds { get; private set; }
    public float fadeInSeconds { get; set; }
    public float fadeOutSeconds { get; set; }
    public bool loop { get; private set; }
    public bool persist { get; private set; }
    public bool playing { get; private set; }
    public bool paused { get; private set; }
    public bool stopping { get; private set; }
    public bool activated { get; private set; }

    /// <summary>The start offset of the first play, in seconds.</summary>
    public float StartOffset { get; private set; }

    public AudioClip? clip => audioSource?.Clip ?? initClip;

    /// <summary>Plays again from <paramref name="atTime"/> at the volume first asked for.</summary>
    public void Play(float atTime = 0f) => Play(initTargetVolume, atTime);

    /// <summary>Plays from <paramref name="atTime"/>, fading from the current volume to <paramref name="volume"/> (this once).</summary>
    public void Play(float volume, float atTime)
    {
        if (audioSource is null || audioSource.IsDestroyed)
        {
            // An audio that ended (or was reset) takes a fresh source and rejoins its channel.
            audioSource = TakeSource();
            SoundManager.Track(this);
        }
        audioSource.Stop();
        audioSource.Time = atTime;
        audioSource.Play();
        playing = true;
        paused = false;
        stopping = false;
        targetVolume = volume;
        fadeInterpolater = 0f;
        onFadeStartVolume = this.volume;
    }

    /// <summary>Fades out over the fade-out time and stops at volume 0.</summary>
    public void Stop()
    {
        fadeInterpolater = 0f;
        onFadeStartVolume = volume;
        targetVolume = 0f;
        stopping = true;
    }

    public void Pause()
    {
        audioSource?.Pause();
        paused = true;
    }

    public void UnPause()
    {
        audioSource?.UnPause();
        paused = false;
    }

    public void Resume() => UnPause();

    /// <summary>Fades from the current volume; upward with the fade-out time, downward with the fade-in time.</summary>
    public void SetVolume(float volume)
    {
        var fade = volume > targetVolume ? fadeOutSeconds : fadeInSeconds;
        SetVolume(volume, fade, this.volume);
    }

    public void SetVolume(float volume, float fadeSeconds) => SetVolume(volume, fadeSeconds, this.volume);

    /// <summary>Fades from <paramref name="startVolume"/> to <paramref name="volume"/> over <paramref name="fadeSeconds"/> of real time.</summary>
    public void SetVolume(float volume, float fadeSeconds, float startVolume)
    {
        targetVolume = Math.Clamp(volume, 0f, 1f);
        fadeInterpolater = 0f;
        onFadeStartVolume = startVolume;
        tempFadeSeconds = fadeSeconds;
    }

    /// <summary>Rolloff distances of a positioned audio (kept for the backend; the desktop mix is not positional).</summary>
    public float MinDistance { get; private set; }
    public float MaxDistance { get; private set; }

    public void Set3DMaxDistance(float max) => MaxDistance = max;

    public void Set3DMinDistance(float min) => MinDistance = min;

    public void Set3DDistances(float min, float max)
    {
        Set3DMinDistance(min);
        Set3DMaxDistance(max);
    }

    private AudioSource TakeSource()
    {
        var source = AudioSourcePool.Get();
        source.Clip = initClip;
        source.Loop = loop;
        source.Volume = 0f;
        return source;
    }

    /// <summary>One frame: fade on real time, apply channel and global volume, follow the source's state.</summary>
    internal void Update(float channelVolume, float globalVolume)
    {
        var source = audioSource;
        if (source is null || source.IsDestroyed) return;
        activated = true;
        if (volume != targetVolume)
        {
            fadeInterpolater += Time.UnscaledDeltaTime;
            var fade = tempFadeSeconds != -1f ? tempFadeSeconds : volume <= targetVolume ? fadeInSeconds : fadeOutSeconds;
            // A fade time of 0 (or less) is an immediate change.
            var t = fade > 0f ? fadeInterpolater / fade : 1f;
            volume = t >= 1f ? Math.Clamp(targetVolume, 0f, 1f)
                : Math.Clamp(onFadeStartVolume + (targetVolume - onFadeStartVolume) * t, 0f, 1f);
            if (volume == targetVolume) tempFadeSeconds = -1f;
        }
        source.Volume = volume * channelVolume * globalVolume;
        if (volume == 0f && stopping)
        {
            source.Stop();
            stopping = false;
            playing = false;
            paused = false;
        }
        if (source.IsPlaying != playing) playing = source.IsPlaying;
    }

    /// <summary>Hands the source back to the pool; the audio keeps no hold on it afterwards.</summary>
    internal void ReleaseSource()
    {
        if (audioSource is null) return;
        if (!audioSource.IsDestroyed) AudioSourcePool.Dispose(audioSource);
        audioSource = null;
        playing = false;
        paused = false;
        stopping = false;
    }
}
