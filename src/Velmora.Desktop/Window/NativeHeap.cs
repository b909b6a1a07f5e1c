using System.Runtime.InteropServices;

namespace Velmora.Desktop.Window;

/// <summary>
/// Keeps the C library's heap compact on Linux. By default every thread that meets another in the
/// allocator gets an arena of its own, and each arena keeps what was freed in it; blocks of a few
/// hundred kilobytes and more (textures, the font atlas, painted sprites) go into those arenas once
/// the first large block is freed. The window's threads (the software rasteriser's, the font's,
/// the painters', the embedded server's) left 10–20 MiB of freed memory resident that way.
/// </summary>
public static partial class NativeHeap
{
    // mallopt parameters of the GNU C library.
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    /// <summary>Blocks of this size and larger are mapped on their own and given back when freed.</summary>
    public const int LargeBlock = 256 * 1024;

    /// <summary>At most two arenas, and large blocks always mapped apart; call before the threads start.</summary>
    public static void KeepCompact()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(ArenaMax, 2);
            Mallopt(MmapThreshold, LargeBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own defaults stand.
        }
    }

    /// <summary>
    /// Gives the pages freed inside the C heap back to the system. Freed small blocks otherwise stay
    /// resident until something is allocated over them: the font's glyph bitmaps once the atlas is
    /// made, the painters' buffers once their sprites are uploaded, a texture let go. It walks every
    /// arena's free blocks, so call it at moments like those, not every frame.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux() || sNoTrim) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            sNoTrim = true;
        }
    }

    private static bool sNoTrim;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
