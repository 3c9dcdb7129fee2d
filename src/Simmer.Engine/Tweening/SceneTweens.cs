namespace Simmer.Engine.Tweening;

/// <summary>Tween shortcuts of cameras and materials; each tween's target is the camera or material.</summary>
public static class SceneTweens
{
    public static Tweener<float> TweenOrthoSize(this Camera camera, float to, float duration) =>
        Tweens.To(() => camera.OrthographicSize, v => camera.OrthographicSize = v, to, duration).SetTarget(camera);

    /// <summary>Tweens the material's main colour.</summary>
    public static Tweener<Color> TweenColor(this Material material, Color to, float duration) =>
        Tweens.To(() => material.Color, c => material.Color = c, to, duration).SetTarget(material);

    /// <summary>Tweens the colour property <paramref name="property"/> (such as "_Emission").</summary>
    public static Tweener<Color> TweenColor(this Material material, Color to, string property, float duration) =>
        material.TweenColor(to, Shader.PropertyToID(property), duration);

    /// <summary>Tweens the colour property of id <paramref name="propertyId"/> (<see cref="Shader.PropertyToID"/>).</summary>
    public static Tweener<Color> TweenColor(this Material material, Color to, int propertyId, float duration) =>
        Tweens.To(() => material.GetColor(propertyId), c => material.SetColor(propertyId, c), to, duration).SetTarget(material);

    /// <summary>Tweens the alpha of the material's main colour.</summary>
    public static Tweener<float> TweenFade(this Material material, float to, float duration) =>
        Tweens.To(() => material.Color.A, a => material.Color = material.Color.WithAlpha(a), to, duration).SetTarget(material);

    /// <summary>Tweens the number property <paramref name="property"/> (such as "_MoveValue").</summary>
    public static Tweener<float> TweenFloat(this Material material, float to, string property, float duration) =>
        material.TweenFloat(to, Shader.PropertyToID(property), duration);

    /// <summary>Tweens the number property of id <paramref name="propertyId"/> (<see cref="Shader.PropertyToID"/>).</summary>
    public static Tweener<float> TweenFloat(this Material material, float to, int propertyId, float duration) =>
        Tweens.To(() => material.GetFloat(propertyId), v => material.SetFloat(propertyId, v), to, duration).SetTarget(material);
}
