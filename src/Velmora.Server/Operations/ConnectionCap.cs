using System.Net;
using System.Text;
using Microsoft.AspNetCore.Connections;

namespace Velmora.Server.Operations;

/// <summary>
/// At most Server:MaxConnections connections open at once, and at most a quarter of them (at least one) from
/// one remote address, so that one address holding idle connections cannot shut every other client out, nor
/// a load balancer's /health. The next one is answered at once with a 503 in the envelope and closed, before
/// any of its bytes are read, and counted as a refusal.
/// </summary>
internal sealed class ConnectionCap(int maxConnections, RefusalCounter refusals)
{
    private static readonly byte[] Full = Encoding.ASCII.GetBytes(
        "HTTP/1.1 503 Service Unavailable\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: 53\r\n" +
        "Connection: close\r\n\r\n{\"code\":503,\"msg\":\"too many connections\",\"data\":null}");

    private readonly int mPerAddress = Math.Max(1, maxConnections / 4);
    private readonly Dictionary<IPAddress, int> mByAddress = [];
    private int mOpen;

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        if (!TryOpen(address))
        {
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
            Close(address);
        }
    };

    private bool TryOpen(IPAddress address)
    {
        lock (mByAddress)
        {
            mByAddress.TryGetValue(address, out var held);
            if (mOpen >= maxConnections || held >= mPerAddress) return false;
            mOpen++;
            mByAddress[address] = held + 1;
            return true;
        }
    }

    private void Close(IPAddress address)
    {
        lock (mByAddress)
        {
            mOpen--;
            // An address that holds nothing leaves no entry, so the table stays as small as the open connections.
            if (mByAddress[address] == 1) mByAddress.Remove(address);
            else mByAddress[address]--;
        }
    }
}
