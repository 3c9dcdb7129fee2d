namespace Simmer.Sdk.Ads;

/// <summary>A scripted answer to a start or a load.</summary>
public readonly record struct ScriptedResult(bool Success, string? Error = null, bool Never = false)
{
    public static ScriptedResult Ok => new(true);
    public static ScriptedResult Fail(string error) => new(false, error);
    /// <summary>No answer at all.</summary>
    public static ScriptedResult NoAnswer => new(false, Never: true);
}

/// <summary>How a scripted full-screen show ends.</summary>
public enum ShowEnd
{
    /// <summary>Watched to the end and closed (a rewarded ad rewards).</summary>
    Complete,
    /// <summary>Closed once skipping is allowed, before the end (no reward).</summary>
    CloseEarly,
    /// <summary>Does not start: a show failure with the text.</summary>
    FailToShow,
    /// <summary>Plays and goes away without its finish event (an SDK fault adapters must survive).</summary>
    NoFinishEvent,
}

/// <summary>
/// A scripted full-screen show. <see cref="FinishDelay"/> above 0: the ad goes away at its end, but its
/// reward and close callbacks come only that many real seconds later (an SDK that reports late).
/// </summary>
public readonly record struct ScriptedShow(ShowEnd End, bool Click = false, bool RewardAfterClose = false, string? Error = null, double FinishDelay = 0)
{
    public static ScriptedShow Complete => new(ShowEnd.Complete);
    public static ScriptedShow CloseEarly => new(ShowEnd.CloseEarly);
    public static ScriptedShow NoFinish => new(ShowEnd.NoFinishEvent);
    public static ScriptedShow Fail(string error) => new(ShowEnd.FailToShow, Error: error);
}

/// <summary>Outcomes a test queues for one network; each is taken before the profile decides.</summary>
public sealed class AdScript
{
    private readonly object _lock = new();
    private readonly Queue<ScriptedResult> _inits = new();
    private readonly Queue<ScriptedResult> _loads = new();
    private readonly Queue<ScriptedShow> _shows = new();

    public AdScript Init(ScriptedResult result) => Add(_inits, result);
    public AdScript Load(ScriptedResult result) => Add(_loads, result);
    public AdScript Show(ScriptedShow show) => Add(_shows, show);

    internal bool TakeInit(out ScriptedResult r) => Take(_inits, out r);
    internal bool TakeLoad(out ScriptedResult r) => Take(_loads, out r);
    internal bool TakeShow(out ScriptedShow s) => Take(_shows, out s);

    private AdScript Add<T>(Queue<T> queue, T item)
    {
        lock (_lock) queue.Enqueue(item);
        return this;
    }

    private bool Take<T>(Queue<T> queue, out T item)
    {
        lock (_lock) return queue.TryDequeue(out item!);
    }
}

/// <summary>One call made on a simulated network's facade.</summary>
public readonly record struct AdCall(string Network, string Name, IReadOnlyList<string> Args)
{
    public override string ToString() => $"{Network}.{Name}({string.Join(", ", Args)})";
}

/// <summary>Every call made on the facades, in order, for tests to read (any thread may add).</summary>
public sealed class AdCallLog
{
    private readonly List<AdCall> _calls = new();

    public void Add(string network, string name, params object?[] args)
    {
        var texts = args.Select(a => a switch { null => "null", bool b => b ? "true" : "false", IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture), _ => a.ToString() ?? "" }).ToArray();
        lock (_calls) _calls.Add(new AdCall(network, name, texts));
    }

    public IReadOnlyList<AdCall> All
    {
        get { lock (_calls) return _calls.ToArray(); }
    }

    /// <summary>The calls of one network as "Name(args)" texts.</summary>
    public IReadOnlyList<string> Of(string network)
    {
        lock (_calls) return _calls.Where(c => c.Network == network).Select(c => $"{c.Name}({string.Join(", ", c.Args)})").ToArray();
    }

    public void Clear()
    {
        lock (_calls) _calls.Clear();
    }
}
