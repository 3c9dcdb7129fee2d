/*
 * Checks the tween shortcuts on transforms, rects, cameras, materials and interface components by
 * the values they write. Each test opens a HeadlessPlayer, starts tweens and then moves them by
 * hand with Step, so the clock stands still between steps. Where a halfway value is checked the
 * ease is Linear, so that half the time is half the distance. Later tweens in a test start from
 * the state the earlier ones left behind, so the order of the steps matters.
 */
using System.Numerics;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using static Simmer.Engine.Tests.Tweening.TweenTestKit;

namespace Simmer.Engine.Tests.Tweening;

public class ShortcutTests
{
    /// <summary>
    /// World targets are converted through the parent: it sits at x = 10 with scale 2, so world x =
    /// 14 is local (14 - 10) / 2 = 2. A single-axis tween leaves the other axes alone, which lets a
    /// world Y tween and a local Z tween run side by side.
    /// </summary>
    [Fact]
    public void Moves_in_world_and_local_space_on_all_or_single_axes()
    {
        using var player = new HeadlessPlayer();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var o = new SceneObject("o");
        o.Transform.SetParent(parent.Transform, false);
        var t = o.Transform;
        t.LocalPosition = new Vector3(1, 1, 1);                  // world (12, 2, 2)
        t.TweenMove(new Vector3(14, 2, 2), 1).SetEase(Ease.Linear);
        Step(1);
        Near(new Vector3(2, 1, 1), t.LocalPosition);
        t.TweenMoveY(6, 1).SetEase(Ease.Linear);
        t.TweenLocalMoveZ(3, 1).SetEase(Ease.Linear);
        Step(0.5f);
        // World Y is halfway from 2 to 6. Local Z is halfway from 1 to 3, and the parent's scale
        // turns that 2 into world 4.
        Near(new Vector3(14, 4, 4), t.Position);
        Step(0.5f);
        Near(new Vector3(14, 6, 6), t.Position);
        t.TweenLocalMove(Vector3.Zero, 1);
        t.TweenLocalMoveX(5, 1).SetRelative();                  // starts after the first wrote 0 in the same update
        // One step covers both durations. Had the relative tween read X before the first one
        // wrote, it would end at 2 + 5 = 7 instead of 5.
        Step(1);
        Near(new Vector3(5, 0, 0), t.LocalPosition);
        t.TweenMoveX(0, 1);
        t.TweenMoveZ(1, 1);
        t.TweenLocalMoveY(-1, 1);
        Step(1);
        // The parent doubles the local Y of -1 to world -2, while X and Z land on their world
        // targets.
        Near(new Vector3(0, -2, 1), t.Position);
    }

    /// <summary>
    /// The halfway rows tell the modes apart, since both head for the same final orientation. The
    /// angle is read back as a positive number, so -45 shows as 315.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Shortest, 270f, 0.5f, 315f)]      // -90 the short way: half is -45
    [InlineData(RotateMode.Euler, 270f, 0.5f, 135f)]         // the Euler angle itself goes 0 -> 270
    [InlineData(RotateMode.Euler, 270f, 1f, 270f)]
    public void Rotate_turns_the_shortest_way_or_angle_by_angle(RotateMode mode, float toYaw, float at, float expectedYaw)
    {
        using var player = new HeadlessPlayer();
        var t = new SceneObject("o").Transform;
        t.TweenLocalRotate(new Vector3(0, toYaw, 0), 1, mode).SetEase(Ease.Linear);
        Step(at);
        Assert.Equal(expectedYaw, t.LocalEulerAngles.Y, 1);
    }

    /// <summary>
    /// Each loop begins where the one before ended: after 0.875 s the tween is 0.375 s into its
    /// second loop, at 180 + 135 = 315. Two loops make a full turn, which reads as 0.
    /// </summary>
    [Fact]
    public void Relative_incremental_rotation_spins_further_every_loop()
    {
        using var player = new HeadlessPlayer();
        var spinner = new SceneObject("spinner").Transform;
        spinner.TweenLocalRotateBy(new Vector3(0, 180, 0), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Incremental);
        Step(0.375f);                                             // 135 of the first half turn
        Assert.Equal(135f, spinner.LocalEulerAngles.Y, 1);
        Step(0.5f);                                               // 315 in the second
        Assert.Equal(315f, spinner.LocalEulerAngles.Y, 1);
        Step(0.125f);
        Assert.Equal(0f, spinner.LocalEulerAngles.Y, 1);

        var world = new SceneObject("w").Transform;
        world.TweenRotate(new Vector3(0, 90, 0), 1);
        Step(1);
        // A yaw of +90 turns forward from +Z to +X, which pins down the sign of the rotation.
        Near(Vector3.UnitX, world.Forward);
    }

    /// <summary>
    /// Punch and shake are offsets around the value found at their start. Scale and position are
    /// first moved off their defaults, so that falling back to a default instead of the start value
    /// would fail.
    /// </summary>
    [Fact]
    public void Scale_punch_and_shake_come_back_to_where_they_started()
    {
        using var player = new HeadlessPlayer();
        var t = new SceneObject("o").Transform;
        t.TweenScale(new Vector3(2, 3, 1), 1);
        Step(1);
        Near(new Vector3(2, 3, 1), t.LocalScale);
        t.TweenScaleX(1, 1);
        Step(1);
        Near(new Vector3(1, 3, 1), t.LocalScale);

        var punch = t.TweenPunchScale(new Vector3(0.5f, 0, 0), 1f, vibrato: 4);
        var peak = 0f;
        // 101 steps make 1.01 s, so rounding in the summed time cannot leave the one-second punch
        // unfinished. The peak is sampled on the way because the end value alone would not show
        // any movement.
        for (var i = 0; i < 101; i++) { Step(0.01f); peak = MathF.Max(peak, t.LocalScale.X); }
        Assert.False(punch.IsActive);
        Near(new Vector3(1, 3, 1), t.LocalScale);
        // From a start of 1, a punch of 0.5 may reach 1.5 at most; the lower bound shows that it
        // really swings out.
        Assert.InRange(peak, 1.3f, 1.5f);

        t.LocalPosition = new Vector3(5, 5, 5);
        var farthest = 0f;
        t.TweenShakePosition(1f, new Vector3(1, 2, 0), vibrato: 20);
        for (var i = 0; i < 101; i++)
        {
            Step(0.01f);
            var off = t.LocalPosition - new Vector3(5, 5, 5);
            Assert.True(MathF.Abs(off.X) <= 1 && MathF.Abs(off.Y) <= 2 && off.Z == 0, $"offset {off}");
            farthest = MathF.Max(farthest, off.Length());
        }
        // Compared without a tolerance: the shake has to put back the start value itself, or
        // repeated shakes would make the object drift.
        Assert.Equal(new Vector3(5, 5, 5), t.LocalPosition);
        Assert.True(farthest > 0.2f);

        // Both work on the same rotation over the same half second, and neither may leave a
        // remainder of the other's offset behind.
        t.TweenPunchRotation(new Vector3(0, 0, 20), 0.5f);
        t.TweenShakeRotation(0.5f, new Vector3(0, 0, 10));
        Step(0.5f);
        Near(Vector3.Zero, t.LocalEulerAngles, 0.01f);
    }

    /// <summary>
    /// Some start values are defaults: the rect begins at position (0, 0) with size (100, 100), the
    /// camera at orthographic size 5 and the material at white. The halfway numbers follow from
    /// these.
    /// </summary>
    [Fact]
    public void Rect_camera_and_material_shortcuts_tween_their_properties()
    {
        using var player = new HeadlessPlayer();
        var rect = new SceneObject("ui", true).RectTransform!;
        rect.TweenAnchorPos(new Vector2(100, 50), 1).SetEase(Ease.Linear);
        rect.TweenSize(new Vector2(300, 200), 1).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Vector2(50, 25), rect.AnchoredPosition);
        Assert.Equal(new Vector2(200, 150), rect.SizeDelta);
        // The two-axis tween is still running and writes Y as well. The tween made later is
        // updated after it, so in the last step Y becomes 50 and then -50, while X still reaches
        // 100.
        rect.TweenAnchorPosY(-50, 0.5f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Vector2(100, -50), rect.AnchoredPosition);
        rect.TweenAnchorPosX(0, 0.5f);
        Step(0.5f);
        Assert.Equal(new Vector2(0, -50), rect.AnchoredPosition);

        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.TweenOrthoSize(10, 1).SetEase(Ease.Linear);
        var mat = new Material("m");
        mat.SetFloat("_MoveValue", 0.5f);
        mat.TweenFloat(5.5f, "_MoveValue", 1).SetEase(Ease.Linear);
        mat.TweenColor(Color.Black, "_Emission", 1).SetEase(Ease.Linear);
        mat.TweenColor(new Color(1, 0, 0), 1).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(7.5f, cam.OrthographicSize, 4);
        Assert.Equal(3f, mat.GetFloat("_MoveValue"), 4);
        Assert.Equal(new Color(1, 0.5f, 0.5f), mat.Color);
        // The colour tween is still active and writes alpha 1 together with red. The fade was made
        // after it and so has the last word on alpha.
        mat.TweenFade(0, 0.5f);
        Step(0.5f);
        Assert.Equal(Color.Black, mat.GetColor("_Emission"));
        Assert.Equal(0f, mat.Color.A);
        Assert.False(Tweens.IsTweening(mat));
    }

    [Fact]
    public void Interface_shortcuts_tween_colour_alpha_fill_group_alpha_and_slider_value()
    {
        using var player = new HeadlessPlayer();
        var o = new SceneObject("ui", true);
        var image = o.AddComponent<Image>();
        var text = new SceneObject("label", true).AddComponent<Text>();
        var group = o.AddComponent<CanvasGroup>();
        var slider = new SceneObject("bar", true).AddComponent<Slider>();
        var reported = new List<float>();
        slider.OnValueChanged.AddListener(reported.Add);
        image.Color = new Color(1, 0, 0, 1);
        image.FillAmount = 0;
        image.TweenFade(0, 1).SetEase(Ease.Linear);
        image.TweenFill(1, 1).SetEase(Ease.Linear);
        text.TweenColor(new Color(0, 0, 0, 0), 1).SetEase(Ease.Linear);
        group.TweenFade(0, 1).SetEase(Ease.Linear);
        slider.TweenValue(1, 1).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        Assert.Equal(0.5f, image.FillAmount);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), text.Color);
        Assert.Equal(0.5f, group.Alpha);
        Assert.Equal(0.5f, slider.Value);
        Step(0.5f);
        Assert.Equal((0f, 1f, 0f, 1f), (image.Color.A, image.FillAmount, group.Alpha, slider.Value));
        // One report for each step and none for the start value: the tween sets the slider's value
        // in a way that raises its change event.
        Assert.Equal(new[] { 0.5f, 1f }, reported);
        text.TweenFade(1, 1);
        Assert.True(text.IsTweening());
        // The earlier colour tween on this text has completed and no longer counts, so only the
        // new fade is killed.
        Assert.Equal(1, text.KillTweens());
    }
}
