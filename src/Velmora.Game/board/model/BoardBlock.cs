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

/// <summary>One block as the board's rules see it: its cell, its number and whether it carries a coin.</summary>
public readonly record struct BoardBlock(int Column, int Row, int Number, bool Coin);
