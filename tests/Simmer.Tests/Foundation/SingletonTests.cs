/*
 * Checks the singleton bases and the null-tolerant dictionary helpers. Each singleton kind comes
 * in two versions, one of them from VrelOrvelAdsHelper, and several tests run both through the
 * same steps. The plain kind is tested for thread safety and for recovery after a failed
 * constructor. The component kind is tested against the scene: finding, adopting or making a host,
 * and making none after quit. The plain types count constructions in static fields that last for
 * the whole process, so each is used by a single test.
 */
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class SingletonTests
{
    private sealed class SlowPlain : Singleton<SlowPlain>
    {
        public static int Constructed;
        public SlowPlain()
        {
            Interlocked.Increment(ref Constructed);
            // Keeps the constructor busy so that the other threads arrive before the instance is
            // stored. Without the pause a missing lock could pass unnoticed.
            Thread.Sleep(50);
        }
    }

    private sealed class FailsOnce : Singleton<FailsOnce>
    {
        public static int Attempts;
        public FailsOnce()
        {
            // Only the first attempt throws, so a retry can succeed.
            if (++Attempts == 1) throw new InvalidOperationException("first start fails");
        }
    }

    private sealed class KitPlain : VrelOrvelAdsHelper.Singleton<KitPlain>
    {
        public static int Constructed;
        public KitPlain() => Interlocked.Increment(ref Constructed);
    }

    [Fact]
    public void Concurrent_first_accesses_of_both_plain_bases_make_one_instance()
    {
        // Holds all eight threads until the last has arrived, so their first accesses collide.
        using var start = new Barrier(8);
        var game = new SlowPlain[8];
        var kit = new KitPlain[8];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            game[i] = SlowPlain.Instance;
            kit[i] = KitPlain.Instance;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(1, SlowPlain.Constructed);
        Assert.Equal(1, KitPlain.Constructed);
        Assert.All(game, g => Assert.Same(game[0], g));
        Assert.All(kit, k => Assert.Same(kit[0], k));
    }

    [Fact]
    public void A_failing_constructor_passes_its_own_error_and_the_next_access_tries_again()
    {
        // Throws demands this exact type, so an exception wrapped by static initialisation or
        // reflection would fail.
        var e = Assert.Throws<InvalidOperationException>(() => FailsOnce.Instance);
        Assert.Equal("first start fails", e.Message);
        var second = FailsOnce.Instance;
        Assert.Same(second, FailsOnce.Instance);
        // One failed and one successful construction; the last access reused the stored instance.
        Assert.Equal(2, FailsOnce.Attempts);
    }
}

public class KeelSingletonTests
{
    public sealed class Service : KeelSingleton<Service> { }
    public sealed class KitService : VrelOrvelAdsHelper.KeelSingleton<KitService> { }

    [Fact]
    public void Without_a_component_a_host_named_after_the_type_is_made_and_survives_scene_loads()
    {
        using var player = new HeadlessPlayer();
        var s = Service.Instance;
        var k = KitService.Instance;
        Assert.Equal("Service", s.SceneObject.Name);
        Assert.Equal("KitService", k.SceneObject.Name);

        SceneManager.LoadScene("Next");
        Assert.True(s.IsAlive());
        Assert.True(k.IsAlive());
        Assert.Same(s, Service.Instance);
    }

    [Fact]
    public void An_object_of_the_type_name_is_adopted_as_host()
    {
        using var player = new HeadlessPlayer();
        // The object has the type's name but no component. The lookup adds one to it and moves it
        // to the persistent scene instead of making a second host.
        var existing = new SceneObject("Service");
        var s = Service.Instance;
        Assert.Same(existing, s.SceneObject);
        Assert.Same(SceneManager.PersistentScene, existing.Scene);
    }

    [Fact]
    public void With_two_components_the_first_is_returned_none_is_made_and_neither_is_destroyed_or_kept()
    {
        using var player = new HeadlessPlayer();
        var first = new SceneObject("a").AddComponent<Service>();
        var second = new SceneObject("b").AddComponent<Service>();

        Assert.Same(first, Service.Instance);
        Assert.Null(SceneObject.Find("Service"));
        player.RunFrame();
        Assert.True(second.IsAlive());
        // Components placed in a scene stay there: returning one does not make it persistent.
        Assert.Same(SceneManager.ActiveScene, first.SceneObject.Scene);
    }

    [Fact]
    public void After_the_stored_component_is_destroyed_another_live_one_is_adopted_or_a_host_made()
    {
        using var player = new HeadlessPlayer();
        var first = new SceneObject("a").AddComponent<Service>();
        Assert.Same(first, Service.Instance);
        var other = new SceneObject("b").AddComponent<Service>();
        // The stored reference now points to a destroyed component, so the next access has to
        // notice that and search again.
        SceneObject.Destroy(first.SceneObject);
        player.RunFrame();
        Assert.Same(other, Service.Instance);

        SceneObject.Destroy(other.SceneObject);
        player.RunFrame();
        var made = Service.Instance;
        Assert.True(made.IsAlive());
        Assert.Equal("Service", made.SceneObject.Name);
    }

    [Fact]
    public void Once_the_application_quits_no_host_is_made_during_teardown()
    {
        // The block disposes this player before the next one starts.
        using (var player = new HeadlessPlayer())
        {
            var s = Service.Instance;
            player.Quit();
            // Quitting does not take away an instance that is still alive; it only stops new hosts
            // from being made.
            Assert.Same(s, Service.Instance);

            SceneObject.Destroy(s.SceneObject);
            player.RunFrame();
            Assert.False(Service.Instance.IsAlive());
            Assert.Null(SceneObject.Find("Service"));
        }

        // A fresh engine start forgets the quit of the run before.
        using var next = new HeadlessPlayer();
        Assert.True(Service.Instance.IsAlive());
    }

    [Fact]
    public void The_existing_lookup_finds_a_live_component_and_never_makes_one_nor_gives_a_destroyed_one()
    {
        using var player = new HeadlessPlayer();
        Assert.Null(Service.Existing);
        Assert.Null(SceneObject.Find("Service"));
        var placed = new SceneObject("a").AddComponent<Service>();
        Assert.Same(placed, Service.Existing);
        SceneObject.Destroy(placed.SceneObject);
        player.RunFrame();
        Assert.Null(Service.Existing);
        Assert.Null(SceneObject.Find("Service"));
    }

    private sealed class AsksOnQuit : Behaviour
    {
        /// <summary>
        /// Starts as a non-null marker, so finding null afterwards proves that the quit handler
        /// really ran.
        /// </summary>
        public object? Seen = "not asked";
        /// <summary>
        /// The second base is asked only when the first gives null, so a null result covers both.
        /// </summary>
        protected override void OnApplicationQuit() => Seen = (object?)Unused.Instance ?? KitUnused.Instance;
    }

    /// <summary>
    /// Used by no other test, so no earlier access can have stored an instance.
    /// </summary>
    public sealed class Unused : KeelSingleton<Unused> { }
    public sealed class KitUnused : VrelOrvelAdsHelper.KeelSingleton<KitUnused> { }

    [Fact]
    public void After_quit_a_singleton_that_never_existed_makes_no_host_for_either_base()
    {
        using var player = new HeadlessPlayer();
        var asker = new SceneObject("asker").AddComponent<AsksOnQuit>();
        player.Quit();
        Assert.Null(asker.Seen);
        Assert.Null(Unused.Instance);
        Assert.Null(KitUnused.Instance);
        Assert.Null(SceneObject.Find("Unused"));
        Assert.Null(SceneObject.Find("KitUnused"));
    }
}

/// <summary>
/// The helpers report by their return value whether they wrote. SafeAdd keeps an existing entry,
/// SafeSet overwrites but refuses null, and Update also stores null.
/// </summary>
public class SafeDictionaryExtensionTests
{
    [Fact]
    public void Reads_and_writes_tolerate_null_keys_null_values_and_repeats()
    {
        var d = new Dictionary<string, string> { ["a"] = "old" };

        Assert.Equal("dflt", d.SafeGetValue(null, "dflt"));
        Assert.Equal("dflt", d.SafeGetValue("missing", "dflt"));
        Assert.Equal("old", d.SafeGetValue("a", "dflt"));

        Assert.False(d.SafeAdd("a", "new"));
        Assert.False(d.SafeAdd(null, "x"));
        Assert.False(d.SafeAdd("b", null));
        Assert.True(d.SafeAdd("b", "bee"));

        Assert.False(d.SafeSet("a", null));
        Assert.False(d.SafeSet(null, "x"));
        Assert.True(d.SafeSet("a", "set"));
        Assert.Equal("set", d["a"]);

        Assert.False(d.Update(null, "x"));
        // Null is stored as a value here: the key stays and reads back as null.
        Assert.True(d.Update("a", null));
        Assert.True(d.ContainsKey("a"));
        Assert.Null(d["a"]);

        d.SafeRemove("missing");
        d.SafeRemove(null);
        d.SafeRemove("b");
        // "b" was added and removed again, and the removals with a missing or null key changed
        // nothing.
        Assert.Equal(new[] { "a" }, d.Keys);
    }

    [Fact]
    public void Value_type_keys_and_values_have_no_null_test()
    {
        var d = new Dictionary<DayOfWeek, int>();
        // 0 is the default of int but still a real value, so it must not be rejected the way null
        // is.
        Assert.True(d.SafeAdd(DayOfWeek.Monday, 0));
        Assert.True(d.SafeSet(DayOfWeek.Monday, 3));
        Assert.Equal(3, d.SafeGetValue(DayOfWeek.Monday, -1));
        Assert.Equal(-1, d.SafeGetValue(DayOfWeek.Friday, -1));
    }
}
