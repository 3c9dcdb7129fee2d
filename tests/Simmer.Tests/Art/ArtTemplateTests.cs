/*
 * Checks that the templates, materials and particles made in code offer what the game looks up by
 * path, name or component. Each test opens a HeadlessPlayer, calls ArtTemplates.RegisterAll and
 * only then loads, since the resources asked for are the registered ones. The checks cover
 * structure and settings such as children, colliders, shared materials and sorting, not how a
 * picture looks. A renamed child or a material shared by mistake therefore fails here.
 */
using System.Text.Json;
using IdleGame;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Art;

public class ArtTemplateTests
{
    /// <summary>
    /// Taken from the registry's own list, so a newly listed template is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> TemplatePaths() => new(ArtTemplates.Paths);

    [Theory]
    [MemberData(nameof(TemplatePaths))]
    public void Every_template_builds_and_its_mesh_parts_can_flash(string path)
    {
        using var player = new HeadlessPlayer();
        // Opened before the registration, so a line logged while registering or building also
        // fails the final check for an empty log.
        using var log = new LogCapture();
        ArtTemplates.RegisterAll();
        var o = Resources.Load<Template>(path)!.Instantiate();
        // Inactive objects count too: a part that starts hidden must be able to flash once it is
        // shown.
        var meshes = o.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var particles = o.GetComponentsInChildren<ParticleSystemRenderer>(includeInactive: true);
        var images = o.GetComponentsInChildren<Graphic>(includeInactive: true);
        // One kind of renderer is enough. A template with images only passes here, and the mesh
        // and particle checks below then hold trivially on empty arrays.
        Assert.True(meshes.Length + particles.Length + images.Length > 0, path + " draws nothing");
        // Every mesh part can flash (the unlock and mega flashes raise "_Emission").
        Assert.All(meshes, r => Assert.True(r.SharedMaterial!.HasProperty(ArtMaterials.Emission), $"{path}: {r.SceneObject.Name} cannot flash"));
        // A missing material fails as well as a missing texture, because the null passes through
        // to the assertion.
        Assert.All(particles, r => Assert.NotNull(r.SharedMaterial?.MainTexture));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("Prefabs/Game/GameView/Manager/Manager", "Model/Body,Model/CoinState1,Model/CoinState2,Model/CoinState3,CoinText,Model/Wheel0,Model/Wheel3")]
    [InlineData("Prefabs/Game/GameView/Customer/Customer7", "Model,Talk,Talk/Wait,Talk/FoodMiss,Talk/FoodMiss/FoodBg,Talk/FoodMiss/FoodBg/Food,Coin,Coin/Text")]
    [InlineData("Prefabs/Game/GameView/Cook/Cook", "Content,Progress,Progress/Fill Area/Fill,Progress/Favorite,Progress/Favorite/FavoriteBg,Progress/Favorite/FavoriteBg/FavoriteIcon")]
    [InlineData("Prefabs/Game/GameView/Cookers/Cooker2", "Bottom,Smoke,Lid")]
    [InlineData("Prefabs/Game/GameView/Cookers/Cooker5", "Bottom,Smoke,Spit")]
    [InlineData("Prefabs/Game/GameView/Cookers/Cooker6", "Bottom,Smoke,Guo")]
    [InlineData("Prefabs/Game/Restaurant", "table0,table7,TablePlane0,TablePlane7,Work0/Station/Desk,Work7/Station/Pot,Work3/Lock,CustomerAdd/Content/Drum/Skin,CustomerAdd/Left,CustomerAdd/Right,CustomerAdd/Content/LeftContent,CustomerAdd/Content/RightContent,ManagerUpgradeEntrance/MoneyBox/LeftDoor,ManagerUpgradeEntrance/MoneyBox/RightDoor,BossTable,BossMilestone,Boss/Model")]
    public void Templates_carry_the_children_their_components_look_up(string path, string children)
    {
        using var player = new HeadlessPlayer();
        ArtTemplates.RegisterAll();
        var o = Resources.Load<Template>(path)!.Instantiate();
        // Gathers all the missing paths before asserting, so one failure names each of them. The
        // paths start below the instance's root and must match name for name.
        var missing = children.Split(',').Where(c => o.Transform.Find(c) is null).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_scene_objects_the_game_finds_by_path_are_there_and_take_taps()
    {
        using var player = new HeadlessPlayer();
        ArtTemplates.RegisterAll();
        // The lookups below begin at a root called "Game", so the restaurant is built beneath one;
        // its own root answers to "scene".
        var game = new SceneObject("Game");
        Resources.Load<Template>(RestaurantModel.TemplatePath)!.Instantiate(game.Transform);
        // Tables and work stations are numbered 0 to 7 without a gap, and each table carries its
        // collider on itself, while its mesh may sit on a child.
        for (var i = 0; i < 8; i++)
        {
            var table = SceneObject.Find("Game/scene/table" + i);
            Assert.NotNull(table?.GetComponent<BoxCollider>());
            Assert.NotNull(table!.GetComponentInChildren<MeshRenderer>());
            Assert.NotNull(SceneObject.Find($"Game/scene/Work{i}/Station/Desk")!.GetComponent<MeshRenderer>());
        }
        Assert.NotNull(SceneObject.Find("Game/scene/CustomerAdd")?.GetComponent<BoxCollider>());
        Assert.NotNull(SceneObject.Find("Game/scene/ManagerUpgradeEntrance")?.GetComponent<BoxCollider>());
        Assert.NotNull(SceneObject.Find("Game/scene/ManagerUpgradeEntrance/MoneyBox/LeftDoor"));
    }

    /// <summary>
    /// Renderers that share a material also share its colours: an outline set for one chef would
    /// appear on every other object using that material.
    /// </summary>
    [Fact]
    public void Each_super_chef_has_a_coat_material_of_its_own_so_its_outline_colour_stays_its_own()
    {
        using var player = new HeadlessPlayer();
        ArtTemplates.RegisterAll();
        // Takes the first mesh renderer found in each of Cook0 to Cook8, so the coat has to come
        // first in the model. Index 0 is then split off, leaving the eight super chefs.
        var coats = Enumerable.Range(0, 9).Select(i => Resources.Load<Template>(CharacterModels.CookFolder + "Cook" + i)!.Instantiate()
            .GetComponentInChildren<MeshRenderer>()!.SharedMaterial!).ToList();
        var customer = Resources.Load<Template>(CharacterModels.CustomerFolder + "Customer2")!.Instantiate().GetComponentInChildren<MeshRenderer>()!.SharedMaterial;
        var chefs = coats.Skip(1).ToList();
        // Two chefs sharing one material would bring this count down to 7.
        Assert.Equal(8, chefs.Distinct().Count());
        Assert.DoesNotContain(coats[0], chefs);
        Assert.DoesNotContain(customer, chefs);
    }

    [Fact]
    public void A_cooker_on_the_loading_panel_is_large_without_its_stove_and_its_smoke_draws_on_top()
    {
        using var player = new HeadlessPlayer();
        ArtTemplates.RegisterAll();
        // Steps through the enum by value, so Food1 to Food8 must stay consecutive.
        for (var dish = TypeOfFood.Food1; dish <= TypeOfFood.Food8; dish++)
        {
            var cooker = IdleFBXController.Instance.GetCookerPrefab(dish)!.Instantiate();
            var fbx = cooker.GetComponent<IdleFoodFBX>()!;
            fbx.ShowInLoading();
            Assert.False(fbx.mBottomObj!.ActiveSelf);
            Assert.Equal(690, cooker.Transform.LocalScale.X);
            Assert.Equal(99, fbx.mSmokeParticle!.GetComponent<ParticleSystemRenderer>()!.SortingOrder);
        }
        // A dish of None gives null instead of throwing, so callers have to check for it.
        Assert.Null(IdleFBXController.Instance.GetCookerPrefab(TypeOfFood.None));
    }

    [Fact]
    public void The_named_materials_load_with_the_settings_their_callers_rely_on()
    {
        using var player = new HeadlessPlayer();
        ArtTemplates.RegisterAll();
        // Stops at once with the name of the missing material, where a null would only fail later
        // without saying which one.
        Material M(string name) => AssetUtils.GetMaterial(name) ?? throw new Xunit.Sdk.XunitException("no material " + name);
        Assert.Equal(BlendMode.Grey, M("UI_Gray").Blend);
        Assert.Equal(Color.Black, M("UI_Emission").GetColor(ArtMaterials.Emission));
        Assert.Equal(BlendMode.Silhouette, M("UI_ChefMask").Blend);
        Assert.True(M("UI_UVRect").HasProperty(ArtMaterials.UvRect));
        // The highest levels come from the game's data, so adding a mega level there without its
        // materials fails this test.
        using var mega = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.AssetRoot, "DataConfig", "IdleMegaUpgradeDataConfig.json")));
        // Returns the highest MegaLevel in a table. The loops below include both ends: a top level
        // of 3 asks for the four materials 0 to 3.
        int Top(string table) => mega.RootElement.GetProperty(table).EnumerateArray().Max(r => r.GetProperty("MegaLevel").GetInt32());
        // The counters' own copies are told apart by "_MoveValue", so the loaded ones must not have it.
        for (var i = 0; i <= Top("WorkMegaUpgradeDataConfig"); i++) Assert.False(M("shouyintai_mega_" + i).HasProperty(ArtMaterials.MoveValue));
        // Each manager level needs two materials, one for the table and one for the car, both with
        // an outline colour.
        for (var i = 0; i <= Top("ManagerMegaUpgradeDataConfig"); i++)
        {
            Assert.True(M("boos_table_mega_" + i).HasProperty(ArtMaterials.OutlineColor));
            Assert.True(M("car_mega_" + i).HasProperty(ArtMaterials.OutlineColor));
        }
    }

    /// <summary>
    /// The flag says whether the effect loops; it is compared with the setting and then with how
    /// the effect really behaves.
    /// </summary>
    [Theory]
    [InlineData("FoodUnlockParticle", false)]
    [InlineData("ParticleUpgradePoint", false)]
    [InlineData("ParticleCardGetPoint", false)]
    [InlineData("CashBurstParticle", false)]
    [InlineData("CookerSmokeParticle", true)]
    [InlineData("CookerSteamParticle", true)]
    public void Particles_load_by_name_and_bursts_end_by_themselves(string name, bool loops)
    {
        using var player = new HeadlessPlayer();
        ArtTemplates.RegisterAll();
        var systems = AssetUtils.GetParticle(name)!.Instantiate().GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(systems);
        Assert.All(systems, s => Assert.Equal(loops, s.Loop));
        // Three seconds must outlast a burst and the life of its last particles. After that a
        // burst may have no particle left in any of its systems, while a looping effect needs some
        // in at least one.
        player.RunFor(3);
        Assert.Equal(loops, systems.Any(s => s.ParticleCount > 0));
    }
}
