/*
 * Checks that GameAnimationThanslator reads clips from a CSV description, plays them on the
 * objects listed beside it and writes the description back. Scene builds a small stage and stores
 * the description as file and resource; the first frame then loads the clips, so each test runs a
 * frame before it looks at the clips or plays them. Files live in a folder of their own, made by
 * the constructor and deleted by Dispose.
 */
using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Foundation;

public sealed class GameAnimationTests : IDisposable
{
    /// <summary>
    /// Ends with a separator because file paths are formed by plain concatenation of folder, name
    /// and extension. The GUID keeps tests that run side by side apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "simmer-anim-" + Guid.NewGuid().ToString("N")) + Path.DirectorySeparatorChar;

    public GameAnimationTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    private (GameAnimationThanslator Player, Transform Door, Transform Lamp) Scene(string? description)
    {
        // The description is both a file below the folder and the resource at the same path.
        var path = "anim_" + Guid.NewGuid().ToString("N");
        // Without a description neither file nor resource exists, which is the case of an
        // animation that was never described.
        if (description is not null)
        {
            File.WriteAllText(_folder + path + ".csv", description);
            Resources.Register(path, new TextAsset("desc", System.Text.Encoding.UTF8.GetBytes(description)));
        }
        var root = new SceneObject("stage");
        var door = new SceneObject("door", rect: true, root.Transform);
        var lamp = new SceneObject("lamp", rect: true, root.Transform);
        var list = root.AddComponent<GameAnimationObjectsIndicator>();
        // Clips find their target by this name; the transform is what gets moved, so a clip naming
        // an unlisted object has nothing to act on.
        list.mAnimationObjectList.Add(new GameAnimationObjectModel { name = "door", transform = door.Transform });
        list.mAnimationObjectList.Add(new GameAnimationObjectModel { name = "lamp", transform = lamp.Transform });
        var player = root.AddComponent<GameAnimationThanslator>();
        player.mResoucesFolderPath = _folder;
        player.mCSVDataPath = path;
        return (player, door.Transform, lamp.Transform);
    }

    /// <summary>
    /// Two lines precede the clips, column names and their descriptions, and neither is read as a
    /// clip.
    /// </summary>
    private const string Header = "name,type,end_value,start_time,duration,repeat_times,ease\n名称,动画类型,目标值,开始时间,时长,重复次数,曲线\n";

    [Fact]
    public void Clips_play_after_their_start_time_on_the_listed_objects()
    {
        using var player = new HeadlessPlayer(0.05f);
        var (anim, door, lamp) = Scene(Header + "door,Move,0/2/5,0.5,1,0,Linear\nlamp,Fade,0.25,0,1,0,Linear\nlamp,Scale,2/3,0,1,2,OutQuad\nghost,Move,1,0,1,0,Linear\n");
        player.RunFrame();
        // The clip for the unlisted ghost is read like the others; it is only in playing that it
        // has no effect.
        Assert.Equal(4, anim.mAnimationClipsList.Count);
        Assert.Equal((2, Ease.OutQuad), (anim.mAnimationClipsList[2].repeat_times, anim.mAnimationClipsList[2].ease));
        door.LocalPosition = new Vector3(1, 1, 1);

        anim.PlayAnimation();
        player.RunFor(0.45);
        // At 0.45 s the door's start time of 0.5 s has not come, so it must not have moved.
        Assert.Equal(new Vector3(1, 1, 1), door.LocalPosition);
        player.RunFor(1.25);
        // Move is relative and leaves z alone: (1, 1, 1) plus 0/2/5 gives (1, 3, 1). Scale is
        // absolute, and the third number missing from 2/3 reads as 0.
        Assert.Equal(new Vector3(1, 3, 1), door.LocalPosition);
        Assert.Equal(new Vector3(2, 3, 0), lamp.LocalScale);
        Assert.Equal(0.25f, lamp.GetComponent<CanvasGroup>()!.Alpha, 4);
    }

    private void DebugBuild(bool debug) =>
        Application.Configure(new ApplicationOptions { IsHeadless = true, IsDebugBuild = debug, DataPath = _folder });

    [Fact]
    public void Description_round_trips_through_its_file()
    {
        using var player = new HeadlessPlayer();
        DebugBuild(true);
        var (anim, _, _) = Scene(Header + "door,Rotation,0/0/90,0.5,1.5,3,InOutBack\n");
        player.RunFrame();
        anim.SaveAnimationDescToFile();
        var lines = File.ReadAllLines(_folder + anim.mCSVDataPath + ".csv");
        // The file begins with the class's own two heading lines, whatever headings were read, and
        // the clip row comes back character for character.
        Assert.Equal(new[] { GameAnimationThanslator.HeaderLine, GameAnimationThanslator.DescriptionLine, "door,Rotation,0/0/90,0.5,1.5,3,InOutBack" }, lines);
    }

    [Fact]
    public void Reading_stops_at_the_first_bad_value_and_without_a_file_nothing_plays()
    {
        using var player = new HeadlessPlayer();
        var (anim, _, _) = Scene(Header + "door,Move,1,0,1,0,Linear\nlamp,Spin,1,0,1,0,Linear\ndoor,Scale,1,0,1,0,Linear\n");
        player.RunFrame();
        // Spin is no known type. Reading ends there, so the valid Scale row after it is dropped as
        // well and one clip remains.
        Assert.Single(anim.mAnimationClipsList);

        var (empty, door, _) = Scene(null);
        player.RunFrame();
        Assert.Empty(empty.mAnimationClipsList);
        empty.PlayAnimation();
        player.RunFor(1);
        Assert.False(File.Exists(_folder + empty.mCSVDataPath + ".csv"));
        Assert.Equal(Vector3.Zero, door.LocalPosition);
    }

    [Theory]
    [InlineData(false, true, false, false, 0)]
    [InlineData(true, false, false, false, 0)]
    [InlineData(true, true, false, true, 0)]
    [InlineData(true, true, true, false, 1)] // the file's place is taken by a folder: the write fails
    public void Playing_writes_the_description_only_in_a_debug_build_and_plays_whatever_the_write_does(
        bool debug, bool folderExists, bool writeFails, bool written, int errors)
    {
        using var player = new HeadlessPlayer(0.25f);
        using var log = new LogCapture(LogLevel.Error);
        DebugBuild(debug);
        var (anim, door, _) = Scene(Header + "door,Move,0/2,0,0.5,0,Linear\n");
        player.RunFrame();
        var file = _folder + anim.mCSVDataPath + ".csv";
        // The clips are in memory since the frame above, so the file can go; if it exists later,
        // playing has written it.
        File.Delete(file);
        // A folder of the same name blocks the write, and File.Exists is false for folders, so
        // this case expects no file.
        if (writeFails) Directory.CreateDirectory(file);
        if (!folderExists) anim.mResoucesFolderPath = _folder + "missing" + Path.DirectorySeparatorChar;

        anim.PlayAnimation();
        player.RunFor(1);
        anim.PlayAnimation();
        player.RunFor(1);
        Assert.Equal(written, File.Exists(file));
        // The blocked write is logged once although the animation is played twice.
        Assert.Equal(errors, log.Lines.Count);
        // Two plays of a relative move by 2 add up to 4. This holds in each case, so neither a
        // skipped nor a failed write stops the animation.
        Assert.Equal(new Vector3(0, 4, 0), door.LocalPosition);
    }

    /// <summary>
    /// Missing numbers become 0 and those after the third are ignored.
    /// </summary>
    [Theory]
    [InlineData("0/2/5", 0, 2, 5)]
    [InlineData("1.5", 1.5f, 0, 0)]
    [InlineData("", 0, 0, 0)]
    [InlineData("1/2/3/4", 1, 2, 3)]
    public void Vectors_read_up_to_three_numbers(string text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), GameAnimationThanslator.ParseStringValueToVector(text));
}
