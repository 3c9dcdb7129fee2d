using System.Collections.Concurrent;
using Simmer.Engine;

namespace Simmer.Sdk.Ads;

/// <summary>The callbacks of one full-screen show; each is delivered where the network delivers.</summary>
public sealed class FullScreenCallbacks
{
    /// <summary>The ad is on screen.</summary>
    public Action? Opened;
    public Action? Impression;
    /// <summary>The viewer earned the reward (rewarded ads watched to the end).</summary>
    public Action? Rewarded;
    public Action? Clicked;
    /// <summary>The ad went away; true when it was watched to the end.</summary>
    public Action<bool>? Closed;
    /// <summary>The ad did not start, with the reason.</summary>
    public Action<string>? ShowFailed;
}

/// <summary>The callbacks of a shown banner.</summary>
public sealed class BannerCallbacks
{
    public Action? Shown;
    public Action? Clicked;
    /// <summary>A shown banner loaded its next ad.</summary>
    public Action? Refreshed;
    public Action? Hidden;
}

/// <summary>
/// The one deterministic core behind every simulated ad network: starts, loads with latency and fill
/// rate, ready ads that expire, full-screen shows (one at a time across all networks) and banners,
/// each network after its profile and its test script, every answer delivered where the network
/// delivers (the engine's main-thread queue, a worker thread of the network's own, or inline). The core
/// keeps time on the host's real clock and advances in every frame, also under a full-screen ad. It
/// never holds its lock while it runs a callback. Nothing in it is network-specific: the facades give
/// each network its own surface over it.
/// </summary>
public sealed class SimulatedAdNetworks : IDisposable
{
    private static SimulatedAdNetworks? s_shared;
    private static readonly object s_sharedLock = new();

    private readonly object _lock = new();
    private readonly Dictionary<string, Network> _networks = new(StringComparer.Ordinal);
    private readonly List<Timed> _timers = new();
    private readonly Action _tick;
    private long _sequence;
    private bool _disposed;
    private FullScreenAdSession? _showing;
    private readonly Dictionary<(string, string), BannerStrip> _banners = new();

    static SimulatedAdNetworks() => GameLoop.Resetting += () => Use(null);

    public SimulatedAdNetworks(AdSimSettings? settings = null)
    {
        Settings = settings ?? new AdSimSettings();
        _tick = Tick;
        GameLoop.AddSystem(FramePhase.Input, _tick);
    }

    /// <summary>The core the facades use; made on first use from the settings file of the data folder.</summary>
    public static SimulatedAdNetworks Shared
    {
        get
        {
            lock (s_sharedLock) return s_shared ??= new SimulatedAdNetworks(AdSimSettings.Load(Application.DataPath));
        }
    }

    /// <summary>Puts a core in place of the shared one (tests); null drops it, so the next use reads the settings again.</summary>
    public static void Use(SimulatedAdNetworks? core)
    {
        SimulatedAdNetworks? old;
        lock (s_sharedLock)
        {
            old = s_shared;
            s_shared = core;
        }
        if (!ReferenceEquals(old, core)) old?.Dispose();
    }

    public AdSimSettings Settings { get; }

    public AdCallLog Calls { get; } = new();

    /// <summary>The core's clock: the host's real seconds.</summary>
    public static double Now => Time.RealtimeSinceStartupAsDouble;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAdSession? Showing
    {
        get { lock (_lock) return _showing; }
    }

    /// <summary>The script queue of a network.</summary>
    public AdScript Script(string network) => Get(network).Script;

    /// <summary>The profile a network runs with (changes apply to what follows).</summary>
    public AdNetworkProfile Profile(string network) => Get(network).Profile;

    /// <summary>
    /// A facade tells how its network behaves unless the profile says otherwise: where it delivers its
    /// callbacks, and whether its full-screen formats fill by themselves.
    /// </summary>
    public void Declare(string network, CallbackDelivery delivery, bool fillsByItself = false)
    {
        var n = Get(network);
        lock (_lock)
        {
            n.NativeDelivery = delivery;
            n.NativeAutoFill = fillsByItself;
        }
    }

    /// <summary>Records a facade call.</summary>
    public void Record(string network, string call, params object?[] args) => Calls.Add(network, call, args);

    public bool IsSupported(string network) => Get(network).Profile.Supported;

    public bool IsInitialized(string network)
    {
        var n = Get(network);
        lock (_lock) return n.Initialized;
    }

    /// <summary>Starts a network; <paramref name="done"/>(success, error) comes after the start delay, unless the script says never.</summary>
    public void Initialize(string network, Action<bool, string?>? done)
    {
        var n = Get(network);
        ScriptedResult result;
        lock (_lock)
        {
            if (!n.Script.TakeInit(out result))
                result = !n.Profile.Supported ? ScriptedResult.Fail("not supported")
                    : n.Random.NextDouble() < n.Profile.InitSuccess ? ScriptedResult.Ok : ScriptedResult.Fail("initialisation failed");
        }
        if (result.Never) return;
        After(n.Profile.InitDelay, () =>
        {
            var fill = new List<(SimAdFormat, string)>();
            lock (_lock)
            {
                if (result.Success && !n.Initialized)
                {
                    n.Initialized = true;
                    fill.AddRange(n.AutoFillUnits());
                }
            }
            Deliver(n, () => done?.Invoke(result.Success, result.Success ? null : result.Error));
            foreach (var (format, unit) in fill) AutoLoad(n, format, unit);
        });
    }

    /// <summary>Observes units that fill or fail by themselves (networks that load without being asked).</summary>
    public void SetAvailabilityListener(string network, Action<SimAdFormat, string, bool, string?>? listener)
    {
        var n = Get(network);
        lock (_lock) n.Availability = listener;
    }

    /// <summary>Makes a unit known to a network that fills by itself; once started it fills it.</summary>
    public void KnowUnit(string network, SimAdFormat format, string unit)
    {
        var n = Get(network);
        bool fill;
        lock (_lock)
        {
            var state = n.Unit(format, unit);
            fill = n.Known.Add((format, unit)) && n.Initialized && n.AutoFills(format) && !state.Loading && state.ReadyUntil <= Now;
        }
        if (fill) AutoLoad(n, format, unit);
    }

    /// <summary>Loads an ad; <paramref name="done"/>(filled, error) comes after the load latency, unless the script says never.</summary>
    public void Load(string network, SimAdFormat format, string unit, Action<bool, string?>? done)
    {
        var n = Get(network);
        ScriptedResult result;
        lock (_lock)
        {
            n.Known.Add((format, unit));
            result = Decide(n, format);
            if (!result.Never) n.Unit(format, unit).Loading = true;
        }
        if (result.Never) return;
        After(n.Profile.Of(format).LoadLatency, () => Finish(n, format, unit, result, done));
    }

    /// <summary>Whether a load of the unit is on its way.</summary>
    public bool IsLoading(string network, SimAdFormat format, string unit)
    {
        var n = Get(network);
        lock (_lock) return n.Unit(format, unit).Loading;
    }

    /// <summary>Whether a loaded, unexpired ad of the unit is waiting.</summary>
    public bool IsReady(string network, SimAdFormat format, string unit)
    {
        var n = Get(network);
        lock (_lock) return n.Unit(format, unit).ReadyUntil > Now;
    }

    /// <summary>
    /// Shows the unit's loaded ad full screen. Not ready, another full-screen ad on screen, or a
    /// scripted or drawn failure: <see cref="FullScreenCallbacks.ShowFailed"/>. Otherwise the ad covers
    /// the application (see <see cref="ApplicationCover"/>) and plays.
    /// </summary>
    public void Show(string network, SimAdFormat format, string unit, FullScreenCallbacks callbacks)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        if (format == SimAdFormat.Banner) throw new ArgumentException("A banner is not a full-screen ad.", nameof(format));
        var n = Get(network);
        string? failure = null;
        FullScreenAdSession? session = null;
        lock (_lock)
        {
            var state = n.Unit(format, unit);
            var profile = n.Profile.Of(format);
            var scripted = n.Script.TakeShow(out var show);
            if (!scripted)
                show = n.Random.NextDouble() < profile.ShowFailureRate ? ScriptedShow.Fail(profile.ShowFailureText) : ScriptedShow.Complete;
            if (_showing is not null || ApplicationCover.Current is not null) failure = "another full-screen ad is showing";
            else if (state.ReadyUntil <= Now) failure = "no ad is ready";
            else if (show.End == ShowEnd.FailToShow) failure = string.IsNullOrEmpty(show.Error) ? profile.ShowFailureText : show.Error;
            else
            {
                state.ReadyUntil = 0;
                var autoplay = scripted || Settings.WindowAutoplay || Application.IsHeadless;
                session = _showing = new FullScreenAdSession(this, n, format, unit, profile, show, autoplay, callbacks);
            }
        }
        if (failure is not null)
        {
            Deliver(n, () => callbacks.ShowFailed?.Invoke(failure));
            return;
        }
        ApplicationCover.Show(session!);
        session!.Open();
    }

    /// <summary>Loads a banner ad (the same answers as <see cref="Load"/>).</summary>
    public void LoadBanner(string network, string unit, Action<bool, string?>? done) => Load(network, SimAdFormat.Banner, unit, done);

    /// <summary>Shows the unit's banner as a strip at the bottom of the window (unless <paramref name="visible"/> is false); it refreshes by its profile.</summary>
    public void ShowBanner(string network, string unit, BannerCallbacks callbacks, bool visible = true)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        var n = Get(network);
        BannerStrip? old;
        BannerStrip strip;
        lock (_lock)
        {
            _banners.Remove((network, unit), out old);
            strip = _banners[(network, unit)] = new BannerStrip(this, n, unit, callbacks, visible);
        }
        old?.Remove();
        strip.Build();
        Deliver(n, () => callbacks.Shown?.Invoke());
        ScheduleRefresh(n, strip);
    }

    /// <summary>Hides and forgets the unit's banner; <see cref="BannerCallbacks.Hidden"/> follows.</summary>
    public void HideBanner(string network, string unit)
    {
        var n = Get(network);
        BannerStrip? strip;
        lock (_lock) _banners.Remove((network, unit), out strip);
        if (strip is null) return;
        strip.Remove();
        Deliver(n, () => strip.Callbacks.Hidden?.Invoke());
    }

    /// <summary>Whether the unit's banner is on screen.</summary>
    public bool IsBannerShown(string network, string unit)
    {
        lock (_lock) return _banners.ContainsKey((network, unit));
    }

    /// <summary>Runs a callback where the network delivers (tests and facades).</summary>
    public void Deliver(string network, Action callback) => Deliver(Get(network), callback);

    internal void Deliver(Network n, Action callback)
    {
        switch (n.Delivery)
        {
            case CallbackDelivery.Inline:
                Run(callback);
                break;
            case CallbackDelivery.WorkerThread:
                n.Worker().Post(callback);
                break;
            default:
                MainThread.Enqueue(callback);
                break;
        }
    }

    /// <summary>Runs <paramref name="then"/> once every callback delivered so far to the network has run, or been queued for the main thread.</summary>
    internal void AfterDelivered(Network n, Action then)
    {
        if (n.Delivery == CallbackDelivery.WorkerThread) n.Worker().Post(then);
        else then();
    }

    internal static void Run(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "A simulated ad network's callback failed"); }
    }

    internal void EndShow(FullScreenAdSession session, Network n, SimAdFormat format, string unit)
    {
        bool refill;
        lock (_lock)
        {
            if (ReferenceEquals(_showing, session)) _showing = null;
            refill = n.Initialized && n.AutoFills(format);
        }
        if (refill) AutoLoad(n, format, unit);
    }

    private ScriptedResult Decide(Network n, SimAdFormat format)
    {
        if (n.Script.TakeLoad(out var scripted)) return scripted;
        var profile = n.Profile.Of(format);
        return n.Random.NextDouble() < profile.FillRate ? ScriptedResult.Ok : ScriptedResult.Fail(profile.NoFillError);
    }

    private void Finish(Network n, SimAdFormat format, string unit, ScriptedResult result, Action<bool, string?>? done)
    {
        lock (_lock)
        {
            var state = n.Unit(format, unit);
            state.Loading = false;
            if (result.Success)
            {
                var valid = n.Profile.Of(format).ValidFor;
                state.ReadyUntil = valid > 0 ? Now + valid : double.PositiveInfinity;
            }
        }
        Deliver(n, () => done?.Invoke(result.Success, result.Success ? null : result.Error ?? n.Profile.Of(format).NoFillError));
    }

    private void AutoLoad(Network n, SimAdFormat format, string unit)
    {
        ScriptedResult result;
        lock (_lock)
        {
            result = Decide(n, format);
            if (result.Never) return;
            n.Unit(format, unit).Loading = true;
        }
        After(n.Profile.Of(format).LoadLatency, () => Finish(n, format, unit, result, (ok, error) =>
        {
            Action<SimAdFormat, string, bool, string?>? listener;
            lock (_lock) listener = n.Availability;
            listener?.Invoke(format, unit, ok, error);
        }));
    }

    private void ScheduleRefresh(Network n, BannerStrip strip)
    {
        var every = n.Profile.Banner.BannerRefresh;
        if (every <= 0) return;
        After(every, () =>
        {
            lock (_lock)
                if (!_banners.TryGetValue((n.Name, strip.Unit), out var current) || !ReferenceEquals(current, strip)) return;
            Deliver(n, () => strip.Callbacks.Refreshed?.Invoke());
            ScheduleRefresh(n, strip);
        });
    }

    internal void After(double seconds, Action fire)
    {
        lock (_lock)
        {
            if (_disposed) return;
            _timers.Add(new Timed(Now + Math.Max(0, seconds), _sequence++, fire));
        }
    }

    private readonly List<Timed> _due = new();

    /// <summary>Runs what is due; every frame calls it, also frames under a full-screen ad.</summary>
    public void Tick()
    {
        lock (_lock)
        {
            var now = Now;
            _due.Clear();
            // Kept in their order without a closure: this runs every frame.
            var kept = 0;
            for (var i = 0; i < _timers.Count; i++)
            {
                var t = _timers[i];
                if (t.Due > now) _timers[kept++] = t;
                else _due.Add(t);
            }
            _timers.RemoveRange(kept, _timers.Count - kept);
            _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        }
        foreach (var t in _due.ToArray()) Run(t.Fire);
    }

    internal Network Get(string network)
    {
        ArgumentException.ThrowIfNullOrEmpty(network);
        lock (_lock)
        {
            if (_networks.TryGetValue(network, out var n)) return n;
            var profile = Settings.ProfileOf(network).Copy();
            return _networks[network] = new Network(network, profile, new Random(unchecked(Settings.Seed * 31 + StableHash(network))));
        }
    }

    private static int StableHash(string s)
    {
        var h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h;
    }

    public void Dispose()
    {
        List<Network> networks;
        List<BannerStrip> banners;
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            _timers.Clear();
            networks = _networks.Values.ToList();
            banners = _banners.Values.ToList();
            _banners.Clear();
            _showing = null;
        }
        GameLoop.RemoveSystem(FramePhase.Input, _tick);
        foreach (var n in networks) n.StopWorker();
        foreach (var b in banners) b.Remove();
    }

    private readonly record struct Timed(double Due, long Sequence, Action Fire);

    internal sealed class UnitState
    {
        public bool Loading;
        /// <summary>Real time until which a loaded ad waits; 0 when none is loaded.</summary>
        public double ReadyUntil;
    }

    /// <summary>One network's state; guarded by the core's lock.</summary>
    internal sealed class Network(string name, AdNetworkProfile profile, Random random)
    {
        private readonly Dictionary<(SimAdFormat, string), UnitState> _units = new();
        private Worker? _worker;

        public string Name { get; } = name;
        public AdNetworkProfile Profile { get; } = profile;
        public Random Random { get; } = random;
        public AdScript Script { get; } = new();
        public bool Initialized;
        public CallbackDelivery NativeDelivery = CallbackDelivery.MainThreadQueue;
        public bool NativeAutoFill;

        public CallbackDelivery Delivery => Profile.Delivery ?? NativeDelivery;

        public bool AutoFills(SimAdFormat format) => Profile.Of(format).AutoFill ?? (NativeAutoFill && format != SimAdFormat.Banner);
        public readonly HashSet<(SimAdFormat, string)> Known = new();
        public Action<SimAdFormat, string, bool, string?>? Availability;

        public UnitState Unit(SimAdFormat format, string unit)
        {
            if (!_units.TryGetValue((format, unit), out var s)) _units[(format, unit)] = s = new UnitState();
            return s;
        }

        public IEnumerable<(SimAdFormat, string)> AutoFillUnits()
        {
            var units = new HashSet<(SimAdFormat, string)>(Known);
            foreach (var format in Enum.GetValues<SimAdFormat>())
                if (AutoFills(format) && format != SimAdFormat.Banner)
                    foreach (var u in Profile.Units) units.Add((format, u));
            return units.Where(u => AutoFills(u.Item1) && !Unit(u.Item1, u.Item2).Loading).ToList();
        }

        public Worker Worker()
        {
            lock (this) return _worker ??= new Worker(Name);
        }

        public void StopWorker()
        {
            lock (this) _worker?.Stop();
        }
    }

    /// <summary>A network's own callback thread: runs what is posted, in order.</summary>
    internal sealed class Worker
    {
        private readonly BlockingCollection<Action> _work = new();

        public Worker(string network)
        {
            var thread = new Thread(Loop) { IsBackground = true, Name = $"{network} ad SDK" };
            thread.Start();
        }

        public void Post(Action action)
        {
            try { _work.Add(action); }
            catch (InvalidOperationException) { }
        }

        public void Stop() => _work.CompleteAdding();

        private void Loop()
        {
            foreach (var action in _work.GetConsumingEnumerable()) Run(action);
        }
    }
}
