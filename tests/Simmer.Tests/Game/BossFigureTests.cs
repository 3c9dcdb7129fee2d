/*
 * Follows the boss figure, its desk and its trophy in the running game. The pacing test watches
 * the move tween start and end and compares the measured times with the boss's own constants. The
 * upgrade tests raise the manager's level, through the controller or the upgrade panel, and then
 * read material names and the trophy's scale while the animations run. They depend on timing, so
 * the checks right after an upgrade must come before the player is run on.
 */
using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Tests.Screens;

namespace Simmer.Tests.Game;

public class BossFigureTests
{
    private static IdleBoos Boss => IdleBoos.Instance!;

    /// <summary>
    /// The material's name tells which mega level the desk shows. It is read afresh on each use, as
    /// upgrades swap the material.
    /// </summary>
    private static string TableMaterial => Boss.m_RendererTable!.SharedMaterial!.Name;

    [Fact]
    public void The_boss_paces_between_its_two_spots_and_faces_the_room_for_1_to_5_whole_seconds_at_each()
    {
        using var rig = new ScreenRig();
        var boss = Boss;
        // The expected walk time, distance over speed, against which each walk is measured with
        // 0.05 s to spare for frame steps.
        var walk = Vector3.Distance(IdleBoos.STAY_POS[0], IdleBoos.STAY_POS[1]) / IdleBoos.Speed;
        // The boss has paced since the scene started: a walk under way at the end of loading is timed only from its end.
        Assert.True(rig.Player.RunUntil(() => boss.mMoveTween is null, 1000));
        for (var step = 0; step < 4; step++)
        {
            Assert.True(rig.Player.RunUntil(() => boss.mMoveTween is not null, 1000));
            // Taken as the tween appears, when the boss has hardly left its spot, so it can stand
            // for the start of the walk.
            var from = boss.Transform.Position;
            var started = Time.TimeAsDouble;
            Assert.True(rig.Player.RunUntil(() => boss.mMoveTween is null, 1000));
            var arrived = Time.TimeAsDouble;
            Assert.InRange(arrived - started, walk - 0.05, walk + 0.05);
            // Single also fails if the boss stopped away from both spots.
            var at = IdleBoos.STAY_POS.Single(p => Vector3.Distance(p, boss.Transform.Position) < 1e-3f);
            Assert.True(Vector3.Distance(from, at) > 1, "it walked to the other spot");
            rig.Player.RunFor(0.2);
            // Turning the forward axis by the rotation gives the direction faced; the room lies
            // towards negative Z. The 0.2 s before this leaves time for the turn.
            var forward = Vector3.Transform(Vector3.UnitZ, boss.Transform.Rotation);
            Assert.True(Vector3.Distance(-Vector3.UnitZ, forward) < 0.01f, $"faces {forward}");
            Assert.True(rig.Player.RunUntil(() => boss.mMoveTween is not null, 1000));
            Assert.InRange(boss.LastWait, IdleBoos.MinWait, IdleBoos.MaxWait);
            // The wait is counted from arrival, so it includes the 0.2 s already run for the turn.
            Assert.InRange(Time.TimeAsDouble - arrived, boss.LastWait - 0.05, boss.LastWait + 0.05);
        }
    }

    // Raises the manager to the next mega level's need first, as the upgrade panel offers it only then.
    private static void MegaUpgrade()
    {
        var manager = IdleManagerController.Instance;
        // Adds just the missing levels: with a need of 50 and a level of 20 it would add 30.
        IdleUserDataController.Instance.GetManagerData().ChangeManagerLevel(true, manager.GetManagerMegaUpgradeLevelNeed() - manager.GetManagerLevel());
        manager.DoMegaUpgradeManager();
    }

    [Fact]
    public void The_desk_shows_the_managers_mega_level_and_a_mega_upgrade_flashes_the_boss_and_pops_the_trophy()
    {
        using var rig = new ScreenRig();
        Assert.Equal("boos_table_mega_0", TableMaterial);
        Assert.Null(Boss.mFlashSeq);

        var manager = IdleManagerController.Instance;
        MegaUpgrade();
        Assert.Equal(1, manager.GetManagerMegaLevel());
        // Only the start of the name is compared, because the flash puts a copy with the suffix "
        // (Flash)" on the renderer.
        Assert.StartsWith("boos_table_mega_1", TableMaterial);
        Assert.True(Boss.mFlashSeq is { IsActive: true });
        // The list is kept for the later checks, so the same renderers are seen to get their own
        // materials back. The trophy's renderers are added explicitly to the boss's.
        var renderers = Boss.SceneObject.GetComponentsInChildren<Renderer>().Concat(Boss.m_Obj!.GetComponentsInChildren<Renderer>()).ToList();
        Assert.All(renderers, r => Assert.EndsWith(" (Flash)", r.SharedMaterial!.Name));
        // The pop grows the trophy from nothing, so its scale is zero before any frame has run.
        Assert.Equal(Vector3.Zero, Boss.m_Obj.Transform.LocalScale);
        // The manager's sign over the cash box lights up 0.3 s later.
        var sign = IdleView.IdleManagerUpgradeEntrance.Find()!;
        // Counts anew on each call: none straight after the upgrade, one once 0.35 s have passed
        // the 0.3 s delay.
        int Effects() => sign.SceneObject.Transform.Children.Count(c => c.SceneObject.Name.StartsWith("FoodUnlockParticle", StringComparison.Ordinal));
        Assert.Equal(0, Effects());
        rig.Player.RunForReal(0.35);
        Assert.Equal(1, Effects());

        // A second upgrade within the flash completes the first one at once: no copy is made of a copy.
        MegaUpgrade();
        Assert.StartsWith("boos_table_mega_2", TableMaterial);
        Assert.All(renderers, r => Assert.False(r.SharedMaterial!.Name.EndsWith(" (Flash) (Flash)", StringComparison.Ordinal)));
        // Long enough for the flash and the trophy's pop to finish, after which no copy may remain
        // on a renderer.
        rig.Player.RunForReal(1.3);
        Assert.All(renderers, r => Assert.DoesNotContain("(Flash)", r.SharedMaterial!.Name));
        Assert.Null(Boss.mMegaSeq);
        Assert.Equal(Vector3.One, Boss.m_Obj.Transform.LocalScale);

        // The shimmer moves its band every 1.8 s.
        var shine = Boss.m_RendererTable!.SharedMaterial!;
        // Twenty samples 0.1 s apart span 2 s, more than one 1.8 s round, so both the moving band
        // and its resting value must turn up.
        var seen = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            rig.Player.RunFor(0.1);
            seen.Add(shine.GetFloat(IdleBoos.MoveValue));
        }
        Assert.Contains(seen, v => v > 3);
        Assert.Contains(seen, v => Math.Abs(v - IdleBoos.MoveValueRest) < 1e-3f);

        // After a restart the desk matches the saved mega level again.
        IdleUserDataController.Instance.SaveData();
        // Puts the desk on the wrong level on purpose. Without this the material would already be
        // right and the restart would prove nothing.
        Boss.SetTableMat(0);
        IdleLoadingGame.Instance.RestartInit();
        Assert.StartsWith("boos_table_mega_2", TableMaterial);
    }

    [Fact]
    public void A_manager_level_bought_on_a_milestone_pops_the_trophy_and_one_between_milestones_leaves_it()
    {
        using var rig = new ScreenRig();
        var manager = IdleManagerController.Instance;
        var milestone = manager.ManagerNextDoubleLevel(1);
        // Stops two levels short of the milestone, so the first purchase below lands between
        // milestones and the second one on it.
        manager.DoUpgradeManager(milestone - 2 - manager.GetManagerLevel());
        var view = IdleView.IdleWindowManager.ShowBottomPopupView(IdleView.IdleViewNameConst.MANAGER_UPGRADE_VIEW)!.GetComponent<IdleView.IdleManagerUpgradeView>()!;
        rig.Player.RunForReal(0.5);
        var trophy = Boss.m_Obj!.Transform;
        // Selects single-level purchases, so each tap on the upgrade button raises the level by
        // one.
        rig.Tap(view.m_UpgradeX1Img!);
        foreach (var (level, pops) in new[] { (milestone - 1, false), (milestone, true) })
        {
            // Grants the price of the next level before each tap, as the cost is asked for at the
            // current level.
            ScreenRig.Cash.ChangeCoin(true, manager.GetUpgradeCost(1));
            rig.Tap(view.m_UpgradeBtn!);
            Assert.Equal(level, manager.GetManagerLevel());
            // A pop has just started from nothing (the tap ran one frame).
            Assert.Equal(pops, trophy.LocalScale.X < 0.5f);
        }
        rig.Player.RunForReal(IdleBoos.MilestoneSeconds + 0.05);
        Assert.Equal(Vector3.One, trophy.LocalScale);
    }
}

