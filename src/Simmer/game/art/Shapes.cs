using System.Numerics;
using Simmer.Engine;

namespace Simmer.Art;

/// <summary>
/// Places parts of the engine's shared shapes under a parent, sized in world units: the vocabulary every
/// model of the restaurant is written in. Each part is outlined and lit by the cartoon shader.
/// </summary>
internal readonly struct Shapes(Transform parent)
{
    public Transform Parent { get; } = parent;

    public static Shapes Under(SceneObject o) => new(o.Transform);

    /// <summary>An empty group (something that moves or hides on its own), at a place and turn.</summary>
    public Shapes Group(string name, Vector3 at, Vector3 turn = default, float scale = 1f)
    {
        var o = new SceneObject(name, rect: false, Parent);
        o.Transform.LocalPosition = at;
        if (turn != Vector3.Zero) o.Transform.LocalEulerAngles = turn;
        if (scale != 1f) o.Transform.LocalScale = new Vector3(scale);
        return new Shapes(o.Transform);
    }

    public SceneObject Object => Parent.SceneObject;

    public SceneObject Part(string name, Mesh mesh, uint color, Vector3 at, Vector3 size, Vector3 turn = default, bool outline = true)
    {
        var o = new SceneObject(name, rect: false, Parent);
        o.Transform.LocalPosition = at;
        if (turn != Vector3.Zero) o.Transform.LocalEulerAngles = turn;
        o.Transform.LocalScale = size;
        MeshRenderer.AddTo(o, mesh, outline ? ArtMaterials.Toon(color) : ArtMaterials.Flat(color));
        return o;
    }

    /// <summary>A box of the given size, its corners rounded by <paramref name="round"/> (share of the edge).</summary>
    public SceneObject Box(string name, uint color, Vector3 at, Vector3 size, float round = 0.12f, Vector3 turn = default, bool outline = true) =>
        Part(name, round <= 0 ? Mesh.Primitive(PrimitiveShape.Cube) : Mesh.SharedRoundedBox(round), color, at, size, turn, outline);

    /// <summary>An upright cylinder of a diameter and height, centred at <paramref name="at"/>.</summary>
    public SceneObject Cylinder(string name, uint color, Vector3 at, float diameter, float height, Vector3 turn = default, bool outline = true) =>
        Part(name, Mesh.Primitive(PrimitiveShape.Cylinder), color, at, new Vector3(diameter, height / 2, diameter), turn, outline);

    /// <summary>An oval cylinder (different widths in x and z).</summary>
    public SceneObject Disc(string name, uint color, Vector3 at, float width, float height, float depth, Vector3 turn = default, bool outline = true) =>
        Part(name, Mesh.Primitive(PrimitiveShape.Cylinder), color, at, new Vector3(width, height / 2, depth), turn, outline);

    public SceneObject Ball(string name, uint color, Vector3 at, Vector3 size, Vector3 turn = default, bool outline = true) =>
        Part(name, Mesh.Primitive(PrimitiveShape.Sphere), color, at, size, turn, outline);

    public SceneObject Ball(string name, uint color, Vector3 at, float diameter, bool outline = true) =>
        Ball(name, color, at, new Vector3(diameter), default, outline);

    /// <summary>A cone standing on its base (1 high, 1 across when unscaled), centred at <paramref name="at"/>.</summary>
    public SceneObject Cone(string name, uint color, Vector3 at, float diameter, float height, Vector3 turn = default, bool outline = true) =>
        Part(name, Mesh.Primitive(PrimitiveShape.Cone), color, at, new Vector3(diameter, height, diameter), turn, outline);

    /// <summary>A ring lying flat (a torus of the given outer diameter and tube share).</summary>
    public SceneObject Ring(string name, uint color, Vector3 at, float diameter, float tube = 0.1f, Vector3 turn = default, float height = 1f) =>
        Part(name, Mesh.SharedTorus(tube), color, at, new Vector3(diameter, diameter * height, diameter), turn);

    /// <summary>A capsule of a diameter and total height (limbs, bodies).</summary>
    public SceneObject Capsule(string name, uint color, Vector3 at, float diameter, float height, Vector3 turn = default) =>
        Part(name, Mesh.Primitive(PrimitiveShape.Capsule), color, at, new Vector3(diameter, height / 2, diameter), turn);

    public T Add<T>() where T : Component, new() => Object.AddComponent<T>();
}
