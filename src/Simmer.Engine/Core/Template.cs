namespace Simmer.Engine;

/// <summary>
/// An object template (a prefab): a C# builder that makes a fresh object tree under a parent.
/// Creation callbacks of the whole tree run after the builder returns, in creation order.
/// </summary>
public sealed class Template
{
    private readonly Func<Transform?, SceneObject> _build;

    public Template(string path, Func<Transform?, SceneObject> build)
    {
        Path = path ?? string.Empty;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Path { get; }

    public SceneObject Instantiate(Transform? parent = null)
    {
        GameLoop.BeginBuild();
        SceneObject root;
        try
        {
            root = _build(parent);
            if (parent is not null && root.Transform.Parent != parent) root.Transform.SetParent(parent, false);
        }
        finally
        {
            GameLoop.EndBuild();
        }
        return root;
    }

    public override string ToString() => Path;
}
