/*
 * Checks what a language change does to a running game: the screens it tears down and reopens, the
 * stopped game time, the loading panel, the fonts and the saved choice. LoadedGame registers small
 * test views, loads the scene and runs frames until loading has ended, so each test starts from a
 * playable game. The tests then call ChangeLanguageType and step the player by exact amounts to
 * see what happens at once and what happens after a delay. SettleCounter and PickUp sit on the
 * test views and record the teardown. The game's controllers are singletons, so a LoadedGame is
 * disposed before the next one boots.
 */
using IdleGame;
using IdleView;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Data;

public class LanguageChangeTests
{
    /// <summary>The game booted in the headless player until its loading panel has hidden, with small test views registered.</summary>
    internal sealed class LoadedGame : IDisposable
    {
        public const string CashView = "MainUiView/IdleCashView";
        /// <summary>
        /// The position decides the layer: OpenOnEveryLayer puts entry i on Layers[i + 1], so
        /// "Test/Sheet" goes on Layers[1] and "Test/Guide" on Layers[4]. A name added here needs a
        /// layer to match.
        /// </summary>
        private static readonly string[] s_layerViews = ["Test/Sheet", "Test/Popup", "Test/Chest", "Test/Guide"];

        /// <summary>
        /// Field initialisers run before the constructor body, so the player with its fixed clock
        /// and the log capture are in place before the scene loads.
        /// </summary>
        public readonly HeadlessPlayer Player = new(clock: new ManualClock(new DateTime(2026, 5, 1, 9, 0, 0)));
        private readonly LogCapture _log = new(LogLevel.Debug);
        /// <summary>
        /// Template paths to take back in Dispose. The template registry is static and would
        /// otherwise hand these test views to later tests.
        /// </summary>
        private readonly List<string> _registered = new();

        private LoadedGame(TempFolder folder, SystemLanguage system)
        {
            Application.Configure(new ApplicationOptions { IsHeadless = true, DataPath = folder.Path, Language = system });
            // Both values live on singletons and could carry over from an earlier test in the same
            // process, so they are reset before the scene loads.
            IdleOfflineController.Instance.mOfflineRewardTime = 0;
            IdleAdsShowController.Instance.IsVideoShow = false;
            // The templates have to be registered before Load, because the game opens these views
            // while it loads. The builder asks for its text and material each time it runs, so a
            // view built after a language change shows the new language.
            Register(WindowManager.ViewFolder + CashView, parent =>
            {
                var view = new SceneObject("IdleCashView", rect: true, parent);
                var text = view.AddComponent<Text>();
                text.Content = IdleLocalizationController.Instance.GetLocalizationText("RestaurantName_1");
                text.FontMaterial = IdleLocalizationController.Instance.GetTextMaterial("502a14");
                view.AddComponent<SettleCounter>();
                return view;
            });
            foreach (var name in s_layerViews) Register(WindowManager.ViewFolder + name, parent => WithCounter(name, parent));
            Register(WindowManager.ViewFolder + IdleWindowManager.GameUiCanvasName, parent =>
            {
                var canvas = WithCounter(IdleWindowManager.GameUiCanvasName, parent);
                new SceneObject("Desk", rect: true, canvas.Transform).AddComponent<PickUp>();
                return canvas;
            });
            IdleGameScene.Load();
            var loading = IdleLoadingGame.Instance;
            // Step 13 alone is not enough: the last step is reached while the panel is still up,
            // and the panel hides when its final bar is full.
            Assert.True(Player.RunUntil(() => loading.LoadingStep == 13 && !loading.mLoadingObj!.ActiveSelf, 2000));
        }

        public static LoadedGame Boot(TempFolder folder, SystemLanguage system = SystemLanguage.ChineseSimplified) => new(folder, system);

        private void Register(string path, Func<Transform?, SceneObject> build)
        {
            Resources.RegisterTemplate(path, build);
            _registered.Add(path);
        }

        private static SceneObject WithCounter(string name, Transform? parent)
        {
            var view = new SceneObject(name, rect: true, parent);
            view.AddComponent<SettleCounter>();
            return view;
        }

        /// <summary>Opens one test view on each layer above the main one.</summary>
        public SceneObject[] OpenOnEveryLayer() =>
            s_layerViews.Select((name, i) => WindowManager.ShowView(name, IdleWindowManager.Layers[i + 1])!).ToArray();

        public IReadOnlyList<string> Lines => _log.Lines;

        public void Dispose()
        {
            foreach (var path in _registered) Resources.Unregister(path);
            _log.Dispose();
            Player.Dispose();
        }
    }

    /// <summary>Counts how often its view was told to settle.</summary>
    private sealed class SettleCounter : Behaviour, ISettleOnTeardown
    {
        public int Settled;
        public void Settle() => Settled++;
    }

    /// <summary>A desk's pick-up in miniature: 1 s of game time after it begins, it takes its load once.</summary>
    private sealed class PickUp : Behaviour, ISettleOnTeardown
    {
        /// <summary>
        /// Static, so the count can still be read after the view that took the load is gone. A test
        /// sets it to 0 before it begins a pick-up.
        /// </summary>
        public static int Taken;
        private bool _done;

        public void Begin() => this.DelayAction(1f, Take);

        public void Settle() => Take();

        private void Take()
        {
            // Both the timer and Settle lead here. Whichever comes first takes the load, and the
            // flag turns the other into a no-op.
            if (_done) return;
            _done = true;
            Taken++;
        }
    }

    private static IdleLocalizationController Texts => IdleLocalizationController.Instance;

    [Fact]
    public void A_change_clears_the_screens_stops_the_restaurant_reopens_after_a_tenth_of_a_second_and_is_kept()
    {
        // The folder outlives both boots, so the second game reads the save that the first one
        // wrote.
        using var folder = new TempFolder();
        using (var game = LoadedGame.Boot(folder))
        {
            var loading = IdleLoadingGame.Instance;
            var cash = WindowManager.GetView(LoadedGame.CashView)!;
            Assert.Equal("街角小馆", cash.GetComponent<Text>()!.Content);
            var others = game.OpenOnEveryLayer();
            var canvas = IdleWindowManager.GetGameUiCanvas()!;
            PickUp.Taken = 0;
            canvas.GetComponentInChildren<PickUp>()!.Begin();
            // Half of the pick-up's one second has passed, so its timer is still pending when the
            // language changes. The load counted below can then come only from Settle.
            game.Player.RunFor(0.5);
            // Six counters, from the four layer views, the cash view and the canvas. They are
            // collected now because the lookups return null once the views are torn down.
            var counters = others.Append(cash).Append(canvas).Select(v => v.GetComponent<SettleCounter>()!).ToArray();

            Texts.ChangeLanguageType(LanguageType.EN);
            // No frame has run since the call, so the stopped time, the visible panel, the emptied
            // layers and the settling are all done inside ChangeLanguageType.
            Assert.Equal(0f, Time.TimeScale);
            Assert.True(loading.mLoadingObj!.ActiveSelf);
            Assert.Null(WindowManager.GetView(LoadedGame.CashView));
            Assert.Null(IdleWindowManager.GetGameUiCanvas());
            Assert.All(IdleWindowManager.Layers, layer => Assert.Equal(0, IdleWindowManager.GetWindow(layer).Transform.ChildCount));
            Assert.All(counters, c => Assert.Equal(1, c.Settled));
            Assert.Equal(1, PickUp.Taken);

            // Game time stands still, so the waits use real time. At 0.08 s nothing is back yet;
            // at 0.08 + 0.04 = 0.12 s the tenth of a second has passed and the views are open.
            game.Player.RunForReal(0.08);
            Assert.Null(WindowManager.GetView(LoadedGame.CashView));
            game.Player.RunForReal(0.04);
            var reopened = WindowManager.GetView(LoadedGame.CashView)!;
            Assert.Equal("Corner Bistro", reopened.GetComponent<Text>()!.Content);
            Assert.Equal("CN SDF 502A14", reopened.GetComponent<Text>()!.FontMaterial!.Name);
            Assert.NotNull(IdleWindowManager.GetGameUiCanvas());
            Assert.Equal(0f, Time.TimeScale);

            // The change is now 0.12 + 1.75 = 1.87 s old and the panel is still up with time
            // stopped. Another 0.2 s makes 2.07 s, by which point the panel has gone and time runs
            // again.
            game.Player.RunForReal(1.75);
            Assert.Equal(0f, Time.TimeScale);
            Assert.True(loading.mLoadingObj.ActiveSelf);
            game.Player.RunForReal(0.2);
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(loading.mLoadingObj.ActiveSelf);

            // Torn-down views never settle again, and the pick-up's own timer died with its view.
            game.Player.RunFor(3);
            // These counters belong to the first set of views. The reopened views carry counters
            // of their own, and the new PickUp was never begun.
            Assert.All(counters, c => Assert.Equal(1, c.Settled));
            Assert.Equal(1, PickUp.Taken);
            // A second setting is changed before the quit writes the save, so the next boot can
            // show that the sound state is kept along with the language.
            IdleSoundsController.ChangeSoundState(false);
            GameLoop.SendApplicationQuit();
        }

        using (var second = LoadedGame.Boot(folder))
        {
            // The second boot again reports simplified Chinese as the system language, so English
            // can have come only from the save.
            Assert.Equal(LanguageType.EN, IdleUserDataController.Instance.GetOtherData().CurLanguageType);
            Assert.Equal("Corner Bistro", WindowManager.GetView(LoadedGame.CashView)!.GetComponent<Text>()!.Content);
            Assert.Equal(0f, SoundManager.globalSoundsVolume);

            // The language in use again: nothing happens.
            var cash = WindowManager.GetView(LoadedGame.CashView);
            Texts.ChangeLanguageType(LanguageType.EN);
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(IdleLoadingGame.Instance.mLoadingObj!.ActiveSelf);
            // Twice the tenth of a second a real change waits before reopening. Finding the same
            // view object afterwards shows that no teardown took place.
            second.Player.RunForReal(0.2);
            Assert.Same(cash, WindowManager.GetView(LoadedGame.CashView));
        }
    }

    [Fact]
    public void The_loading_panels_tagline_follows_the_language_with_its_font()
    {
        using var folder = new TempFolder();
        using var game = LoadedGame.Boot(folder);
        var tagline = IdleLoadingGame.Instance.mTaglineText!;
        var display = Resources.Load<Font>(IdleGameScene.DisplayFont);
        (LanguageType Language, string Text, string? Material)[] steps =
        [
            (LanguageType.CN, "做菜、上菜、生意兴隆！", "CN SDF"),
            (LanguageType.EN, "Cook, serve, grow!", null),
            (LanguageType.TC, "做菜、上菜、生意興隆！", "TC SDF"),
        ];
        foreach (var (language, text, material) in steps)
        {
            Texts.ChangeLanguageType(language);
            // Checked before any frame runs, so the text and font must be switched within the
            // call.
            Assert.Equal((text, material), (tagline.Content, tagline.FontMaterial?.Name));
            if (material is null) Assert.Same(display, tagline.Font);
            else Assert.NotSame(display, tagline.Font);
            // Longer than the roughly two seconds the panel stays up, so each change has finished
            // before the next one starts.
            game.Player.RunForReal(2.5);
        }
    }

    [Fact]
    public void A_missing_material_is_looked_for_once_per_language()
    {
        using var folder = new TempFolder();
        using var game = LoadedGame.Boot(folder);
        // Counts the log lines afresh at each call, so the totals below are cumulative: 1 after
        // two lookups in the first language, 2 after one more in the next.
        int Misses() => game.Lines.Count(l => l.Contains("Font/", StringComparison.Ordinal) && l.Contains("123456", StringComparison.Ordinal));

        Assert.Null(Texts.GetTextMaterial("123456"));
        Assert.Null(Texts.GetTextMaterial("123456"));
        Assert.Equal(1, Misses());
        // Kept from the first language to compare after the change, when the same empty colour
        // must give the material of the other font.
        var plain = Texts.GetTextMaterial("");
        Texts.ChangeLanguageType(LanguageType.TC);
        Assert.Null(Texts.GetTextMaterial("123456"));
        Assert.Equal(2, Misses());
        Assert.NotSame(plain, Texts.GetTextMaterial(""));
        Assert.Equal("TC SDF", Texts.GetTextMaterial("")!.Name);
    }

    [Fact]
    public void A_restart_runs_game_time_again_when_a_cut_off_step_had_stopped_it()
    {
        using var folder = new TempFolder();
        using var game = LoadedGame.Boot(folder);
        Texts.ChangeLanguageType(LanguageType.TC);
        Assert.Equal(0f, Time.TimeScale);
        // A resetting prestige writes the save, then restarts.
        IdleUserDataController.Instance.SaveData();
        // No frame has run since the change, so its delayed reopening is still to come when the
        // restart cuts in. RestartInit itself has to set game time going again.
        IdleLoadingGame.Instance.RestartInit();
        Assert.Equal(1f, Time.TimeScale);
        // Long enough for both the tenth of a second and the final bar to pass, so anything left
        // over from the interrupted change would have shown itself by now.
        game.Player.RunForReal(2.1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("街角小館", WindowManager.GetView(LoadedGame.CashView)!.GetComponent<Text>()!.Content);
    }
}
