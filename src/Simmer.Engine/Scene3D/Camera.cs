using System.Numerics;

namespace Simmer.Engine;

public enum CameraClearFlags
{
    /// <summary>Clear to the backend's sky (a plain background colour here).</summary>
    Skybox,
    SolidColor,
    /// <summary>Clear only depth: draws over cameras with a lower depth.</summary>
    Depth,
    Nothing,
}

/// <summary>
/// A view of the scene. The camera looks along its transform's forward axis (+Z) with +Y up.
/// Screen points are pixels with the origin at the bottom-left corner of the screen and y upwards;
/// their z is the distance in front of the camera along its forward axis. Viewport points are the
/// same normalized to 0..1 over the camera's <see cref="Rect"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> s_enabled = new();
    private float _aspect = -1f;

    static Camera() => GameLoop.Resetting += () => s_enabled.Clear();

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < s_enabled.Count; i++)
            {
                var c = s_enabled[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Enabled cameras in the order they were enabled; the backend draws them by <see cref="Depth"/>.</summary>
    public static IReadOnlyList<Camera> AllEnabled => s_enabled;

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);

    /// <summary>Draw order: cameras with a lower depth draw first.</summary>
    public float Depth { get; set; } = -1f;

    /// <summary>Layers this camera draws, one bit per object layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The normalized viewport on the screen (0..1, origin bottom-left).</summary>
    public Rect Rect { get; set; } = Rect.Unit;

    /// <summary>Raised after this camera's frame was rendered (also headless, once per frame).</summary>
    public event Action<Camera>? PostRender;

    /// <summary>The viewport in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var r = Rect;
            float x0 = MathUtil.Clamp01(r.XMin), y0 = MathUtil.Clamp01(r.YMin), x1 = MathUtil.Clamp01(r.XMax), y1 = MathUtil.Clamp01(r.YMax);
            return Rect.MinMax(x0 * Screen.Width, y0 * Screen.Height, x1 * Screen.Width, y1 * Screen.Height);
        }
    }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(PixelRect.Width));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(PixelRect.Height));

    /// <summary>Width over height; follows the viewport unless set. Setting a value of 0 or less resets it.</summary>
    public float Aspect
    {
        get => _aspect > 0 ? _aspect : (float)PixelWidth / PixelHeight;
        set => _aspect = value;
    }

    /// <summary>True when this camera draws objects of the layer.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>World to camera space (x right, y up, z forward; no scale).</summary>
    public Matrix4x4 WorldToCameraMatrix => Matrix4x4.Invert(CameraToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        var halfH = HalfHeightAt(c.Z);
        if (MathF.Abs(halfH) < 1e-12f) return new Vector3(0.5f, 0.5f, c.Z);
        return new Vector3(c.X / (2 * halfH * Aspect) + 0.5f, c.Y / (2 * halfH) + 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var halfH = HalfHeightAt(viewport.Z);
        var c = new Vector3((viewport.X - 0.5f) * 2 * halfH * Aspect, (viewport.Y - 0.5f) * 2 * halfH, viewport.Z);
        return Vector3.Transform(c, CameraToWorldMatrix);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = PixelRect;
        return new Vector3(r.Width == 0 ? 0 : (s.X - r.X) / r.Width, r.Height == 0 ? 0 : (s.Y - r.Y) / r.Height, s.Z);
    }

    /// <summary>A ray from the near plane through a screen point (z ignored).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(viewport with { Z = NearClipPlane });
        var dir = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, dir);
    }

    private float HalfHeightAt(float depth) =>
        Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad) * depth;

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);

    /// <summary>Raised by the frame after the render phase for every enabled camera.</summary>
    internal static void RaisePostRender()
    {
        for (var i = 0; i < s_enabled.Count; i++)
        {
            var c = s_enabled[i];
            try { c.PostRender?.Invoke(c); }
            catch (Exception e) { Log.Exception(e, $"Post-render handler of camera '{c.Name}' failed"); }
        }
    }
}
