namespace Velmora.Protocol;

/// <summary>
/// The answer to a withdrawal request and to the question for the latest one (also when a request is
/// refused): the balance, two decimals, and the player's latest request (null before the first).
/// </summary>
public sealed class WithdrawalResponse
{
    public string totalMoney { get; set; } = "";

    public WithdrawalInfo? withdrawal { get; set; }
}
