using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;
using Velmora.Desktop;
using Velmora.Desktop.Ads;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Autoplay;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Host;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Tests.Ads;
using Velmora.Desktop.Tests.Assets;
using Velmora.Desktop.Tests.Autoplay;
using Velmora.Desktop.Tests.CommandLine;
using Velmora.Desktop.Tests.Contract;
using Velmora.Desktop.Tests.Demo;
using Velmora.Desktop.Tests.EndToEnd;
using Velmora.Desktop.Tests.Host;
using Velmora.Desktop.Tests.Hosting;
using Velmora.Desktop.Tests.Release;
using Velmora.Desktop.Tests.Scripting;
using Velmora.Desktop.Tests.Settings;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Tests.Window;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.Bootstrap;

public sealed class OperatorConsoleTests
{
    [Fact]
    public async Task TheGamesConsolePrintsItsLoopbackAddressAndARunsOwnPasswordThatSignsIn()
    {
        var folder = Directory.CreateTempSubdirectory("velmora-console-").FullName;
        try
        {
            var section = new ConfigurationBuilder()
                .AddInMemoryCollection(new Dictionary<string, string?> { ["SigningSecret"] = "s3cr3t" }).Build();
            var output = new StringWriter();
            await using var server = await OperatorConsole.StartAsync(section, Path.Combine(folder, "server.db"), seed: null, output);

            var line = Regex.Match(output.ToString(), @"operator console at (?<url>http://127\.0\.0\.1:\d+/console/) \(password for this run: (?<password>[0-9a-f]{32})\)");
            Assert.True(line.Success, output.ToString());
            using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false });
            var url = new Uri(line.Groups["url"].Value);
            foreach (var (password, status) in new[] { ("0123456789abcdef0123456789abcdef", HttpStatusCode.Unauthorized), (line.Groups["password"].Value, HttpStatusCode.Redirect) })
            {
                using var answer = await http.PostAsync(new Uri(url, "sign-in"),
                    new FormUrlEncodedContent([new KeyValuePair<string, string>("password", password)]));
                Assert.Equal(status, answer.StatusCode);
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
