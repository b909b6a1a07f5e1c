namespace Velmora.Server;

/// <summary>
/// The balance a device's user starts with in a database the embedded server has just made (none was
/// there, or the old one was damaged and moved aside): the game's own balance, which is what the player
/// saw as theirs, less the credits the game still holds to send. Only the in-process start takes one;
/// no path of the server offers it.
/// </summary>
public sealed record BalanceSeed(string DeviceId, string Channel, decimal Money)
{
    /// <summary>
    /// Money credits the game still holds to send: made by play before this database existed, so the new
    /// account's pace allows them on top of its own.
    /// </summary>
    public int WaitingCredits { get; init; }
}
