namespace Velmora.Desktop.Settings;

/// <summary>What becomes of the analytics events besides analytics.jsonl.</summary>
public sealed record AnalyticsSettings
{
    /// <summary>Whether the events are also sent to the game server (its event outbox).</summary>
    public bool Upload { get; set; } = true;
}
