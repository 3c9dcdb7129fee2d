using System.Numerics;

namespace Simmer.Engine.UI;

public sealed partial class Canvas
{
    /// <summary>The camera a camera canvas is drawn through (and a world canvas is seen by); null uses the main camera.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>The camera used for this canvas's screen conversions, or null for an overlay.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            if (root._renderMode == RenderMode.ScreenSpaceOverlay) return null;
            var cam = root.WorldCamera;
            return cam.IsAlive() && cam.IsActiveAndEnabled ? cam : Camera.Main;
        }
    }

    /// <summary>
    /// The affine map from world space to screen pixels for this canvas: identity for an overlay, the
    /// camera's projection when its camera is orthographic. False for a perspective camera (use
    /// <see cref="WorldToScreen"/> per point). Lets a renderer draw every canvas in one screen pass in order.
    /// </summary>
    public bool TryGetWorldToScreenMatrix(out Matrix4x4 matrix)
    {
        matrix = Matrix4x4.Identity;
        var cam = EventCamera;
        if (cam is null) return true; // an overlay (or a camera canvas without a camera) lives in screen pixels
        if (!cam.Orthographic) return false;
        var r = cam.PixelRect;
        var halfH = cam.OrthographicSize;
        if (halfH <= 0) return false;
        var sx = r.Width / (2 * halfH * cam.Aspect);
        var sy = r.Height / (2 * halfH);
        matrix = cam.WorldToCameraMatrix * Matrix4x4.CreateScale(sx, sy, 1) * Matrix4x4.CreateTranslation(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0);
        return true;
    }

    // The canvas fills the camera's view at the plane distance: one canvas unit covers
    // (view height at that distance / pixel height) * scale factor world units.
    private bool TryPlaceInFrontOfCamera(RectTransform rt, int w, int h, float s)
    {
        var cam = EventCamera;
        if (cam is null) return false;
        var ct = cam.Transform;
        var viewHeight = cam.Orthographic
            ? 2 * cam.OrthographicSize
            : 2 * _planeDistance * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var ph = cam.PixelHeight;
        var pw = cam.PixelWidth;
        if (pw != w || ph != h) rt.SizeDelta = new Vector2(pw / s, ph / s);
        var unit = viewHeight / ph * s;
        SetIfChanged(rt, ct.Position + ct.Forward * _planeDistance, ct.Rotation, new Vector3(unit, unit, unit));
        return true;
    }

    private Vector2 CameraWorldToScreen(Vector3 world)
    {
        var cam = EventCamera;
        if (cam is null) return new Vector2(world.X, world.Y);
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static bool CameraScreenToPlane(Canvas root, Vector2 screen, out Vector3 world)
    {
        world = default;
        var cam = root.EventCamera;
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(screen);
        var t = root.Transform;
        var normal = t.Forward;
        var denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        var d = Vector3.Dot(t.Position - ray.Origin, normal) / denom;
        if (d < 0) return false;
        world = ray.GetPoint(d);
        return true;
    }
}
