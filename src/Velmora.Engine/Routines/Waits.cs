namespace Velmora.Engine.Routines;

/// <summary>
/// What a routine may yield: <c>null</c> or <see cref="NextFrame"/> waits one frame, a
/// <see cref="WaitSeconds"/> waits game time, a <see cref="Task"/> waits for the task, and a
/// <see cref="Routine"/> waits for that routine to end.
/// </summary>
public static class Wait
{
    /// <summary>Waits one frame (the same as yielding null).</summary>
    public static readonly object NextFrame = new();

    public static WaitSeconds Seconds(double seconds) => new(seconds);
}

/// <summary>Ends on the first frame at which at least this much game time has passed.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(double seconds) => Seconds = seconds;
    public double Seconds { get; }
}
