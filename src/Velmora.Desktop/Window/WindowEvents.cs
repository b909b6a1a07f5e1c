using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Velmora.Desktop.Window;

/// <summary>
/// Every mouse-button and key event the window receives, in order. Raylib keeps only each button's
/// state at the end of a frame, so a press and release that arrive within one frame (an instant
/// click, a touchpad tap, a quick key tap) would leave no trace; this listens to the window
/// library's own callbacks beside raylib's, which still run. Raylib-cs exports no entry for those
/// callbacks, so on Linux they are found through the native library's symbol table; on Windows the
/// window's own messages feed the same queue (<see cref="WindowMessages"/>). Where neither is
/// possible (macOS, a stripped library) <see cref="TryInstall"/> fails and the window reads the
/// per-frame edges instead.
/// </summary>
public static unsafe class WindowEvents
{
    public const int Release = 0, Press = 1;

    /// <summary>One button or key event: <see cref="Code"/> is the mouse button or the key code.</summary>
    public readonly record struct Event(bool IsKey, int Code, int Action, Vector2 At);

    // Filled by the callbacks during raylib's poll (at the end of a frame), emptied by the next read.
    private static Event[] sEvents = new Event[32];
    private static int sCount;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> sRaylibMouse;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> sRaylibKey;

    public static bool Installed { get; private set; }

    /// <summary>Where the window library's entries are in memory; found by <see cref="Find"/>.</summary>
    public sealed record Entries(nint GetCurrentContext, nint SetMouseButtonCallback, nint SetKeyCallback);

    /// <summary>
    /// Finds the entries in the loaded raylib library (any thread, once raylib is loaded: it reads
    /// the library's file, so the window runs it on a worker while it opens); null where it cannot.
    /// </summary>
    public static Entries? Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var path = LoadedLibraryPath("libraylib");
            if (path == null || !NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindow))
                return null;
            var symbols = ElfSymbols(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (symbols.Count < 4) return null;
            nint loadBase = initWindow - (nint)symbols["InitWindow"];
            return new Entries(loadBase + (nint)symbols["glfwGetCurrentContext"], loadBase + (nint)symbols["glfwSetMouseButtonCallback"],
                loadBase + (nint)symbols["glfwSetKeyCallback"]);
        }
        catch (Exception)
        {
            // A library laid out otherwise than expected: the window reads the edges.
            return null;
        }
    }

    /// <summary>Starts listening to the open window (on its thread); false when neither its messages nor the entries can be reached.</summary>
    public static bool TryInstall(Entries? entries)
    {
        if (Installed) return true;
        if (OperatingSystem.IsWindows()) return Installed = WindowMessages.TryInstall();
        if (entries == null) return false;
        nint window = ((delegate* unmanaged[Cdecl]<nint>)entries.GetCurrentContext)();
        if (window == 0) return false;
        var setMouse = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)entries.SetMouseButtonCallback;
        var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)entries.SetKeyCallback;
        sRaylibMouse = setMouse(window, &OnMouseButton);
        sRaylibKey = setKey(window, &OnKey);
        Installed = true;
        return true;
    }

    /// <summary>The events since the last call, oldest first; valid until raylib polls again.</summary>
    public static ReadOnlySpan<Event> Take()
    {
        var events = sEvents.AsSpan(0, sCount);
        sCount = 0;
        return events;
    }

    /// <summary>Queues one event; the window's own sources call it on its thread while raylib polls.</summary>
    public static void Add(Event e)
    {
        if (sCount == sEvents.Length) Array.Resize(ref sEvents, sCount * 2);
        sEvents[sCount++] = e;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        Add(new Event(false, button, action, PointerNow()));
        if (sRaylibMouse != null) sRaylibMouse(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // Repeats of a held key are not presses.
        if (action is Press or Release) Add(new Event(true, key, action, default));
        if (sRaylibKey != null) sRaylibKey(window, key, scancode, action, mods);
    }

    /// <summary>The pointer in screen space (origin bottom-left, y up).</summary>
    public static Vector2 PointerNow()
    {
        var mouse = RL.Raylib.GetMousePosition();
        return new Vector2(mouse.X, RL.Raylib.GetScreenHeight() - mouse.Y);
    }

    private static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.AsSpan(slash).Contains(name, StringComparison.Ordinal)) return line[slash..].Trim();
        }
        return null;
    }

    /// <summary>The values of the named symbols in an ELF64 file's symbol table (those it has).</summary>
    private static Dictionary<string, ulong> ElfSymbols(string path, params string[] names)
    {
        var file = File.ReadAllBytes(path);
        var found = new Dictionary<string, ulong>();
        if (file.Length < 64 || BinaryPrimitives.ReadUInt32BigEndian(file) != 0x7F454C46 || file[4] != 2 || file[5] != 1) return found;
        var wanted = names.Select(n => (Name: n, Bytes: System.Text.Encoding.ASCII.GetBytes(n + "\0"))).ToArray();
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(0x28));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3A));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3C));
        Span<byte> Section(int i) => file.AsSpan(checked((int)sectionTable + i * entrySize), 64);
        const uint SymbolTable = 2;
        for (int i = 0; i < count; i++)
        {
            var header = Section(i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            int offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]));
            int size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var strings = Section((int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]));
            int stringsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]));
            for (int at = offset; at + 24 <= offset + size; at += 24)
            {
                var symbol = file.AsSpan(at, 24);
                var name = file.AsSpan(stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0) continue;
                foreach (var (n, bytes) in wanted)
                    if (name.StartsWith(bytes)) found.TryAdd(n, value);
            }
        }
        return found;
    }
}
