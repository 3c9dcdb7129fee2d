/*
 * Tests the small helpers of the reward client: the count-down label, the sensitive-word filter,
 * the notification centre, the MD5 helper and the atlas loader. Label and Filter build the object
 * under test. The label tests then step a headless player by fixed frames of 0.25 s, so four
 * frames make one second. The notification centre and the atlas loader are shared static state, so
 * the order of the calls within their tests matters.
 */
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Reward;
using Simmer.Tests.Shared;

namespace Simmer.Tests.Reward;

public class SdkUtilitiesTests
{
    /// <summary>
    /// TimeSpan keeps 26 hours as 1 day and 2 hours, so reading only its hour part would give
    /// 02:03:04. From one hour up the text has three fields; below that, as at 59:59, it has two.
    /// </summary>
    [Theory]
    [InlineData(0, 59, 59, "59:59")]
    [InlineData(1, 0, 0, "01:00:00")]
    [InlineData(26, 3, 4, "26:03:04")]
    [InlineData(0, 0, 5, "00:05")]
    [InlineData(0, 0, 0, "00:00")]
    public void The_remaining_time_counts_days_into_the_hours_and_drops_the_hours_under_one(int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, CountDownLabel.GetRemainTimeString(new TimeSpan(hours, minutes, seconds)));

    /// <summary>
    /// The caller owns the player and must dispose it, since deconstructing the tuple disposes
    /// nothing. The text field is assigned by hand because the label is built in code here, without
    /// a scene to wire it.
    /// </summary>
    private static (HeadlessPlayer Player, CountDownLabel Label, Text Text) Label()
    {
        var player = new HeadlessPlayer(0.25f);
        Log.ToConsole = false;
        var text = new SceneObject("Label", rect: true).AddComponent<Text>();
        var label = text.SceneObject.AddComponent<CountDownLabel>();
        label._cooldownLabel = text;
        return (player, label, text);
    }

    /// <summary>
    /// Refreshes fall on frames 1, 5 and 9. With 2 s to count, frame 1 leaves 1.75 s (00:01), frame
    /// 5 leaves 0.75 s (00:00) and frame 9 is 0.25 s past the end. Frame 10 calls the finish
    /// handler, and later frames do not call it again.
    /// </summary>
    [Fact]
    public void The_label_refreshes_once_a_second_shows_zero_past_the_end_and_finishes_on_the_next_frame()
    {
        var (player, label, text) = Label();
        using var _ = player;
        var finished = 0;
        label.DoWhenCountFinish = () => finished++;
        label.LastTimeInSeconds = 2;
        Assert.Equal("00:02", text.Content);

        player.RunFrame();
        Assert.Equal("00:01", text.Content); // 1.75 s left
        player.RunFrames(3);
        Assert.Equal("00:01", text.Content);
        player.RunFrame();
        Assert.Equal(("00:00", 0), (text.Content, finished));
        player.RunFrames(3);
        Assert.Equal(("00:00", 0), (text.Content, finished));
        player.RunFrame(); // the refresh that passes the end
        Assert.Equal(0, finished);
        player.RunFrame();
        Assert.Equal(1, finished);
        player.RunFrames(10);
        Assert.Equal(1, finished);

        // Setting a new time arms the finish handler again, but a paused label does not finish;
        // the handler runs on the first frame after the pause ends.
        label.Paused = true;
        label.LastTimeInSeconds = 0;
        player.RunFrames(3);
        Assert.Equal(1, finished);
        label.Paused = false;
        player.RunFrame();
        Assert.Equal(("00:00", 2), (text.Content, finished));
    }

    /// <summary>
    /// A start at zero needs no refresh past the end first: one frame is enough, where the 2 s
    /// count needs ten.
    /// </summary>
    [Fact]
    public void A_count_of_zero_shows_zero_and_finishes_on_the_first_frame()
    {
        var (player, label, text) = Label();
        using var _ = player;
        var finished = 0;
        label.DoWhenCountFinish = () => finished++;
        label.LastTimeInSeconds = 0;
        player.RunFrame();
        Assert.Equal(("00:00", 1), (text.Content, finished));
    }

    /// <summary>
    /// The resource is unregistered before the caller gets the filter, even when the constructor
    /// throws, so the filter must have its words by then and the path is free for the next case.
    /// </summary>
    private static SensitiveWordUtil Filter(string words)
    {
        const string path = "Test/sensitive_words";
        Resources.Register(path, new TextAsset("sensitive_words", System.Text.Encoding.UTF8.GetBytes(words)));
        try
        {
            return new SensitiveWordUtil(path);
        }
        finally
        {
            Resources.Unregister(path);
        }
    }

    /// <summary>
    /// Noise between letters is hidden with the word: a-b c gives five stars. A word cut off by the
    /// end of the text is hidden when two letters match (xab), but a lone first letter is not (a),
    /// and a following space cancels the partial match. Case and width are folded for the first
    /// letter alone: Abc is hidden, xaBc and ABC are not. The shorter word wins, so ab leaves the c
    /// of abc.
    /// </summary>
    [Theory]
    [InlineData("abc", "xa-b c!", "x*****!", "a-b c")]
    [InlineData("abc", "xab", "x**", "ab")]
    [InlineData("abc", "xab ", "xab ", "")]
    [InlineData("abc", "xaBc", "xaBc", "")]
    [InlineData("abc", "ABC", "ABC", "")]
    [InlineData("abc", "Abc", "***", "Abc")]
    [InlineData("ＡBC|abc", "Ａbc", "***", "Ａbc")]
    [InlineData("d", "dad did", "*a* *i*", "d,d,d,d")]
    [InlineData("abc|abc|ab", "abc", "**c", "ab")]
    [InlineData("ab|ax", "a", "a", "")]
    [InlineData("b", "", "", "")]
    public void The_filter_hides_words_across_noise_and_at_the_end_of_the_text(string words, string text, string filtered, string found)
    {
        var util = Filter(words);
        util.SourctText = text;
        Assert.Equal(filtered, util.Filter('*'));
        Assert.Equal(found, string.Join(",", util.IllegalWords));
    }

    /// <summary>
    /// IllegalWords is not cleared by a new text, so ab is listed once for each of the two. ToDBC
    /// narrows full-width letters and marks, turns the ideographic space U+3000 into a plain one
    /// and lowers the case.
    /// </summary>
    [Fact]
    public void A_word_list_files_each_tail_once_under_its_first_character_and_found_words_accumulate()
    {
        var util = Filter("abc|abc|ab|");
        util.SourctText = "abx";
        Assert.Equal("##x", util.Filter('#'));
        util.SourctText = "zab";
        Assert.Equal("z##", util.Filter('#'));
        Assert.Equal(["ab", "ab"], util.IllegalWords);
        Assert.Equal("ab, c!", util.ToDBC("ＡＢ,\u3000Ｃ！"));
    }

    /// <summary>
    /// Two types, because the centre tells observers apart by type, not by object: two Screen
    /// objects count as one observer.
    /// </summary>
    private sealed class Screen;
    private sealed class Popup;

    [Fact]
    public void The_notification_centre_calls_the_handlers_of_a_post_in_order_and_refuses_a_second_of_one_observer_type()
    {
        using var log = new LogCapture();
        var centre = VrelNotificationCenter.Instance;
        var calls = new List<string>();
        object screen = new Screen(), otherScreen = new Screen(), popup = new Popup();
        centre.AddNotification(screen, "coins", (_, p) =>
        {
            calls.Add("screen " + p!["v"]);
            // Removal during a post takes effect from the next one: the popup still gets post 1
            // but not post 2.
            centre.RemoveNotification(popup, "coins");
        });
        centre.AddNotification(otherScreen, "coins", (_, _) => calls.Add("other screen"));
        centre.AddNotification(popup, "coins", (n, _) => calls.Add("popup " + n));
        centre.AddNotification(null, "coins", (_, _) => { });

        centre.PostNotification("coins", new() { ["v"] = 1 });
        centre.PostNotification("coins", new() { ["v"] = 2 });
        centre.RemoveNotification(otherScreen, "coins");
        centre.RemoveNotification(screen, "coins");
        // With the screens removed this post must reach nobody; the screen's handler would fail on
        // the null parameters.
        centre.PostNotification("coins", null);
        centre.AddNotification(popup, "coins", (_, _) => calls.Add("popup again"));
        centre.PostNotification("coins", null);

        Assert.Equal(["screen 1", "popup coins", "screen 2", "popup again"], calls);
        Assert.Equal(
            ["You had added 'coins' notification for observer " + typeof(Screen).FullName, "observer or name or notificationHandler must not be null!"],
            log.Errors);
        // Removing an observer that is no longer registered, as the second post does with the
        // popup, logs no warning.
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The accented letter takes two bytes in UTF-8, so that case would catch a single-byte
    /// encoding, which plain ASCII text cannot.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void The_digest_is_the_md5_of_the_utf8_bytes_in_lower_case_hex(string text, string digest) =>
        Assert.Equal(digest, StringUtils.Md5Sum(text));

    [Fact]
    public void Atlases_load_once_from_the_atlas_folder_until_unloaded()
    {
        using var player = new HeadlessPlayer();
        using var log = new LogCapture();
        var atlas = VrelAtlasSpriteLoader.PreloadAtlas("Food", shouldCacheAllSprite: true);
        Assert.NotNull(atlas);
        // The flag differs from the first call's, yet the atlas already loaded comes back.
        Assert.Same(atlas, VrelAtlasSpriteLoader.PreloadAtlas("Food", false));
        var name = atlas.Sprites[0].Name;
        Assert.Same(atlas.GetSprite(name), VrelAtlasSpriteLoader.LoadSprite(name, "Food"));
        // A missing sprite, a missing atlas and an empty atlas name give null rather than an
        // exception.
        Assert.Null(VrelAtlasSpriteLoader.LoadSprite("no such sprite", "Food"));
        Assert.Null(VrelAtlasSpriteLoader.LoadSprite(name, "NoSuchAtlas"));
        Assert.Null(VrelAtlasSpriteLoader.PreloadAtlas("", true));
        VrelAtlasSpriteLoader.UnloadAtlas("Food");
        Assert.NotNull(VrelAtlasSpriteLoader.PreloadAtlas("Food", false));
    }
}
