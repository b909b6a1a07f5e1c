using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Bootstrap;

/// <summary>The game cannot start as asked (a setting of the wrong kind, no display): exit code 2 with this message.</summary>
public sealed class GameStartException : Exception
{
    public GameStartException(string message) : base(message) { }

    public GameStartException(string message, Exception inner) : base(message, inner) { }
}
