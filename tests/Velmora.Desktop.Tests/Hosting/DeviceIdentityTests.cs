/*
 * Checks how DeviceIdentity.Resolve recovers an id whose file is lost or unreadable. The first
 * test damages the file in five ways while the preference store still holds the id; the second
 * leaves only a users table in an SQLite database. Besides returning the id, Resolve must write it
 * back to where it was missing and log a warning naming the source.
 */
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Desktop.Tests.Hosting;

/// <summary>The device id file damaged in each way: the account comes back from the preference store, or the embedded server.</summary>
public class DeviceIdentityTests
{
    private const string Id = "0123456789abcdef0123456789abcdef";

    public enum Damage { Deleted, Empty, Truncated, RandomBytes, AFolder }

    [Theory]
    [InlineData(Damage.Deleted)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.AFolder)]
    public void TheIdComesBackFromThePreferenceStoreWithAWarning(Damage damage)
    {
        using var dir = new TempFolder();
        var path = dir.File(DesktopPlatform.DeviceIdFile);
        var prefs = PreferenceStore.InMemory();
        Write(path, prefs);
        switch (damage)
        {
            case Damage.Deleted: File.Delete(path); break;
            case Damage.Empty: File.WriteAllBytes(path, []); break;
            // Seven of the 32 characters: still hexadecimal, so only the length gives the damage
            // away.
            case Damage.Truncated: File.WriteAllText(path, Id[..7]); break;
            case Damage.RandomBytes: File.WriteAllBytes(path, [0xff, 0x00, 0x13, 0x80]); break;
            // A directory cannot be made where a file of that name stands, so the file goes first.
            case Damage.AFolder: File.Delete(path); Directory.CreateDirectory(path); break;
        }
        var log = new MemoryLog();

        // With null for the database, the preference store is the only place the id can come from.
        Assert.Equal(Id, DeviceIdentity.Resolve(path, prefs, null, log));
        // In the AFolder case this also proves that the directory gave way to a file.
        Assert.Equal(Id, File.ReadAllText(path));
        Assert.Contains(log.Warnings, w => w.Contains("restored from the preference store"));
    }

    // An install whose id lives in both places: the one under test.
    private static void Write(string path, PreferenceStore prefs)
    {
        File.WriteAllText(path, Id);
        prefs.SetString(DeviceIdentity.PrefsKey, Id);
    }

    [Fact]
    public void WithBothCopiesGoneTheEmbeddedServersRecordGivesItBack()
    {
        using var dir = new TempFolder();
        var database = dir.File("server.db");
        // Without pooling, disposing the connection really closes the file, so Resolve does not
        // meet a handle left open by the test.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={database};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Two users, so a choice has to be made: the expected id is in the row with the later
            // login_time, 9 against 5.
            command.CommandText = $"CREATE TABLE users (user_id INTEGER PRIMARY KEY, device_id TEXT, login_time INTEGER); INSERT INTO users VALUES (1, 'older', 5), (2, '{Id}', 9);";
            command.ExecuteNonQuery();
        }
        var prefs = PreferenceStore.InMemory();
        var log = new MemoryLog();

        Assert.Equal(Id, DeviceIdentity.Resolve(dir.File(DesktopPlatform.DeviceIdFile), prefs, database, log));
        Assert.Equal(Id, prefs.GetString(DeviceIdentity.PrefsKey));
        Assert.Contains(log.Warnings, w => w.Contains("embedded server"));
    }
}
