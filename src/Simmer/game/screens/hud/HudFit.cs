using System.Numerics;
using Simmer.Engine;

namespace IdleView;

/// <summary>
/// Keeps a HUD view at the share of the screen's height it takes on a 9:16 screen: on a wider screen it
/// is scaled down about the centre and its rect widened to match, so that it still fills the layer and
/// its edge anchors stay on the screen's edges. On a 9:16 or taller screen it is left at full size.
/// </summary>
public sealed class HudFit : Behaviour
{
    public const float TallAspect = 16f / 9f;

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    /// <summary>The scale for a layer of that size in canvas units.</summary>
    public static float ScaleFor(Vector2 layer) => layer.X <= 0 ? 1 : Math.Min(1, layer.Y / (layer.X * TallAspect));

    private void Fit()
    {
        if (SceneObject.RectTransform is not { } rt || rt.Parent is not RectTransform parent) return;
        var layer = parent.Rect.Size;
        var scale = ScaleFor(layer);
        var size = layer * (1 / scale - 1);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        var local = new Vector3(scale, scale, 1);
        if (rt.LocalScale != local) rt.LocalScale = local;
    }
}
