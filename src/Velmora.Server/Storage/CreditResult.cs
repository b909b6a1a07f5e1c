namespace Velmora.Server.Storage;

/// <summary>The balance after a credit, and whether the credit was new (false: its id had been applied before).</summary>
internal sealed record CreditResult(decimal TotalMoney, bool Applied);
