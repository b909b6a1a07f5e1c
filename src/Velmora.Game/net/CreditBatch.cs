namespace Velmora.Game;

/// <summary>The server's answer to a batch: its balance after it, and each credit's own answer, in order.</summary>
public class CreditBatchAnswer
{
    public string totalMoney = "";
    public List<CreditAnswer> results = new();
}

/// <summary>One credit's answer: code 200 when it counts (also as a repeat), else why it was refused.</summary>
public class CreditAnswer
{
    public string? credit_id;
    public int code;
    public string msg = "";
}
