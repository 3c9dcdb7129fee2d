/*
 * Gives each playing AudioSource one main voice and any number of one-shot voices on raylib's
 * device. Play and PlayOneShot build voices through MakeVoice, which streams a file or makes an
 * alias of a cached decoded sound. Update must run regularly: it refills streams, restarts looping
 * sounds, copies volume and pitch from the sources and releases voices that are no longer wanted.
 * Voices own native handles, so each one that leaves the collections goes through Release.
 * Instances come from Open, and Dispose closes the device.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Simmer.Engine.Raylib;

/// <summary>
/// Plays engine audio through raylib's audio device: short clips as sounds (every play its own voice,
/// so one clip can sound several times at once), long file clips streamed as music. Without an audio
/// device nothing is opened and the engine keeps time silently.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>File clips at least this long are streamed instead of decoded whole.</summary>
    internal const float StreamFromSeconds = 10f;

    /// <summary>
    /// One native playback handle: IsMusic tells which of Sound and Music is filled, and calling
    /// raylib with the other would use an empty handle.
    /// </summary>
    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public bool OneShot;
        /// <summary>
        /// A factor on top of the source's own volume; main voices keep 1, one-shots get the volume
        /// passed to PlayOneShot.
        /// </summary>
        public float Volume = 1f;
    }

    /// <summary>
    /// Decoded samples per clip, owned here until Dispose. Voices play aliases that share these
    /// samples, so an entry must outlive its aliases. A clip that failed to load is stored as an
    /// empty sound.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<(AudioSource Source, Voice Voice)> _oneShots = new();
    /// <summary>
    /// Scratch collections for Update, kept as fields so that they are not allocated every frame.
    /// </summary>
    private readonly HashSet<AudioSource> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _drop = new();
    /// <summary>
    /// The application-wide pause, separate from each source's own IsPaused.
    /// </summary>
    private bool _paused;

    private RaylibAudio() { }

    /// <summary>Opens the device; null (after one log line) when there is none.</summary>
    public static RaylibAudio? Open()
    {
        QuietAlsa();
        SetTraceLogLevel(TraceLogLevel.None);
        // Device start-up is muted because a missing device is an expected case, reported by the
        // single log line below; the finally restores warnings even if the call throws.
        try { InitAudioDevice(); }
        finally { SetTraceLogLevel(TraceLogLevel.Warning); }
        if (!IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game runs silent.");
            return null;
        }
        return new RaylibAudio();
    }

    /// <summary>One-shot voices still sounding.</summary>
    internal int OneShotCount => _oneShots.Count;

    /// <summary>Whether the source's voice sounds now, and whether it is streamed.</summary>
    internal (bool Sounding, bool Streamed) VoiceOf(AudioSource source) =>
        _voices.TryGetValue(source, out var v) ? (v.IsMusic ? IsMusicStreamPlaying(v.Music) : IsSoundPlaying(v.Sound), v.IsMusic) : (false, false);

    // The sound library prints each failed device probe to the console itself; its error handler is replaced by one that says nothing.
    private static unsafe void QuietAlsa()
    {
        // Does nothing when the system is not Linux or the library is not found. It has to run
        // before InitAudioDevice, which does the probing.
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsaError);
    }

    /// <summary>
    /// Native code calls this through a function pointer, hence the attribute and the C calling
    /// convention.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    public void Play(AudioSource source, AudioClip clip, float fromSeconds)
    {
        // A source has one main voice, so the old one is released first, and the source stays
        // silent if the new clip yields no voice.
        StopVoice(source);
        var v = MakeVoice(clip);
        if (v is null) return;
        _voices[source] = v;
        if (v.IsMusic)
        {
            v.Music.Looping = source.Loop;
            PlayMusicStream(v.Music);
            if (fromSeconds > 0) SeekMusicStream(v.Music, fromSeconds);
        }
        else PlaySound(v.Sound);
        // Sets volume and pitch at once instead of leaving the defaults until the next Update.
        Follow(source, v);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        // One-shots are decoded whole even when the clip is long, so the code for them can rely on
        // v.Sound being set.
        var v = MakeVoice(clip, allowStream: false);
        if (v is null) return;
        v.OneShot = true;
        v.Volume = volume;
        _oneShots.Add((source, v));
        PlaySound(v.Sound);
        Follow(source, v);
    }

    public void Pause(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        if (v.IsMusic) PauseMusicStream(v.Music); else PauseSound(v.Sound);
    }

    public void UnPause(AudioSource source)
    {
        // While the application is in the background nothing is resumed here; SetPaused(false)
        // later resumes the voices whose source is not paused.
        if (_paused || !_voices.TryGetValue(source, out var v)) return;
        if (v.IsMusic) ResumeMusicStream(v.Music); else ResumeSound(v.Sound);
    }

    public void Stop(AudioSource source)
    {
        StopVoice(source);
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_oneShots[i].Source, source)) continue;
            Release(_oneShots[i].Voice);
            _oneShots.RemoveAt(i);
        }
    }

    public void Update(IReadOnlyList<AudioSource> active)
    {
        _seen.Clear();
        for (var i = 0; i < active.Count; i++) _seen.Add(active[i]);
        _drop.Clear();
        foreach (var (source, v) in _voices)
        {
            // Sources that are inactive or destroyed are only collected here and stopped after the
            // loop, so the dictionary is not changed while it is enumerated.
            if (!_seen.Contains(source) || source.IsDestroyed) { _drop.Add(source); continue; }
            Follow(source, v);
            // A music stream plays from a small buffer that UpdateMusicStream refills; without
            // regular calls it would run dry.
            if (v.IsMusic) { v.Music.Looping = source.Loop; UpdateMusicStream(v.Music); }
            // Sounds do not loop by themselves: restart a looping voice that ran out.
            else if (source.Loop && !source.IsPaused && !_paused && !IsSoundPlaying(v.Sound)) PlaySound(v.Sound);
        }
        foreach (var s in _drop) StopVoice(s);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (source, v) = _oneShots[i];
            // A paused sound also reports that it is not playing, so without the _paused test
            // every one-shot would be released when the application goes to the background.
            if (!_paused && !IsSoundPlaying(v.Sound)) { Release(v); _oneShots.RemoveAt(i); continue; }
            Follow(source, v);
        }
    }

    /// <summary>The application went to the background (or came back): every voice pauses (or resumes).</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        foreach (var (source, v) in _voices)
        {
            // A voice its source had paused is left alone, so coming back to the foreground does
            // not start it.
            if (source.IsPaused) continue;
            if (v.IsMusic) { if (paused) PauseMusicStream(v.Music); else ResumeMusicStream(v.Music); }
            else if (paused) PauseSound(v.Sound); else ResumeSound(v.Sound);
        }
        foreach (var (_, v) in _oneShots)
            if (paused) PauseSound(v.Sound); else ResumeSound(v.Sound);
    }

    /// <summary>
    /// Effective volume is a product: a source at 0.5 with a one-shot volume of 0.8 plays at 0.4.
    /// Pitch loses its sign and is held within 0.05 to 8, so -1 plays as 1 and 0 as 0.05.
    /// </summary>
    private static void Follow(AudioSource source, Voice v)
    {
        var volume = source.EffectiveVolume * v.Volume;
        var pitch = Math.Clamp(MathF.Abs(source.Pitch), 0.05f, 8f);
        if (v.IsMusic) { SetMusicVolume(v.Music, volume); SetMusicPitch(v.Music, pitch); }
        else { SetSoundVolume(v.Sound, volume); SetSoundPitch(v.Sound, pitch); }
    }

    private Voice? MakeVoice(AudioClip clip, bool allowStream = true)
    {
        // Streaming needs a file path and a length of 10 s or more: a 12 s file clip streams,
        // while a 9 s one, or a 12 s clip without a path, is decoded whole. Null means nothing can
        // play, and callers then add no voice.
        if (allowStream && clip.SourcePath is { } path && clip.Length >= StreamFromSeconds)
        {
            var full = File.Exists(path) ? path : Resources.FindFile(path);
            if (full is null) { Log.Warning($"Audio: no file for clip '{clip.Name}'."); return null; }
            var music = LoadMusicStream(full);
            if (!IsMusicValid(music)) { Log.Warning($"Audio: cannot stream '{full}'."); return null; }
            return new Voice { Music = music, IsMusic = true };
        }
        var sound = SoundOf(clip);
        if (sound.FrameCount == 0) return null;
        // An alias has its own playback state but shares the samples, which lets one clip overlap
        // itself without another copy.
        return new Voice { Sound = LoadSoundAlias(sound) };
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        Wave wave = default;
        if (clip.HasData)
        {
            var data = clip.Data;
            // The samples go into raylib's own memory because UnloadWave below frees them with
            // raylib's allocator; managed memory must not be handed to it.
            var copy = (float*)MemAlloc((uint)(data.Length * sizeof(float)));
            data.CopyTo(new Span<float>(copy, data.Length));
            wave = new Wave { SampleCount = (uint)clip.Samples, SampleRate = (uint)clip.Frequency, SampleSize = 32, Channels = (uint)clip.Channels, Data = copy };
        }
        else if (clip.SourcePath is { } path)
        {
            var full = File.Exists(path) ? path : Resources.FindFile(path);
            if (full is not null) wave = LoadWave(full);
        }
        if (wave.SampleCount == 0) Log.Warning($"Audio: clip '{clip.Name}' has no samples.");
        s = wave.SampleCount == 0 ? default : LoadSoundFromWave(wave);
        // LoadSoundFromWave has made its own copy by now, so the wave can go.
        if (wave.Data != null) UnloadWave(wave);
        // Failures are cached too, so a clip without samples is loaded and warned about only once.
        _sounds[clip] = s;
        return s;
    }

    private void StopVoice(AudioSource source)
    {
        if (!_voices.Remove(source, out var v)) return;
        Release(v);
    }

    /// <summary>
    /// Stops before unloading. An alias is freed with UnloadSoundAlias, which leaves the shared
    /// samples to _sounds; UnloadSound would free them under other voices.
    /// </summary>
    private static void Release(Voice v)
    {
        if (v.IsMusic) { StopMusicStream(v.Music); UnloadMusicStream(v.Music); }
        else { StopSound(v.Sound); UnloadSoundAlias(v.Sound); }
    }

    public void Dispose()
    {
        // The order matters: voices first, as aliases point into the cached sounds, then the
        // sounds, and the device last.
        foreach (var v in _voices.Values) Release(v);
        foreach (var (_, v) in _oneShots) Release(v);
        _voices.Clear();
        _oneShots.Clear();
        foreach (var s in _sounds.Values) if (s.FrameCount > 0) UnloadSound(s);
        _sounds.Clear();
        CloseAudioDevice();
    }
}
