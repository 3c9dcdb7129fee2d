/*
 * Covers resource loading in three layers: path building and prefab lookup, sprite atlases, and a
 * pool that reuses instances and lets idle ones expire. Templates registered with Resources stand
 * for prefabs, so objects are built in code at the path a lookup asks for. LogCapture counts
 * lines, because a failed lookup is expected to return null and log rather than throw. The pool
 * tests run with frames of one second, so the number of frames run is also the time in seconds.
 */
using System.Numerics;
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class AssetUtilsTests
{
    /// <summary>
    /// The parts are joined as root, path, name. The root brings its own trailing slash, a leading
    /// slash on path or name is dropped, and one slash goes between those two: "Prefabs/View/" +
    /// "Main" + "/" + "IdleHudView". When the name is null or empty no slash is left at the end.
    /// </summary>
    [Theory]
    [InlineData("/Customer", "People", "Prefabs/Game/", "Prefabs/Game/People/Customer")]
    [InlineData("", "", "Prefabs/View/", "Prefabs/View/")]
    [InlineData("Coin", "", "", "Coin")]
    [InlineData("IdleHudView", "/Main", "Prefabs/View/", "Prefabs/View/Main/IdleHudView")]
    [InlineData(null, "Main", "", "Main")]
    public void Full_path_joins_the_non_empty_parts(string? name, string? path, string? root, string expected) =>
        Assert.Equal(expected, AssetUtils.GetFullPath(name, path, root));

    [Fact]
    public void Missing_resources_give_null_with_one_line_and_particles_name_the_effect()
    {
        using var player = new HeadlessPlayer();
        using var log = new LogCapture();
        Assert.Null(AssetUtils.GetGame("Nothing", "Here"));
        Assert.Single(log.Lines);
        Assert.Null(AssetUtils.GetParticle("Sparkle"));
        // One more line, not two: the message that names the effect is the only one logged for a
        // missing particle.
        Assert.Equal(2, log.Lines.Count);
        Assert.Equal("Sparkle : 此粒子效果不存在", log.Lines[1]);
    }

    [Fact]
    public void Asset_bundle_loads_answer_not_loaded()
    {
        var answers = new List<bool>();
        Assert.False(AssetUtils.LoadAssetBundle("ui"));
        Assert.False(AssetUtils.LoadAssetBundle(["ui", "food"]));
        AssetUtils.LoadAssetBundleAsync("ui", answers.Add);
        AssetUtils.LoadAssetBundleAsync(["ui", "food"], answers.Add);
        // A null callback is accepted and adds no answer, so the list holds two. No frame is run,
        // so both callbacks must have been called before the load calls returned.
        AssetUtils.LoadAssetBundleAsync("ui", null);
        Assert.Equal(new[] { false, false }, answers);
    }

    [Fact]
    public void A_view_is_made_under_its_parent_at_the_asked_position()
    {
        using var player = new HeadlessPlayer();
        Resources.RegisterTemplate("Prefabs/View/Test/Panel", parent => new SceneObject("Panel", rect: true, parent));
        var canvas = new SceneObject("Canvas", rect: true);
        new SceneObject("a", rect: true, canvas.Transform);
        new SceneObject("b", rect: true, canvas.Transform);

        // Index 1 places the new view between the existing children a and b.
        var view = AssetUtils.AddViewByPrefab(AssetUtils.GetView("Panel", "Test"), canvas, 1)!;
        Assert.Same(canvas.Transform, view.Transform.Parent);
        Assert.Equal(1, view.Transform.GetSiblingIndex());
        // A failed GetView gives null, so passing its result straight on has to yield null as
        // well.
        Assert.Null(AssetUtils.AddViewByPrefab(null, canvas));
    }
}

public class SpriteLoadHelperTests
{
    /// <summary>
    /// A private set of names for these tests: the icon lookup works from the enum member's name
    /// and is not tied to the game's own dish type.
    /// </summary>
    public enum Dish { None, Food1, Food2, Food3, Food4, Food5, Food6, Food7, Food8 }

    [Fact]
    public void Init_loads_the_ten_atlases_from_their_packed_files()
    {
        using var player = new HeadlessPlayer();
        using var log = new LogCapture();
        SpriteLoadHelper.Init();

        // Counts only roots whose SpriteData has at least one sprite, so an atlas object that
        // loaded empty would fail here.
        Assert.Equal(10, SceneManager.PersistentScene.RootObjects.Count(o => o.GetComponent<SpriteData>() is { sprites.Count: > 0 }));
        var coin = SpriteLoadHelper.LoadCoinSprite()!;
        Assert.Equal("UiBase_Coin", coin.Name);
        Assert.Equal("UiBase_Diamond", SpriteLoadHelper.LoadDiamondSprite()!.Name);
        Assert.Same(coin.Texture, SpriteLoadHelper.LoadDiamondSprite()!.Texture); // one page per atlas
        // A non-zero border shows that the slicing margins came through from the packed file along
        // with the image.
        Assert.NotEqual(Vector4.Zero, SpriteLoadHelper.LoadSprite("UiBase", "UiBase_Panel")!.Border);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Dish_icons_follow_the_member_name_and_fall_back_to_Food1()
    {
        using var player = new HeadlessPlayer();
        Assert.Equal("Food3", SpriteLoadHelper.LoadFoodTypeSprite(Dish.Food3)!.Name);
        Assert.Equal("Food1", SpriteLoadHelper.LoadFoodTypeSprite(Dish.None)!.Name);
        // 42 has no member, so its name is just "42". No sprite matches it and the fallback
        // applies.
        Assert.Equal("Food1", SpriteLoadHelper.LoadFoodTypeSprite((Dish)42)!.Name);
    }

    [Fact]
    public void Every_dish_type_of_the_game_has_its_own_icon_and_None_shows_Food1()
    {
        using var player = new HeadlessPlayer();
        // Walks the enum itself, so a dish added without an icon of the same name fails here.
        foreach (var type in Enum.GetValues<IdleGame.TypeOfFood>())
            Assert.Equal(type == IdleGame.TypeOfFood.None ? "Food1" : type.ToString(), SpriteLoadHelper.LoadFoodTypeSprite(type)!.Name);
    }

    [Fact]
    public void A_repeated_sprite_name_in_an_atlas_gives_the_first_sprite()
    {
        using var player = new HeadlessPlayer();
        static Sprite Named(string name) => Sprite.Create(new Texture2D(4, 4), name);
        var first = Named("Icon");
        var data = new SceneObject("atlas").AddComponent<SpriteData>();
        // Holds a duplicate at 1 and a null at 2. The duplicate must not replace entry 0, and the
        // null is skipped but keeps its place, so "Other" is indexed at 3.
        data.SetSP([first, Named("Icon"), null, Named("Other")]);
        data.Init();
        Assert.Same(first, data.GetSprite("Icon"));
        Assert.Equal((0, 3), (data.Index["Icon"], data.Index["Other"]));
    }

    [Fact]
    public void Atlases_load_once_stay_out_of_the_scene_and_survive_scene_loads()
    {
        using var player = new HeadlessPlayer();
        // This lookup comes before the explicit Init, which must then find the atlases loaded and
        // add none.
        var first = SpriteLoadHelper.LoadSprite("GameScene", "GameScene_UpgradeBtn");
        SpriteLoadHelper.Init();
        SceneManager.LoadScene("Next");
        Assert.Same(first, SpriteLoadHelper.LoadSprite("GameScene", "GameScene_UpgradeBtn"));
        // The atlas hosts live in the persistent scene, and an ordinary object search does not see
        // them.
        Assert.Null(SceneObject.FindFirstObjectByType<SpriteData>());
        Assert.Equal(10, SceneManager.PersistentScene.RootObjects.Count(o => o.GetComponent<SpriteData>() is not null));
    }

    [Fact]
    public void A_missing_atlas_logs_a_line_each_time_yields_nothing_and_is_found_once_it_exists()
    {
        using var player = new HeadlessPlayer();
        using var log = new LogCapture();
        // The failure is not remembered: the second call tries again and logs again. That is also
        // what lets the lookup succeed once the template is registered further down.
        Assert.Null(SpriteLoadHelper.LoadSprite("Later", "Later_Icon"));
        Assert.Null(SpriteLoadHelper.LoadSprite("Later", "Later_Icon"));
        Assert.Equal(2, log.Lines.Count);
        // Here the atlas exists and only the sprite is missing, which gives null without a log
        // line.
        Assert.Null(SpriteLoadHelper.LoadSprite("GameScene", "NoSuchSprite"));
        Assert.Equal(2, log.Lines.Count);

        Resources.RegisterTemplate("Prefabs/Atlas/AtlasLater", parent =>
        {
            var o = new SceneObject("AtlasLater", rect: false, parent);
            o.AddComponent<SpriteData>().SetSP([Sprite.Create(new Texture2D(4, 4), "Later_Icon")]);
            return o;
        });
        Assert.Equal("Later_Icon", SpriteLoadHelper.LoadSprite("Later", "Later_Icon")!.Name);
    }
}

public class ObjectPoolTests
{
    private const string Path = "Prefabs/Game/Test/Customer";

    /// <summary>
    /// Logs the pool's notifications in order. A customer carries one on its root and one on its
    /// Hat child, so tests can tell which parts were told.
    /// </summary>
    private sealed class Recorder : Behaviour, IRecycleable
    {
        public readonly List<string> Calls = new();
        public void OnSpawn() => Calls.Add("spawn");
        public void OnDispose() => Calls.Add("dispose");
    }

    private static void RegisterCustomer() =>
        Resources.RegisterTemplate(Path, parent =>
        {
            var root = new SceneObject("Customer", rect: false, parent);
            root.AddComponent<Recorder>();
            new SceneObject("Hat", rect: false, root.Transform).AddComponent<Recorder>();
            return root;
        });

    /// <summary>
    /// Frames last one second. The template is registered after the player is made and before any
    /// take.
    /// </summary>
    private static HeadlessPlayer Player()
    {
        var player = new HeadlessPlayer(1f);
        RegisterCustomer();
        return player;
    }

    /// <summary>
    /// The hand-backs happen at 0 s and 10 s, so a expires at 30 s and b at 40 s. The pool is empty
    /// from then on and is dropped at 70 s. Each limit is checked one frame early too, so expiring
    /// too soon also fails.
    /// </summary>
    [Fact]
    public void Idle_instances_expire_30_s_after_hand_back_and_the_empty_pool_30_s_later()
    {
        using var player = Player();
        var pool = ObjectPool.Instance;
        var a = pool.GetGame("Customer", "Test")!;
        var b = pool.GetGame("Customer", "Test")!;
        pool.Dispose(a);
        player.RunFrames(10);
        pool.Dispose(b);

        player.RunFrames(19);
        Assert.True(a.IsAlive());
        player.RunFrame(); // 30 s
        Assert.False(a.IsAlive());
        Assert.True(b.IsAlive());
        player.RunFrames(10); // 40 s
        Assert.False(b.IsAlive());
        Assert.Equal(0, pool.IdleCount(Path));
        player.RunFrames(29);
        Assert.Equal(1, pool.PoolCount);
        player.RunFrame(); // 70 s
        Assert.Equal(0, pool.PoolCount);
    }

    [Fact]
    public void A_take_reuses_the_last_handed_back_and_restarts_the_empty_pool_clock()
    {
        using var player = Player();
        var pool = ObjectPool.Instance;
        var a = pool.Get(Path)!;
        var b = pool.Get(Path)!;
        pool.Dispose(a);
        player.RunFrames(10);
        pool.Dispose(b);
        player.RunFrames(10); // 20 s

        // Both a and b are idle, and b, handed back later, is given out first. That leaves a to
        // run out at 30 s.
        Assert.Same(b, pool.Get(Path));
        player.RunFrames(10); // 30 s: a expires, the list is empty from here
        Assert.False(a.IsAlive());
        // Reaches 59 s with the pool still there, so its 30 s count from the moment a expired and
        // not from the take at 20 s.
        player.RunFrames(29);
        Assert.Equal(1, pool.PoolCount);
        player.RunFrame(); // 60 s
        Assert.Equal(0, pool.PoolCount);
    }

    [Fact]
    public void Taking_and_handing_back_notify_the_recyclable_parts_and_move_the_instance()
    {
        using var player = Player();
        var pool = ObjectPool.Instance;
        var customer = pool.Get(Path)!;
        var recorders = customer.GetComponentsInChildren<Recorder>();
        Assert.All(recorders, r => Assert.Equal(new[] { "spawn" }, r.Calls));
        // The instance carries the path it was taken by.
        Assert.Equal(Path, customer.GetComponent<DisposeSelf>()!.AssetName);

        var hat = customer.Transform.GetChild(0).SceneObject;
        // Switched off before the hand-back: an inactive part gets no dispose call, so the Hat's
        // recorder still shows only "spawn".
        hat.SetActive(false);
        pool.Dispose(customer);
        Assert.Equal(new[] { "spawn", "dispose" }, recorders[0].Calls);
        Assert.Equal(new[] { "spawn" }, recorders[1].Calls);
        Assert.False(customer.ActiveSelf);
        Assert.Same(pool.Transform, customer.Transform.Parent);

        Assert.Same(customer, pool.Get(Path));
        Assert.True(customer.ActiveSelf);
        // A take detaches the instance from the pool object that held it while idle.
        Assert.Null(customer.Transform.Parent);
        Assert.Equal(new[] { "spawn", "dispose", "spawn" }, recorders[0].Calls);
    }

    [Fact]
    public void Reused_and_fresh_instances_both_join_the_active_scene_and_go_with_its_load()
    {
        using var player = Player();
        var pool = ObjectPool.Instance;
        var reused = pool.GetGame("Customer", "Test")!;
        pool.Dispose(reused);
        // While idle the instance sits under the pool, which outlives scene loads, so a take has
        // to bring it back to the active scene.
        Assert.Same(SceneManager.PersistentScene, reused.Scene);
        Assert.Same(reused, pool.GetGame("Customer", "Test"));
        // The only idle instance is already out, so this take builds a new one.
        var fresh = pool.GetGame("Customer", "Test")!;
        Assert.NotSame(reused, fresh);
        foreach (var taken in new[] { reused, fresh })
        {
            Assert.Same(SceneManager.ActiveScene, taken.Scene);
            // The child is checked too, as the whole hierarchy has to change scene.
            Assert.Same(SceneManager.ActiveScene, taken.Transform.GetChild(0).SceneObject.Scene);
        }

        SceneManager.LoadScene("Next");
        Assert.False(reused.IsAlive());
        Assert.False(fresh.IsAlive());
        Assert.True(pool.IsAlive());
    }

    [Fact]
    public void A_second_hand_back_is_ignored_so_two_takers_never_share_an_instance()
    {
        using var player = Player();
        using var log = new LogCapture();
        var pool = ObjectPool.Instance;
        var a = pool.Get(Path)!;
        pool.Dispose(a);
        pool.Dispose(a);
        Assert.Single(log.Lines);
        Assert.Equal(1, pool.IdleCount(Path));
        // One idle entry serves the first take and the second has to build. Had the instance been
        // stored twice, both would return the same one.
        Assert.NotSame(pool.Get(Path), pool.Get(Path));
    }

    [Fact]
    public void Objects_from_no_pool_are_destroyed_and_a_dropped_pool_is_made_again_on_hand_back()
    {
        using var player = Player();
        var pool = ObjectPool.Instance;
        var stray = new SceneObject("stray");
        pool.Dispose(stray);
        player.RunFrame();
        Assert.False(stray.IsAlive());

        var outside = pool.Get(Path)!;
        // Nothing is idle while the instance is out, so the empty pool is dropped after 30 s.
        // Handing the instance back must then recreate the pool instead of destroying the object.
        player.RunFrames(31);
        Assert.Equal(0, pool.PoolCount);
        pool.Dispose(outside);
        Assert.Equal(1, pool.IdleCount(Path));
        Assert.Same(outside, pool.Get(Path));
    }

    [Fact]
    public void A_missing_template_logs_one_line_per_take_and_keeps_no_pool()
    {
        using var player = Player();
        using var log = new LogCapture();
        var pool = ObjectPool.Instance;
        Assert.Equal("ObjectPool", pool.SceneObject.Name);
        Assert.Null(pool.GetGame("Ghost", "Test"));
        Assert.Single(log.Lines);
        // A failed take leaves no empty pool behind, and the next attempt tries the template again
        // and logs once more.
        Assert.Equal(0, pool.PoolCount);
        Assert.Null(pool.GetGame("Ghost", "Test"));
        Assert.Equal(2, log.Lines.Count);
    }
}
