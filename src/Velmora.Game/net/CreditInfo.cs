namespace Velmora.Game.Net;

/// <summary>A credit waiting in the outbox: its client-made id, the amount as sent, and the ads it counts.</summary>
public class CreditInfo
{
    public string id = "";
    public string money = "0";
    public int ad_count = 1;
}
