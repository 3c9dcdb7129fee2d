namespace Simmer.Engine;

/// <summary>
/// A sound: its length, channels and sample rate, with samples in memory (interleaved floats in -1..1)
/// or a file the backend decodes (WAV or OGG).
/// </summary>
public sealed class AudioClip : EngineObject
{
    private float[]? _data;

    private AudioClip(string name, int samples, int channels, int frequency)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (samples < 0) throw new ArgumentOutOfRangeException(nameof(samples));
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>A clip with samples in memory (<paramref name="lengthSamples"/> frames of all channels).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, float[]? data = null)
    {
        var clip = new AudioClip(name, lengthSamples, channels, frequency);
        clip._data = new float[lengthSamples * channels];
        if (data is not null) clip.SetData(data, 0);
        return clip;
    }

    /// <summary>A clip read from a file; the backend decodes it.</summary>
    public static AudioClip FromFile(string name, string path, int lengthSamples, int channels, int frequency)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new AudioClip(name, lengthSamples, channels, frequency) { SourcePath = path };
    }

    /// <summary>Frames (one sample per channel each).</summary>
    public int Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }
    public float Length => (float)Samples / Frequency;
    public string? SourcePath { get; private init; }
    public bool HasData => _data is not null;

    /// <summary>The interleaved samples in memory (empty for a file clip).</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>Copies interleaved samples into the clip from frame <paramref name="offsetSamples"/>.</summary>
    public void SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        if (_data is null) throw new InvalidOperationException($"Clip '{Name}' is read from a file.");
        var start = offsetSamples * Channels;
        if (offsetSamples < 0 || start + data.Length > _data.Length) throw new ArgumentOutOfRangeException(nameof(offsetSamples));
        data.CopyTo(_data.AsSpan(start));
    }
}
