namespace Simmer.Engine;

/// <summary>A text or binary file from the assets folder.</summary>
public sealed class TextAsset
{
    private static readonly byte[] s_bom = { 0xEF, 0xBB, 0xBF };
    private readonly byte[] _bytes;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    public string Name { get; }
    /// <summary>The file as UTF-8 text, without a leading byte-order mark.</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(_bytes.AsSpan().StartsWith(s_bom) ? _bytes.AsSpan(s_bom.Length) : _bytes);
    public ReadOnlySpan<byte> Bytes => _bytes;
    public byte[] GetBytes() => (byte[])_bytes.Clone();
}
