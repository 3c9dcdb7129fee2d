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
        ViewTemplates.Register();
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
        var game = new SceneObject("Game");
        var restaurant = BuildRestaurant(game);
        var camera = BuildCamera(TouchArea(restaurant));
        // The window manager comes first: the loading component sets up its layers when it is created.
        var windows = game.AddComponent<IdleWindowManager>();
        windows.m_GameCamera = camera.m_Camera;
        windows.m_UiCamera = BuildUiCamera();
        windows.m_TFGameCanvas = new SceneObject("GameCanvas", rect: false, parent: game.Transform);
        var gameUi = new SceneObject("GameUi", rect: false, parent: game.Transform);
        var panel = BuildLoadingPanel();

        var loading = game.AddComponent<IdleLoadingGame>();
        loading.mLoadingObj = panel.Object;
        loading.mGameUiTra = gameUi.Transform;
        loading.mFoodFBXTra = panel.Find("Cooker/Holder").Transform;
        loading.mProgressImg = panel.Get<Image>("Bar/Fill");
        loading.mProgressText = panel.Get<Text>("Bar/Percent");
        loading.mErrorText = panel.Get<Text>("Error");
        loading.mTaglineText = panel.Get<Text>("Tagline");
        game.AddComponent<IdleApplicationController>();
    }

    // Draws only the window layers, over the restaurant.
    private static Camera BuildUiCamera()
    {
        var camera = new SceneObject("UiCamera") { Layer = LayerMask.UI }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = 1 << LayerMask.UI;
        camera.Depth = 1;
        camera.Transform.Position = new Vector3(0, -1000, 0);
        return camera;
    }

    /// <summary>Where the camera starts looking: into the kitchen at the first station, the cash box on its left.</summary>
    public static readonly Vector3 CameraLookAt = new(-12.7f, 0.5f, 1.2f);

    /// <summary>How far above the office's back wall the view may show: about the HUD's top band at the widest zoom.</summary>
    public const float HudBand = 2.3f;

    /// <summary>
    /// The real camera, driven by a virtual camera whose confiner keeps the whole view over the room;
    /// <paramref name="touchArea"/> takes the drags.
    /// </summary>
    public static IdleCameraController BuildCamera(BoxCollider? touchArea)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = ArtMaterials.ColorOf(Palette.Sky);
        cam.AddComponent<CameraBrain>();
        var controller = cam.AddComponent<IdleCameraController>();

        var rotation = MathUtil.FromEuler(controller.MainRotation);
        var start = CameraLookAt - Vector3.Transform(Vector3.UnitZ, rotation) * 30;
        var area = ViewArea(rotation, start);
        // As high up the area as the view may go, so that the room starts under the HUD's band: the confiner
        // brings it down onto the area's top edge.
        start += area.Transform.Up * 20;
        cam.Transform.SetPositionAndRotation(start, rotation);
        var vcam = new SceneObject("CM vcam1");
        vcam.Transform.SetPositionAndRotation(start, rotation);
        var virtualCamera = vcam.AddComponent<VirtualCamera>();
        var confiner = vcam.AddComponent<CameraConfiner>();
        confiner.BoundingVolume = area;
        confiner.ConfineScreenEdges = true;

        controller.m_Camera = camera;
        controller.m_VirtualCamera = virtualCamera;
        controller.m_BoxCollider = touchArea;
        if (touchArea is not null)
        {
            // The view shows sky above the back walls; a wall of the touch area behind the room takes the drags
            // that start there. It stands behind every collider that takes taps.
            var backdrop = touchArea.SceneObject.AddComponent<BoxCollider>();
            backdrop.Center = new Vector3(RestaurantModel.FloorCentre.X, 0, RestaurantModel.OfficeBackZ + 1);
            backdrop.Size = new Vector3(200, 40, 0.1f);
        }

        var light = new SceneObject("Directional Light").AddComponent<Light>();
        light.Intensity = 0.75f;
        light.Transform.EulerAngles = new Vector3(50, -30, 0);
        RenderSettings.AmbientLight = new Color(0.46f, 0.44f, 0.48f);
        return controller;
    }

    // The area the view may show: a thin box in the camera's plane whose long side runs along the room's
    // x axis as the camera sees it (so it is turned a little in the view), from the front edge of the
    // floor to the top of the office's back wall with the HUD's band above it, and from wall to wall (taken
    // halfway between front and back, since the side walls slant in the view).
    private static BoxCollider ViewArea(Quaternion view, Vector3 cameraStart)
    {
        var right = Vector3.Transform(Vector3.UnitX, view);
        var up = Vector3.Transform(Vector3.UnitY, view);
        var roll = MathF.Atan2(Vector3.Dot(Vector3.UnitX, up), Vector3.Dot(Vector3.UnitX, right));
        var rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll), view);
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var (min, max) = (RestaurantModel.RoomMin, RestaurantModel.RoomMax);
        var frontLeft = new Vector3(min.X, 0, min.Z);
        var frontRight = new Vector3(max.X, 0, min.Z);
        var backLeft = new Vector3(min.X, max.Y, max.Z);
        var backRight = max;
        var officeBack = new Vector3(min.X, max.Y, RestaurantModel.OfficeBackZ);
        var left = (Vector3.Dot(frontLeft, ax) + Vector3.Dot(backLeft, ax)) / 2;
        var rightEnd = (Vector3.Dot(frontRight, ax) + Vector3.Dot(backRight, ax)) / 2;
        var bottom = Vector3.Dot(frontLeft, ay);
        var top = Vector3.Dot(officeBack, ay) + HudBand;
        var area = new SceneObject("CameraArea") { Layer = LayerMask.IgnoreRaycast };
        area.Transform.SetPositionAndRotation(ax * (left + rightEnd) / 2 + ay * (bottom + top) / 2 + az * Vector3.Dot(cameraStart, az), rotation);
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(rightEnd - left, top - bottom, 0.01f);
        return box;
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
        if (t.Find("Boss") is { } bossObj)
        {
            var boss = bossObj.SceneObject.AddComponent<IdleBoos>();
            boss.m_Obj = t.Find("BossMilestone")?.SceneObject;
            boss.m_RendererTable = t.Find("BossTable/Desk")?.SceneObject.GetComponent<Renderer>();
            // The trophy overshoots a little before it settles.
            boss.m_AnimCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.65f, 1.15f), new Keyframe(1, 1));
        }
        return restaurant;

        SceneObject? Child(string path, bool active)
        {
            var child = t.Find(path)?.SceneObject;
            child?.SetActive(active);
            return child;
        }
    }

    // The camera's touch area is the restaurant's root: a box over the floor, under every collider that
    // takes taps, so a drag that starts on a table or the drum still moves the camera.
    private static BoxCollider? TouchArea(SceneObject? restaurant)
    {
        if (restaurant is null) return null;
        var touchArea = restaurant.AddComponent<BoxCollider>();
        touchArea.Center = RestaurantModel.FloorCentre;
        touchArea.Size = RestaurantModel.FloorSize;
        return touchArea;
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
                .Text("Tagline", "", 56, ArtMaterials.ColorOf(Palette.TextBrown), build: t =>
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
