using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Foundation;

/// <summary>An image with its own material copy that is told where its sprite lies in the atlas ("_UVRect").</summary>
public sealed class SetSpriteUV : Image
{
    public static readonly int UVRect = Shader.PropertyToID("_UVRect");

    private Material? mat;

    /// <summary>The image's sprite; a different sprite also updates the material's rectangle.</summary>
    public Sprite? sprite
    {
        get => Sprite;
        set
        {
            if (!SetClass(Sprite, value)) return;
            Sprite = value;
            SetUV();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // An image without a material of its own draws with the default one, which is shared and left alone.
        if (Material is null) return;
        mat = new Material(Material);
        Material = mat;
        SetUV();
    }

    /// <summary>Writes (u min, u max, v min, v max) of the sprite's atlas rectangle into "_UVRect".</summary>
    public void SetUV()
    {
        var s = Sprite;
        if (s is null || mat is null) return;
        var uv = s.UvRect;
        mat.SetVector(UVRect, new Vector4(uv.XMin, uv.XMax, uv.YMin, uv.YMax));
    }

    /// <summary>True when the two differ: exactly one is empty, or both are set and not the same.</summary>
    public static bool SetClass<T>(T? currentValue, T? newValue) where T : class
    {
        if (currentValue is null) return newValue is not null;
        if (newValue is null) return true;
        return !currentValue.Equals(newValue);
    }

    protected override void OnDestroy()
    {
        if (mat is not null) SceneObject.Destroy(mat);
        mat = null;
    }
}
