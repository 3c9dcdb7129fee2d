/*
 * Puts a template for each currency icon under the path the fly animations use. Register walks the
 * table and stores a factory; Icon runs later, when a template is instantiated, and builds the
 * picture with its CashFlyAnim.
 */
using Simmer.Engine;
using Simmer.Engine.UI;

namespace IdleView;

/// <summary>The icons of the currency fly animations, under "Prefabs/Game/GameView/Common/".</summary>
internal static class FlyTemplates
{
    private static readonly (string Name, string Sprite, float Size)[] Icons =
    [
        (CashAnimController.CoinTemplate, "UiBase_Coin", 120),
        (CashAnimController.DiamondTemplate, "UiBase_Diamond", 130),
        (CashAnimController.SpecialMoneyTemplate, "UiBase_SpecialMoney", 140),
    ];

    public static void Register()
    {
        foreach (var (name, sprite, size) in Icons)
        {
            var path = "Prefabs/Game/" + CashAnimController.Folder + "/" + name;
            // A resource that already exists at the path is kept, and no template replaces it.
            if (Resources.Exists(path)) continue;
            Resources.RegisterTemplate(path, parent => Icon(parent, name, sprite, size));
        }
    }

    private static SceneObject Icon(Transform? parent, string name, string sprite, float size)
    {
        var icon = UiBuilder.On(new SceneObject(name, rect: true, parent) { Layer = LayerMask.UI }).Size(size, size);
        var image = icon.Object.AddComponent<Image>();
        image.Sprite = ViewKit.Sprite("UiBase", sprite);
        image.PreserveAspect = true;
        // An icon in flight crosses the HUD, so it must not catch touches meant for the controls
        // below.
        image.RaycastTarget = false;
        icon.Object.AddComponent<CashFlyAnim>();
        return icon.Object;
    }
}
