namespace Velmora.Protocol;

/// <summary>The answer to a batch of events: how many of them the server now holds (repeats included).</summary>
public sealed class EventBatchAnswer
{
    public int received { get; set; }
}
