using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Microsoft.Extensions.Configuration;
using Velmora.Desktop.Tests.Support;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Game.Frame;
using Velmora.Game.Net;
using Velmora.Protocol;
using Velmora.Server.Hosting;
using Velmora.Server;
using Velmora.Server.Http;
using Velmora.Server.Storage;
using GameHttpClient = Velmora.Game.Net.HttpClient;

namespace Velmora.Desktop.Tests.Contract;

/// <summary>
/// Every exchange of the game's client with the real server, recorded on the wire: each answer reads into its
/// shared record as the game reads it and writes back as the same JSON (no member the server sets is lost, none
/// is made up), and each body the game sends reads into the server's record and writes back the same. A record,
/// an option or a JSON context changed on one side alone fails here.
/// </summary>
[Collection(ProcessWide.Name)]
public class AnswerContractTests
{
    private const string Secret = "contract-secret";

    // How the game maps records (its options), inspecting the records that its compiled context leaves out.
    private static readonly JsonSerializerOptions sGame = new(Json.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    [Fact]
    public async Task EveryAnswerReadsWholeIntoItsSharedRecord_AndEveryBodyIntoTheServers()
    {
        using var dir = new TempFolder();
        var settings = new Dictionary<string, string?> { ["Server:SigningSecret"] = Secret };
        foreach (var (key, value) in LiftedLimits.Unless(null)) settings["Server:" + key] = value;
        var section = new ConfigurationBuilder().AddInMemoryCollection(settings).Build().GetSection("Server");
        var log = new MemoryLog();
        var wire = new Recorder();

        await using (var server = await EmbeddedGameServer.StartAsync(section, dir.File("server.db")))
        {
            var host = new HeadlessHost(new WorldOptions { Log = log, Clock = Clock.Virtual(DateTime.Now) });
            NetSettings.Register(host.World, new NetSettings(server.BaseUrl.ToString(), NetSettings.DefaultApplicationId, Secret) { Transport = () => wire });
            using var events = EventOutbox.Open(host.World, dir.Path, new EventOutboxLimits { FirstWaitSeconds = 0, IntervalSeconds = 0, BacklogSeconds = 0 })!;

            bool? loggedIn = null;
            HttpManager.Instance.login(ok => loggedIn = ok);
            Assert.True(ContractRun.Until(host, () => loggedIn != null), "timed out");
            Assert.True(loggedIn, ContractRun.Said(log));
            HttpManager.Instance.getConfig();
            Assert.True(ContractRun.Until(host, () => wire.Count(ApiPaths.Config) == 1), "timed out");

            var outbox = CreditOutbox.Instance;
            outbox.Add(0.01m, 1);
            outbox.Add(0.01m, 1);
            outbox.Flush();
            events.add("start");
            events.add("ad_rv_show", "location", "hammer");
            Assert.True(ContractRun.Until(host, () => outbox.Credits().Count == 0 && events.waitingCount == 0), "timed out");

            // A lone credit, accepted, and one above the red-packet table, refused with the balance.
            int lone = 0;
            foreach (var (money, id) in new[] { ("0.01", "lone-1"), ("50.00", "lone-2") })
                GameHttpClient.Instance.POSTAnswer(HttpManager.URL_SYNC_DATA, (_, _) => lone++, Json.ToJson(new CreditRequest(money, 1, id)), HttpManager.Instance.getHeaders());
            // An advert report, and one refused as malformed: the error envelope.
            HttpManager.Instance.syncAd(1, "hammer");
            HttpManager.Instance.syncAd(1, new string('x', 100));
            Assert.True(ContractRun.Until(host, () => lone == 2 && wire.Count(ApiPaths.Ad) == 2), "timed out");

            // No request yet; one accepted; a second refused while the first is open; the first refused by an operator.
            int heard = 0;
            var withdrawals = WithdrawalManager.Instance;
            withdrawals.fetch(_ => heard++);
            Assert.True(ContractRun.Until(host, () => heard == 1), "timed out");
            withdrawals.request(0.01m, (_, _) => heard++);
            Assert.True(ContractRun.Until(host, () => heard == 2), "timed out");
            withdrawals.request(0.01m, (_, _) => heard++);
            Assert.True(ContractRun.Until(host, () => heard == 3), "timed out");
            await using (var store = SqlGameStore.Open(dir.File("server.db")))
            {
                var open = Assert.Single(await store.OpenWithdrawalsAsync(default));
                Assert.NotNull(await store.DecideWithdrawalAsync(new WithdrawalDecision(open.WithdrawalId, false, "账户信息不符 <请核对>", DateTimeOffset.UtcNow), default));
            }
            withdrawals.fetch(_ => heard++);
            Assert.True(ContractRun.Until(host, () => heard == 4), "timed out");
        }

        var exchanges = wire.Exchanges.ToList();
        foreach (var exchange in exchanges)
        {
            var (request, answer) = Records(exchange);
            Assert.True(exchange.Status != 0, $"{exchange}: no answer");
            AnswerReadsWhole(answer, exchange);
            if (request != null) BodyReadsWhole(request, exchange);
        }
        // Each answer was met with its data, the withdrawal with every member set.
        var met = exchanges.Where(e => Data(e) is JsonObject).Select(e => (Records(e).Answer.Name, e.Status)).ToHashSet();
        Assert.Superset(new HashSet<(string, int)>
        {
            (nameof(LoginResponse), 200), (nameof(ConfigResponse), 200), (nameof(CreditBatchAnswer), 200), (nameof(EventBatchAnswer), 200),
            (nameof(CreditResponse), 200), (nameof(CreditResponse), 409), (nameof(WithdrawalResponse), 200), (nameof(WithdrawalResponse), 409),
        }, met);
        Assert.Contains(exchanges, e => e.Path.EndsWith(ApiPaths.Ad, StringComparison.Ordinal) && e.Status == 400);
        Assert.Equal([200, 200, 409, 200], exchanges.Where(e => e.Path.EndsWith(ApiPaths.Withdrawals, StringComparison.Ordinal)).Select(e => e.Status));
        var decided = Data(exchanges.Last(e => e.Path.EndsWith(ApiPaths.Withdrawals, StringComparison.Ordinal)))!["withdrawal"]!.AsObject();
        Assert.All(decided, member => Assert.NotNull(member.Value));
        Assert.Equal(WithdrawalInfo.REFUSED, (string?)decided["state"]);
    }

    /// <summary>The shared records of an exchange: the body's (none for a GET) and the answer's data.</summary>
    private static (Type? Request, Type Answer) Records(Exchange exchange)
    {
        var path = exchange.Path;
        bool Is(string end) => path.EndsWith(end, StringComparison.Ordinal);
        if (Is(ApiPaths.Login)) return (typeof(LoginRequest), typeof(LoginResponse));
        if (path.Contains(ApiPaths.Config, StringComparison.Ordinal)) return (null, typeof(ConfigResponse));
        if (Is(ApiPaths.Credits)) return (typeof(CreditBatchRequest), typeof(CreditBatchAnswer));
        if (Is(ApiPaths.Credit)) return (typeof(CreditRequest), typeof(CreditResponse));
        if (Is(ApiPaths.Events)) return (typeof(EventBatch), typeof(EventBatchAnswer));
        // An advert report answers with no data.
        if (Is(ApiPaths.Ad)) return (typeof(AdRequest), typeof(object));
        if (Is(ApiPaths.Withdrawals)) return (exchange.Method == "GET" ? null : typeof(WithdrawalBody), typeof(WithdrawalResponse));
        throw new Xunit.Sdk.XunitException($"{exchange}: a path this test does not know");
    }

    /// <summary>The answer read as the game reads it, into the envelope of the shared record, and written again.</summary>
    private static void AnswerReadsWhole(Type data, Exchange exchange)
    {
        var envelope = typeof(BaseModel<>).MakeGenericType(data);
        var read = JsonSerializer.Deserialize(exchange.Answer, envelope, sGame);
        var again = JsonSerializer.Serialize(read, envelope, sGame);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(exchange.Answer), JsonNode.Parse(again)),
            $"{exchange}\nread into {envelope.Name}[{data.Name}] it holds {again}");
    }

    /// <summary>The game's body read by the server's own shape of the shared record, and written again.</summary>
    private static void BodyReadsWhole(Type record, Exchange exchange)
    {
        var shape = ServerShape(record);
        var read = JsonSerializer.Deserialize(exchange.Body, shape);
        var again = JsonSerializer.Serialize(read, shape);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(exchange.Body), JsonNode.Parse(again)),
            $"{exchange}\nthe server's {record.Name} reads {again}");
    }

    private static JsonTypeInfo ServerShape(Type record) =>
        (JsonTypeInfo)typeof(JsonSetup).GetMethod(nameof(JsonSetup.ShapeOf))!.MakeGenericMethod(record).Invoke(null, null)!;

    private static JsonNode? Data(Exchange exchange) => JsonNode.Parse(exchange.Answer)!["data"];

    private sealed record Exchange(string Method, string Path, string Body, int Status, string Answer)
    {
        public override string ToString() => $"{Method} {Path} {Body} → {Status} {Answer}";
    }

    /// <summary>The game's connection handler, keeping each request's body and its answer as they went over the wire.</summary>
    private sealed class Recorder() : DelegatingHandler(new SocketsHttpHandler())
    {
        public ConcurrentQueue<Exchange> Exchanges { get; } = new();

        public int Count(string path) => Exchanges.Count(e => e.Path.Contains(path, StringComparison.Ordinal));

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
            var response = await base.SendAsync(request, cancellationToken);
            // Read into the content's buffer: the game reads it again from there.
            var answer = await response.Content.ReadAsStringAsync(cancellationToken);
            Exchanges.Enqueue(new Exchange(request.Method.Method, request.RequestUri!.AbsolutePath, body, (int)response.StatusCode, answer));
            return response;
        }
    }
}
