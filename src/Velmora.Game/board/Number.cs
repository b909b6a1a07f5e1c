using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board.Model;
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

namespace Velmora.Game.Board;

/// <summary>One weight row of the next-number table: entry k is the percent chance of 2^(k+1).</summary>
public sealed class Number
{
    public int[] numbers;

    public Number(params int[] weights)
    {
        numbers = new int[12];
        Array.Copy(weights, numbers, Math.Min(weights.Length, numbers.Length));
    }
}
