namespace Simmer.Engine;

/// <summary>A text or binary file from the assets folder.</summary>
public sealed class TextAsset
{
    private readonly byte[] _bytes;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    public string Name { get; }
    public string Text => System.Text.Encoding.UTF8.GetString(_bytes);
    public ReadOnlySpan<byte> Bytes => _bytes;
    public byte[] GetBytes() => (byte[])_bytes.Clone();
}
