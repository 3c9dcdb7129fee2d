namespace Simmer.Engine.UI;

/// <summary>
/// A list of listeners that widgets raise (click, value changed). It is an engine event whose failing
/// listener is logged and does not stop the others. Listeners added or removed while the event runs
/// take effect from the next call; invoking allocates nothing.
/// </summary>
public sealed class UiEvent : EngineEventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Persistent)
        {
            try { l(); }
            catch (Exception e) { ReportFailure(e); }
        }
        foreach (var l in Runtime)
        {
            try { l(); }
            catch (Exception e) { ReportFailure(e); }
        }
    }

    internal static void ReportFailure(Exception e) => Log.Exception(e, "Interface listener failed");
}

/// <summary>A list of listeners taking one argument (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T> : EngineEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var l in Persistent)
        {
            try { l(value); }
            catch (Exception e) { UiEvent.ReportFailure(e); }
        }
        foreach (var l in Runtime)
        {
            try { l(value); }
            catch (Exception e) { UiEvent.ReportFailure(e); }
        }
    }
}
