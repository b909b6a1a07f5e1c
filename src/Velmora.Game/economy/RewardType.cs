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

public enum RewardType
{
    RED_BAG_MONEY = 0,
    TURNTABLE_MONEY = 1,
    TURNTABLE_PROPS = 2,
    TURNTABLE_WITH_DRAW_100 = 3,
    TURNTABLE_WITH_DRAW_200 = 4,
}
