using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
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

namespace Velmora.Game.Ads;

/// <summary>
/// One rectangle of a native advert's layout, in screen pixels: x from the left, y from the top.
/// The container's rectangle is on the screen; every other element's is inside the container.
/// Colours are "#rrggbb" or "#aarrggbb".
/// </summary>
public sealed record NativeAdElement(int x, int y, int width, int height, string backgroundColor, string textColor, int textSize);
