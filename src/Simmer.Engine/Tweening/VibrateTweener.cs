using System.Numerics;

namespace Simmer.Engine.Tweening;

/// <summary>
/// A punch or shake: offsets a 3-vector around the value found at start and comes back to it at the
/// end. A punch swings towards its direction and back <c>vibrato</c> times with a fading amplitude
/// (<c>elasticity</c> 0..1 scales the swings past the start); a shake jumps between random offsets
/// within <c>strength</c>, <c>vibrato</c> times per second, fading out. Both run linear unless an
/// ease is set; the decay shapes them.
/// </summary>
public sealed class VibrateTweener : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private readonly bool _shake;
    private Vector3 _origin;
    private uint _seed;

    internal VibrateTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, float elasticity, bool shake)
        : base(Ease.Linear)
    {
        Init(getter, setter, duration);
        _getter = getter;
        _setter = setter;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0, 1);
        _shake = shake;
    }

    /// <summary>The value found at start, around which the offsets play.</summary>
    public Vector3 Origin => _origin;

    private protected override void Startup()
    {
        _origin = _getter();
        _seed = (uint)Random.Shared.Next();
    }

    private protected override void ApplyAt(double inLoop, int loop, bool fire)
    {
        if (TargetDead) return;
        var t = Progress(inLoop, loop);
        _setter(_origin + (_shake ? ShakeOffset(t) : PunchOffset(t)));
    }

    internal Vector3 PunchOffset(float t)
    {
        if (t <= 0 || t >= 1) return Vector3.Zero;
        var s = MathF.Sin(MathF.PI * _vibrato * t);
        if (s < 0) s *= _elasticity;
        return _strength * (s * (1 - t));
    }

    private Vector3 ShakeOffset(float t)
    {
        if (t <= 0 || t >= 1) return Vector3.Zero;
        var steps = Math.Max(2, (int)Math.Round(_vibrato * _duration));
        var u = t * steps;
        var k = Math.Min((int)u, steps - 1);
        var a = ShakePoint(k, steps);
        var b = ShakePoint(k + 1, steps);
        return Vector3.Lerp(a, b, u - k);
    }

    // Offset at step k: random within strength, fading to nothing; none at the first and last step.
    private Vector3 ShakePoint(int k, int steps)
    {
        if (k <= 0 || k >= steps) return Vector3.Zero;
        var fade = 1f - (float)k / steps;
        return new Vector3(Noise(k, 0) * _strength.X, Noise(k, 1) * _strength.Y, Noise(k, 2) * _strength.Z) * fade;
    }

    private float Noise(int k, int axis)
    {
        var h = _seed ^ ((uint)k * 0x9E3779B1u) ^ ((uint)(axis + 1) * 0x85EBCA77u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h / (float)uint.MaxValue * 2f - 1f;
    }
}
