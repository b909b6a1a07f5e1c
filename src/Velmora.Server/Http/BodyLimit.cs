using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.Metadata;

namespace Velmora.Server.Http;

/// <summary>
/// Reads a request body whole, up to Server:MaxBodyBytes (or the path's own limit, see
/// <see cref="IRequestSizeLimitMetadata"/>), before any endpoint sees it, so an oversized body is refused
/// with 413 in one place whether or not it announced its length.
/// </summary>
internal sealed class BodyLimit(RequestDelegate next, ServerSettings settings)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        long limit = context.GetEndpoint()?.Metadata.GetMetadata<IRequestSizeLimitMetadata>()?.MaxRequestBodySize ?? settings.MaxBodyBytes;
        if (request.ContentLength > limit)
        {
            await ApiResults.WriteFailureAsync(context, StatusCodes.Status413PayloadTooLarge, "request body too large");
            return;
        }
        if (context.Features.Get<IHttpRequestBodyDetectionFeature>() is not { CanHaveBody: true })
        {
            await next(context);
            return;
        }

        var body = new MemoryStream();
        var chunk = new byte[1024];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                body.Write(chunk, 0, read);
                if (body.Length > limit)
                {
                    await ApiResults.WriteFailureAsync(context, StatusCodes.Status413PayloadTooLarge, "request body too large");
                    return;
                }
            }
        }
        catch (BadHttpRequestException refused)
        {
            // Kestrel's own limit (set to the same size) or a broken chunked body.
            await ApiResults.WriteFailureAsync(context, refused.StatusCode, "request body refused");
            return;
        }

        body.Position = 0;
        request.Body = body;
        await next(context);
    }
}
