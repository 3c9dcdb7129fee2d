/*
 * Checks that animation clips drive transform and material values by object path, and that wrap
 * modes, speed and events act as the clip time moves. A shared helper builds a parent with one
 * child and a 1 s clip on it; the tests then play the clip by running frames. The last test also
 * sets poses directly, without a frame.
 */
using System.Numerics;

namespace Simmer.Engine.Tests.Scene3D;

public class AnimationTests
{
    /// <summary>
    /// All curves are linear or constant over 1 s, so values are easy to derive: at clip time t the
    /// lid is at height 2t, rolled by 20t degrees, with green emission t. The empty path addresses
    /// the root itself.
    /// </summary>
    private static (SceneObject Root, Animation Anim, SceneObject Lid) Make()
    {
        var root = new SceneObject("steamer");
        var lid = new SceneObject("lid", rect: false, root.Transform);
        // The emission curve needs a renderer with a material on the lid to write to.
        MeshRenderer.AddTo(lid, Mesh.Cube(), new Material());
        var anim = root.AddComponent<Animation>();
        var clip = new AnimationClip("lift");
        clip.SetCurve("lid", "localPosition.y", AnimationCurve.Linear(0, 0, 1, 2));
        clip.SetCurve("lid", "localEulerAngles.z", AnimationCurve.Linear(0, 0, 1, 20));
        clip.SetCurve("lid", "material._Emission.g", AnimationCurve.Linear(0, 0, 1, 1));
        clip.SetCurve("", "localScale.x", AnimationCurve.Constant(0, 1, 3));
        anim.AddClip(clip, "lift");
        return (root, anim, lid);
    }

    /// <summary>
    /// After 1.5 s of a 1 s clip, Once and ClampForever hold the end at height 2, but only Once
    /// stops playing. Loop has wrapped to 0.5 and PingPong is on its way back at 0.5, so both stand
    /// at height 1.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 1.5f, 2f, false)]
    [InlineData(WrapMode.ClampForever, 1.5f, 2f, true)]
    [InlineData(WrapMode.Loop, 1.5f, 1f, true)]
    [InlineData(WrapMode.PingPong, 1.5f, 1f, true)]
    [InlineData(WrapMode.PingPong, 0.5f, 1f, true)]
    public void Clips_drive_transform_and_material_properties_with_their_wrap_mode(WrapMode wrap, float seconds, float height, bool playing)
    {
        using var player = new HeadlessPlayer(0.05f);
        var (root, anim, lid) = Make();
        anim["lift"]!.WrapMode = wrap;
        Assert.True(anim.Play("lift"));
        player.RunFor(seconds);
        Assert.Equal(height, lid.Transform.LocalPosition.Y, 2);
        // Roll is 20t and height 2t, hence the factor 10; green is t, hence the half below.
        Assert.Equal(height * 10, lid.Transform.LocalEulerAngles.Z, 1);
        Assert.Equal(height / 2, lid.GetComponent<Renderer>()!.SharedMaterial!.GetColor("_Emission").G, 2);
        Assert.Equal(3f, root.Transform.LocalScale.X);
        Assert.Equal(playing, anim.IsPlaying);
        Assert.Equal(playing, anim.IsPlayingClip("lift"));
    }

    /// <summary>
    /// At speed 5 two frames of 0.25 s cover clip time 0 to 2.5. That passes 0, 0.5, 1, 1.5 and 2;
    /// the event at exactly 2.5 has only been reached, not passed. Playing backwards and PingPong
    /// fire nothing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 1f, 3.5f, new[] { 0f, 0.5f, 1f })]
    [InlineData(WrapMode.ClampForever, 1f, 3.5f, new[] { 0f, 0.5f, 1f })]
    [InlineData(WrapMode.Loop, 1f, 2.75f, new[] { 0f, 0.5f, 0f, 0.5f, 0f, 0.5f })] // the end of a loop is the start of the next
    [InlineData(WrapMode.Loop, 5f, 0.5f, new[] { 0f, 0.5f, 0f, 0.5f, 0f })] // 1.25 loops a frame
    [InlineData(WrapMode.Once, -1f, 2f, new float[0])]
    [InlineData(WrapMode.PingPong, 1f, 2.5f, new float[0])]
    public void Clip_events_fire_once_each_time_forward_play_passes_them(WrapMode wrap, float speed, float seconds, float[] expected)
    {
        using var player = new HeadlessPlayer(0.05f);
        var (root, anim, _) = Make();
        var clip = anim.GetClip("lift")!;
        var fired = new List<float>();
        // Each pass of the loop has its own variable, so each handler records its own time.
        foreach (var at in new[] { 0f, 0.5f, 1f })
            clip.AddEvent(at, o =>
            {
                Assert.Same(root, o);
                fired.Add(at);
            });
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(-1, _ => { }));
        anim["lift"]!.WrapMode = wrap;
        anim["lift"]!.Speed = speed;
        // Longer frames make a single step cross the end of the clip, so one frame has to fire
        // events from more than one loop.
        if (speed > 1) player.FrameSeconds = 0.25f;
        anim.Play("lift");
        player.RunFor(seconds);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void Play_by_name_speed_stop_and_sample()
    {
        using var player = new HeadlessPlayer(0.05f);
        var (_, anim, lid) = Make();
        var other = new AnimationClip("drop");
        other.SetCurve("lid", "localPosition.y", AnimationCurve.Linear(0, 0, 1, -1));
        anim.AddClip(other, "drop");
        // An unknown property is refused when the curve is set, not later when the clip plays.
        Assert.Throws<ArgumentException>(() => other.SetCurve("lid", "colour", AnimationCurve.Linear(0, 0, 1, 1)));
        Assert.False(anim.Play("missing"));

        anim["lift"]!.Speed = 2;
        anim.Play("lift");
        // 0.25 s at speed 2 is clip time 0.5, so the height is 1.
        player.RunFor(0.25);
        Assert.Equal(1f, lid.Transform.LocalPosition.Y, 2);
        anim.Play("drop"); // stops the other clip
        Assert.False(anim.IsPlayingClip("lift"));
        player.RunFor(0.5);
        Assert.Equal(-0.5f, lid.Transform.LocalPosition.Y, 2);
        anim.Stop();
        Assert.False(anim.IsPlaying);
        // Stop also rewinds the clip to its start.
        Assert.Equal(0, anim["drop"]!.Time);

        // Play keeps a time that was set beforehand, so the clip goes on from 0.8.
        anim["drop"]!.Time = 0.8f;
        anim.Play("drop");
        // Applies the pose at the current time at once; no frame runs between Play and the check.
        anim.Sample();
        Assert.Equal(-0.8f, lid.Transform.LocalPosition.Y, 3);
        // Poses the object from the clip alone at the given time, whatever the playing clip's time
        // is.
        other.SampleAnimation(anim.SceneObject, 0.1f);
        Assert.Equal(-0.1f, lid.Transform.LocalPosition.Y, 3);
        Assert.Equal(1f, other.Length);
    }
}
