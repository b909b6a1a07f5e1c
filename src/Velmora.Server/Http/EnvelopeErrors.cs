namespace Velmora.Server.Http;

/// <summary>
/// Outermost middleware: whatever goes wrong, the client still gets an envelope. A status set without a body
/// (no such path, wrong method, wrong content type) gets one too, and an unexpected failure becomes a 500
/// that is logged without the request's headers, so no token or signature reaches the log.
/// </summary>
internal sealed class EnvelopeErrors(RequestDelegate next, ILogger<EnvelopeErrors> logger)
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
            return;
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
            return;
        }
        catch (Exception failure)
        {
            logger.LogError(failure, "Unexpected failure on {Method} {Path}", context.Request.Method, context.Request.Path);
            await ApiResults.WriteFailureAsync(context, StatusCodes.Status500InternalServerError, "server error");
            return;
        }

        if (context.Response.StatusCode >= 400 && !context.Response.HasStarted)
        {
            await ApiResults.WriteFailureAsync(context, context.Response.StatusCode, Describe(context.Response.StatusCode));
        }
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
