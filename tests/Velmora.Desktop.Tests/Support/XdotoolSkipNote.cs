using Xunit.Abstractions;
using Xunit.Sdk;
using Velmora.Desktop.Tests.Window;

namespace Velmora.Desktop.Tests.Support;

/// <summary>
/// Says once, in the default output of <c>dotnet test</c>, why the window input tests are skipped when
/// a display is there but xdotool is not (no display is <see cref="DisplaySkipNote"/>'s to say).
/// </summary>
public sealed class XdotoolSkipNote
{
    private static int sSaid;

    public XdotoolSkipNote(IMessageSink sink)
    {
        if (DisplaySkipNote.SkipReason == null && WindowInputTests.SkipReason is { } why && Interlocked.Exchange(ref sSaid, 1) == 0)
            sink.OnMessage(new DiagnosticMessage("window input tests skipped: " + why));
    }
}
