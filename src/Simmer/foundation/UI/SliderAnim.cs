using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;

namespace Simmer.Foundation;

/// <summary>
/// A progress bar whose animated value may run through several full bars: values of 1 or more show
/// their fractional part, and whole bars still pending from an interrupted animation carry over.
/// </summary>
public sealed class SliderAnim : Behaviour
{
    private const float FullBarEpsilon = 0.000001f;

    private Slider? m_Slider;
    private float mEndValue;
    private float mCurValue;
    private Tween? mTween;

    public Slider? Slider => m_Slider.IsAlive() ? m_Slider : m_Slider = GetComponent<Slider>();

    /// <summary>The slider's value; setting it shows the value at once (see <see cref="ForceSetValue"/>).</summary>
    public float value
    {
        get => Slider?.Value ?? 0f;
        set => ForceSetValue(value);
    }

    protected override void Awake() => m_Slider = GetComponent<Slider>();

    public static SliderAnim? Get(SceneObject? go)
    {
        if (!go.IsAlive()) return null;
        return go.GetComponent<SliderAnim>() ?? go.AddComponent<SliderAnim>();
    }

    public static SliderAnim? Get(Component? component) => component.IsAlive() ? Get(component.SceneObject) : null;

    public static implicit operator Slider?(SliderAnim? anim) => anim?.Slider;

    /// <summary>
    /// Tweens the bar (out-quad, real time) from <paramref name="startValue"/> (or its current value) to
    /// <paramref name="endValue"/> plus the whole bars the previous animation had still to run.
    /// </summary>
    public Tween SetProgress(float endValue, float? startValue, float duration, Action? onComplete = null, bool stayMax = false)
    {
        mTween?.Kill();
        var pending = MathF.Floor(mEndValue) - MathF.Floor(mCurValue);
        mEndValue = (pending >= 1 ? pending : 0) + endValue;
        mCurValue = startValue ?? value;
        var tween = Tweens.To(() => mCurValue, x =>
        {
            mCurValue = x;
            SetValue(x, stayMax);
        }, mEndValue, duration).SetEase(Ease.OutQuad).SetRealTime();
        if (onComplete is not null) tween.OnComplete(onComplete);
        mTween = tween;
        return tween;
    }

    public Tween SetProgress(float endValue, float duration, Action? onComplete = null, bool stayMax = false) =>
        SetProgress(endValue, null, duration, onComplete, stayMax);

    /// <summary>Stops the animation and shows the value, a whole number of bars as a full bar.</summary>
    public void ForceSetValue(float value)
    {
        mTween?.Kill();
        mTween = null;
        SetValue(value, true);
    }

    /// <summary>Shows the fractional part of values of 1 or more (a full bar for a whole number with <paramref name="stayMax"/>).</summary>
    public void SetValue(float value, bool stayMax)
    {
        var slider = Slider;
        if (slider is null) return;
        if (value >= 1f)
        {
            var fraction = value - MathF.Floor(value);
            slider.Value = fraction < FullBarEpsilon && stayMax ? 1f : fraction;
        }
        else
        {
            slider.Value = value;
        }
    }
}
