using System.Numerics;
using IdleGame;
using Simmer.Engine.Tweening;
using Simmer.Foundation;
using static Simmer.Tests.Simulation.Restaurant;

namespace Simmer.Tests.Simulation;

/// <summary>
/// The steps a cook and a customer repeat all day, used again and again on the same objects. The tweens
/// are stepped alone, so that the rest of the frame does not count, and a sound effect already playing is
/// not played again, so that the audio's own bytes do not count either.
/// </summary>
public class ServiceAllocationTests
{
    private static void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Tweens.Update(0.25f, 0.25f);
    }

    [Theory]
    [InlineData("dish flight")]
    [InlineData("coin popup")]
    [InlineData("walk")]
    [InlineData("cook cycle start")]
    [InlineData("table tap")]
    public void A_step_used_again_allocates_nothing(string step)
    {
        using var r = new Restaurant(everyStation: true).Quiet();
        var customer = Spawn(WorkRecord.GetWorkFoodType(0));
        r.Player.RunFrame();
        customer.mMoveTween?.Kill();
        var cook = Cook(0);
        var done = 0;
        Action count = () => done++;
        var sway = 1;
        var way = new List<Vector3>();
        Action use = step switch
        {
            "dish flight" => () =>
            {
                cook.FoodAnim(customer, 0.5f, count); // to a customer seated elsewhere: the dish lands and nothing more
                Step(3);
            }
            ,
            "coin popup" => () =>
            {
                customer.ShowCoinAnim(12, count);
                Step(5);
            }
            ,
            "walk" => () =>
            {
                sway = -sway;
                var here = customer.Transform.Position;
                customer.MoveToPosition(here + new Vector3(sway, 0, 0)).OnComplete(count);
                Step(2);
                way.Clear();
                way.Add(here + new Vector3(0, 0, 1));
                way.Add(here + new Vector3(sway, 0, 1));
                way.Add(here);
                customer.MovePath(way, false)!.OnComplete(count);
                Step(4);
            }
            ,
            "table tap" => () =>
            {
                Table(0).CustomerQueueNoEat.Enqueue(customer); // the tap serves it at once and ends the cook's cycle
                cook.TapTable();
                Step(3);
                done++;
            }
            ,
            _ => () =>
            {
                Table(0).CustomerQueueNoEat.Enqueue(customer);
                cook.mIsWork = false;
                cook.DoWork();
                Step(1);
                Table(0).CustomerQueueNoEat.Clear();
                done++;
            }
            ,
        };
        SoundManager.ignoreDuplicateSounds = true;
        try
        {
            use();
            use();
            var before = GC.GetAllocatedBytesForCurrentThread();
            use();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(step == "walk" ? 6 : 3, done);
        }
        finally
        {
            SoundManager.ignoreDuplicateSounds = false;
        }
    }

    // The popup is one sequence played again: a popup started over runs only the new follow-up, rises
    // from where it stands then, and after a customer went back to the pool it plays once more.
    [Fact]
    public void A_coin_popup_played_again_runs_only_the_new_follow_up()
    {
        using var r = new Restaurant(everyStation: true).Quiet();
        var customer = Spawn(WorkRecord.GetWorkFoodType(0));
        r.Player.RunFrame();
        customer.mMoveTween?.Kill();
        var log = new List<string>();
        var popup = customer.m_CanvasGroup!.Transform;

        customer.ShowCoinAnim(1, () => log.Add("first"));
        Step(1);
        var risen = popup.LocalPosition.Y;
        customer.ShowCoinAnim(2, () => log.Add("second"));
        Step(1);
        Step(1);
        Assert.True(popup.LocalPosition.Y > risen); // the second rise goes on from the first one's height
        Step(4);
        Assert.Equal(new[] { "second" }, log);
        Assert.False(popup.SceneObject.ActiveSelf);

        customer.OnDispose(); // back to the pool mid-popup: it stops without its follow-up
        customer.OnSpawn();
        customer.ShowCoinAnim(3, () => log.Add("third"));
        customer.OnDispose();
        customer.OnSpawn();
        customer.ShowCoinAnim(4, () => log.Add("fourth"));
        Step(5);
        Assert.Equal(new[] { "second", "fourth" }, log);
    }
}
