/*
 * Starts the game's server with its operator console and does what an operator would: reads the
 * address and the password from the printed line and signs in with them. The printed line is the
 * test's one source for both, so its format is checked along the way. A wrong password has to give
 * 401 and the printed one a redirect.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;
using Velmora.Desktop.Bootstrap;

namespace Velmora.Desktop.Tests.Bootstrap;

public sealed class OperatorConsoleTests
{
    [Fact]
    public async Task TheGamesConsolePrintsItsLoopbackAddressAndARunsOwnPasswordThatSignsIn()
    {
        var folder = Directory.CreateTempSubdirectory("velmora-console-").FullName;
        // The server is declared inside the try, so it is disposed before the finally block
        // deletes its folder.
        try
        {
            var section = new ConfigurationBuilder()
                .AddInMemoryCollection(new Dictionary<string, string?> { ["SigningSecret"] = "s3cr3t" }).Build();
            var output = new StringWriter();
            await using var server = await OperatorConsole.StartAsync(section, Path.Combine(folder, "server.db"), seed: null, output);

            var line = Regex.Match(output.ToString(), @"operator console at (?<url>http://127\.0\.0\.1:\d+/console/) \(password for this run: (?<password>[0-9a-f]{32})\)");
            Assert.True(line.Success, output.ToString());
            // Redirects are not followed, or the status of the page behind the sign-in would hide
            // the redirect that marks success.
            using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false });
            var url = new Uri(line.Groups["url"].Value);
            // The wrong password has the same form as a real one, 32 hex digits, so it is refused
            // for its value and not for its shape.
            foreach (var (password, status) in new[] { ("0123456789abcdef0123456789abcdef", HttpStatusCode.Unauthorized), (line.Groups["password"].Value, HttpStatusCode.Redirect) })
            {
                // The printed address ends in a slash, so "sign-in" resolves to /console/sign-in.
                using var answer = await http.PostAsync(new Uri(url, "sign-in"),
                    new FormUrlEncodedContent([new KeyValuePair<string, string>("password", password)]));
                Assert.Equal(status, answer.StatusCode);
            }
        }
        finally
        {
            // Pooled connections keep the database file open, and Windows would then refuse to
            // delete it.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
