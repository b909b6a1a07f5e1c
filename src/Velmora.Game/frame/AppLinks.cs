using System.Runtime.CompilerServices;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The addresses of the privacy policy, the user agreement and the feedback page (settings), per world.</summary>
public sealed record AppLinks(string Privacy, string User, string Feedback = "")
{
    private static readonly ConditionalWeakTable<World, AppLinks> sLinks = new();

    public static readonly AppLinks Default = new("https://velmora.example/privacy", "https://velmora.example/terms", "https://velmora.example/feedback");

    public static void Register(World world, AppLinks links) => sLinks.AddOrUpdate(world, links);

    public static AppLinks Current => sLinks.TryGetValue(World.Current, out var links) ? links : Default;

    /// <summary>Opens an address in the browser; one that cannot be opened (none set, not a web address) says so in a toast.</summary>
    public static void open(string url)
    {
        if (!World.Current.Platform.OpenUrl(url)) AndroidM.Instance.showToast("网页无法打开，请稍后再试");
    }
}
