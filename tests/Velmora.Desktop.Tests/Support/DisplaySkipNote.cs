using Xunit.Abstractions;
using Xunit.Sdk;

namespace Velmora.Desktop.Tests.Support;

/// <summary>
/// Says once, in the default output of <c>dotnet test</c>, why the window tests are skipped: the test
/// runner shows a skip's own reason only at a higher verbosity. A class fixture of every class with
/// window tests (xunit.runner.json lets its diagnostic line through).
/// </summary>
public sealed class DisplaySkipNote
{
    private static int sSaid;

    /// <summary>Why the window tests are skipped here, or null when there is a display.</summary>
    public static string? SkipReason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no DISPLAY: the window tests need a display (run the tests under xvfb-run -a)"
            : null;

    public DisplaySkipNote(IMessageSink sink)
    {
        if (SkipReason is { } why && Interlocked.Exchange(ref sSaid, 1) == 0)
            sink.OnMessage(new DiagnosticMessage("window tests skipped: " + why));
    }
}
