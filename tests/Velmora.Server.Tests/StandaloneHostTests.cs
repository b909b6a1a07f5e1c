using Microsoft.Extensions.Configuration;
using Velmora.Server.Hosting;

namespace Velmora.Server.Tests;

public sealed class StandaloneHostTests
{
    // A settings file watched for changes put a watcher on the content root, where server.db lies by
    // default: it woke at every write of the database's journal.
    [Fact]
    public void TheStandaloneServerReadsItsSettingsFilesWithoutWatchingThem()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-host-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "appsettings.json"), "{}");
            var builder = Program.CreateBuilder(["--contentRoot", dir]);
            var files = builder.Configuration.Sources.OfType<FileConfigurationSource>().ToList();
            Assert.NotEmpty(files);
            Assert.All(files, file => Assert.False(file.ReloadOnChange, file.Path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
