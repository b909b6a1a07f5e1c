using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.Autoplay;

/// <summary>
/// The game as it is, against its embedded server that checks every credit by the red-packet table: over
/// two runs (the first run's last credits go out at the second run's login) no credit is refused, and the
/// balance the player sees is what the server holds plus the credits it has not seen yet.
/// </summary>
public class HonestCreditsTests
{
    [Fact]
    public void TheServerRefusesNoCreditOfTheGameAndTheBalancesAgree()
    {
        using var dir = new TempFolder();
        var output = new StringWriter();
        foreach (var (games, seed) in new[] { ("12", "7"), ("3", "8") })
        {
            int code = GameApp.Run(["--data-dir", dir.Path, "--headless", "--autoplay", games, "--seed", seed, "--ads", "off"],
                new VelmoraBootstrap(), new StringReader(""), output, output);
            Assert.True(code == 0, output.ToString());
        }

        Assert.DoesNotContain("refused by the server", output.ToString(), StringComparison.Ordinal);
        var prefs = JsonDocument.Parse(File.ReadAllText(dir.File(DataFolder.PrefsFile))).RootElement;
        var shown = Money(prefs.GetProperty("key_money").GetString()!);
        var waiting = prefs.TryGetProperty("key_credit_outbox", out var outbox)
            ? JsonDocument.Parse(outbox.GetString()!).RootElement.EnumerateArray().ToList()
            : [];
        using var connection = new SqliteConnection($"Data Source={dir.File("server.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        var held = new HashSet<string>();
        using (var ids = new SqliteCommand("SELECT credit_id FROM credits", connection))
        using (var reader = ids.ExecuteReader())
            while (reader.Read()) held.Add(reader.GetString(0));
        using var total = new SqliteCommand("SELECT total_money FROM users", connection);
        var server = (long)total.ExecuteScalar()! / 100m;
        var notYetThere = waiting.Where(c => !held.Contains(c.GetProperty("id").GetString()!)).Sum(c => Money(c.GetProperty("money").GetString()!));

        Assert.True(held.Count > 20, $"only {held.Count} credits reached the server");
        Assert.Equal(shown, server + notYetThere);
    }

    private static decimal Money(string text) => decimal.Parse(text, NumberStyles.Number, CultureInfo.InvariantCulture);
}
