namespace Velmora.Game.Net;

/// <summary>The server's balance and the player's latest withdrawal request (none before the first).</summary>
public class WithdrawalResponse
{
    public string totalMoney = "";
    public WithdrawalInfo? withdrawal;
}
