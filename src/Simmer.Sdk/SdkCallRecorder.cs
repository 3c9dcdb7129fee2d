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
/// (so a long session does not grow without end) and the total count. A map argument is copied as it
/// is at the call, so the caller may refill it afterwards. Told to, it raises
/// <see cref="SdkCallException"/> for chosen operations or for all of them, after recording the call.
/// </summary>
public sealed class SdkCallRecorder
{
    public const int Capacity = 1000;

    private readonly string _sdk;
    private readonly object _lock = new();
    // The kept calls, a ring whose storage is made at the first call and refilled by later calls.
    private readonly Slot[] _ring = new Slot[Capacity];
    private int _first;
    private int _count;
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);
    private bool _failAll;
    private long _total;

    public SdkCallRecorder(string sdk) => _sdk = sdk;

    /// <summary>The recorded calls, oldest first (a copy).</summary>
    public IReadOnlyList<SdkCall> Calls
    {
        get
        {
            lock (_lock)
            {
                var calls = new List<SdkCall>(_count);
                for (var i = 0; i < _count; i++) calls.Add(_ring[(_first + i) % Capacity].ToCall());
                return calls;
            }
        }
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
            for (var i = 0; i < _count; i++) _ring[(_first + i) % Capacity].Forget();
            _first = _count = 0;
            _failing.Clear();
            _failAll = false;
            _total = 0;
        }
    }

    /// <summary>Records a call; raises the error when the operation was told to fail.</summary>
    public void Record(string operation, params ReadOnlySpan<object?> args)
    {
        bool fail;
        lock (_lock)
        {
            int index;
            if (_count == Capacity)
            {
                index = _first;
                _first = (_first + 1) % Capacity;
            }
            else
            {
                index = (_first + _count++) % Capacity;
            }
            if (_ring[0] is null)
                for (var i = 0; i < Capacity; i++) _ring[i] = new Slot();
            _ring[index].Fill(operation, args);
            _total++;
            fail = _failAll || _failing.Contains(operation);
        }
        if (fail) throw new SdkCallException($"{_sdk}.{operation} failed (told to fail)");
    }

    // One kept call. Its storage is made with the ring and refilled when the slot is reused: a map
    // argument is copied into the slot's own map of its kind (a second map of one kind in a call gets a new one).
    private sealed class Slot
    {
        private string _operation = "";
        private object?[] _args = new object?[4];
        private int _argCount;
        private readonly Dictionary<string, object> _objects = new(1, StringComparer.Ordinal);
        private readonly Dictionary<string, string> _texts = new(1, StringComparer.Ordinal);

        public void Fill(string operation, ReadOnlySpan<object?> args)
        {
            _operation = operation;
            _argCount = args.Length;
            if (_args.Length < args.Length) Array.Resize(ref _args, args.Length);
            Dictionary<string, object>? objects = _objects;
            Dictionary<string, string>? texts = _texts;
            for (var i = 0; i < args.Length; i++)
            {
                _args[i] = args[i] switch
                {
                    IReadOnlyDictionary<string, object> map => CopyInto(map, Take(ref objects)),
                    IReadOnlyDictionary<string, string> map => CopyInto(map, Take(ref texts)),
                    var arg => arg,
                };
            }
        }

        private static Dictionary<string, TValue> Take<TValue>(ref Dictionary<string, TValue>? own)
        {
            var map = own ?? new Dictionary<string, TValue>(StringComparer.Ordinal);
            own = null;
            return map;
        }

        private static Dictionary<string, TValue> CopyInto<TValue>(IReadOnlyDictionary<string, TValue> from, Dictionary<string, TValue> into)
        {
            into.Clear();
            if (from is Dictionary<string, TValue> dictionary)
            {
                foreach (var (key, value) in dictionary) into.Add(key, value);
            }
            else
            {
                foreach (var (key, value) in from) into.Add(key, value);
            }
            return into;
        }

        /// <summary>The call as a record of its own: its maps are copies.</summary>
        public SdkCall ToCall()
        {
            var args = new object?[_argCount];
            for (var i = 0; i < _argCount; i++)
            {
                args[i] = _args[i] switch
                {
                    Dictionary<string, object> map when ReferenceEquals(map, _objects) => new Dictionary<string, object>(map, StringComparer.Ordinal),
                    Dictionary<string, string> map when ReferenceEquals(map, _texts) => new Dictionary<string, string>(map, StringComparer.Ordinal),
                    var arg => arg,
                };
            }
            return new SdkCall(_operation, args);
        }

        public void Forget()
        {
            Array.Clear(_args);
            _argCount = 0;
        }
    }
}
