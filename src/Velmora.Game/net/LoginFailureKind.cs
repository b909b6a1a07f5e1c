namespace Velmora.Game.Net;

/// <summary>Why a login failed, as far as the player can do something about it.</summary>
public enum LoginFailureKind
{
    /// <summary>No answer came: no network, the server is down or does not answer in time.</summary>
    Network,

    /// <summary>The server finds this machine's clock too far from its own.</summary>
    Clock,

    /// <summary>The server does not accept the game's signature: the game and the server do not belong together.</summary>
    Signing,

    /// <summary>The server answered but refused (busy, failing, or an answer the game cannot use).</summary>
    Refused,
}
