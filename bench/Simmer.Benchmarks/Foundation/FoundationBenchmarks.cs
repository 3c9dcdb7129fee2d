using BenchmarkDotNet.Attributes;
using Simmer.Engine;
using Simmer.Foundation;
using Timer = Simmer.Foundation.Timer;

namespace Simmer.Benchmarks.Foundation;

/// <summary>Taking and handing back a pooled customer against making and destroying one each time.</summary>
[MemoryDiagnoser]
public class ObjectPoolBenchmarks
{
    private const string Path = "Prefabs/Game/Bench/Customer";
    private HeadlessPlayer _player = null!;
    private Template _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _player = new HeadlessPlayer();
        Resources.RegisterTemplate(Path, parent =>
        {
            var root = new SceneObject("Customer", rect: false, parent);
            for (var i = 0; i < 4; i++) new SceneObject("Part" + i, rect: false, root.Transform);
            return root;
        });
        _template = Resources.Load<Template>(Path)!;
        ObjectPool.Instance.Dispose(ObjectPool.Instance.Get(Path));
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark(Baseline = true)]
    public void InstantiateAndDestroy()
    {
        var o = _template.Instantiate();
        SceneObject.DestroyImmediate(o);
    }

    [Benchmark]
    public void TakeAndHandBack() => ObjectPool.Instance.Dispose(ObjectPool.Instance.Get(Path));

    /// <summary>The game's spawn call: the take by name and folder builds no path text.</summary>
    [Benchmark]
    public void TakeByNameAndHandBack() => ObjectPool.Instance.Dispose(ObjectPool.Instance.GetGame("Customer", "Bench"));
}

/// <summary>One frame without and with a thousand running timers: the manager's pass adds no allocation.</summary>
[MemoryDiagnoser]
public class TimerPassBenchmarks
{
    private HeadlessPlayer _player = null!;
    private int _fired;

    [Params(0, 1000)]
    public int Timers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _player = new HeadlessPlayer();
        Timer.DelayAction(1e9f, null, _ => { });
        for (var i = 0; i < Timers; i++) Timer.LoopAction(0.5f + i % 7 * 0.1f, () => _fired++, _ => { });
        _player.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark]
    public void Frame() => _player.RunFrame();
}
