namespace Simmer.Engine;

/// <summary>
/// The seam to a sound device. The engine keeps the playback model (what plays, from where, how loud);
/// the backend starts and stops voices on these calls and follows volume, pitch and pause in
/// <see cref="Update"/>, once per frame before rendering.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's voice, or restarts it, at <paramref name="fromSeconds"/> into the clip (also a seek).</summary>
    void Play(AudioSource source, AudioClip clip, float fromSeconds);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    void Pause(AudioSource source);
    void UnPause(AudioSource source);
    /// <summary>Stops the source's voice and its one-shots.</summary>
    void Stop(AudioSource source);
    /// <summary>Called every frame with the sources that are playing or paused.</summary>
    void Update(IReadOnlyList<AudioSource> active);
}

/// <summary>Engine-wide audio settings: the backend (none: silent).</summary>
public static class AudioSettings
{
    static AudioSettings() => GameLoop.Resetting += () => Backend = null;

    public static IAudioBackend? Backend { get; set; }
}

/// <summary>The ear of the scene: a global volume and pause for every source.</summary>
public sealed class AudioListener : Behaviour
{
    private static float s_volume = 1f;

    static AudioListener() => GameLoop.Resetting += () => { s_volume = 1f; Pause = false; };

    /// <summary>Master volume 0..1.</summary>
    public static float Volume { get => s_volume; set => s_volume = MathUtil.Clamp01(value); }

    /// <summary>While set, every source except those that ignore it stands still.</summary>
    public static bool Pause { get; set; }
}

/// <summary>
/// Plays a clip. Sources run on real time: the time scale does not slow them, the pitch does. Without a
/// backend a source plays silently and stops when the clip's length divided by the pitch has passed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private static readonly List<AudioSource> s_active = new();
    private readonly List<float> _oneShotsLeft = new();
    private float _volume = 1f;
    private float _time;
    private bool _playing;
    private bool _paused;
    private bool _active;
    private bool _seekWhilePaused;

    static AudioSource() => GameLoop.Resetting += () => s_active.Clear();

    /// <summary>Sources that play, pause or have one-shots sounding.</summary>
    public static IReadOnlyList<AudioSource> Active => s_active;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Plays the clip when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is set.</summary>
    public bool IgnoreListenerPause { get; set; }

    public float Volume { get => _volume; set => _volume = MathUtil.Clamp01(value); }

    /// <summary>Playback speed; 1 is normal, 2 an octave up and twice as fast.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Position in the clip, seconds; set before playing to start later in the clip, or while playing to seek.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = Math.Max(0, value);
            if (!_playing || Clip is null) return;
            // A paused voice keeps its own place; it moves to the new one when the source goes on.
            if (_paused) _seekWhilePaused = true;
            else AudioSettings.Backend?.Play(this, Clip, _time);
        }
    }

    public bool IsPlaying => (_playing && !_paused) || _oneShotsLeft.Count > 0;
    public bool IsPaused => _paused;

    /// <summary>Volume after mute and the listener volume.</summary>
    public float EffectiveVolume => Mute ? 0 : _volume * AudioListener.Volume;

    /// <summary>Plays the clip from <see cref="Time"/> (from the start when it already plays).</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (_playing) _time = 0;
        if (_time >= Clip.Length && Clip.Length > 0) _time = 0;
        _playing = true;
        _paused = false;
        _seekWhilePaused = false;
        Activate();
        AudioSettings.Backend?.Play(this, Clip, _time);
    }

    /// <summary>Plays a clip over whatever plays, at <paramref name="volumeScale"/> of the source volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        _oneShotsLeft.Add(clip.Length / Math.Max(1e-3f, MathF.Abs(Pitch)));
        Activate();
        AudioSettings.Backend?.PlayOneShot(this, clip, MathUtil.Clamp01(volumeScale) * _volume);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        AudioSettings.Backend?.Pause(this);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (_seekWhilePaused && Clip is not null)
        {
            _seekWhilePaused = false;
            AudioSettings.Backend?.Play(this, Clip, _time);
        }
        else AudioSettings.Backend?.UnPause(this);
    }

    /// <summary>Stops the clip and any one-shots and rewinds.</summary>
    public void Stop()
    {
        var was = _playing || _paused || _oneShotsLeft.Count > 0;
        _playing = false;
        _paused = false;
        _seekWhilePaused = false;
        _time = 0;
        _oneShotsLeft.Clear();
        if (was) AudioSettings.Backend?.Stop(this);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    private void Activate()
    {
        if (_active) return;
        _active = true;
        s_active.Add(this);
    }

    /// <summary>Advances every active source by the frame's real time, then lets the backend follow.</summary>
    internal static void TickAll(float realDelta)
    {
        for (var i = s_active.Count - 1; i >= 0; i--)
        {
            var s = s_active[i];
            if (!s.IsDestroyed) s.Tick(realDelta);
            if (s.IsDestroyed || (!s._playing && !s._paused && s._oneShotsLeft.Count == 0))
            {
                s._active = false;
                s_active.RemoveAt(i);
            }
        }
        AudioSettings.Backend?.Update(s_active);
    }

    private void Tick(float dt)
    {
        if (AudioListener.Pause && !IgnoreListenerPause) return;
        for (var i = _oneShotsLeft.Count - 1; i >= 0; i--)
        {
            _oneShotsLeft[i] -= dt;
            if (_oneShotsLeft[i] <= 0) _oneShotsLeft.RemoveAt(i);
        }
        if (!_playing || _paused || Clip is null) return;
        _time += dt * MathF.Abs(Pitch);
        var len = Clip.Length;
        if (_time < len) return;
        if (Loop && len > 0) _time %= len;
        else
        {
            _playing = false;
            _time = 0;
        }
    }
}
