using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// The cooker models of the dishes. Until the kitchen scenery lands each dish's cooker is a simple
/// stand-in: a stove in the dish's colour with a pot on top.
/// </summary>
public sealed class IdleFBXController : Singleton<IdleFBXController>
{
    private static readonly Color[] s_dishColors =
    {
        new(0.93f, 0.55f, 0.23f), new(0.85f, 0.30f, 0.28f), new(0.36f, 0.66f, 0.36f), new(0.30f, 0.55f, 0.85f),
        new(0.72f, 0.45f, 0.80f), new(0.95f, 0.78f, 0.25f), new(0.45f, 0.75f, 0.75f), new(0.80f, 0.50f, 0.40f),
    };

    private readonly Dictionary<TypeOfFood, Template> _cookers = new();

    /// <summary>The cooker template of a dish.</summary>
    public Template? GetCookerPrefab(TypeOfFood type)
    {
        if (type is < TypeOfFood.Food1 or > TypeOfFood.Food8) return null;
        if (!_cookers.TryGetValue(type, out var template))
        {
            var color = s_dishColors[(int)type - 1];
            template = new Template("Prefabs/Game/Cooker/" + type, parent => BuildStandIn(parent, type, color));
            _cookers[type] = template;
        }
        return template;
    }

    private static SceneObject BuildStandIn(Transform? parent, TypeOfFood type, Color color)
    {
        var root = new SceneObject("Cooker" + type, rect: true, parent);
        root.AddComponent<IdleFoodFBX>();
        UiBuilder.On(root).Size(360, 300)
            .Image("Stove", color, build: b => b.Anchors(new(0.1f, 0), new(0.9f, 0.6f)).Size(0, 0)
                .Image("Door", color * new Color(0.75f, 0.75f, 0.75f), build: d => d.Anchors(new(0.2f, 0.15f), new(0.8f, 0.7f)).Size(0, 0)))
            .Image("Top", new Color(0.25f, 0.25f, 0.28f), build: b => b.Anchors(new(0.05f, 0.6f), new(0.95f, 0.68f)).Size(0, 0))
            .Image("Pot", new Color(0.78f, 0.8f, 0.84f), build: b => b.Anchors(new(0.3f, 0.68f), new(0.7f, 0.95f)).Size(0, 0)
                .Image("Lid", new Color(0.6f, 0.62f, 0.66f), build: l => l.Anchors(new(-0.05f, 0.85f), new(1.05f, 1.0f)).Size(0, 0)));
        return root;
    }
}

/// <summary>A cooker model; on the loading panel its pot bobs gently.</summary>
public sealed class IdleFoodFBX : Behaviour
{
    public void ShowInLoading()
    {
        var pot = Transform.Find("Pot") as RectTransform;
        if (pot is null) return;
        var start = pot.AnchoredPosition;
        Tweens.To(() => pot.AnchoredPosition, v => pot.AnchoredPosition = v, start + new Vector2(0, 12), 0.6f)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetRealTime()
            .SetTarget(pot);
    }
}
