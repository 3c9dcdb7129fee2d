using Simmer.Engine;
using Simmer.Foundation;

namespace IdleView;

/// <summary>Two hierarchy helpers.</summary>
public static class GameUIUtils
{
    /// <summary>The root and all its descendants by name, depth first, parents before children; a later name replaces an earlier one.</summary>
    public static Dictionary<string, SceneObject> CollectByName(SceneObject root)
    {
        var map = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        Collect(root.Transform, map);
        return map;
    }

    private static void Collect(Transform t, Dictionary<string, SceneObject> map)
    {
        map[t.SceneObject.Name] = t.SceneObject;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), map);
    }

    /// <summary>None without a template; else an instance under <paramref name="parent"/>, moved to <paramref name="siblingIndex"/> when above 0.</summary>
    public static SceneObject? AddViewByPrefab(Template? template, SceneObject? parent, int siblingIndex) =>
        AssetUtils.AddViewByPrefab(template, parent, siblingIndex);
}
