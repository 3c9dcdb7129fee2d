namespace Simmer.Engine;

/// <summary>
/// Assets by resource path ("DataConfig/IdleFoodDataConfig", "Prefabs/View/Main/IdleHudView").
/// Registered objects (templates, generated sprites, materials) come first; files come from the assets
/// folder, found by path with any extension. A missing path logs one line and returns null.
/// </summary>
public static class Resources
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, object> s_registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Func<string, object?>> s_loaders = new();
    private static string? s_assetRoot;

    static Resources()
    {
        RegisterLoader(path => ReadFile(path) is { } bytes ? new TextAsset(System.IO.Path.GetFileName(path), bytes) : null);
        AssetLoaders.RegisterDefaults();
    }

    /// <summary>The folder that holds the assets; by default "assets" beside the program.</summary>
    public static string AssetRoot
    {
        get => s_assetRoot ??= FindDefaultRoot();
        set => s_assetRoot = value;
    }

    /// <summary>Registers an object under a path (a template, a generated sprite, a material...).</summary>
    public static void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is EngineObject { } e and not SceneObject and not Component) e.IsAsset = true;
        lock (s_lock) s_registered[Normalize(path)] = asset;
    }

    public static void RegisterTemplate(string path, Func<Transform?, SceneObject> build) => Register(path, new Template(path, build));

    public static void Unregister(string path)
    {
        lock (s_lock) s_registered.Remove(Normalize(path));
    }

    /// <summary>Adds a way to make an asset of type T from a path (for example from a file).</summary>
    public static void RegisterLoader<T>(Func<string, T?> load) where T : class
    {
        lock (s_lock) s_loaders[typeof(T)] = p => load(p);
    }

    /// <summary>True when something is registered at the path or an asset file exists there (any extension).</summary>
    public static bool Exists(string path)
    {
        if (!IsSafe(path)) return false;
        lock (s_lock)
            if (s_registered.ContainsKey(Normalize(path))) return true;
        return FindFile(path) is not null;
    }

    /// <summary>Loads an asset; a missing path or a refused path logs one line and returns null.</summary>
    public static T? Load<T>(string path) where T : class => TryLoad<T>(path, out var v, quiet: false) ? v : null;

    /// <summary>Like <see cref="Load{T}"/> but logs nothing when the path is missing.</summary>
    public static T? LoadQuiet<T>(string path) where T : class => TryLoad<T>(path, out var v, quiet: true) ? v : null;

    private static bool TryLoad<T>(string path, out T? value, bool quiet) where T : class
    {
        value = null;
        if (!IsSafe(path))
        {
            Log.Error($"Resources: refused path '{path}'.");
            return false;
        }
        var key = Normalize(path);
        Func<string, object?>? loader;
        lock (s_lock)
        {
            if (s_registered.TryGetValue(key, out var reg) && reg is T t) { value = t; return true; }
            s_loaders.TryGetValue(typeof(T), out loader);
        }
        if (loader is not null && loader(key) is T loaded) { value = loaded; return true; }
        if (!quiet) Log.Warning($"Resources: nothing at '{path}' of type {typeof(T).Name}.");
        return false;
    }

    /// <summary>Reads the bytes of the asset file at a resource path (any extension), or null.</summary>
    public static byte[]? ReadFile(string path)
    {
        var full = FindFile(path);
        return full is null ? null : File.ReadAllBytes(full);
    }

    /// <summary>The full file name of an asset file by resource path (exact name first, then any extension).</summary>
    public static string? FindFile(string path)
    {
        if (!IsSafe(path)) return null;
        var rel = Normalize(path);
        var full = System.IO.Path.Combine(AssetRoot, rel);
        if (File.Exists(full)) return full;
        var dir = System.IO.Path.GetDirectoryName(full);
        var name = System.IO.Path.GetFileName(full);
        if (dir is null || !Directory.Exists(dir)) return null;
        foreach (var f in Directory.EnumerateFiles(dir, name + ".*"))
            if (System.IO.Path.GetFileNameWithoutExtension(f) == name) return f;
        return null;
    }

    /// <summary>The asset file at a resource path with one of the given extensions (".png"), or null.</summary>
    public static string? FindFile(string path, params string[] extensions)
    {
        if (!IsSafe(path)) return null;
        var full = System.IO.Path.Combine(AssetRoot, Normalize(path));
        foreach (var ext in extensions)
        {
            if (full.EndsWith(ext, StringComparison.OrdinalIgnoreCase) && File.Exists(full)) return full;
            if (File.Exists(full + ext)) return full + ext;
        }
        return null;
    }

    /// <summary>Paths are relative and stay inside the assets folder: no "..", no rooted path.</summary>
    public static bool IsSafe(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (System.IO.Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\')) return false;
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return false;
        return path.IndexOf('\0', StringComparison.Ordinal) < 0;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static string FindDefaultRoot()
    {
        var baseDir = AppContext.BaseDirectory;
        var beside = System.IO.Path.Combine(baseDir, "assets");
        if (Directory.Exists(beside)) return beside;
        // Running from a source tree: walk up to the repository's assets folder.
        for (var d = new DirectoryInfo(baseDir); d is not null; d = d.Parent)
        {
            var candidate = System.IO.Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(System.IO.Path.Combine(d.FullName, "Simmer.sln"))) return candidate;
        }
        return beside;
    }
}
