namespace Simmer.Engine.UI;

/// <summary>Keys the interface reacts to; typed characters come separately.</summary>
public enum UiKey { Backspace, Delete, Enter, Escape, Left, Right, Home, End, Tab }

/// <summary>Typed text for the selected input field: the backend (or a test) feeds it, the frame delivers it.</summary>
public static class KeyboardInput
{
    private static readonly List<char> s_pendingChars = new();
    private static readonly List<UiKey> s_pendingKeys = new();
    private static readonly List<char> s_chars = new();
    private static readonly List<UiKey> s_keys = new();

    static KeyboardInput() => GameLoop.Resetting += () => { s_pendingChars.Clear(); s_pendingKeys.Clear(); s_chars.Clear(); s_keys.Clear(); };

    public static void TypeCharacter(char c) => s_pendingChars.Add(c);

    public static void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text) s_pendingChars.Add(c);
    }

    public static void PressKey(UiKey key) => s_pendingKeys.Add(key);

    /// <summary>Characters typed since the previous frame.</summary>
    public static IReadOnlyList<char> Characters => s_chars;

    /// <summary>Keys pressed since the previous frame.</summary>
    public static IReadOnlyList<UiKey> Keys => s_keys;

    internal static void BeginFrame()
    {
        s_chars.Clear();
        s_keys.Clear();
        if (s_pendingChars.Count > 0) { s_chars.AddRange(s_pendingChars); s_pendingChars.Clear(); }
        if (s_pendingKeys.Count > 0) { s_keys.AddRange(s_pendingKeys); s_pendingKeys.Clear(); }
    }
}
