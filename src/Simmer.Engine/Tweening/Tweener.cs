using System.Numerics;

namespace Simmer.Engine.Tweening;

/// <summary>
/// Tweens a value through a getter and a setter. The start value is read at the first update after
/// the delay, so a tween made now and started later starts from where the value is then.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private static readonly ValueOps<T> s_ops = ValueOps.For<T>();
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _endInput;
    private T _start = default!;
    private T _end = default!;
    private T _change = default!;
    private bool _from;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration) : base(Ease.Unset)
    {
        Init(getter, setter, duration);
        _getter = getter;
        _setter = setter;
        _endInput = end;
    }

    /// <summary>The value the tween started from (valid once <see cref="Tween.HasStarted"/>).</summary>
    public T StartValue => _start;

    /// <summary>The value it goes to (valid once started; before that the value given).</summary>
    public T EndValue => _started ? _end : _endInput;

    /// <summary>
    /// Turns the tween into a from-tween: it goes from the given value to the value found at start.
    /// With <see cref="Tween.IsRelative"/> the given value is an offset from the value found.
    /// </summary>
    public Tweener<T> From()
    {
        CheckNotStarted();
        _from = true;
        return this;
    }

    /// <summary>
    /// Plays the tween again from the value found at its next start to <paramref name="end"/> in
    /// <paramref name="duration"/> seconds, whether it is running, complete or killed (see
    /// <see cref="Tween.Renew"/>): a caller that keeps its tween moves without making a new one.
    /// </summary>
    public Tweener<T> Restart(T end, float duration)
    {
        if (float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration));
        Renew();
        _endInput = end;
        _duration = Math.Max(0, duration);
        return this;
    }

    internal void CheckNotStarted()
    {
        if (_started) throw new InvalidOperationException("The tween has started already.");
    }

    private protected override void Startup()
    {
        var current = _getter();
        var given = _relative ? s_ops.Add(current, _endInput) : _endInput;
        if (_from)
        {
            _start = given;
            _end = current;
        }
        else
        {
            _start = current;
            _end = given;
        }
        _change = s_ops.Sub(_end, _start);
    }

    private protected override void ApplyAt(double inLoop, int loop, bool fire)
    {
        if (TargetDead) return;
        var p = Progress(inLoop, loop);
        var k = Increments(loop);
        if (k == 0) _setter(s_ops.Lerp(_start, _end, p));
        else
        {
            var offset = s_ops.Scale(_change, k);
            _setter(s_ops.Lerp(s_ops.Add(_start, offset), s_ops.Add(_end, offset), p));
        }
    }
}

/// <summary>Arithmetic a tween needs on its value type.</summary>
internal abstract class ValueOps<T>
{
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Sub(T a, T b);
    public abstract T Scale(T a, int k);
}

internal static class ValueOps
{
    public static ValueOps<T> For<T>()
    {
        object ops = typeof(T) switch
        {
            var t when t == typeof(float) => new FloatOps(),
            var t when t == typeof(double) => new DoubleOps(),
            var t when t == typeof(int) => new IntOps(),
            var t when t == typeof(Vector2) => new Vector2Ops(),
            var t when t == typeof(Vector3) => new Vector3Ops(),
            var t when t == typeof(Quaternion) => new QuaternionOps(),
            var t when t == typeof(Color) => new ColorOps(),
            _ => throw new NotSupportedException($"Values of type {typeof(T).Name} cannot be tweened."),
        };
        return (ValueOps<T>)ops;
    }

    private sealed class FloatOps : ValueOps<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Add(float a, float b) => a + b;
        public override float Sub(float a, float b) => a - b;
        public override float Scale(float a, int k) => a * k;
    }

    private sealed class DoubleOps : ValueOps<double>
    {
        public override double Lerp(double a, double b, float t) => a + (b - a) * t;
        public override double Add(double a, double b) => a + b;
        public override double Sub(double a, double b) => a - b;
        public override double Scale(double a, int k) => a * k;
    }

    /// <summary>Integers round to the nearest whole number (halves away from zero).</summary>
    private sealed class IntOps : ValueOps<int>
    {
        public override int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
        public override int Add(int a, int b) => a + b;
        public override int Sub(int a, int b) => a - b;
        public override int Scale(int a, int k) => a * k;
    }

    private sealed class Vector2Ops : ValueOps<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Sub(Vector2 a, Vector2 b) => a - b;
        public override Vector2 Scale(Vector2 a, int k) => a * k;
    }

    private sealed class Vector3Ops : ValueOps<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Sub(Vector3 a, Vector3 b) => a - b;
        public override Vector3 Scale(Vector3 a, int k) => a * k;
    }

    /// <summary>Rotations: spherical interpolation the shortest way; adding turns further by the second rotation.</summary>
    private sealed class QuaternionOps : ValueOps<Quaternion>
    {
        public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
        public override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Concatenate(a, b));
        public override Quaternion Sub(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Inverse(b), a));

        public override Quaternion Scale(Quaternion a, int k)
        {
            a = Quaternion.Normalize(a);
            var w = Math.Clamp(a.W, -1f, 1f);
            var angle = 2f * MathF.Acos(w);
            var s = MathF.Sqrt(1f - w * w);
            if (s < 1e-6f) return Quaternion.Identity;
            var axis = new Vector3(a.X, a.Y, a.Z) / s;
            return Quaternion.CreateFromAxisAngle(axis, angle * k);
        }
    }

    private sealed class ColorOps : ValueOps<Color>
    {
        public override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
        public override Color Add(Color a, Color b) => a + b;
        public override Color Sub(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        public override Color Scale(Color a, int k) => a * k;
    }
}
