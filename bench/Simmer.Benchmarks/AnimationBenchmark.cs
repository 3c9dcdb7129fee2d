using BenchmarkDotNet.Attributes;
using Simmer.Engine;

namespace Simmer.Benchmarks;

/// <summary>
/// A steady frame of 200 objects each playing a looping clip that moves a child found by path
/// ("body/arm") and the object itself; the frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AnimationBenchmark
{
    private HeadlessPlayer? _player;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _player = new HeadlessPlayer();
        var clip = new AnimationClip("wave") { WrapMode = WrapMode.Loop };
        clip.SetCurve("body/arm", "localPosition.x", AnimationCurve.EaseInOut(0, 0, 1, 2));
        clip.SetCurve("", "localScale.y", AnimationCurve.Linear(0, 1, 1, 1.5f));
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject("cook" + i);
            var body = new SceneObject("body", rect: false, o.Transform);
            _ = new SceneObject("arm", rect: false, body.Transform);
            var animation = o.AddComponent<Animation>();
            animation.Clip = clip;
            animation.Play();
        }
        _player.RunFrames(10);
        if (!SceneObject.Find("cook0")!.GetComponent<Animation>()!.IsPlaying) throw new InvalidOperationException("The clips do not play.");
    }

    [GlobalCleanup]
    public void Cleanup() => _player?.Dispose();

    [Benchmark]
    public void SteadyFrame() => _player!.RunFrame();
}
