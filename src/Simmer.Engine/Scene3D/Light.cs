namespace Simmer.Engine;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>A light source. A directional light shines along its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> s_enabled = new();

    static Light() => GameLoop.Resetting += () => s_enabled.Clear();

    /// <summary>Enabled lights in the order they were enabled.</summary>
    public static IReadOnlyList<Light> AllEnabled => s_enabled;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Layers this light affects.</summary>
    public int CullingMask { get; set; } = -1;

    protected override void OnEnable() => s_enabled.Add(this);
    protected override void OnDisable() => s_enabled.Remove(this);
}

/// <summary>Scene-wide drawing settings.</summary>
public static class RenderSettings
{
    private static readonly Color s_defaultAmbient = new(0.21f, 0.23f, 0.26f);

    static RenderSettings() => GameLoop.Resetting += () => AmbientLight = s_defaultAmbient;

    /// <summary>Light added to every lit surface.</summary>
    public static Color AmbientLight { get; set; } = s_defaultAmbient;
}
