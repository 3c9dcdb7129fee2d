/*
 * Checks the transform hierarchy: Euler conversion, world and local placement, reparenting,
 * sibling order and aiming. Each test builds scene objects under a headless player, sets one side
 * of a relation (world or local) and reads the other. Results are compared by distance or by
 * rotation angle, since float rounding rules out exact equality.
 */
using System.Numerics;

namespace Simmer.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance bounds the distance between the points, not each component; for Euler triples
    /// it is therefore in degrees.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rotation between two unit quaternions is 2·acos|dot|. The absolute value is needed
    /// because q and -q are the same rotation, and the clamp because rounding can push the dot just
    /// above 1, where Acos gives NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0, 1)) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(20f, -29.4f, 0f, 20f, 330.6f, 0f)]
    [InlineData(25f, 0f, 0f, 25f, 0f, 0f)]
    [InlineData(0f, 0f, -20f, 0f, 0f, 340f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-45f, 170f, 95f, 315f, 170f, 95f)]
    [InlineData(90f, 30f, 0f, 90f, 30f, 0f)]
    public void Euler_angles_round_trip_in_zero_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        using var player = new HeadlessPlayer();
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        // Compares rotations rather than angles, since different Euler triples can describe the
        // same rotation.
        Assert.True(AngleBetween(MathUtil.FromEuler(e), t.LocalRotation) < 0.01f);
        // At a pitch of 90 yaw and roll turn about the same axis, so the triple is not unique and
        // only the rotation check above applies.
        if (MathF.Abs(x) != 90) Near(new Vector3(ex, ey, ez), e, 0.01f);
    }

    [Fact]
    public void Euler_axes_follow_the_engine_convention()
    {
        // Positive yaw turns forward (+Z) towards +X; positive pitch looks down; positive roll turns up towards -X.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(90, 0, 0)));
        Near(-Vector3.UnitX, Vector3.Transform(Vector3.UnitY, MathUtil.FromEuler(0, 0, 90)));
    }

    [Fact]
    public void World_and_local_placement_compose_through_parents()
    {
        using var player = new HeadlessPlayer();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", rect: false, parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.Position);     // one forward of a parent that faces +X, doubled
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        child.Position = new Vector3(10, 4, 0);
        // The child is 4 above the parent in world space; the parent's scale of 2 halves that to
        // 2, and its yaw leaves Y alone.
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        // To face along the world axes under a parent yawed by 90 the child needs a local yaw of
        // -90, read back as 270.
        Near(new Vector3(0, 270, 0), child.LocalEulerAngles);

        var p = new Vector3(1, 2, 3);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        Near(p, child.InverseTransformDirection(child.TransformDirection(p)));
        var version = child.Version;
        parent.LocalPosition += Vector3.UnitY;
        Assert.True(child.Version > version);             // a parent move reaches the child
        // The local Y of 2 is doubled by the parent's scale and raised by the parent's 1, giving
        // 5.
        Near(new Vector3(10, 5, 0), child.Position);
    }

    [Fact]
    public void Set_parent_keeps_world_placement_or_local_values_as_asked()
    {
        using var player = new HeadlessPlayer();
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.EulerAngles = new Vector3(0, 90, 0);
        a.LocalScale = new Vector3(2, 2, 2);
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(5, 0, 4);
        t.EulerAngles = new Vector3(0, 45, 0);

        t.SetParent(a);                                   // keeps the world placement
        Near(new Vector3(5, 0, 4), t.Position);
        Near(new Vector3(0, 45, 0), t.EulerAngles);
        // A world scale of 1 under a parent scaled by 2 needs a local scale of 0.5.
        Near(new Vector3(0.5f, 0.5f, 0.5f), t.LocalScale);
        Assert.DoesNotContain(t.SceneObject, SceneManager.ActiveScene.RootObjects);

        t.SetParent(null, false);                          // keeps the local values
        // The offset from the old parent was 4 along world +Z. With that parent yawed by 90 its
        // own +X points to world -Z, so the offset is -4 on local X, halved by the scale to -2.
        Near(new Vector3(-2, 0, 0), t.LocalPosition);
        Near(new Vector3(-2, 0, 0), t.Position);
        Assert.Contains(t.SceneObject, SceneManager.ActiveScene.RootObjects);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // Puts t under a first, so that the next call would close a loop of two; the call before
        // tried the loop of one.
        t.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(t));
    }

    [Fact]
    public void Sibling_order_and_look_at()
    {
        using var player = new HeadlessPlayer();
        var p = new SceneObject("p").Transform;
        var c0 = new SceneObject("c0", rect: false, p).Transform;
        var c1 = new SceneObject("c1", rect: false, p).Transform;
        var c2 = new SceneObject("c2", rect: false, p).Transform;
        c2.SetAsFirstSibling();
        Assert.Equal(new[] { c2, c0, c1 }, p.Children);
        // The order goes from c2, c0, c1 to c0, c2, c1; sending c0 to the end then leaves c2, c1,
        // c0.
        c2.SetSiblingIndex(1);
        Assert.Equal(1, c2.GetSiblingIndex());
        c0.SetAsLastSibling();
        Assert.Equal(new[] { c2, c1, c0 }, p.Children);

        var eye = new SceneObject("eye").Transform;
        eye.Position = new Vector3(1, 1, 1);
        var target = new Vector3(4, -3, 1);
        eye.LookAt(target);
        Near(Vector3.Normalize(target - eye.Position), eye.Forward);
        Assert.True(eye.Up.Y > 0);                       // stays upright
        eye.LookAt(eye.Position + Vector3.UnitY);        // straight up still gives a valid rotation
        // The view direction is now parallel to world up, which leaves the roll open, so only the
        // forward axis is checked.
        Near(Vector3.UnitY, eye.Forward);
    }
}
