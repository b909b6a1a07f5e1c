namespace Velmora.Desktop.Bootstrap;

/// <summary>A bootstrap that can judge its own run (autoplay): a failure makes the exit status 1.</summary>
public interface IRunVerdict
{
    /// <summary>Why the run failed, or null when it did not.</summary>
    string? Failure { get; }
}
