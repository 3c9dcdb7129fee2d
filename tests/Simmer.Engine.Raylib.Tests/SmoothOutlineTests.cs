using System.Numerics;
using Simmer.Foundation;

namespace Simmer.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class SmoothOutlineTests(WindowFixture window)
{
    private static readonly (byte R, byte G, byte B) Background = (0, 0, 128);
    private static readonly (byte R, byte G, byte B) Rim = (255, 0, 0);

    /// <summary>A black cube turned to show three faces, outlined in red, as a model whose root may carry <see cref="SmoothNormal"/>.</summary>
    private static Mesh Model(Vector3 at, bool smooth)
    {
        var root = new SceneObject("Model");
        root.Transform.Position = at;
        root.Transform.LocalEulerAngles = new Vector3(35, 45, 0);
        var body = new SceneObject("Body", rect: false, root.Transform);
        var material = new Material { Color = new Color(0, 0, 0) };
        material.SetColor("_Rim", new Color(1, 0, 0));
        material.SetFloat("_RimWidth", 0.3f);
        var mesh = Mesh.Cube(2.5f);
        MeshRenderer.AddTo(body, mesh, material);
        if (smooth) root.AddComponent<SmoothNormal>();
        return mesh;
    }

    /// <summary>
    /// Pixels where the cube's body touches the background, scanning each row and column of the box from
    /// both ends (a closed outline leaves none), and the number of lines that crossed the model.
    /// </summary>
    private static (List<string> Gaps, int Lines) Gaps(Shot shot, int x0, int y0, int x1, int y1)
    {
        var gaps = new List<string>();
        var lines = 0;
        bool IsBackground(int x, int y) => shot.Near(x, y, Background.R, Background.G, Background.B, 40);
        void Scan(IEnumerable<(int X, int Y)> line)
        {
            var drawn = line.Where(p => !IsBackground(p.X, p.Y)).ToList();
            if (drawn.Count == 0) return;
            lines++;
            foreach (var (x, y) in new[] { drawn[0], drawn[^1] })
                if (!shot.Near(x, y, Rim.R, Rim.G, Rim.B, 60)) gaps.Add(shot.Describe(x, y));
        }
        for (var y = y0; y < y1; y++) Scan(Enumerable.Range(x0, x1 - x0).Select(x => (x, y)));
        for (var x = x0; x < x1; x++) Scan(Enumerable.Range(y0, y1 - y0).Select(y => (x, y)));
        return (gaps, lines);
    }

    [Fact]
    public void A_model_with_smooth_normals_has_an_unbroken_outline_at_its_corners()
    {
        using var player = new HeadlessPlayer();
        SceneDrawingTests.OrthoCamera(new Color(0, 0, 0.5f));
        SceneDrawingTests.NameChannels();
        RenderSettings.AmbientLight = new Color(0, 0, 0);
        var mesh = Model(Vector3.Zero, smooth: true);

        using var shot = window.Capture("smooth-outline");
        Assert.NotEmpty(mesh.GetUVs3(3));
        // 64 px per unit around (180, 320): the model is some 300 px across.
        Assert.True(shot.Near(180, 320, 0, 0, 0), shot.Describe(180, 320));
        var (gaps, lines) = Gaps(shot, 0, 0, 360, 640);
        Assert.True(lines > 500, $"{lines} lines crossed the model in {shot.Path}");
        Assert.Empty(gaps);
    }
}
