/*
 * Turns a sheet name into a builder method, then lets RaylibHost.Run load a scene that calls it
 * and returns the host's result as the exit code. Besides the three sheets named below, "view" and
 * "closeup" are accepted. Each builder calls Light first, which registers the templates, then
 * Camera, and then places its objects. View, Closeup and Restaurant differ in their cameras and
 * share the room that Showcase fills.
 */
using System.Numerics;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.Raylib;
using Simmer.Engine.UI;
using Simmer.Foundation;

// Renders the style reference in the game's window: "models" (every model in rows under the game's
// light), "atlases" (every atlas page) or "restaurant" (the whole room from above), to a PNG.
//   xvfb-run -a -s "-screen 0 1920x1200x24" dotnet run --project tools/Simmer.ContactSheet -- models docs/art/models.png
if (args.Length < 2) { Console.Error.WriteLine("usage: models|atlases|restaurant OUT.png [WxH]"); return 64; }
// "1920x1080" becomes 1920 and 1080. Both numbers are needed, and text that is not a number
// throws.
var size = args.Length > 2 ? args[2].Split('x').Select(int.Parse).ToArray() : [1600, 1000];
// The path is made absolute so that GetDirectoryName below yields a folder even for a bare name
// such as out.png.
var options = new HostOptions { Frames = 40, ScreenshotPath = Path.GetFullPath(args[1]), WindowSize = (size[0], size[1]) };
// The name is resolved before the host starts, so an unknown sheet fails without opening a window.
Action build = args[0] switch
{
    "models" => Sheets.Models,
    "atlases" => Sheets.Atlases,
    "restaurant" => Sheets.Restaurant,
    "view" => Sheets.View,
    "closeup" => Sheets.Closeup,
    _ => throw new ArgumentException("unknown sheet " + args[0]),
};
Directory.CreateDirectory(Path.GetDirectoryName(options.ScreenshotPath)!);
return RaylibHost.Run(options, () =>
{
    // The scene has to be registered before it can be loaded by name. The builder runs from the
    // scene's callback, not while the arguments are read.
    SceneManager.Register("Sheet", _ => build());
    SceneManager.LoadScene("Sheet");
});

internal static class Sheets
{
    /// <summary>
    /// Channel names and templates are registered here, ahead of the first Resources.Load in the
    /// builders, so this call has to stay first in each of them.
    /// </summary>
    private static void Light(Color background)
    {
        MaterialChannels.Name("_Emission", "_OutlineColor", "_OutlineWidth", "_MoveValue", "_UVRect");
        ArtTemplates.RegisterAll();
        var light = new SceneObject("Directional Light").AddComponent<Light>();
        light.Intensity = 0.75f;
        light.Transform.EulerAngles = new Vector3(50, -30, 0);
        RenderSettings.AmbientLight = new Color(0.46f, 0.44f, 0.48f);
        _ = background;
    }

    /// <summary>
    /// The projection is orthographic, so size alone sets the scale, and moving the camera along
    /// its view direction does not enlarge anything. The tag marks it as the main camera, which
    /// Showcase looks up. The type needs its full name in the expression below because this method
    /// is also called Camera.
    /// </summary>
    private static Camera Camera(Vector3 at, Vector3 euler, float size, Color background)
    {
        var cam = new SceneObject("Main Camera") { Tag = Simmer.Engine.Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = size;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        cam.Transform.Position = at;
        cam.Transform.EulerAngles = euler;
        return camera;
    }

    public static void Models()
    {
        Light(default);
        Camera(new Vector3(0, 7.2f, -14f), new Vector3(24, 0, 0), 6.4f, new Color(0.98f, 0.93f, 0.84f));
        // The second argument of Range is a count, not an end: Range(2, 11) gives customers 2 to
        // 12, and Range(0, 9) gives cooks 0 to 8.
        var rows = new List<(string Label, string[] Paths)>
        {
            ("Cookers", Enumerable.Range(1, 8).Select(i => CookerModels.CookerFolder + "Cooker" + i).ToArray()),
            ("Dishes", Enumerable.Range(1, 8).Select(i => CookerModels.FoodFolder + "Food" + i).ToArray()),
            ("Customers", Enumerable.Range(2, 11).Select(i => CharacterModels.CustomerFolder + "Customer" + i).ToArray()),
            ("Cooks", Enumerable.Range(0, 9).Select(i => CharacterModels.CookFolder + "Cook" + i).ToArray()),
            ("Props", [PropModels.ManagerPath, PropModels.FlyCoinPath]),
        };
        // Scale and spacing are indexed by row, so a new row needs an entry in both arrays.
        float[] scale = [1.6f, 2.6f, 1.05f, 1.05f, 1.3f];
        float[] spacing = [2.1f, 1.6f, 1.45f, 1.7f, 2.4f];
        for (var r = 0; r < rows.Count; r++)
        {
            var (_, paths) = rows[r];
            // Rows step down by 2.75, with an extra 0.35 from the third on: 5.9, 3.15, 0.05, -2.7,
            // -5.45.
            var y = 5.9f - r * 2.75f - (r >= 2 ? 0.35f : 0);
            for (var i = 0; i < paths.Length; i++)
            {
                var o = Resources.Load<Template>(paths[i])!.Instantiate();
                // Centres the row on x = 0. Eight cookers at spacing 2.1 run from -7.35 to 7.35.
                // Later rows also sit further back in z.
                o.Transform.Position = new Vector3((i - (paths.Length - 1) / 2f) * spacing[r], y - 1.2f, r * 1.9f);
                o.Transform.LocalScale = new Vector3(scale[r]);
                o.Transform.EulerAngles = new Vector3(0, r == 4 && i == 0 ? 215 : 200, 0);
                // The child is found by its path inside the template, so renaming it there breaks
                // this sheet.
                if (paths[i] == PropModels.ManagerPath) o.Transform.Find("Model/CoinState3")!.SceneObject.SetActive(true);
            }
        }
    }

    /// <summary>
    /// Lays the pages out like words on lines: x moves right by page width plus a gap, and a page
    /// that would not fit starts a new line below the tallest one so far.
    /// </summary>
    public static void Atlases()
    {
        Light(default);
        Camera(Vector3.Zero, Vector3.Zero, 5, new Color(0.36f, 0.3f, 0.34f));
        var canvas = UiBuilder.Canvas("Sheet", 0, new Vector2(3200, 2000));
        // Pages in a grid, each on a checker of two greys so white and transparent parts read.
        var x = 0f;
        var y = 0f;
        var rowHeight = 0f;
        foreach (var name in SpriteLoadHelper.AtlasNames)
        {
            var atlas = Resources.Load<SpriteAtlas>(AtlasTemplates.SpriteAtlasFolder + name)!;
            var tex = atlas.Sprites[0].Texture;
            // Pages at least 1024 wide are shown at half size, narrower ones at three quarters, so
            // 512 becomes 384.
            var s = tex.Width >= 2048 ? 0.5f : tex.Width >= 1024 ? 0.5f : 0.75f;
            var w = tex.Width * s;
            var h = tex.Height * s;
            // Three pages shown 1024 wide fit on a line, as the third ends at 2128 + 1024 = 3152.
            // A fourth wraps.
            if (x + w > 3160) { x = 0; y += rowHeight + 50; rowHeight = 0; }
            // The lambdas below capture these per-page copies and not x and y, which change as the
            // loop goes on.
            var px = x + 20;
            var py = y + 20;
            // A flat grey panel goes in before the page, at the same place and size, so
            // transparent parts show against it. Y is negated because the layout counts downwards,
            // and 34 units are left above for the label.
            canvas.Image("Back" + name, new Color(0.55f, 0.5f, 0.52f), build: b => b.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).At(px, -py - 34).Size(w, h));
            canvas.Image(name, Color.White, Sprite.Create(tex, name), b => b.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).At(px, -py - 34).Size(w, h));
            canvas.Text("Label" + name, name, 30, Color.White, build: t =>
            {
                t.Anchor(TextAnchor.UpperLeft).Pivot(0, 1).At(px, -py).Size(w, 34);
                t.Object.GetComponent<Text>()!.Font = Resources.Load<Font>(IdleGame.IdleGameScene.DisplayFont);
            });
            x += w + 40;
            // Includes the label's 34 units, so the next line clears both picture and label.
            rowHeight = MathF.Max(rowHeight, h + 34);
        }
    }

    /// <summary>The player's view: a restaurant a while into a game, through the game's camera angle.</summary>
    public static void View()
    {
        Light(default);
        var cam = Camera(Vector3.Zero, new Vector3(20, -29.4f, 0), 4.5f, new Color(0.75f, 0.88f, 0.93f));
        // The camera looks along its own +Z, so rotating UnitZ gives the view direction in world
        // space.
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        // Backing off 30 units along that direction keeps the chosen point in the middle of the
        // picture.
        cam.Transform.Position = new Vector3(-10.5f, 0.6f, 1.6f) - forward * 30;
        Showcase(unlocked: 4);
    }

    /// <summary>The view when a station's sheet is open: the camera flown to station 1 and zoomed in.</summary>
    public static void Closeup()
    {
        Light(default);
        Camera(new Vector3(-13f + 3.35f, 11.27f, -20.41f), new Vector3(25, 0, 0), 1.5f, new Color(0.75f, 0.88f, 0.93f));
        Showcase(unlocked: 4);
    }

    /// <summary>Stations 0 to <paramref name="unlocked"/> - 1 open with their cookers, cooks and guests; the others locked.</summary>
    private static void Showcase(int unlocked)
    {
        // Needs the camera to exist already, since the world canvas takes Camera.Main below. At
        // most four stations can be open, because row0 and row1 hold four entries each.
        var game = new SceneObject("Game");
        var scene = Resources.Load<Template>(RestaurantModel.TemplatePath)!.Instantiate(game.Transform);
        // Characters live under a world canvas, as in the game, so their bubbles, bars and labels draw.
        var world = UiBuilder.Canvas("GameCanvas", 0, mode: RenderMode.WorldSpace).Object;
        world.GetComponent<Canvas>()!.WorldCamera = Simmer.Engine.Camera.Main;
        // With a scale of one, a canvas unit equals a world unit, so characters under the canvas
        // keep their size and can be placed by world position.
        world.Transform.LocalScale = Vector3.One;
        float[] stay = [-12.93219f, -9.472965f, -6.227644f, -2.982335f, 0.4528641f, 3.880424f, 7.081599f, 10.43048f];
        float[] row0 = [-13.87419f, -10.62969f, -7.209687f, -3.889687f];
        float[] row1 = [-12.04235f, -8.797847f, -5.377846f, -2.057846f];
        float[] seatZ = [-1.993988f, -1.145706f, -0.1796063f, 0.7158028f, 1.634776f];
        // The fixed seed gives the same guests on each run. Adding, removing or reordering a draw
        // from rng changes the seats, models and dishes that follow.
        var rng = new Random(4);
        for (var i = 0; i < 8; i++)
        {
            var open = i < unlocked;
            var work = scene.Transform.Find("Work" + i)!;
            work.Find("Station")!.SceneObject.SetActive(open);
            work.Find("Lock")!.SceneObject.SetActive(!open);
            scene.Transform.Find("table" + i)!.SceneObject.SetActive(open);
            scene.Transform.Find("TablePlane" + i)!.SceneObject.SetActive(open);
            if (!open) continue;
            // Stations count from 0 but cookers and dishes from 1, so station 0 gets Cooker1 and
            // Food1.
            Resources.Load<Template>(CookerModels.CookerFolder + "Cooker" + (i + 1))!.Instantiate(work.Find("Station/Pot"));
            var cook = Resources.Load<Template>(CharacterModels.CookFolder + "Cook")!.Instantiate(world.Transform);
            // Gives the bars different fills: 0.3, 0.5, 0.7 and 0.9 for stations 0 to 3.
            cook.Transform.Find("Progress")!.SceneObject.GetComponent<Slider>()!.Value = 0.3f + 0.2f * i;
            cook.Transform.Position = new Vector3(stay[i], 0.2f, 4.64f);
            cook.Transform.EulerAngles = new Vector3(0, 180, 0);
            // The shared Cook template carries the bar, and the body goes into its Content child:
            // Cook2 at station 1, Cook6 at station 3, Cook0 elsewhere.
            Resources.Load<Template>(CharacterModels.CookFolder + "Cook" + (i == 1 ? 2 : i == 3 ? 6 : 0))!.Instantiate(cook.Transform.Find("Content"));
            for (var c = 0; c < 5; c++)
                foreach (var (x, turn) in new[] { (row0[i], 90f), (row1[i], -90f) })
                {
                    // Leaves a seat empty with a chance of 45 percent, so about five or six of a
                    // table's ten seats fill.
                    if (rng.NextDouble() < 0.45) continue;
                    // The upper bound is exclusive, so this picks customers 2 to 12.
                    var guest = Resources.Load<Template>(CharacterModels.CustomerFolder + "Customer" + rng.Next(2, 13))!.Instantiate(world.Transform);
                    guest.Transform.Position = new Vector3(x, 0, seatZ[c]);
                    guest.GetComponent<WalkBob>()!.Seated = true;
                    guest.Transform.EulerAngles = new Vector3(0, turn, 0);
                    if (rng.NextDouble() < 0.5)
                    {
                        var dish = Resources.Load<Template>(CookerModels.FoodFolder + "Food" + (i + 1))!.Instantiate();
                        // The dish sits half a unit towards the table between the two rows. At
                        // station 0 a guest at -13.87 gets it at -13.37, and one opposite at
                        // -12.04 gets it at -12.54.
                        dish.Transform.Position = new Vector3(x + (turn > 0 ? 0.5f : -0.5f), 0.7f, seatZ[c]);
                    }
                }
        }
        // These walkers are placed by hand and do not use rng, so editing them leaves the seated
        // guests as they were. Model 9 also shows its Talk child.
        foreach (var (x, z, n, turn) in new[] { (-14.42f, -5.4f, 3, 0f), (-6.5f, -3.73f, 7, 90f), (-16.33f, -2.0f, 9, 180f), (-3.0f, -6.4f, 5, 0f) })
        {
            var walker = Resources.Load<Template>(CharacterModels.CustomerFolder + "Customer" + n)!.Instantiate(world.Transform);
            walker.Transform.Position = new Vector3(x, 0, z);
            if (n == 9) walker.Transform.Find("Talk")!.SceneObject.SetActive(true);
            walker.Transform.EulerAngles = new Vector3(0, turn, 0);
        }
        var car = Resources.Load<Template>(PropModels.ManagerPath)!.Instantiate(world.Transform);
        car.Transform.Position = new Vector3(-8.2f, 0, 5.71785f);
        car.Transform.EulerAngles = new Vector3(0, 90, 0);
        car.Transform.Find("Model/CoinState2")!.SceneObject.SetActive(true);
        // The coins climb in a line from (-8.9, 1.3, 4.6) to (-8.4, 1.7, 5.2).
        for (var k = 0; k < 3; k++)
        {
            var coin = Resources.Load<Template>(PropModels.FlyCoinPath)!.Instantiate();
            coin.Transform.Position = new Vector3(-8.9f + k * 0.25f, 1.3f + k * 0.2f, 4.6f + k * 0.3f);
        }
    }

    public static void Restaurant()
    {
        Light(default);
        // The larger size, 10.5 against 4.5 in View, is what brings the whole room into the
        // picture. The 40 units of distance below do not affect the scale.
        var cam = Camera(Vector3.Zero, new Vector3(30, -29.4f, 0), 10.5f, new Color(0.75f, 0.88f, 0.93f));
        cam.Transform.Position = new Vector3(-3.5f, 0, 0.5f) - Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation) * 40;
        Showcase(unlocked: 4);
    }
}
