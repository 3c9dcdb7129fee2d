using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>Resource paths of the game's assets and loaders by name, folder and root.</summary>
public static class AssetUtils
{
    public const string DEFAULT_PREFAB_ROOT_PATH = "Prefabs/View/";
    public const string DEFAULT_GAME_PATH = "Prefabs/Game/";
    public const string DEFAULT_NATIVEADS_PATH = "Prefabs/NativeAds/";
    public const string DEFAULT_SPRITE_PATH = "Sprites/";
    public const string DEFAULT_PARTICLE_PATH = "Prefabs/ParticleSystem/";
    public const string DEFAULT_MATERIAL_PATH = "Materials/";
    public const string DEFAULT_SOUND_PATH = "Sounds/";
    public const string DEFAULT_CONFIG_PATH = "Configs/";

    /// <summary>Joins the non-empty parts root, path and name, each without one leading "/".</summary>
    public static string GetFullPath(string? name, string? path, string? root)
    {
        var r = TrimLeadingSlash(root);
        var p = TrimLeadingSlash(path);
        var n = TrimLeadingSlash(name);
        var result = "";
        foreach (var part in (ReadOnlySpan<string>)[r, p, n])
            if (part.Length > 0) result = result.Length == 0 ? part : Path.Combine(result, part);
        return result;
    }

    /// <summary>The resource of type T at <c>GetFullPath(name, path, root)</c>; null (with one log line) when there is none.</summary>
    public static T? Get<T>(string? name, string? path, string? root) where T : class =>
        Resources.Load<T>(GetFullPath(name, path, root));

    public static T? Get<T>(string? name, string? path) where T : class => Get<T>(name, path, "");

    public static Template? GetPrefabView(string name, bool needDefaltPath = true) => GetView(name, "", needDefaltPath);

    public static Template? GetView(string name, string? path, bool needDefaltPath = true) =>
        Get<Template>(name, path, needDefaltPath ? DEFAULT_PREFAB_ROOT_PATH : "");

    public static Template? GetGame(string name, string? path = "") => Get<Template>(name, path, DEFAULT_GAME_PATH);

    public static Sprite? GetSprite(string name, string? path = "") => Get<Sprite>(name, path, DEFAULT_SPRITE_PATH);

    public static Material? GetMaterial(string name, string? path = "") => Get<Material>(name, path, DEFAULT_MATERIAL_PATH);

    public static AudioClip? GetSound(string name, string? path = "") => Get<AudioClip>(name, path, DEFAULT_SOUND_PATH);

    /// <summary>The particle-effect template of that name; a missing one is logged as an error.</summary>
    public static Template? GetParticle(string particleName)
    {
        var template = Resources.LoadQuiet<Template>(DEFAULT_PARTICLE_PATH + particleName);
        if (template is null) Log.Error(particleName + " : 此粒子效果不存在");
        return template;
    }

    /// <summary>A copy of the template as a child of <paramref name="parent"/> (local placement kept), moved to the sibling index when above 0.</summary>
    public static SceneObject? AddViewByPrefab(Template? template, SceneObject? parent, int siblingIndex = 0)
    {
        if (template is null) return null;
        var view = template.Instantiate(parent?.Transform);
        if (siblingIndex > 0) view.Transform.SetSiblingIndex(siblingIndex);
        return view;
    }

    // Asset bundles are not part of this build: their load entry points answer "not loaded".

    /// <summary>False: no asset bundle is loaded.</summary>
    public static bool LoadAssetBundle(string name) => false;

    /// <summary>False: no asset bundle is loaded.</summary>
    public static bool LoadAssetBundle(string[] names) => false;

    /// <summary>Calls <paramref name="action"/> (when given) with false: no asset bundle is loaded.</summary>
    public static void LoadAssetBundleAsync(string name, Action<bool>? action) => action?.Invoke(false);

    /// <summary>Calls <paramref name="action"/> (when given) with false: no asset bundle is loaded.</summary>
    public static void LoadAssetBundleAsync(string[] names, Action<bool>? action) => action?.Invoke(false);

    private static string TrimLeadingSlash(string? part)
    {
        if (string.IsNullOrEmpty(part)) return "";
        return part[0] == '/' ? part[1..] : part;
    }
}
