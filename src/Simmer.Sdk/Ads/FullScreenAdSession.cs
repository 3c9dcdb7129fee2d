using System.Globalization;
using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace Simmer.Sdk.Ads;

/// <summary>
/// One full-screen ad on screen: a modal overlay over the whole window (the network, format and unit, a
/// count-down, a close button that works once skipping is allowed, a call-to-action button) under which
/// the application is paused (see <see cref="ApplicationCover"/>). Autoplay (headless, scripted, or asked
/// for in the settings) plays it to the end its script or profile gives; otherwise the viewer closes it.
/// The cover finishes once the close callbacks have been delivered.
/// </summary>
public sealed class FullScreenAdSession : IApplicationCover
{
    /// <summary>Sort order of the overlay's canvas: above every interface of the application.</summary>
    public const int OverlaySortOrder = 32000;

    private static readonly Color s_backdrop = new(0.06f, 0.07f, 0.10f, 0.97f);
    private static readonly Color s_stage = new(0.18f, 0.34f, 0.62f, 1f);
    private static readonly Color s_action = new(0.16f, 0.66f, 0.33f, 1f);
    private static readonly Color s_closeOff = new(0.35f, 0.36f, 0.40f, 1f);
    private static readonly Color s_closeOn = new(0.92f, 0.93f, 0.95f, 1f);

    private readonly SimulatedAdNetworks _core;
    private readonly SimulatedAdNetworks.Network _network;
    private readonly AdFormatProfile _profile;
    private readonly ScriptedShow _show;
    private readonly FullScreenCallbacks _callbacks;
    private volatile bool _finished;
    private bool _closing, _clicked, _opened;
    private SceneObject? _overlay;
    private Text? _countdown, _closeLabel;
    private Image? _progress, _closeBack;
    private Button? _closeButton;

    internal FullScreenAdSession(SimulatedAdNetworks core, SimulatedAdNetworks.Network network, SimAdFormat format, string unit,
        AdFormatProfile profile, ScriptedShow show, bool autoplay, FullScreenCallbacks callbacks)
    {
        _core = core;
        _network = network;
        Format = format;
        Unit = unit;
        _profile = profile;
        _show = show;
        Autoplay = autoplay;
        _callbacks = callbacks;
    }

    public string Network => _network.Name;
    public SimAdFormat Format { get; }
    public string Unit { get; }
    /// <summary>The ad plays to its end by itself.</summary>
    public bool Autoplay { get; }
    /// <summary>Real seconds the ad has been on screen.</summary>
    public double Elapsed { get; private set; }
    public double Length => Math.Max(0, _profile.AdLength);
    /// <summary>Whether the close button works.</summary>
    public bool CanClose => Elapsed >= Math.Min(_profile.SkipAfter, Length);
    public bool Completed => Elapsed >= Length;
    /// <summary>The overlay's root object (present while the ad is on screen).</summary>
    public SceneObject? Overlay => _overlay;
    public bool Finished => _finished;

    internal void Open()
    {
        _overlay = Build();
        Refresh();
    }

    public void Tick(float realDelta)
    {
        if (_closing) return;
        // The ad reports itself open once it covers the application, in its first frame.
        if (!_opened)
        {
            _opened = true;
            _core.Deliver(_network, () => _callbacks.Opened?.Invoke());
            _core.Deliver(_network, () => _callbacks.Impression?.Invoke());
        }
        Elapsed += Math.Max(0, realDelta);
        if (Autoplay)
        {
            if (_show.Click && Elapsed >= Length / 2) Click();
            var end = _show.End == ShowEnd.CloseEarly ? Math.Min(_profile.SkipAfter, Length) : Length;
            if (Elapsed >= end)
            {
                Close();
                return;
            }
        }
        Refresh();
    }

    /// <summary>The call to action: one click report per ad.</summary>
    public void Click()
    {
        if (_closing || _clicked) return;
        _clicked = true;
        _core.Deliver(_network, () => _callbacks.Clicked?.Invoke());
    }

    /// <summary>Closes the ad once skipping is allowed; a rewarded ad closed before its end gives no reward.</summary>
    public void Close()
    {
        if (_closing || !CanClose) return;
        _closing = true;
        var completed = Completed;
        if (_overlay.IsAlive())
        {
            _overlay!.SetActive(false);
            SceneObject.Destroy(_overlay);
        }
        _overlay = null;
        if (_show.End != ShowEnd.NoFinishEvent)
        {
            var reward = completed && Format == SimAdFormat.Rewarded;
            void Finish()
            {
                if (reward && !_show.RewardAfterClose) _core.Deliver(_network, () => _callbacks.Rewarded?.Invoke());
                _core.Deliver(_network, () => _callbacks.Closed?.Invoke(completed));
                if (reward && _show.RewardAfterClose) _core.Deliver(_network, () => _callbacks.Rewarded?.Invoke());
            }
            if (_show.FinishDelay > 0) _core.After(_show.FinishDelay, Finish);
            else Finish();
        }
        _core.EndShow(this, _network, Format, Unit);
        _core.AfterDelivered(_network, () => _finished = true);
    }

    private void Refresh()
    {
        if (_countdown is null) return;
        var left = (int)Math.Ceiling(Math.Max(0, Length - Elapsed));
        _countdown.Content = Format == SimAdFormat.Rewarded
            ? left > 0 ? $"Reward in {left} s" : "Reward earned"
            : left > 0 ? $"Ad ends in {left} s" : "Ad finished";
        if (_progress is not null) _progress.FillAmount = Length <= 0 ? 1 : (float)Math.Min(1, Elapsed / Length);
        var skip = (int)Math.Ceiling(Math.Max(0, Math.Min(_profile.SkipAfter, Length) - Elapsed));
        if (_closeLabel is not null) _closeLabel.Content = CanClose ? "Close" : $"Close in {skip}";
        if (_closeButton is not null) _closeButton.Interactable = CanClose;
        if (_closeBack is not null) _closeBack.Color = CanClose ? s_closeOn : s_closeOff;
        if (_closeLabel is not null) _closeLabel.Color = CanClose ? new Color(0.1f, 0.1f, 0.12f, 1f) : new Color(0.75f, 0.75f, 0.78f, 1f);
    }

    private SceneObject Build()
    {
        var title = Format switch
        {
            SimAdFormat.Rewarded => "Rewarded video",
            SimAdFormat.Interstitial => "Interstitial",
            _ => "Banner",
        };
        var root = UiBuilder.Canvas("SimulatedAd", OverlaySortOrder, new Vector2(1080, 1920));
        SceneObject.DontDestroyOnLoad(root.Object);
        root.Image("Backdrop", s_backdrop, build: b => b.Stretch())
            .Panel("Header", h => h.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).At(0, -40).Size(-80, 200)
                .Text("Title", $"Ad · {Network}", 54, Color.White, TextAnchor.UpperLeft, t => t.Stretch(0, 90, 260, 0))
                .Text("Format", title, 38, new Color(0.75f, 0.8f, 0.9f), TextAnchor.UpperLeft, t => t.Stretch(0, 40, 260, 80))
                .Text("Unit", Unit, 30, new Color(0.6f, 0.63f, 0.7f), TextAnchor.UpperLeft, t => t.Stretch(0, 0, 0, 140)))
            .Button("Close", "Close", Close, b => b.Anchor(TextAnchor.UpperRight).At(-40, -40).Size(230, 96), s_closeOff)
            .Image("Stage", s_stage, build: s => s.Anchor(TextAnchor.MiddleCenter).At(0, 60).Size(960, 1080)
                .Text("Play", "Simulated video", 64, Color.White, build: t => t.Stretch(40, 200, 40, 200))
                .Image("Track", new Color(1, 1, 1, 0.25f), build: t => t.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).At(0, 40).Size(-80, 18)
                    .Image("Fill", Color.White, build: f => f.Stretch())))
            .Text("Countdown", "", 48, Color.White, build: t => t.Anchor(TextAnchor.LowerCenter).At(0, 330).Size(900, 80))
            .Button("CallToAction", "Install now", Click, b => b.Anchor(TextAnchor.LowerCenter).At(0, 120).Size(640, 150), s_action);
        _countdown = root.Get<Text>("Countdown");
        _progress = root.Get<Image>("Stage/Track/Fill");
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _closeButton = root.Get<Button>("Close");
        _closeBack = root.Get<Image>("Close");
        _closeLabel = root.Get<Text>("Close/Text");
        _closeLabel.FontSize = 40;
        var action = root.Get<Text>("CallToAction/Text");
        action.FontSize = 56;
        action.Color = Color.White;
        return root.Object;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Network} {Format} {Unit} at {Elapsed:0.0} s of {Length:0.0} s");
}

/// <summary>A banner on screen: a strip at the bottom of the window, or nothing visible for one placed off screen.</summary>
internal sealed class BannerStrip(SimulatedAdNetworks core, SimulatedAdNetworks.Network network, string unit, BannerCallbacks callbacks, bool visible)
{
    public const int SortOrder = 31000;

    private SceneObject? _root;

    public string Unit { get; } = unit;
    public BannerCallbacks Callbacks { get; } = callbacks;

    public void Build()
    {
        if (!visible || !MainThread.IsMainThread) return;
        var root = UiBuilder.Canvas("SimulatedBanner", SortOrder, new Vector2(1080, 1920));
        SceneObject.DontDestroyOnLoad(root.Object);
        root.Button("Strip", null, () => core.Deliver(network, () => Callbacks.Clicked?.Invoke()),
            b => b.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Size(0, 150)
                .Text("Label", $"Ad · {network.Name} · {Unit}", 36, Color.White, build: t => t.Stretch(30, 0, 30, 0)),
            new Color(0.12f, 0.14f, 0.2f, 0.95f));
        _root = root.Object;
    }

    public void Remove()
    {
        if (!_root.IsAlive()) return;
        _root!.SetActive(false);
        SceneObject.Destroy(_root);
        _root = null;
    }
}
