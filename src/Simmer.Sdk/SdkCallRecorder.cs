using System.Globalization;

namespace Simmer.Sdk;

/// <summary>One call into a stand-in SDK: the operation's name and its arguments.</summary>
public sealed record SdkCall(string Operation, IReadOnlyList<object?> Args)
{
    /// <summary>"Operation(arg1, arg2)", maps as "{key=value, ...}" in their own order, null as "null".</summary>
    public override string ToString() => Operation + "(" + string.Join(", ", Args.Select(Text)) + ")";

    private static string Text(object? arg) => arg switch
    {
        null => "null",
        string s => s,
        IEnumerable<KeyValuePair<string, string>> map => "{" + string.Join(", ", map.Select(p => p.Key + "=" + p.Value)) + "}",
        IEnumerable<KeyValuePair<string, object>> map => "{" + string.Join(", ", map.Select(p => p.Key + "=" + Text(p.Value))) + "}",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => arg.ToString() ?? "",
    };
}

/// <summary>The error a stand-in SDK raises when a test told it to fail.</summary>
public sealed class SdkCallException : Exception
{
    public SdkCallException() { }
    public SdkCallException(string message) : base(message) { }
    public SdkCallException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Keeps the calls a stand-in SDK receives, from any thread: the latest <see cref="Capacity"/> of them
/// (so a long session does not grow without end) and the total count. Told to, it raises
/// <see cref="SdkCallException"/> for chosen operations or for all of them, after recording the call.
/// </summary>
public sealed class SdkCallRecorder
{
    public const int Capacity = 1000;

    private readonly string _sdk;
    private readonly object _lock = new();
    private readonly Queue<SdkCall> _calls = new();
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);
    private bool _failAll;
    private long _total;

    public SdkCallRecorder(string sdk) => _sdk = sdk;

    /// <summary>The recorded calls, oldest first (a copy).</summary>
    public IReadOnlyList<SdkCall> Calls
    {
        get { lock (_lock) return _calls.ToList(); }
    }

    /// <summary>The recorded calls as text, oldest first.</summary>
    public IReadOnlyList<string> Lines => Calls.Select(c => c.ToString()).ToList();

    /// <summary>Every call received since the last <see cref="Clear"/>, also those no longer kept.</summary>
    public long Total
    {
        get { lock (_lock) return _total; }
    }

    /// <summary>Makes the named operations raise an error from now on.</summary>
    public void Fail(params string[] operations)
    {
        lock (_lock) _failing.UnionWith(operations);
    }

    /// <summary>Makes every operation raise an error from now on.</summary>
    public void FailAll()
    {
        lock (_lock) _failAll = true;
    }

    /// <summary>Forgets the calls and the failures.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _calls.Clear();
            _failing.Clear();
            _failAll = false;
            _total = 0;
        }
    }

    /// <summary>Records a call; raises the error when the operation was told to fail.</summary>
    public void Record(string operation, params object?[] args)
    {
        bool fail;
        lock (_lock)
        {
            if (_calls.Count == Capacity) _calls.Dequeue();
            _calls.Enqueue(new SdkCall(operation, args));
            _total++;
            fail = _failAll || _failing.Contains(operation);
        }
        if (fail) throw new SdkCallException($"{_sdk}.{operation} failed (told to fail)");
    }
}
