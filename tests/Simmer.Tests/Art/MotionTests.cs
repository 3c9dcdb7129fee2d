/*
 * Runs the small procedural movements of characters, dishes and the car frame by frame and
 * compares transforms before and after. The tests do not call the animation directly, apart from
 * starting a squash: they move a root or set a flag, let the player run frames, and read the
 * moving child. Settled poses are checked after enough frames for the easing to end.
 */
using System.Numerics;
using Simmer.Art;
using Simmer.Engine;

namespace Simmer.Tests.Art;

public class MotionTests
{
    /// <summary>
    /// Brings an angle into -180 up to, but not including, 180, since a backward turn may be read
    /// as 350 instead of -10: 350 + 540 = 890, the remainder by 360 is 170, less 180 is -10.
    /// </summary>
    private static float Signed(float degrees) => (degrees % 360 + 540) % 360 - 180;

    /// <summary>
    /// Needs a live HeadlessPlayer, so callers open one first. The root is what travels; its
    /// "Model" child is what bobs.
    /// </summary>
    private static (SceneObject Root, Transform Model) Walker()
    {
        ArtTemplates.RegisterAll();
        var root = Resources.Load<Template>(CharacterModels.CustomerFolder + "Customer5")!.Instantiate();
        return (root, root.Transform.Find("Model")!);
    }

    [Fact]
    public void A_walker_bobs_while_it_moves_and_settles_when_it_stops()
    {
        using var player = new HeadlessPlayer();
        var (root, model) = Walker();
        player.RunFrames(2);
        var heights = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            // Moves only the root, so any change in the model's local height comes from the bob.
            root.Transform.Position += new Vector3(0.05f, 0, 0); // 3 units a second
            player.RunFrame();
            heights.Add(model.LocalPosition.Y);
        }
        Assert.True(heights.Max() - heights.Min() > 0.03f, "no bob while walking");
        Assert.NotEqual(0, model.Find("Body/LegL")!.LocalEulerAngles.X);
        player.RunFrames(60);
        Assert.Equal(0, model.LocalPosition.Y, 3);
        Assert.Equal(0, Signed(model.Find("Body/LegL")!.LocalEulerAngles.X), 1);
    }

    [Fact]
    public void A_seated_walker_sits_on_the_stool_at_its_feet_with_its_legs_forward_and_stands_up_again()
    {
        using var player = new HeadlessPlayer();
        var (root, model) = Walker();
        root.GetComponent<WalkBob>()!.Seated = true;
        player.RunFrames(60);
        Assert.InRange(model.LocalPosition.Y, 0.05f, 0.07f); // hips on the stool's top, a little above standing hips
        Assert.InRange(Signed(model.Find("Body/LegL")!.LocalEulerAngles.X), -90, -80);
        root.GetComponent<WalkBob>()!.Seated = false;
        player.RunFrames(60);
        Assert.Equal(0, model.LocalPosition.Y, 2);
    }

    [Fact]
    public void A_squash_springs_back_to_the_exact_rest_scale_and_a_served_dish_pops()
    {
        using var player = new HeadlessPlayer();
        var (_, model) = Walker();
        var body = model.Find("Body")!;
        // Read before Play, while the body is still at rest.
        var rest = body.LocalScale;
        var pulse = body.SceneObject.GetComponent<SquashPulse>()!;
        player.RunFrame();
        pulse.Play();
        player.RunFrames(5);
        Assert.NotEqual(rest, body.LocalScale);
        player.RunFrames(30);
        // Compared without tolerance: the pulse has to end by restoring the rest scale itself, as
        // merely coming close would let errors add up over many pulses.
        Assert.Equal(rest, body.LocalScale);

        // Nothing is called on the dish; its pop starts by itself, and three frames in it must
        // still be under way.
        var dish = Resources.Load<Template>(CookerModels.FoodFolder + "Food3")!.Instantiate();
        player.RunFrames(3);
        Assert.NotEqual(Vector3.One, dish.Transform.LocalScale);
    }

    [Fact]
    public void The_cars_wheels_roll_forward_with_its_travel_and_stop_with_it()
    {
        using var player = new HeadlessPlayer();
        ArtTemplates.RegisterAll();
        var car = Resources.Load<Template>(PropModels.ManagerPath)!.Instantiate();
        var wheel = car.Transform.Find("Model/Wheel0")!;
        player.RunFrame();
        var start = wheel.LocalRotation;
        // A single step forward, followed by frames without travel.
        car.Transform.Position += new Vector3(0, 0, 0.2f);
        player.RunFrame();
        var rolled = wheel.LocalRotation;
        Assert.NotEqual(start, rolled);
        player.RunFrames(3);
        // Exact equality shows that the roll follows distance and not time: a standing car leaves
        // its wheels untouched.
        Assert.Equal(rolled, wheel.LocalRotation);
    }
}
