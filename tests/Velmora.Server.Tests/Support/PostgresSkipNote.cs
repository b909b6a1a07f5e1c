using Xunit.Abstractions;
using Xunit.Sdk;

namespace Velmora.Server.Tests.Support;

/// <summary>
/// Says once, in the default output of <c>dotnet test</c>, why the PostgreSQL tests are skipped: the
/// test runner shows a skip's own reason only at a higher verbosity. A class fixture of every class
/// with PostgreSQL tests (xunit.runner.json lets its diagnostic line through).
/// </summary>
internal sealed class PostgresSkipNote
{
    private static int sSaid;

    public PostgresSkipNote(IMessageSink sink)
    {
        if (PostgresDatabase.SkipReason is { } why && Interlocked.Exchange(ref sSaid, 1) == 0)
            sink.OnMessage(new DiagnosticMessage("PostgreSQL tests skipped: " + why));
    }
}
