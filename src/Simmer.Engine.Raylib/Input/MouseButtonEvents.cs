using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Simmer.Engine.Raylib;

/// <summary>
/// The left button's presses and releases in the order they came, for the next frame. A few at most: a
/// press and release beyond the limit cancel out, so the button still ends in its last state.
/// </summary>
internal sealed class ButtonEdges
{
    internal const int Capacity = 8;
    private readonly List<bool> _edges = new(Capacity);

    /// <summary>true for a press, false for a release; a repeat of the last queued one is dropped.</summary>
    public void Add(bool press)
    {
        if (_edges.Count > 0 && _edges[^1] == press) return;
        if (_edges.Count >= Capacity) _edges.RemoveAt(_edges.Count - 1);
        else _edges.Add(press);
    }

    public IReadOnlyList<bool> Pending => _edges;

    public void Clear() => _edges.Clear();
}

/// <summary>
/// The window's mouse-button events as they arrive, ahead of raylib's once-a-frame button state, which
/// loses a press and release that both fall between two frames. The windowing library's callback is
/// not exported by the native raylib, so it is found in the library's own symbol table (Linux only);
/// where that fails the backend reads raylib's state as before.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const string LibraryName = "raylib";
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;
    private static delegate* unmanaged[Cdecl]<nint> s_current;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> s_set;
    private static nint s_window;

    public static readonly ButtonEdges Edges = new();

    /// <summary>Puts the callback in front of raylib's for the current window (once per window); false with the reason where it cannot.</summary>
    public static bool TryInstall(out string why)
    {
        try
        {
            why = s_set != null ? "" : Find();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = e.Message;
        }
        if (why.Length > 0) return false;
        var window = s_current();
        if (window == 0)
        {
            why = "no window is open";
            return false;
        }
        if (window == s_window) return true;
        s_previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        s_window = window;
        Edges.Clear();
        return true;
    }

    private static string Find()
    {
        if (!OperatingSystem.IsLinux()) return "the button events are read only on Linux";
        var lib = NativeLibrary.Load(LibraryName, typeof(Raylib_cs.Raylib).Assembly, null);
        var init = NativeLibrary.GetExport(lib, "InitWindow");
        var check = NativeLibrary.GetExport(lib, "IsMouseButtonDown");
        if (MappedFile(init) is not { } path) return "the native library's file was not found";
        var symbols = ElfSymbols.Find(path, ["InitWindow", "IsMouseButtonDown", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"]);
        if (symbols.Count < 4) return "the native library has no full symbol table";
        // Both exports must sit where the table puts them before anything found there is called.
        var bias = init - (nint)symbols["InitWindow"];
        if (bias + (nint)symbols["IsMouseButtonDown"] != check) return "the native library's symbol table does not match it";
        s_current = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)symbols["glfwGetCurrentContext"]);
        s_set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
        return "";
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action is 0 or 1) Edges.Add(action == 1);
        if (s_previous != null) s_previous(window, button, action, mods);
    }

    // The file mapped at an address of this process.
    private static string? MappedFile(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)
                || at < start || at >= end) continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}

/// <summary>Symbol values from the full symbol table of a 64-bit little-endian ELF file, local symbols included.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;

    /// <summary>The values of the named symbols found; a file that is not such an ELF file, or is cut short, gives none.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var file = File.ReadAllBytes(path);
        try
        {
            Read(file, names, found);
        }
        catch (ArgumentOutOfRangeException)
        {
            found.Clear();
        }
        catch (OverflowException)
        {
            found.Clear();
        }
        return found;
    }

    private static void Read(ReadOnlySpan<byte> f, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        if (f.Length < 64 || !f[..4].SequenceEqual("\u007fELF"u8) || f[4] != 2 || f[5] != 1) return;
        var sections = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]));
        int size = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]), count = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        for (var i = 0; i < count; i++)
        {
            var section = f.Slice(checked(sections + i * size), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            var table = Contents(f, section);
            var entry = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]));
            var strings = Contents(f, f.Slice(checked(sections + (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]) * size), 64));
            for (var at = 0; entry >= 24 && at + entry <= table.Length; at += entry)
            {
                var name = strings[checked((int)BinaryPrimitives.ReadUInt32LittleEndian(table[at..]))..];
                var end = name.IndexOf((byte)0);
                if (end <= 0) continue;
                var text = Encoding.ASCII.GetString(name[..end]);
                if (names.Contains(text)) found.TryAdd(text, BinaryPrimitives.ReadUInt64LittleEndian(table[(at + 8)..]));
            }
        }
    }

    private static ReadOnlySpan<byte> Contents(ReadOnlySpan<byte> f, ReadOnlySpan<byte> section) =>
        f.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..])));
}
