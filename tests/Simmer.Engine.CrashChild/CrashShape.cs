namespace Simmer.Engine.CrashChild;

/// <summary>The sizes and texts the crash child writes for generation n (shared with the test that checks them).</summary>
public static class CrashShape
{
    public static int ListLength(int n) => 200 + n % 300;

    public static string Text(int n) => new string('x', n % 4000) + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
