using Velmora.Engine.Core;
using Velmora.Game.Host;
using Velmora.Game.Pages;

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
