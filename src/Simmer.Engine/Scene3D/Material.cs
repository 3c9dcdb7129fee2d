using System.Numerics;

namespace Simmer.Engine;

/// <summary>A shader by name, and the global table of shader property ids.</summary>
public sealed class Shader
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new();
    private static readonly Dictionary<string, Shader> s_shaders = new(StringComparer.Ordinal);

    /// <summary>The shader new materials get when none is named.</summary>
    public const string DefaultName = "Standard";

    private Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>The shader of that name (shaders are names the backend interprets; any name is valid).</summary>
    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_lock)
        {
            if (!s_shaders.TryGetValue(name, out var s)) s_shaders[name] = s = new Shader(name);
            return s;
        }
    }

    /// <summary>A stable id for a property name ("_Color", "_Emission"...), the same for every material.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_lock)
        {
            if (s_ids.TryGetValue(name, out var id)) return id;
            id = s_names.Count;
            s_names.Add(name);
            s_ids[name] = id;
            return id;
        }
    }

    public static string PropertyName(int id)
    {
        lock (s_lock) return (uint)id < (uint)s_names.Count ? s_names[id] : string.Empty;
    }

    public override string ToString() => Name;
}

/// <summary>How a material's colour meets what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Covers what is behind; alpha is ignored.</summary>
    Opaque,
    /// <summary>Blends by alpha, drawn after the opaque meshes, back to front.</summary>
    Transparent,
    /// <summary>Adds its colour (glows, sparks); drawn with the transparent meshes.</summary>
    Additive,
    /// <summary>Interface images in grey-scale (the luminance of the tinted texture); meshes draw it opaque.</summary>
    Grey,
    /// <summary>Interface images as a flat shape in the material's colour (the texture gives only the alpha); meshes draw it opaque.</summary>
    Silhouette,
}

/// <summary>
/// The shader properties the backend draws from, by what they do: a program names its own properties
/// here once (none is named by default, so nothing glows or has an outline until then).
/// </summary>
public static class MaterialChannels
{
    /// <summary>Colour added to the lit colour (and the tint of an additive interface image); -1 for none.</summary>
    public static int Emission { get; set; } = -1;

    /// <summary>Colour of the outline drawn around an opaque mesh (black or unset draws none); -1 for none.</summary>
    public static int OutlineColor { get; set; } = -1;

    /// <summary>Width of that outline in world units (0.03 when unset); -1 for none.</summary>
    public static int OutlineWidth { get; set; } = -1;

    /// <summary>Position of the shine band moving across a mesh's texture coordinates (0.5 off, 3 in the middle); -1 for none.</summary>
    public static int Shine { get; set; } = -1;

    /// <summary>
    /// Where an interface image's sprite lies in its texture, as (u min, u max, v min, v max); an image
    /// whose material has it draws the shine band across the sprite's own extent; -1 for none.
    /// </summary>
    public static int UvRect { get; set; } = -1;

    /// <summary>Names the properties by their shader property names (null leaves a channel unnamed).</summary>
    public static void Name(string? emission, string? outlineColor, string? outlineWidth, string? shine, string? uvRect = null)
    {
        Emission = Id(emission);
        OutlineColor = Id(outlineColor);
        OutlineWidth = Id(outlineWidth);
        Shine = Id(shine);
        UvRect = Id(uvRect);

        static int Id(string? name) => string.IsNullOrEmpty(name) ? -1 : Shader.PropertyToID(name);
    }
}

public enum MaterialPropertyKind
{
    Color,
    Float,
    Vector,
    Texture,
}

/// <summary>One named shader property of a material.</summary>
public readonly record struct MaterialProperty(int Id, MaterialPropertyKind Kind, Color Color, float Float, Vector4 Vector, Texture2D? Texture)
{
    public string Name => Shader.PropertyName(Id);
}

/// <summary>
/// A shader and its named properties: colours, floats, vectors and textures. <c>new Material(other)</c>
/// copies every property. Renderers share materials; <see cref="Renderer.Material"/> gives a renderer its
/// own copy. Destroying a material only marks it; renderers that still hold it keep drawing it.
/// </summary>
public sealed class Material : EngineObject
{
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    private readonly List<MaterialProperty> _props = new();

    public Material(string shaderName = Shader.DefaultName)
    {
        Shader = Shader.Find(string.IsNullOrEmpty(shaderName) ? Shader.DefaultName : shaderName);
        Name = Shader.Name;
    }

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader, render queue, blending and properties.</summary>
    public Material(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Shader = other.Shader;
        Name = other.Name;
        RenderQueue = other.RenderQueue;
        Blend = other.Blend;
        _props.AddRange(other._props);
    }

    public Shader Shader { get; set; }
    public string ShaderName => Shader.Name;

    /// <summary>Draw order bucket; -1 means the shader's default.</summary>
    public int RenderQueue { get; set; } = -1;

    /// <summary>How the colour blends with what is behind (opaque unless set; names of shaders mean nothing to it).</summary>
    public BlendMode Blend { get; set; }

    /// <summary>Bumped on every property change, so a backend can cache what it built from the material.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour ("_Color"); white when unset.</summary>
    public Color Color { get => GetColor(ColorId); set => SetColor(ColorId, value); }

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture2D? MainTexture { get => GetTexture(MainTexId); set => SetTexture(MainTexId, value); }

    public IReadOnlyList<MaterialProperty> Properties => _props;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    public bool HasProperty(int id) => IndexOf(id) >= 0;

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Set(new MaterialProperty(id, MaterialPropertyKind.Color, value, 0, value.ToVector4(), null));
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    /// <summary>The colour of a property (a vector property reads as a colour); white when unset.</summary>
    public Color GetColor(int id)
    {
        var i = IndexOf(id);
        if (i < 0) return Color.White;
        var p = _props[i];
        return p.Kind == MaterialPropertyKind.Vector ? new Color(p.Vector.X, p.Vector.Y, p.Vector.Z, p.Vector.W) : p.Color;
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Set(new MaterialProperty(id, MaterialPropertyKind.Float, default, value, default, null));
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) { var i = IndexOf(id); return i < 0 ? 0f : _props[i].Float; }

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) =>
        Set(new MaterialProperty(id, MaterialPropertyKind.Vector, new Color(value.X, value.Y, value.Z, value.W), 0, value, null));
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) { var i = IndexOf(id); return i < 0 ? Vector4.Zero : _props[i].Vector; }

    public void SetTexture(string name, Texture2D? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture2D? value) => Set(new MaterialProperty(id, MaterialPropertyKind.Texture, default, 0, default, value));
    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture2D? GetTexture(int id) { var i = IndexOf(id); return i < 0 ? null : _props[i].Texture; }

    public bool TryGetProperty(int id, out MaterialProperty property)
    {
        var i = IndexOf(id);
        property = i < 0 ? default : _props[i];
        return i >= 0;
    }

    /// <summary>Takes every property of another material (keeping the own shader).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _props.Clear();
        _props.AddRange(other._props);
        Version++;
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _props.Count; i++)
            if (_props[i].Id == id) return i;
        return -1;
    }

    private void Set(MaterialProperty p)
    {
        var i = IndexOf(p.Id);
        if (i < 0) _props.Add(p);
        else _props[i] = p;
        Version++;
    }
}
