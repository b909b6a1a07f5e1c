using System.Text;
using Microsoft.AspNetCore.Connections;

namespace Velmora.Server.Operations;

/// <summary>
/// At most Server:MaxConnections connections open at once. The next one is answered at once with a 503 in the
/// envelope and closed, before any of its bytes are read, and counted as a refusal.
/// </summary>
internal sealed class ConnectionCap(int maxConnections, RefusalCounter refusals)
{
    private static readonly byte[] Full = Encoding.ASCII.GetBytes(
        "HTTP/1.1 503 Service Unavailable\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: 53\r\n" +
        "Connection: close\r\n\r\n{\"code\":503,\"msg\":\"too many connections\",\"data\":null}");

    private int mOpen;

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        if (Interlocked.Increment(ref mOpen) > maxConnections)
        {
            Interlocked.Decrement(ref mOpen);
            refusals.Count(RefusalCounter.Connections);
            try
            {
                await connection.Transport.Output.WriteAsync(Full);
                await connection.Transport.Output.CompleteAsync();
            }
            catch (Exception e) when (e is IOException or ConnectionResetException or InvalidOperationException)
            {
                // The client is gone already.
            }
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Interlocked.Decrement(ref mOpen);
        }
    };
}
