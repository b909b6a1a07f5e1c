using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Velmora.Desktop.Hosting;
using Velmora.Engine.Core;
using RL = Raylib_cs;

namespace Velmora.Desktop.Window;

/// <summary>
/// Raylib's own messages go to the game's log (standard error) instead of raylib's printf to
/// standard output, which holds only what the program answers: warnings and errors as the log's
/// warnings and errors, the rest as information lines while the log's debug lines are on.
/// The callback is a plain native function, so the log it writes to waits in a static field.
/// </summary>
public static unsafe class RaylibTraceLog
{
    private static ILog? sLog;

    /// <summary>From now on raylib writes to <paramref name="log"/>; call before the window opens.</summary>
    public static void Route(ILog log)
    {
        Volatile.Write(ref sLog, log);
        RL.Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Where one message of raylib's level goes: "warning", "error", "info", or null (dropped).</summary>
    public static string? ChannelOf(int level, bool debug) => level switch
    {
        >= (int)RL.TraceLogLevel.Error => "error",
        (int)RL.TraceLogLevel.Warning => "warning",
        _ => debug ? "info" : null,
    };

    /// <summary>Writes one message the way <see cref="OnTrace"/> does, once raylib has formatted it.</summary>
    public static void Write(ILog log, int level, string text)
    {
        var line = "raylib: " + text.TrimEnd();
        switch (ChannelOf(level, TerminalLog.DebugOf(log)))
        {
            case "error": log.Error(line); break;
            case "warning": log.Warning(line); break;
            case "info": log.Info(line); break;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        var log = Volatile.Read(ref sLog);
        if (log == null || text == null) return;
        try
        {
            Write(log, level, RL.Logging.GetLogMessage((nint)text, (nint)args));
        }
        catch (Exception e)
        {
            // Nothing may leave a native callback.
            try { log.Warning("raylib: a message could not be read: " + e.Message); } catch (IOException) { }
        }
    }
}
