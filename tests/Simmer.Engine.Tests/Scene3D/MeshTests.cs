/*
 * Verifies mesh data: the geometry of the built-in shapes, the checks on custom vertex and
 * triangle arrays, the UV channels and the sharing of primitive meshes. The vertex count is the
 * rule that ties the arrays together, since per-vertex arrays must match it and triangle indices
 * must stay below it. Replacing the vertices is therefore the step that can invalidate everything
 * else, and several tests centre on it.
 */
using System.Numerics;

namespace Simmer.Engine.Tests.Scene3D;

public class MeshTests
{
    /// <summary>
    /// Each entry pairs a name understood by Make with the expected full extent of the bounds, not
    /// the half extent. A zero marks a flat axis, as in the quad's depth and the plane's height.
    /// </summary>
    public static TheoryData<string, Vector3> Shapes => new()
    {
        { "cube", new Vector3(1, 1, 1) },
        { "quad", new Vector3(1, 1, 0) },
        { "plane", new Vector3(10, 0, 10) },
        { "sphere", new Vector3(1, 1, 1) },
        { "capsule", new Vector3(1, 2, 1) },
        { "cylinder", new Vector3(1, 2, 1) },
        { "cone", new Vector3(1, 1, 1) },
        { "torus", new Vector3(1, 0.2f, 1) },
        { "rounded box", new Vector3(1, 1, 1) },
        { "sharp rounded box", new Vector3(1, 1, 1) },
    };

    /// <summary>
    /// Theory rows carry the name instead of the mesh. The default arm stands for "cylinder", so a
    /// misspelt or new name would silently test a cylinder.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "cube" => Mesh.Cube(),
        "quad" => Mesh.Quad(),
        "plane" => Mesh.Plane(),
        "sphere" => Mesh.Sphere(),
        "capsule" => Mesh.Capsule(),
        "cone" => Mesh.Cone(),
        "torus" => Mesh.Primitive(PrimitiveShape.Torus),
        "rounded box" => Mesh.SharedRoundedBox(0.2f),
        "sharp rounded box" => Mesh.SharedRoundedBox(0f),
        _ => Mesh.Cylinder(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_in_shapes_have_outward_faces_unit_normals_and_their_familiar_size(string shape, Vector3 size)
    {
        var m = Make(shape);
        Assert.NotEmpty(m.Triangles);
        Assert.Equal(0, m.Triangles.Length % 3);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uv.Length);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        for (var i = 0; i < m.Triangles.Length; i += 3)
        {
            // The cross product of two edges gives the direction the winding faces; it must agree
            // with the normal stored at the first corner. Zero length means the corners are
            // collinear or coincide, which rounded shapes can produce at poles or with a radius of
            // 0.
            var (a, b, c) = (m.Triangles[i], m.Triangles[i + 1], m.Triangles[i + 2]);
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(face.LengthSquared() > 0, $"{shape}: degenerate triangle {i / 3}");
            Assert.True(Vector3.Dot(face, m.Normals[a]) > 0, $"{shape}: triangle {i / 3} faces inwards");
        }
        Assert.Equal(size.X, m.Bounds.Size.X, 3);
        Assert.Equal(size.Y, m.Bounds.Size.Y, 3);
        Assert.Equal(size.Z, m.Bounds.Size.Z, 3);
        Assert.Equal(Vector3.Zero, m.Bounds.Center);
    }

    [Fact]
    public void Custom_mesh_checks_its_data_and_recalculates_normals()
    {
        var m = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX } };
        // One fault per call: a length that is not a multiple of 3, index 3 with only vertices 0
        // to 2, two colours for three vertices, and channel 4 when 3 is the last one accepted
        // here. The UV array has the right length, so only the channel can be at fault.
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => m.Colors = new Color[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetUVs(4, new Vector2[3]));
        m.Triangles = new[] { 0, 1, 2 };
        m.SetUVs(3, new Vector2[3]);
        m.RecalculateNormals();
        // cross(up, right) points to -Z: the face looks at a camera that looks along +Z.
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        m.Vertices = new[] { Vector3.Zero, 2 * Vector3.UnitY, Vector3.UnitX };
        Assert.Equal(3, m.Normals.Length); // the same count keeps the per-vertex data
        // Version must rise when the vertices change, which lets a holder of derived data notice
        // that it is stale.
        var before = m.Version;
        m.Vertices = new[] { Vector3.Zero, Vector3.One };
        Assert.Empty(m.Triangles); // triangles that no longer fit are dropped
        Assert.Empty(m.Normals);   // and so is per-vertex data of the old count, which a renderer would read past
        Assert.Empty(m.GetUVs(3));
        Assert.True(m.Version > before);
        // Bounds follow the new vertices without a separate call: from (0, 0, 0) to (1, 1, 1).
        Assert.Equal(Vector3.One, m.Bounds.Size);
    }

    [Fact]
    public void A_channel_set_with_three_components_keeps_them_until_set_with_two_or_another_count()
    {
        var m = new Mesh { Vertices = new Vector3[2] };
        var full = new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) };
        m.SetUVs(3, full);
        // The two-component getter still works on such a channel and drops z.
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(4, 5) }, m.GetUVs(3));
        Assert.Equal(full, new Mesh(m).GetUVs3(3));
        Assert.Empty(m.GetUVs3(2));
        Assert.Throws<ArgumentException>(() => m.SetUVs(1, new Vector3[3]));

        m.Vertices = new Vector3[2];
        Assert.Equal(full, m.GetUVs3(3));
        // Uv4 counts from one and is channel 3. Writing two components there discards the stored z
        // values, so the three-component getter turns empty.
        m.Uv4 = new Vector2[2];
        Assert.Empty(m.GetUVs3(3));
        m.SetUVs(3, full);
        m.Vertices = new Vector3[3];
        Assert.Empty(m.GetUVs3(3));
    }

    [Fact]
    public void Shared_shapes_are_one_mesh_each_that_cannot_be_destroyed()
    {
        using var player = new HeadlessPlayer();
        Assert.Same(Mesh.Primitive(PrimitiveShape.Cube), Mesh.Primitive(PrimitiveShape.Cube));
        // Radii that differ by only 0.0001 map to the same shared mesh, which keeps tiny
        // differences from creating new ones.
        Assert.Same(Mesh.SharedRoundedBox(0.2f), Mesh.SharedRoundedBox(0.2001f));
        Assert.NotSame(Mesh.SharedRoundedBox(0.2f), Mesh.SharedRoundedBox(0.3f));
        Assert.NotSame(Mesh.Primitive(PrimitiveShape.Cube), Mesh.Cube());
        var cube = Mesh.Primitive(PrimitiveShape.Cube);
        SceneObject.Destroy(cube);
        player.RunFrame();
        Assert.False(cube.IsDestroyed);
        // An own copy is a new mesh; the shared one stays as it was.
        var filter = new SceneObject("tile").AddComponent<MeshFilter>();
        filter.SharedMesh = cube;
        // Reading Mesh, unlike SharedMesh, gives the filter its own copy, so cutting it to one
        // vertex leaves the shared cube at 24, four corners for each of six faces.
        filter.Mesh!.Vertices = new[] { Vector3.Zero };
        Assert.Equal(24, cube.VertexCount);
    }
}
