using System.Numerics;
using System.Runtime.InteropServices;

namespace Simmer.Engine.UI;

/// <summary>
/// One quad of interface geometry in the graphic's local rect space: corners lower-left, upper-left,
/// upper-right, lower-right, with texture coordinates whose origin is the texture's top-left corner
/// (as <see cref="Sprite.UvRect"/>). A triangle repeats its last corner.
/// </summary>
public readonly record struct UiQuad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 Uv0, Vector2 Uv1, Vector2 Uv2, Vector2 Uv3)
{
    /// <summary>An axis-aligned quad from a lower-left to an upper-right corner and their texture coordinates.</summary>
    public static UiQuad Box(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax) =>
        new(min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y),
            uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y));
}

/// <summary>
/// A component beside a graphic that decides, per pointer position, whether the graphic is hit there.
/// False lets the pointer through to what lies below, as if the graphic were not there.
/// </summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

/// <summary>
/// Base of everything a canvas draws: a colour, an optional material, whether the pointer hits it,
/// and geometry (<see cref="Quads"/>) rebuilt only when the graphic or its rect changes.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private Material? _material;
    private readonly List<UiQuad> _quads = new();
    private int _version;
    private int _builtVersion = -1;
    private Rect _builtRect;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            OnColorChanged();
        }
    }

    /// <summary>Runs after <see cref="Color"/> changed, for graphics that bake the colour into what they draw.</summary>
    protected virtual void OnColorChanged() { }

    /// <summary>The material; null draws with the default interface material.</summary>
    public Material? Material { get => _material; set { _material = value; SetVerticesDirty(); } }

    /// <summary>Whether the pointer hits this graphic (and stops there).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour a selectable tints this graphic with (drawn colour = <see cref="Color"/> times this).</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>The colour to draw with, before the canvas group alpha.</summary>
    public Color DrawColor => _color * TintColor;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas above (or on) this graphic's object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>The texture to draw the quads with, or null for a plain colour.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>Geometry in local rect space; rebuilt when the graphic or its rect changed.</summary>
    public ReadOnlySpan<UiQuad> Quads
    {
        get
        {
            var rect = RectTransform.Rect;
            if (_builtVersion != _version || rect != _builtRect)
            {
                _quads.Clear();
                BuildQuads(rect, _quads);
                _builtVersion = _version;
                _builtRect = rect;
            }
            return CollectionsMarshal.AsSpan(_quads);
        }
    }

    protected override void Awake()
    {
        if (Transform is not Engine.RectTransform)
            Log.Warning($"{GetType().Name} on '{Name}' needs an object made with a rect transform; it is not drawn.");
    }

    // A row switched on or off changes what the layout group above it places.
    protected override void OnEnable() => LayoutRebuilder.MarkPending();
    protected override void OnDisable() => LayoutRebuilder.MarkPending();

    /// <summary>Marks the geometry for rebuilding at the next read.</summary>
    public void SetVerticesDirty() => _version++;

    /// <summary>Whether a local point of the rect counts as a hit (all of the rect by default).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 local) => true;

    protected abstract void BuildQuads(Rect rect, List<UiQuad> quads);

    /// <summary>Reference pixels per unit of the root canvas's scaler (100 without one).</summary>
    protected float ReferencePixelsPerUnit
    {
        get
        {
            var c = Canvas;
            var scaler = c?.RootCanvas.SceneObject.GetComponent<CanvasScaler>();
            return scaler?.ReferencePixelsPerUnit ?? 100f;
        }
    }
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>Fill origins: Horizontal Left 0 / Right 1; Vertical Bottom 0 / Top 1.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    /// <summary>Radial 90 corners.</summary>
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
    /// <summary>Radial 180 edges.</summary>
    public const int Edge180Bottom = 0, Edge180Left = 1, Edge180Top = 2, Edge180Right = 3;
    /// <summary>Radial 360 start directions.</summary>
    public const int Start360Bottom = 0, Start360Right = 1, Start360Top = 2, Start360Left = 3;
}

/// <summary>A sprite (or a plain colour) drawn simple, nine-sliced or filled.</summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _fillCenter = true;
    private bool _preserveAspect;
    private float _ppuMultiplier = 1f;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; SetVerticesDirty(); LayoutRebuilder.MarkPending(); } } }
    public ImageType Type { get => _type; set { _type = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }
    public int FillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }
    public float FillAmount { get => _fillAmount; set { var v = MathUtil.Clamp01(value); if (v != _fillAmount) { _fillAmount = v; SetVerticesDirty(); } } }
    public bool FillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }
    public bool FillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }
    public float PixelsPerUnitMultiplier { get => _ppuMultiplier; set { _ppuMultiplier = Math.Max(0.01f, value); SetVerticesDirty(); } }

    public override Texture2D? MainTexture => _sprite?.Texture;

    /// <summary>Sprite pixels to canvas units.</summary>
    public float PixelsPerUnit => (_sprite?.PixelsPerUnit ?? 100f) / ReferencePixelsPerUnit;

    /// <summary>Sizes the rect to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var size = _sprite.Size / PixelsPerUnit;
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }

    public float GetMinSize(RectAxis axis) => 0;
    public float GetPreferredSize(RectAxis axis) => _sprite is null ? 0 : (axis == RectAxis.Horizontal ? _sprite.Size.X : _sprite.Size.Y) / PixelsPerUnit;
    public float GetFlexibleSize(RectAxis axis) => -1;

    protected override void BuildQuads(Rect rect, List<UiQuad> quads)
    {
        // Texture coordinates: u0/u1 left/right, vb/vt bottom/top (top-left origin, so vt < vb).
        float u0 = 0, u1 = 1, vb = 1, vt = 0;
        if (_sprite is not null)
        {
            var uv = _sprite.UvRect;
            u0 = uv.XMin; u1 = uv.XMax; vt = uv.YMin; vb = uv.YMax;
        }
        switch (_type)
        {
            case ImageType.Sliced when _sprite is not null && _sprite.HasBorder:
                BuildSliced(rect, quads, u0, u1, vb, vt);
                break;
            case ImageType.Filled:
                if (_fillAmount <= 0) return;
                rect = AspectRect(rect);
                if (_fillMethod is FillMethod.Horizontal or FillMethod.Vertical) BuildLinearFill(rect, quads, u0, u1, vb, vt);
                else BuildRadialFill(rect, quads, u0, u1, vb, vt);
                break;
            default:
                rect = AspectRect(rect);
                quads.Add(UiQuad.Box(rect.Min, rect.Max, new Vector2(u0, vb), new Vector2(u1, vt)));
                break;
        }
    }

    private Rect AspectRect(Rect rect)
    {
        if (!_preserveAspect || _sprite is null || rect.Width <= 0 || rect.Height <= 0) return rect;
        var aspect = _sprite.Size.X / _sprite.Size.Y;
        var pivot = RectTransform.Pivot;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
    }

    private void BuildSliced(Rect rect, List<UiQuad> quads, float u0, float u1, float vb, float vt)
    {
        var sprite = _sprite!;
        var border = sprite.Border; // left, bottom, right, top in pixels
        var scale = 1f / (PixelsPerUnit * _ppuMultiplier);
        float l = border.X * scale, b = border.Y * scale, r = border.Z * scale, t = border.W * scale;
        // Borders wider than the rect shrink in proportion so the corners meet.
        if (l + r > rect.Width && l + r > 0) { var k = rect.Width / (l + r); l *= k; r *= k; }
        if (b + t > rect.Height && b + t > 0) { var k = rect.Height / (b + t); b *= k; t *= k; }
        var tw = (float)Math.Max(1, sprite.Texture.Width);
        var th = (float)Math.Max(1, sprite.Texture.Height);
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + b, rect.YMax - t, rect.YMax };
        Span<float> us = stackalloc float[] { u0, u0 + border.X / tw, u1 - border.Z / tw, u1 };
        Span<float> vs = stackalloc float[] { vb, vb - border.Y / th, vt + border.W / th, vt };
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !_fillCenter) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                quads.Add(UiQuad.Box(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1])));
            }
    }

    private void BuildLinearFill(Rect rect, List<UiQuad> quads, float u0, float u1, float vb, float vt)
    {
        var f = _fillAmount;
        Vector2 min = rect.Min, max = rect.Max, uvMin = new(u0, vb), uvMax = new(u1, vt);
        if (_fillMethod == FillMethod.Horizontal)
        {
            if (_fillOrigin == UI.FillOrigin.Right) { min.X = max.X - rect.Width * f; uvMin.X = u1 - (u1 - u0) * f; }
            else { max.X = min.X + rect.Width * f; uvMax.X = u0 + (u1 - u0) * f; }
        }
        else
        {
            if (_fillOrigin == UI.FillOrigin.Top) { min.Y = max.Y - rect.Height * f; uvMin.Y = vt + (vb - vt) * f; }
            else { max.Y = min.Y + rect.Height * f; uvMax.Y = vb + (vt - vb) * f; }
        }
        quads.Add(UiQuad.Box(min, max, uvMin, uvMax));
    }

    // Radial fills sweep around a centre in normalized rect space, one quarter turn per sector; a sector
    // spans from direction d_k to d_k+1 (each reaching the rect's edge), cut at the filled angle.
    private void BuildRadialFill(Rect rect, List<UiQuad> quads, float u0, float u1, float vb, float vt)
    {
        Vector2 centre, d0;
        int sectors;
        var cw = _fillClockwise;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                {
                    sectors = 1;
                    centre = (_fillOrigin & 3) switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                    var ix = new Vector2(centre.X == 0 ? 1 : -1, 0);
                    var iy = new Vector2(0, centre.Y == 0 ? 1 : -1);
                    d0 = (cw ? RotateCw(ix) : RotateCcw(ix)) == iy ? ix : iy;
                    break;
                }
            case FillMethod.Radial180:
                {
                    sectors = 2;
                    Vector2 inward;
                    (centre, inward) = (_fillOrigin & 3) switch
                    {
                        0 => (new Vector2(0.5f, 0), new Vector2(0, 1)),
                        1 => (new Vector2(0, 0.5f), new Vector2(1, 0)),
                        2 => (new Vector2(0.5f, 1), new Vector2(0, -1)),
                        _ => (new Vector2(1, 0.5f), new Vector2(-1, 0)),
                    };
                    d0 = cw ? RotateCcw(inward) : RotateCw(inward);
                    break;
                }
            default:
                sectors = 4;
                centre = new Vector2(0.5f, 0.5f);
                d0 = (_fillOrigin & 3) switch { 0 => new(0, -1), 1 => new(1, 0), 2 => new(0, 1), _ => new(-1, 0) };
                break;
        }
        var d = d0;
        for (var k = 0; k < sectors; k++)
        {
            var next = cw ? RotateCw(d) : RotateCcw(d);
            var f = Math.Clamp(_fillAmount * sectors - k, 0f, 1f);
            if (f > 0)
            {
                // Sector-local points (along s, along e); the cut at angle f * 90 degrees.
                Vector2 a = new(0, 0), b = new(1, 0), c, q;
                var angle = f * MathF.PI * 0.5f;
                if (f >= 1) { c = new(1, 1); q = new(0, 1); }
                else if (angle <= MathF.PI * 0.25f) { c = new(1, MathF.Tan(angle)); q = c; }
                else { c = new(1, 1); q = new(1f / MathF.Tan(angle), 1); }
                quads.Add(Map(a, b, c, q));
            }
            d = next;

            UiQuad Map(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
            {
                var s = ToEdge(centre, d);
                var e = ToEdge(centre, next);
                Vector2 N(Vector2 p) => centre + s * p.X + e * p.Y;
                Vector2 P(Vector2 n) => rect.Min + n * rect.Size;
                Vector2 U(Vector2 n) => new(u0 + n.X * (u1 - u0), vb + n.Y * (vt - vb));
                Vector2 n0 = N(p0), n1 = N(p1), n2 = N(p2), n3 = N(p3);
                return new UiQuad(P(n0), P(n1), P(n2), P(n3), U(n0), U(n1), U(n2), U(n3));
            }
        }
    }

    private static Vector2 RotateCw(Vector2 v) => new(v.Y, -v.X);
    private static Vector2 RotateCcw(Vector2 v) => new(-v.Y, v.X);

    /// <summary>The axis-aligned direction scaled to reach the unit square's edge from the centre.</summary>
    private static Vector2 ToEdge(Vector2 centre, Vector2 dir) =>
        new(dir.X > 0 ? dir.X * (1 - centre.X) : dir.X * centre.X, dir.Y > 0 ? dir.Y * (1 - centre.Y) : dir.Y * centre.Y);
}

/// <summary>A texture drawn as it is, with a chosen region of it.</summary>
public sealed class RawImage : Graphic, ILayoutElement
{
    private Texture2D? _texture;
    private Rect _uvRect = Rect.Unit;

    public Texture2D? Texture { get => _texture; set { _texture = value; SetVerticesDirty(); LayoutRebuilder.MarkPending(); } }

    /// <summary>The region of the texture, normalized, origin top-left.</summary>
    public Rect UvRect { get => _uvRect; set { _uvRect = value; SetVerticesDirty(); } }

    public override Texture2D? MainTexture => _texture;

    public float GetMinSize(RectAxis axis) => 0;
    public float GetPreferredSize(RectAxis axis) => _texture is null ? 0 : axis == RectAxis.Horizontal ? _texture.Width * _uvRect.Width : _texture.Height * _uvRect.Height;
    public float GetFlexibleSize(RectAxis axis) => -1;

    protected override void BuildQuads(Rect rect, List<UiQuad> quads) =>
        quads.Add(UiQuad.Box(rect.Min, rect.Max, new Vector2(_uvRect.XMin, _uvRect.YMax), new Vector2(_uvRect.XMax, _uvRect.YMin)));
}

/// <summary>Clips the children to the rect of the graphic on its object (drawn or not).</summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set; } = true;
    public RectTransform RectTransform => (RectTransform)Transform;
}

/// <summary>Clips the children to this object's rect; needs no graphic.</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform RectTransform => (RectTransform)Transform;
}
