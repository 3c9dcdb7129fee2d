/*
 * Checks that the HUD and the restaurant's objects do not cover one another at several screen
 * sizes, by bringing both into rectangles in screen space. OnScreen measures a UI element through
 * its root canvas, Projected measures a 3D object through the camera, and Overlap compares two
 * results. Each test opens a ScreenRig at the given size, runs it to the wanted moment and forces
 * a canvas update, so that the layout is settled before the boxes are read.
 */
using System.Numerics;
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Tests.Screens;

/// <summary>How the HUD sits over the restaurant as the game opens, fully zoomed out, on a tall and a wide screen.</summary>
public class HudLayoutTests
{
    private static readonly string[] s_hud =
    [
        "IdleCashView/Coin", "IdleCashView/Diamond", "IdleIncomeView/Meter/Gauge", "IdleIncomeView/Meter/IncomeBg",
        "IdleIncomeView/Meter/BtnDes", "IdleUiEntranceView/AdBoostEntrance", "IdleUiEntranceView/SpeedManagerEntrance",
    ];

    // The screen box around the renderers under a restaurant object.
    private static Rect Projected(SceneObject obj)
    {
        var camera = IdleCameraController.Instance.m_Camera!;
        var points = new List<Vector2>();
        foreach (var renderer in obj.GetComponentsInChildren<Renderer>())
        {
            var b = renderer.Bounds;
            // The three low bits of i pick the sign per axis, so 0 to 7 visit the eight corners of
            // the bounds: i = 5 (binary 101) gives (1, -1, 1) times the extents.
            for (var i = 0; i < 8; i++)
            {
                var corner = b.Center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.Extents;
                var s = camera.WorldToScreenPoint(corner);
                points.Add(new Vector2(s.X, s.Y));
            }
        }
        return Rect.Enclosing(points.ToArray());
    }

    private static Rect OnScreen(SceneObject o) => UiSystem.ScreenRect(o.GetComponentInParent<Canvas>()!.RootCanvas, o.RectTransform!);

    private static string PathOf(SceneObject s) => s.Transform.Parent is { } p ? PathOf(p.SceneObject) + "/" + s.Name : s.Name;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: x ranges 0
    /// to 10 and 10 to 20 pass as clear.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1200, 900)]
    [InlineData(1024, 768)]
    public void The_manager_sign_and_the_car_start_in_sight_under_no_HUD_element_and_the_cash_box_clear_of_the_counters(int width, int height)
    {
        using var rig = new ScreenRig(screen: (width, height));
        rig.Player.RunFrames(3);
        Assert.Equal(IdleCameraController.Instance.mMaxSize, IdleCameraController.Instance.CurrentSize);
        Canvas.ForceUpdateCanvases();
        var layer = IdleWindowManager.GetWindow(IdleWindowManager.MainUiSortLayer).GetComponentsInChildren<RectTransform>(true).Select(r => r.SceneObject).ToList();
        // Single throws when no active object, or more than one, ends with the path, so a renamed
        // or doubled HUD element fails here instead of dropping out of the check.
        var hud = s_hud.ToDictionary(p => p, p => OnScreen(layer.Single(o => o.ActiveInHierarchy && PathOf(o).EndsWith(p))));
        var screen = Rect.MinMax(0, 0, width, height);

        var sign = OnScreen(SceneObject.FindFirstObjectByType<IdleManagerUpgradeEntrance>()!.SceneObject);
        var car = Projected(SceneObject.FindFirstObjectByType<IdleManager>()!.Transform.Find("Model")!.SceneObject);
        var box = Projected(SceneObject.Find("Game/scene/ManagerUpgradeEntrance/MoneyBox")!);
        foreach (var (name, rect) in new[] { ("manager sign", sign), ("car", car) })
        {
            Assert.True(screen.Contains(rect.Min) && screen.Contains(rect.Max), $"the {name} {rect} leaves the screen");
            Assert.DoesNotContain(hud, h => Overlap(h.Value, rect));
        }
        // The box is held only against the two IdleCashView entries; unlike the sign and the car,
        // it may lie under other HUD elements or leave the screen.
        Assert.DoesNotContain(hud, h => h.Key.StartsWith("IdleCashView") && Overlap(h.Value, box));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 900)]
    public void The_cars_amount_stays_clear_of_the_managers_sign_while_it_unloads_at_the_cash_box(int width, int height)
    {
        using var rig = new ScreenRig(screen: (width, height), customers: true);
        var car = SceneObject.FindFirstObjectByType<IdleManager>()!;
        Assert.True(rig.Player.RunUntil(() => car.IsUnloading, 20000), "the car never unloaded");
        // One more frame after unloading begins, before the amount's label is measured.
        rig.Player.RunFrame();
        Canvas.ForceUpdateCanvases();
        var sign = OnScreen(SceneObject.FindFirstObjectByType<IdleManagerUpgradeEntrance>()!.SceneObject);
        var label = OnScreen(car.m_TxtCoin!.SceneObject.Transform.Parent!.SceneObject);
        Assert.False(Overlap(sign, label), $"the amount {label} covers the sign {sign}");
    }
}
