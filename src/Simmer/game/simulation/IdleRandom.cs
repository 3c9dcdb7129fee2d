namespace IdleGame;

/// <summary>
/// The restaurant's one random source: every draw of the customer flow and the cooks comes from here,
/// so a run started with the same seed (<see cref="Reseed"/>) on the same frame step plays out the same.
/// Main thread only.
/// </summary>
public static class IdleRandom
{
    private static Random s_source = new(0);

    static IdleRandom() => Reseed(Environment.TickCount);

    /// <summary>The seed of the current source.</summary>
    public static int Seed { get; private set; }

    /// <summary>Starts the source again from <paramref name="seed"/>.</summary>
    public static void Reseed(int seed)
    {
        Seed = seed;
        s_source = new Random(seed);
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>; either end may come.</summary>
    public static float Float(float min, float max) => min + (float)(s_source.NextDouble() * (max - min));

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int Int(int min, int max) => s_source.Next(min, max + 1);
}
