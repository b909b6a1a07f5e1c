using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Board.Model;

/// <summary>What comes when nothing on the board can fall any more.</summary>
public enum StillBoard
{
    /// <summary>A block stands in the top row: the lose panel.</summary>
    Lost,

    /// <summary>Enough blocks were absorbed since the last red packet: the counter restarts and the red-packet panel opens.</summary>
    RedPacket,

    /// <summary>The next block enters.</summary>
    NextBlock,
}
