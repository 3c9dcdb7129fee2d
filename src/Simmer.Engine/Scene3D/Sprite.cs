using System.Numerics;

namespace Simmer.Engine;

/// <summary>
/// A region of a texture drawn as an image. <see cref="Rect"/> is in texture pixels with its origin at
/// the top-left corner of the texture (rows downwards, as in the image file). <see cref="Border"/> holds
/// the nine-slice borders in pixels as (left, bottom, right, top). <see cref="Pivot"/> is normalized
/// (0,0 = bottom-left of the region, 1,1 = top-right).
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0) throw new ArgumentException("A sprite needs a positive size.", nameof(rect));
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentException("Sprite borders must be non-negative and fit inside the rect.", nameof(border));
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name ?? texture.Name;
    }

    /// <summary>A sprite over a whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, default, name);

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector4 Border { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size of the region in pixels.</summary>
    public Vector2 Size => Rect.Size;

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The region in normalized texture coordinates, origin top-left (u right, v down).</summary>
    public Rect UvRect
    {
        get
        {
            var w = (float)Math.Max(1, Texture.Width);
            var h = (float)Math.Max(1, Texture.Height);
            return new Rect(Rect.X / w, Rect.Y / h, Rect.Width / w, Rect.Height / h);
        }
    }
}
