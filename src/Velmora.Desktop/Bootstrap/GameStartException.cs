namespace Velmora.Desktop;

/// <summary>The game cannot start as asked (a setting of the wrong kind): exit code 2 with this message.</summary>
public sealed class GameStartException(string message, Exception inner) : Exception(message, inner);
