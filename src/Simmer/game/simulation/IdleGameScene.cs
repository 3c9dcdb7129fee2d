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
    public static void Register() => SceneManager.Register(Name, Build);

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
        light.Transform.EulerAngles = new Vector3(50, -30, 0);
        RenderSettings.AmbientLight = new Color(0.45f, 0.45f, 0.5f);
    }

    private static void BuildRestaurant()
    {
        var restaurant = new SceneObject("Restaurant");
        var floor = new SceneObject("Floor", rect: false, parent: restaurant.Transform);
        MeshRenderer.AddTo(floor, Mesh.Plane(30f, 1), new Material { Color = new Color(0.86f, 0.74f, 0.58f) });
        var wall = new SceneObject("BackWall", rect: false, parent: restaurant.Transform);
        wall.Transform.LocalPosition = new Vector3(0, 1.5f, 12f);
        wall.Transform.LocalScale = new Vector3(30f, 3f, 0.5f);
        MeshRenderer.AddTo(wall, Mesh.Cube(), new Material { Color = new Color(0.95f, 0.88f, 0.78f) });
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
