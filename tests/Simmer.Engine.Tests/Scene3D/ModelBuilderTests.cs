/*
 * Exercises ModelBuilder, which records a tree of parts and groups through chained calls and turns
 * it into scene objects on Build. One sample model is built twice, once under a parent and once at
 * the root. The checks then walk both trees to see what is separate, the objects, and what is
 * common, the meshes.
 */
using System.Numerics;

namespace Simmer.Engine.Tests.Scene3D;

public class ModelBuilderTests
{
    /// <summary>
    /// Part adds to the innermost open group, and End returns to its parent, so the handle hangs on
    /// the pot itself and not on the tilted lid. The body's cylinder is 2 high; scaled by 0.5 and
    /// centred at 0.5 it spans 0 to 1, which is why the lid sits at y = 1.
    /// </summary>
    private static ModelBuilder Pot(Material steel, Material red) => new ModelBuilder("Pot")
        .Part("body", PrimitiveShape.Cylinder, steel, new Vector3(0, 0.5f, 0), new Vector3(1, 0.5f, 1))
        .Group("lid", new Vector3(0, 1, 0), new Vector3(0, 0, -20))
            .Part("cap", Mesh.SharedRoundedBox(0.2f), red, Vector3.Zero, new Vector3(1.2f, 0.1f, 1.2f))
            .Part("knob", PrimitiveShape.Sphere, steel, new Vector3(0, 0.2f, 0), new Vector3(0.2f))
        .End()
        .Part("handle", PrimitiveShape.Torus, steel, new Vector3(0.6f, 0.6f, 0), new Vector3(0.3f), new Vector3(90, 0, 0));

    [Fact]
    public void Models_are_trees_of_shared_meshes_with_their_own_materials_and_places()
    {
        using var player = new HeadlessPlayer();
        Material steel = new() { Color = new Color(0.7f, 0.7f, 0.75f) }, red = new() { Color = new Color(0.9f, 0.1f, 0.1f) };
        var builder = Pot(steel, red);
        var holder = new SceneObject("holder");
        var a = builder.Build(holder.Transform);
        var b = builder.Build();

        Assert.Same(holder.Transform, a.Transform.Parent);
        Assert.Null(b.Transform.Parent);
        var knob = a.Transform.Find("lid/knob")!;
        Assert.Equal(new Vector3(0, 0.2f, 0), knob.LocalPosition);
        // The -20 degrees given to the group reads back as 340, because Euler angles come back in
        // positive form.
        Assert.Equal(340f, a.Transform.Find("lid")!.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(0.2f), knob.LocalScale);
        // Every part of a shape draws the one shared mesh; each part keeps the material it was given.
        var renderers = a.GetComponentsInChildren<MeshRenderer>();
        // Renderers are listed in the order the parts were added, depth first; the lid is missing
        // because a group has no renderer.
        Assert.Equal(new[] { "body", "cap", "knob", "handle" }, renderers.Select(r => r.Name));
        Assert.Same(Mesh.Primitive(PrimitiveShape.Sphere), knob.SceneObject.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(red, a.Transform.Find("lid/cap")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(steel, renderers[0].SharedMaterial);
        // Two builds are two independent trees over the same meshes.
        Assert.NotSame(a.Transform.Find("body"), b.Transform.Find("body"));
        Assert.Same(a.Transform.Find("body")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh,
            b.Transform.Find("body")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh);
        // End without an open group has no parent to return to and throws.
        Assert.Throws<InvalidOperationException>(() => new ModelBuilder("x").End());
    }
}
