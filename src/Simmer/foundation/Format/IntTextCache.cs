using System.Globalization;

namespace Simmer.Foundation;

/// <summary>
/// The texts of one format with a single whole number ("Debug-{0}"), invariant culture, each made once and
/// kept: for a label that shows a few numbers again and again. Past <see cref="Size"/> numbers it starts over.
/// </summary>
public sealed class IntTextCache(string format)
{
    public const int Size = 256;
    private readonly Dictionary<int, string> _texts = new();

    public string Get(int value)
    {
        if (_texts.TryGetValue(value, out var text)) return text;
        if (_texts.Count >= Size) _texts.Clear();
        text = string.Format(CultureInfo.InvariantCulture, format, value);
        _texts.Add(value, text);
        return text;
    }
}
