using Microsoft.Extensions.Configuration;
using SkiaSharp;
using Velmora.Game.Start;
using Velmora.Server.Hosting;
using Velmora.Server;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Window;
using Velmora.Engine.Core;
using Velmora.Game.Ads;
using Velmora.Game.Art;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Settings;

namespace Velmora.Desktop.Bootstrap;

/// <summary>
/// Starts the game: the per-world settings (links, server, adverts), the desktop host, the house
/// advertising network, the embedded game server (unless another one is named), then the start scene.
/// </summary>
public sealed class VelmoraBootstrap : IGameBootstrap, IRunVerdict, IPendingWorkPolicy, IFrameMeter, IWindowWarmUp, IDisposable
{
    public const string ServerDatabase = "server.db";

    private Task<EmbeddedGameServer>? mServer;
    private AutoplayBot? mBot;
    private World? mWorld;
    private DesktopHost? mHost;

    /// <summary>Why an autoplay run failed, or null.</summary>
    public string? Failure => mBot?.Failure;

    /// <summary>What an autoplay run counted, or null when none ran.</summary>
    public AutoplayTally? AutoplayResult => mBot?.Tally;

    /// <summary>
    /// Until the bot's first turn (the server's start, the login of the loading screen) game time
    /// waits for the server; in play the bot's credits and advert reports go out beside the game,
    /// as they would for a player.
    /// </summary>
    public bool HaltsForPendingWork => mBot == null || mBot.Tally.Turns == 0;

    /// <summary>The frames of the bot's play count in its tally; those before its first turn do not.</summary>
    public void Frame(double microseconds)
    {
        if (mBot is { Tally.Turns: > 0 } bot) bot.Tally.Frames.Add(microseconds);
    }

    public void Start(World world, GameSettings settings, IConfiguration configuration, string dataDir)
    {
        GameResources.Register(world.Resources);
        AppLinks.Register(world, new AppLinks(settings.Links.Privacy, settings.Links.User, settings.Links.Feedback));
        mWorld = world;
        mHost = new DesktopHost(world, dataDir, settings.Window.Vibration);
        HostBridge.Register(world, mHost);
        // Beside analytics.jsonl, the events wait in the data folder for the game server, unless the upload is off.
        if (settings.Analytics.Upload) EventOutbox.Open(world, dataDir);
        else EventOutbox.Discard(world, dataDir);

        StartScene.BuildCanvas(world);
        new Node(world, "CodeWarmUp").AddComponent(new CodeWarmUp(typeof(World).Assembly, typeof(GamePanel).Assembly, typeof(VelmoraBootstrap).Assembly));
        GameConfig.Instance.isLogDebug = settings.Logging.Debug;
        AdNetwork.Start(world, new HouseAdNetwork(world, settings.Ads), settings.Ads);
        if (Environment.GetEnvironmentVariable(DesktopWindow.FirstFrameVariable) == "1") new Node(world, "GameScreenMark").AddComponent<GameScreenMark>();
        if (settings.Autoplay is { } games)
            mBot = new Node(world, "Autoplay").AddComponent(new AutoplayBot(games, settings.Seed ?? 1, Console.Out)) as AutoplayBot;

        void StartGame() => StartScene.Build(world, settings.Logging.Debug, GameConfig.Instance.isShowAd);
        var external = settings.Server.BaseUrl;
        if (!string.IsNullOrWhiteSpace(external))
        {
            // The splash first here too: the window's first frame does not wait for the start scene.
            ServerGate.Open(world, () => Task.FromResult(new NetSettings(external, settings.Server.ApplicationId, settings.Server.SigningSecret)), StartGame);
            return;
        }
        var secret = InstallSecret.ReadOrCreate(dataDir);
        var serverSettings = configuration.GetSection("Server");
        var own = new Dictionary<string, string?> { ["SigningSecret"] = secret };
        if (settings.Autoplay != null)
        {
            // The bot plays thousands of times a person's pace; the per-minute limits and the daily
            // ceilings are set for a person, and would hold every credit of a long run back in the outbox.
            foreach (var (limit, lifted) in LiftedLimits.Unless(serverSettings)) own[limit] = lifted;
        }
        // The pace of play counts the adverts the game shows before a packet: none with adverts off.
        if (serverSettings["Pace:AdvertSeconds"] == null)
            own["Pace:AdvertSeconds"] = GameConfig.Instance.isShowAd
                ? Math.Clamp(settings.Ads.VideoSeconds, 0, 600).ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
        var section = new ConfigurationBuilder()
            .AddConfiguration(GameServerSettings.ForServer(serverSettings))
            .AddInMemoryCollection(own)
            .Build();
        // A database the server makes anew (none yet, or a damaged one moved aside) starts from the
        // balance the player sees here: the login then settles the game to it instead of to zero.
        var seed = new BalanceSeed(world.Platform.DeviceId, HttpManager.CHANNEL, UnsentBalance()) { WaitingCredits = WaitingMoneyCredits() };
        // Off the main thread, once the window has drawn its first frame: the splash waits for it.
        async Task<NetSettings> StartServer()
        {
            mServer = Task.Run(async () =>
            {
                var database = Path.Combine(dataDir, ServerDatabase);
                var server = settings.Server.Console
                    ? await OperatorConsole.StartAsync(section, database, seed, Console.Out)
                    : await EmbeddedGameServer.StartAsync(section, database, seed);
                if (server.DatabaseNote is { } note) world.Log.Warning("the embedded game server's " + note);
                _ = WarmUp(server);
                return server;
            });
            // Awaited, so that a failed start comes out with its own reason.
            var started = await mServer;
            // Through the server's own socket (or with its run's secret): no other local user reaches it.
            return new NetSettings(started.BaseUrl.ToString(), settings.Server.ApplicationId, secret) { Transport = started.NewHandler };
        }
        ServerGate.Open(world, StartServer, StartGame);
    }

    /// <summary>The money credits still waiting to be sent (the new database's pace allows them).</summary>
    private static int WaitingMoneyCredits() =>
        CreditOutbox.Instance.Credits().Count(credit =>
            decimal.TryParse(credit.money, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out var money) && money > 0);

    /// <summary>The stored balance less the credits still waiting to be sent, which the login delivers on top of it.</summary>
    private static decimal UnsentBalance()
    {
        decimal waiting = 0;
        foreach (var credit in CreditOutbox.Instance.Credits())
            if (decimal.TryParse(credit.money, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out var money)) waiting += money;
        return Math.Max(0, DataManager.Instance.getMoney() - waiting);
    }

    /// <summary>
    /// Loads the sprite painter's library and readies its first calls (gradients, turned ovals: what
    /// the splash is made of) on a scrap of canvas, so that painting the splash beside the opening
    /// window does not begin with them.
    /// </summary>
    public void WarmUp() =>
        Painter.Render(16, 16, canvas =>
        {
            using var fill = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 16), [SKColors.White, SKColors.Black], SKShaderTileMode.Clamp),
            };
            canvas.DrawRect(0, 0, 16, 16, fill);
            canvas.Save();
            canvas.RotateDegrees(30, 8, 8);
            canvas.DrawOval(8, 8, 6, 3, fill);
            canvas.Restore();
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(8, 8), 8, [SKColors.White, SKColors.Transparent], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, 16, 16, fill);
        });

    /// <summary>
    /// One request to the server's health check beside the game's start, so that the first login
    /// does not also pay for readying the web stack of both sides (a few hundred milliseconds).
    /// </summary>
    private static async Task WarmUp(EmbeddedGameServer server)
    {
        try
        {
            using var client = new System.Net.Http.HttpClient(server.NewHandler()) { Timeout = TimeSpan.FromSeconds(5) };
            using var _ = await client.GetAsync(new Uri(server.BaseUrl, "health"));
        }
        catch (Exception e) when (e is System.Net.Http.HttpRequestException or TaskCanceledException)
        {
            // Only a head start: the login reports a server that does not answer.
        }
    }

    public void Dispose()
    {
        if (mServer is { IsCompletedSuccessfully: true }) mServer.Result.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        // The run's files closed: on Windows a file still open keeps its folder (a headless run's
        // temporary one) from being removed.
        if (mWorld != null) EventOutbox.Of(mWorld)?.Dispose();
        mHost?.Dispose();
    }
}
