using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// The atlas templates "Prefabs/Atlas/Atlas" + name: each holds a <see cref="SpriteData"/> with the
/// sprites of the packed sprite atlas "Atlas/" + name. A path that already holds a template keeps it;
/// an atlas without its files gets no template (and logs when it is asked for).
/// </summary>
public static class AtlasTemplates
{
    public const string SpriteAtlasFolder = "Atlas/";

    private static readonly object s_lock = new();
    private static bool s_registered;

    /// <summary>Registers a template at each atlas path that holds nothing yet (once per process).</summary>
    public static void RegisterMissing()
    {
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
        }
        foreach (var atlas in SpriteLoadHelper.AtlasNames)
        {
            var path = SpriteLoadHelper.AtlasPathPrefix + atlas;
            var source = SpriteAtlasFolder + atlas;
            if (Resources.Exists(path) || Resources.FindFile(source, ".atlas.json") is null) continue;
            Resources.RegisterTemplate(path, parent =>
            {
                var root = new SceneObject("Atlas" + atlas, rect: false, parent);
                if (Resources.Load<SpriteAtlas>(source) is { } packed) root.AddComponent<SpriteData>().SetSP([.. packed.Sprites]);
                return root;
            });
        }
    }
}

/// <summary>Sprites by name from the packed atlases "Atlas/" + atlas name, each atlas kept once loaded.</summary>
public sealed class VexoAtlasSpriteLoader : Singleton<VexoAtlasSpriteLoader>
{
    private readonly Dictionary<string, SpriteAtlas> atlasPool = new(StringComparer.Ordinal);

    /// <summary>The sprite of the atlas, loading and keeping the atlas on first use; null when either is missing.</summary>
    public Sprite? Load(string spriteName, string altasName)
    {
        if (string.IsNullOrEmpty(spriteName) || string.IsNullOrEmpty(altasName)) return null;
        if (!atlasPool.TryGetValue(altasName, out var atlas))
        {
            atlas = Resources.Load<SpriteAtlas>(AtlasTemplates.SpriteAtlasFolder + altasName);
            if (atlas is null) return null;
            atlasPool[altasName] = atlas;
        }
        return atlas.GetSprite(spriteName);
    }

    /// <summary>Forgets one atlas, or all of them for an empty name.</summary>
    public void ClearCache(string? altasName)
    {
        if (string.IsNullOrEmpty(altasName)) atlasPool.Clear();
        else atlasPool.Remove(altasName);
    }
}
