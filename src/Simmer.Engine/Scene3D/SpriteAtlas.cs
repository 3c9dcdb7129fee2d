namespace Simmer.Engine;

/// <summary>
/// Sprites packed on texture pages, found by name. Loaded from "Name.atlas.json" beside its PNG pages:
/// {"pages": ["Name"], "sprites": [{"name": "Coin", "page": 0, "rect": [x, y, w, h],
/// "border": [left, bottom, right, top], "pivot": [x, y]}]} (rectangles in page pixels from the top-left).
/// </summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Sprite[] _sprites;
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        Name = name;
        _sprites = sprites.ToArray();
        foreach (var s in _sprites) _byName.TryAdd(s.Name, s);
    }

    public int SpriteCount => _sprites.Length;

    /// <summary>The sprites in the order of the sprite list.</summary>
    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>The sprite of that name (the first of a repeated name), or null.</summary>
    public Sprite? GetSprite(string name) => name is not null && _byName.TryGetValue(name, out var s) ? s : null;
}
