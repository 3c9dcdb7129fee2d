/*
 * Checks who draws 3D models and particles placed inside a canvas: the canvas itself for an
 * overlay canvas, the cameras for a world canvas. Panel builds the same small scene for both
 * cases, and ForceUpdateCanvases then rebuilds the draw lists and the DrawnByCanvas flags without
 * running a frame. The last test covers the size of particles under scaled parents, which such
 * scenes depend on.
 */
using System.Numerics;
using Simmer.Engine.UI;

namespace Simmer.Engine.Tests.UI;

public class CanvasModelTests
{
    /// <summary>A panel with a back image, a cooker model with smoke, and a front image, as siblings in that order.</summary>
    private static (SceneObject Cooker, ParticleSystem Smoke) Panel(UiBuilder canvas)
    {
        // Filled in by the build callback of the holder panel, which runs while the panel is being
        // made, so it is set before the model is built under it.
        SceneObject holder = null!;
        canvas.Image("Back", new Color(1, 1, 1), build: b => b.Stretch())
            .Panel("Holder", b => holder = b.Object)
            .Image("Front", new Color(0, 0, 0), build: b => b.Size(100, 100));
        var cooker = new ModelBuilder("Cooker")
            .Part("body", PrimitiveShape.Cylinder, new Material(), Vector3.Zero, new Vector3(1, 0.5f, 1))
            .Build(holder.Transform);
        cooker.Transform.LocalScale = new Vector3(690);
        // Made without a rect, as a plain transform under the model, so its scale multiplies with
        // the cooker's: 690 * 0.2 = 138 before any canvas scale.
        var smoke = new SceneObject("Smoke", rect: false, cooker.Transform).AddComponent<ParticleSystem>();
        smoke.Transform.LocalScale = new Vector3(0.2f);
        return (cooker, smoke);
    }

    /// <summary>
    /// Images and models are kept in two lists. Before holds the number of images drawn ahead of a
    /// model, which places it among them; the holder panel draws nothing itself and so does not
    /// count.
    /// </summary>
    [Fact]
    public void Models_under_a_screen_canvas_draw_in_its_order_between_the_images_around_them_and_no_camera_draws_them()
    {
        using var player = new HeadlessPlayer();
        UiTestKit.OrthoCamera();
        var (cooker, smoke) = Panel(UiTestKit.OverlayCanvas());
        Canvas.ForceUpdateCanvases();

        var canvas = UiSystem.Canvases[0];
        var items = canvas.DrawItems;
        var models = canvas.ModelItems;
        Assert.Equal(new[] { "Back", "Front" }, items.ToArray().Select(i => i.Graphic.Name));
        Assert.Equal(new[] { "body", "Smoke" }, models.ToArray().Select(m => m.Renderer.Name));
        Assert.All(models.ToArray(), m => Assert.Equal(1, m.Before)); // after "Back", before "Front"
        var body = cooker.GetComponentInChildren<MeshRenderer>()!;
        Assert.True(body.DrawnByCanvas);
        Assert.True(smoke.GetComponent<ParticleSystemRenderer>()!.DrawnByCanvas);
        // Canvas units: the canvas scales its children uniformly, so the model keeps its proportions.
        var s = canvas.ScaleFactor;
        // The part's own scale of (1, 0.5, 1) is multiplied by the cooker's 690 and by the canvas
        // scale, so the height is 690 * 0.5 = 345 canvas units.
        Assert.Equal(new Vector3(690 * s, 345 * s, 690 * s), body.Transform.LossyScale);

        // Taken out of the canvas, it is the cameras' again.
        cooker.Transform.SetParent(null);
        // The flag belongs to the last canvas update, so a model that has moved out needs another
        // one before the cameras take it back.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(0, canvas.ModelItems.Length);
        Assert.False(body.DrawnByCanvas);
    }

    /// <summary>
    /// The same content as under the overlay canvas, but here the model list stays empty and the
    /// flag stays off, which leaves the renderers to the camera.
    /// </summary>
    [Fact]
    public void Models_under_a_world_canvas_stay_in_the_world()
    {
        using var player = new HeadlessPlayer();
        var cam = UiTestKit.OrthoCamera();
        var world = UiBuilder.Canvas("World", 0, mode: RenderMode.WorldSpace);
        world.Object.GetComponent<Canvas>()!.WorldCamera = cam;
        var (cooker, _) = Panel(world);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(0, UiSystem.Canvases[0].ModelItems.Length);
        Assert.False(cooker.GetComponentInChildren<MeshRenderer>()!.DrawnByCanvas);
    }

    /// <summary>
    /// The simulation space decides where particles live, not how large they are: a start size of 1
    /// under scales of 690 and 0.2 is 138 units in both.
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.Local)]
    [InlineData(ParticleSimulationSpace.World)]
    public void Particles_are_as_large_as_the_world_scale_of_their_system(ParticleSimulationSpace space)
    {
        using var player = new HeadlessPlayer();
        var cooker = new SceneObject("Cooker");
        cooker.Transform.LocalScale = new Vector3(690);
        var smoke = new SceneObject("Smoke", rect: false, cooker.Transform).AddComponent<ParticleSystem>();
        smoke.Transform.LocalScale = new Vector3(0.2f);
        smoke.SimulationSpace = space;
        smoke.StartSize = 1;
        // No speed, no radius and no steady emission: the single emitted particle stays at the
        // origin, so the bounds are the size of that particle and nothing else.
        smoke.StartSpeed = 0;
        smoke.Shape = ParticleShape.Sphere;
        smoke.ShapeRadius = 0;
        smoke.RateOverTime = 0;
        smoke.Emit(1);
        var bounds = smoke.GetComponent<ParticleSystemRenderer>()!.Bounds;
        Assert.Equal(138f, bounds.Size.X, 2);
        Assert.Equal(138f, bounds.Size.Y, 2);
    }
}
