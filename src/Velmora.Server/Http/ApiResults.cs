using Microsoft.AspNetCore.Http.HttpResults;
using Velmora.Protocol;

namespace Velmora.Server.Http;

/// <summary>The two kinds of answer, for endpoints and for the middleware that answers before them.</summary>
internal static class ApiResults
{
    public const int SuccessCode = 200;

    public static Ok<BaseModel<T>> Success<T>(T data) => TypedResults.Ok(new BaseModel<T> { code = SuccessCode, msg = "success", data = data });

    public static JsonHttpResult<ErrorEnvelope> Failure(int status, string message) =>
        TypedResults.Json(new ErrorEnvelope(status, message), JsonSetup.ErrorEnvelope, statusCode: status);

    /// <summary>A refusal that carries data for the client, e.g. the balance the server holds.</summary>
    public static JsonHttpResult<BaseModel<T>> Refusal<T>(int status, string message, T data) =>
        TypedResults.Json(new BaseModel<T> { code = status, msg = message, data = data }, JsonSetup.ShapeOf<BaseModel<T>>(), statusCode: status);

    /// <summary>Answers with an error envelope from middleware, unless the answer has already begun.</summary>
    public static Task WriteFailureAsync(HttpContext context, int status, string message)
    {
        if (context.Response.HasStarted)
        {
            return Task.CompletedTask;
        }
        context.Response.Clear();
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ErrorEnvelope(status, message), JsonSetup.ErrorEnvelope, cancellationToken: context.RequestAborted);
    }
}
