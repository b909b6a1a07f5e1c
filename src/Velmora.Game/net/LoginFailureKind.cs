using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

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
