namespace Velmora.Server.Storage;

/// <summary>The request's signed header pair had been accepted before: the change is refused and makes nothing.</summary>
internal sealed class RequestReplayed() : Exception("the signed header pair has been used before");
