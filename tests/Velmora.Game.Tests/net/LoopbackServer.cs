/*
 * Plays the far end of HTTP calls for tests over a real loopback socket. The constructor starts
 * the listener and the accept loop; every accepted connection goes to its own Serve task, which
 * reads one request, queues it, asks Script for a Reply and then writes, drops or holds. Script
 * therefore runs on pool threads, possibly several at once. The hang count and the task that
 * signals the next hang change together under one lock. Dispose cancels the token that ends both
 * the accept loop and the held connections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velmora.Game.Tests.Net;

/// <summary>One request as it arrived: the headers in the order they were sent, and the body bytes.</summary>
public sealed record RecordedRequest(string Method, string Path, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>
    /// Header names compare without case, as HTTP has it. The first of repeated headers wins, and
    /// null means the header was not sent.
    /// </summary>
    public string? Header(string name) =>
        Headers.Where(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
}

/// <summary>How the script answers: an HTTP answer, raw bytes, a dropped connection, or no answer at all.</summary>
public sealed record Reply(int Status, string Body, Reply.How Kind = Reply.How.Answer)
{
    public enum How { Answer, Raw, Drop, Hang }

    public static Reply Ok(string body) => new(200, body);
    /// <summary>
    /// The text goes in unescaped and data is raw JSON: Envelope(200, "ok") gives
    /// {"code":200,"msg":"ok","data":null}. The HTTP status stays 200 whatever the code.
    /// </summary>
    public static Reply Envelope(int code, string msg, string data = "null") => Ok($"{{\"code\":{code},\"msg\":\"{msg}\",\"data\":{data}}}");
    /// <summary>
    /// Serve sends these bytes with no head of its own, so the caller supplies any status line and
    /// headers; the status 0 is not sent.
    /// </summary>
    public static Reply Raw(string bytes) => new(0, bytes, How.Raw);
    public static readonly Reply Drop = new(0, "", How.Drop);
    public static readonly Reply Hang = new(0, "", How.Hang);
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with a free port. Every request is recorded and answered
/// by <see cref="Script"/>; each connection carries one exchange.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener mListener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource mStop = new();
    private readonly ConcurrentQueue<RecordedRequest> mRequests = new();
    private readonly object mHangLock = new();
    private int mHung;
    /// <summary>
    /// Asynchronous continuations keep a waiting test's code from running inside SetResult on the
    /// serving task.
    /// </summary>
    private TaskCompletionSource mNextHang = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public LoopbackServer()
    {
        // The listener must run before the loop accepts, and port 0 becomes a real port for
        // BaseUrl only once it has started.
        mListener.Start();
        _ = AcceptLoop();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)mListener.LocalEndpoint).Port}";

    /// <summary>
    /// Read afresh for each request, so a test can wrap or replace it while the server runs.
    /// </summary>
    public Func<RecordedRequest, Reply> Script { get; set; } = _ => Reply.Envelope(200, "ok");

    public IReadOnlyList<RecordedRequest> Requests => mRequests.ToArray();

    /// <summary>Requests held without an answer (<see cref="Reply.Hang"/>) so far.</summary>
    public int Hung
    {
        get { lock (mHangLock) return mHung; }
    }

    /// <summary>Completes when the server next holds a request without an answer.</summary>
    public Task NextHang
    {
        // Take this task before reading Hung: a request held between the two reads then still
        // completes the task in hand.
        get { lock (mHangLock) return mNextHang.Task; }
    }

    public void Dispose()
    {
        mStop.Cancel();
        mListener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!mStop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await mListener.AcceptTcpClientAsync(mStop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a held or slow exchange does not stop the next connection from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                if (request == null) return;
                // Queued before the script is asked, so dropped and held requests are recorded
                // too.
                mRequests.Enqueue(request);
                var reply = Script(request);
                switch (reply.Kind)
                {
                    case Reply.How.Drop:
                        return;
                    case Reply.How.Hang:
                        TaskCompletionSource hung;
                        lock (mHangLock)
                        {
                            mHung++;
                            hung = mNextHang;
                            // A fresh source replaces the taken one in the same lock as the count;
                            // when the old task completes, Hung already includes this request.
                            mNextHang = new(TaskCreationOptions.RunContinuationsAsynchronously);
                        }
                        hung.SetResult();
                        await Task.Delay(Timeout.Infinite, mStop.Token);
                        return;
                    case Reply.How.Raw:
                        await stream.WriteAsync(Encoding.UTF8.GetBytes(reply.Body));
                        return;
                    default:
                        // Content-Length counts bytes, not characters: "网" is one character but
                        // three bytes in UTF-8.
                        var body = Encoding.UTF8.GetBytes(reply.Body);
                        var head = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Scripted")}\r\n" +
                                   "Content-Type: application/json;charset=UTF-8\r\n" +
                                   $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                        await stream.WriteAsync(body);
                        return;
                }
            }
            catch (Exception)
            {
                // The client went away or the server stops: nothing to record.
            }
        }
    }

    private static async Task<RecordedRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        // Reading byte by byte stops exactly at the blank line, which leaves the body in the
        // stream for the loop below.
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            buffer.Add(one[0]);
        }
        var lines = Encoding.UTF8.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l =>
        {
            int colon = l.IndexOf(':');
            return (l[..colon], l[(colon + 1)..].Trim());
        }).ToList();
        // Without the header the length is 0 and the body stays empty.
        var length = headers.Where(h => h.Item1.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(h => int.Parse(h.Item2)).FirstOrDefault();
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            // One read may bring part of the body, say 4 of 10 bytes, so the rest is read in
            // behind it.
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) return null;
            read += n;
        }
        return new RecordedRequest(start[0], start[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
