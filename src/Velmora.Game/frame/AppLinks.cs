using System.Runtime.CompilerServices;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The addresses of the privacy policy and the user agreement (settings), per world.</summary>
public sealed record AppLinks(string Privacy, string User)
{
    private static readonly ConditionalWeakTable<World, AppLinks> sLinks = new();

    public static readonly AppLinks Default = new("https://velmora.example/privacy", "https://velmora.example/terms");

    public static void Register(World world, AppLinks links) => sLinks.AddOrUpdate(world, links);

    public static AppLinks Current => sLinks.TryGetValue(World.Current, out var links) ? links : Default;
}
