/*
 * Builds the collector car, the flying coin and the boss figure from primitive shapes in code.
 * Register hands the Car and FlyCoin methods to Resources as builders under their paths, and each
 * builder returns the root of a new object tree. Boss has no template path and is called directly
 * with the parent it should stand under. The child names set here, such as "CoinState1" or
 * "Wheel0", are how other code finds the moving parts, so renaming one means changing its users
 * too.
 */
using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Art;

/// <summary>
/// The collector car ("Prefabs/Game/GameView/Manager/Manager") and the flying coin
/// ("Prefabs/Game/GameView/Common/FlyCoin"). The car faces +z: "Body" is the renderer whose material
/// follows the manager's mega level ("car_mega_" + level); "CoinState1".."3" are the piles in its bed
/// (some, half, full); "CoinText" is the carried amount (interface in world units) and "Wheel0".."3" roll.
/// </summary>
public static class PropModels
{
    public const string ManagerPath = "Prefabs/Game/GameView/Manager/Manager";
    public const string FlyCoinPath = "Prefabs/Game/GameView/Common/FlyCoin";

    /// <summary>
    /// Passes the methods themselves, so nothing is built here; it has to run before either path is
    /// requested.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(ManagerPath, Car);
        Resources.RegisterTemplate(FlyCoinPath, FlyCoin);
    }

    private static SceneObject Car(Transform? parent)
    {
        var root = new SceneObject("Manager", rect: false, parent);
        var s = Shapes.Under(root);
        var model = s.Group("Model", Vector3.Zero);
        var body = model.Part("Body", Mesh.SharedRoundedBox(0.18f), ArtMaterials.CarByMega[0], new Vector3(0, 0.42f, 0), new Vector3(0.86f, 0.36f, 1.3f));
        // Replaces the material given to Part above with the loaded level 0 one, so this resource
        // must be available whenever a car is built.
        body.GetComponent<MeshRenderer>()!.SharedMaterial = Resources.Load<Material>("Materials/car_mega_0");
        model.Box("Cabin", Palette.White, new Vector3(0, 0.78f, 0.28f), new Vector3(0.76f, 0.42f, 0.5f), 0.3f);
        model.Box("Windshield", Palette.Glass, new Vector3(0, 0.82f, 0.52f), new Vector3(0.64f, 0.26f, 0.06f), 0.3f);
        model.Box("Roof", Palette.Gold, new Vector3(0, 1.02f, 0.28f), new Vector3(0.84f, 0.06f, 0.6f), 0.4f);
        model.Box("Bed", 0x4A4F57, new Vector3(0, 0.62f, -0.34f), new Vector3(0.74f, 0.06f, 0.56f), 0.2f);
        model.Ball("LampL", 0xFFF3B0, new Vector3(-0.28f, 0.46f, 0.66f), new Vector3(0.14f, 0.12f, 0.06f));
        model.Ball("LampR", 0xFFF3B0, new Vector3(0.28f, 0.46f, 0.66f), new Vector3(0.14f, 0.12f, 0.06f));
        model.Box("Bumper", 0x3A3F46, new Vector3(0, 0.3f, 0.68f), new Vector3(0.8f, 0.1f, 0.08f), 0.4f);
        // The last argument scales the whole figure, so the positions below are in driver units:
        // the head at 0.7 ends up at 0.56 + 0.7 * 0.55 = 0.945 in the model.
        var driver = model.Group("Driver", new Vector3(0, 0.56f, 0.2f), default, 0.55f);
        driver.Ball("Head", Palette.Skin, new Vector3(0, 0.7f, 0), new Vector3(0.5f, 0.46f, 0.46f));
        driver.Ball("Cap", Palette.Blue, new Vector3(0, 0.86f, 0.02f), new Vector3(0.52f, 0.24f, 0.5f));
        driver.Disc("Peak", Palette.Blue, new Vector3(0, 0.82f, 0.26f), 0.32f, 0.04f, 0.22f);
        driver.Ball("EyeL", Palette.Ink, new Vector3(-0.09f, 0.7f, 0.22f), new Vector3(0.06f, 0.08f, 0.04f), default, false);
        driver.Ball("EyeR", Palette.Ink, new Vector3(0.09f, 0.7f, 0.22f), new Vector3(0.06f, 0.08f, 0.04f), default, false);
        var w = 0;
        // The order fixes the numbering: Wheel0 and Wheel1 are the front pair (+z), Wheel2 and
        // Wheel3 the rear.
        foreach (var (x, z) in new[] { (-0.45f, 0.42f), (0.45f, 0.42f), (-0.45f, -0.42f), (0.45f, -0.42f) })
        {
            // The 90 degree roll lays the cylinders' axis along x, and a centre height of 0.17,
            // half the 0.34 tyre, rests the wheel on the ground.
            var wheel = model.Group("Wheel" + w++, new Vector3(x, 0.17f, z), new Vector3(0, 0, 90));
            wheel.Cylinder("Tyre", 0x2B2B30, Vector3.Zero, 0.34f, 0.14f);
            wheel.Cylinder("Hub", Palette.Steel, Vector3.Zero, 0.16f, 0.16f);
        }
        for (var state = 1; state <= 3; state++)
        {
            // The bed's top is at 0.62 + 0.03 = 0.65, so the pile starts just above it.
            var pile = model.Group("CoinState" + state, new Vector3(0, 0.66f, -0.34f));
            // Each pile is complete in itself and repeats the smaller one's coins at the same
            // places, so only one should be shown at a time.
            var count = state == 1 ? 3 : state == 2 ? 7 : 12;
            for (var k = 0; k < count; k++)
            {
                // Coins 0-5 form the bottom layer, 6-9 the middle and 10-11 the top; the half pile
                // of 7 therefore has six below and one above.
                var layer = k < 6 ? 0 : k < 10 ? 1 : 2;
                // 2.4 radians is about 137.5 degrees, which spreads successive coins round the
                // pile without lining them up.
                var a = k * 2.4f;
                var r = layer == 2 ? 0.02f : 0.17f - layer * 0.06f;
                // The remainders give each coin a small tilt that is the same on every build; coin
                // 3 gets 21 % 20 - 10 = -9 degrees about x.
                pile.Cylinder("Coin" + k, Palette.Gold, new Vector3(MathF.Sin(a) * r, 0.03f + layer * 0.07f, MathF.Cos(a) * r * 1.2f), 0.2f, 0.05f, new Vector3(k * 7 % 20 - 10, 0, k * 11 % 24 - 12));
            }
            // Starts hidden, so a new car looks empty until a pile is activated.
            pile.Object.SetActive(false);
        }
        root.AddComponent<WheelSpin>();
        // High enough over the car to clear the manager's sign when it unloads at the cash box.
        var label = CharacterModels.WorldUi(root.Transform, "CoinText", new Vector3(0, 2.2f, 0), new Vector2(220, 60));
        UiBuilder.On(label)
            .Image("Bg", Color.White, SpriteLoadHelper.LoadSprite(SpriteLoadHelper.Atl_GameScene, "GameScene_CoinBg"), b => b.Stretch().Object.GetComponent<Image>()!.Type = ImageType.Sliced)
            .Image("Icon", Color.White, SpriteLoadHelper.LoadCoinSprite(), b => b.Anchor(TextAnchor.MiddleLeft).At(28, 0).Size(50, 50))
            .Text("Text", "0", 38, Color.White, build: t => t.Stretch(56, 0, 8, 0));
        label.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        // Drawn after the restaurant's signs, so the amount stays readable when the car passes the manager's sign.
        foreach (var canvas in label.GetComponents<Canvas>()) canvas.SortingOrder = 1;
        label.AddComponent<PositionConstraint>();
        return root;
    }

    private static SceneObject FlyCoin(Transform? parent)
    {
        var root = new SceneObject("FlyCoin", rect: false, parent);
        var s = Shapes.Under(root);
        // The tilt sits on this child, leaving the root unrotated for whatever moves the coin.
        var coin = s.Group("Coin", Vector3.Zero, new Vector3(70, 0, 0));
        coin.Cylinder("Face", Palette.Gold, Vector3.Zero, 0.24f, 0.05f);
        coin.Ring("Rim", Palette.GoldDark, Vector3.Zero, 0.25f, 0.08f, default, 0.25f);
        coin.Box("Mark", Palette.GoldLight, new Vector3(0, 0.03f, 0), new Vector3(0.08f, 0.02f, 0.08f), 0.3f, new Vector3(0, 45, 0));
        return root;
    }

    /// <summary>The boss figure, standing at the first of its two spots behind the desk.</summary>
    public static SceneObject Boss(Transform parent)
    {
        var boss = CharacterModels.Person(parent, "Boss", CharacterModels.Boss, chef: false, firstMaterial: null);
        // Local to the parent, which must share the restaurant root's origin; the height 0.529
        // equals the office floor in RestaurantModel, so change both together.
        boss.Transform.LocalPosition = new Vector3(-17.484f, 0.529f, 7.647f);
        boss.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // Hung on the body so the ornaments move with it; this relies on Person creating
        // "Model/Body" and throws if that path is missing.
        var m = Shapes.Under(boss.Transform.Find("Model/Body")!.SceneObject);
        m.Ball("Chain", Palette.Gold, new Vector3(0.08f, 0.56f, 0.2f), new Vector3(0.2f, 0.04f, 0.03f), default, false);
        m.Box("Bowtie", Palette.Gold, new Vector3(0, 0.86f, 0.19f), new Vector3(0.16f, 0.08f, 0.04f), 0.4f);
        boss.AddComponent<WalkBob>();
        return boss;
    }
}
