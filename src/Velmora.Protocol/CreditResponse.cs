namespace Velmora.Protocol;

/// <summary>The answer to a lone credit (<see cref="ApiPaths.Credit"/>), accepted or refused: the balance after it, two decimals.</summary>
public sealed class CreditResponse
{
    public string totalMoney { get; set; } = "";
}
