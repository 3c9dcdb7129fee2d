using Simmer.Engine;

namespace Simmer.Reward;

/// <summary>Sprite atlases under "Atlas/", loaded once and kept until unloaded.</summary>
public static class VrelAtlasSpriteLoader
{
    public const string AtlasFolder = "Atlas/";

    private static readonly Dictionary<string, SpriteAtlas> m_AtlasPool = new(StringComparer.Ordinal);

    static VrelAtlasSpriteLoader() => GameLoop.Resetting += m_AtlasPool.Clear;

    /// <summary>The pooled atlas, else the one loaded now (pooled when found); with <paramref name="shouldCacheAllSprite"/> its sprites are made once.</summary>
    public static SpriteAtlas? PreloadAtlas(string? atlasName, bool shouldCacheAllSprite)
    {
        var atlas = Atlas(atlasName);
        if (atlas is not null && shouldCacheAllSprite)
            foreach (var sprite in atlas.Sprites) _ = atlas.GetSprite(sprite.Name);
        return atlas;
    }

    public static Sprite? PreloadSprite(string? spriteName, string? atlasName) => LoadSprite(spriteName, atlasName);

    /// <summary>The sprite of that name in the atlas, or null when either is missing.</summary>
    public static Sprite? LoadSprite(string? spriteName, string? atlasName)
    {
        if (string.IsNullOrEmpty(spriteName)) return null;
        return Atlas(atlasName)?.GetSprite(spriteName);
    }

    public static void UnloadAtlas(string? atlasName)
    {
        if (!string.IsNullOrEmpty(atlasName)) m_AtlasPool.Remove(atlasName);
    }

    private static SpriteAtlas? Atlas(string? atlasName)
    {
        if (string.IsNullOrEmpty(atlasName)) return null;
        if (m_AtlasPool.TryGetValue(atlasName, out var pooled)) return pooled;
        var atlas = Resources.Load<SpriteAtlas>(AtlasFolder + atlasName);
        if (atlas is not null) m_AtlasPool[atlasName] = atlas;
        return atlas;
    }
}
