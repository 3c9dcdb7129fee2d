using System.Numerics;
using IdleView;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>The one game scene: camera, light, the restaurant floor, the loading panel and the entry components.</summary>
public static class IdleGameScene
{
    public const string Name = "Game";

    /// <summary>Registers the scene builder; <see cref="SceneManager.LoadScene"/> with <see cref="Name"/> builds it.</summary>
    public static void Register()
    {
        // The shader properties the game's materials use for glow, outline and shine, and its language tables.
        MaterialChannels.Name(emission: "_Emission", outlineColor: "_OutlineColor", outlineWidth: "_OutlineWidth", shine: "_MoveValue", uvRect: "_UVRect");
        ArtTemplates.RegisterAll();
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
        var game = new SceneObject("Game");
        BuildRestaurant(game);
        IdleWindowManager.Instance.m_TFGameCanvas = new SceneObject("GameCanvas", rect: false, parent: game.Transform);
        var gameUi = new SceneObject("GameUi", rect: false, parent: game.Transform);
        var panel = BuildLoadingPanel();

        var loading = game.AddComponent<IdleLoadingGame>();
        loading.mLoadingObj = panel.Object;
        loading.mGameUiTra = gameUi.Transform;
        loading.mFoodFBXTra = panel.Find("Cooker/Holder").Transform;
        loading.mProgressImg = panel.Get<Image>("Bar/Fill");
        loading.mProgressText = panel.Get<Text>("Bar/Percent");
        loading.mErrorText = panel.Get<Text>("Error");
        game.AddComponent<IdleApplicationController>();
    }

    // The fixed view of the restaurant: looking down into the kitchen past the first station.
    private static void BuildCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 4.5f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = ArtMaterials.ColorOf(Palette.Sky);
        cam.Transform.EulerAngles = new Vector3(20, -29.4f, 0);
        cam.Transform.Position = new Vector3(-13.4f, 0.5f, 0.8f) - Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation) * 30;

        var light = new SceneObject("Directional Light").AddComponent<Light>();
        light.Intensity = 0.75f;
        light.Transform.EulerAngles = new Vector3(50, -30, 0);
        RenderSettings.AmbientLight = new Color(0.46f, 0.44f, 0.48f);
    }

    /// <summary>
    /// The restaurant model under <paramref name="game"/> as "scene", as a new game finds it (the first
    /// station open, the others locked), with the scenery controller bound to its stations by name.
    /// </summary>
    internal static SceneObject? BuildRestaurant(SceneObject game)
    {
        var restaurant = Resources.Load<Template>(RestaurantModel.TemplatePath)?.Instantiate(game.Transform);
        if (restaurant is null) return null;
        restaurant.Name = "scene";
        var t = restaurant.Transform;
        var fbx = restaurant.AddComponent<IdleFBXController>();
        for (var i = 0; i < IdleWorkController.EachRestaurantMaxWork; i++)
        {
            var open = i == 0;
            fbx.m_WorkStationList.Add(Child($"Work{i}/Station", open));
            fbx.m_WorkDeskList.Add(t.Find($"Work{i}/Station/Desk")?.SceneObject);
            fbx.m_PotsList.Add(t.Find($"Work{i}/Station/Pot")?.SceneObject);
            fbx.m_StationLockList.Add(Child($"Work{i}/Lock", !open));
            fbx.m_TableList.Add(Child("table" + i, open));
            fbx.m_TablePlaneList.Add(Child("TablePlane" + i, open));
        }
        if (t.Find("CustomerAdd") is { } drumObj)
        {
            var drum = drumObj.SceneObject.GetComponent<IdleDrumAnim>() ?? drumObj.SceneObject.AddComponent<IdleDrumAnim>();
            drum.m_TFContent ??= drumObj.Find("Content");
            drum.m_TFDrum ??= drumObj.Find("Content/Drum/Skin");
            drum.m_TFLeft ??= drumObj.Find("Left");
            drum.m_TFRight ??= drumObj.Find("Right");
            drum.m_TFLeftContent ??= drumObj.Find("Content/LeftContent");
            drum.m_TFRightContent ??= drumObj.Find("Content/RightContent");
        }
        restaurant.AddComponent<IdleStationSceneryRelay>();
        return restaurant;

        SceneObject? Child(string path, bool active)
        {
            var child = t.Find(path)?.SceneObject;
            child?.SetActive(active);
            return child;
        }
    }

    private static UiBuilder BuildLoadingPanel()
    {
        var canvas = UiBuilder.Canvas("LoadingCanvas", sortingOrder: 1000, referenceResolution: new Vector2(1080, 1920));
        var display = Resources.Load<Font>(DisplayFont);
        var title = new Material { Name = "LoadingTitle" };
        title.SetColor(Text.OutlineColorId, ArtMaterials.ColorOf(Palette.TextDark));
        title.SetFloat(Text.OutlineWidthId, 0.22f);
        UiBuilder panel = null!;
        canvas.Image("LoadingPanel", ArtMaterials.ColorOf(Palette.PanelLight), build: p =>
        {
            panel = p;
            p.Stretch()
                .Image("Glow", ArtMaterials.ColorOf(Palette.Glow, 0.9f), Sprite("UiBase", "UiBase_Glow"), g => g.At(0, 60).Size(1500, 1500))
                .Image("Rays", ArtMaterials.ColorOf(Palette.Gold, 0.35f), Sprite("UiBase", "UiBase_Rays"), r => r.At(0, 60).Size(1300, 1300))
                .Text("Title", "Simmer", 190, ArtMaterials.ColorOf(Palette.Yellow), build: t =>
                {
                    t.Anchor(TextAnchor.UpperCenter).At(0, -300).Size(1000, 260);
                    var text = t.Object.GetComponent<Text>()!;
                    text.Font = display;
                    text.FontMaterial = title;
                })
                .Text("Tagline", "Cook, serve, grow!", 56, ArtMaterials.ColorOf(Palette.TextBrown), build: t =>
                {
                    t.Anchor(TextAnchor.UpperCenter).At(0, -520).Size(1000, 90);
                    t.Object.GetComponent<Text>()!.Font = display;
                })
                .Image("Plate", ArtMaterials.ColorOf(Palette.PanelRimDark, 0.45f), Sprite("UiBase", "UiBase_Glow"), s => s.At(0, -245).Size(620, 150))
                .Panel("Cooker", c =>
                {
                    // Tilted towards the viewer, then turned on its own axis, so its top and front both show.
                    c.At(0, -320).Size(0, 0).Panel("Holder", h =>
                    {
                        h.Size(0, 0);
                        h.Object.Transform.LocalEulerAngles = new Vector3(0, 25, 0);
                        h.Object.Transform.LocalScale = new Vector3(0.72f);
                    });
                    c.Object.Transform.LocalEulerAngles = new Vector3(-20, 0, 0);
                })
                .Image("Bar", Color.White, Sprite("UiBase", "UiBase_Bar_Bg"), b =>
                {
                    b.Anchor(TextAnchor.LowerCenter).At(0, 380).Size(780, 84);
                    b.Object.GetComponent<Image>()!.Type = ImageType.Sliced;
                    b.Image("Fill", Color.White, Sprite("UiBase", "UiBase_Bar_Fill_Yellow"), f =>
                        {
                            f.Stretch(10, 10, 10, 10);
                            var img = f.Object.GetComponent<Image>()!;
                            img.Type = ImageType.Filled;
                            img.FillMethod = FillMethod.Horizontal;
                            img.FillAmount = 0;
                        })
                        .Text("Percent", "0%", 44, Color.White, build: t =>
                        {
                            var text = t.Object.GetComponent<Text>()!;
                            text.Font = display;
                            text.FontMaterial = title;
                        });
                })
                .Text("Error", "", 36, new Color(0.75f, 0.1f, 0.1f), build: e => e.Anchor(TextAnchor.LowerCenter).At(0, 520).Size(960, 240).Active(false));
        });
        return panel;
    }

    /// <summary>The rounded display face of titles and numbers.</summary>
    public const string DisplayFont = "Font/Fredoka-SemiBold";

    private static Sprite? Sprite(string atlas, string name) => SpriteLoadHelper.LoadSprite(atlas, name);
}
