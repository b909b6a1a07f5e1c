using System.Text;
using NetHttpClient = System.Net.Http.HttpClient;

namespace Velmora.Game.Net;

/// <summary>
/// One request over .NET's client: it starts on the caller's thread and goes on, past its first
/// wait, on pool threads. Every outcome, a dropped connection or a time-out as much as an answer,
/// folds into one <see cref="Answer"/>: the task never faults.
/// </summary>
internal static class HttpTransport
{
    /// <summary>The status (0 when no answer came), the body as UTF-8 text, and why no answer came.</summary>
    internal readonly record struct Answer(int Status, string Body, string? Error);

    public static async Task<Answer> SendAsync(NetHttpClient client, HttpMethod method, string url, string? param,
        KeyValuePair<string, string>[]? headers, TimeSpan timeout, TimeProvider? clock = null)
    {
        using var deadline = new CancellationTokenSource(Timeout.InfiniteTimeSpan, clock ?? TimeProvider.System);
        try
        {
            deadline.CancelAfter(timeout);
            using var request = new HttpRequestMessage(method, url);
            if (param != null) request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(param));
            if (headers != null)
                foreach (var (name, value) in headers) SetHeader(request, name, value);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, deadline.Token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(deadline.Token).ConfigureAwait(false);
            return new Answer((int)response.StatusCode, Encoding.UTF8.GetString(bytes), null);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return new Answer(0, "", "超时");
        }
        catch (Exception e)
        {
            // Why no answer came, for the log: refused, unknown host, dropped, not HTTP at all.
            return new Answer(0, "", e.GetType().Name + ": " + e.Message);
        }
    }

    private static void SetHeader(HttpRequestMessage request, string name, string value)
    {
        if (request.Headers.TryAddWithoutValidation(name, value)) return;
        // A content header (the content type) rides on the content; without a body that content
        // is empty, so nothing but the header is sent.
        request.Content ??= new ByteArrayContent([]);
        request.Content.Headers.TryAddWithoutValidation(name, value);
    }
}
