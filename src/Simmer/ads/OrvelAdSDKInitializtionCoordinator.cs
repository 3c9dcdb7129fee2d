using System.Collections;
using Simmer.Engine;
using Simmer.Foundation;

namespace Simmer.Ads;

/// <summary>
/// The adapters' scene object: relays application pause and resume to the SDKs that want it, hosts
/// SDK bridges, receives one network's events as text messages and runs routines for adapters.
/// </summary>
public sealed class OrvelAdSDKInitializtionCoordinator : KeelSingleton<OrvelAdSDKInitializtionCoordinator>
{
    public delegate void ApplicationPauseHandler(bool pauseStatus);
    public delegate void ApplovinEventObserver(string ev);

    /// <summary>Type name of the event receiver component of one network's plugin.</summary>
    public const string IronSourceEventsType = "IronSourceEvents";

    private ApplicationPauseHandler? appPauseHandlers;
    private bool hasIronSourceBridge;
    private ApplovinEventObserver? applovinObservers;

    public void AddApplicationPauseHandler(ApplicationPauseHandler handler) => appPauseHandlers += handler;
    public void RemoveApplicationPauseHandler(ApplicationPauseHandler handler) => appPauseHandlers -= handler;
    public void AddApplovinEventsObserver(ApplovinEventObserver observer) => applovinObservers += observer;
    public void RemoveApplovinEventsObserve(ApplovinEventObserver observer) => applovinObservers -= observer;

    protected override void OnApplicationPause(bool pauseStatus) => appPauseHandlers?.Invoke(pauseStatus);

    /// <summary>Starts the routine on this object at the next drain of the ad layer's queue, whatever thread asks.</summary>
    public void BeginCoroutine(IEnumerator routine) =>
        VrelOrvelAdsMainThreadDispatcher.Instance.Enqueue(() => StartRoutine(routine));

    /// <summary>Creates the "IronSourceEvents" object with the plugin's event receiver once.</summary>
    public void AddIronSourceBridge()
    {
        if (hasIronSourceBridge) return;
        var receiver = FindComponentType(IronSourceEventsType);
        var host = new SceneObject(IronSourceEventsType);
        if (receiver is not null) host.AddComponent(receiver);
        else Log.Warning($"OrvelAdSDKInitializtionCoordinator: no component type {IronSourceEventsType}");
        SceneObject.DontDestroyOnLoad(host);
        hasIronSourceBridge = true;
    }

    /// <summary>The message entry of one network's event texts; the observers hear each at the next drain.</summary>
    public void onAppLovinEventReceived(string ev) =>
        VrelOrvelAdsMainThreadDispatcher.Instance.Enqueue(() => applovinObservers?.Invoke(ev));

    public void mHandlerApploveinEvents(string ev) => applovinObservers?.Invoke(ev);

    private static Type? FindComponentType(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
                if (t.Name == name && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract) return t;
        }
        return null;
    }
}
