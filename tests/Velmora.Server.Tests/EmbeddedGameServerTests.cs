/*
 * Runs the server the way the game embeds it, from a configuration section and a database path,
 * and checks what it does with its settings, files and listeners. Most tests make a temporary
 * folder, start the server on a database inside it, talk to it as a game client and delete the
 * folder in a finally block. Several start the server twice on one file, or damage the file
 * between or during runs, to see what survives. Pooled SQLite connections outlive a server, so
 * they are cleared wherever files are about to be replaced or removed.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Velmora.Server.Hosting;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests;

/// <summary>
/// No constructor takes the fixture; xUnit still creates it once for the class.
/// </summary>
public sealed class EmbeddedGameServerTests : IClassFixture<PostgresSkipNote>
{
    [Theory]
    [InlineData("", "", "Server:SigningSecret")]
    [InlineData("s3cr3t-9a", "MergeNum=0", "Server:MergeNum")]
    [InlineData("s3cr3t-9a", "MaxCredit=0.001", "Server:MaxCredit")]
    [InlineData("s3cr3t-9a", "TokenDays=many", "Server:TokenDays")]
    [InlineData("s3cr3t-9a", "BareEndpoint=maybe", "Server:BareEndpoint")]
    public async Task ItRefusesToStartWithAMissingOrWrongSetting(string secret, string setting, string named)
    {
        var values = new Dictionary<string, string?> { ["SigningSecret"] = secret };
        // Only a text with exactly one equals sign matches: "MergeNum=0" gives the key MergeNum
        // and the value 0, while the empty text of the first case adds nothing. A value that
        // itself holds an equals sign would be dropped without a word.
        if (setting.Split('=') is [var key, var value])
        {
            values[key] = value;
        }
        // The keys stand at the root here, without a Server prefix, yet the messages are expected
        // to name them with it.
        var section = new ConfigurationBuilder().AddInMemoryCollection(values).Build();

        // ThrowsAsync wants this exact type; a derived exception would fail the test.
        var problem = await Assert.ThrowsAsync<InvalidOperationException>(
            () => EmbeddedGameServer.StartAsync(section, Path.Combine(Path.GetTempPath(), "never-made", "server.db")));

        Assert.Contains(named, problem.Message);
    }

    // The game's own keys (Console, BaseUrl) are not the server's: the game leaves them out of what it passes.
    [Theory]
    [InlineData("RateLimit:PerAdressPerMinute", "Server:RateLimit:PerAdressPerMinute")]
    [InlineData("console", "Server:console")]
    [InlineData("Pace:MergeNum", "Server:Pace:MergeNum")]
    public async Task ItRefusesToStartWithAKeyThatIsNoSetting(string key, string named)
    {
        // The secret is present, so the unknown key is what stops the start. Pace:MergeNum shows
        // that the whole path counts: MergeNum is a setting at the top level but not under Pace.
        var section = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["SigningSecret"] = "s3cr3t-9a", [key] = "5" }).Build();

        var problem = await Assert.ThrowsAsync<UnknownSettingException>(
            () => EmbeddedGameServer.StartAsync(section, Path.Combine(Path.GetTempPath(), "never-made", "server.db")));

        Assert.Equal($"{named} is not a setting", problem.Message);
    }

    [Fact]
    public async Task ItListensOnLoopbackAndKeepsItsDataWhereTheGameSays()
    {
        var folder = Directory.CreateTempSubdirectory("velmora-embedded-").FullName;
        var databasePath = Path.Combine(folder, "data", "server.db");
        // The section names a database of its own, so the test can tell which wins: the path
        // passed as an argument must be used, and ignored.db must never appear.
        var section = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Server:SigningSecret"] = "s3cr3t-9a",
                ["Server:Database"] = Path.Combine(folder, "ignored.db"),
            })
            .Build().GetSection("Server");
        try
        {
            await using (var server = await EmbeddedGameServer.StartAsync(section, databasePath))
            {
                Assert.Equal("127.0.0.1", server.BaseUrl.Host);
                // The address must carry the port really bound, since a client could not connect
                // to port 0.
                Assert.NotEqual(0, server.BaseUrl.Port);
                // With a closing slash, a relative path such as "health" is added to the base
                // address instead of replacing its last segment.
                Assert.EndsWith("/", server.BaseUrl.AbsoluteUri);
                using var http = new HttpClient { BaseAddress = server.BaseUrl };
                var reply = await ApiReply.ReadAsync(await http.GetAsync("health"));
                reply.Ok();
                Assert.Equal("wal", JournalMode(databasePath));
            }
            // Checked after the block has disposed the server, so the file has to outlast it.
            Assert.True(File.Exists(databasePath));
            Assert.False(File.Exists(Path.Combine(folder, "ignored.db")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    // What server.db was at the start: none, damaged, or a good one the device already has a balance in.
    [InlineData("none", "12.30")]
    [InlineData("damaged", "12.30")]
    [InlineData("good", "0.30")]
    // Damage of a good one: each is treated like a missing file, moved aside and the balance seeded.
    [InlineData("empty", "12.30")]
    [InlineData("truncated", "12.30")]
    [InlineData("zeroed page", "12.30")]
    [InlineData("random bytes", "12.30")]
    [InlineData("a folder", "12.30")]
    public async Task ADatabaseMadeAtTheStartGivesTheGamesBalanceAndADamagedOneIsMovedAside(string before, string balance)
    {
        var folder = Directory.CreateTempSubdirectory("velmora-embedded-").FullName;
        var databasePath = Path.Combine(folder, "server.db");
        var section = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Server:SigningSecret"] = "s3cr3t-9a" })
            .Build().GetSection("Server");
        // The seed's 12.30 and the 0.30 credited below differ on purpose: the balance at the login
        // tells whether the start made a new database or kept the old one.
        var seed = new BalanceSeed("device-1", GameClient.Channel, 12.30m);
        try
        {
            if (before == "damaged") await File.WriteAllTextAsync(databasePath, "not a database at all, but long enough to be read as one");
            // The remaining cases need a real database first, so a server without a seed runs once
            // and leaves device-1 with 0.30.
            if (before != "none" && before != "damaged")
            {
                await using var first = await EmbeddedGameServer.StartAsync(section, databasePath, seed: null);
                var client = Client(first);
                (await client.LoginAsync("device-1")).Ok();
                (await client.CreditAsync("0.30", "credit-1")).Ok();
            }
            // Pooled connections would keep the file open, which can block replacing it and leave
            // the damage unseen.
            SqliteConnection.ClearAllPools();
            // Null for the cases that the switch does not touch, so the null-forgiving uses below
            // are only reached with bytes loaded.
            var good = before is "none" or "damaged" or "good" ? null : await File.ReadAllBytesAsync(databasePath);
            switch (before)
            {
                case "empty": await File.WriteAllBytesAsync(databasePath, []); break;
                case "truncated": await File.WriteAllBytesAsync(databasePath, good![..100]); break;
                // The first 4096 bytes are the first page, which in SQLite holds the file header
                // and the root of the schema table.
                case "zeroed page": Array.Clear(good!, 0, 4096); await File.WriteAllBytesAsync(databasePath, good!); break;
                // A fixed seed gives the same bytes on every run, so a failure can be repeated.
                case "random bytes": new Random(7).NextBytes(good!); await File.WriteAllBytesAsync(databasePath, good!); break;
                case "a folder": File.Delete(databasePath); Directory.CreateDirectory(databasePath); break;
            }

            // The seed is passed in every case, the good one too, where it must be left unused.
            await using var server = await EmbeddedGameServer.StartAsync(section, databasePath, seed);
            var login = (await Client(server).LoginAsync("device-1")).Ok();

            Assert.Equal(balance, login.GetProperty("user").GetProperty("totalMoney").GetString());
            Assert.Equal(1, login.GetProperty("user").GetProperty("login_day").GetInt32());
            bool movedAside = before is not ("none" or "good");
            // Looks for entries and not just files, because in the folder case the thing moved
            // aside is a directory. The -wal and -shm companions may match the pattern as well and
            // are left out of the count.
            var aside = Directory.GetFileSystemEntries(folder, "server.db.damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
            Assert.Equal(movedAside ? 1 : 0, aside.Length);
            // The note may be null when nothing was moved; comparing with true turns that into
            // false.
            Assert.Equal(movedAside, server.DatabaseNote?.Contains("moved aside to server.db.damaged-", StringComparison.Ordinal) == true);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task ACleanStopLeavesEverythingInTheFileAndACreditIdCountsOnceOverEveryAccount()
    {
        var folder = Directory.CreateTempSubdirectory("velmora-embedded-").FullName;
        var databasePath = Path.Combine(folder, "server.db");
        var section = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Server:SigningSecret"] = "s3cr3t-9a" })
            .Build().GetSection("Server");
        try
        {
            // Leaving this block disposes the server, which is the clean stop under test.
            await using (var first = await EmbeddedGameServer.StartAsync(section, databasePath, seed: null))
            {
                var client = Client(first);
                (await client.LoginAsync("device-1")).Ok();
                (await client.CreditAsync("0.30", "credit-1")).Ok();
            }
            // A lost -wal after a clean stop costs nothing.
            File.Delete(databasePath + "-wal");
            await using var server = await EmbeddedGameServer.StartAsync(section, databasePath, seed: null);
            Assert.Equal("0.30", (await Client(server).LoginAsync("device-1")).Ok().GetProperty("user").GetProperty("totalMoney").GetString());
            // Read from the file by its path, and asked before device-2 logs in, while device-1 is
            // the only device known.
            Assert.Equal("device-1", EmbeddedGameServer.LastDevice(databasePath));

            // The same install under a new account sends its waiting credit again: answered, not booked again.
            var other = Client(server);
            (await other.LoginAsync("device-2")).Ok();
            (await other.CreditAsync("0.30", "credit-1")).Ok();
            // A second booking would show 0.30 here.
            Assert.Equal("0.00", (await other.LoginAsync("device-2")).Ok().GetProperty("user").GetProperty("totalMoney").GetString());
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("users")]
    [InlineData("credits")]
    public async Task DamageFoundWhileRunningIsMendedAtOnceWithTheBalanceTheServerLastTold(string table)
    {
        var folder = Directory.CreateTempSubdirectory("velmora-embedded-").FullName;
        var databasePath = Path.Combine(folder, "server.db");
        var section = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Server:SigningSecret"] = "s3cr3t-9a" })
            .Build().GetSection("Server");
        try
        {
            // The expected total is built up from here: 1.00 from the seed, two credits of 0.10,
            // and 0.05 sent after the damage.
            await using var server = await EmbeddedGameServer.StartAsync(section, databasePath, new BalanceSeed("device-1", GameClient.Channel, 1.00m));
            var client = Client(server);
            (await client.LoginAsync("device-1")).Ok();
            (await client.CreditAsync("0.10", "credit-1")).Ok();
            (await client.CreditAsync("0.10", "credit-2")).Ok();

            // Everything into the file, then the table's page zeroed under the running server.
            long page;
            // Without pooling the connection really closes at the end of the block and holds
            // nothing on the file.
            using (var side = new SqliteConnection($"Data Source={databasePath};Pooling=False"))
            {
                side.Open();
                using var checkpoint = side.CreateCommand();
                // Copies the pages from the -wal into the main file and empties the -wal.
                // Otherwise a good copy of the page could still be read from there, and the damage
                // would go unnoticed.
                checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                checkpoint.ExecuteNonQuery();
                using var root = side.CreateCommand();
                // rootpage is the number of the table's first page in the file.
                root.CommandText = $"SELECT rootpage FROM sqlite_master WHERE name = '{table}'";
                page = (long)root.ExecuteScalar()!;
            }
            // The running server has the file open too, so sharing must allow both reading and
            // writing.
            using (var file = new FileStream(databasePath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            {
                // SQLite counts pages from 1, so page 5 starts at 4 * 4096 = 16384.
                file.Position = (page - 1) * 4096;
                file.Write(new byte[4096]);
            }
            // Makes the server open fresh connections, which have no cached copy of the page and
            // must read the zeros.
            SqliteConnection.ClearAllPools();

            // The request that meets the damage may fail; the game sends it again, and it goes on from there.
            for (int attempt = 0; attempt < 2; attempt++)
            {
                var answer = await client.CreditAsync("0.05", "credit-3");
                if (answer.Status == 200 && answer.Code == 200) break;
            }
            var login = (await client.LoginAsync("device-1")).Ok();

            // 1.00 + 0.10 + 0.10 + 0.05. A repair that went back to the starting seed would lose
            // the first two credits and end at 1.05.
            Assert.Equal("1.25", login.GetProperty("user").GetProperty("totalMoney").GetString());
            Assert.Single(Directory.GetFiles(folder, "server.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task TheDatabaseItsCompanionsItsNewFolderAndTheSecretFileAreTheOwnersAlone()
    {
        // Stops the test before the mode calls, which throw on Windows; the attribute above tells
        // the platform analyzer the same.
        Skip.If(OperatingSystem.IsWindows(), "Windows has no owner-only file modes");
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var folder = Directory.CreateTempSubdirectory("velmora-owner-").FullName;
        var secretFile = Path.Combine(folder, "secret");
        // The file ends in a newline but the client below signs without one, so the login only
        // works if the server drops it.
        await File.WriteAllTextAsync(secretFile, "s3cr3t-from-a-file\n");
        // Starts out readable by group and others, so that the check below proves the server
        // narrowed it.
        File.SetUnixFileMode(secretFile, owner | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var section = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Server:SigningSecretFile"] = secretFile })
            .Build().GetSection("Server");
        // Folders the server has to make for its database, two deep: both become the owner's alone.
        var databasePath = Path.Combine(folder, "data", "inner", "server.db");
        try
        {
            await using (var server = await EmbeddedGameServer.StartAsync(section, databasePath))
            {
                using var http = new HttpClient { BaseAddress = server.BaseUrl };
                var client = new GameClient(http, TimeProvider.System, "com.velmora.game", "s3cr3t-from-a-file");
                (await client.LoginAsync("device-1")).Ok();
                // Checked while the server runs and after a login, because SQLite normally removes
                // the -wal and -shm files when the last connection closes.
                foreach (var file in new[] { databasePath, databasePath + "-wal", databasePath + "-shm", secretFile })
                {
                    // The file name is in both tuples only so that a failure tells which file has
                    // the wrong mode.
                    Assert.Equal((file, owner), (file, File.GetUnixFileMode(file)));
                }
                // A folder needs the execute bit as well, or its owner could not enter it.
                Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(databasePath)!));
                Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(folder, "data")));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task AFreshDatabaseLetsTheCreditsTheGameStillHoldsArriveAboveThePace()
    {
        var folder = Directory.CreateTempSubdirectory("velmora-seed-").FullName;
        var section = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Server:SigningSecret"] = "s3cr3t-9a", ["Server:Pace:BurstCredits"] = "4" })
            .Build().GetSection("Server");
        try
        {
            // Ten credits made before this database existed, on a burst of four: fourteen go, the fifteenth waits.
            await using var server = await EmbeddedGameServer.StartAsync(section, Path.Combine(folder, "server.db"),
                new BalanceSeed("device-1", GameClient.Channel, 12.30m) { WaitingCredits = 10 });
            var client = Client(server);
            (await client.LoginAsync("device-1")).Ok();
            // The ids w-0 to w-14 all differ, so none of the fifteen passes as a repeat, and
            // sending them in one batch leaves hardly any time for the pace to let more through.
            var batch = (await client.CreditsAsync(Enumerable.Range(0, 15).Select(i => ("0.18", "w-" + i)).ToArray())).Ok();

            // A burst of 4 plus 10 waiting credits lets 14 through; 429 for the last shows that
            // the allowance is added to the pace and does not switch it off.
            Assert.Equal(Enumerable.Repeat(200, 14).Append(429),
                batch.GetProperty("results").EnumerateArray().Select(r => r.GetProperty("code").GetInt32()));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public async Task TheGamesOwnServerListensOnASocketInItsDataFolderAndItsConsolePortServesNoGamePathWithoutTheRunsSecret()
    {
        // Without socket support the server could not listen the way this test expects, so it is
        // skipped, not failed.
        Skip.IfNot(System.Net.Sockets.Socket.OSSupportsUnixDomainSockets, "the platform has no Unix domain sockets");
        var folder = Directory.CreateTempSubdirectory("velmora-socket-").FullName;
        var section = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Server:SigningSecret"] = "s3cr3t-9a" })
            .Build().GetSection("Server");
        try
        {
            // A socket file left by an earlier run is no obstacle.
            await File.WriteAllTextAsync(Path.Combine(folder, "server.sock"), "");
            // Takes the hash of the operator's password, not the password itself.
            await using var server = await EmbeddedGameServer.StartWithConsoleAsync(section, Path.Combine(folder, "server.db"),
                Features.Console.OperatorPassword.Hash("pass-for-this-run-1"));

            Assert.Equal(Path.Combine(folder, "server.sock"), server.UnixSocketPath);
            (await Client(server).LoginAsync("device-1")).Ok();
            // The console's loopback port answers /health and the console, not the game's paths.
            using var tcp = new HttpClient { BaseAddress = server.ConsoleUrl };
            // The login just before shows that the path exists; over the console's port it is
            // answered as if it did not.
            Assert.Equal(HttpStatusCode.NotFound, (await tcp.PostAsync("/api/v1/client/login", new StringContent("{}"))).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await tcp.GetAsync("/health")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await tcp.GetAsync("/console/sign-in")).StatusCode);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task WhereNoSocketFitsTheGamesOwnServerServesTheGamesPathsOnLoopbackOnlyWithTheRunsSecret()
    {
        // A data folder whose socket path would pass the system's limit: the loopback port, with a secret.
        var folder = Directory.CreateTempSubdirectory("velmora-" + new string('l', 100)).FullName;
        var section = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Server:SigningSecret"] = "s3cr3t-9a" })
            .Build().GetSection("Server");
        try
        {
            await using var server = await EmbeddedGameServer.StartAsync(section, Path.Combine(folder, "server.db"), seed: null);

            Assert.Null(server.UnixSocketPath);
            // Thirty-two lowercase hex digits, which is 16 bytes.
            Assert.Matches("^[0-9a-f]{32}$", server.RunSecret);
            Assert.Equal("127.0.0.1", server.BaseUrl.Host);
            (await Client(server).LoginAsync("device-1")).Ok();
            // A plain client, without the server's own handler, stands for any other program on
            // the machine that finds the port.
            using var stranger = new HttpClient { BaseAddress = server.BaseUrl };
            using var wrong = new HttpRequestMessage(HttpMethod.Post, "api/v1/client/login") { Content = new StringContent("{}") };
            // A wrong secret must get the same 404 as a missing one, so the answer does not tell
            // the two apart.
            wrong.Headers.Add("run_secret", new string('0', 32));
            Assert.Equal(HttpStatusCode.NotFound, (await stranger.PostAsync("api/v1/client/login", new StringContent("{}"))).StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, (await stranger.SendAsync(wrong)).StatusCode);
            // The health check stays open to a caller without the secret.
            Assert.Equal(HttpStatusCode.OK, (await stranger.GetAsync("health")).StatusCode);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The handler comes from the server and knows how to reach it, so the tests call this the same
    /// way over a socket or the loopback port. The signing secret has to equal the one in the
    /// section; the test that reads its secret from a file builds its own client for that reason.
    /// </summary>
    private static GameClient Client(EmbeddedGameServer server) =>
        new(new HttpClient(server.NewHandler()) { BaseAddress = server.BaseUrl }, TimeProvider.System, "com.velmora.game", "s3cr3t-9a");

    private static string JournalMode(string databasePath)
    {
        // Read-only, so that looking cannot change the database, and unpooled, so that no handle
        // is left to hinder deleting the folder.
        using var connection = new SqliteConnection($"Data Source={databasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        return (string)command.ExecuteScalar()!;
    }

    [SkippableFact]
    public async Task TheSameServerRunsOnPostgreSql()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        // Declared after the database and therefore disposed before it, so the server is gone when
        // the database is cleaned up.
        await using var server = await TestServer.StartOnAsync(database.ConnectionString);

        await server.Client.LoginAsync("device-1");
        (await server.Client.CreditAsync("0.30", "credit-1")).Ok();
        (await server.Client.CreditAsync("0.30", "credit-1")).Ok();
        (await server.Client.CreditAsync("0.30")).Ok();
        (await server.Client.PostAsync("api/v1/client/pri/user/ad", """{"ad_type":1,"ad_location":"hammer"}""")).Ok();
        var user = (await server.Client.LoginAsync("device-1")).Ok().GetProperty("user");

        // credit-1 counts once although it was sent twice, and the credit sent without naming an
        // id counts as another one: 0.30 + 0.30.
        Assert.Equal("0.60", user.GetProperty("totalMoney").GetString());
        // Both logins of this test count, the first and the one just read.
        Assert.Equal(2, user.GetProperty("login_num").GetInt32());
        Assert.Equal(400, (await server.Client.CreditAsync("0.301")).Status);
    }
}
