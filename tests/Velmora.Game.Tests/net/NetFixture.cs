using Microsoft.Extensions.Time.Testing;
using Velmora.Engine.Core;
using Velmora.Game.Net;


namespace Velmora.Game.Tests.Net;

/// <summary>A game world whose settings point at a scripted loopback server.</summary>
public sealed class NetFixture : IDisposable
{
    public const string AppId = "com.velmora.test";
    public const string Secret = "k9Zt3stX1";
    private const string LinePrefix = "<color=#0000FF>------------TAG------------Tag:HttpClient>>>>>";

    private readonly FakeTimeProvider? mClock;
    private readonly TimeSpan mTimeout;
    private int mTimedOut;

    /// <summary>
    /// With a <paramref name="clock"/> of the test's, request deadlines run on it: it moves past a
    /// deadline only when every request still out is one the server holds without an answer, so a
    /// slow machine never turns an answer into a time-out.
    /// </summary>
    public NetFixture(TimeSpan? timeout = null, FakeTimeProvider? clock = null)
    {
        mClock = clock;
        mTimeout = timeout ?? TimeSpan.FromSeconds(10);
        Game = new GameFixture();
        Server = new LoopbackServer();
        NetSettings.Register(World, new NetSettings(Server.BaseUrl, AppId, Secret)
        {
            RequestTimeout = mTimeout,
            RequestClock = clock ?? TimeProvider.System,
        });
    }

    public GameFixture Game { get; }
    public LoopbackServer Server { get; }
    public World World => Game.World;
    public MemoryLog Log => Game.Log;

    /// <summary>The client's log lines, without the logger's colour tag.</summary>
    public List<string> NetLines => Log.Infos.Where(l => l.StartsWith(LinePrefix, StringComparison.Ordinal))
        .Select(l => l[LinePrefix.Length..^"</color>".Length]).ToList();

    /// <summary>
    /// Steps frames until the condition holds. Between frames it waits for an answer in flight, so
    /// game time moves on only as answers arrive (a real answer takes real time, a frame does not).
    /// </summary>
    public void RunUntil(Func<bool> done, double maxSeconds = 30)
    {
        bool reached = Game.Host.RunUntil(() =>
        {
            if (done()) return true;
            var inFlight = HttpClient.HasInstance ? HttpClient.Instance.inFlight() : [];
            if (inFlight.Length == 0) return false;
            var hang = Server.NextHang;
            if (mClock != null && Server.Hung - mTimedOut >= inFlight.Length)
            {
                mTimedOut += inFlight.Length;
                mClock.Advance(mTimeout);
                Task.WaitAny(inFlight, TimeSpan.FromSeconds(20));
            }
            else
            {
                Task.WaitAny([.. inFlight, hang], TimeSpan.FromSeconds(20));
            }
            return false;
        }, maxSeconds);
        Assert.True(reached, "the condition did not come true");
    }

    /// <summary>Steps until no request is in flight any more.</summary>
    public void Settle() => RunUntil(() => !HttpClient.HasInstance || HttpClient.Instance.inFlight().Length == 0);

    public void Dispose() => Server.Dispose();
}
