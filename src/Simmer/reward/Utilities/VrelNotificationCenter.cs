/*
 * Delivers notifications by name, calling the handlers directly inside the post. Handlers sit in a
 * table per name, keyed by observer type plus name, and NotificationUniqueKeys holds the same keys
 * across all names, so adding and removing must change both. The shared instance is made on first
 * use and dropped when the game loop resets, after which a new one starts without registrations.
 * The lock covers that instance field, not the calls on it.
 */
using Simmer.Engine;

namespace Simmer.Reward;

public delegate void VrelReceiveNotificationHandler(string notificationName, Dictionary<string, object?>? parameter);

/// <summary>
/// Notifications by name. A handler is filed under its observer's type and the name, so one name can be
/// registered once per observer type, not per observer object.
/// </summary>
public sealed class VrelNotificationCenter
{
    private const string NullArguments = "observer or name or notificationHandler must not be null!";
    private static readonly object s_lock = new();
    private static VrelNotificationCenter? s_instance;

    private readonly Dictionary<string, OrderedDictionary<string, VrelReceiveNotificationHandler>> notifications = new();
    private readonly List<string> NotificationUniqueKeys = new();

    static VrelNotificationCenter() => GameLoop.Resetting += () =>
    {
        lock (s_lock) s_instance = null;
    };

    private VrelNotificationCenter() { }

    public static VrelNotificationCenter Instance
    {
        get
        {
            lock (s_lock) return s_instance ??= new VrelNotificationCenter();
        }
    }

    public void AddNotification(object? observer, string? name, VrelReceiveNotificationHandler? handler)
    {
        if (observer is null || string.IsNullOrEmpty(name) || handler is null)
        {
            Log.Error(NullArguments);
            return;
        }
        var key = UniqueKeyFor(observer, name);
        // A repeated registration is refused, not replaced: the first handler stays.
        if (NotificationUniqueKeys.Contains(key))
        {
            Log.Error("You had added '" + name + "' notification for observer " + observer.GetType().FullName);
            return;
        }
        NotificationUniqueKeys.Add(key);
        if (!notifications.TryGetValue(name, out var handlers)) notifications[name] = handlers = new();
        handlers[key] = handler;
    }

    public void RemoveNotification(object? observer, string? name)
    {
        if (observer is null || string.IsNullOrEmpty(name))
        {
            Log.Error(NullArguments);
            return;
        }
        var key = UniqueKeyFor(observer, name);
        // Only the observer's type counts, so another object of the same type removes the
        // registration too. An unknown key ends here silently.
        if (!NotificationUniqueKeys.Remove(key)) return;
        if (!notifications.TryGetValue(name, out var handlers)) return;
        if (!handlers.Remove(key)) Log.Warning("You should add a notification, before remove notification");
        // Dropping the emptied table means a name in the outer table has at least one handler.
        if (handlers.Count == 0) notifications.Remove(name);
    }

    /// <summary>Calls the handlers registered under the name when the post starts, in registration order.</summary>
    public void PostNotification(string? name, Dictionary<string, object?>? parameter)
    {
        if (name is null || !notifications.TryGetValue(name, out var handlers)) return;
        // The copy lets a handler add or remove registrations during the post, which would
        // otherwise break the enumeration. A handler removed meanwhile is still called, and one
        // that throws stops those after it.
        foreach (var handler in handlers.Values.ToArray()) handler(name, parameter);
    }

    public string UniqueKeyFor(object observer, string name) => observer.GetType().FullName + "_" + name;
}
