using System.Globalization;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Frame;

/// <summary>Short labels for large numbers: 1M and up in M, above 4096 in K (divisions truncate).</summary>
public static class NumShowUtil
{
    public static string handleValue(int value)
    {
        if (value >= 1048576) return (value / 1048576).ToString(CultureInfo.InvariantCulture) + "M";
        if (value > 4096) return (value / 1024).ToString(CultureInfo.InvariantCulture) + "K";
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
