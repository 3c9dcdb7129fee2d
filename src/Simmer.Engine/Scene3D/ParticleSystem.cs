using System.Numerics;

namespace Simmer.Engine;

/// <summary>A value drawn uniformly between two bounds (equal bounds give a constant).</summary>
public readonly record struct MinMaxValue(float Min, float Max)
{
    public static implicit operator MinMaxValue(float constant) => new(constant, constant);
    public float Lerp(float t) => Min + (Max - Min) * t;
}

/// <summary>A colour drawn between two colours (equal colours give a constant).</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public static implicit operator MinMaxColor(Color constant) => new(constant, constant);
    public Color Lerp(float t) => Color.LerpUnclamped(Min, Max, t);
}

/// <summary>A number of particles emitted at a time of each cycle, repeated <see cref="Cycles"/> times.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

public enum ParticleShape
{
    /// <summary>From a sphere of the shape radius, moving outwards.</summary>
    Sphere,
    /// <summary>From a disc of the shape radius, moving within the shape angle around +Z.</summary>
    Cone,
    /// <summary>From a box of the shape size, moving along +Z.</summary>
    Box,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles live in the system's local space and move with it.</summary>
    Local,
    /// <summary>Particles stay where they were emitted in the world.</summary>
    World,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the living ones run out their lifetime.</summary>
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>One particle, as the backend draws it.</summary>
public struct Particle
{
    /// <summary>Position in the system's simulation space.</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    /// <summary>Current size in world units (before the object's scale in local space).</summary>
    public float Size;
    public Color StartColor;
    public Color Color;
    /// <summary>Rotation around the view axis, degrees.</summary>
    public float Rotation;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime <= 0 ? 1 : 1 - RemainingLifetime / StartLifetime;
}

/// <summary>
/// A small particle system: emission over time and in bursts, lifetime, start speed, size, colour and
/// rotation, colour and size over life, gravity, loop and duration. Runs on game time unless
/// <see cref="UseUnscaledTime"/>. The backend draws <see cref="Particles"/> with the
/// <see cref="ParticleSystemRenderer"/> of the same object (added on creation when missing).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Longest step of one internal simulation tick, so long simulations stay stable.</summary>
    private const float MaxStep = 1f / 30f;

    private static readonly Vector3 s_gravity = new(0, -9.81f, 0);

    private Particle[] _particles = Array.Empty<Particle>();
    private readonly List<ParticleSystem> _family = new();
    private Random _random;
    private int _seed;
    private int _count;
    private float _time;
    private float _delayLeft;
    private float _emitDebt;
    private bool _playing;
    private bool _paused;
    private bool _emitting;

    public ParticleSystem()
    {
        _seed = InstanceId;
        _random = new Random(_seed);
    }

    // ---- main settings ----
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public MinMaxValue StartDelay { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public MinMaxValue StartLifetime { get; set; } = 5f;
    public MinMaxValue StartSpeed { get; set; } = 5f;
    public MinMaxValue StartSize { get; set; } = 1f;
    public MinMaxValue StartRotation { get; set; }
    public MinMaxColor StartColor { get; set; } = Color.White;
    /// <summary>Multiplier of the world gravity (0, -9.81, 0).</summary>
    public float GravityModifier { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public float SimulationSpeed { get; set; } = 1f;
    /// <summary>Runs on real time, so it keeps moving while the time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    // ---- emission and shape ----
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;
    /// <summary>Half opening angle of the cone, degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    // ---- over lifetime ----
    /// <summary>Multiplies the start colour by the gradient at the particle's age (0..1); null for none.</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size by the curve at the particle's age (0..1); null for none.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Seed of the system's random numbers; setting it restarts the sequence.</summary>
    public int RandomSeed { get => _seed; set { _seed = value; _random = new Random(value); } }

    // ---- state ----
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused && _count == 0;
    public bool IsEmitting => _playing && _emitting;
    public int ParticleCount => _count;
    /// <summary>Playback time within the current cycle, seconds.</summary>
    public float Time => _time;

    /// <summary>The living particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>True while this system (and with children, any child system) plays or has particles.</summary>
    public bool HasParticlesOrPlays(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            if (ps._playing || ps._count > 0) return true;
        return false;
    }

    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.PlaySelf();
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren))
            if (ps._playing || ps._count > 0) ps._paused = true;
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (var ps in Family(withChildren))
        {
            ps._playing = false;
            ps._paused = false;
            ps._emitting = false;
            ps._time = 0;
            if (behavior == ParticleStopBehavior.StopEmittingAndClear) ps._count = 0;
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps._count = 0;
    }

    /// <summary>
    /// Advances the system by <paramref name="seconds"/> at once and leaves it paused; with
    /// <paramref name="restart"/> it first starts over from an empty, fresh state.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        foreach (var ps in Family(withChildren))
        {
            if (restart)
            {
                ps._count = 0;
                ps._random = new Random(ps._seed);
                ps.Restart();
            }
            else if (!ps._playing && ps._count == 0) ps.Restart();
            ps.Advance(seconds);
            ps._paused = true;
        }
    }

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) EmitOne();
    }

    protected override void Awake()
    {
        if (GetComponent<ParticleSystemRenderer>() is null) SceneObject.AddComponent<ParticleSystemRenderer>();
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) PlaySelf();
    }

    protected override void OnDisable() => Stop(false, ParticleStopBehavior.StopEmittingAndClear);

    protected override void Update()
    {
        if (_paused || (!_playing && _count == 0)) return;
        var dt = UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        Advance(dt * SimulationSpeed);
    }

    private void PlaySelf()
    {
        if (_paused) { _paused = false; if (_playing || _count > 0) return; }
        if (_playing) return;
        Restart();
    }

    private void Restart()
    {
        _playing = true;
        _emitting = true;
        _paused = false;
        _time = 0;
        _emitDebt = 0;
        _delayLeft = StartDelay.Lerp(_random.NextSingle());
    }

    private void Advance(float seconds)
    {
        while (seconds > 0)
        {
            var step = MathF.Min(seconds, MaxStep);
            seconds -= step;
            Tick(step);
        }
    }

    private void Tick(float dt)
    {
        UpdateParticles(dt);
        if (!_playing) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        if (_emitting)
        {
            var duration = MathF.Max(1e-4f, Duration);
            var end = _time + dt;
            if (end >= duration)
            {
                EmitBetween(_time, duration, duration - _time);
                if (Loop)
                {
                    _time = 0;
                    end -= duration;
                    EmitBetween(0, end, end);
                    _time = end;
                }
                else
                {
                    _time = duration;
                    _emitting = false;
                }
            }
            else
            {
                EmitBetween(_time, end, dt);
                _time = end;
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void EmitBetween(float from, float to, float dt)
    {
        _emitDebt += RateOverTime * dt;
        var n = (int)_emitDebt;
        _emitDebt -= n;
        for (var i = 0; i < n; i++) EmitOne();
        for (var b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            for (var c = 0; c < Math.Max(1, burst.Cycles); c++)
            {
                var at = burst.Time + c * burst.Interval;
                if (at >= from && at < to) for (var i = 0; i < burst.Count; i++) EmitOne();
            }
        }
    }

    private void EmitOne()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));
        var r = _random;
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnit(r);
                pos = dir * ShapeRadius * MathF.Cbrt(r.NextSingle());
                break;
            case ParticleShape.Box:
                pos = (new Vector3(r.NextSingle(), r.NextSingle(), r.NextSingle()) - new Vector3(0.5f)) * ShapeBoxSize;
                dir = Vector3.UnitZ;
                break;
            default:
                {
                    var a = r.NextSingle() * MathF.Tau;
                    var d = MathF.Sqrt(r.NextSingle());
                    var tilt = ShapeAngle * MathUtil.Deg2Rad * d;
                    pos = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * ShapeRadius * d;
                    dir = new Vector3(MathF.Cos(a) * MathF.Sin(tilt), MathF.Sin(a) * MathF.Sin(tilt), MathF.Cos(tilt));
                    break;
                }
        }
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        var life = MathF.Max(1e-3f, StartLifetime.Lerp(r.NextSingle()));
        var size = StartSize.Lerp(r.NextSingle());
        var color = StartColor.Lerp(r.NextSingle());
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * StartSpeed.Lerp(r.NextSingle()),
            StartLifetime = life,
            RemainingLifetime = life,
            StartSize = size,
            Size = size * (SizeOverLifetime?.Evaluate(0) ?? 1f),
            StartColor = color,
            Color = ColorOverLifetime is null ? color : color * ColorOverLifetime.Evaluate(0),
            Rotation = StartRotation.Lerp(r.NextSingle()),
        };
    }

    private void UpdateParticles(float dt)
    {
        if (_count == 0) return;
        var g = s_gravity * GravityModifier * dt;
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0) g = Transform.InverseTransformDirection(g);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Position += (p.Velocity + g * 0.5f) * dt; // exact under constant gravity
            p.Velocity += g;
            var age = p.NormalizedAge;
            p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(age) ?? 1f);
            p.Color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(age);
        }
    }

    private static Vector3 RandomUnit(Random r)
    {
        var z = r.NextSingle() * 2 - 1;
        var a = r.NextSingle() * MathF.Tau;
        var s = MathF.Sqrt(1 - z * z);
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private List<ParticleSystem> Family(bool withChildren)
    {
        _family.Clear();
        if (withChildren) SceneObject.GetComponentsInChildren(_family, includeInactive: true);
        else _family.Add(this);
        return _family;
    }
}

/// <summary>How the particles of the system on the same object are drawn.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? _system;

    public ParticleSystem? System => Sibling(ref _system);

    /// <summary>
    /// How much the object's world scale enlarges the particles: the mean of its three axes, so a system
    /// scaled 0.2 under a model scaled 690 draws its particles 138 times their size.
    /// </summary>
    public float SizeScale
    {
        get
        {
            var s = Transform.LossyScale;
            return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        }
    }

    /// <summary>Where a particle is drawn in world space (local systems move with the object) and its drawn size.</summary>
    public (Vector3 Position, float Size) WorldParticle(in Particle p, in Matrix4x4 localToWorld, bool local, float sizeScale) =>
        (local ? Vector3.Transform(p.Position, localToWorld) : p.Position, p.Size * sizeScale);

    /// <summary>The box around the drawn particles: camera-facing quads (the only mode) of their scaled size.</summary>
    public override Bounds Bounds
    {
        get
        {
            var ps = System;
            var origin = Transform.Position;
            if (ps is null || ps.ParticleCount == 0) return new Bounds(origin, Vector3.Zero);
            var local = ps.SimulationSpace != ParticleSimulationSpace.World;
            var m = Transform.LocalToWorldMatrix;
            var scale = SizeScale;
            Bounds? b = null;
            foreach (ref readonly var p in ps.Particles)
            {
                var (at, size) = WorldParticle(p, m, local, scale);
                var box = new Bounds(at, new Vector3(size * 0.5f));
                b = b is { } some ? some.Encapsulate(box) : box;
            }
            return b!.Value;
        }
    }
}
