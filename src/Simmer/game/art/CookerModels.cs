/*
 * Builds the eight cookers and their eight served dishes in code from simple shapes, and registers
 * a builder for each under its prefab path. Register adds the templates, which call Cooker or Food
 * with their dish number. Cooker lays down a common stove, lets one private builder per dish form
 * the body, then places smoke at the height that builder returns and fills in an IdleFoodFBX
 * component. Food sets out a plate and chooses the shapes on it in its own switch. Group names in
 * the builders have to agree with MovingPart, and dish numbers start at 1 while the arrays they
 * index start at 0.
 */
using System.Numerics;
using Simmer.Engine;

namespace Simmer.Art;

/// <summary>
/// The eight cookers ("Prefabs/Game/GameView/Cookers/Cooker1".."8"), each dish with its own silhouette and
/// colour, and the dishes that fly to the tables ("Prefabs/Game/GameView/Foods/Food1".."8"). A cooker stands
/// on its origin, about one unit across: "Bottom" is its stove (hidden on the loading panel), "Smoke" its
/// particle system, and the part that moves is "Guo" (a pan that swells) or "Lid" (a steamer lid that
/// lifts), "Spit" (a turning roast) or "Ladle" (stirring).
/// </summary>
public static class CookerModels
{
    public const string CookerFolder = "Prefabs/Game/GameView/Cookers/";
    public const string FoodFolder = "Prefabs/Game/GameView/Foods/";

    /// <summary>The part each cooker animates, by dish (1 to 8).</summary>
    public static readonly string[] MovingPart = ["Guo", "Lid", "Lid", "Lid", "Spit", "Guo", "Guo", "Guo"];

    /// <summary>
    /// Covers dishes 1 to 8, the range that MovingPart, Palette.Dish and both switches are written
    /// for. A ninth dish needs an entry in each of them as well as a higher limit here.
    /// </summary>
    public static void Register()
    {
        for (var dish = 1; dish <= 8; dish++)
        {
            // A for loop has one variable for all its passes, so a lambda that captured dish and
            // ran after the loop would see 9. The copy is new in each pass and keeps that
            // template's own number.
            var d = dish;
            Resources.RegisterTemplate(CookerFolder + "Cooker" + d, p => Cooker(p, d));
            Resources.RegisterTemplate(FoodFolder + "Food" + d, p => Food(p, d));
        }
    }

    /// <summary>
    /// Most of these are used by a cooker and again by its served dish, such as Copper and Broth
    /// for dish 6, so changing one here keeps the pair alike. Colours written as plain numbers
    /// further down, such as 0xC8321F for the lobster's claws, have to be changed in both places.
    /// </summary>
    private const uint Rice = 0xF7D774, Dough = 0xFBF4E6, Bamboo = 0xD9B26A, BambooDark = 0xA9823E, Copper = 0xD9824A,
        Broth = 0xE0552E, Roast = 0xC8692C, FishRed = 0xEF7A3A, Lobster = 0xE2432E, Ice = 0xBFE9F7, Pea = 0x6CC24A, Carrot = 0xF28C28;

    /// <summary>
    /// Puts the stove, the dish's own body and the smoke under one root, with y = 0 as the floor. A
    /// dish outside 1 to 8 matches no case and gets only the stove, with smoke at the starting
    /// height of 0.6.
    /// </summary>
    public static SceneObject Cooker(Transform? parent, int dish)
    {
        var root = new SceneObject("Cooker" + dish, rect: false, parent);
        var s = Shapes.Under(root);
        var bottom = s.Group("Bottom", Vector3.Zero);
        bottom.Cylinder("Stand", 0x4A4F57, new Vector3(0, 0.06f, 0), 0.74f, 0.12f);
        for (var k = 0; k < 6; k++)
        {
            // Six flames, 60 degrees apart on a circle of radius 0.22, alternate between the two
            // colours. For k = 1 the angle is 60 degrees, which gives x = 0.19 and z = 0.11.
            var a = k * MathF.PI / 3;
            bottom.Cone("Flame" + k, k % 2 == 0 ? 0x59B8FFu : 0xFFB03Au, new Vector3(MathF.Sin(a) * 0.22f, 0.16f, MathF.Cos(a) * 0.22f), 0.1f, 0.14f, default, false);
        }
        var smokeAt = 0.6f;
        // Each builder adds its parts to the root and returns the height, measured from the root's
        // origin, where smoke should start. The moving group it creates has to carry the name at
        // MovingPart[dish - 1]: dish 5, for instance, reads index 4, "Spit", which Rotisserie
        // makes.
        switch (dish)
        {
            case 1: smokeAt = Wok(s); break;
            case 2: smokeAt = Steamer(s, tiers: 2, width: 0.78f, fill: "Dumpling"); break;
            case 3: smokeAt = StockPot(s); break;
            case 4: smokeAt = Steamer(s, tiers: 3, width: 0.66f, fill: "Bun"); break;
            case 5: smokeAt = Rotisserie(s); break;
            case 6: smokeAt = HotPot(s); break;
            case 7: smokeAt = FishPan(s); break;
            case 8: smokeAt = LobsterTray(s); break;
        }
        // The smoke hangs from the root and not from Bottom, so hiding the stove does not hide it.
        // Only its position is set here, because Smoke has already turned the object to make the
        // puffs rise.
        var smoke = ParticleTemplates.Smoke(root.Transform, "Smoke", steam: dish is 2 or 3 or 4 or 8);
        smoke.Transform.LocalPosition = new Vector3(0, smokeAt, 0);
        var fbx = root.AddComponent<IdleGame.IdleFoodFBX>();
        // GetComponent finds the system because Smoke adds it to the very object it returns, not
        // to a child.
        fbx.mSmokeParticle = smoke.GetComponent<ParticleSystem>();
        fbx.mBottomObj = bottom.Object;
        return root;
    }

    /// <summary>
    /// Pan, rice and toppings share the Guo group and swell together, while the spatula sits in a
    /// separate Ladle group so that it can stir without turning the pan. Returns 0.55, a little
    /// above the rice.
    /// </summary>
    private static float Wok(Shapes s)
    {
        var guo = s.Group("Guo", new Vector3(0, 0.3f, 0));
        guo.Disc("Pan", 0x2F3338, new Vector3(0, 0, 0), 0.92f, 0.16f, 0.92f);
        guo.Ring("Rim", 0x50565E, new Vector3(0, 0.08f, 0), 0.96f, 0.06f);
        guo.Cylinder("Handle", 0x8E5A33, new Vector3(0.72f, 0.12f, 0), 0.09f, 0.5f, new Vector3(0, 0, 70));
        guo.Disc("Rice", Rice, new Vector3(0, 0.09f, 0), 0.72f, 0.06f, 0.72f);
        guo.Ball("Heap", Rice, new Vector3(0, 0.13f, 0), new Vector3(0.52f, 0.16f, 0.52f));
        // The fixed seed repeats the same topping sizes, from 0.07 up to just under 0.09, for each
        // wok built, so copies of this cooker look alike.
        var rng = new Random(1);
        for (var k = 0; k < 7; k++)
        {
            // Steps of 0.9 radians put the seventh topping at 5.4, short of the full turn of 6.28,
            // so none lands on the first.
            var a = k * 0.9f;
            guo.Ball("Bit" + k, k % 3 == 0 ? Carrot : k % 3 == 1 ? Pea : 0xFFF2B0, new Vector3(MathF.Sin(a) * 0.22f, 0.2f, MathF.Cos(a) * 0.22f), 0.07f + (float)rng.NextDouble() * 0.02f, false);
        }
        var ladle = s.Group("Ladle", new Vector3(0, 0.3f, 0));
        var stir = ladle.Add<Spin>();
        // With Wobble on, Spin swings 25 degrees to either side, and DegreesPerSecond sets the
        // pace of the swing: at 220 one full stroke takes 360 / 220, about 1.6 seconds. Spin
        // overwrites the group's rotation on each update, so any tilt belongs on the parts inside
        // it.
        stir.Wobble = true;
        stir.DegreesPerSecond = 220;
        ladle.Box("Spatula", Palette.Steel, new Vector3(0.12f, 0.2f, 0.08f), new Vector3(0.2f, 0.03f, 0.16f), 0.3f, new Vector3(0, 0, -25));
        ladle.Cylinder("Grip", Palette.WoodDark, new Vector3(0.25f, 0.42f, 0.08f), 0.05f, 0.45f, new Vector3(0, 0, -35));
        return 0.55f;
    }

    /// <summary>
    /// Stacks the tiers upwards from 0.22, just above the stove, and lets y carry the running top,
    /// so the lid, the food and the smoke follow the number of tiers. Each tier adds 0.21: two
    /// tiers end at 0.64 and return 0.89, three end at 0.85 and return 1.10.
    /// </summary>
    private static float Steamer(Shapes s, int tiers, float width, string fill)
    {
        const float tier = 0.2f;
        var y = 0.22f;
        for (var t = 0; t < tiers; t++)
        {
            // Cylinders are placed by their centre, hence the half tier added to y. The band is
            // 0.03 wider than the tier so that it stands out from the wall.
            s.Cylinder("Tier" + t, Bamboo, new Vector3(0, y + tier / 2, 0), width, tier);
            s.Ring("Band" + t, BambooDark, new Vector3(0, y + tier * 0.5f, 0), width + 0.03f, 0.05f);
            y += tier + 0.01f;
        }
        var lid = s.Group("Lid", new Vector3(0, y, 0));
        lid.Ball("Dome", Bamboo, new Vector3(0, 0.02f, 0), new Vector3(width, 0.3f, width));
        lid.Ring("Weave", BambooDark, new Vector3(0, 0.05f, 0), width * 0.7f, 0.05f);
        lid.Ball("Knob", BambooDark, new Vector3(0, 0.17f, 0), 0.12f);
        // A few of what is steaming peek out on the side.
        var food = s.Group(fill + "s", new Vector3(0, y - 0.02f, 0));
        // The food is grouped apart from the lid and stays put when the lid lifts. At 0.48 of the
        // width it sits almost on the rim, so part of it shows outside.
        for (var k = 0; k < 2; k++)
            food.Ball(fill + k, Dough, new Vector3(width * 0.48f, 0, -0.12f + k * 0.24f), new Vector3(0.16f, 0.12f, 0.16f));
        return y + 0.25f;
    }

    /// <summary>
    /// The pot is centred at 0.5 and 0.56 high, so it spans 0.22 to 0.78 and the lid group starts
    /// just above it at 0.8. The ladle handle is added to the root and therefore does not rise with
    /// the lid.
    /// </summary>
    private static float StockPot(Shapes s)
    {
        s.Cylinder("Pot", Palette.Steel, new Vector3(0, 0.5f, 0), 0.74f, 0.56f);
        s.Ring("Band", 0xD8342A, new Vector3(0, 0.55f, 0), 0.76f, 0.05f);
        s.Ring("HandleL", Palette.SteelDark, new Vector3(-0.42f, 0.66f, 0), 0.16f, 0.18f, new Vector3(0, 0, 90));
        s.Ring("HandleR", Palette.SteelDark, new Vector3(0.42f, 0.66f, 0), 0.16f, 0.18f, new Vector3(0, 0, 90));
        var lid = s.Group("Lid", new Vector3(0, 0.8f, 0));
        lid.Disc("Cap", Palette.SteelDark, new Vector3(0, 0.02f, 0), 0.78f, 0.05f, 0.78f);
        lid.Ball("Dome", Palette.Steel, new Vector3(0, 0.04f, 0), new Vector3(0.7f, 0.14f, 0.7f));
        lid.Ball("Knob", Palette.Ink, new Vector3(0, 0.12f, 0), 0.1f);
        s.Cylinder("LadleHandle", Palette.WoodDark, new Vector3(0.22f, 0.98f, 0.1f), 0.05f, 0.5f, new Vector3(0, 0, -30));
        return 1.0f;
    }

    /// <summary>
    /// The group's origin lies on the line of the rod, so Spin turns the meat in place. The axis
    /// has to be X because the rod, a cylinder upright by default, is laid along X by its 90 degree
    /// roll. At 50 degrees a second one turn takes 7.2 seconds.
    /// </summary>
    private static float Rotisserie(Shapes s)
    {
        s.Box("Grill", 0x3A3F46, new Vector3(0, 0.27f, 0), new Vector3(0.9f, 0.14f, 0.5f), 0.2f);
        s.Box("Coals", 0xFF7A2E, new Vector3(0, 0.35f, 0), new Vector3(0.74f, 0.04f, 0.36f), 0.3f, default, false);
        s.Cylinder("PostL", Palette.SteelDark, new Vector3(-0.42f, 0.52f, 0), 0.06f, 0.5f);
        s.Cylinder("PostR", Palette.SteelDark, new Vector3(0.42f, 0.52f, 0), 0.06f, 0.5f);
        var spit = s.Group("Spit", new Vector3(0, 0.66f, 0));
        var turn = spit.Add<Spin>();
        turn.Axis = Vector3.UnitX;
        turn.DegreesPerSecond = 50;
        spit.Cylinder("Rod", Palette.Steel, Vector3.Zero, 0.04f, 1.0f, new Vector3(0, 0, 90));
        spit.Ball("Duck", Roast, Vector3.Zero, new Vector3(0.56f, 0.34f, 0.36f));
        spit.Ball("Neck", Roast, new Vector3(-0.3f, 0.06f, 0), new Vector3(0.16f, 0.2f, 0.16f));
        spit.Ball("LegL", 0xA8521F, new Vector3(0.26f, -0.04f, 0.1f), new Vector3(0.2f, 0.12f, 0.12f));
        spit.Ball("LegR", 0xA8521F, new Vector3(0.26f, -0.04f, -0.1f), new Vector3(0.2f, 0.12f, 0.12f));
        spit.Ball("Shine", 0xE89A5A, new Vector3(-0.05f, 0.12f, -0.08f), new Vector3(0.2f, 0.08f, 0.14f), default, false);
        spit.Cylinder("Crank", Palette.WoodDark, new Vector3(0.56f, 0, 0), 0.1f, 0.12f, new Vector3(0, 0, 90));
        return 0.85f;
    }

    /// <summary>
    /// The Base stays still while everything in Guo, chimney included, swells with it. The smoke
    /// height of 1.05 is close to the chimney's mouth, at 0.5 + 0.56 = 1.06.
    /// </summary>
    private static float HotPot(Shapes s)
    {
        s.Cylinder("Base", Copper, new Vector3(0, 0.3f, 0), 0.5f, 0.2f);
        var guo = s.Group("Guo", new Vector3(0, 0.5f, 0));
        guo.Disc("Bowl", Copper, Vector3.Zero, 0.96f, 0.22f, 0.96f);
        guo.Ring("Rim", 0xB5612F, new Vector3(0, 0.1f, 0), 1.0f, 0.06f);
        guo.Disc("Soup", Broth, new Vector3(0, 0.1f, 0), 0.84f, 0.04f, 0.84f, default, false);
        guo.Cone("Chimney", Copper, new Vector3(0, 0.32f, 0), 0.28f, 0.5f);
        guo.Cylinder("ChimneyTop", 0xB5612F, new Vector3(0, 0.56f, 0), 0.16f, 0.06f);
        uint[] bits = [0x6CC24A, 0xFFF2B0, 0xF2B632, 0x8B5A3C, 0x6CC24A, 0xE9E0CF];
        for (var k = 0; k < bits.Length; k++)
        {
            // The 60 degree step suits exactly six entries in bits; a seventh would land on top of
            // the first. The 0.3 radius clears the chimney in the middle.
            var a = k * MathF.PI / 3 + 0.3f;
            guo.Ball("Bit" + k, bits[k], new Vector3(MathF.Sin(a) * 0.3f, 0.13f, MathF.Cos(a) * 0.3f), new Vector3(0.12f, 0.06f, 0.1f));
        }
        guo.Ball("Chili", 0xD8342A, new Vector3(0.2f, 0.14f, -0.22f), new Vector3(0.14f, 0.05f, 0.06f), new Vector3(0, 40, 0));
        return 1.05f;
    }

    /// <summary>
    /// The rack stays still and the platter carries the fish, so both swell as one. Heights inside
    /// Guo are relative to 0.34: the cuts at 0.2 lie on the fish's back, which is centred at 0.1
    /// and 0.2 thick.
    /// </summary>
    private static float FishPan(Shapes s)
    {
        s.Box("Rack", 0x3A3F46, new Vector3(0, 0.24f, 0), new Vector3(0.9f, 0.08f, 0.56f), 0.3f);
        var guo = s.Group("Guo", new Vector3(0, 0.34f, 0));
        guo.Disc("Platter", Palette.White, Vector3.Zero, 1.04f, 0.08f, 0.62f);
        guo.Disc("Sauce", 0xE65A2E, new Vector3(0, 0.04f, 0), 0.9f, 0.02f, 0.5f, default, false);
        guo.Ball("Fish", FishRed, new Vector3(-0.05f, 0.1f, 0), new Vector3(0.62f, 0.2f, 0.3f));
        guo.Cone("Tail", FishRed, new Vector3(0.36f, 0.1f, 0), 0.26f, 0.22f, new Vector3(0, 0, 90));
        guo.Ball("Eye", Palette.White, new Vector3(-0.28f, 0.16f, -0.09f), 0.07f);
        guo.Ball("Pupil", Palette.Ink, new Vector3(-0.29f, 0.17f, -0.12f), 0.035f, false);
        for (var k = 0; k < 4; k++)
            guo.Box("Cut" + k, 0xFFB37A, new Vector3(-0.12f + k * 0.1f, 0.2f, 0), new Vector3(0.03f, 0.02f, 0.22f), 0.3f, default, false);
        guo.Ball("Scallion", Pea, new Vector3(0, 0.22f, 0.05f), new Vector3(0.18f, 0.03f, 0.05f), default, false);
        return 0.65f;
    }

    /// <summary>
    /// The lobster has its own group inside Guo, so it can be moved or turned as a whole and still
    /// swells with the tray. Its head points to negative x and its tail to positive x.
    /// </summary>
    private static float LobsterTray(Shapes s)
    {
        var guo = s.Group("Guo", new Vector3(0, 0.26f, 0));
        guo.Box("Tray", 0x4FA3D9, new Vector3(0, 0.04f, 0), new Vector3(1.0f, 0.12f, 0.7f), 0.25f);
        guo.Box("Ice", Ice, new Vector3(0, 0.1f, 0), new Vector3(0.9f, 0.04f, 0.6f), 0.3f, default, false);
        var l = guo.Group("Lobster", new Vector3(0, 0.2f, 0));
        l.Ball("Body", Lobster, Vector3.Zero, new Vector3(0.34f, 0.2f, 0.24f));
        // Segments shrink and sink towards the fan: x runs 0.2, 0.32, 0.44 while the length falls
        // 0.16, 0.14, 0.12.
        for (var k = 0; k < 3; k++) l.Ball("Tail" + k, Lobster, new Vector3(0.2f + k * 0.12f, -0.01f * k, 0), new Vector3(0.16f - k * 0.02f, 0.12f, 0.2f - k * 0.03f));
        l.Cone("Fan", Lobster, new Vector3(0.55f, -0.02f, 0), 0.2f, 0.14f, new Vector3(0, 0, 90));
        // Mirrors the limbs across the body: side flips the z offset and the angles that lean
        // outwards, and also keeps the names of the two copies apart.
        foreach (var side in new[] { -1f, 1f })
        {
            l.Cylinder("Arm" + side, Lobster, new Vector3(-0.22f, 0, side * 0.14f), 0.06f, 0.2f, new Vector3(90, side * 50, 0));
            l.Ball("Claw" + side, 0xC8321F, new Vector3(-0.36f, 0.02f, side * 0.22f), new Vector3(0.22f, 0.12f, 0.14f), new Vector3(0, side * 25, 0));
            l.Cylinder("Antenna" + side, 0xC8321F, new Vector3(-0.36f, 0.1f, side * 0.08f), 0.02f, 0.36f, new Vector3(side * 30, 0, 70));
            l.Ball("Eye" + side, Palette.Ink, new Vector3(-0.16f, 0.1f, side * 0.06f), 0.04f, false);
        }
        guo.Ball("Lemon", 0xF7E04A, new Vector3(0.3f, 0.15f, 0.22f), new Vector3(0.16f, 0.08f, 0.12f));
        guo.Ball("Herb", Pea, new Vector3(-0.32f, 0.14f, -0.24f), new Vector3(0.14f, 0.06f, 0.1f));
        return 0.7f;
    }

    /// <summary>A served dish on a small plate, about 0.45 across; its origin is the plate's centre.</summary>
    public static SceneObject Food(Transform? parent, int dish)
    {
        // SquashPulse scales the root, so plate and food squash together.
        var root = new SceneObject("Food" + dish, rect: false, parent);
        var s = Shapes.Under(root);
        // The dish pops as it is served (each time the pool hands it out).
        root.AddComponent<SquashPulse>().PlayOnEnable = true;
        s.Disc("Plate", Palette.White, Vector3.Zero, 0.46f, 0.04f, 0.46f);
        // Indexing by dish - 1 makes a number outside 1 to 8 throw here, before the switch is
        // reached.
        s.Ring("PlateRim", Palette.Dish[dish - 1], new Vector3(0, 0.02f, 0), 0.44f, 0.05f);
        switch (dish)
        {
            case 1:
                s.Ball("Rice", Rice, new Vector3(0, 0.08f, 0), new Vector3(0.3f, 0.16f, 0.3f));
                s.Ball("Pea", Pea, new Vector3(0.05f, 0.15f, 0.03f), 0.05f, false);
                s.Ball("Carrot", Carrot, new Vector3(-0.05f, 0.14f, -0.04f), 0.05f, false);
                break;
            case 2:
                // The three stand in a shallow zigzag, z going -0.03, 0.03, -0.03, each turned 30
                // degrees further than the last.
                for (var k = 0; k < 3; k++) s.Ball("Dumpling" + k, Dough, new Vector3(-0.1f + k * 0.1f, 0.06f, (k % 2) * 0.06f - 0.03f), new Vector3(0.13f, 0.09f, 0.09f), new Vector3(0, 30 * k, 0));
                break;
            case 3:
                s.Cylinder("Bowl", 0xE9F2F6, new Vector3(0, 0.08f, 0), 0.32f, 0.14f);
                // The bowl's top is at 0.08 + 0.07 = 0.15, and the soup, centred there and 0.02
                // thick, rises 0.01 above it. Lower, it would be hidden inside the solid cylinder.
                // The pot of dish 6 works the same way.
                s.Disc("Soup", 0xF2C46A, new Vector3(0, 0.15f, 0), 0.28f, 0.02f, 0.28f, default, false);
                s.Ball("Egg", Palette.White, new Vector3(0.05f, 0.16f, 0.03f), new Vector3(0.09f, 0.04f, 0.07f));
                s.Ball("Yolk", 0xF7B32E, new Vector3(0.05f, 0.18f, 0.03f), 0.04f, false);
                break;
            case 4:
                s.Ball("BunA", Dough, new Vector3(-0.07f, 0.07f, 0), new Vector3(0.15f, 0.12f, 0.15f));
                s.Ball("BunB", Dough, new Vector3(0.08f, 0.07f, 0.03f), new Vector3(0.15f, 0.12f, 0.15f));
                s.Ball("Dot", 0xE0402F, new Vector3(-0.07f, 0.13f, 0), 0.03f, false);
                break;
            case 5:
                s.Ball("Duck", Roast, new Vector3(0, 0.08f, 0), new Vector3(0.3f, 0.13f, 0.2f));
                s.Ball("Leg", 0xA8521F, new Vector3(0.13f, 0.07f, 0.06f), new Vector3(0.1f, 0.07f, 0.07f));
                break;
            case 6:
                s.Cylinder("Pot", Copper, new Vector3(0, 0.07f, 0), 0.32f, 0.12f);
                s.Disc("Soup", Broth, new Vector3(0, 0.13f, 0), 0.28f, 0.02f, 0.28f, default, false);
                s.Ball("Tofu", 0xFFF2B0, new Vector3(0.05f, 0.14f, 0), 0.06f, false);
                break;
            case 7:
                s.Ball("Fish", FishRed, new Vector3(-0.02f, 0.06f, 0), new Vector3(0.28f, 0.09f, 0.14f));
                s.Cone("Tail", FishRed, new Vector3(0.16f, 0.06f, 0), 0.12f, 0.1f, new Vector3(0, 0, 90));
                break;
            case 8:
                s.Ball("Lobster", Lobster, new Vector3(0, 0.07f, 0), new Vector3(0.24f, 0.1f, 0.14f));
                s.Ball("ClawL", 0xC8321F, new Vector3(-0.14f, 0.07f, 0.08f), new Vector3(0.1f, 0.06f, 0.07f));
                s.Ball("ClawR", 0xC8321F, new Vector3(-0.14f, 0.07f, -0.08f), new Vector3(0.1f, 0.06f, 0.07f));
                break;
        }
        return root;
    }
}
