/*
 * Tests ray casts against box and sphere colliders, including filtering by state, layer and
 * trigger flag, and colliders under rotated and scaled parents. Box and Ball place one collider
 * each, and Hit reduces a cast to the collider found. Casts here follow directly after objects are
 * moved or switched, with no frame in between, so queries must see the current state. Destruction
 * is the exception and needs a frame.
 */
using System.Numerics;

namespace Simmer.Engine.Tests.Scene3D;

public class PhysicsTests
{
    private static BoxCollider Box(string name, Vector3 pos, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    private static SphereCollider Ball(string name, Vector3 pos, float radius)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    [Fact]
    public void Ray_casts_return_the_nearest_hit_and_all_hits_nearest_first()
    {
        using var player = new HeadlessPlayer();
        // Created from far to near, so the sorted results cannot come from creation order. The ray
        // enters them at 10 - 0.5 = 9.5, 5 - 1 = 4 and 2 - 1 = 1.
        var far = Box("far", new Vector3(0, 0, 10), Vector3.One);
        var ball = Ball("ball", new Vector3(0, 0, 5), 1);
        var near = Box("near", new Vector3(0, 0, 2), new Vector3(1, 1, 2));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(1f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 1), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        var all = Physics.RaycastAll(ray);
        Assert.Equal(new Collider[] { near, ball, far }, all.Select(h => h.Collider));
        Assert.Equal(new[] { 1f, 4f, 9.5f }, all.Select(h => MathF.Round(h.Distance, 3)));
        // A maximum distance of 5 keeps the hits at 1 and 4 and drops the one at 9.5.
        Assert.Equal(2, Physics.RaycastAll(ray, 5f).Length);
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
    }

    [Fact]
    public void Disabled_inactive_masked_trigger_and_enclosing_colliders_are_skipped_as_asked()
    {
        using var player = new HeadlessPlayer();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // Box a stands in front of b, so getting b back means a was skipped, and getting a back
        // means it counts again.
        var a = Box("a", new Vector3(0, 0, 3), Vector3.One);
        var b = Box("b", new Vector3(0, 0, 6), Vector3.One);
        Box("around", Vector3.Zero, new Vector3(4, 4, 4)); // the ray starts inside: no hit

        a.Enabled = false;
        Assert.Same(b, Hit(ray));
        a.Enabled = true;
        a.SceneObject.SetActive(false);
        Assert.Same(b, Hit(ray));
        a.SceneObject.SetActive(true);
        a.SceneObject.Layer = LayerMask.IgnoreRaycast;
        Assert.Same(b, Hit(ray));
        // The default mask leaves out the IgnoreRaycast layer; a cast has to ask for AllLayers to
        // reach it.
        Assert.True(Physics.Raycast(ray, out var h, float.PositiveInfinity, Physics.AllLayers));
        Assert.Same(a, h.Collider);
        a.SceneObject.Layer = 8;
        // The mask has a bit for each layer, and this one has every bit set except that of layer
        // 8.
        Assert.Same(b, Hit(ray, ~(1 << 8)));
        a.SceneObject.Layer = 0;
        a.IsTrigger = true;
        Assert.Same(a, Hit(ray));
        Physics.QueriesHitTriggers = false;
        Assert.Same(b, Hit(ray));
        // Box a is still a trigger and triggers are now ignored, so once b is gone nothing is left
        // to hit, the enclosing box included.
        SceneObject.Destroy(b.SceneObject);
        player.RunFrame();
        Assert.Null(Hit(ray));
    }

    [Fact]
    public void A_box_follows_its_object_rotation_and_scale()
    {
        using var player = new HeadlessPlayer();
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = Box("box", Vector3.Zero, Vector3.One);
        box.Transform.SetParent(parent.Transform, false);
        box.Center = new Vector3(0, 0, 1);
        box.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        // The centre is the local offset turned by 45 degrees and doubled; the turned box of edge 2
        // shows the ray a corner sqrt(2) in front of its centre.
        var center = box.Transform.TransformPoint(box.Center);
        // Turning (0, 0, 1) by 45 degrees about y gives x = 0.7071, and the parent's scale doubles
        // it to 1.4142.
        Assert.Equal(MathF.Sqrt(2), center.X, 3);
        var ray = new Ray(new Vector3(center.X, 0, -10), Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, out var hit));
        // The centre's z is also sqrt(2), so the corner facing the ray lies at z = 0 and the
        // distance comes to 10.
        Assert.Equal(center.Z - MathF.Sqrt(2), hit.Point.Z, 3);
        Assert.Equal(10 + hit.Point.Z, hit.Distance, 3);
        Assert.True(box.Bounds.Contains(hit.Point));
        // The turned box reaches sqrt(2), about 1.414, to each side, so an offset of 1.5 just
        // misses.
        Assert.False(Physics.Raycast(new Ray(new Vector3(center.X + 1.5f, 0, -10), Vector3.UnitZ), out _));
        parent.Transform.LocalScale = Vector3.Zero; // shrunk to nothing, as a pop-in starts: nothing to hit anywhere
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out _));
    }

    /// <summary>
    /// Gives null when nothing is hit. The range is unlimited, so only the mask and the colliders'
    /// own state decide the result.
    /// </summary>
    private static Collider? Hit(Ray ray, int mask = Physics.DefaultRaycastLayers) =>
        Physics.Raycast(ray, out var hit, float.PositiveInfinity, mask) ? hit.Collider : null;
}
