using System.Numerics;
using IdleGame;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace IdleView;

/// <summary>
/// The game UI canvas: a canvas in the restaurant, turned to face the camera, 100 canvas units to a
/// metre, holding the desk row. Each desk stands in front of its station's counter.
/// </summary>
internal static class DeskTemplates
{
    public const float UnitsPerMetre = 100;

    /// <summary>The view the canvas faces: the camera's own angle over the room.</summary>
    public static readonly Vector3 FacingEuler = new(20, -29.4f, 0);

    /// <summary>Height and depth of a desk's centre: in the aisle just in front of the counter, clear of it.</summary>
    public const float DeskY = 0.72f, DeskZ = 3.05f;

    /// <summary>A desk's size against its counter: its buttons stay clear of the cook and the pot behind.</summary>
    public const float DeskScale = 0.85f;

    private static readonly Template s_desk = new("GameUiCanvas/IdleWorkDeskItem", Desk);

    public static SceneObject GameUiCanvas(Transform? parent)
    {
        var canvas = UiBuilder.Canvas(IdleWindowManager.GameUiCanvasName, mode: RenderMode.WorldSpace, parent: parent);
        var rotation = MathUtil.FromEuler(FacingEuler);
        canvas.Object.Transform.SetPositionAndRotation(Vector3.Zero, rotation);
        canvas.Object.Transform.LocalScale = new Vector3(1 / UnitsPerMetre);
        canvas.Size(4000, 1200);
        canvas.Child("WorkDeskContent", row =>
        {
            row.Size(0, 0);
            var content = row.Object.AddComponent<IdleWorkDeskContent>();
            content.m_WorkDeskItem = s_desk;
            var toCanvas = Quaternion.Inverse(rotation);
            content.m_DeskPositions = Enumerable.Range(0, IdleWorkController.EachRestaurantMaxWork).Select(i =>
            {
                var centre = new Vector3((RestaurantModel.WorkX[i] + RestaurantModel.CoinX[i]) / 2, DeskY, DeskZ);
                return Vector3.Transform(centre, toCanvas) * UnitsPerMetre;
            }).ToArray();
        });
        ManagerEntrance(canvas, rotation);
        return canvas.Object;
    }

    /// <summary>Where the manager's sign stands: before the boss's desk, in front of the cash box.</summary>
    public static readonly Vector3 ManagerSignAt = new(-16.8f, 0.95f, 6.2f);

    // The manager's sign: the level on the manager's pill with the three affordability arrows. It takes no
    // touch itself; the cash box under it opens the manager sheet.
    private static void ManagerEntrance(UiBuilder canvas, Quaternion rotation) =>
        canvas.Child("ManagerUpgradeEntrance", m =>
        {
            m.Size(136, 66);
            m.Object.Transform.LocalPosition = Vector3.Transform(ManagerSignAt, Quaternion.Inverse(rotation)) * UnitsPerMetre;
            var entrance = m.Object.AddComponent<IdleManagerUpgradeEntrance>();
            m.SpriteButton("ShowBtn", "GameScene", IdleWorkDeskItem.NormalBtnSprite, b =>
            {
                b.Stretch();
                b.Picture("Icon", "UpgradeView", "UpgradeView_Icon_Manager", i => i.Anchor(TextAnchor.MiddleLeft).At(-20, 4).Size(64, 64));
                b.Label("Level", "", 26, Color.White, "24471e", build: t => t.Stretch(44, 8, 8, 8));
                for (var a = 0; a < 3; a++)
                {
                    var n = a;
                    b.Picture("Arrow" + (a == 0 ? "1" : a == 1 ? "10" : "50"), "UiBase", "UiBase_Arrow_Up",
                        x => x.Anchor(TextAnchor.UpperRight).At(16, -2 + n * 20).Size(26, 26).Active(false));
                }
            });
            // Touches pass through the sign to the cash box under it.
            foreach (var graphic in m.Object.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
            entrance.m_ShowBtn = m.Get<Button>("ShowBtn");
            entrance.m_LevelText = m.Get<Text>("ShowBtn/Level");
            entrance.m_Arrow1Obj = m.Find("ShowBtn/Arrow1");
            entrance.m_Arrow10Obj = m.Find("ShowBtn/Arrow10");
            entrance.m_Arrow50Obj = m.Find("ShowBtn/Arrow50");
        });

    private static SceneObject Desk(Transform? parent)
    {
        var desk = UiBuilder.On(new SceneObject("IdleWorkDeskItem", rect: true, parent)).Size(270, 160);
        desk.Object.Layer = LayerMask.UI;
        desk.Object.Transform.LocalScale = new Vector3(DeskScale);
        desk.Object.AddComponent<CanvasGroup>();
        var item = desk.Object.AddComponent<IdleWorkDeskItem>();

        desk.SpriteButton("ShowFoodBtn", "UiBase", "UiBase_Btn_Round_Cream", b =>
        {
            b.At(-92, 6).Size(92, 92);
            b.Picture("Food", "GameScene", "GameScene_WorkFood1", f => f.At(0, 4).Size(86, 86));
        });
        desk.SpriteButton("RightBtn", "GameScene", IdleWorkDeskItem.NormalBtnSprite, b =>
        {
            b.At(0, 0).Size(104, 84);
            b.Picture("Icon", "UiBase", "UiBase_Arrow_Down", i =>
            {
                i.At(0, 18).Size(34, 40);
                i.Object.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
            });
            b.Label("Level", "", 26, Color.White, "24471e", build: t => t.At(0, -16).Size(96, 34));
            b.Number("Price", "0", 26, Color.White, build: t =>
            {
                t.At(10, -16).Size(76, 34);
                t.Picture("Coin", "UiBase", "UiBase_Coin", c => c.Anchor(TextAnchor.MiddleLeft).At(-30, 0).Size(30, 30));
            });
            for (var a = 0; a < 3; a++)
            {
                var n = a;
                b.Picture("Arrow" + (a == 0 ? "1" : a == 1 ? "10" : "50"), "UiBase", "UiBase_Arrow_Up",
                    x => x.Anchor(TextAnchor.UpperRight).At(18, -4 + n * 22).Size(30, 30).Active(false));
            }
        });
        for (var s = 1; s <= 4; s++)
        {
            desk.Picture("CoinState" + s, "GameScene", "GameScene_CoinPile" + s, p => p.At(95, 20).Size(96, 96).Active(false));
        }
        desk.Number("Stored", "0", 34, Color.White, "391c10", build: t => t.At(95, -46).Size(150, 44));
        desk.SpriteButton("BtnDiamondUnlock", "UiBase", "UiBase_Btn_Blue", b =>
        {
            b.At(95, 4).Size(84, 72);
            b.Picture("Icon", "UiBase", "UiBase_Diamond", i => i.At(0, 3).Size(50, 50));
        });

        // The unable face shows when a button cannot be pressed; it is not tinted as well.
        foreach (var button in desk.Object.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var colors = button.Colors;
            colors.DisabledColor = Color.White;
            button.Colors = colors;
        }
        item.m_ShowFoodBtn = desk.Get<Button>("ShowFoodBtn");
        item.m_ShowFoodImg = desk.Get<Image>("ShowFoodBtn/Food");
        item.m_RightBtn = desk.Get<Button>("RightBtn");
        item.m_LeftImg = desk.Get<Image>("RightBtn");
        item.m_LevelText = desk.Get<Text>("RightBtn/Level");
        item.m_UnlockPriceText = desk.Get<Text>("RightBtn/Price");
        item.m_CoinImg = desk.Get<Image>("RightBtn/Price/Coin");
        item.m_Arrow1Obj = desk.Find("RightBtn/Arrow1");
        item.m_Arrow10Obj = desk.Find("RightBtn/Arrow10");
        item.m_Arrow50Obj = desk.Find("RightBtn/Arrow50");
        item.m_CoinState1 = desk.Find("CoinState1");
        item.m_CoinState2 = desk.Find("CoinState2");
        item.m_CoinState3 = desk.Find("CoinState3");
        item.m_CoinState4 = desk.Find("CoinState4");
        item.m_StoredText = desk.Get<Text>("Stored");
        item.m_BtnDiamondUnlock = desk.Get<Button>("BtnDiamondUnlock");
        return desk.Object;
    }
}
