namespace Velmora.Server.Storage;

/// <summary>Money and ad views earned by a user; <see cref="CreditId"/> is the client's id for it, when it sends one.</summary>
internal sealed record Credit(long UserId, decimal Money, int AdCount, string? CreditId, DateTimeOffset Now);
