using System.Text.Json;
using Microsoft.Data.Sqlite;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.EndToEnd;

/// <summary>
/// A player's folder made by two sessions of the real game (money, coins, a board, events), one of its
/// files damaged, then a restart: what the player keeps. Every case runs beside the others.
/// </summary>
public class DamagedFolderTests
{
    private static readonly Dictionary<string, string> Quiet = new() { ["VELMORA_Logging__Debug"] = "false" };

    private sealed record Save(string Money, int Coins, string Board, int Events, decimal ServerTotal);

    private static Save Read(string data)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, DataFolder.PrefsFile)));
        var root = prefs.RootElement;
        string Text(string key) => root.TryGetProperty(key, out var v) ? v.GetString() ?? "" : "";
        int events = File.Exists(Path.Combine(data, "analytics.jsonl")) ? File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Length : 0;
        decimal total;
        using (var db = new SqliteConnection($"Data Source={Path.Combine(data, "server.db")};Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = $"SELECT total_money FROM users WHERE device_id = '{File.ReadAllText(Path.Combine(data, DesktopPlatform.DeviceIdFile))}'";
            total = Convert.ToInt64(command.ExecuteScalar() ?? 0L) / 100m;
        }
        return new Save(Text("key_money"), root.TryGetProperty("key_coin", out var c) ? c.GetInt32() : 0, Text("key_map"), events, total);
    }

    private static void Play(string work, string data, params string[] how)
    {
        var (code, output) = GameProcess.Run(work, Quiet, ["--headless", "--data-dir", data, "--seed", "3", .. how]);
        Assert.True(code == 0, output);
    }

    private static void Damage(string path, string how)
    {
        var bytes = File.Exists(path) ? File.ReadAllBytes(path) : [];
        switch (how)
        {
            case "deleted": File.Delete(path); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "zeroed page": Array.Clear(bytes, 0, Math.Min(4096, bytes.Length)); File.WriteAllBytes(path, bytes); break;
            case "random bytes": new Random(5).NextBytes(bytes); File.WriteAllBytes(path, bytes); break;
            case "a folder": File.Delete(path); Directory.CreateDirectory(path); break;
        }
    }

    [Fact]
    public async Task AfterEachDamageAndARestartTheMoneyAndTheProgressAreKept()
    {
        string[] kinds = ["empty", "truncated", "zeroed page", "random bytes", "a folder"];
        var cases = kinds.Select(k => (File: DataFolder.PrefsFile, How: k))
            .Concat(kinds.Append("deleted").Select(k => (File: DesktopPlatform.DeviceIdFile, How: k)))
            .Concat(kinds.Select(k => (File: "server.db", How: k)))
            .ToList();
        var failures = await Task.WhenAll(cases.Select(c => Task.Run(() => Case(c.File, c.How))));
        Assert.Equal("", string.Join("\n", failures.Where(f => f != null)));
    }

    // Null when the case kept what it should, else what went wrong.
    private static string? Case(string file, string how)
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        File.WriteAllText(dir.File("look.txt"), "wait 3\nquit\n");
        try
        {
            Play(dir.Path, data, "--autoplay", "1");
            var first = Read(data);
            // The first game ended in a loss the bot does not continue: the second session starts a new one.
            Play(dir.Path, data, "--autoplay", "2");
            var second = Read(data);
            // The folder must hold what the damage could cost: money on the server, coins, a board, a session apart.
            if (second.ServerTotal <= 0 || second.Coins == first.Coins && second.Board == first.Board || second.Board.Length < 10)
                return $"{file} {how}: the two sessions made no money, coins or board to lose ({first} / {second})";
            Damage(Path.Combine(data, file), how);
            Play(dir.Path, data, "--script", dir.File("look.txt"));
            var after = Read(data);

            // The money is the server's, never counted twice; the server lost nothing of it.
            var money = decimal.Parse(after.Money, System.Globalization.CultureInfo.InvariantCulture);
            var problems = new List<string>();
            if (after.ServerTotal < second.ServerTotal) problems.Add($"server total {second.ServerTotal} → {after.ServerTotal}");
            if (money < second.ServerTotal || money > decimal.Parse(second.Money, System.Globalization.CultureInfo.InvariantCulture))
                problems.Add($"balance {second.Money} → {after.Money} (server {after.ServerTotal})");
            // A damaged prefs.json comes back as the last good whole file: the session before.
            var kept = file == DataFolder.PrefsFile ? first : second;
            if ((after.Coins, after.Board) != (kept.Coins, kept.Board)) problems.Add($"coins {kept.Coins} → {after.Coins}, board {(after.Board == kept.Board ? "kept" : "changed")}");
            if (after.Events < second.Events) problems.Add($"events {second.Events} → {after.Events}");
            return problems.Count == 0 ? null : $"{file} {how}: {string.Join("; ", problems)}";
        }
        catch (Exception e)
        {
            return $"{file} {how}: {e.Message}";
        }
    }
}
