/*
 * Drives the settings popup, its language panel, the debug panel and the story view inside a
 * booted headless game, then compares what the taps left behind: user data, active objects,
 * volumes, sounds and log lines. OpenSettings is the shared way in, and the view it returns dies
 * with a language change, so tests open and look up again afterwards. State is read through static
 * controllers, which is why a rig has to be booted first. Waits come as real time or as game time,
 * and the difference matters wherever the time scale is 0. Only the amount parser is tested
 * without a game.
 */
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Screens;

public class SettingScreenTests
{
    /// <summary>
    /// Asks the controller at each access, so after a second boot the tests see the data loaded by
    /// that boot and not an object held from the first.
    /// </summary>
    private static IdleUserOtherData Settings => IdleUserDataController.Instance.GetOtherData();

    // The settings open from their HUD entrance, once the entrance bar shows.
    private static IdleSettingView OpenSettings(ScreenRig rig)
    {
        Settings.AddGuideID(IdleUiEntranceView.BarGuideId);
        // Existing is used without a null check, so the entrance view must already be there. After
        // a language change, callers first let real time run until the screens are back.
        IdleUiEntranceView.Existing!.ShowBottom(0);
        // Silences whatever still plays, so that the popup sound checked after the tap can only
        // come from this opening.
        rig.Hush();
        rig.Tap(IdleUiEntranceView.Existing.SceneObject.GetComponentInChildren<IdleSettingEntrance>()!.m_EnterBtn!);
        Assert.True(ScreenRig.Playing(IdleSoundsController.PopupSound));
        // The popup gets 0.4 s of real time to open before it is handed out, so callers can tap
        // its buttons straight away.
        rig.Player.RunForReal(0.4);
        return IdleWindowManager.GetView(IdleViewNameConst.SETTING_VIEW)!.GetComponent<IdleSettingView>()!;
    }

    /// <summary>
    /// Searches below the given settings view, so the result belongs to that one popup and has to
    /// be fetched again from each reopened one.
    /// </summary>
    private static IdleLanguageView Languages(IdleSettingView view) => view.SceneObject.GetComponentInChildren<IdleLanguageView>()!;

    /// <summary>
    /// False when the clip, its audio or the source is missing, as well as when the source has
    /// stopped. A true result therefore proves the whole chain, a false one only that no music is
    /// heard.
    /// </summary>
    private static bool MusicPlays =>
        HQSound.GetAudioClip(IdleSoundsController.GameBgMusic) is { } clip && SoundManager.GetMusicAudio(clip)?.audioSource is { IsPlaying: true };

    /// <summary>
    /// Two boots share one folder. The rig does not own a folder passed in, so disposing the first
    /// rig leaves the data for the second, and the folder itself, declared first, is disposed last.
    /// </summary>
    [Fact]
    public void The_music_and_sound_switches_act_at_once_and_hold_after_a_restart()
    {
        using var folder = new TempFolder();
        using (var rig = new ScreenRig(folder: folder))
        {
            // Checked before any tap, so that the later silence is known to come from the switch.
            Assert.True(MusicPlays);
            var view = OpenSettings(rig);
            Assert.Equal(1, rig.Logged("settings"));
            Assert.Equal(1, rig.Lines.Count(l => l.EndsWith("ui_settings, key:action, value:show", StringComparison.Ordinal)));
            Assert.Equal((true, false, true, false), (view.m_MusicOnObj!.ActiveSelf, view.m_MusicOffObj!.ActiveSelf, view.m_SoundOnObj!.ActiveSelf, view.m_SoundOffObj!.ActiveSelf));

            rig.Tap(view.m_MusicBtn!);
            Assert.False(Settings.IsMusicOn);
            // Tap runs a single frame, so the volume has to be 0 by the very next frame.
            Assert.Equal(0f, SoundManager.globalMusicVolume);
            Assert.Equal((false, true), (view.m_MusicOnObj.ActiveSelf, view.m_MusicOffObj.ActiveSelf));
            rig.Tap(view.m_SoundBtn!);
            Assert.False(Settings.IsSoundOn);
            Assert.Equal((false, true), (view.m_SoundOnObj.ActiveSelf, view.m_SoundOffObj.ActiveSelf));
            Assert.Equal(0f, SoundManager.globalSoundsVolume);
            Assert.Equal(1, rig.Logged("toggle_music"));
            Assert.Equal(1, rig.Logged("toggle_sound"));

            // The volume drops at once, but the source is given 2.5 s of real time before it must
            // have stopped.
            rig.Player.RunForReal(2.5);
            Assert.False(MusicPlays);
            // Music on again restarts the background music.
            rig.Tap(view.m_MusicBtn!);
            Assert.True(MusicPlays);
            Assert.Equal(1f, SoundManager.globalMusicVolume);
            // Turns the music off again, because the restart below expects both switches off.
            rig.Tap(view.m_MusicBtn!);
            view.CloseView();
            rig.Player.RunForReal(0.5);
            Assert.Equal(1, rig.Lines.Count(l => l.EndsWith("ui_settings, key:action, value:close", StringComparison.Ordinal)));
            rig.Player.Quit();
        }

        // The first rig's block has ended here, so its player is disposed before another game
        // boots on the same static controllers.
        using var again = new ScreenRig(folder: folder);
        // Read before the popup opens, so the values come from the boot and the settings view
        // cannot have set them.
        Assert.Equal((false, false), (Settings.IsMusicOn, Settings.IsSoundOn));
        Assert.False(MusicPlays);
        Assert.Equal(0f, SoundManager.globalSoundsVolume);
        var reopened = OpenSettings(again);
        Assert.Equal((false, true, false, true), (reopened.m_MusicOnObj!.ActiveSelf, reopened.m_MusicOffObj!.ActiveSelf,
            reopened.m_SoundOnObj!.ActiveSelf, reopened.m_SoundOffObj!.ActiveSelf));
    }

    /// <summary>
    /// Covers both branches of a language button in one game: EN, already in use, only logs and
    /// clicks, while CN and then TC tear the screens down and build them again.
    /// </summary>
    [Fact]
    public void A_language_button_restarts_the_screens_in_that_language_and_the_one_in_use_only_marks_it()
    {
        using var rig = new ScreenRig(LanguageType.EN);
        var view = OpenSettings(rig);
        var languages = Languages(view);
        Assert.Equal((false, false, true), (languages.m_CNSelectObj!.ActiveSelf, languages.m_TCSelectObj!.ActiveSelf, languages.m_ENSelectObj!.ActiveSelf));
        rig.Hush();
        rig.Tap(languages.m_BtnEN!);
        Assert.True(ScreenRig.Playing(IdleSoundsController.ButtonSound));
        Assert.Equal(1, rig.Logged("click_lang_en"));
        // The popup still alive and time still running show that tapping the language in use
        // started no restart.
        Assert.True(view.IsAlive());
        Assert.Equal(1f, Time.TimeScale);

        rig.Tap(languages.m_BtnCN!);
        Assert.Equal(LanguageType.CN, Settings.CurLanguageType);
        Assert.Equal(1, rig.Logged("click_lang_jianti"));
        // All of this holds one frame after the tap: the popup is gone, the loading panel covers
        // the screen and the time scale is 0.
        Assert.False(view.IsAlive());
        Assert.Null(IdleWindowManager.GetView(IdleViewNameConst.SETTING_VIEW));
        Assert.True(IdleLoadingGame.Instance.mLoadingObj!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // A popup swept away by the restart sends no close event.
        Assert.Equal(0, rig.Lines.Count(l => l.EndsWith("ui_settings, key:action, value:close", StringComparison.Ordinal)));
        // Game time stands still under the loading panel, so only a real-time wait gets the
        // restart any further. The entrance view is back after 0.2 s, the panel is checked to be
        // hidden 2 s later.
        rig.Player.RunForReal(0.2);
        Assert.NotNull(IdleWindowManager.GetView(IdleViewNameConst.UI_ENTRANCE_VIEW));
        rig.Player.RunForReal(2);
        Assert.False(IdleLoadingGame.Instance.mLoadingObj.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // The screens reopened in the new language; the settings show it marked, and a second change works too.
        view = OpenSettings(rig);
        Assert.Equal("设置", view.SceneObject.Transform.Find("Frame/Title/Text")!.SceneObject.GetComponent<Text>()!.Content);
        // The earlier language panel went down with its popup, so the buttons must come from the
        // new one.
        languages = Languages(view);
        Assert.Equal((true, false, false), (languages.m_CNSelectObj!.ActiveSelf, languages.m_TCSelectObj!.ActiveSelf, languages.m_ENSelectObj!.ActiveSelf));
        rig.Tap(languages.m_BtnTC!);
        Assert.Equal(LanguageType.TC, Settings.CurLanguageType);
        Assert.Equal(1, rig.Logged("click_lang_fanti"));
        // The same 0.2 s and 2 s as in the first change, taken in one step.
        rig.Player.RunForReal(2.2);
        view = OpenSettings(rig);
        Assert.Equal("設定", view.SceneObject.Transform.Find("Frame/Title/Text")!.SceneObject.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// The expected mail depends on the rig's defaults: English for the text and a 540 by 960
    /// screen for the resolution line.
    /// </summary>
    [Fact]
    public void Rate_us_opens_the_store_page_and_feedback_a_mail_with_the_players_facts()
    {
        using var rig = new ScreenRig();
        var view = OpenSettings(rig);
        rig.Tap(view.m_RateUsBtn!);
        Assert.Contains("Application: open URL market://details?id=" + Application.Identifier, rig.Lines);
        Assert.Equal(1, rig.Logged("click_rateus"));

        rig.Tap(view.m_FeedbackBtn!);
        Assert.Equal(1, rig.Logged("click_feedback"));
        // Single throws unless exactly one mail address was opened, and the range cuts the log
        // prefix off to leave the bare URL.
        var opened = rig.Lines.Single(l => l.StartsWith("Application: open URL mailto:", StringComparison.Ordinal))["Application: open URL ".Length..];
        Assert.StartsWith("mailto:support@simmer.example?subject=Feedback%20for%20" + Application.ProductName + Application.Version + "&body=", opened);
        // The 6 is the length of "&body=", so the slice starts at the first character of the body.
        // Unescaping then allows a comparison with plain spaces and line breaks.
        var body = Uri.UnescapeDataString(opened[(opened.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.Equal("Please write your own message here.\n\n\n\n\nUser ID: Anonymous\nOs version: " + Application.OperatingSystemDescription
            + "\nDevice Model: " + Simmer.Reward.VrelDeviceCommonInfoFetcher.DeviceModel() + "\nDevice Resolution: 540*960", body);
        // Unescaping leaves a plus sign as it is, and a mail program may show it literally. Spaces
        // therefore have to travel as %20, which is checked on the raw URL.
        Assert.DoesNotContain("+", opened);
    }

    /// <summary>
    /// A fraction is read without a unit (2.5) but refused with one (1.5k). The unit aa stands for
    /// 1e15, a thousand times T. The last two rows are about overflow: 1e400 lies beyond the
    /// largest double, about 1.8e308, and if letter pairs go on in steps of 1000 from aa, dr is
    /// 1e300 and ten digits of it pass that limit too.
    /// </summary>
    [Theory]
    [InlineData("250", true, 250)]
    [InlineData("2.5", true, 2.5)]
    [InlineData("5k", true, 5_000)]
    [InlineData("3T", true, 3e12)]
    [InlineData("12aa", true, 12e15)]
    [InlineData("0", true, 0)]
    [InlineData("1.5k", false, 0)]
    [InlineData("k", false, 0)]
    [InlineData("2kk", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("1,5", false, 0)]
    [InlineData("-5", false, 0)]
    [InlineData("NaN", false, 0)]
    [InlineData("Infinity", false, 0)]
    [InlineData("1e400", false, 0)]
    [InlineData("9999999999dr", false, 0)]
    public void The_debug_amount_reads_numbers_and_units_and_refuses_anything_not_finite_and_at_least_zero(string text, bool ok, double amount)
    {
        // Tuple elements are evaluated from left to right, so read already holds the parser's
        // result when the second element is taken. Refused text must leave 0 in it.
        Assert.Equal((ok, amount), (IdleDebugView.TryGetNumber(text, out var read), read));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_screens_are_there_only_in_a_debug_build(bool debug)
    {
        using var rig = new ScreenRig(debug: debug);
        // Nothing has been tapped yet, so in a debug build the income readout is opened by the
        // boot itself.
        Assert.Equal(debug, IdleWindowManager.GetView(IdleViewNameConst.DEBUGINCOME_VIEW) is not null);
        var languages = Languages(OpenSettings(rig));
        // The button object exists in both builds and is merely inactive in a release build, hence
        // the check of its active flag and not for null.
        Assert.Equal(debug, languages.m_BtnDebug!.SceneObject.ActiveSelf);
        if (!debug) return;

        rig.Tap(languages.m_BtnDebug);
        rig.Player.RunForReal(0.4);
        var panel = IdleWindowManager.GetView(IdleViewNameConst.DEBUG_VIEW)!.GetComponent<IdleDebugView>()!;
        // Coins are compared relative to this balance, so the test does not depend on what a new
        // game starts with.
        var coins = ScreenRig.Cash.GetCoin();
        panel.m_AddCoinInput!.Text = "2k";
        rig.Tap(panel.m_AddCoinBtn!);
        Assert.Equal(coins + 2000, ScreenRig.Cash.GetCoin());
        Assert.Equal("", panel.m_TxtMessage!.Content);
        panel.m_AddCoinInput.Text = "2kk";
        rig.Tap(panel.m_AddCoinBtn!);
        // Still only the first 2000: refused text changes no balance and puts the reason in the
        // message line.
        Assert.Equal(coins + 2000, ScreenRig.Cash.GetCoin());
        Assert.Contains("'2kk' is not an amount", panel.m_TxtMessage.Content);
        panel.m_AddDiamondInput!.Text = "30";
        rig.Tap(panel.m_AddDiamondnBtn!);
        panel.m_AddSpecialMoneyInput!.Text = "1K";
        rig.Tap(panel.m_AddSpecialMoneyBtn!);
        // Exact balances, unlike the coins, so both currencies must start at 0 on a fresh folder.
        // The upper-case K also counts as 1000.
        Assert.Equal((30d, 1000d), (ScreenRig.Cash.GetDiamond(), ScreenRig.Cash.GetSpecialMoney()));

        // The income readout closes and opens again with fresh values.
        Text Caption(Button b) => b.SceneObject.GetComponentInChildren<Text>()!;
        // The caption names what the next tap will do, so it says Hide while the readout is open.
        Assert.Equal("Hide Debug Income", Caption(panel.m_BtnCloseDebugIncome!).Content);
        rig.Tap(panel.m_BtnCloseDebugIncome!);
        rig.Player.RunFrames(2);
        Assert.Null(IdleWindowManager.GetView(IdleViewNameConst.DEBUGINCOME_VIEW));
        Assert.Equal("Show Debug Income", Caption(panel.m_BtnCloseDebugIncome!).Content);
        // The game moves on while the readout is closed, so the reopened text has to match the
        // controller's figure at that later moment.
        IdleWorkController.Instance.UnlockNewWork();
        rig.Tap(panel.m_BtnCloseDebugIncome!);
        rig.Player.RunFrames(2);
        var readout = IdleWindowManager.GetView(IdleViewNameConst.DEBUGINCOME_VIEW)!.GetComponent<IdleDebugIncomeDataView>()!;
        var income = IdleIncomeController.Instance;
        Assert.Equal("最大收益:" + NumberUnit.MinifyFormat(income.GetCurTotalMaxIncomePerSecond()) + "/s", readout.m_TxtMaxIncome!.Content);
        Assert.Equal("Hide Debug Income", Caption(panel.m_BtnCloseDebugIncome!).Content);

        // The kit's debug page shows and hides from here.
        var kitPage = SceneObject.Find(IdleDebugView.KitDebugPageName)!.Transform.GetChild(0).SceneObject;
        Assert.True(panel.m_BtnCloseDebug!.SceneObject.ActiveSelf);
        // The page's state at boot is not assumed: the expected caption follows from it, and the
        // tap has to flip both.
        Assert.Equal(kitPage.ActiveSelf ? "Hide Debug" : "Show Debug", Caption(panel.m_BtnCloseDebug!).Content);
        var shown = kitPage.ActiveSelf;
        rig.Tap(panel.m_BtnCloseDebug!);
        Assert.Equal(!shown, kitPage.ActiveSelf);
        Assert.Equal(kitPage.ActiveSelf ? "Hide Debug" : "Show Debug", Caption(panel.m_BtnCloseDebug!).Content);
    }

    [Fact]
    public void The_income_ratio_reads_0_without_an_ideal_income()
    {
        // The readout opens only in a debug build, so without the flag the lookup on the next line
        // would find nothing.
        using var rig = new ScreenRig(debug: true);
        var readout = IdleWindowManager.GetView(IdleViewNameConst.DEBUGINCOME_VIEW)!.GetComponent<IdleDebugIncomeDataView>()!;
        var income = IdleIncomeController.Instance;
        Assert.Equal("比例:" + NumberUnit.PercentageFormat(income.GetCurStandradIncomePerSecond() / income.GetCurTotalMaxIncomePerSecond()),
            readout.m_TxtIncomeRatio!.Content);
        // No dish left to cook: no ideal income to compare with.
        IdleUserDataController.Instance.GetFoodData().GetUnlockFoodTypeList().Clear();
        // Refreshed by hand, so the text follows the emptied food list at once.
        readout.RefreshIncome();
        // This is the divisor of the ratio. Plain floating-point division by it would give NaN or
        // infinity, so the readout has to treat zero separately.
        Assert.Equal(0, income.GetCurTotalMaxIncomePerSecond());
        Assert.Equal("比例:" + NumberUnit.PercentageFormat(0), readout.m_TxtIncomeRatio.Content);
    }

    [Fact]
    public void The_story_slides_its_panels_in_one_tap_at_a_time_and_starts_the_loading_after_the_last()
    {
        using var rig = new ScreenRig();
        var story = IdleWindowManager.ShowPopupView(IdleViewNameConst.STORY_VIEW, false)!.GetComponent<IdleStoryView>()!;
        Assert.Equal([true, false, false, false], story.m_ObjStories.Select(p => p.ActiveSelf));
        // Next does nothing while the first panel still slides in.
        rig.Tap(story.m_BtnNext!);
        Assert.Equal([true, false, false, false], story.m_ObjStories.Select(p => p.ActiveSelf));
        // Slides run in game time. The extra 0.05 s carries the wait just past the end, so the
        // next tap is accepted.
        rig.Player.RunFor(IdleStoryView.SlideSeconds + 0.05);
        Assert.Equal(story.StartEndPosYs[0].Y, story.m_ObjStories[0].Transform.LocalPosition.Y, 2);
        for (var i = 1; i < 4; i++)
        {
            // The first tap brings in panel i, the second lands during its slide and must not add
            // another: for i = 1 two panels are active, for i = 3 all four.
            rig.Tap(story.m_BtnNext!);
            rig.Tap(story.m_BtnNext!);
            Assert.Equal(i + 1, story.m_ObjStories.Count(p => p.ActiveSelf));
            rig.Player.RunFor(IdleStoryView.SlideSeconds + 0.05);
        }
        // The last panel has arrived but the closing delay has not run out. That delay is waited
        // for in real time, unlike the slides.
        Assert.False(story.mIsStoryOver);
        rig.Player.RunForReal(IdleStoryView.EndDelay + 0.05);
        Assert.True(story.mIsStoryOver);
        Assert.True(IdleLoadingGame.Instance.mLoadingObj!.ActiveSelf);
        rig.Player.RunForReal(0.5);
        Assert.Null(IdleWindowManager.GetView(IdleViewNameConst.STORY_VIEW));
    }
}
