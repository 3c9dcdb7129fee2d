/*
 * Checks that a PositionConstraint moves its object to the weighted average of its sources plus an
 * offset, leaving rotation alone. The first test adds one setting after another to the same
 * constraint, while a system registered in the tween phase keeps moving one source by 1 per frame.
 * Its expected values therefore depend on how many frames have run.
 */
using System.Numerics;

namespace Simmer.Engine.Tests.Scene3D;

public class PositionConstraintTests
{
    [Fact]
    public void A_switched_on_constraint_follows_its_sources_after_tweens_without_turning()
    {
        using var player = new HeadlessPlayer();
        var cook = new SceneObject("cook").Transform;
        var other = new SceneObject("other").Transform;
        other.Position = new Vector3(10, 0, 0);
        var bar = new SceneObject("bar").Transform;
        bar.EulerAngles = new Vector3(0, 30, 0);
        var c = bar.SceneObject.AddComponent<PositionConstraint>();
        c.SetSource(cook);
        c.TranslationOffset = new Vector3(0, 2, 0);

        player.RunFrame();
        Assert.Equal(Vector3.Zero, bar.Position);          // off until switched on

        c.ConstraintActive = true;
        // A move made in the tween phase (after late updates) is followed in the same frame.
        GameLoop.AddSystem(FramePhase.Tweens, () => cook.Position += Vector3.UnitX);
        // Sampled during the render phase, because reading after the frame would not show whether
        // the constraint had run in time for drawing.
        Vector3? atRender = null;
        GameLoop.AddSystem(FramePhase.Render, () => atRender = bar.Position);
        player.RunFrame();
        Assert.Equal(new Vector3(1, 2, 0), atRender);
        Assert.Equal(30f, bar.EulerAngles.Y, 3);

        // The sum is (2 + 30) / 4 = 8, as the weights 1 and 3 add up to 4.
        c.Sources.Add(new ConstraintSource(other, 3));     // weighted average of 2 (cook) and 3 x 10
        player.RunFrame();
        Assert.Equal(new Vector3(8, 2, 0), bar.Position);

        // Cook is at 3 by then, so the full result is (33 / 4, 2) = (8.25, 2). Half weight puts
        // the bar midway between that and the rest position at zero.
        c.Weight = 0.5f;
        c.TranslationAtRest = Vector3.Zero;
        player.RunFrame();
        Assert.Equal(new Vector3(4.125f, 1, 0), bar.Position);

        SceneObject.Destroy(cook.SceneObject);
        SceneObject.Destroy(other.SceneObject);
        // One frame lets the destruction take effect before the resting place is recorded.
        player.RunFrame();
        var stays = bar.Position;
        player.RunFrame();
        Assert.Equal(stays, bar.Position);                   // no live source: left where it is
    }

    [Fact]
    public void Activate_and_preserve_offset_keeps_the_current_distance()
    {
        using var player = new HeadlessPlayer();
        var car = new SceneObject("car").Transform;
        car.Position = new Vector3(1, 0, 1);
        var label = new SceneObject("label").Transform;
        label.Position = new Vector3(1, 3, 0);
        var c = label.SceneObject.AddComponent<PositionConstraint>();
        c.SetSource(car);
        // The offset is captured here as label minus car, (0, 3, -1), so this must come before the
        // car moves. Added to (5, 0, 5) it gives (5, 3, 4).
        c.ActivateAndPreserveOffset();
        car.Position = new Vector3(5, 0, 5);
        player.RunFrame();
        Assert.Equal(new Vector3(5, 3, 4), label.Position);
    }
}
