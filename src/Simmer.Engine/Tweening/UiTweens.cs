using Simmer.Engine.UI;

namespace Simmer.Engine.Tweening;

/// <summary>Tween shortcuts of interface components (images, texts, canvas groups, sliders); the component is the target.</summary>
public static class UiTweens
{
    /// <summary>Tweens the colour of an image, a text or any other graphic.</summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Tweens.To(() => g.Color, c => g.Color = c, to, duration).SetTarget(g);

    /// <summary>Tweens the alpha of a graphic's colour, keeping red, green and blue.</summary>
    public static Tweener<float> TweenFade(this Graphic g, float to, float duration) =>
        Tweens.To(() => g.Color.A, a => g.Color = g.Color.WithAlpha(a), to, duration).SetTarget(g);

    public static Tweener<float> TweenFill(this Image image, float to, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, to, duration).SetTarget(image);

    public static Tweener<float> TweenFade(this CanvasGroup group, float to, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, to, duration).SetTarget(group);

    /// <summary>Tweens the slider's value (its value-changed event runs on each change).</summary>
    public static Tweener<float> TweenValue(this Slider slider, float to, float duration) =>
        Tweens.To(() => slider.Value, v => slider.Value = v, to, duration).SetTarget(slider);
}
