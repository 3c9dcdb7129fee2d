/*
 * Builds the restaurant scenery alone, without the loading sequence, and drives IdleFBXController
 * directly to check furniture, tables, cookers, counter materials and effects. The constructor
 * starts a game run on an empty folder and builds the scenery under one Game object, which Dispose
 * destroys before the run and the folder go. Timed effects are mostly advanced through RunReal,
 * which stops game time so that only real time can move them. Materials are compared by reference,
 * which tells a shared resource from a counter's own copy. Tests that replace static state, such
 * as registered materials or the random source, put it back in a finally block.
 */
using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Foundation;
using Simmer.Tests.Data;
using Simmer.Tests.Shared;

namespace Simmer.Tests.Simulation;

public sealed class KitchenSceneryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameRun _run;
    private readonly SceneObject _game;
    private readonly IdleFBXController _fbx;

    /// <summary>
    /// xUnit creates a new instance for each test, so no scenery or record is carried over. The art
    /// templates are registered before the restaurant is built from them, and the closing frame
    /// lets the new components run once before a test touches them.
    /// </summary>
    public KitchenSceneryTests()
    {
        _run = new GameRun(_folder).Start();
        Simmer.Art.ArtTemplates.RegisterAll();
        _game = new SceneObject("Game");
        _fbx = IdleGameScene.BuildRestaurant(_game)!.GetComponent<IdleFBXController>()!;
        _run.Player.RunFrame();
    }

    /// <summary>
    /// Torn down in the reverse order of creation. The scenery is destroyed immediately because no
    /// later frame would carry out a deferred destruction.
    /// </summary>
    public void Dispose()
    {
        SceneObject.DestroyImmediate(_game);
        _run.Dispose();
        _folder.Dispose();
    }

    private static IdleUserWorkData Record => GameRun.Data.GetWorkData();
    /// <summary>
    /// The shared material registered for a mega level, looked up by name at each call. A counter
    /// showing this very object has no copy of its own.
    /// </summary>
    private static Material Resource(int mega) => AssetUtils.GetMaterial(IdleFBXController.DeskMaterialPrefix + mega)!;
    /// <summary>
    /// The full path under which Resource's material is registered; the shine test uses it to swap
    /// the registration and to restore it.
    /// </summary>
    private static string DeskPath(int mega) => AssetUtils.DEFAULT_MATERIAL_PATH + IdleFBXController.DeskMaterialPrefix + mega;
    private Renderer Desk(int i) => _fbx.m_WorkDeskList[i]!.GetComponent<Renderer>()!;
    /// <summary>
    /// Hidden pieces are included, so two calls list the same renderers in the same order and their
    /// materials can be compared one by one.
    /// </summary>
    private Renderer[] FurnitureRenderers(int i) => _fbx.m_WorkStationList[i]!.GetComponentsInChildren<Renderer>(includeInactive: true);

    /// <summary>
    /// Advances real time while game time stands still, so an effect that wrongly used game time
    /// would not move and its test would fail. The scale is static, hence the finally: a failure
    /// inside must not leave time stopped for later tests.
    /// </summary>
    private void RunReal(double seconds)
    {
        Time.TimeScale = 0f; // the effects run on real time
        try
        {
            _run.Player.RunForReal(seconds);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void Every_station_is_bound_to_its_furniture_and_the_tables_are_found_by_their_scene_path()
    {
        foreach (var list in new[] { _fbx.m_WorkStationList, _fbx.m_WorkDeskList, _fbx.m_PotsList, _fbx.m_StationLockList, _fbx.m_TableList, _fbx.m_TablePlaneList })
            Assert.Equal(8, list.Count(o => o.IsAlive()));
        // A new game finds station 0 open and the others locked; hidden tables are found all the same.
        Assert.True(_fbx.m_TableList[0]!.ActiveSelf);
        Assert.False(_fbx.m_TableList[1]!.ActiveSelf);
        // Find reaches station 0's table by its path while it is shown; FindTable below must also
        // reach the seven hidden ones.
        Assert.Same(_fbx.m_TableList[0], SceneObject.Find(IdleFBXController.TablePath(0)));
        for (var i = 0; i < 8; i++) Assert.Same(_fbx.m_TableList[i], IdleFBXController.FindTable(i));
    }

    [Fact]
    public void A_station_refreshed_as_locked_shows_its_lock_and_hides_its_table_0_3_s_later()
    {
        // Opens the station first and waits past the 0.3 s delay, so that the table is on show
        // before the lock is tested.
        _fbx.SetWorkState(3, true, false);
        RunReal(0.35);
        Assert.True(_fbx.m_TableList[3]!.ActiveSelf);
        _fbx.SetWorkState(3, false, false);
        // Furniture and lock switch at once; only the table and its plane wait. They are still
        // there after 0.25 s and gone after 0.25 + 0.1 = 0.35 s, which places the delay between
        // the two.
        Assert.False(_fbx.m_WorkStationList[3]!.ActiveSelf);
        Assert.True(_fbx.m_StationLockList[3]!.ActiveSelf);
        Assert.True(_fbx.m_TableList[3]!.ActiveSelf);
        RunReal(0.25);
        Assert.True(_fbx.m_TableList[3]!.ActiveSelf);
        RunReal(0.1);
        Assert.False(_fbx.m_TableList[3]!.ActiveSelf);
        Assert.False(_fbx.m_TablePlaneList[3]!.ActiveSelf);
        Assert.Null(_fbx.GetCooker(3));

        // Past the lists nothing happens.
        _fbx.SetWorkState(8, true, false);
        // Indexes 8 and -1 lie just outside the eight stations; the test passes if neither call
        // throws.
        _fbx.SetWorkState(-1, true, false);
    }

    [Fact]
    public void A_station_shown_unlocked_after_a_restart_gets_its_dish_s_cooker_and_counter_without_a_flash()
    {
        // The last argument chooses the first-unlock effect. With false the station must be in its
        // final state at once: full scale, plain counter and no animation.
        _fbx.SetWorkState(0, true, false);
        Assert.True(_fbx.m_WorkStationList[0]!.ActiveSelf);
        Assert.False(_fbx.m_StationLockList[0]!.ActiveSelf);
        var cooker = _fbx.GetCooker(0)!;
        Assert.Equal("Cooker1", cooker.Name);
        Assert.Same(_fbx.m_PotsList[0]!.Transform, cooker.Transform.Parent);
        Assert.Equal(Vector3.Zero, cooker.Transform.LocalPosition);
        Assert.Same(Resource(0), Desk(0).SharedMaterial);
        Assert.Null(_fbx.GetDeskShine(0));
        Assert.Null(_fbx.GetUnlockAnim(0));
        Assert.Equal(Vector3.One, _fbx.m_WorkStationList[0]!.Transform.LocalScale);
    }

    [Fact]
    public void A_first_unlock_pops_the_furniture_in_with_the_grey_flash_and_then_restores_its_materials()
    {
        // Taken before the effect swaps the materials, to compare with what is restored at the
        // end.
        var before = FurnitureRenderers(1).Select(r => r.SharedMaterial).ToArray();
        _fbx.SetWorkState(1, true, true);
        Assert.NotNull(_fbx.GetUnlockAnim(1));
        var furniture = _fbx.m_WorkStationList[1]!.Transform;
        Assert.Equal(Vector3.Zero, furniture.LocalScale);
        var flashing = FurnitureRenderers(1).Where(r => r.SharedMaterial is not null).ToArray();
        // Assert.All passes on an empty list, so this makes sure there is something to check.
        Assert.NotEmpty(flashing);
        Assert.All(flashing, r => Assert.Equal(IdleWorkController.EmissionStartColor, r.SharedMaterial!.GetColor(IdleWorkController.Emission)));

        RunReal(0.25);
        // Caught in mid-growth; the upper limit above 1 leaves room for an overshoot before the
        // scale settles.
        Assert.InRange(furniture.LocalScale.X, 0.1f, 1.2f);
        RunReal(1.1);
        Assert.Equal(Vector3.One, furniture.LocalScale);
        Assert.Null(_fbx.GetUnlockAnim(1));
        Assert.Equal(before, FurnitureRenderers(1).Select(r => r.SharedMaterial).ToArray());
    }

    [Fact]
    public void Changing_a_station_s_dish_replaces_its_cooker_model_at_once()
    {
        _fbx.SetWorkState(0, true, false);
        var old = _fbx.GetCooker(0)!;
        // Only the record is changed. The scenery has to follow by itself and without a frame in
        // between, the old cooker being destroyed already.
        Record.ChangeWorkFoodType(0, TypeOfFood.Food6);
        Assert.True(old.IsDestroyed);
        Assert.Equal("Cooker6", _fbx.GetCooker(0)!.Name);
        Assert.Single(_fbx.m_PotsList[0]!.Transform.Children);
        // The same prefab object is handed out again, so callers must instantiate it and leave the
        // prefab itself unchanged.
        Assert.Same(_fbx.GetCookerPrefab(TypeOfFood.Food6), _fbx.GetCookerPrefab(TypeOfFood.Food6));
        Assert.Null(_fbx.GetCookerPrefab(TypeOfFood.None));
    }

    [Fact]
    public void Counters_shine_from_mega_level_1_on_an_own_copy_and_the_shared_materials_are_never_destroyed()
    {
        // The shared materials may carry the shine parameter themselves; they still stay whole.
        var originals = Enumerable.Range(0, Simmer.Art.ArtMaterials.CounterByMega.Length).Select(Resource).ToArray();
        // Replaces each registered material by a copy that already holds a shine value of 0.5. The
        // mere presence of that parameter then cannot serve as the sign of a counter's own copy,
        // which may be destroyed.
        for (var m = 0; m < originals.Length; m++)
        {
            var shared = new Material(originals[m]) { Name = originals[m].Name };
            shared.SetFloat(IdleFBXController.MoveValue, 0.5f);
            Resources.Register(DeskPath(m), shared);
        }
        try
        {
            _fbx.SetDeskMaterial(0, 0, false);
            // Repeated on purpose: setting the plain counter over itself must neither copy nor
            // destroy the shared material.
            _fbx.SetDeskMaterial(0, 0, false);
            Assert.Same(Resource(0), Desk(0).SharedMaterial);
            Assert.Null(_fbx.GetDeskShine(0));

            _fbx.SetDeskMaterial(0, 1, false);
            var copy = Desk(0).SharedMaterial!;
            Assert.NotSame(Resource(1), copy);
            Assert.Equal(Resource(1).Color, copy.Color);
            // The copy starts with the values of the material it was made from, 0.5 included.
            Assert.Equal(0.5f, copy.GetFloat(IdleFBXController.MoveValue));
            Assert.NotNull(_fbx.GetDeskShine(0));
            _run.Player.RunFor(2.5); // the shine's pause is at most 1 s, then it runs up towards 5.5
            // A finished loop may have brought the value back down, so a completed loop counts as
            // movement too.
            Assert.True(copy.GetFloat(IdleFBXController.MoveValue) > 0.5f || _fbx.GetDeskShine(0)!.CompletedLoops > 0);

            _fbx.SetDeskMaterial(0, 2, false);
            // Destruction of the replaced copy is checked only after a frame, since it need not
            // happen within the call.
            _run.Player.RunFrame();
            Assert.True(copy.IsDestroyed);
            var second = Desk(0).SharedMaterial!;
            _fbx.SetDeskMaterial(0, 0, false);
            _run.Player.RunFrame();
            Assert.True(second.IsDestroyed);
            Assert.Same(Resource(0), Desk(0).SharedMaterial);
            Assert.Null(_fbx.GetDeskShine(0));
            _fbx.SetDeskMaterial(0, 0, true);
            _run.Player.RunFrame();
            for (var m = 0; m < Simmer.Art.ArtMaterials.CounterByMega.Length; m++) Assert.False(Resource(m).IsDestroyed);
            Assert.DoesNotContain(_run.Lines, l => l.Contains("is refused"));
        }
        finally
        {
            // Registrations are static and outlast this instance, so the originals go back even
            // when a check fails.
            for (var m = 0; m < originals.Length; m++) Resources.Register(DeskPath(m), originals[m]);
        }
    }

    [Fact]
    public void A_delayed_shine_waits_paused_for_its_stagger_on_real_time()
    {
        // NextDouble normally stays below 1, so 1.0 gives the upper end of the random stagger. The
        // shine is still paused at 1.4 s and plays at 1.4 + 0.2 = 1.6 s.
        IdleFBXController.Rng = new FixedNext(1.0);
        try
        {
            _fbx.SetDeskMaterial(2, 1, true);
            var shine = _fbx.GetDeskShine(2)!;
            Assert.False(shine.IsPlaying);
            RunReal(1.4);
            Assert.False(shine.IsPlaying);
            RunReal(0.2);
            Assert.True(shine.IsPlaying);
        }
        finally
        {
            IdleFBXController.Rng = Random.Shared;
        }
    }

    /// <summary>
    /// Gives the same number at each NextDouble call, which makes a delay drawn from it
    /// predictable.
    /// </summary>
    private sealed class FixedNext(double value) : Random
    {
        public override double NextDouble() => value;
    }

    [Fact]
    public void A_mega_upgrade_shows_the_new_counter_before_its_flash_and_keeps_it_after()
    {
        _fbx.SetWorkState(0, true, false);
        var works = IdleWorkController.Instance;
        // The station starts at level 1, so one upgrade fewer than the needed level brings it
        // exactly there, and the mega upgrade can follow.
        works.DoUpgradeWorker(0, works.GetMegaUpgradeLevelNeed(0) - 1);
        works.DoMegaUpgradeWorker(0);
        _fbx.PlayMegaUpgradeAnim(0);
        var flash = Desk(0).SharedMaterial!;
        // The flash material already has the new counter's colour, so the swap to mega level 1
        // came before the flash was made.
        Assert.Equal(Resource(1).Color, flash.Color);
        Assert.Equal(IdleWorkController.EmissionStartColor, flash.GetColor(IdleWorkController.Emission));

        // A second effect before the first ended completes the first at once.
        _fbx.PlayUnlockAnim(0, null);
        // Either outcome shows that the first effect let go of its material: it was destroyed, or
        // the counter now shows another one.
        Assert.True(flash.IsDestroyed || !ReferenceEquals(flash, Desk(0).SharedMaterial));
        RunReal(1.5);
        var counter = Desk(0).SharedMaterial!;
        // Once the effects are over the counter is back on its own shining copy, not on the shared
        // material.
        Assert.NotSame(Resource(1), counter);
        Assert.Equal(Resource(1).Color, counter.Color);
        Assert.NotNull(_fbx.GetDeskShine(0));

        // A resetting prestige puts every counter back to its station's mega level: none left unlocked beyond station 0.
        GameRun.Data.GetWorkData().ChangeMegaLevel(false, 0, 1);
        // The record was lowered to mega level 0 just before, because the counters are set from
        // the records during this call.
        _fbx.OnUpgradePrestige(true);
        for (var i = 0; i < 8; i++) Assert.Same(Resource(0), Desk(i).SharedMaterial);
        Assert.Null(_fbx.GetDeskShine(0));
    }

    [Fact]
    public void The_table_timer_dies_with_the_scenery()
    {
        // Starts the 0.3 s wait that would hide the table. The controller is destroyed before it
        // ends, and 0.5 s later the table is still shown, so the timer did not fire.
        _fbx.SetWorkState(0, false, false);
        SceneObject.Destroy(_fbx);
        RunReal(0.5);
        Assert.True(_fbx.IsDestroyed);
        Assert.True(_fbx.m_TableList[0]!.ActiveSelf);
        Assert.DoesNotContain(_run.Lines, l => l.Contains("[Error]"));
    }

    [Fact]
    public void On_the_loading_panel_a_cooker_is_canvas_sized_and_its_smoke_moves_while_game_time_stands_still()
    {
        var cooker = _fbx.GetCookerPrefab(TypeOfFood.Food2)!.Instantiate(_game.Transform);
        // A cooker model without an animation gets one on a child object, so that the check of
        // mUpdate below has a component to find.
        if (cooker.GetComponentInChildren<IdleCookerAnimBase>() is null) new SceneObject("Pot", rect: false, cooker.Transform).AddComponent<GuoAnim>();
        var fbx = cooker.GetComponent<IdleFoodFBX>()!;
        fbx.ShowInLoading();
        Assert.Equal(new Vector3(IdleFoodFBX.LoadingScale), cooker.Transform.LocalScale);
        Assert.Equal(new Vector3(IdleFoodFBX.LoadingSmokeScale), fbx.mSmokeParticle!.Transform.LocalScale);
        Assert.Equal(IdleFoodFBX.LoadingSmokeOrder, fbx.mSmokeParticle.SceneObject.GetComponent<ParticleSystemRenderer>()!.SortingOrder);
        Assert.True(cooker.GetComponentInChildren<IdleCookerAnimBase>()!.mUpdate);
        if (fbx.mBottomObj is not null) Assert.False(fbx.mBottomObj.ActiveSelf);

        var before = fbx.mSmokeParticle.Time;
        // RunReal holds the game time at zero, so the smoke can age by more than 0.5 s here only
        // if it follows real time.
        RunReal(1);
        Assert.True(fbx.mSmokeParticle.Time > before + 0.5f);
        Assert.True(fbx.mSmokeParticle.ParticleCount > 0);
    }

    [Fact]
    public void The_drum_hit_runs_in_fixed_steps_whatever_the_time_scale_and_ends_at_rest()
    {
        // A drum wired by hand: the stick hangs on the drum, while the point it must follow hangs
        // on the body that tilts. They share no moving parent, so the animation has to copy the
        // position across.
        var drum = new SceneObject("CustomerAdd", rect: false, _game.Transform);
        var body = new SceneObject("Content", rect: false, drum.Transform);
        var skin = new SceneObject("Skin", rect: false, body.Transform);
        var stick = new SceneObject("Left", rect: false, drum.Transform);
        var follow = new SceneObject("LeftContent", rect: false, body.Transform);
        // Away from the pivot on purpose: at the pivot itself a tilt would not move the point, and
        // the follow check would prove nothing.
        follow.Transform.LocalPosition = new Vector3(0, 1, 0);
        var anim = drum.AddComponent<IdleDrumAnim>();
        anim.m_TFContent = body.Transform;
        anim.m_TFDrum = skin.Transform;
        anim.m_TFLeft = stick.Transform;
        anim.m_TFLeftContent = follow.Transform;
        _run.Player.RunFrame();
        Assert.Equal(follow.Transform.Position, stick.Transform.Position);

        anim.DoAnim();
        RunReal(0.1);
        var tilt = body.Transform.LocalEulerAngles.X;
        // Euler angles are read from 0 to 360, so a tilt of -2 degrees appears as 358.
        Assert.True(tilt is > 357.5f and < 359f, $"tilted {tilt}"); // about -2 degrees
        Assert.Equal(follow.Transform.Position, stick.Transform.Position);
        RunReal(0.3);
        Assert.False(anim.mDrumSeq!.IsActive);
        // A dot product near 1 means the same rotation. Comparing angles would fail when a tiny
        // remainder reads as almost 360 instead of 0.
        Assert.True(Quaternion.Dot(Quaternion.Identity, body.Transform.LocalRotation) > 0.99999f);
        Assert.Equal(Vector3.One, skin.Transform.LocalScale);

        // Later hits replay the first one's animation, making nothing new, a hit cut short included.
        var before = GC.GetAllocatedBytesForCurrentThread();
        anim.DoAnim();
        // The first hit has already built the sequence, so the count covers the replaying call
        // alone and not the frames that follow.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        RunReal(0.1);
        Assert.Equal(tilt, body.Transform.LocalEulerAngles.X, 3);
        // Hits again 0.1 s into a running animation. The same tilt another 0.1 s later shows that
        // it restarts from the beginning instead of carrying on or adding up.
        anim.DoAnim();
        RunReal(0.1);
        Assert.Equal(tilt, body.Transform.LocalEulerAngles.X, 3);
        RunReal(0.3);
        Assert.False(anim.mDrumSeq.IsActive);
        Assert.True(Quaternion.Dot(Quaternion.Identity, body.Transform.LocalRotation) > 0.99999f);
        Assert.Equal(Vector3.One, skin.Transform.LocalScale);
    }
}
