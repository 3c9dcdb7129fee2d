using System.Numerics;

namespace Simmer.Engine;

/// <summary>A transform a constraint follows, with its share of the result.</summary>
public readonly record struct ConstraintSource(Transform Source, float Weight = 1f);

/// <summary>
/// Keeps an object at the weighted average position of its sources plus <see cref="TranslationOffset"/>
/// (its rotation is left alone), applied every frame before rendering while <see cref="ConstraintActive"/>.
/// With a <see cref="Weight"/> below 1 the result is blended with <see cref="TranslationAtRest"/>.
/// </summary>
public sealed class PositionConstraint : Behaviour
{
    private static readonly List<PositionConstraint> s_enabled = new();

    static PositionConstraint() => GameLoop.Resetting += () => s_enabled.Clear();

    public List<ConstraintSource> Sources { get; } = new();

    /// <summary>Switched on, the object follows its sources.</summary>
    public bool ConstraintActive { get; set; }

    /// <summary>0..1: how far the object is pulled from the rest position to the sources.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>World offset from the sources' position.</summary>
    public Vector3 TranslationOffset { get; set; }

    /// <summary>World position used when the weight is below 1.</summary>
    public Vector3 TranslationAtRest { get; set; }

    /// <summary>Follows one source from now on.</summary>
    public void SetSource(Transform source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Sources.Clear();
        Sources.Add(new ConstraintSource(source));
    }

    /// <summary>Takes the current distance to the sources as the offset and switches the constraint on.</summary>
    public void ActivateAndPreserveOffset()
    {
        if (TrySourcePosition(out var p)) TranslationOffset = Transform.Position - p;
        TranslationAtRest = Transform.Position;
        ConstraintActive = true;
    }

    /// <summary>Moves the object now (the frame does this before rendering).</summary>
    public void Apply()
    {
        if (!ConstraintActive || !TrySourcePosition(out var p)) return;
        var target = p + TranslationOffset;
        var w = MathUtil.Clamp01(Weight);
        Transform.Position = w >= 1f ? target : Vector3.Lerp(TranslationAtRest, target, w);
    }

    private bool TrySourcePosition(out Vector3 position)
    {
        position = Vector3.Zero;
        var total = 0f;
        for (var i = 0; i < Sources.Count; i++)
        {
            var s = Sources[i];
            if (!s.Source.IsAlive() || s.Weight <= 0) continue;
            position += s.Source.Position * s.Weight;
            total += s.Weight;
        }
        if (total <= 0) return false;
        position /= total;
        return true;
    }

    protected override void OnEnable() => s_enabled.Add(this);
    protected override void OnDisable() => s_enabled.Remove(this);

    internal static void ApplyAll()
    {
        for (var i = 0; i < s_enabled.Count; i++) s_enabled[i].Apply();
    }
}
