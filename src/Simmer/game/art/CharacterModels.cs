/*
 * Builds people as trees of simple shapes and registers a builder for each under its resource
 * path. Register pairs the look tables with the numbers in the paths; Person makes the body every
 * figure shares and lets HairAndHat finish the head, after which Walker or Customer adds the
 * moving components. The cook's frame is a template apart, with an empty "Content" and a progress
 * bar, and WorldUi makes the small world canvases for it and for the customers' popups. Child
 * names are part of the contract, because parts are looked up by path, as "Model/Body" is here.
 */
using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Art;

/// <summary>
/// The people of the restaurant, built from rounded shapes with big heads, all facing +z: the eleven
/// customers ("Prefabs/Game/GameView/Customer/Customer2".."12"), the cook's frame
/// ("Prefabs/Game/GameView/Cook/Cook"), the plain cook ("Cook0"), the eight super chefs ("Cook1".."8") and
/// the boss. Each body sits under "Model" (which <see cref="WalkBob"/> moves) as "Model/Body" (which a
/// customer's <see cref="SquashPulse"/> squashes) with "ArmL", "ArmR", "LegL", "LegR" swinging from the
/// shoulders and hips.
/// </summary>
public static class CharacterModels
{
    /// <summary>
    /// Ends with a slash because names are appended to it directly, here and in ArtTemplates.
    /// </summary>
    public const string CustomerFolder = "Prefabs/Game/GameView/Customer/";
    public const string CookFolder = "Prefabs/Game/GameView/Cook/";

    /// <summary>How a person looks: clothes, skin, hair and what they wear on their head.</summary>
    public readonly record struct Look(uint Shirt, uint Trousers, uint Skin, uint Hair, Hair Style, float Height = 1f, uint Extra = 0, bool Glasses = false, bool Bag = false);

    /// <summary>
    /// Each value has its own case in HairAndHat, which has no default: a new value without a case
    /// would leave the head bare and raise no error.
    /// </summary>
    public enum Hair { Short, Bob, Bun, Ponytail, Spiky, Bald, Cap, Beanie, Long, Pigtails, TopHat, Toque }

    // Customers 2 to 12: eleven clearly different people.
    public static readonly Look[] Customers =
    [
        new(0x4FA3D9, 0x3B4A6B, Palette.Skin, 0x3B2314, Hair.Short),
        new(0xE8607A, 0x5B4A7A, Palette.Skin, 0x8A4B22, Hair.Ponytail, 0.96f),
        new(0x6CC24A, 0x6B4A2E, Palette.SkinTan, 0x1E1712, Hair.Spiky, 1.02f),
        new(0xF2B632, 0x2F4858, Palette.SkinDark, 0x1E1712, Hair.Cap, 1f, 0xD8342A),
        new(0x9B5BE0, 0x3B3B4A, Palette.Skin, 0xF2D16B, Hair.Bob, 0.95f, 0, Glasses: true),
        new(0xF28C28, 0x40566B, Palette.SkinTan, 0x5B3A22, Hair.Beanie, 1f, 0x2F9BE8),
        new(0x2E7F6E, 0x2B2B36, Palette.Skin, 0xB0B0B0, Hair.Bald, 1.03f, 0, Glasses: true),
        new(0xF06FA8, 0x6B8CC2, Palette.SkinDark, 0x1E1712, Hair.Pigtails, 0.88f),
        new(0x3F51B5, 0xC9B08A, Palette.Skin, 0xD9784A, Hair.Long, 0.97f, 0, Bag: true),
        new(0xC0392B, 0x2B2B36, Palette.SkinTan, 0x2A1E18, Hair.TopHat, 1.02f, 0x2B2B36),
        new(0x8CCB5E, 0x8E5A33, Palette.Skin, 0x6B3A22, Hair.Bun, 0.93f, 0, Bag: true),
    ];

    // Super chefs 1 to 8: Ming, Mei, Old Zhang, Big Tiger, Sister Hua, Wok King, Granny Yu, Master Long.
    public static readonly Look[] Chefs =
    [
        new(Palette.ChefWhite, 0x3B3B4A, Palette.Skin, 0x1E1712, Hair.Toque, 1f, 0x2F9BE8),
        new(Palette.ChefWhite, 0x3B3B4A, Palette.Skin, 0x1E1712, Hair.Bun, 0.95f, 0xE8607A),
        new(Palette.ChefWhite, 0x3B3B4A, Palette.SkinTan, 0xC9C9C9, Hair.Toque, 0.98f, 0x6CC24A, Glasses: true),
        new(0xF28C28, 0x3B3B4A, Palette.SkinDark, 0x1E1712, Hair.Spiky, 1.08f, 0x1E1712),
        new(Palette.ChefWhite, 0x3B3B4A, Palette.SkinTan, 0x5B3A22, Hair.Ponytail, 0.97f, 0x9B5BE0),
        new(0xD8342A, 0x3B3B4A, Palette.Skin, 0x1E1712, Hair.Toque, 1.04f, Palette.Gold),
        new(Palette.ChefWhite, 0x3B3B4A, Palette.Skin, 0xE6E6E6, Hair.Bun, 0.9f, 0x4FA3D9, Glasses: true),
        new(0x2B2B36, 0x3B3B4A, Palette.SkinTan, 0xE6E6E6, Hair.Toque, 1.02f, Palette.Gold),
    ];

    public static readonly Look PlainCook = new(Palette.ChefWhite, 0x3B3B4A, Palette.Skin, 0x3B2314, Hair.Toque, 1f, 0xD8342A);
    /// <summary>
    /// Only a look: Register makes no template from it.
    /// </summary>
    public static readonly Look Boss = new(0xB8342A, 0x2B2B36, Palette.Skin, 0x2A1E18, Hair.TopHat, 1.1f, 0x2B2B36);

    /// <summary>
    /// The builders run later, when a template is made, but the chefs' own materials are created
    /// during this call, so a second call would create and register them again.
    /// </summary>
    public static void Register()
    {
        // The number in the path is two ahead of the table index: Customer2 takes Customers[0] and
        // Customer12 takes Customers[10]. A table with fewer than eleven looks would throw here,
        // and a twelfth look would stay unregistered until this bound grows.
        for (var n = 2; n <= 12; n++)
        {
            // The look and name are locals of the loop body, so each builder captures its own
            // pair. A builder that used n itself would see 13, the value left after the loop.
            var look = Customers[n - 2];
            var name = "Customer" + n;
            Resources.RegisterTemplate(CustomerFolder + name, p => Customer(p, name, look));
        }
        Resources.RegisterTemplate(CookFolder + "Cook", CookFrame);
        // With no material passed in, the plain cook's torso keeps the one its shape was made
        // with.
        Resources.RegisterTemplate(CookFolder + "Cook0", p => Walker(Person(p, "Cook0", PlainCook, chef: true, firstMaterial: null)));
        for (var id = 1; id <= 8; id++)
        {
            var look = Chefs[id - 1];
            var name = "Cook" + id;
            // Made outside the builder, so that all copies of one chef share a single coat
            // material instead of registering a new one per copy.
            var own = OwnMaterial(name, look.Shirt);
            Resources.RegisterTemplate(CookFolder + name, p => Walker(Person(p, name, look, chef: true, firstMaterial: own)));
        }
    }

    // The chef models walk wherever the cook's frame carries them.
    private static SceneObject Walker(SceneObject person)
    {
        person.AddComponent<WalkBob>();
        return person;
    }

    // A chef's first renderer has a material of its own: the game sets that chef's outline colour on it.
    private static Material OwnMaterial(string name, uint colour)
    {
        // Starts from the shared material of the coat colour but is a separate object. Chefs 1, 2,
        // 3, 5 and 7 all wear ChefWhite, so with the shared material an outline colour set for one
        // would show on the others too.
        var m = new Material(ArtMaterials.Toon(colour)) { Name = name + "_Coat" };
        // Registered for the same reason as the shared materials: the engine then treats it as an
        // asset that no object owns. The name carries the chef's, as in "Cook3_Coat", which keeps
        // the eight paths distinct.
        Resources.Register("Materials/Art/" + m.Name, m);
        return m;
    }

    /// <summary>A person under a root of their own: "Model" holds the body; the root walks.</summary>
    public static SceneObject Person(Transform? parent, string name, Look look, bool chef, Material? firstMaterial)
    {
        var root = new SceneObject(name, rect: false, parent);
        var s = Shapes.Under(root);
        var m = s.Group("Model", Vector3.Zero);
        var h = look.Height;
        // The height scales this group alone, so every measure below is written for a person of
        // height 1. For Customer9, at 0.88, the head's centre at 1.14 ends up at about 1.0. The
        // root and "Model" stay unscaled.
        var body = m.Group("Body", Vector3.Zero, default, h);
        // The torso first: for a chef its material is the one whose outline the game recolours.
        var torso = body.Box("Torso", look.Shirt, new Vector3(0, 0.62f, 0), new Vector3(0.5f, 0.5f, 0.36f), 0.4f);
        // Only the torso changes material; the belly and sleeves have the same colour but keep the
        // material of their shapes.
        if (firstMaterial is not null) torso.GetComponent<MeshRenderer>()!.SharedMaterial = firstMaterial;
        body.Ball("Belly", look.Shirt, new Vector3(0, 0.48f, 0.02f), new Vector3(0.46f, 0.3f, 0.34f));
        if (chef)
        {
            body.Box("Apron", Palette.White, new Vector3(0, 0.5f, 0.17f), new Vector3(0.36f, 0.4f, 0.04f), 0.3f);
            // An Extra of 0 means none was given and falls back to red, so a pure black scarf
            // cannot be asked for. The same value also colours some hats in HairAndHat.
            body.Ball("Scarf", look.Extra == 0 ? Palette.Red : look.Extra, new Vector3(0, 0.86f, 0.05f), new Vector3(0.34f, 0.1f, 0.3f));
            // Two buttons, at heights 0.72 and 0.60, set to one side of the middle and just in
            // front of the apron.
            for (var k = 0; k < 2; k++) body.Ball("Button" + k, Palette.Ink, new Vector3(0.1f, 0.72f - k * 0.12f, 0.185f), 0.04f, false);
        }
        else
        {
            // Sits at the height of a chef's scarf, in a darker shade of the shirt so that it
            // stands out from it.
            body.Ball("Collar", Tone(look.Shirt, 0.75f), new Vector3(0, 0.86f, 0.02f), new Vector3(0.3f, 0.08f, 0.26f));
        }
        // The bag hangs on the ArmR side, and the strap is a thin cylinder tilted 40 degrees
        // across the chest.
        if (look.Bag)
        {
            body.Box("Bag", 0x8E5A33, new Vector3(0.29f, 0.5f, -0.02f), new Vector3(0.1f, 0.22f, 0.26f), 0.3f);
            body.Cylinder("Strap", 0x6B3A22, new Vector3(0.05f, 0.7f, 0), 0.04f, 0.62f, new Vector3(0, 0, 40));
        }
        // The sign x mirrors the limbs: left at negative x, right at positive x.
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            // The group's origin is the hip and its parts hang below it, so turning the group
            // swings the whole leg. The shoe's centre ends at 0.38 - 0.34 = 0.04, which brings its
            // sole to about ground level.
            var leg = body.Group("Leg" + side, new Vector3(x * 0.11f, 0.38f, 0));
            leg.Capsule("Thigh", look.Trousers, new Vector3(0, -0.17f, 0), 0.18f, 0.38f);
            leg.Ball("Shoe", 0x3B2314, new Vector3(0, -0.34f, 0.05f), new Vector3(0.18f, 0.1f, 0.26f));
            // The origin is the shoulder, for the same reason. The roll of 10 degrees takes the
            // sign of the side, so both hands hang slightly away from the body.
            var arm = body.Group("Arm" + side, new Vector3(x * 0.3f, 0.8f, 0), new Vector3(0, 0, x * 10));
            arm.Capsule("Sleeve", look.Shirt, new Vector3(0, -0.16f, 0), 0.14f, 0.36f);
            arm.Ball("Hand", look.Skin, new Vector3(0, -0.36f, 0), 0.13f);
        }
        // The origin is the centre of the face, and all offsets below and in HairAndHat count from
        // it.
        var head = body.Group("Head", new Vector3(0, 1.14f, 0));
        head.Ball("Face", look.Skin, Vector3.Zero, new Vector3(0.54f, 0.5f, 0.5f));
        head.Ball("EarL", look.Skin, new Vector3(-0.27f, -0.02f, 0), new Vector3(0.08f, 0.12f, 0.08f));
        head.Ball("EarR", look.Skin, new Vector3(0.27f, -0.02f, 0), new Vector3(0.08f, 0.12f, 0.08f));
        // The face is 0.5 deep, so its front lies at z 0.25. The eyes sit close to that, at 0.235,
        // and the cheeks, further out, at 0.21, because the face curves back there; a much smaller
        // z would sink them into it.
        head.Ball("EyeL", Palette.Ink, new Vector3(-0.1f, 0.02f, 0.235f), new Vector3(0.06f, 0.08f, 0.04f), default, false);
        head.Ball("EyeR", Palette.Ink, new Vector3(0.1f, 0.02f, 0.235f), new Vector3(0.06f, 0.08f, 0.04f), default, false);
        head.Ball("CheekL", 0xF59A8C, new Vector3(-0.16f, -0.08f, 0.21f), new Vector3(0.08f, 0.05f, 0.03f), default, false);
        head.Ball("CheekR", 0xF59A8C, new Vector3(0.16f, -0.08f, 0.21f), new Vector3(0.08f, 0.05f, 0.03f), default, false);
        head.Ball("Smile", 0x8E3B2E, new Vector3(0, -0.1f, 0.24f), new Vector3(0.1f, 0.03f, 0.02f), default, false);
        if (look.Glasses)
        {
            // A ring lies flat unless turned, as the hat bands do; the 90 degrees about x stand it
            // upright around the eye, slightly in front of it.
            head.Ring("LensL", Palette.Ink, new Vector3(-0.1f, 0.02f, 0.25f), 0.14f, 0.12f, new Vector3(90, 0, 0));
            head.Ring("LensR", Palette.Ink, new Vector3(0.1f, 0.02f, 0.25f), 0.14f, 0.12f, new Vector3(90, 0, 0));
        }
        HairAndHat(head, look);
        return root;
    }

    /// <summary>
    /// Adds the parts of one style to the head group. Hair is a little wider than the face (0.57
    /// against 0.54) and shifted back, so that it wraps the skull and leaves the features clear.
    /// Cap, Beanie and TopHat take their hat colour from Extra; Toque only tests it for gold.
    /// </summary>
    private static void HairAndHat(Shapes head, Look look)
    {
        // This is the colour; the Hair enum names the style, which is held in look.Style.
        var hair = look.Hair;
        switch (look.Style)
        {
            case Hair.Short:
                head.Ball("Hair", hair, new Vector3(0, 0.12f, -0.03f), new Vector3(0.57f, 0.34f, 0.54f));
                head.Ball("Fringe", hair, new Vector3(0.06f, 0.19f, 0.16f), new Vector3(0.34f, 0.12f, 0.18f), new Vector3(0, 0, -12));
                break;
            // Larger and set lower than the short cut: it reaches down to 0.06 - 0.25 = -0.19,
            // where the short one ends at -0.05, so it covers the ears' height.
            case Hair.Bob:
                head.Ball("Hair", hair, new Vector3(0, 0.06f, -0.04f), new Vector3(0.62f, 0.5f, 0.56f));
                head.Ball("Fringe", hair, new Vector3(0, 0.18f, 0.17f), new Vector3(0.46f, 0.14f, 0.16f));
                break;
            case Hair.Bun:
                head.Ball("Hair", hair, new Vector3(0, 0.12f, -0.03f), new Vector3(0.57f, 0.34f, 0.54f));
                head.Ball("Bun", hair, new Vector3(0, 0.32f, -0.1f), 0.22f);
                break;
            case Hair.Ponytail:
                head.Ball("Hair", hair, new Vector3(0, 0.12f, -0.03f), new Vector3(0.57f, 0.34f, 0.54f));
                head.Capsule("Tail", hair, new Vector3(0, 0.0f, -0.3f), 0.16f, 0.4f, new Vector3(-25, 0, 0));
                head.Ball("Tie", 0xE8607A, new Vector3(0, 0.12f, -0.26f), 0.08f);
                break;
            case Hair.Spiky:
                // Five cones step from x -0.18 to 0.18 with a roll from -28 to 28 degrees; the odd
                // ones stand 0.04 further forward, so the row looks uneven. The ball that follows
                // covers their bases.
                for (var k = 0; k < 5; k++)
                    head.Cone("Spike" + k, hair, new Vector3(-0.18f + k * 0.09f, 0.26f, -0.02f + (k % 2) * 0.04f), 0.16f, 0.22f, new Vector3(-10, 0, (k - 2) * 14));
                head.Ball("Hair", hair, new Vector3(0, 0.12f, -0.04f), new Vector3(0.56f, 0.3f, 0.52f));
                break;
            // The hair stays low and to the back, its top at about 0.09, which leaves the crown
            // bare for the bright spot.
            case Hair.Bald:
                head.Ball("Side", hair, new Vector3(0, -0.02f, -0.12f), new Vector3(0.56f, 0.22f, 0.34f));
                head.Ball("Shine", 0xFFF0E0, new Vector3(0.08f, 0.2f, 0.08f), new Vector3(0.1f, 0.05f, 0.08f), default, false);
                break;
            // The hair is narrower than the cap and set further back, so it shows only below and
            // behind it.
            case Hair.Cap:
                head.Ball("Hair", hair, new Vector3(0, 0.08f, -0.06f), new Vector3(0.56f, 0.34f, 0.5f));
                head.Ball("Cap", look.Extra, new Vector3(0, 0.16f, 0), new Vector3(0.58f, 0.3f, 0.56f));
                head.Disc("Peak", look.Extra, new Vector3(0, 0.14f, 0.26f), 0.36f, 0.04f, 0.26f);
                break;
            // The hat takes the place of the hair, so the look's hair colour does not appear in
            // this style.
            case Hair.Beanie:
                head.Ball("Hat", look.Extra, new Vector3(0, 0.17f, 0), new Vector3(0.58f, 0.36f, 0.56f));
                head.Ring("Fold", Tone(look.Extra, 0.75f), new Vector3(0, 0.08f, 0), 0.58f, 0.1f);
                head.Ball("Pompom", Palette.White, new Vector3(0, 0.38f, 0), 0.14f);
                break;
            // The box falls behind the head to 0.45 below its centre, past the top of the torso.
            case Hair.Long:
                head.Ball("Hair", hair, new Vector3(0, 0.1f, -0.04f), new Vector3(0.6f, 0.38f, 0.56f));
                head.Box("Back", hair, new Vector3(0, -0.2f, -0.16f), new Vector3(0.5f, 0.5f, 0.2f), 0.45f);
                break;
            case Hair.Pigtails:
                head.Ball("Hair", hair, new Vector3(0, 0.12f, -0.03f), new Vector3(0.57f, 0.34f, 0.54f));
                head.Ball("TailL", hair, new Vector3(-0.3f, 0.05f, -0.08f), new Vector3(0.16f, 0.26f, 0.16f));
                head.Ball("TailR", hair, new Vector3(0.3f, 0.05f, -0.08f), new Vector3(0.16f, 0.26f, 0.16f));
                break;
            // The ribbon is 0.41 wide against the crown's 0.4, just enough to show around it. The
            // moustache belongs to the style, so everyone with a top hat wears one, in their hair
            // colour.
            case Hair.TopHat:
                head.Ball("Hair", hair, new Vector3(0, 0.08f, -0.06f), new Vector3(0.56f, 0.3f, 0.5f));
                head.Disc("Brim", look.Extra, new Vector3(0, 0.22f, 0), 0.62f, 0.04f, 0.58f);
                head.Cylinder("Crown", look.Extra, new Vector3(0, 0.42f, 0), 0.4f, 0.38f);
                head.Ring("Ribbon", 0xD8342A, new Vector3(0, 0.28f, 0), 0.41f, 0.1f, default, 0.4f);
                head.Ball("Moustache", hair, new Vector3(0, -0.06f, 0.25f), new Vector3(0.22f, 0.05f, 0.04f), default, false);
                break;
            // Band, tube and puff overlap as they stack upwards, so no gap shows between them. The
            // hat is white whatever Extra holds.
            case Hair.Toque:
                head.Ball("Hair", hair, new Vector3(0, 0.06f, -0.08f), new Vector3(0.56f, 0.3f, 0.46f));
                head.Cylinder("Band", Palette.ChefWhite, new Vector3(0, 0.22f, 0), 0.5f, 0.12f);
                head.Cylinder("Tube", Palette.ChefWhite, new Vector3(0, 0.36f, 0), 0.44f, 0.2f);
                head.Ball("Puff", Palette.ChefWhite, new Vector3(0, 0.5f, 0), new Vector3(0.62f, 0.34f, 0.6f));
                // Only an exact match with Palette.Gold adds the ring, which in the chef table
                // means Cook6 and Cook8; the same value turns their scarves gold.
                if (look.Extra == Palette.Gold) head.Ring("Gold", Palette.Gold, new Vector3(0, 0.22f, 0), 0.52f, 0.08f, default, 0.5f);
                break;
        }
    }

    /// <summary>
    /// Scales each colour channel on its own and drops the fraction: 0x4FA3D9 at 0.75 gives 59, 122
    /// and 162, which is 0x3B7AA2. The factor must lie between 0 and 1, since a channel above 255
    /// would spill into the next one.
    /// </summary>
    private static uint Tone(uint rgb, float f) =>
        ((uint)(((rgb >> 16) & 0xFF) * f) << 16) | ((uint)(((rgb >> 8) & 0xFF) * f) << 8) | (uint)((rgb & 0xFF) * f);

    /// <summary>
    /// A customer: the person, a talk bubble over the head ("Talk" with "Talk/Wait" and "Talk/FoodMiss"
    /// holding "FoodBg/Food") and the coin popup ("Coin", a canvas group with "Coin/Icon" and "Coin/Text"),
    /// both interface objects in world units (a hundredth of a unit per pixel).
    /// </summary>
    public static SceneObject Customer(Transform? parent, string name, Look look)
    {
        // Person always makes "Model/Body", which the lookup below relies on; renaming either
        // group there would make this method throw.
        var root = Person(parent, name, look, chef: false, firstMaterial: null);
        root.AddComponent<WalkBob>();
        // The body squashes (a customer paying) while the model above it walks.
        root.Transform.Find("Model/Body")!.SceneObject.AddComponent<SquashPulse>();
        // The root is not scaled by the look's height, so the offset has to be: at 0.88 the bubble
        // sits at about 1.72. Its 110 by 100 pixels come to 1.1 by 1 units.
        var talk = WorldUi(root.Transform, "Talk", new Vector3(0, 1.95f * look.Height, 0), new Vector2(110, 100));
        // "Wait" and "FoodMiss" take the same spot on the bubble and neither is switched off here,
        // so code that shows the bubble must choose which of them is seen. "Food1" is only the
        // picture the template starts with.
        UiBuilder.On(talk).Image("Bubble", Color.White, SpriteLoadHelper.LoadSprite(SpriteLoadHelper.Atl_GameScene, "GameScene_Talk"), b => b.Stretch())
            .Image("Wait", Color.White, SpriteLoadHelper.LoadSprite(SpriteLoadHelper.Atl_GameScene, "GameScene_Wait"), b => b.At(0, 8).Size(64, 64))
            .Panel("FoodMiss", f => f.At(0, 8).Size(76, 76)
                .Image("FoodBg", Color.White, SpriteLoadHelper.LoadSprite(SpriteLoadHelper.Atl_GameScene, "GameScene_FoodBg"), b => b.Stretch()
                    .Image("Food", Color.White, SpriteLoadHelper.LoadSprite(SpriteLoadHelper.Atl_Food, "Food1"), i => i.Stretch(6, 6, 6, 6))));
        // A new customer shows neither bubble nor coin until other code switches them on.
        talk.SetActive(false);
        var coin = WorldUi(root.Transform, "Coin", new Vector3(0, 1.7f * look.Height, 0), new Vector2(160, 56));
        // The group lets the icon and the text fade together through one alpha value.
        coin.AddComponent<CanvasGroup>();
        // The icon is 48 pixels wide at the left edge, and the text's left inset of 50 keeps the
        // amount clear of it.
        UiBuilder.On(coin).Image("Icon", Color.White, SpriteLoadHelper.LoadCoinSprite(), b => b.Anchor(TextAnchor.MiddleLeft).At(24, 0).Size(48, 48))
            .Text("Text", "0", 40, Color.White, build: t => t.Stretch(50, 0, 0, 0));
        coin.SetActive(false);
        return root;
    }

    /// <summary>
    /// A piece of interface that lives in the world: 100 pixels make one unit, facing the camera's way. It is
    /// a world canvas of its own, so that drawing it walks only its own few objects; it takes no taps.
    /// </summary>
    internal static SceneObject WorldUi(Transform parent, string name, Vector3 at, Vector2 size)
    {
        // Must be created with a rect, because the cast to RectTransform below would throw on a
        // plain transform.
        var o = new SceneObject(name, rect: true, parent);
        o.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = size;
        o.Transform.LocalPosition = at;
        // Applied to all three axes, this turns the pixel sizes into world units: the cook's bar
        // of 140 by 30 becomes 1.4 by 0.3.
        o.Transform.LocalScale = new Vector3(0.01f);
        return o;
    }

    /// <summary>
    /// The cook's frame: "Content" receives the cook's model; "Progress" is the cooking bar over the head
    /// (a slider with "Progress/Fill Area/Fill", the favourite badge "Progress/Favorite" with
    /// "Favorite/FavoriteBg/FavoriteIcon").
    /// </summary>
    private static SceneObject CookFrame(Transform? parent)
    {
        var root = new SceneObject("Cook", rect: false, parent);
        // No reference is kept, since the parent holds the object; it is found by its name and
        // stays empty here.
        new SceneObject("Content", rect: false, root.Transform);
        // The height is fixed, unlike a customer's bubble, because the frame is built before it is
        // known which chef it will carry.
        var bar = WorldUi(root.Transform, "Progress", new Vector3(0, 1.85f, 0), new Vector2(140, 30));
        // The order of the calls is the drawing order: background, fill, then the badge on top.
        // Sliced images keep their borders unstretched when the bar's width changes. The inset of
        // 5 leaves a fill area of 130 by 20.
        UiBuilder.On(bar)
            .Image("Background", Color.White, SpriteLoadHelper.LoadSprite(SpriteLoadHelper.Atl_GameScene, "GameScene_ProgressBg"), b => b.Stretch().Object.GetComponent<Image>()!.Type = ImageType.Sliced)
            .Panel("Fill Area", a => a.Stretch(5, 5, 5, 5)
                .Image("Fill", Color.White, SpriteLoadHelper.LoadSprite(SpriteLoadHelper.Atl_GameScene, "GameScene_ProgressUp"), f => f.Stretch().Object.GetComponent<Image>()!.Type = ImageType.Sliced))
            .Panel("Favorite", f => f.Anchor(TextAnchor.MiddleLeft).At(-30, 0).Size(56, 56)
                .Image("FavoriteBg", Color.White, SpriteLoadHelper.LoadSprite(SpriteLoadHelper.Atl_GameScene, "GameScene_FoodBg"), b => b.Stretch()
                    .Image("FavoriteIcon", Color.White, SpriteLoadHelper.LoadSprite(SpriteLoadHelper.Atl_Food, "Food1"), i => i.Stretch(4, 4, 4, 4))));
        // Added after the children because it needs the finished "Fill" object. If that path were
        // renamed, the "as" cast would give null without an error and the slider would have
        // nothing to fill.
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = bar.Transform.Find("Fill Area/Fill") as RectTransform;
        // The bar only displays a value set by code, so it must not react to input.
        slider.Interactable = false;
        // Hides the panel with its background and icon together, so a cook starts without the
        // badge.
        bar.Transform.Find("Favorite")!.SceneObject.SetActive(false);
        bar.AddComponent<PositionConstraint>();
        return root;
    }
}
