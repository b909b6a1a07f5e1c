using Xunit.Abstractions;
using Xunit.Sdk;

namespace Velmora.Server.Tests.Console;

/// <summary>
/// Says once, in the default output of <c>dotnet test</c>, why the browser test is skipped (the runner
/// shows a skip's own reason only at a higher verbosity). The browser test class's fixture.
/// </summary>
public sealed class ChromiumSkipNote
{
    private static int sSaid;

    public ChromiumSkipNote(IMessageSink sink)
    {
        if (ChromiumBrowser.SkipReason is { } why && Interlocked.Exchange(ref sSaid, 1) == 0)
            sink.OnMessage(new DiagnosticMessage("browser test skipped: " + why));
    }
}
