using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Velmora.Protocol;
using Velmora.Server.Hosting;
using Velmora.Server;
using Velmora.Desktop.Tests.Support;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Game.Net;

namespace Velmora.Desktop.Tests.Contract;

/// <summary>
/// The game's client against the real server, over what both compile from the protocol project: backlogs of
/// several batches of credits and of events all arrive, each once, also when the client's batch is larger
/// than the server takes or one credit in it is one the server cannot read (that one alone is set aside).
/// </summary>
[Collection(ProcessWide.Name)]
public class ProtocolContractTests
{
    private const string Secret = "contract-secret";
    private const int Credits = 3 * CreditLimits.MaxCredits + 5;
    private const int Events = 2 * EventLimits.MaxEvents + 50;

    [Theory]
    [InlineData(CreditLimits.MaxCredits, EventLimits.MaxEvents, -1)]
    // A client that sends more at once than the server takes (as if the server's limits were lowered).
    [InlineData(CreditLimits.MaxCredits + 8, EventLimits.MaxEvents + 50, -1)]
    // One credit the server refuses the whole batch for, in the middle of the backlog and at its head.
    [InlineData(CreditLimits.MaxCredits, EventLimits.MaxEvents, 40)]
    [InlineData(CreditLimits.MaxCredits, EventLimits.MaxEvents, 0)]
    public async Task EveryCreditAndEventOfABacklogArrivesOnce(int clientCredits, int clientEvents, int malformedAt)
    {
        using var dir = new TempFolder();
        var settings = new Dictionary<string, string?> { ["Server:SigningSecret"] = Secret };
        foreach (var (key, value) in LiftedLimits.Unless(null)) settings["Server:" + key] = value;
        var section = new ConfigurationBuilder().AddInMemoryCollection(settings).Build().GetSection("Server");
        var log = new MemoryLog();
        var sentCredits = new List<string>();
        var sentEvents = new List<string>();
        CreditInfo? malformed = null;
        int loginEvents = 0;

        await using (var server = await EmbeddedGameServer.StartAsync(section, dir.File("server.db")))
        {
            var host = new HeadlessHost(new WorldOptions { Log = log, Clock = Clock.Virtual(DateTime.Now) });
            NetSettings.Register(host.World, new NetSettings(server.BaseUrl.ToString(), NetSettings.DefaultApplicationId, Secret));
            using var events = EventOutbox.Open(host.World, dir.Path, new EventOutboxLimits { BatchEvents = clientEvents, FirstWaitSeconds = 0, IntervalSeconds = 0, BacklogSeconds = 0 })!;
            bool? loggedIn = null;
            HttpManager.Instance.login(ok => loggedIn = ok);
            ContractRun.Until(host, () => loggedIn != null);
            Assert.True(loggedIn, ContractRun.Said(log));

            var outbox = CreditOutbox.Instance;
            outbox.BatchLimit = clientCredits;
            for (int i = 0; i < Credits; i++) sentCredits.Add(outbox.Add(0.01m, 1).id);
            if (malformedAt >= 0)
            {
                // A damaged record: a credit without its amount, which the server reads as a malformed body.
                var record = JsonNode.Parse(host.World.Prefs.GetString(CreditOutbox.KEY_CREDIT_OUTBOX))!.AsArray();
                record[malformedAt]!["money"] = null;
                host.World.Prefs.SetString(CreditOutbox.KEY_CREDIT_OUTBOX, record.ToJsonString());
                malformed = outbox.Credits()[malformedAt];
                sentCredits.RemoveAt(malformedAt);
            }
            // The login's own events go first, with the rest.
            loginEvents = events.waitingCount;
            for (int i = 0; i < Events; i++) events.add("start");
            sentEvents.AddRange(events.getEvents().Skip(loginEvents).Select(e => e.id));

            outbox.Flush();
            ContractRun.Until(host, () => outbox.Credits().Count == 0 && events.waitingCount == 0);
            Assert.True(outbox.Credits().Count == 0 && events.waitingCount == 0, ContractRun.Said(log));
        }

        using var connection = new SqliteConnection($"Data Source={dir.File("server.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        Assert.Equal(sentCredits.Order(), Column(connection, "SELECT credit_id FROM credits WHERE credit_id IS NOT NULL").Order());
        Assert.Equal(sentCredits.Count, int.Parse(Column(connection, "SELECT total_money FROM users").Single()));
        var stored = Column(connection, "SELECT event_id FROM events");
        Assert.Equal(Events + loginEvents, stored.Count);
        Assert.Subset(stored.ToHashSet(), sentEvents.ToHashSet());
        var refused = log.Warnings.Where(line => line.Contains("refused by the server", StringComparison.Ordinal)).ToList();
        if (malformed == null) Assert.Empty(refused);
        else Assert.Contains(malformed.id, Assert.Single(refused), StringComparison.Ordinal);
    }

    private static List<string> Column(SqliteConnection connection, string sql)
    {
        using var command = new SqliteCommand(sql, connection);
        using var reader = command.ExecuteReader();
        var values = new List<string>();
        while (reader.Read()) values.Add(Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)!);
        return values;
    }
}
