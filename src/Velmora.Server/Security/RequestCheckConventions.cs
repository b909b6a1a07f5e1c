/*
 * Attaches marker metadata to endpoints, which RequestChecks looks up on the matched endpoint to
 * decide which checks run.
 */
namespace Velmora.Server.Security;

/// <summary>The request checks as policies on groups of endpoints.</summary>
internal static class RequestCheckConventions
{
    public static TBuilder RequireSignedHeaders<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(SignedHeadersRequired.Instance);

    /// <summary>
    /// Asks for the token check alone; the /pri groups inherit the signature check from their
    /// /api/v1 parent group.
    /// </summary>
    public static TBuilder RequireToken<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(TokenRequired.Instance);
}
