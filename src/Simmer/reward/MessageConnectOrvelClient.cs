using Simmer.Engine;

namespace Simmer.Reward;

/// <summary>
/// The registry of named receivers through which native code sends text messages to the kit and gets a
/// text answer. On this platform no native side is connected: messages come only through
/// <see cref="CallbackFromCClient"/> in process. A receiver runs on the thread that delivers the message.
/// The receivers belong to a run: the engine's reset starts an empty registry.
/// </summary>
public sealed class MessageConnectOrvelClient
{
    /// <summary>The receiver of one message name; its answer goes back to the sender.</summary>
    public delegate string? MessageReceiverDelegate(string info);

    /// <summary>The signature of the native side's callback entry.</summary>
    public delegate string? MessageDelegate(string name, string message);

    private static readonly object s_lock = new();
    private static MessageConnectOrvelClient? s_instance;

    private readonly Dictionary<string, MessageReceiverDelegate> messageReceivers = new(StringComparer.Ordinal);

    static MessageConnectOrvelClient() => GameLoop.Resetting += () =>
    {
        lock (s_lock) s_instance = null;
    };

    private MessageConnectOrvelClient() { }

    public static MessageConnectOrvelClient Instance
    {
        get
        {
            lock (s_lock) return s_instance ??= new MessageConnectOrvelClient();
        }
    }

    /// <summary>Stores the receiver under the name; a name that already has one keeps it, with an error line.</summary>
    public void AddMessageReceiver(string? messageName, MessageReceiverDelegate? receiver)
    {
        if (receiver is null || string.IsNullOrEmpty(messageName)) return;
        if (!messageReceivers.TryAdd(messageName, receiver)) Log.Error("Error Same MessageName:" + messageName);
    }

    public void RemoveMessageReceiver(string? messageName)
    {
        if (!string.IsNullOrEmpty(messageName)) messageReceivers.Remove(messageName);
    }

    public void ConnectWithCClient() => Log.Info("MessageConnectOrvelClient not support platform!");

    /// <summary>The entry native code calls: the answer of the name's receiver, or null.</summary>
    public static string? CallbackFromCClient(string? name, string? message) => Instance.ProcessMessageFromCClient(name, message);

    public string? ProcessMessageFromCClient(string? name, string? message)
    {
        Log.Info("iOS Send Message name:" + name + " message:" + message);
        if (string.IsNullOrEmpty(name)) return null;
        return messageReceivers.TryGetValue(name, out var receiver) ? receiver(message ?? "") : null;
    }
}

/// <summary>Messages from the kit to native code; no native side exists on this platform.</summary>
public static class MessageToNativeBridge
{
    public static string? SendMessageToNative(string messageName, string info)
    {
        Log.Info("MessageConnectOrvelClient not support platform!");
        return null;
    }
}

public enum OrvelToastPosition
{
    Top = 0,
    Center = 1,
    Bottom = 2,
}

/// <summary>A platform's short messages and busy indicator.</summary>
public interface IOrvelToastBridge
{
    void ShowToast(string message, double duration, OrvelToastPosition position);
    void ShowToastActivity(OrvelToastPosition position);
    void HideToastActivity();
}

/// <summary>Short messages and a busy indicator through a platform bridge; this platform has none, so every call does nothing.</summary>
public sealed class OrvelToast
{
    private static readonly object s_lock = new();
    private static OrvelToast? s_instance;

    // No platform bridge exists here.
    private readonly IOrvelToastBridge? bridge = null;

    private OrvelToast() => Log.Error("not support android platform!");

    public static OrvelToast Instance
    {
        get
        {
            lock (s_lock) return s_instance ??= new OrvelToast();
        }
    }

    public void ShowToast(string message, double duration) => ShowToast(message, duration, OrvelToastPosition.Center);
    public void ShowToast(string message, double duration, OrvelToastPosition position) => bridge?.ShowToast(message, duration, position);
    public void ShowToastActivity(OrvelToastPosition position) => bridge?.ShowToastActivity(position);
    public void HideToastActivity() => bridge?.HideToastActivity();
}

/// <summary>Sends the user to the app's store page through the phone's native rating class.</summary>
public static class RateAndroidApp
{
    public const string androidDeviceInfoBridgeClassName = "com.foundation.orvel.Rating";

    /// <summary>The native rating class exists only on the phone.</summary>
    public static void RateApp() => Log.Info("RateAndroidApp not support platform!");
}

public static class AppStoreRating
{
    /// <summary>Opens the app's store page; both arguments are ignored here.</summary>
    public static void Rate(bool inAppRating, string? iosAppId) => Application.OpenURL("market://details?id=" + Application.Identifier);
}
