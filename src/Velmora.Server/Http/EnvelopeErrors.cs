using Velmora.Server.Operations;
using Velmora.Server.Storage;

namespace Velmora.Server.Http;

/// <summary>
/// Outermost middleware: whatever goes wrong, the client still gets an envelope. A status set without a body
/// (no such path, wrong method, wrong content type) gets one too, and an unexpected failure becomes a 500
/// that is logged in one line, its kind and request id (the stack only at debug), without the request's
/// headers, so no token or signature reaches the log. A request whose
/// signed header pair had been used before is answered 401 here, whichever path it took. Every refusal
/// (a 4xx answer) of one of the game's paths is counted by its kind, except those of a request <see cref="OutsideProtocol"/> marks.
/// </summary>
internal sealed class EnvelopeErrors(RequestDelegate next, ILogger<EnvelopeErrors> logger, RefusalCounter refusals)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException refused)
        {
            logger.LogDebug("Refused {Method} {Path} with {Status}", context.Request.Method, context.Request.Path, refused.StatusCode);
            await ApiResults.WriteFailureAsync(context, refused.StatusCode, Describe(refused.StatusCode));
            Count(context);
            return;
        }
        catch (RequestReplayed replayed)
        {
            context.Refused(RefusalCounter.Replay);
            await ApiResults.WriteFailureAsync(context, StatusCodes.Status401Unauthorized, replayed.Message);
            Count(context);
            return;
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
            return;
        }
        catch (Exception failure)
        {
            // One line an operator can grep by request id; the stack only when debugging, on a line of its own.
            logger.LogError("Unexpected failure on {Method} {Path} (request {RequestId}): {Kind}: {Message}",
                context.Request.Method, context.Request.Path, context.TraceIdentifier, failure.GetType().Name, OneLine(failure.Message));
            logger.LogDebug(failure, "Stack of request {RequestId}", context.TraceIdentifier);
            await ApiResults.WriteFailureAsync(context, StatusCodes.Status500InternalServerError, "server error");
            return;
        }

        if (OutsideProtocol.IsMarked(context)) return;
        if (context.Response.StatusCode >= 400 && !context.Response.HasStarted)
        {
            await ApiResults.WriteFailureAsync(context, context.Response.StatusCode, Describe(context.Response.StatusCode));
        }
        Count(context);
    }

    // Only requests that reached one of the game's paths are the game's refusals: a probe of a path that
    // does not exist, or a method no path takes (a load balancer's HEAD), says nothing about players.
    private void Count(HttpContext context)
    {
        var status = context.Response.StatusCode;
        if (status is >= 400 and < 500 && !OutsideProtocol.IsMarked(context) && IsGamePath(context))
        {
            refusals.Count(RefusalKind.Of(context, status));
        }
    }

    private static bool IsGamePath(HttpContext context) =>
        context.GetEndpoint()?.Metadata.GetMetadata<Security.SignedHeadersRequired>() is not null;

    private static string OneLine(string text)
    {
        var line = text.ReplaceLineEndings(" ");
        return line.Length <= 300 ? line : line[..300] + "…";
    }

    private static string Describe(int status) => status switch
    {
        StatusCodes.Status400BadRequest => "malformed request",
        StatusCodes.Status401Unauthorized => "not signed in",
        StatusCodes.Status404NotFound => "no such path",
        StatusCodes.Status405MethodNotAllowed => "method not allowed",
        StatusCodes.Status413PayloadTooLarge => "request body too large",
        StatusCodes.Status415UnsupportedMediaType => "body must be application/json",
        StatusCodes.Status429TooManyRequests => "too many requests",
        _ => "request refused",
    };
}
