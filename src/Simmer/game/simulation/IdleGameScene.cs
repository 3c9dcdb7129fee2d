using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace IdleGame;

/// <summary>The one game scene: camera, light, the restaurant floor, the loading panel and the entry components.</summary>
public static class IdleGameScene
{
    public const string Name = "Game";

    private static readonly Color Cream = new(0.98f, 0.94f, 0.86f);
    private static readonly Color Brown = new(0.42f, 0.27f, 0.18f);

    /// <summary>Registers the scene builder; <see cref="SceneManager.LoadScene"/> with <see cref="Name"/> builds it.</summary>
    public static void Register()
    {
        // The shader properties the game's materials use for glow, outline and shine, and its language tables.
        MaterialChannels.Name(emission: "_Emission", outlineColor: "_OutlineColor", outlineWidth: "_OutlineWidth", shine: "_MoveValue");
        Font.PrepareGlyphsUnder("DataConfig");
        SceneManager.Register(Name, Build);
    }

    /// <summary>Registers and loads the game scene.</summary>
    public static Scene Load()
    {
        Register();
        return SceneManager.LoadScene(Name);
    }

    private static void Build(Scene scene)
    {
        BuildCamera();
        BuildRestaurant();
        var game = new SceneObject("Game");
        var gameUi = new SceneObject("GameUi", rect: false, parent: game.Transform);
        var panel = BuildLoadingPanel();

        var loading = game.AddComponent<IdleLoadingGame>();
        loading.mLoadingObj = panel.Object;
        loading.mGameUiTra = gameUi.Transform;
        loading.mFoodFBXTra = panel.Find("Cooker").Transform;
        loading.mProgressImg = panel.Get<Image>("Bar/Fill");
        loading.mProgressText = panel.Get<Text>("Bar/Percent");
        loading.mErrorText = panel.Get<Text>("Error");
        game.AddComponent<IdleApplicationController>();
    }

    private static void BuildCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 9f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.55f, 0.78f, 0.86f);
        cam.Transform.Position = new Vector3(0, 14, -14);
        cam.Transform.LookAt(Vector3.Zero);

        var light = new SceneObject("Directional Light").AddComponent<Light>();
        light.Intensity = 0.7f;
        light.Transform.EulerAngles = new Vector3(50, -30, 0);
        RenderSettings.AmbientLight = new Color(0.38f, 0.38f, 0.42f);
    }

    // The empty restaurant: a tiled floor between low walls; the kitchen and the dining room move in later.
    private static void BuildRestaurant()
    {
        var restaurant = new SceneObject("Restaurant");
        var light = new Material { Color = new Color(0.80f, 0.66f, 0.50f) };
        var dark = new Material { Color = new Color(0.70f, 0.55f, 0.40f) };
        for (var x = -3; x < 3; x++)
            for (var z = -6; z < 6; z++)
            {
                var tile = new SceneObject("Tile", rect: false, parent: restaurant.Transform);
                tile.Transform.LocalPosition = new Vector3(x + 0.5f, 0, z + 0.5f) * 1.5f;
                tile.Transform.LocalScale = new Vector3(1.5f, 0.1f, 1.5f);
                MeshRenderer.AddTo(tile, Mesh.Primitive(PrimitiveShape.Cube), ((x + z) & 1) == 0 ? light : dark);
            }
        var wallMaterial = new Material { Color = new Color(0.93f, 0.86f, 0.76f) };
        AddWall(restaurant, "BackWall", new Vector3(0, 0.75f, 9.25f), new Vector3(10f, 1.5f, 0.5f), wallMaterial);
        AddWall(restaurant, "LeftWall", new Vector3(-4.75f, 0.75f, 0), new Vector3(0.5f, 1.5f, 18.5f), wallMaterial);
        AddWall(restaurant, "RightWall", new Vector3(4.75f, 0.75f, 0), new Vector3(0.5f, 1.5f, 18.5f), wallMaterial);
    }

    private static void AddWall(SceneObject parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var wall = new SceneObject(name, rect: false, parent: parent.Transform);
        wall.Transform.LocalPosition = at;
        wall.Transform.LocalScale = size;
        MeshRenderer.AddTo(wall, Mesh.Primitive(PrimitiveShape.Cube), material);
    }

    private static UiBuilder BuildLoadingPanel()
    {
        var canvas = UiBuilder.Canvas("LoadingCanvas", sortingOrder: 1000, referenceResolution: new Vector2(1080, 1920));
        UiBuilder panel = null!;
        canvas.Image("LoadingPanel", Cream, build: p =>
        {
            panel = p;
            p.Stretch()
                .Text("Title", "Simmer", 120, Brown, build: t => t.Anchor(TextAnchor.UpperCenter).At(0, -360).Size(900, 180))
                .Panel("Cooker", c => c.At(0, 120).Size(360, 300))
                .Image("Bar", new Color(0.33f, 0.22f, 0.15f), build: b =>
                {
                    b.Anchor(TextAnchor.LowerCenter).At(0, 360).Size(760, 64)
                        .Image("Fill", new Color(0.98f, 0.66f, 0.2f), build: f =>
                        {
                            f.Stretch(6, 6, 6, 6);
                            var img = f.Object.GetComponent<Image>()!;
                            img.Type = ImageType.Filled;
                            img.FillMethod = FillMethod.Horizontal;
                            img.FillAmount = 0;
                        })
                        .Text("Percent", "0%", 40, Color.White);
                })
                .Text("Error", "", 36, new Color(0.75f, 0.1f, 0.1f), build: e => e.Anchor(TextAnchor.LowerCenter).At(0, 520).Size(960, 240).Active(false));
        });
        return panel;
    }
}
