using System.Numerics;
using Simmer.Engine;

namespace Simmer.Art;

/// <summary>
/// The walk of a character: while its object moves, the "Model" child bobs, sways and swings its arms
/// and legs ("ArmL", "ArmR", "LegL", "LegR" under "Model/Body"); standing still it breathes gently, and while
/// <see cref="Seated"/> it sits, still, on the stool at its feet with its legs forward.
/// </summary>
public sealed class WalkBob : Behaviour
{
    public float StepsPerUnit { get; set; } = 1.6f;
    public float BobHeight { get; set; } = 0.07f;

    /// <summary>Sits down where the character stands (a customer at its seat).</summary>
    public bool Seated { get; set; }

    // How far sitting lifts the body, so that its hips rest on the top of the stool its feet stand by.
    private const float SeatLift = 0.06f;

    private float _sit;

    private Transform? _model, _armL, _armR, _legL, _legR;
    private Vector3 _last;
    private float _phase, _amount, _idle, _posedSit = float.NaN, _breathe = float.NaN;
    private Vector4 _pose = new(float.NaN);
    private bool _started;

    protected override void Start()
    {
        _model = Transform.Find("Model");
        var limbs = _model?.Find("Body") ?? _model;
        _armL = limbs?.Find("ArmL");
        _armR = limbs?.Find("ArmR");
        _legL = limbs?.Find("LegL");
        _legR = limbs?.Find("LegR");
        _last = Transform.Position;
        _idle = (Transform.Position.X * 7.3f + Transform.Position.Z * 3.1f) % 6.28f;
        _started = true;
    }

    protected override void LateUpdate()
    {
        if (!_started || _model is null) return;
        var dt = Time.DeltaTime;
        var pos = Transform.Position;
        var moved = new Vector2(pos.X - _last.X, pos.Z - _last.Z).Length();
        _last = pos;
        // Ease into and out of the walk so starts and stops do not snap.
        var walking = dt > 0 && moved / dt > 0.2f && moved < 2f;
        _amount = MathUtil.MoveTowards(_amount, walking ? 1 : 0, dt * 6);
        _phase += moved * StepsPerUnit * MathF.PI;
        _idle += dt * 2.4f;
        _sit = MathUtil.MoveTowards(_sit, Seated ? 1 : 0, dt * 5);
        var step = MathF.Sin(_phase);
        var bob = MathF.Abs(step) * BobHeight * _amount;
        // Standing still it breathes; walking or seated it does not (too small to see at a table).
        var breathe = 1 + 0.02f * MathF.Sin(_idle) * (1 - _amount) * (1 - _sit);
        // Only what changed is written: every write re-marks the whole body below it.
        var pose = new Vector4(bob + SeatLift * _sit, 4 * _amount, 5 * step * _amount, 35 * step * _amount);
        if (pose != _pose || _sit != _posedSit)
        {
            _pose = pose;
            _posedSit = _sit;
            _model.LocalPosition = new Vector3(0, pose.X, 0);
            _model.LocalEulerAngles = new Vector3(pose.Y, 0, pose.Z);
            var swing = pose.W;
            Swing(_armL, swing - 40 * _sit);
            Swing(_armR, -swing - 40 * _sit);
            Swing(_legL, -swing - 85 * _sit);
            Swing(_legR, swing - 85 * _sit);
        }
        if (breathe != _breathe)
        {
            _breathe = breathe;
            _model.LocalScale = new Vector3(1, breathe, 1);
        }
    }

    private static void Swing(Transform? limb, float degrees)
    {
        if (limb is not null) limb.LocalEulerAngles = new Vector3(degrees, 0, 0);
    }
}

/// <summary>Turns its object steadily about one local axis (a stirring spatula, a roasting spit, wheels at rest).</summary>
public sealed class Spin : Behaviour
{
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public float DegreesPerSecond { get; set; } = 120f;
    public bool Wobble { get; set; }

    private float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        var a = Wobble ? 25 * MathF.Sin(_t * DegreesPerSecond * MathF.PI / 180f) : DegreesPerSecond * _t;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), a * MathF.PI / 180f);
    }
}

/// <summary>
/// A squash and stretch: <see cref="Play"/> squashes the object flat, springs it tall and settles it
/// (a dish served, a customer paying); with <see cref="PlayOnEnable"/> it plays whenever the object appears.
/// </summary>
public sealed class SquashPulse : Behaviour
{
    public bool PlayOnEnable { get; set; }
    public float Duration { get; set; } = 0.32f;

    private float _t = -1;
    private Vector3 _rest = Vector3.One;

    protected override void Awake() => _rest = Transform.LocalScale;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    public void Play() => _t = 0;

    protected override void Update()
    {
        if (_t < 0) return;
        _t += Time.DeltaTime;
        var u = Math.Clamp(_t / Duration, 0, 1);
        // Flat, then tall, then a damped settle back to rest.
        var k = MathF.Sin(u * MathF.PI * 2.5f) * (1 - u) * 0.28f;
        Transform.LocalScale = _rest * new Vector3(1 + k, 1 - k, 1 + k);
        if (u >= 1)
        {
            Transform.LocalScale = _rest;
            _t = -1;
        }
    }
}

/// <summary>Rolls the wheels (children named "Wheel...") by the distance their object travels.</summary>
public sealed class WheelSpin : Behaviour
{
    public float Radius { get; set; } = 0.16f;

    private readonly List<Transform> _wheels = new();
    private Vector3 _last;
    private float _angle;

    protected override void Start()
    {
        Collect(Transform);
        _last = Transform.Position;
    }

    private void Collect(Transform t)
    {
        foreach (var c in t.Children)
        {
            if (c.SceneObject.Name.StartsWith("Wheel", StringComparison.Ordinal)) _wheels.Add(c);
            Collect(c);
        }
    }

    protected override void LateUpdate()
    {
        var pos = Transform.Position;
        var d = pos - _last;
        _last = pos;
        var forward = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        _angle += Vector3.Dot(d, forward) / Radius * 180f / MathF.PI;
        foreach (var w in _wheels) w.LocalEulerAngles = new Vector3(_angle, 0, 90);
    }
}
