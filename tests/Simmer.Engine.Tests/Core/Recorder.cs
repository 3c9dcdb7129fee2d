/*
 * Turns engine callbacks into "name.event" strings that tests compare as one sequence, and lets a
 * test run its own code inside Awake, Start or Update.
 */
namespace Simmer.Engine.Tests.Core;

/// <summary>Writes every callback, tagged with its object's name, into one shared log.</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Until a test assigns a shared list, entries go to this private one and stay out of the
    /// comparison.
    /// </summary>
    public List<string> Log { get; set; } = new();
    public Action<Recorder>? OnAwake { get; set; }
    public Action<Recorder>? OnStart { get; set; }
    public Action<Recorder>? OnUpdate { get; set; }

    private void Add(string what) => Log.Add($"{Name}.{what}");
    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook sets off is logged after it.
    /// </summary>
    protected override void Awake() { Add("awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Add("enable");
    protected override void Start() { Add("start"); OnStart?.Invoke(this); }
    protected override void Update() { Add("update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Add("late");
    protected override void OnDisable() => Add("disable");
    protected override void OnDestroy() => Add("destroy");
    protected internal override void OnApplicationPause(bool paused) => Add(paused ? "pause" : "resume");
    protected internal override void OnApplicationFocus(bool focused) => Add(focused ? "focus" : "blur");
    protected internal override void OnApplicationQuit() => Add("quit");
}
