using System.Numerics;

namespace Simmer.Engine;

/// <summary>
/// A stand-in placement for a real camera: its transform (position and rotation) and lens. Each frame,
/// before rendering, the <see cref="CameraBrain"/> of a real camera takes the live virtual camera with the
/// highest <see cref="Priority"/> (the one enabled last on a tie) and moves the real camera there, inside
/// the virtual camera's <see cref="CameraConfiner"/> when that is enabled.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static readonly List<VirtualCamera> s_enabled = new();

    static VirtualCamera() => GameLoop.Resetting += () => s_enabled.Clear();

    public int Priority { get; set; } = 10;

    /// <summary>Half the view height for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The live virtual camera with the highest priority, or null.</summary>
    public static VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            for (var i = 0; i < s_enabled.Count; i++)
                if (best is null || s_enabled[i].Priority >= best.Priority) best = s_enabled[i];
            return best;
        }
    }

    protected override void OnEnable() => s_enabled.Add(this);
    protected override void OnDisable() => s_enabled.Remove(this);
}

/// <summary>
/// Keeps the real camera driven by the virtual camera on the same object inside a box: the oriented box
/// of a <see cref="BoundingVolume"/> collider (rotated with its object, as thin as it likes), else the
/// world box <see cref="Volume"/>. Switch it off with <see cref="Behaviour.Enabled"/>.
/// </summary>
public sealed class CameraConfiner : Behaviour
{
    private float _damping;
    private double _outsideSince = double.NaN;

    /// <summary>The world box the camera position stays in when there is no <see cref="BoundingVolume"/>.</summary>
    public Bounds Volume { get; set; }

    /// <summary>A box collider whose box, turned and scaled with its object, the camera stays in.</summary>
    public BoxCollider? BoundingVolume { get; set; }

    /// <summary>
    /// Seconds over which a camera that went outside is drawn back: the camera sits
    /// 1 − e^(−t / damping) of the way from where it was sent to the nearest point of the box, t being how
    /// long it has been outside; 0 holds it at the edge at once. Inside the box the camera follows exactly,
    /// and it never crosses into the box past the edge, so a follow that keeps pushing it out (or that
    /// writes the camera's place back to its virtual camera) glides onto the edge without jitter.
    /// </summary>
    public float Damping
    {
        get => _damping;
        set => _damping = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>
    /// For an orthographic camera: keep the whole view inside the box, not only the camera's position, so
    /// a camera zoomed in may go closer to the edges than one zoomed out. A view larger than the box
    /// along one of its axes is held at the box's middle along that axis.
    /// </summary>
    public bool ConfineScreenEdges { get; set; }

    /// <summary>
    /// The nearest point of the box to <paramref name="position"/> (the point itself when inside) for a
    /// view whose half width and half height are the world vectors <paramref name="halfRight"/> and
    /// <paramref name="halfUp"/> (zero for a point): the box shrinks by the view's reach along each of its axes.
    /// </summary>
    public Vector3 Confine(Vector3 position, Vector3 halfRight = default, Vector3 halfUp = default)
    {
        if (BoundingVolume.IsAlive())
        {
            var box = BoundingVolume;
            var t = box.Transform;
            var centre = t.TransformPoint(box.Center);
            var half = Vector3.Abs(box.Size * t.LossyScale) * 0.5f;
            var rotation = t.Rotation;
            var offset = position - centre;
            var result = centre;
            result += Along(Vector3.Transform(Vector3.UnitX, rotation), offset, half.X, halfRight, halfUp);
            result += Along(Vector3.Transform(Vector3.UnitY, rotation), offset, half.Y, halfRight, halfUp);
            result += Along(Vector3.Transform(Vector3.UnitZ, rotation), offset, half.Z, halfRight, halfUp);
            return result;
        }
        var reach = Vector3.Abs(halfRight) + Vector3.Abs(halfUp);
        var min = Volume.Min + reach;
        var max = Volume.Max - reach;
        return new Vector3(Within(position.X, min.X, max.X), Within(position.Y, min.Y, max.Y), Within(position.Z, min.Z, max.Z));

        static Vector3 Along(Vector3 axis, Vector3 offset, float half, Vector3 r, Vector3 u)
        {
            var room = MathF.Max(0, half - MathF.Abs(Vector3.Dot(r, axis)) - MathF.Abs(Vector3.Dot(u, axis)));
            return axis * Math.Clamp(Vector3.Dot(offset, axis), -room, room);
        }

        static float Within(float v, float min, float max) => min > max ? (min + max) / 2 : Math.Clamp(v, min, max);
    }

    /// <summary>Where the camera goes this frame for a virtual camera at <paramref name="position"/>, damped as <see cref="Damping"/> says.</summary>
    public Vector3 Follow(Vector3 position, Vector3 halfRight = default, Vector3 halfUp = default)
    {
        var target = Confine(position, halfRight, halfUp);
        if (Vector3.DistanceSquared(target, position) < 1e-10f)
        {
            _outsideSince = double.NaN;
            return position;
        }
        if (_damping <= 0) return target;
        var now = Time.UnscaledTimeAsDouble;
        if (double.IsNaN(_outsideSince)) _outsideSince = now - Time.UnscaledDeltaTime;
        var pull = 1f - MathF.Exp(-(float)(now - _outsideSince) / _damping);
        return Vector3.Lerp(position, target, pull);
    }

    protected override void OnDisable() => _outsideSince = double.NaN;
}

/// <summary>Put on a real camera's object: moves the camera to the live virtual camera every frame before rendering.</summary>
public sealed class CameraBrain : Behaviour
{
    private static readonly List<CameraBrain> s_enabled = new();
    private Camera? _camera;

    static CameraBrain() => GameLoop.Resetting += () => s_enabled.Clear();

    /// <summary>The camera on the same object.</summary>
    public Camera? Camera
    {
        get
        {
            if (_camera is null || _camera.IsDestroyed) _camera = GetComponent<Camera>();
            return _camera;
        }
    }

    /// <summary>Moves the camera now (the frame does this before rendering).</summary>
    public void Apply()
    {
        var cam = Camera;
        var live = VirtualCamera.Live;
        if (cam is null || live is null) return;
        var position = live.Transform.Position;
        var rotation = live.Transform.Rotation;
        var confiner = live.GetComponent<CameraConfiner>();
        if (confiner is not null && confiner.IsActiveAndEnabled)
        {
            var (halfRight, halfUp) = confiner.ConfineScreenEdges && cam.Orthographic
                ? (Vector3.Transform(Vector3.UnitX, rotation) * live.OrthographicSize * cam.Aspect, Vector3.Transform(Vector3.UnitY, rotation) * live.OrthographicSize)
                : default((Vector3, Vector3));
            position = confiner.Follow(position, halfRight, halfUp);
        }
        cam.Transform.SetPositionAndRotation(position, rotation);
        cam.OrthographicSize = live.OrthographicSize;
        cam.FieldOfView = live.FieldOfView;
    }

    protected override void OnEnable() => s_enabled.Add(this);
    protected override void OnDisable() => s_enabled.Remove(this);

    internal static void ApplyAll()
    {
        for (var i = 0; i < s_enabled.Count; i++) s_enabled[i].Apply();
    }
}
