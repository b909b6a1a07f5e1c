using Microsoft.Extensions.Configuration;
using Velmora.Server.Hosting;
using Velmora.Server;
using Velmora.Server.Features.Console;

namespace Velmora.Desktop.Bootstrap;

/// <summary>
/// The embedded server with its operator's console, for --console: the console gets a random password made
/// for this run alone, printed once with the console's loopback address on the game's standard output and
/// kept nowhere (the server holds only its hash). The next run has another.
/// </summary>
public static class OperatorConsole
{
    public static async Task<EmbeddedGameServer> StartAsync(IConfiguration section, string database, BalanceSeed? seed, TextWriter output)
    {
        var password = OperatorPassword.NewRandomPassword();
        var server = await EmbeddedGameServer.StartWithConsoleAsync(section, database, OperatorPassword.Hash(password), seed);
        await output.WriteLineAsync($"velmora: operator console at {server.ConsoleUrl} (password for this run: {password})");
        await output.FlushAsync();
        return server;
    }
}
