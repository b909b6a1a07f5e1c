namespace Velmora.Game;

/// <summary>A withdrawal request as sent: the game's own id for it (sent again unchanged until answered) and the amount.</summary>
public class WithdrawalRequest
{
    public string request_id = "";
    public string amount = "";
}
