/*
 * Runs a server whose log goes to an in-memory queue, breaks its database by dropping a table, and
 * inspects both the answer and the recorded lines. One test searches the lines for tokens,
 * signatures and the signing secret; the other checks the shape of the failure line at two log
 * levels. The login has to come before the table is dropped, so that the failure belongs to the
 * credit request. RecordingLoggerProvider adds each exception's full text to its line, so leaks
 * through exceptions are searched as well.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests;

/// <summary>What the server writes to its log, and what it answers when something breaks that is no fault of the client.</summary>
public sealed class LogSecrecyTests
{
    [Fact]
    public async Task AnUnexpectedFailureStillAnswersWithAnEnvelopeAndIsLoggedWithoutSecrets()
    {
        var lines = new ConcurrentQueue<string>();
        // Trace is the lowest level, so the search covers detail that a normal run would not log.
        await using var server = await TestServer.StartLoggingAsync(logging => logging
            .ClearProviders()
            .SetMinimumLevel(LogLevel.Trace)
            .AddProvider(new RecordingLoggerProvider(lines)));
        var signatures = new List<string>();
        // Collects the signature of each watched request. It throws unless there is exactly one
        // sign header, so it relies on the request being signed before this callback runs.
        void Watch(HttpRequestMessage request) => signatures.Add(request.Headers.GetValues("sign").Single());

        var token = (await server.Client.LoginAsync("device-1")).Ok().GetProperty("token").GetString()!;
        await server.Client.PostAsync("api/v1/client/pri/user", """{"money":"0.30","ad_count":1,"credit_id":"c-1"}""", Watch);
        await server.Client.PostAsync("api/v1/client/pri/user", """{"money":0.3}""", Watch);
        // The altered token still contains the real one, so a log line that quoted the rejected
        // token would be caught by the search for the real one.
        await server.Client.PostAsync("api/v1/client/pri/user", """{"money":"0.30","ad_count":1,"credit_id":"c-2"}""", request =>
        {
            Watch(request);
            GameClient.SetHeader(request, "token", token + "x");
        });
        // Break the database under the running server.
        using (var connection = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var drop = connection.CreateCommand();
            // The credit that follows needs this table, so it fails inside the server although the
            // request itself is well formed.
            drop.CommandText = "DROP TABLE credits";
            drop.ExecuteNonQuery();
        }
        var broken = await server.Client.PostAsync("api/v1/client/pri/user", """{"money":"0.30","ad_count":1,"credit_id":"c-3"}""", Watch);

        // Even an unforeseen failure answers with the usual envelope, its code equal to the status
        // and its data null.
        Assert.Equal((500, 500), (broken.Status, broken.Code));
        Assert.Equal(JsonValueKind.Null, broken.Data.ValueKind);
        Assert.Contains(lines, line => line.Contains("Unexpected failure on POST /api/v1/client/pri/user", StringComparison.Ordinal));
        // Seven strings: four signatures, the token, the signing secret and its MD5 hash, since
        // the hash must not reach the log either.
        var secrets = signatures.Append(token).Append(TestServer.Secret).Append(GameClient.Md5(TestServer.Secret));
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(lines, line => line.Contains(secret, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The flag says whether a stack is expected: not at Information, but at Debug.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Information, false)]
    [InlineData(LogLevel.Debug, true)]
    public async Task AnUnexpectedFailureIsOneLineWithItsKindAndRequestIdAndItsStackOnlyAtDebug(LogLevel level, bool stack)
    {
        var lines = new ConcurrentQueue<string>();
        await using var server = await TestServer.StartLoggingAsync(logging => logging
            .ClearProviders()
            .SetMinimumLevel(level)
            .AddProvider(new RecordingLoggerProvider(lines)));
        (await server.Client.LoginAsync("device-1")).Ok();
        using (var connection = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE credits";
            drop.ExecuteNonQuery();
        }

        Assert.Equal(500, (await server.Client.CreditAsync("0.30", "c-1")).Status);

        // Exactly one such line, so the failure is not reported a second time by another layer
        // under the same text.
        var failure = Assert.Single(lines, line => line.StartsWith("Unexpected failure on POST /api/v1/client/pri/user", StringComparison.Ordinal));
        // The request id stands in brackets before the exception's kind, which lets a reader match
        // this line with the stack logged for the same request.
        Assert.Matches(@"\(request [^)]+\): SqliteException: ", failure);
        // The recorder appends the exception it was given: none on the error line itself.
        Assert.EndsWith(" ", failure);
        // The trailing space from the recorder is trimmed first; what remains must hold no line
        // break.
        Assert.DoesNotContain("\n", failure.TrimEnd());
        // Compares for equality, so a stack at Information fails the test just as a missing one at
        // Debug does. The text " at " is what marks stack frames.
        Assert.Equal(stack, lines.Any(line => line.StartsWith("Stack of request", StringComparison.Ordinal) && line.Contains(" at ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Returns itself for each category, so the whole server writes to one queue. The queue belongs
    /// to the test, which reads it after the requests, so Dispose has nothing to release.
    /// </summary>
    private sealed class RecordingLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// A null exception adds nothing after the space, so such a line ends in a space. With an
        /// exception, its type, message and stack follow, over several lines.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + " " + exception);

        public void Dispose()
        {
        }
    }
}
