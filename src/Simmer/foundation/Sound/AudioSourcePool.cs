/*
 * Recycles audio sources so that short sounds needn't add and destroy a component each time. Get
 * hands out an idle source or adds a new one to the sound manager's object, Dispose takes it back
 * silenced, and Update, called from the manager's frame pass, destroys those left idle too long.
 * The list holds the order of release and the dictionary the release time by instance id; both
 * must change together.
 */
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>Idle audio sources on the sound manager's object, reused last in first out and dropped after 30 s idle.</summary>
public static class AudioSourcePool
{
    public const float DELETE_TIME = 30.0f;

    private static readonly List<AudioSource> s_audioSources = new();
    private static readonly Dictionary<int, double> s_timeDict = new();

    static AudioSourcePool() => GameLoop.Resetting += Clear;

    /// <summary>Idle sources waiting for reuse.</summary>
    public static int IdleCount => s_audioSources.Count;

    public static AudioSource Get()
    {
        while (s_audioSources.Count > 0)
        {
            var last = s_audioSources[^1];
            s_audioSources.RemoveAt(s_audioSources.Count - 1);
            s_timeDict.Remove(last.InstanceId);
            // An idle source can be destroyed from outside the pool; such an entry is dropped and
            // the next one tried.
            if (!last.IsAlive()) continue;
            last.Enabled = true;
            last.Pause();
            return last;
        }
        var source = SoundManager.gameobject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    public static void Dispose(AudioSource audioSource)
    {
        // The id check makes a second release do nothing, so one source can't be listed twice and
        // handed to two users.
        if (!audioSource.IsAlive() || s_timeDict.ContainsKey(audioSource.InstanceId)) return;
        audioSource.Pause();
        audioSource.Volume = 0f;
        audioSource.Enabled = false;
        s_audioSources.Add(audioSource);
        s_timeDict[audioSource.InstanceId] = Time.UnscaledTimeAsDouble;
    }

    /// <summary>Destroys the sources released 30 s or more ago (real time), oldest first.</summary>
    public static void Update()
    {
        if (s_audioSources.Count == 0) return;
        var now = Time.UnscaledTimeAsDouble;
        var expired = 0;
        foreach (var released in s_timeDict.Values)
            if (now - released >= DELETE_TIME) expired++;
        // Dispose appends and Get takes from the end, so the expired sources are a prefix.
        // Released at 0, 10 and 25 s, at 35 s only the first has expired.
        for (var i = 0; i < expired; i++)
        {
            var source = s_audioSources[i];
            s_timeDict.Remove(source.InstanceId);
            SceneObject.Destroy(source);
        }
        if (expired > 0) s_audioSources.RemoveRange(0, expired);
    }

    private static void Clear()
    {
        s_audioSources.Clear();
        s_timeDict.Clear();
    }
}
