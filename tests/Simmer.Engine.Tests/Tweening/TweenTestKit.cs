using System.Numerics;
using Simmer.Engine.Tweening;

namespace Simmer.Engine.Tests.Tweening;

internal static class TweenTestKit
{
    /// <summary>Advances every tween by the same game and real seconds.</summary>
    public static void Step(float seconds) => Tweens.Update(seconds, seconds);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
