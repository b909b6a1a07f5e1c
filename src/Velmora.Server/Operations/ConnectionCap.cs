using System.Net;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace Velmora.Server.Operations;

/// <summary>
/// At most Server:MaxConnections connections open at once. Below the cap every connection is taken in; at the
/// cap, one from an address (an IPv6 /64) that holds less than its share (a sixty-fourth of the cap, at least
/// two) and less than the biggest holder makes room: an idle connection (no request in flight) of the
/// address that holds the most is closed. So no handful of addresses holding connections open and sending
/// nothing can shut a new client out, nor a load balancer's /health, and an address over its share cannot
/// take the room back. A connection that finds no room is answered at once with a 503 in the envelope and
/// closed, before any of its bytes are read, and counted as a refusal.
/// </summary>
internal sealed class ConnectionCap(int maxConnections, RefusalCounter refusals)
{
    private const string HeldKey = "velmora.connection";

    private static readonly byte[] Full = Encoding.ASCII.GetBytes(
        "HTTP/1.1 503 Service Unavailable\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: 53\r\n" +
        "Connection: close\r\n\r\n{\"code\":503,\"msg\":\"too many connections\",\"data\":null}");

    private readonly int mPerAddress = PerAddress(maxConnections);
    private readonly Dictionary<string, List<Held>> mByAddress = new(StringComparer.Ordinal);
    private int mOpen;

    /// <summary>How many connections one address may hold under a cap.</summary>
    public static int PerAddress(int maxConnections) => Math.Max(2, maxConnections / 64);

    /// <summary>Connections closed to make room since the start (tests and benches read it).</summary>
    public long Evicted { get; private set; }

    /// <summary>Connections open now.</summary>
    public int Open
    {
        get
        {
            lock (mByAddress) return mOpen;
        }
    }

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = connection.RemoteEndPoint switch
        {
            IPEndPoint ip => Security.AddressKey.Of(ip.Address),
            null => "",
            var other => other.AddressFamily.ToString(),
        };
        var held = new Held(address, connection);
        if (!TryOpen(held, out var victim))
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
        victim?.Connection.Abort(new ConnectionAbortedException("closed to make room for another address"));
        connection.Items[HeldKey] = held;
        try
        {
            await next(connection);
        }
        finally
        {
            Close(held);
        }
    };

    /// <summary>Middleware that marks a connection busy while one of its requests runs, so that it is never closed for room.</summary>
    public async Task TrackAsync(HttpContext context, RequestDelegate next)
    {
        var held = context.Features.Get<IConnectionItemsFeature>()?.Items.TryGetValue(HeldKey, out var item) == true ? item as Held : null;
        if (held is null)
        {
            await next(context);
            return;
        }
        Interlocked.Increment(ref held.InFlight);
        try
        {
            await next(context);
        }
        finally
        {
            Interlocked.Decrement(ref held.InFlight);
        }
    }

    private bool TryOpen(Held held, out Held? victim)
    {
        victim = null;
        lock (mByAddress)
        {
            int mine = mByAddress.TryGetValue(held.Address, out var own) ? own.Count : 0;
            if (mOpen >= maxConnections)
            {
                // Full: an address within its share takes the room of an idle connection of the biggest holder.
                if (mine >= mPerAddress) return false;
                victim = IdleOfTheMost(mine);
                if (victim is null) return false;
                Forget(victim);
                Evicted++;
            }
            mOpen++;
            if (own is null) mByAddress[held.Address] = own = [];
            own.Add(held);
            return true;
        }
    }

    // The address that holds the most and more than the newcomer's, and one of its connections with no request.
    private Held? IdleOfTheMost(int newcomerHolds)
    {
        Held? found = null;
        int most = newcomerHolds;
        foreach (var (_, list) in mByAddress)
        {
            if (list.Count <= most) continue;
            var idle = list.Find(h => Volatile.Read(ref h.InFlight) == 0);
            if (idle is null) continue;
            (found, most) = (idle, list.Count);
        }
        return found;
    }

    private void Close(Held held)
    {
        lock (mByAddress)
        {
            if (!held.Forgotten) Forget(held);
        }
    }

    private void Forget(Held held)
    {
        held.Forgotten = true;
        mOpen--;
        var list = mByAddress[held.Address];
        list.Remove(held);
        // An address that holds nothing leaves no entry, so the table stays as small as the open connections.
        if (list.Count == 0) mByAddress.Remove(held.Address);
    }

    private sealed class Held(string address, ConnectionContext connection)
    {
        public string Address { get; } = address;
        public ConnectionContext Connection { get; } = connection;
        public int InFlight;
        public bool Forgotten;
    }
}
