using System.Runtime.InteropServices;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// On Windows the game is a windowed program, so no console window opens when it is started from
/// Explorer. Started from a terminal it still answers there (--version, --help, a headless run, an
/// error): it attaches to its parent's console and binds the standard streams that go nowhere to it.
/// Streams already sent to a file or a pipe keep going there.
/// </summary>
public static partial class WindowsConsole
{
    private const int StdInput = -10, StdOutput = -11, StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, ShareRead = 1, ShareWrite = 2, OpenExisting = 3;
    private const uint FileTypeUnknown = 0;
    private const uint ProcessedOutput = 0x1, VirtualTerminalProcessing = 0x4;

    /// <summary>Call first, before anything reads or writes the console.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool noOutput = !Usable(StdOutput), noError = !Usable(StdError), noInput = !Usable(StdInput);
        if (!noOutput && !noError) return;
        // From Explorer there is no parent console: nothing to write to, as a windowed program expects.
        if (!AttachConsole(AttachParentProcess)) return;
        if (noOutput || noError)
        {
            nint console = CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareRead | ShareWrite, 0, OpenExisting, 0, 0);
            if (console is not 0 and not -1)
            {
                if (noOutput) SetStdHandle(StdOutput, console);
                if (noError) SetStdHandle(StdError, console);
                // The log's colours are terminal sequences; a console that cannot show them keeps its mode.
                if (GetConsoleMode(console, out uint mode)) SetConsoleMode(console, mode | ProcessedOutput | VirtualTerminalProcessing);
            }
        }
        if (noInput)
        {
            nint console = CreateFileW("CONIN$", GenericRead | GenericWrite, ShareRead | ShareWrite, 0, OpenExisting, 0, 0);
            if (console is not 0 and not -1) SetStdHandle(StdInput, console);
        }
    }

    // A windowed program's streams are empty handles, or ones of no known kind, unless they were redirected.
    private static bool Usable(int stream)
    {
        nint handle = GetStdHandle(stream);
        return handle is not 0 and not -1 && GetFileType(handle) != FileTypeUnknown;
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int stream);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int stream, nint handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetConsoleMode(nint handle, out uint mode);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetConsoleMode(nint handle, uint mode);
}
