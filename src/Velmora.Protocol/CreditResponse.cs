using System.Text.Json.Serialization;

namespace Velmora.Protocol;

/// <summary>The answer to a lone credit (<see cref="ApiPaths.Credit"/>), accepted or refused: the balance after it, two decimals.</summary>
public sealed class CreditResponse
{
    [JsonPropertyName("totalMoney")]
    public string TotalMoney { get; set; } = "";
}
