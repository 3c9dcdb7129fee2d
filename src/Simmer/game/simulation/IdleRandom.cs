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

    /// <summary>The source as a <see cref="System.Random"/> for code that takes one; it draws from the current seed's source.</summary>
    public static Random Random { get; } = new Current();

    // Every draw goes to the source in force, also after a reseed.
    private sealed class Current : Random
    {
        public override int Next() => s_source.Next();
        public override int Next(int maxValue) => s_source.Next(maxValue);
        public override int Next(int minValue, int maxValue) => s_source.Next(minValue, maxValue);
        public override double NextDouble() => s_source.NextDouble();
        public override void NextBytes(byte[] buffer) => s_source.NextBytes(buffer);
        public override void NextBytes(Span<byte> buffer) => s_source.NextBytes(buffer);
        public override long NextInt64() => s_source.NextInt64();
        public override long NextInt64(long maxValue) => s_source.NextInt64(maxValue);
        public override long NextInt64(long minValue, long maxValue) => s_source.NextInt64(minValue, maxValue);
        public override float NextSingle() => s_source.NextSingle();
        protected override double Sample() => s_source.NextDouble();
    }
}
