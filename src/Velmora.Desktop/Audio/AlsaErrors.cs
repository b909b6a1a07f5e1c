using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Velmora.Desktop.Hosting;
using Velmora.Engine.Core;

namespace Velmora.Desktop.Audio;

/// <summary>
/// The Linux sound library (ALSA, libasound.so.2) prints every problem it meets while raylib looks
/// for a device, some thirty lines on a machine without a sound card. Its error handler is set here
/// to one of ours: the messages wait until the settings are known (<see cref="Flush"/>), then go to
/// the game's log one by one while its debug lines are on, else as one line that counts them. Where
/// the library is missing (another system, no ALSA) nothing is done. The handler is a plain native
/// function, so what it collects waits in static fields.
/// </summary>
public static unsafe class AlsaErrors
{
    private const int KeptMessages = 100;

    private static readonly Lock sLock = new();
    private static readonly List<string> sWaiting = new();
    private static int sCount;
    private static ILog? sLog;
    private static bool sFlushed;
    private static bool sDebug;

    /// <summary>Sets ALSA's error handler, when the library is there; true when it was set.</summary>
    public static bool Route()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return false;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return false;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, void>, int>)setHandler;
        return set(&OnError) == 0;
    }

    /// <summary>
    /// Hands what waited to <paramref name="log"/> (each message while its debug lines are on, else one
    /// line with their count); later messages go straight there the same way.
    /// </summary>
    public static void Flush(ILog log)
    {
        string[] waiting;
        int count;
        bool debug = TerminalLog.DebugOf(log);
        lock (sLock)
        {
            waiting = sWaiting.ToArray();
            count = sCount;
            sWaiting.Clear();
            sCount = 0;
            sLog = log;
            sDebug = debug;
            sFlushed = true;
        }
        if (debug)
            foreach (var message in waiting) log.Info(message);
        else if (count > 0)
            log.Info($"audio: the sound library reported {count} problems while looking for a device (Logging:Debug lists them)");
    }

    /// <summary>
    /// One message as a line: the source place and function, then the text with its first argument put in
    /// (the one the handler can read: a text or a whole number); later arguments show as "…".
    /// </summary>
    public static string Line(string? file, int line, string? function, string format, Func<char, string> firstArgument)
    {
        var text = new StringBuilder();
        bool first = true;
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c != '%' || i + 1 >= format.Length) { text.Append(c); continue; }
            if (format[i + 1] == '%') { text.Append('%'); i++; continue; }
            int j = i + 1;
            while (j < format.Length && "-+ #0123456789.lhzjt".Contains(format[j])) j++;
            if (j >= format.Length) { text.Append(format, i, format.Length - i); break; }
            char kind = format[j];
            text.Append(first && kind is 's' or 'd' or 'i' or 'u' ? firstArgument(kind) : "…");
            first = false;
            i = j;
        }
        return $"alsa: {file}:{line} {function}: {text}";
    }

    // The handler is variadic in C; its fixed arguments and the first variable one (a register on the
    // 64-bit Linux conventions) are all it reads, which is safe whatever the format holds.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* format, nint first)
    {
        try
        {
            if (format == null) return;
            var message = Line(Text(file), line, Text(function), Text(format) ?? "", kind =>
                kind == 's' ? Text((sbyte*)first) ?? "(null)" : ((int)first).ToString(System.Globalization.CultureInfo.InvariantCulture));
            ILog? log;
            bool debug;
            lock (sLock)
            {
                if (!sFlushed)
                {
                    sCount++;
                    if (sWaiting.Count < KeptMessages) sWaiting.Add(message);
                    return;
                }
                log = sLog;
                debug = sDebug;
            }
            if (debug) log?.Info(message);
        }
        catch (Exception)
        {
            // Nothing may leave a native callback; a message lost is no loss.
        }
    }

    private static string? Text(sbyte* text) => text == null ? null : Marshal.PtrToStringUTF8((nint)text);
}
