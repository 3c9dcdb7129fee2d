using System.Numerics;

namespace Simmer.Engine;

/// <summary>
/// Describes a model as named parts of shared meshes, each with its own material, placed in nested
/// groups; <see cref="Build"/> makes a fresh object tree of it each time (use it as a template's
/// builder). Parts of one shape share one mesh, so a room full of models draws in a few instanced
/// batches. Positions are local to the enclosing group; rotations are Euler angles in degrees.
/// </summary>
/// <example><code>
/// var pot = new ModelBuilder("Cooker1")
///     .Part("body", PrimitiveShape.Cylinder, steel, new Vector3(0, 0.3f, 0), new Vector3(1, 0.3f, 1))
///     .Group("lid", new Vector3(0, 0.62f, 0))
///         .Part("cap", Mesh.SharedRoundedBox(0.2f), red, Vector3.Zero, new Vector3(1.1f, 0.1f, 1.1f))
///         .Part("knob", PrimitiveShape.Sphere, black, new Vector3(0, 0.1f, 0), new Vector3(0.2f))
///     .End();
/// Resources.RegisterTemplate("Prefabs/Cooker1", parent => pot.Build(parent));
/// </code></example>
public sealed class ModelBuilder
{
    private sealed class Node
    {
        public required string Name;
        public Vector3 Position;
        public Vector3 Rotation;
        public Vector3 Scale = Vector3.One;
        public Mesh? Mesh;
        public Material? Material;
        public readonly List<Node> Children = new();
    }

    private readonly Node _root;
    private readonly Stack<Node> _open = new();

    public ModelBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _root = new Node { Name = name };
        _open.Push(_root);
    }

    /// <summary>Adds a part of a built-in shape (its shared mesh, see <see cref="Mesh.Primitive"/>).</summary>
    public ModelBuilder Part(string name, PrimitiveShape shape, Material material, Vector3 position, Vector3 scale, Vector3 rotation = default) =>
        Part(name, Mesh.Primitive(shape), material, position, scale, rotation);

    /// <summary>Adds a part drawing <paramref name="mesh"/>; pass one mesh object for every part of that shape.</summary>
    public ModelBuilder Part(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 rotation = default)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        _open.Peek().Children.Add(new Node { Name = name, Mesh = mesh, Material = material, Position = position, Rotation = rotation, Scale = scale });
        return this;
    }

    /// <summary>Opens a group (an empty object, for example a lid that turns on its own); parts and groups go into it until <see cref="End"/>.</summary>
    public ModelBuilder Group(string name, Vector3 position, Vector3 rotation = default, Vector3? scale = null)
    {
        var group = new Node { Name = name, Position = position, Rotation = rotation, Scale = scale ?? Vector3.One };
        _open.Peek().Children.Add(group);
        _open.Push(group);
        return this;
    }

    /// <summary>Closes the innermost open group.</summary>
    public ModelBuilder End()
    {
        if (_open.Count == 1) throw new InvalidOperationException("No group is open.");
        _open.Pop();
        return this;
    }

    /// <summary>Makes the model's object tree under <paramref name="parent"/> (kept in local coordinates).</summary>
    public SceneObject Build(Transform? parent = null) => Make(_root, parent);

    private static SceneObject Make(Node node, Transform? parent)
    {
        var o = new SceneObject(node.Name, rect: false, parent);
        var t = o.Transform;
        t.LocalPosition = node.Position;
        if (node.Rotation != Vector3.Zero) t.LocalEulerAngles = node.Rotation;
        t.LocalScale = node.Scale;
        if (node.Mesh is not null) MeshRenderer.AddTo(o, node.Mesh, node.Material);
        foreach (var child in node.Children) Make(child, t);
        return o;
    }
}
