using System.Text.Json.Serialization;

namespace Velmora.Server.Features.Credits;

/// <summary>The balance after a credit, two decimals.</summary>
internal sealed record CreditData([property: JsonPropertyName("totalMoney")] string TotalMoney);
