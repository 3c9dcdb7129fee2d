using BenchmarkDotNet.Attributes;
using IdleGame;
using Simmer.Foundation;

namespace Simmer.Benchmarks.Restaurant;

/// <summary>
/// One steady headless frame of the real game with a full restaurant: eight stations with their cooks
/// and customers, every table's seats taken (drum taps keep more customers coming than the cooks
/// serve), the collector car on its circuit loading and unloading with its flying coins, and the
/// screens that exist so far (the desks and the HUD).
/// <para>
/// The object pool lets instances of a customer look go once they have been idle for 30 s, and builds
/// one anew when that look is wanted again: with <see cref="IdleLooks"/> "kept" the pool keeps them,
/// which shows the frame without those rebuilds.
/// </para>
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RestaurantFrameBenchmark
{
    private GameBoot? _game;
    private int _frame;

    /// <summary>"let go after 30 s" as in the game, or "kept".</summary>
    [Params("let go after 30 s", "kept")]
    public string IdleLooks { get; set; } = "let go after 30 s";

    /// <summary>Seats taken over all tables, of <see cref="Seats"/>.</summary>
    public int Taken { get; private set; }
    public int Seats { get; private set; }

    /// <summary>Instances the object pool has built from templates so far.</summary>
    public static long PoolBuilt => ObjectPool.BuiltCount;

    [GlobalSetup]
    public void Setup()
    {
        IdleRandom.Reseed(21);
        ObjectPool.KeepScale = IdleLooks == "kept" ? 1e6f : 1f;
        _game = GameBoot.Boot(() => GameBoot.FullRestaurant(0));
        // Two minutes of a busy drum: the tables fill, the pools hold every coin, customer and dish, and the car's texts are made.
        for (var i = 0; i < 120 * 60; i++) Frame();
        if (IdleManagerController.Instance.Manager is null) throw new InvalidOperationException("No collector car.");
        // A guest served frees a seat until the next one sits down: start measuring on a frame with every seat taken.
        for (var i = 0; i < 60 * 60 && Count() < Seats; i++) Frame();
        if (Taken < Seats) throw new InvalidOperationException($"Only {Taken} of {Seats} seats are taken.");
    }

    private int Count()
    {
        Taken = Seats = 0;
        foreach (var table in IdleCustomerController.Instance.UnlockCustomerQueues)
        {
            Taken += table.CustomerCount;
            Seats += table.MaxCustomerCount;
        }
        return Taken;
    }

    // A drum tap every half second on top of the spawns keeps every table full.
    private void Frame()
    {
        if (++_frame % 30 == 0) IdleCustomerController.Instance.TapDrum();
        _game!.Player.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        ObjectPool.KeepScale = 1f;
    }

    [Benchmark]
    public void SteadyFrame() => Frame();
}
