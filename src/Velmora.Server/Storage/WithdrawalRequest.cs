namespace Velmora.Server.Storage;

/// <summary>A withdrawal as the game asks for it: its own id for the request (a repeat is the same request) and the amount.</summary>
internal sealed record WithdrawalRequest(long UserId, string RequestId, decimal Amount, RequestStamp? Stamp, DateTimeOffset Now);
