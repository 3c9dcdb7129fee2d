using System.Numerics;
using Simmer.Engine;

namespace Simmer.Art;

/// <summary>
/// The restaurant scene, built to the layout's coordinates: a dining room with eight long tables in front,
/// the kitchen counters behind them, the collector car's lane along the back wall, the manager's office
/// with the cash box in the back-left corner, the entrance door and drum on the left and the exit on the
/// right. Children of the root ("scene"):
/// <list type="bullet">
/// <item>"Work0".."Work7": "Station" (furniture shown when unlocked) holding "Desk" (the counter, whose
/// renderer takes the "shouyintai_mega_" material) and "Pot" (where the cooker model goes); "Lock" (shown
/// while locked).</item>
/// <item>"table0".."table7" (a box collider for taps; the first renderer's material is the table's own) and
/// "TablePlane0".."TablePlane7" (the rug under it).</item>
/// <item>"CustomerAdd": the drum (box collider); "Content" turns, "Content/Drum/Skin" squashes, "Left" and
/// "Right" are the sticks, "Content/LeftContent" and "Content/RightContent" the points they follow.</item>
/// <item>"ManagerUpgradeEntrance" (box collider) with "MoneyBox/LeftDoor" and "MoneyBox/RightDoor"; "BossTable"
/// (the desk renderer taking "boos_table_mega_"), "BossMilestone" (the trophy that pops).</item>
/// </list>
/// </summary>
public static class RestaurantModel
{
    public const string TemplatePath = "Prefabs/Game/Restaurant";

    // Station columns of the layout (x of the table's two seat rows, the cook's stove and the coin pile).
    internal static readonly float[] SeatRow0X = [-13.87419f, -10.62969f, -7.209687f, -3.889687f, -0.5696871f, 2.740313f, 6.050313f, 9.340312f];
    internal static readonly float[] SeatRow1X = [-12.04235f, -8.797847f, -5.377846f, -2.057846f, 1.262154f, 4.572154f, 7.882153f, 11.17215f];
    internal static readonly float[] SeatZ = [-1.993988f, -1.145706f, -0.1796063f, 0.7158028f, 1.634776f];
    internal static readonly float[] WorkX = [-13.846f, -10.53662f, -7.194598f, -3.888854f, -0.586612f, 2.744253f, 6.066297f, 9.366834f];
    internal static readonly float[] CoinX = [-11.97711f, -8.663072f, -5.402285f, -2.067414f, 1.211351f, 4.494328f, 7.799449f, 11.12979f];
    internal const float CounterZ = 3.917825f, CounterTop = 0.66f, LaneZ = 5.71785f;

    // Midway between pairs of the general wait spots along the front.
    private static readonly float[] FrontPotX = [-12.02f, -8.73f, -5.36f, -1.96f, 1.25f, 4.63f, 8.05f, 11.6f];

    // Room bounds.
    private const float Left = -19.6f, Right = 13.4f, Front = -8.8f, Back = 6.7f, OfficeBack = 9.9f, OfficeRight = -14.7f;
    private const float KitchenFront = 3.2f, WallHeight = 3.2f;

    /// <summary>The room the camera looks into: its floor from the front edge to the kitchen's back wall, up to the walls' top.</summary>
    public static readonly Vector3 RoomMin = new(Left, 0, Front), RoomMax = new(Right, WallHeight, Back);

    /// <summary>The back of the manager's office, which lies behind the back wall on the left.</summary>
    public const float OfficeBackZ = OfficeBack;

    /// <summary>The box of the whole floor, its top at floor height.</summary>
    public static readonly Vector3 FloorCentre = new((Left + Right) / 2, -0.05f, (Front + OfficeBack) / 2);
    public static readonly Vector3 FloorSize = new(Right - Left, 0.1f, OfficeBack - Front);

    public static SceneObject Build(Transform? parent)
    {
        var root = new SceneObject("scene", rect: false, parent);
        var s = Shapes.Under(root);
        Floor(s.Group("Floor", Vector3.Zero));
        Walls(s.Group("Walls", Vector3.Zero));
        for (var i = 0; i < 8; i++)
        {
            Station(s, i);
            Table(s, i);
        }
        Drum(s);
        Office(s);
        Decor(s.Group("Decor", Vector3.Zero));
        return root;
    }

    private static void Floor(Shapes s)
    {
        // Dining room: warm wooden squares; kitchen: small mint tiles; office: a dark carpet.
        const float t = 1.5f;
        for (var x = Left; x < Right - 0.01f; x += t)
            for (var z = Front; z < KitchenFront - 0.01f; z += t)
            {
                var dark = ((int)MathF.Round((x - Left) / t) + (int)MathF.Round((z - Front) / t)) % 2 == 0;
                var w = MathF.Min(t, Right - x);
                var d = MathF.Min(t, KitchenFront - z);
                s.Box("Wood", dark ? Palette.FloorDark : Palette.FloorLight, new Vector3(x + w / 2, -0.05f, z + d / 2), new Vector3(w, 0.1f, d), 0, outline: false);
            }
        const float k = 0.8f;
        for (var x = OfficeRight; x < Right - 0.01f; x += k)
            for (var z = KitchenFront; z < Back - 0.01f; z += k)
            {
                var dark = ((int)MathF.Round((x - OfficeRight) / k) + (int)MathF.Round((z - KitchenFront) / k)) % 2 == 0;
                var w = MathF.Min(k, Right - x);
                var d = MathF.Min(k, Back - z);
                s.Box("Tile", dark ? Palette.KitchenTileDark : Palette.KitchenTileLight, new Vector3(x + w / 2, -0.05f, z + d / 2), new Vector3(w, 0.1f, d), 0, outline: false);
            }
        s.Box("OfficeCarpet", 0x9E5A48, new Vector3((Left + OfficeRight) / 2, -0.05f, (KitchenFront + OfficeBack) / 2), new Vector3(OfficeRight - Left, 0.1f, OfficeBack - KitchenFront), 0, outline: false);
        // The lane the collector car drives along, a darker strip with dashes.
        s.Box("Lane", 0xA7C9C2, new Vector3((OfficeRight + Right) / 2, 0.005f, LaneZ), new Vector3(Right - OfficeRight, 0.02f, 0.9f), 0, outline: false);
        for (var x = OfficeRight + 0.8f; x < Right - 0.5f; x += 1.6f)
            s.Box("Dash", Palette.White, new Vector3(x, 0.02f, LaneZ), new Vector3(0.7f, 0.02f, 0.1f), 0, outline: false);
        // A pavement in front of the open side.
        s.Box("Pavement", 0xD9CFC0, new Vector3((Left + Right) / 2 + 2, -0.08f, Front - 1.4f), new Vector3(Right - Left + 8, 0.1f, 2.8f), 0, outline: false);
    }

    private static void Walls(Shapes s)
    {
        // Back wall of the kitchen, with a tiled band and a trim; the office's walls behind on the left.
        WallRun(s, "BackWall", new Vector3((OfficeRight + Right) / 2, 0, Back + 0.15f), Right - OfficeRight, false);
        WallRun(s, "OfficeBack", new Vector3((Left + OfficeRight) / 2, 0, OfficeBack + 0.15f), OfficeRight - Left, false);
        s.Box("OfficeSide", Palette.Wall, new Vector3(OfficeRight + 0.15f, WallHeight / 2, (Back + OfficeBack) / 2 + 0.15f), new Vector3(0.3f, WallHeight, OfficeBack - Back + 0.3f), 0.05f);
        // Left wall with the entrance door at z 1.1 and two windows; right wall with a double exit from the
        // aisle to the line of the full tables' wait spots, the two ways customers walk out to the right.
        const float door = 1.1f, doorHalf = 0.9f;
        WallRun(s, "LeftWallFront", new Vector3(Left - 0.15f, 0, (Front + door - doorHalf) / 2), door - doorHalf - Front, true);
        WallRun(s, "LeftWallBack", new Vector3(Left - 0.15f, 0, (door + doorHalf + OfficeBack) / 2), OfficeBack - door - doorHalf, true);
        Door(s.Group("EntranceDoor", new Vector3(Left - 0.15f, 0, door), new Vector3(0, 90, 0)), Palette.WoodDark);
        Window(s.Group("Window1", new Vector3(Left + 0.02f, 1.55f, -5.2f), new Vector3(0, 90, 0)));
        Window(s.Group("Window2", new Vector3(Left + 0.02f, 1.55f, 5.0f), new Vector3(0, 90, 0)));
        const float exit = -3.734375f, exit2 = exit - 2 * doorHalf, exitFront = exit2 - doorHalf;
        WallRun(s, "RightWallFront", new Vector3(Right + 0.15f, 0, (Front + exitFront) / 2), exitFront - Front, true);
        WallRun(s, "RightWallBack", new Vector3(Right + 0.15f, 0, (exit + doorHalf + Back) / 2), Back - exit - doorHalf, true);
        Door(s.Group("ExitDoor", new Vector3(Right + 0.15f, 0, exit), new Vector3(0, -90, 0)), Palette.WoodDark);
        Door(s.Group("ExitDoor2", new Vector3(Right + 0.15f, 0, exit2), new Vector3(0, -90, 0)), Palette.WoodDark, hingeLeft: false);
        // Back-wall windows above the shelves let the sky in.
        for (var i = 0; i < 4; i++) Window(s.Group("BackWindow" + i, new Vector3(-9.5f + i * 6.6f, 2.25f, Back - 0.02f), new Vector3(0, 180, 0), 0.75f));
    }

    /// <summary>A wall segment: plaster above a wooden wainscot with a trim line.</summary>
    private static void WallRun(Shapes s, string name, Vector3 at, float length, bool alongZ)
    {
        var size = alongZ ? new Vector3(0.3f, WallHeight, length) : new Vector3(length, WallHeight, 0.3f);
        var g = s.Group(name, at);
        g.Box("Plaster", Palette.Wall, new Vector3(0, WallHeight / 2, 0), size, 0.02f);
        var low = alongZ ? new Vector3(0.36f, 1.0f, length) : new Vector3(length, 1.0f, 0.36f);
        g.Box("Wainscot", Palette.WallTrim, new Vector3(0, 0.5f, 0), low, 0.04f);
        var trim = alongZ ? new Vector3(0.42f, 0.12f, length) : new Vector3(length, 0.12f, 0.42f);
        g.Box("Trim", Palette.WoodDark, new Vector3(0, 1.02f, 0), trim, 0.3f);
        var top = alongZ ? new Vector3(0.4f, 0.14f, length) : new Vector3(length, 0.14f, 0.4f);
        g.Box("Cornice", Palette.WallDark, new Vector3(0, WallHeight, 0), top, 0.3f);
    }

    /// <summary>A doorway whose leaf stands open into the room, hinged on its left (or right) side, so people walk through it.</summary>
    private static void Door(Shapes g, uint wood, bool hingeLeft = true)
    {
        g.Box("Frame", Palette.WoodDark, new Vector3(0, 1.15f, 0), new Vector3(1.9f, 2.3f, 0.34f), 0.05f);
        g.Box("Opening", 0x6B4A2E, new Vector3(0, 1.08f, 0.02f), new Vector3(1.6f, 2.15f, 0.32f), 0.02f, outline: false);
        var side = hingeLeft ? -1f : 1f;
        var leaf = g.Group("Leaf", new Vector3(side * 0.8f, 0, 0.2f), new Vector3(0, side * 90, 0));
        leaf.Box("Board", wood, new Vector3(-side * 0.8f, 1.1f, 0), new Vector3(1.6f, 2.15f, 0.12f), 0.08f);
        leaf.Box("Glass", Palette.Glass, new Vector3(-side * 0.8f, 1.45f, 0.08f), new Vector3(1.1f, 0.9f, 0.04f), 0.2f);
        leaf.Ball("Knob", Palette.Gold, new Vector3(-side * 1.4f, 1.05f, 0.1f), 0.12f);
        g.Box("Mat", 0xB8463A, new Vector3(0, 0.02f, 0.9f), new Vector3(1.5f, 0.04f, 1.0f), 0.3f);
    }

    private static void Window(Shapes g)
    {
        g.Box("Frame", Palette.White, Vector3.Zero, new Vector3(1.9f, 1.5f, 0.12f), 0.08f);
        g.Box("Sky", Palette.Sky, new Vector3(0, 0, 0.03f), new Vector3(1.6f, 1.2f, 0.1f), 0.04f, outline: false);
        g.Box("Cloud", Palette.White, new Vector3(-0.25f, 0.2f, 0.07f), new Vector3(0.6f, 0.2f, 0.04f), 0.5f, outline: false);
        g.Box("Bar", Palette.White, new Vector3(0, 0, 0.08f), new Vector3(0.08f, 1.25f, 0.06f), 0);
        g.Box("Sill", Palette.WoodLight, new Vector3(0, -0.78f, 0.1f), new Vector3(2.1f, 0.1f, 0.3f), 0.3f);
    }

    private static void Station(Shapes s, int i)
    {
        var cx = (WorkX[i] + CoinX[i]) / 2;
        var length = CoinX[i] - WorkX[i] + 1.15f;
        var work = s.Group("Work" + i, new Vector3(cx, 0, CounterZ));

        var station = work.Group("Station", Vector3.Zero);
        var desk = station.Box("Desk", Palette.Counter, new Vector3(0, CounterTop / 2, 0), new Vector3(length, CounterTop, 0.78f), 0.08f);
        var d = Shapes.Under(desk);
        // Children of the desk are scaled by it; the top and trims are sized in the desk's unit space.
        d.Box("Top", Palette.CounterTop, new Vector3(0, 0.5f, 0), new Vector3(1.04f, 0.09f / CounterTop, 1.12f), 0.2f);
        d.Box("Kick", Palette.WoodDark, new Vector3(0, -0.44f, -0.02f), new Vector3(1.01f, 0.1f / CounterTop, 1.0f), 0.1f);
        for (var p = 0; p < 3; p++)
            d.Box("Panel" + p, 0xF08C62, new Vector3(-0.33f + p * 0.33f, 0.02f, -0.51f), new Vector3(0.27f, 0.5f, 0.02f), 0.15f);
        station.Cylinder("Burner", Palette.SteelDark, new Vector3(WorkX[i] - cx, CounterTop + 0.05f, 0), 0.86f, 0.06f);
        station.Ring("BurnerRing", 0x555B63, new Vector3(WorkX[i] - cx, CounterTop + 0.09f, 0), 0.7f, 0.08f);
        station.Group("Pot", new Vector3(WorkX[i] - cx, CounterTop + 0.1f, 0));
        // Coin tray at the coin pile, a menu stand and a cutting board.
        station.Box("CoinTray", Palette.WoodLight, new Vector3(CoinX[i] - cx, CounterTop + 0.05f, 0), new Vector3(0.62f, 0.06f, 0.5f), 0.3f);
        station.Box("Board", 0xF2D3A0, new Vector3(0.15f, CounterTop + 0.04f, 0.05f), new Vector3(0.5f, 0.05f, 0.34f), 0.3f);
        station.Box("Knife", Palette.Steel, new Vector3(0.2f, CounterTop + 0.08f, 0.05f), new Vector3(0.28f, 0.02f, 0.06f), 0.3f, new Vector3(0, 25, 0));
        // On the back wall: a shelf with jars and bowls, a lantern and the station's sign.
        var back = station.Group("BackWall", new Vector3(0, 0, Back - CounterZ - 0.22f));
        back.Box("Shelf", Palette.Wood, new Vector3(0, 1.55f, 0), new Vector3(2.4f, 0.1f, 0.36f), 0.2f);
        back.Box("ShelfLow", Palette.Wood, new Vector3(0, 0.95f, 0), new Vector3(2.4f, 0.1f, 0.36f), 0.2f);
        uint[] jar = [0xE5533D, 0xF2B632, 0x5DBB63, 0x4FA3D9, 0xC77DDB];
        for (var j = 0; j < 4; j++)
        {
            back.Cylinder("Jar" + j, jar[(i + j) % jar.Length], new Vector3(-0.9f + j * 0.6f, 1.78f, 0), 0.3f, 0.36f);
            back.Cylinder("Lid" + j, Palette.WoodDark, new Vector3(-0.9f + j * 0.6f, 1.99f, 0), 0.32f, 0.06f);
        }
        for (var j = 0; j < 3; j++) back.Disc("Bowl" + j, Palette.White, new Vector3(-0.7f + j * 0.7f, 1.08f, 0), 0.44f, 0.16f, 0.44f);
        Lantern(back.Group("Lantern", new Vector3(1.35f, 2.55f, -0.3f)));

        var lck = work.Group("Lock", Vector3.Zero);
        lck.Box("Cover", 0xC9B9A3, new Vector3(0, CounterTop / 2, 0), new Vector3(length, CounterTop, 0.78f), 0.08f);
        lck.Box("Sheet", 0xB4A48C, new Vector3(0, CounterTop + 0.03f, 0), new Vector3(length * 0.96f, 0.05f, 0.7f), 0.3f);
        lck.Box("CrateA", Palette.WoodLight, new Vector3(-0.7f, CounterTop + 0.3f, 0), new Vector3(0.56f, 0.5f, 0.5f), 0.08f);
        lck.Box("CrateB", Palette.Wood, new Vector3(-0.05f, CounterTop + 0.22f, 0.05f), new Vector3(0.44f, 0.36f, 0.44f), 0.08f, new Vector3(0, 15, 0));
        lck.Box("Tape1", 0xF2C230, new Vector3(0, 0.38f, -0.41f), new Vector3(length * 0.9f, 0.1f, 0.02f), 0, new Vector3(0, 0, 8));
        lck.Box("Tape2", 0xF2C230, new Vector3(0, 0.38f, -0.42f), new Vector3(length * 0.9f, 0.1f, 0.02f), 0, new Vector3(0, 0, -8));
        var sign = lck.Group("Padlock", new Vector3(0.75f, CounterTop + 0.35f, 0));
        sign.Box("Body", Palette.Gold, Vector3.Zero, new Vector3(0.4f, 0.34f, 0.14f), 0.2f);
        sign.Ring("Shackle", Palette.SteelDark, new Vector3(0, 0.2f, 0), 0.3f, 0.16f, new Vector3(90, 0, 0));
        sign.Ball("Hole", Palette.Ink, new Vector3(0, 0, -0.07f), new Vector3(0.08f, 0.08f, 0.03f), default, false);
    }

    private static void Lantern(Shapes g)
    {
        g.Cylinder("Cord", Palette.Ink, new Vector3(0, 0.35f, 0), 0.03f, 0.5f);
        g.Cylinder("Cap", Palette.Gold, new Vector3(0, 0.1f, 0), 0.22f, 0.06f);
        g.Ball("Shade", 0xE0402F, new Vector3(0, -0.16f, 0), new Vector3(0.5f, 0.44f, 0.5f));
        g.Cylinder("Foot", Palette.Gold, new Vector3(0, -0.42f, 0), 0.2f, 0.06f);
        g.Cylinder("Tassel", 0xF2B632, new Vector3(0, -0.56f, 0), 0.05f, 0.2f);
    }

    private static void Table(Shapes s, int i)
    {
        var cx = (SeatRow0X[i] + SeatRow1X[i]) / 2;
        var cz = (SeatZ[0] + SeatZ[4]) / 2;
        var length = SeatZ[4] - SeatZ[0] + 1.0f;
        var plane = s.Group("TablePlane" + i, new Vector3(cx, 0, cz));
        plane.Box("Rug", Palette.Dish[i] == 0 ? Palette.Red : 0xC9543E, new Vector3(0, 0.012f, 0), new Vector3(2.9f, 0.02f, length + 0.9f), 0.05f, outline: false);
        plane.Box("RugInner", 0xE8C48A, new Vector3(0, 0.02f, 0), new Vector3(2.5f, 0.02f, length + 0.5f), 0.05f, outline: false);

        var table = s.Group("table" + i, new Vector3(cx, 0, cz));
        // The top comes first: its material is the one that flashes on a tap.
        table.Box("Top", Palette.Wood, new Vector3(0, 0.62f, 0), new Vector3(1.05f, 0.1f, length), 0.08f);
        table.Box("Runner", 0xD9483A, new Vector3(0, 0.675f, 0), new Vector3(0.42f, 0.02f, length - 0.2f), 0.05f, outline: false);
        foreach (var (lx, lz) in new[] { (-0.4f, -length / 2 + 0.2f), (0.4f, -length / 2 + 0.2f), (-0.4f, length / 2 - 0.2f), (0.4f, length / 2 - 0.2f) })
            table.Box("Leg", Palette.WoodDark, new Vector3(lx, 0.29f, lz), new Vector3(0.1f, 0.58f, 0.1f), 0.2f);
        for (var c = 0; c < 5; c++)
        {
            var z = SeatZ[c] - cz;
            table.Cylinder("StoolL" + c, 0xE0402F, new Vector3(SeatRow0X[i] - cx, 0.3f, z), 0.42f, 0.1f);
            table.Cylinder("StoolLegL" + c, Palette.WoodDark, new Vector3(SeatRow0X[i] - cx, 0.13f, z), 0.12f, 0.26f);
            table.Cylinder("StoolR" + c, 0xE0402F, new Vector3(SeatRow1X[i] - cx, 0.3f, z), 0.42f, 0.1f);
            table.Cylinder("StoolLegR" + c, Palette.WoodDark, new Vector3(SeatRow1X[i] - cx, 0.13f, z), 0.12f, 0.26f);
            if (c % 2 == 0)
            {
                table.Disc("Plate" + c, Palette.White, new Vector3(-0.26f, 0.7f, z), 0.3f, 0.04f, 0.3f);
                table.Cylinder("Cup" + c, 0x8CCBB8, new Vector3(0.3f, 0.74f, z + 0.1f), 0.12f, 0.14f);
            }
        }
        table.Cylinder("Sauce", 0x6B3A22, new Vector3(0.1f, 0.78f, 0.35f), 0.1f, 0.22f);
        table.Cylinder("Chopsticks", 0xE9C48A, new Vector3(-0.1f, 0.76f, 0.3f), 0.1f, 0.18f);
        var collider = table.Add<BoxCollider>();
        collider.Center = new Vector3(0, 0.4f, 0);
        collider.Size = new Vector3(2.6f, 0.9f, length + 0.2f);
    }

    private static void Drum(Shapes s)
    {
        var drum = s.Group("CustomerAdd", new Vector3(-17.7f, 0, -2.4f), new Vector3(0, 35, 0));
        drum.Cylinder("StandLeg1", Palette.WoodDark, new Vector3(-0.35f, 0.4f, -0.2f), 0.08f, 0.8f, new Vector3(0, 0, 12));
        drum.Cylinder("StandLeg2", Palette.WoodDark, new Vector3(0.35f, 0.4f, -0.2f), 0.08f, 0.8f, new Vector3(0, 0, -12));
        drum.Cylinder("StandLeg3", Palette.WoodDark, new Vector3(0, 0.4f, 0.3f), 0.08f, 0.8f, new Vector3(-12, 0, 0));
        var content = drum.Group("Content", new Vector3(0, 0.95f, 0));
        var body = content.Group("Drum", Vector3.Zero, new Vector3(-70, 0, 0));
        body.Cylinder("Shell", 0xD8342A, Vector3.Zero, 0.95f, 0.62f);
        body.Ring("RimTop", Palette.Gold, new Vector3(0, 0.31f, 0), 0.98f, 0.05f);
        body.Ring("RimBottom", Palette.Gold, new Vector3(0, -0.31f, 0), 0.98f, 0.05f);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4;
            body.Ball("Stud" + k, Palette.Gold, new Vector3(MathF.Sin(a) * 0.48f, 0.22f, MathF.Cos(a) * 0.48f), 0.07f);
        }
        body.Cylinder("Skin", 0xF6E4C4, new Vector3(0, 0.32f, 0), 0.86f, 0.03f);
        content.Group("LeftContent", new Vector3(-0.22f, 0.25f, -0.45f));
        content.Group("RightContent", new Vector3(0.22f, 0.25f, -0.45f));
        foreach (var side in new[] { "Left", "Right" })
        {
            var x = side == "Left" ? -0.22f : 0.22f;
            var stick = drum.Group(side, new Vector3(x, 1.2f, -0.45f), new Vector3(-30, side == "Left" ? 20 : -20, 0));
            stick.Cylinder("Stick", Palette.WoodLight, new Vector3(0, 0.28f, 0), 0.06f, 0.56f);
            stick.Ball("Tip", Palette.White, new Vector3(0, 0.0f, 0), 0.12f);
        }
        var collider = drum.Add<BoxCollider>();
        collider.Center = new Vector3(0, 0.8f, 0);
        collider.Size = new Vector3(1.4f, 1.6f, 1.4f);
    }

    private static void Office(Shapes s)
    {
        const float floor = 0.529f;
        s.Box("OfficePlatform", Palette.WoodDark, new Vector3((Left + OfficeRight) / 2 + 0.3f, floor / 2, (Back + OfficeBack) / 2 - 0.2f), new Vector3(OfficeRight - Left - 0.6f, floor, OfficeBack - Back + 0.7f), 0.04f);
        s.Box("OfficeStep", Palette.Wood, new Vector3(-16.8f, floor / 4, Back - 0.45f), new Vector3(2.6f, floor / 2, 0.5f), 0.1f);

        var entrance = s.Group("ManagerUpgradeEntrance", new Vector3(-16.38f, floor, 8.5f));
        var box = entrance.Group("MoneyBox", Vector3.Zero);
        box.Box("Safe", 0x5E6B78, new Vector3(0, 1.2f, 0.35f), new Vector3(2.5f, 2.4f, 1.0f), 0.08f);
        box.Box("Inside", 0x2B2F36, new Vector3(0, 1.25f, -0.14f), new Vector3(2.2f, 2.0f, 0.04f), 0, outline: false);
        box.Box("Gold", Palette.Gold, new Vector3(0, 0.5f, -0.05f), new Vector3(1.9f, 0.5f, 0.3f), 0.3f);
        box.Box("Crown", Palette.Gold, new Vector3(0, 2.5f, 0.35f), new Vector3(2.7f, 0.2f, 1.1f), 0.2f);
        box.Box("Plinth", 0x414B55, new Vector3(0, 0.06f, 0.35f), new Vector3(2.7f, 0.14f, 1.1f), 0.2f);
        foreach (var (name, hinge, sign) in new[] { ("LeftDoor", -1.1f, 1f), ("RightDoor", 1.1f, -1f) })
        {
            var door = box.Group(name, new Vector3(hinge, 1.25f, -0.2f));
            door.Box("Leaf", 0x7D8B99, new Vector3(sign * 0.55f, 0, 0), new Vector3(1.1f, 2.0f, 0.12f), 0.08f);
            door.Cylinder("Wheel", Palette.Gold, new Vector3(sign * 0.78f, 0.1f, -0.08f), 0.36f, 0.05f, new Vector3(90, 0, 0));
            door.Box("Plate", Palette.GoldLight, new Vector3(sign * 0.55f, 0.72f, -0.07f), new Vector3(0.6f, 0.2f, 0.02f), 0.3f);
        }
        var ec = entrance.Add<BoxCollider>();
        ec.Center = new Vector3(0, 1.2f, -0.4f);
        ec.Size = new Vector3(4.2f, 2.6f, 3.2f);

        var table = s.Group("BossTable", new Vector3(-16.8f, floor, 6.95f));
        table.Box("Desk", Palette.WoodDark, new Vector3(0, 0.4f, 0), new Vector3(2.2f, 0.8f, 0.7f), 0.08f);
        table.Box("DeskTop", Palette.WoodLight, new Vector3(0, 0.83f, 0), new Vector3(2.35f, 0.08f, 0.8f), 0.2f);
        table.Box("Abacus", 0xC0392B, new Vector3(-0.6f, 0.92f, 0), new Vector3(0.5f, 0.1f, 0.3f), 0.2f);
        table.Cylinder("Tea", Palette.White, new Vector3(0.7f, 0.93f, 0.05f), 0.16f, 0.14f);
        table.Box("Ledger", 0x3F7FBF, new Vector3(0.15f, 0.9f, 0), new Vector3(0.5f, 0.06f, 0.36f), 0.2f, new Vector3(0, 10, 0));

        var milestone = s.Group("BossMilestone", new Vector3(-18.6f, floor, 8.4f));
        milestone.Cylinder("Base", Palette.WoodDark, new Vector3(0, 0.15f, 0), 0.5f, 0.3f);
        milestone.Cylinder("Stem", Palette.Gold, new Vector3(0, 0.45f, 0), 0.12f, 0.3f);
        milestone.Cone("Cup", Palette.Gold, new Vector3(0, 0.78f, 0), 0.55f, 0.45f, new Vector3(180, 0, 0));
        milestone.Ring("HandleL", Palette.Gold, new Vector3(-0.3f, 0.78f, 0), 0.26f, 0.15f, new Vector3(90, 0, 0));
        milestone.Ring("HandleR", Palette.Gold, new Vector3(0.3f, 0.78f, 0), 0.26f, 0.15f, new Vector3(90, 0, 0));
        milestone.Ball("Star", Palette.GoldLight, new Vector3(0, 1.12f, 0), 0.18f);
    }

    private static void Decor(Shapes s)
    {
        // Plants in the corners and by the doors, a signboard over the kitchen.
        foreach (var (x, z, size) in new[] { (-19.0f, -8.2f, 1.1f), (12.8f, -8.2f, 1.1f), (-19.0f, 2.6f, 0.9f), (12.8f, -1.8f, 0.9f), (12.8f, 2.6f, 1.0f), (-19.0f, -0.4f, 0.8f) })
            Plant(s.Group("Plant", new Vector3(x, 0, z), default, size));
        var sign = s.Group("Signboard", new Vector3(-2.3f, 2.75f, Back - 0.05f));
        sign.Box("Board", 0xB8342A, Vector3.Zero, new Vector3(4.4f, 0.7f, 0.12f), 0.2f);
        sign.Box("Edge", Palette.Gold, new Vector3(0, 0, 0.04f), new Vector3(4.1f, 0.48f, 0.1f), 0.2f);
        sign.Box("Face", 0xB8342A, new Vector3(0, 0, 0.06f), new Vector3(3.9f, 0.36f, 0.1f), 0.2f, outline: false);
        for (var k = 0; k < 4; k++) sign.Ball("Dot" + k, Palette.GoldLight, new Vector3(-1.35f + k * 0.9f, 0, -0.04f), new Vector3(0.26f, 0.26f, 0.06f));
        // Small flower pots along the open front, each between two of the general wait spots, so customers
        // leaving those spots through the front pass between them.
        foreach (var x in FrontPotX) Plant(s.Group("FrontPot", new Vector3(x, 0, Front + 0.35f), default, 0.5f));
        // A hostess stand by the door and a cart of drinks by the exit.
        var stand = s.Group("HostStand", new Vector3(-18.2f, 0, 2.9f));
        stand.Box("Body", Palette.Wood, new Vector3(0, 0.55f, 0), new Vector3(0.7f, 1.1f, 0.5f), 0.12f);
        stand.Box("Top", Palette.WoodDark, new Vector3(0, 1.13f, 0), new Vector3(0.8f, 0.08f, 0.6f), 0.2f, new Vector3(-12, 0, 0));
        stand.Box("Menu", Palette.White, new Vector3(0, 1.2f, -0.02f), new Vector3(0.5f, 0.03f, 0.36f), 0.2f, new Vector3(-12, 0, 0));
        var cart = s.Group("DrinkCart", new Vector3(12.3f, 0, 1.2f));
        cart.Box("Body", 0x4FA3D9, new Vector3(0, 0.5f, 0), new Vector3(0.7f, 0.7f, 1.2f), 0.12f);
        for (var k = 0; k < 3; k++) cart.Cylinder("Bottle" + k, new[] { 0xE5533Du, 0xF2B632u, 0x5DBB63u }[k], new Vector3(0, 1.02f, -0.35f + k * 0.35f), 0.16f, 0.34f);
    }

    private static void Plant(Shapes g)
    {
        g.Cylinder("Pot", Palette.Pot, new Vector3(0, 0.28f, 0), 0.6f, 0.56f);
        g.Cylinder("PotRim", 0xE88A5F, new Vector3(0, 0.58f, 0), 0.68f, 0.08f);
        g.Ball("Leaves", Palette.Plant, new Vector3(0, 1.0f, 0), new Vector3(0.9f, 0.8f, 0.9f));
        g.Ball("LeavesTop", 0x72CC6E, new Vector3(0.1f, 1.35f, -0.05f), new Vector3(0.6f, 0.55f, 0.6f));
        g.Ball("LeavesSide", Palette.PlantDark, new Vector3(-0.3f, 0.85f, 0.1f), new Vector3(0.5f, 0.45f, 0.5f));
    }
}
