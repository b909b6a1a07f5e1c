using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Economy;

/// <summary>One tier of the red-packet table: while the balance is below <see cref="money"/>, a packet is worth <see cref="reward"/>.</summary>
public sealed class RewardInfo
{
    public int id;
    public int index;
    public decimal reward;
    public decimal money;
    public int time;
    public decimal withdraw;
}
