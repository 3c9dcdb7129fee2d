/*
 * Checks easing in three ways: the values from Eases.Evaluate, the name lookup through
 * Eases.TryParse and Eases.Parse, and the effect of an ease on a running tween. The first tests
 * call pure functions and need no setup. The last one creates a HeadlessPlayer and moves time
 * itself through Tweens.Update.
 */
using Simmer.Engine.Tweening;

namespace Simmer.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Reads the values from the enum at run time, so a member added to Ease is tested with no edit
    /// here. Unset is among them and must also run from 0 to 1 and parse by name.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_and_parses_from_its_name(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
        Assert.True(Eases.TryParse(ease.ToString(), out var parsed));
        Assert.Equal(ease, parsed);
    }

    /// <summary>
    /// A symmetric InOut curve gives 0.5 at 0.5 whatever its power, so the Quad, Cubic and Quint
    /// rows sample off centre: InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Midpoints_follow_the_ease_formulas(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Fact]
    public void Ease_in_is_the_mirror_of_ease_out()
    {
        // The step 0.125 is exact in binary, so t reaches 1 without drift and both ends are
        // compared. Cubic at 0.5: 1 - 0.875 = 0.125.
        foreach (var (inEase, outEase) in new[] { (Ease.InSine, Ease.OutSine), (Ease.InCubic, Ease.OutCubic), (Ease.InExpo, Ease.OutExpo), (Ease.InCirc, Ease.OutCirc), (Ease.InBack, Ease.OutBack), (Ease.InElastic, Ease.OutElastic), (Ease.InBounce, Ease.OutBounce) })
            for (var t = 0f; t <= 1f; t += 0.125f)
                Assert.Equal(1 - Eases.Evaluate(outEase, 1 - t), Eases.Evaluate(inEase, t), 4);
    }

    /// <summary>
    /// Enum.TryParse alone would accept "5" and the comma list; these rows demand one exact,
    /// case-sensitive member name.
    /// </summary>
    [Theory]
    [InlineData("OutQuad", true)]
    [InlineData("InOutBack", true)]
    [InlineData("outquad", false)]
    [InlineData("OutQuadratic", false)]
    [InlineData("5", false)]
    [InlineData("InSine, OutQuad", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Names_parse_exactly(string? name, bool ok)
    {
        Assert.Equal(ok, Eases.TryParse(name, out _));
        if (!ok) Assert.Throws<FormatException>(() => Eases.Parse(name!));
    }

    [Fact]
    public void Unset_ease_is_the_default_OutQuad_and_a_curve_can_ease_a_tween()
    {
        using var player = new HeadlessPlayer();
        Assert.Equal(0.75f, Eases.Evaluate(Ease.Unset, 0.5f), 5);

        float a = 0, b = 0;
        // Without SetEase, a follows the default: 10 * 0.75 = 7.5 at half time. An ignored curve
        // would leave b at 7.5 too.
        Tweens.To(() => a, v => a = v, 10f, 1f);
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 1));
        Tweens.To(() => b, v => b = v, 10f, 1f).SetEase(curve);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(7.5f, a, 4);
        Assert.Equal(10f * curve.Evaluate(0.5f), b, 4);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(10f, b, 4);
    }
}
