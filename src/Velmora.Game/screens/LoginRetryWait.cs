namespace Velmora.Game.Screens;

/// <summary>
/// How the loading screen waits out a pause before its next login, a world's registry entry; without
/// one it is a real-time delay. Tests register one that holds or skips the pause.
/// </summary>
public sealed record LoginRetryWait(Func<TimeSpan, CancellationToken, Task> Wait);
