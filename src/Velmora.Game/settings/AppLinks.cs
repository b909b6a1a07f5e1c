
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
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
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.UI;

namespace Velmora.Game.Settings;

/// <summary>
/// The addresses of the privacy policy, the user agreement and the feedback page (settings), per
/// world. An address left empty (the default) shows the page the game ships, in the window.
/// </summary>
public sealed record AppLinks(string Privacy, string User, string Feedback = "")
{
    public static readonly AppLinks Default = new("", "", "");

    public static void Register(World world, AppLinks links) => world.Services.Set(links);

    /// <summary>The links registered for the world, or the defaults.</summary>
    public static AppLinks Of(World world) => world.Services.Find<AppLinks>() ?? Default;

    public static AppLinks Current => Of(World.Current);

    /// <summary>
    /// Opens an address in the browser, or the game's own <paramref name="page"/> when none is set;
    /// an address that cannot be opened (not a web address) says so in a toast.
    /// </summary>
    public static void open(World world, string url, GamePage page)
    {
        if (string.IsNullOrWhiteSpace(url)) PagePanel.open(page);
        else if (!world.Platform.OpenUrl(url)) AndroidM.Instance.showToast("网页无法打开，请稍后再试");
    }
}
