using Npgsql;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests;

/// <summary>
/// Two servers on one PostgreSQL database, each with its own services, limits and writers, as two processes
/// behind a load balancer: clients spread over both, credits and advert reports of a few users at once.
/// </summary>
public sealed class TwoInstancesTests : IClassFixture<PostgresSkipNote>
{
    private const int Users = 4;
    private const int MoneyCeiling = 30;
    private const int AdCeiling = 20;

    [SkippableFact]
    public async Task ConcurrentCreditsOnTwoServersAnswerNo500AndKeepEveryTotalAndTheDailyCeilingExact()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        // Several writers in each server, so that batches of both meet in the database.
        var connection = new NpgsqlConnectionStringBuilder(database.ConnectionString) { MaxPoolSize = 16 }.ToString();
        (string, string)[] settings =
        [
            ("MaxCreditsPerDay", MoneyCeiling.ToString()), ("MaxAdReportsPerDay", AdCeiling.ToString()),
            ("RateLimit:PerDevicePerMinute", "100000"), ("RateLimit:PerAddressPerMinute", "100000"),
        ];
        await using var a = await TestServer.StartOnAsync(connection, settings);
        await using var b = await TestServer.StartOnAsync(connection, settings);
        var servers = new[] { a, b };

        // Each user logged in on one server, its requests alternating between both (tokens live in the database).
        var users = new List<(GameClient OnA, GameClient OnB)>();
        for (int u = 0; u < Users; u++)
        {
            var onA = a.NewClient();
            (await onA.LoginAsync("device-" + u)).Ok();
            users.Add((onA, new GameClient(b.Http, b.Clock, "com.velmora.game", TestServer.Secret) { Token = onA.Token }));
        }

        // Per user: 40 money credits of 0.01 (10 past the ceiling), 15 advert-only credits and 15 advert views
        // (10 past the ceiling), and 10 credits sent twice, once to each server.
        var requests = new List<Func<Task<ApiReply>>>();
        for (int u = 0; u < Users; u++)
        {
            var (onA, onB) = users[u];
            GameClient Client(int n) => n % 2 == 0 ? onA : onB;
            for (int n = 0; n < 40; n++)
            {
                var (client, id) = (Client(n), $"u{u}-m{n}");
                requests.Add(() => client.CreditAsync("0.01", id));
                if (n < 10) requests.Add(() => Client(n + 1).CreditAsync("0.01", id));
            }
            for (int n = 0; n < 15; n++)
            {
                var client = Client(n);
                requests.Add(() => client.CreditAsync("0"));
                requests.Add(() => client.PostAsync("api/v1/client/pri/user/ad", GameClient.Json(new { ad_type = 1, ad_location = "home" })));
            }
        }
        var replies = await Task.WhenAll(requests.OrderBy(_ => Random.Shared.Next()).Select(send => Task.Run(send)));

        Assert.DoesNotContain(replies, reply => reply.Status >= 500);
        Assert.All(replies, reply => Assert.Contains(reply.Status, new[] { 200, 429 }));
        await using var check = new NpgsqlConnection(connection);
        await check.OpenAsync();
        for (int u = 0; u < Users; u++)
        {
            var (money, rows, moneyRows, adRows, ads) = await ReadAsync(check, "device-" + u);
            Assert.Equal(MoneyCeiling * 0.01m, money);
            Assert.Equal(MoneyCeiling, moneyRows);
            Assert.Equal(AdCeiling, adRows + ads);
            // Every balance is the sum of its credits.
            Assert.Equal(money, rows);
        }
        // Exactly the ceilings were acknowledged as new (repeats of an applied id are acknowledged too).
        Assert.InRange(replies.Count(reply => reply.Status == 200), Users * (MoneyCeiling + AdCeiling), Users * (MoneyCeiling + AdCeiling + 10));

        // Twenty logins of one device at once, spread over both servers: one live token afterwards.
        var racing = Enumerable.Range(0, 20).Select(n => servers[n % 2].NewClient()).ToList();
        Assert.All(await Task.WhenAll(racing.Select(client => Task.Run(() => client.LoginAsync("racer")))), reply => reply.Ok());
        await using var tokens = new NpgsqlCommand(
            "SELECT count(*) FROM tokens JOIN users USING (user_id) WHERE device_id = 'racer'", check);
        Assert.Equal(1L, await tokens.ExecuteScalarAsync());
    }

    private static async Task<(decimal Money, decimal SumOfCredits, long MoneyCredits, long AdCredits, long AdViews)> ReadAsync(
        NpgsqlConnection connection, string device)
    {
        await using var read = new NpgsqlCommand(
            """
            SELECT u.total_money,
                   (SELECT coalesce(sum(money), 0) FROM credits c WHERE c.user_id = u.user_id),
                   (SELECT count(*) FROM credits c WHERE c.user_id = u.user_id AND c.money > 0),
                   (SELECT count(*) FROM credits c WHERE c.user_id = u.user_id AND c.money = 0),
                   (SELECT count(*) FROM ad_views v WHERE v.user_id = u.user_id)
            FROM users u WHERE u.device_id = @device
            """, connection);
        read.Parameters.AddWithValue("device", device);
        await using var reader = await read.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync());
        return (reader.GetDecimal(0), reader.GetDecimal(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4));
    }
}
