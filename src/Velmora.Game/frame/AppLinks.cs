using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The addresses of the privacy policy and the user agreement (settings), per world.</summary>
public sealed record AppLinks(string Privacy, string User)
{
    public static readonly AppLinks Default = new("https://velmora.example/privacy", "https://velmora.example/terms");

    public static void Register(World world, AppLinks links) => world.Services.Set(links);

    /// <summary>The links registered for the world, or the defaults.</summary>
    public static AppLinks Of(World world) => world.Services.Find<AppLinks>() ?? Default;

    public static AppLinks Current => Of(World.Current);
}
