/*
 * Runs the game's audio from static tables, one per channel, keyed by audio id. A play call makes
 * sure a manager component exists, takes a spare or new Audio, stores it in its channel's table
 * and returns the id. The component's Update then passes the volumes to each audio and removes
 * those that neither play nor are paused, giving their sources back to AudioSourcePool. Stop calls
 * therefore only start the ending; the entry leaves the table in a later pass. The state is
 * static, so it outlives a single component and is cleared when the game loop resets.
 */
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// Plays audios on three channels (music, sounds, UI sounds) with global and channel volumes;
/// each frame it runs fades on real time and releases audios that ended.
/// </summary>
public class SoundManager : Behaviour
{
    public const string HostName = "GameUtilSoundManager";
    private const string NullClipError = "Sound Manager: Audio clip is null, cannot play music";

    private static SoundManager? _instance;
    private static float vol = 1f;
    private static float musicVol = 1f;
    private static float soundsVol = 1f;
    private static float UISoundsVol = 1f;
    /// <summary>
    /// The tables hold audios that are playing, fading or paused, by audioID; an id that is absent
    /// here has ended or was reset.
    /// </summary>
    private static Dictionary<int, Audio> musicAudio = new();
    private static Dictionary<int, Audio> soundsAudio = new();
    private static Dictionary<int, Audio> UISoundsAudio = new();
    private static bool initialized;
    // Ended audios that no caller was handed, started again for the next plays instead of new ones.
    private static readonly Stack<Audio> s_spareAudios = new();

    /// <summary>
    /// Scratch list for UpdateTable, kept as a field so that a frame pass doesn't allocate a new
    /// one.
    /// </summary>
    private readonly List<int> keys = new();

    /// <summary>
    /// A static constructor runs once per process, so the reset handler is added a single time
    /// however many managers are made.
    /// </summary>
    static SoundManager() => GameLoop.Resetting += ResetStatics;

    public static bool ignoreDuplicateMusic { get; set; }
    public static bool ignoreDuplicateSounds { get; set; }
    public static bool ignoreDuplicateUISounds { get; set; }

    /// <summary>The manager: the one made or found before, else the first in the scene, else a new "GameUtilSoundManager".</summary>
    public static SoundManager instance
    {
        get
        {
            // The reference may outlive its component, for instance after a scene change, so it is
            // tested with IsAlive and not only for null.
            if (_instance.IsAlive()) return _instance;
            _instance = SceneObject.FindFirstObjectByType<SoundManager>();
            if (_instance.IsAlive()) return _instance;
            _instance = new SceneObject(HostName).AddComponent<SoundManager>();
            return _instance;
        }
    }

    /// <summary>
    /// AudioSourcePool adds its new sources to this object. Reading it creates the manager if there
    /// is none.
    /// </summary>
    public static SceneObject gameobject => instance.SceneObject;

    /// <summary>
    /// The volume setters only store the value, with no range check; playing audios receive it in
    /// the next Update.
    /// </summary>
    public static float globalVolume { get => vol; set => vol = value; }
    public static float globalMusicVolume { get => musicVol; set => musicVol = value; }
    public static float globalSoundsVolume { get => soundsVol; set => soundsVol = value; }
    public static float globalUISoundsVolume { get => UISoundsVol; set => UISoundsVol = value; }

    protected override void Awake()
    {
        // The first live manager keeps the role. A later one doesn't replace it, and its Update
        // returns at once.
        if (!_instance.IsAlive()) _instance = this;
        Init();
        if (_instance == this && Transform.Parent is null) SceneObject.DontDestroyOnLoad(SceneObject);
    }

    /// <summary>Prepares empty tables once.</summary>
    public static void Init()
    {
        // Awake, the play methods and Track all call this, so whichever comes first prepares the
        // tables and later calls leave running audios alone.
        if (initialized) return;
        musicAudio = new Dictionary<int, Audio>();
        soundsAudio = new Dictionary<int, Audio>();
        UISoundsAudio = new Dictionary<int, Audio>();
        ignoreDuplicateMusic = ignoreDuplicateSounds = ignoreDuplicateUISounds = false;
        initialized = true;
    }

    protected override void Update()
    {
        // The tables are shared by all managers; a second component running them too would update
        // each audio twice per frame.
        if (_instance != this) return;
        AudioSourcePool.Update();
        UpdateTable(musicAudio, musicVol);
        UpdateTable(soundsAudio, soundsVol);
        UpdateTable(UISoundsAudio, UISoundsVol);
    }

    /// <summary>
    /// Advances one channel by a frame. It walks a copy of the ids, so entries can be added or
    /// removed during the pass; an id that has gone meanwhile is skipped.
    /// </summary>
    private void UpdateTable(Dictionary<int, Audio> table, float channelVolume)
    {
        keys.Clear();
        keys.AddRange(table.Keys);
        foreach (var id in keys)
        {
            if (!table.TryGetValue(id, out var audio)) continue;
            audio.Update(channelVolume, vol);
            // A paused audio isn't playing either, but it must keep its source and entry to be
            // resumed.
            if (audio.playing || audio.paused) continue;
            // The source is given back and the entry removed before the audio becomes a spare;
            // otherwise a new play could restart an audio that is still listed under its old id.
            audio.ReleaseSource();
            table.Remove(id);
            if (!audio.Lent) s_spareAudios.Push(audio);
        }
    }

    // ---- playing ----

    public static int PlayMusic(AudioClip? clip) => PlayMusic(clip, 1f);
    public static int PlayMusic(AudioClip? clip, float volume) => PlayMusic(clip, volume, false, false);
    /// <summary>
    /// Defaults to one second of fade-in and fade-out; the -1 leaves the other tracks their own
    /// fade-out times.
    /// </summary>
    public static int PlayMusic(AudioClip? clip, float volume, bool loop, bool persist) =>
        PlayMusic(clip, volume, loop, persist, 1f, 1f, -1f, null);
    public static int PlayMusic(AudioClip? clip, float volume, bool loop, bool persist, float atTime) =>
        PlayMusic(clip, volume, loop, persist, 1f, 1f, -1f, null, atTime);

    /// <summary>Starts music, fading every other music track out (over its own fade-out, or the given one when above 0).</summary>
    public static int PlayMusic(AudioClip? clip, float volume, bool loop, bool persist, float fadeInSeconds, float fadeOutSeconds,
        float currentMusicfadeOutSeconds, Transform? sourceTransform, float atTime = 0f)
    {
        if (clip is null) Log.Error(NullClipError);
        // Checked before StopAllMusic, so asking for a track that is already listed returns its id
        // and leaves the music as it is.
        if (ignoreDuplicateMusic && FindByClip(musicAudio, clip) is { } existing) return existing.audioID;
        // Read only for its side effect: without a live manager no Update would run the fades or
        // release the audio.
        _ = instance;
        Init();
        // Must come before the new audio enters the table, or the new track would be stopped with
        // the others. While the old track fades out, both are in the table.
        StopAllMusic(currentMusicfadeOutSeconds);
        var audio = NewAudio(Audio.AudioType.Music, clip, loop, persist, volume, fadeInSeconds, fadeOutSeconds, sourceTransform, atTime);
        musicAudio[audio.audioID] = audio;
        return audio.audioID;
    }

    public static int PlaySound(AudioClip? clip) => PlaySound(clip, 1f, false, null);
    public static int PlaySound(AudioClip? clip, float volume) => PlaySound(clip, volume, false, null);
    public static int PlaySound(AudioClip? clip, bool loop) => PlaySound(clip, 1f, loop, null);

    /// <summary>
    /// Sounds start and stop without a fade, don't persist, and leave other sounds running, so many
    /// can overlap.
    /// </summary>
    public static int PlaySound(AudioClip? clip, float volume, bool loop, Transform? sourceTransform)
    {
        if (clip is null) Log.Error(NullClipError);
        if (ignoreDuplicateSounds && FindByClip(soundsAudio, clip) is { } existing) return existing.audioID;
        _ = instance;
        Init();
        var audio = NewAudio(Audio.AudioType.Sound, clip, loop, false, volume, 0f, 0f, sourceTransform, 0f);
        soundsAudio[audio.audioID] = audio;
        return audio.audioID;
    }

    public static int PlayUISound(AudioClip? clip) => PlayUISound(clip, 1f);

    /// <summary>
    /// UI sounds are never looped and have no source transform; otherwise they take the same path
    /// as sounds.
    /// </summary>
    public static int PlayUISound(AudioClip? clip, float volume)
    {
        if (clip is null) Log.Error(NullClipError);
        if (ignoreDuplicateUISounds && FindByClip(UISoundsAudio, clip) is { } existing) return existing.audioID;
        _ = instance;
        Init();
        var audio = NewAudio(Audio.AudioType.UISound, clip, false, false, volume, 0f, 0f, null, 0f);
        UISoundsAudio[audio.audioID] = audio;
        return audio.audioID;
    }

    private static Audio NewAudio(Audio.AudioType type, AudioClip? clip, bool loop, bool persist, float volume, float fadeInSeconds,
        float fadeOutSeconds, Transform? sourceTransform, float atTime)
    {
        // Start must set the same values as the constructor, because a spare still carries those
        // of its previous play.
        if (!s_spareAudios.TryPop(out var audio))
            return new Audio(type, clip, loop, persist, volume, fadeInSeconds, fadeOutSeconds, sourceTransform, atTime);
        audio.Start(type, clip, loop, persist, volume, fadeInSeconds, fadeOutSeconds, sourceTransform, atTime);
        return audio;
    }

    /// <summary>Puts an audio that took a new source back into its channel's table.</summary>
    internal static void Track(Audio audio)
    {
        // The audio's own type picks the table, and writing by id replaces an existing entry
        // instead of doubling it.
        Init();
        TableOf(audio.audioType)[audio.audioID] = audio;
    }

    // ---- lookups ----

    // A caller handed an audio may keep it and play it again after it ended: such an audio is never reused.

    public static Audio? GetAudio(int audioID) => Lend(Find(audioID));

    public static Audio? GetMusicAudio(int audioID) => Lend(musicAudio.GetValueOrDefault(audioID));
    public static Audio? GetSoundAudio(int audioID) => Lend(soundsAudio.GetValueOrDefault(audioID));
    public static Audio? GetUISoundAudio(int audioID) => Lend(UISoundsAudio.GetValueOrDefault(audioID));

    /// <summary>
    /// Searches music, then sounds, then UI sounds, and marks as lent only the audio it returns.
    /// </summary>
    public static Audio? GetAudio(AudioClip clip) =>
        GetMusicAudio(clip) ?? GetSoundAudio(clip) ?? GetUISoundAudio(clip);

    public static Audio? GetMusicAudio(AudioClip clip) => Lend(FindByClip(musicAudio, clip));
    public static Audio? GetSoundAudio(AudioClip clip) => Lend(FindByClip(soundsAudio, clip));
    public static Audio? GetUISoundAudio(AudioClip clip) => Lend(FindByClip(UISoundsAudio, clip));

    /// <summary>The audio of an id, for a use at once that keeps no hold on it.</summary>
    internal static Audio? Find(int audioID) =>
        musicAudio.GetValueOrDefault(audioID) ?? soundsAudio.GetValueOrDefault(audioID) ?? UISoundsAudio.GetValueOrDefault(audioID);

    /// <summary>
    /// Marks the audio so that UpdateTable won't put it on the spare stack. Nothing in this class
    /// clears the mark, so one lookup excludes the audio from reuse for good.
    /// </summary>
    private static Audio? Lend(Audio? audio)
    {
        if (audio is not null) audio.Lent = true;
        return audio;
    }

    private static Audio? FindByClip(Dictionary<int, Audio> table, AudioClip? clip)
    {
        foreach (var audio in table.Values)
            if (audio.clip == clip) return audio;
        return null;
    }

    // ---- stopping, pausing ----

    public static void StopAll() => StopAll(-1f);

    /// <summary>
    /// The fade time reaches the music only; sounds and UI sounds stop with their own fade-out,
    /// which the play methods set to 0.
    /// </summary>
    public static void StopAll(float fadeOutSeconds)
    {
        StopAllMusic(fadeOutSeconds);
        StopAllSounds();
        StopAllUISounds();
    }

    public static void StopAllMusic() => StopAllMusic(-1f);

    /// <summary>Stops every music track with a fade-out: the given time when above 0, else each track's own.</summary>
    public static void StopAllMusic(float fadeOutSeconds)
    {
        foreach (var audio in musicAudio.Values)
        {
            // The given time overwrites the track's own and stays on it. With 2 every track fades
            // over 2 s; with 0 or -1 a track made with 1 s keeps its 1 s.
            if (fadeOutSeconds > 0) audio.fadeOutSeconds = fadeOutSeconds;
            audio.Stop();
        }
    }

    public static void StopAllSounds() => StopEach(soundsAudio);
    public static void StopAllUISounds() => StopEach(UISoundsAudio);

    private static void StopEach(Dictionary<int, Audio> table)
    {
        foreach (var audio in table.Values) audio.Stop();
    }

    public static void PauseAll()
    {
        PauseAllMusic();
        PauseAllSounds();
        PauseAllUISounds();
    }

    public static void PauseAllMusic() => SetPaused(musicAudio, true);
    public static void PauseAllSounds() => SetPaused(soundsAudio, true);
    public static void PauseAllUISounds() => SetPaused(UISoundsAudio, true);

    public static void ResumeAll()
    {
        ResumeAllMusic();
        ResumeAllSounds();
        ResumeAllUISounds();
    }

    public static void ResumeAllMusic() => SetPaused(musicAudio, false);
    public static void ResumeAllSounds() => SetPaused(soundsAudio, false);
    public static void ResumeAllUISounds() => SetPaused(UISoundsAudio, false);

    private static void SetPaused(Dictionary<int, Audio> table, bool pause)
    {
        foreach (var audio in table.Values)
        {
            // An audio without a source has nothing to pause or resume.
            if (audio.audioSource is null) continue;
            if (pause) audio.Pause();
            else audio.Resume();
        }
    }

    /// <summary>Returns every audio's source to the pool at once and empties the tables; the audios keep no source.</summary>
    public static void ResetManager()
    {
        // Unlike StopAll this has no fade and doesn't wait for a frame pass. The volumes and
        // duplicate switches keep their values, and the audios don't become spares.
        foreach (var table in new[] { musicAudio, soundsAudio, UISoundsAudio })
        {
            foreach (var audio in table.Values) audio.ReleaseSource();
            table.Clear();
        }
    }

    private static Dictionary<int, Audio> TableOf(Audio.AudioType type) => type switch
    {
        Audio.AudioType.Music => musicAudio,
        Audio.AudioType.Sound => soundsAudio,
        _ => UISoundsAudio,
    };

    /// <summary>
    /// Returns the static state to its starting values. Sources aren't handed back here, as the
    /// pool forgets its own on the same event; with initialized false, the next Init prepares the
    /// tables again.
    /// </summary>
    private static void ResetStatics()
    {
        _instance = null;
        vol = musicVol = soundsVol = UISoundsVol = 1f;
        musicAudio = new Dictionary<int, Audio>();
        soundsAudio = new Dictionary<int, Audio>();
        UISoundsAudio = new Dictionary<int, Audio>();
        initialized = false;
        s_spareAudios.Clear();
        ignoreDuplicateMusic = ignoreDuplicateSounds = ignoreDuplicateUISounds = false;
    }
}
