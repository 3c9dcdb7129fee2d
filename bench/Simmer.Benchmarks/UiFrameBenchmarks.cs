using System.Numerics;
using BenchmarkDotNet.Attributes;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Benchmarks;

/// <summary>
/// A screen of 500 interface graphics: a background, a header, a coin counter and a scroll list of 99 rows (row image,
/// icon, label and button with its caption), on a scaled overlay canvas over a 3D scene. Measures one
/// input phase (canvas preparation, layout check, pointer cast and events) with the pointer resting or
/// moving, and a full layout pass after a change.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private HeadlessPlayer? _player;
    private Text? _header;
    private int _frame;

    public int GraphicCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _player = new HeadlessPlayer();
        Log.ToConsole = false;
        Screen.SetSize(1080, 1920);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Transform.Position = new Vector3(0, 0, -10);
        new SceneObject("floor").AddComponent<BoxCollider>().Size = new Vector3(100, 100, 1);

        var ui = UiBuilder.Canvas("Screen", 10, new Vector2(1080, 1920));
        ui.Image("Background", new Color(0.2f, 0.2f, 0.2f), build: b => b.Stretch());
        ui.Text("Header", "Restaurant", 48, build: t => t.Anchors(new(0, 1), new(1, 1)).Pivot(0.5f, 1).Size(0, 120));
        ui.Image("Coin", build: b => b.Anchor(TextAnchor.UpperLeft).At(20, -20).Size(80, 80));
        ui.Text("Coins", "0", 40, build: t => t.Anchor(TextAnchor.UpperLeft).At(110, -20).Size(300, 80));
        ui.ScrollList("List", spacing: 4, content: c =>
        {
            for (var i = 0; i < 99; i++)
            {
                c.Image("Row" + i, new Color(1, 1, 1, 0.8f), build: r => r
                    .With<LayoutElement>(e => e.PreferredHeight = 110)
                    .Image("Icon", build: x => x.Anchor(TextAnchor.MiddleLeft).At(20, 0).Size(90, 90))
                    .Text("Label", "Dish " + i, 32, Color.Black, TextAnchor.MiddleLeft, x => x.Stretch(130, 0, 260, 0))
                    .Button("Buy", "Buy", () => { }, x => x.Anchor(TextAnchor.MiddleRight).At(-20, 0).Size(200, 90)));
            }
        }, build: b => b.Stretch(0, 0, 0, 140));
        _header = ui.Get<Text>("Header");
        _player.RunFrames(3);
        GraphicCount = ui.Object.GetComponent<Canvas>()!.DrawItems.Length;
        if (GraphicCount != 500) throw new InvalidOperationException($"Expected 500 graphics, built {GraphicCount}.");
        // Rest the pointer over a row so each cast walks the list from the top.
        PointerInput.Move(new Vector2(540, 300));
        EventSystem.Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => _player?.Dispose();

    /// <summary>The pointer rests: prepare canvases, check layout, cast, no event changes.</summary>
    [Benchmark(Baseline = true)]
    public void InputFrameResting() => EventSystem.Tick();

    /// <summary>The pointer moves between two rows: a cast and enter/exit events each frame.</summary>
    [Benchmark]
    public void InputFrameMoving()
    {
        _frame++;
        PointerInput.Move(new Vector2(540, (_frame & 1) == 0 ? 300 : 700));
        EventSystem.Tick();
    }

    /// <summary>A whole headless frame with the pointer resting (input, scroll view update, draw preparation).</summary>
    [Benchmark]
    public void WholeFrame()
    {
        _player!.RunFrame();
        UiSystem.Prepare();
    }

    /// <summary>A text change relayouts the screen (allocates: the text is new).</summary>
    [Benchmark]
    public void LayoutPassAfterChange()
    {
        _header!.Content = (_frame++ & 1) == 0 ? "Restaurant" : "Kitchen";
        LayoutRebuilder.ForceRebuildLayoutImmediate(_header.RectTransform);
    }
}
