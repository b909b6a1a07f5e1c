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
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.UI;

namespace Velmora.Game.Screens;

/// <summary>
/// How the loading screen waits out a pause before its next login, a world's registry entry; without
/// one it is a real-time delay. Tests register one that holds or skips the pause.
/// </summary>
public sealed record LoginRetryWait(Func<TimeSpan, CancellationToken, Task> Wait);
