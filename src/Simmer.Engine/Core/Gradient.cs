namespace Simmer.Engine;

/// <summary>A key of a gradient: a colour (with alpha) at a time in 0..1.</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>Colours blended linearly between keys over 0..1; outside the keys the end colours hold.</summary>
public sealed class Gradient
{
    private GradientKey[] _keys;

    public Gradient(params GradientKey[] keys) => _keys = Sorted(keys);

    /// <summary>From one colour at 0 to another at 1.</summary>
    public static Gradient FromTo(Color start, Color end) => new(new GradientKey(0, start), new GradientKey(1, end));

    public GradientKey[] Keys { get => (GradientKey[])_keys.Clone(); set => _keys = Sorted(value); }

    public Color Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return Color.White;
        if (time <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            return span <= 0 ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (time - a.Time) / span);
        }
        return keys[^1].Color;
    }

    private static GradientKey[] Sorted(GradientKey[]? keys)
    {
        if (keys is null || keys.Length == 0) return Array.Empty<GradientKey>();
        var copy = (GradientKey[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }
}
