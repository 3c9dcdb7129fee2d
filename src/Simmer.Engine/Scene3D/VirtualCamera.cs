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

/// <summary>Keeps the real camera driven by the virtual camera on the same object inside a world box.</summary>
public sealed class CameraConfiner : Behaviour
{
    /// <summary>The box the camera position stays in; a <see cref="BoundingVolume"/> takes precedence.</summary>
    public Bounds Volume { get; set; }

    /// <summary>A collider whose world bounds are the box.</summary>
    public BoxCollider? BoundingVolume { get; set; }

    public Vector3 Confine(Vector3 position)
    {
        var b = BoundingVolume.IsAlive() ? BoundingVolume.Bounds : Volume;
        return Vector3.Clamp(position, b.Min, b.Max);
    }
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
        var confiner = live.GetComponent<CameraConfiner>();
        if (confiner is not null && confiner.IsActiveAndEnabled) position = confiner.Confine(position);
        cam.Transform.SetPositionAndRotation(position, live.Transform.Rotation);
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
