using Xunit.Abstractions;
using Xunit.Sdk;

namespace Velmora.Engine.Tests.Storage;

/// <summary>
/// Says once, in the default output of <c>dotnet test</c>, why the tests of a file without read
/// permission are skipped here (the runner shows a skip's own reason only at a higher verbosity).
/// </summary>
public sealed class FileModeSkipNote
{
    private static int sSaid;

    /// <summary>Why a file without read permission cannot be made here, or null when it can.</summary>
    public static string? SkipReason =>
        OperatingSystem.IsWindows() ? "Windows has no read permission mode to take away"
        : Environment.UserName == "root" ? "the tests run as root, who reads a file without read permission (run them as another user)"
        : null;

    public FileModeSkipNote(IMessageSink sink)
    {
        if (SkipReason is { } why && Interlocked.Exchange(ref sSaid, 1) == 0)
            sink.OnMessage(new DiagnosticMessage("file permission tests skipped: " + why));
    }
}
