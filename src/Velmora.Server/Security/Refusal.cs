namespace Velmora.Server.Security;

/// <summary>Why a request is turned away, as an HTTP status and a short message for the client's log.</summary>
internal sealed record Refusal(int Status, string Message);
