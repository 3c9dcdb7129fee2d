/*
 * Checks how SmoothNormal fills UV channel 3 of a mesh with smoothed normals, and how carriers of
 * one mesh share that work. Carrier builds a template around a mesh and instantiates it, and the
 * channel is ready to read as soon as it returns. The tests write Sentinel into the channel or
 * into the baked data to tell a fresh computation from a value that was kept or baked.
 */
using System.Numerics;
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public class SmoothNormalTests
{
    /// <summary>
    /// Its length is far from 1, so it cannot be mistaken for a normalised result.
    /// </summary>
    private static readonly Vector3 Sentinel = new(9, 9, 9);

    /// <summary>An object carrying <see cref="SmoothNormal"/> over a child that shows <paramref name="mesh"/>.</summary>
    private static SmoothNormal Carrier(Mesh mesh, Action<SmoothNormal>? configure = null)
    {
        var template = new Template("Model", parent =>
        {
            var root = new SceneObject("Model", rect: false, parent);
            new SceneObject("Body", rect: false, root.Transform).AddComponent<MeshFilter>().SharedMesh = mesh;
            var smooth = root.AddComponent<SmoothNormal>();
            // Runs on the template's component before Instantiate, so settings and baked data are
            // in place when the copy handles the mesh.
            configure?.Invoke(smooth);
            return root;
        });
        return template.Instantiate().GetComponent<SmoothNormal>()!;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Every_corner_of_a_cube_gets_the_normalised_sum_of_its_three_face_normals()
    {
        using var player = new HeadlessPlayer();
        var cube = Mesh.Cube();
        Carrier(cube);
        var smooth = cube.GetUVs3(3);
        Assert.Equal(24, smooth.Length);
        // The corner where the +x, +y and +z faces meet sums to (1, 1, 1), the direction of the
        // corner itself seen from the cube's centre.
        for (var i = 0; i < smooth.Length; i++) AssertClose(Vector3.Normalize(cube.Vertices[i]), smooth[i]);
    }

    [Fact]
    public void Lone_vertices_keep_their_normal_and_opposite_normals_at_one_place_cancel_out()
    {
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        mesh.Normals = new[] { Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX };
        // (0, 1, 0) + (0, -1, 0) has no length to divide by, so the result must be zero and not
        // NaN.
        Assert.Equal(new[] { Vector3.Zero, Vector3.Zero, Vector3.UnitZ, Vector3.UnitX }, SmoothNormal.SmoothNormals(mesh));
    }

    [Fact]
    public void A_shared_mesh_is_processed_once_while_any_carrier_lives_and_again_after_the_last_is_gone()
    {
        using var player = new HeadlessPlayer();
        var cube = Mesh.Cube();
        var first = Carrier(cube);
        // Overwrites the computed normals: if the second carrier computed again, the sentinel
        // would be lost.
        cube.SetUVs(3, Enumerable.Repeat(Sentinel, 24).ToArray());
        var second = Carrier(cube);
        Assert.Equal(Sentinel, cube.GetUVs3(3)[0]);
        Assert.Equal(2, SmoothNormal.RegisteredCount(cube));

        SceneObject.Destroy(first.SceneObject);
        // Destruction takes effect with the frame, so the count is read after it.
        player.RunFrame();
        Assert.Equal(1, SmoothNormal.RegisteredCount(cube));
        SceneObject.Destroy(second.SceneObject);
        player.RunFrame();
        Assert.Equal(0, SmoothNormal.RegisteredCount(cube));
        Assert.Equal(Sentinel, cube.GetUVs3(3)[0]);

        Carrier(cube);
        AssertClose(Vector3.Normalize(cube.Vertices[0]), cube.GetUVs3(3)[0]);
    }

    [Fact]
    public void Baked_normals_are_used_in_place_of_computing_and_dropped_when_baking_is_switched_off()
    {
        using var player = new HeadlessPlayer();
        var cube = Mesh.Cube();
        var carrier = Carrier(cube, s =>
        {
            s.precomputeOutline = true;
            s.OnValidate();
            Assert.Same(cube, Assert.Single(s.bakeKeys));
            s.bakeValues[0].data[0] = Sentinel;
        });
        Assert.Equal(Sentinel, cube.GetUVs3(3)[0]);

        carrier.precomputeOutline = false;
        carrier.OnValidate();
        Assert.Empty(carrier.bakeKeys);
        Assert.Empty(carrier.bakeValues);
    }
}
