namespace Simmer.Engine;

/// <summary>The window's drawable size in pixels; the backend (or a test) sets it.</summary>
public static class Screen
{
    public const int NeverSleep = -1;

    public static int Width { get; set; } = 1080;
    public static int Height { get; set; } = 1920;
    public static float Dpi { get; set; } = 96f;

    /// <summary>Screen sleep time-out; <see cref="NeverSleep"/> keeps the screen on.</summary>
    public static int SleepTimeout { get; set; }

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
