using System.Numerics;

namespace Simmer.Engine.UI;

/// <summary>How a canvas is placed: over the screen, in front of a camera, or in the world.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}

/// <summary>
/// The root of an interface tree. Screen canvases size their rect to the screen (divided by the scale
/// factor of a <see cref="CanvasScaler"/>); overlay canvases live in screen pixels (origin lower left,
/// y up), camera canvases sit at <see cref="PlaneDistance"/> in front of their camera and fill its view.
/// Canvases drawn in the cameras' 3D passes (world canvases) lie under those of the screen pass; among
/// each, higher <see cref="SortingOrder"/> draws on top and is hit first: hit order is draw order.
/// </summary>
public sealed partial class Canvas : Behaviour
{
    private RenderMode _renderMode;
    private int _sortingOrder;
    private bool _overrideSorting;
    private float _planeDistance = 100f;
    private float _scaleFactor = 1f;
    // Room for a small canvas (a popup over a walker), so its first showing does not grow the list mid-play.
    internal readonly List<UiDrawItem> Items = new(4);
    internal readonly List<UiModelItem> Models = new();
    internal int RegistrationIndex;
    /// <summary>Set on root canvases by the last preparation: drawn in the screen pass (else inside a camera's 3D pass).</summary>
    internal bool InScreenPass;
    internal int[] HierarchyKey = new int[8];
    internal int HierarchyKeyLength;

    public RenderMode RenderMode { get => _renderMode; set { _renderMode = value; UiSystem.MarkCanvasesDirty(); } }

    /// <summary>Draw and hit order; a nested canvas uses its own only with <see cref="OverrideSorting"/>.</summary>
    public int SortingOrder { get => _sortingOrder; set { _sortingOrder = value; UiSystem.MarkCanvasesDirty(); } }

    public bool OverrideSorting { get => _overrideSorting; set { _overrideSorting = value; UiSystem.MarkCanvasesDirty(); } }

    /// <summary>Distance of a camera canvas in front of its camera, in world units.</summary>
    public float PlaneDistance { get => _planeDistance; set { _planeDistance = value; UiSystem.MarkCanvasesDirty(); } }

    /// <summary>Canvas units per screen pixel divisor; set by the scaler (or by hand without one).</summary>
    public float ScaleFactor
    {
        get { UiSystem.EnsureUpToDate(); return _scaleFactor; }
        set { if (value > 0 && float.IsFinite(value)) { _scaleFactor = value; UiSystem.MarkCanvasesDirty(); } }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True when no enabled canvas lies above this one in the hierarchy.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The sort order this canvas draws with (a nested one without override uses its root's).</summary>
    public int RenderOrder => IsRootCanvas || _overrideSorting ? _sortingOrder : RootCanvas.RenderOrder;

    /// <summary>The draw items collected for this canvas in the last preparation, back to front.</summary>
    public ReadOnlySpan<UiDrawItem> DrawItems => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Items);

    /// <summary>
    /// The 3D renderers (meshes, particles) below this canvas, collected with <see cref="DrawItems"/> when the
    /// canvas draws in the screen pass (an overlay, or a camera canvas of an orthographic camera). Each draws
    /// in canvas units just before the draw item <see cref="UiModelItem.Before"/>, so it lies between the
    /// images around it in the hierarchy; the cameras' 3D pass leaves it out.
    /// </summary>
    public ReadOnlySpan<UiModelItem> ModelItems => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Models);

    /// <summary>Brings every canvas, scaler and layout up to date now.</summary>
    public static void ForceUpdateCanvases() => UiSystem.Prepare(force: true);

    protected override void Awake()
    {
        if (Transform is not Engine.RectTransform)
            Log.Warning($"Canvas on '{Name}' needs an object made with a rect transform.");
    }

    protected override void OnEnable() => UiSystem.Register(this);
    protected override void OnDisable() => UiSystem.Unregister(this);

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    internal int ModeRank => _renderMode switch { RenderMode.WorldSpace => 0, RenderMode.ScreenSpaceCamera => 1, _ => 2 };

    /// <summary>Sizes and places a root canvas for the current screen.</summary>
    internal void UpdateRoot()
    {
        if (Transform is not RectTransform rt) return;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.Enabled) _scaleFactor = scaler.ComputeScaleFactor(this);
        if (_renderMode == RenderMode.WorldSpace) return;
        var w = Screen.Width;
        var h = Screen.Height;
        var s = _scaleFactor;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w / s, h / s);
        if (_renderMode == RenderMode.ScreenSpaceCamera && TryPlaceInFrontOfCamera(rt, w, h, s)) return;
        SetIfChanged(rt, new Vector3(w * 0.5f, h * 0.5f, 0), Quaternion.Identity, new Vector3(s, s, s));
    }

    internal static void SetIfChanged(Transform t, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (t.LocalRotation != rotation) t.LocalRotation = rotation;
        if (t.Position != position) t.Position = position;
    }

    /// <summary>A world point of this canvas's plane in screen pixels.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        if (_renderMode == RenderMode.ScreenSpaceOverlay && RootCanvas._renderMode == RenderMode.ScreenSpaceOverlay)
            return new Vector2(world.X, world.Y);
        return CameraWorldToScreen(world);
    }

    /// <summary>Where a screen point meets this canvas's plane, in world space; false when it misses.</summary>
    public bool ScreenToWorld(Vector2 screen, out Vector3 world)
    {
        var root = RootCanvas;
        if (root._renderMode == RenderMode.ScreenSpaceOverlay)
        {
            world = new Vector3(screen.X, screen.Y, root.Transform.Position.Z);
            return true;
        }
        return CameraScreenToPlane(root, screen, out world);
    }
}

/// <summary>How a canvas scaler turns the screen size into a scale factor.</summary>
public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blend between width and height by <see cref="CanvasScaler.MatchWidthOrHeight"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight,
    /// <summary>The canvas is never smaller than the reference area in either direction.</summary>
    Expand,
    /// <summary>The canvas is never larger than the reference area in either direction.</summary>
    Shrink,
}

/// <summary>Sets the scale factor of the canvas on its object from the screen size.</summary>
public sealed class CanvasScaler : Behaviour
{
    private ScaleMode _mode = ScaleMode.ConstantPixelSize;
    private float _scaleFactor = 1f;
    private Vector2 _reference = new(800, 600);
    private ScreenMatchMode _match;
    private float _matchWidthOrHeight;

    public ScaleMode UiScaleMode { get => _mode; set { _mode = value; UiSystem.MarkCanvasesDirty(); } }

    /// <summary>The scale factor in constant-pixel-size mode.</summary>
    public float ScaleFactor { get => _scaleFactor; set { _scaleFactor = value > 0 ? value : 1; UiSystem.MarkCanvasesDirty(); } }

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set { _reference = new Vector2(Math.Max(1e-3f, value.X), Math.Max(1e-3f, value.Y)); UiSystem.MarkCanvasesDirty(); }
    }

    public ScreenMatchMode ScreenMatchMode { get => _match; set { _match = value; UiSystem.MarkCanvasesDirty(); } }

    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = MathUtil.Clamp01(value); UiSystem.MarkCanvasesDirty(); } }

    /// <summary>Sprite pixels that make one canvas unit at scale 1.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    protected override void OnEnable() => UiSystem.MarkCanvasesDirty();
    protected override void OnDisable() => UiSystem.MarkCanvasesDirty();

    internal float ComputeScaleFactor(Canvas canvas)
    {
        if (_mode == ScaleMode.ConstantPixelSize || canvas.RenderMode == RenderMode.WorldSpace) return _scaleFactor;
        float w = Screen.Width, h = Screen.Height;
        return _match switch
        {
            ScreenMatchMode.Expand => Math.Min(w / _reference.X, h / _reference.Y),
            ScreenMatchMode.Shrink => Math.Max(w / _reference.X, h / _reference.Y),
            _ => MathF.Pow(2, MathUtil.Lerp(MathF.Log2(w / _reference.X), MathF.Log2(h / _reference.Y), _matchWidthOrHeight)),
        };
    }
}

/// <summary>Fades and switches off input for everything below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = MathUtil.Clamp01(value); }

    private static readonly List<Selectable> s_selectables = new();
    private bool _interactable = true;

    /// <summary>Off: selectables below do not react (and show their disabled tint).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            RefreshSelectables();
        }
    }

    /// <summary>Off: graphics below are not hit by the pointer (it passes to what lies beneath).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>On: groups above this one are not taken into account.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected override void OnEnable() => RefreshSelectables();
    protected override void OnDisable() => RefreshSelectables();

    private void RefreshSelectables()
    {
        if (IsDestroyed) return;
        SceneObject.GetComponentsInChildren(s_selectables);
        for (var i = 0; i < s_selectables.Count; i++) s_selectables[i].RefreshTint();
        s_selectables.Clear();
    }

    /// <summary>Combined interactable flag of the groups over an object.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) return true;
        }
        return true;
    }
}

/// <summary>Lets the pointer hit the graphics of the canvas on its object.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Off: graphics facing away from the camera are still hit.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;
}

/// <summary>One graphic ready to draw: combined group alpha, input flags and the clip rect in screen pixels.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, float Alpha, bool BlocksRaycasts, bool Clipped, Rect ClipRect)
{
    /// <summary>False for a mask's own graphic when the mask hides it (it still takes hits).</summary>
    public bool Visible { get; init; } = true;
}

/// <summary>A 3D renderer drawn inside a canvas, before the canvas's draw item <see cref="Before"/> (or after the last), clipped like its neighbours.</summary>
public readonly record struct UiModelItem(Renderer Renderer, int Before, bool Clipped, Rect ClipRect);
