using BenchmarkDotNet.Attributes;
using IdleGame;

namespace Simmer.Benchmarks.Restaurant;

/// <summary>
/// One steady headless frame of the real game with a full restaurant: eight stations, their stored
/// coins too many to run out, the collector car on its circuit loading and unloading with its flying
/// coins. The screens other than the desks are not there yet.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RestaurantFrameBenchmark
{
    private GameBoot? _game;

    [GlobalSetup]
    public void Setup()
    {
        IdleManager.Rng = new Random(21);
        _game = GameBoot.Boot(() => GameBoot.FullRestaurant(1e15));
        // Two full circuits: the pools hold every coin and the car's texts are made.
        _game.Player.RunFor(120);
        if (IdleManagerController.Instance.Manager is null) throw new InvalidOperationException("No collector car.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        IdleManager.Rng = Random.Shared;
    }

    [Benchmark]
    public void SteadyFrame() => _game!.Player.RunFrame();
}
