namespace Velmora.Game;

/// <summary>One credit reported to the server; <see cref="credit_id"/> lets the server ignore a repeat.</summary>
public class SyncDataRequest
{
    public string money = "0";
    public int ad_count = 1;
    public string? credit_id;
}
