/*
 * Tests the console's access rules over real HTTP, and the password hashing, the sign-in limiter
 * and the hash command by calling them directly. Most HTTP tests start their own ConsoleServer,
 * sign in with SignInAsync and pass the "name=value" cookie by hand to each later request, because
 * the client stores no cookies. The order inside a test matters: a sign-in has to come before the
 * tries that use up the address's limit, and refusals are tried while a live session exists.
 * Status codes are asserted as sent, since redirects are not followed.
 */
using System.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Features.Console;
using Velmora.Server.Operations;
using Velmora.Server.Tests.Support;

namespace Velmora.Server.Tests.Console;

public sealed class ConsoleSignInTests
{
    /// <summary>Every path of the console but the sign-in page.</summary>
    public static TheoryData<string> GuardedPaths { get; } =
    [
        "console/",
        "console",
        "console/api/summary",
        $"console/api/summary?from={ConsoleDataSet.From}&to={ConsoleDataSet.To}",
        "console/assets/console.js",
        "console/assets/console.css",
        "console/assets/chart.umd.min.js",
        "console/assets/chart.js.LICENSE.md",
        "console/assets/no-such-file.js",
    ];

    /// <summary>
    /// Runs on a seeded server, so there is real data that a faulty refusal could give away. Each
    /// path is tried with three useless cookies, then with a live session, then with the same
    /// session grown too old.
    /// </summary>
    [Theory]
    [MemberData(nameof(GuardedPaths))]
    public async Task EveryConsolePathIsRefusedWithoutALiveSession(string path)
    {
        await using var console = await ConsoleServer.StartAsync();
        // Signing in first means a live session exists on the server while the bad cookies are
        // tried, so the refusals depend on the cookie sent and not on there being no session at
        // all.
        var session = (await console.SignInAsync(ConsoleServer.Password)).Cookie!;

        foreach (var cookie in new string?[] { null, ConsoleSessions.CookieName + "=made-up-value", ConsoleSessions.CookieName + "=" })
        {
            using var refused = await console.GetAsync(path, cookie);
            var body = await refused.Content.ReadAsStringAsync();
            // Either form of refusal will do, a 401 or a redirect to the sign-in page. The
            // redirect is visible here only because the client does not follow it; otherwise the
            // sign-in page's 200 would look like success.
            Assert.True(refused.StatusCode is HttpStatusCode.Unauthorized
                || (refused.StatusCode == HttpStatusCode.Redirect && refused.Headers.Location?.ToString() == "/console/sign-in"),
                $"{path} with {cookie ?? "no cookie"} answered {refused.StatusCode}");
            // The status alone would not show a refusal that still carries content, so the body is
            // searched too; newUsers is a member of the summary's JSON.
            Assert.DoesNotContain("Chart", body);
            Assert.DoesNotContain("newUsers", body);
        }

        using var allowed = await console.GetAsync(path, session);
        // The missing asset gives 404 only to a signed-in caller. Without a session the same path
        // was refused above like the others, so outsiders cannot find out which assets exist.
        Assert.Equal(path.EndsWith("no-such-file.js") ? HttpStatusCode.NotFound : HttpStatusCode.OK, allowed.StatusCode);

        // Eight hours after the sign-in the session is over.
        console.Clock.Advance(ConsoleSessions.Lifetime);
        // The session's age is now exactly its lifetime, so it has to be over at the limit itself
        // and not only after it.
        using var expired = await console.GetAsync(path, session);
        Assert.NotEqual(HttpStatusCode.OK, expired.StatusCode);
    }

    [Fact]
    public async Task AWrongPasswordIsRefusedAndTheRightOneGivesAStrictHttpOnlyCookie()
    {
        await using var console = await ConsoleServer.StartAsync(seeded: false);

        // An empty password, one wrong digit, the wrong case, and the stored hash itself, which
        // must not work as a password. These four tries and the right one after them have to fit
        // in one address's limit for a minute, so added cases count towards it.
        foreach (var wrong in new[] { "", "warm-rice-and-soy-43", ConsoleServer.Password.ToUpperInvariant(), ConsoleServer.PasswordHash })
        {
            var refused = await console.SignInAsync(wrong);
            Assert.Equal(HttpStatusCode.Unauthorized, refused.Status);
            Assert.Null(refused.SetCookie);
        }

        var accepted = await console.SignInAsync(ConsoleServer.Password);
        Assert.Equal(HttpStatusCode.Redirect, accepted.Status);
        Assert.Equal("/console/", accepted.Location);
        // Lowered because attribute names in a cookie header have no fixed case.
        var attributes = accepted.SetCookie!.ToLowerInvariant();
        Assert.Contains("httponly", attributes);
        Assert.Contains("samesite=strict", attributes);
        // The path keeps browsers from sending the session cookie with requests outside the
        // console, such as those to the game's API.
        Assert.Contains("path=/console", attributes);
        // Plain HTTP on loopback here: a Secure cookie would never come back.
        Assert.DoesNotContain("secure", attributes);

        using var page = await console.GetAsync("console/", accepted.Cookie);
        var html = await page.Content.ReadAsStringAsync();
        Assert.Contains("chart-users", html);
        // With this policy a browser runs scripts from the server's own origin only. Single also
        // fails if the header is sent twice.
        Assert.Contains("script-src 'self'", page.Headers.GetValues("Content-Security-Policy").Single());
    }

    [Fact]
    public async Task SignInIsLimitedPerAddressEvenForTheRightPassword()
    {
        await using var console = await ConsoleServer.StartAsync(seeded: false);
        // Spends the address's limit exactly. Each guess must still get 401, so a limit that
        // closes one try early fails here.
        for (int i = 0; i < SignInLimiter.PerAddressPerMinute; i++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await console.SignInAsync("guess-" + i)).Status);
        }

        // One try past the limit, with the right password. It must be answered like any other, or
        // a guesser over the limit could still learn which guess was right.
        var limited = await console.SignInAsync(ConsoleServer.Password);

        Assert.Equal(HttpStatusCode.TooManyRequests, limited.Status);
        Assert.Null(limited.SetCookie);
    }

    [Fact]
    public async Task FormsPostedFromAnotherSiteAndSignOutWithoutItsTokenAreRefused()
    {
        await using var console = await ConsoleServer.StartAsync(seeded: false);
        var cookie = (await console.SignInAsync(ConsoleServer.Password)).Cookie!;

        // The form carries the right password, so the foreign Origin is what must get it refused.
        using var foreign = new HttpRequestMessage(HttpMethod.Post, "console/sign-in")
        {
            Content = new FormUrlEncodedContent([new KeyValuePair<string, string>("password", ConsoleServer.Password)]),
        };
        foreign.Headers.Add("Origin", "http://elsewhere.example");
        Assert.Equal(HttpStatusCode.Forbidden, (await console.Http.SendAsync(foreign)).StatusCode);

        // The token is cut out of the page's HTML: the text after the hidden field's value=" up to
        // the next quote. If the order or quoting of those attributes changes, index 1 is missing
        // and the test throws here.
        var page = await (await console.GetAsync("console/", cookie)).Content.ReadAsStringAsync();
        var token = page.Split("name=\"form_token\" value=\"")[1].Split('"')[0];
        // Sign-out needs both the cookie and its token: an empty token, a wrong one, and the right
        // token without the cookie each give 403.
        foreach (var (withCookie, formToken) in new[] { (true, ""), (true, "not-the-token"), (false, token) })
        {
            Assert.Equal(HttpStatusCode.Forbidden, await SignOutAsync(console, withCookie ? cookie : null, formToken));
        }
        // The refused sign-outs must have left the session alive; otherwise the 401 after the real
        // sign-out would prove nothing.
        Assert.Equal(HttpStatusCode.OK, (await console.GetAsync("console/api/summary", cookie)).StatusCode);

        Assert.Equal(HttpStatusCode.Redirect, await SignOutAsync(console, cookie, token));
        // The old cookie is sent again on purpose: the session has to end on the server, not just
        // in the browser.
        Assert.Equal(HttpStatusCode.Unauthorized, (await console.GetAsync("console/api/summary", cookie)).StatusCode);
    }

    [Fact]
    public async Task TheOperatorsRefusalsAreHardenedAndNotCountedAmongTheGamesRefusals()
    {
        await using var console = await ConsoleServer.StartAsync(seeded: false);
        var refusals = console.Server.Services.GetRequiredService<RefusalCounter>();
        // Has to come before the guesses below, after which even the right password gets 429 and
        // no cookie.
        var cookie = (await console.SignInAsync(ConsoleServer.Password)).Cookie!;

        // A wrong password, pages and data without a session or with a forged one, a cross-site sign-out,
        // a path of no page, and sign-ins past the limit.
        var answers = new List<HttpResponseMessage>();
        // The <= makes one guess more than the limit, so the last is sure to be past it. The whole
        // responses are kept, because their headers are checked below.
        for (int i = 0; i <= SignInLimiter.PerAddressPerMinute; i++) answers.Add(await PostSignInAsync(console, "guess-" + i));
        answers.Add(await console.GetAsync("console/api/summary"));
        answers.Add(await console.GetAsync("console/assets/console.js", ConsoleSessions.CookieName + "=made-up-value"));
        answers.Add(await console.GetAsync("console/no-such-page", cookie));
        using var foreign = new HttpRequestMessage(HttpMethod.Post, "console/sign-out") { Content = new FormUrlEncodedContent([]) };
        foreign.Headers.Add("Origin", "http://elsewhere.example");
        foreign.Headers.Add("Cookie", cookie);
        answers.Add(await console.Http.SendAsync(foreign));

        // Order sorts the codes by number: 401, 403, 404, 429. Each must occur and no other may,
        // so a redirect among the answers would fail as a fifth code.
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Forbidden, HttpStatusCode.NotFound, HttpStatusCode.TooManyRequests],
            answers.Select(a => a.StatusCode).Distinct().Order());
        foreach (var answer in answers)
        {
            Assert.Equal("no-store", answer.Headers.CacheControl?.ToString());
            Assert.Contains("frame-ancestors 'none'", answer.Headers.GetValues("Content-Security-Policy").Single());
            answer.Dispose();
        }
        // Must be empty before the game request below, so that the count of 1 found afterwards can
        // come only from that request.
        Assert.Empty(refusals.TakeAll());

        // The game's own refusals are still counted beside them.
        using var unsigned = await console.Http.GetAsync("api/v1/client/config/config/velmora");
        Assert.Equal([(RefusalCounter.BadSignature, 1L)], refusals.TakeAll());
    }

    [Fact]
    public void OthersGuessesNeverLockOutAnAddressThatHasSignedInWhileTheTotalStaysBounded()
    {
        using var limiter = new SignInLimiter();
        limiter.Trust("10.0.0.1");
        // Six guessers use the minute's sixty tries of addresses never signed in.
        for (int i = 0; i < SignInLimiter.AllPerMinute; i++) Assert.True(limiter.TryTake("10.9.9." + i % 6));

        // This address has made no try of its own, so only the used-up total can refuse it.
        Assert.False(limiter.TryTake("10.9.9.200"));
        for (int i = 0; i < SignInLimiter.PerAddressPerMinute; i++) Assert.True(limiter.TryTake("10.0.0.1"));
        // Its own limit still holds it.
        Assert.False(limiter.TryTake("10.0.0.1"));
    }

    /// <summary>
    /// The last row shows that a configured host list replaces the built-in names: localhost is
    /// answered by default, but gets 421 once only console.example is listed.
    /// </summary>
    [Theory]
    [InlineData("rebound.example", null, HttpStatusCode.MisdirectedRequest)]
    [InlineData("localhost", null, HttpStatusCode.OK)]
    [InlineData("console.example", "console.example", HttpStatusCode.OK)]
    [InlineData("localhost", "console.example", HttpStatusCode.MisdirectedRequest)]
    public async Task TheConsoleAnswersOnlyToItsOwnHostNames(string host, string? allowed, HttpStatusCode status)
    {
        await using var console = await ConsoleServer.StartAsync(seeded: false, settings: allowed is null ? [] : [("ConsoleHosts:0", allowed)]);
        using var request = new HttpRequestMessage(HttpMethod.Get, "console/sign-in");
        // Only the Host header changes; the connection still goes to the server's own address,
        // just as when a foreign name is made to resolve to it.
        request.Headers.Host = host + ":" + console.Http.BaseAddress!.Port;

        using var answer = await console.Http.SendAsync(request);

        Assert.Equal(status, answer.StatusCode);
    }

    [Fact]
    public async Task WithoutAnOperatorPasswordTheConsoleDoesNotExist()
    {
        // The game's own settings cannot turn the embedded console on; only the explicit start does.
        await using var server = await TestServer.StartAsync(("OperatorPasswordHash", ConsoleServer.PasswordHash));
        // All must be 404, the sign-in page too: a 401 or a redirect would show that a console is
        // there.
        foreach (var path in new[] { "console/", "console/sign-in", "console/api/summary", "console/assets/console.js" })
        {
            Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync(path)).StatusCode);
        }
    }

    [Fact]
    public void OnlyWellFormedCostlyHashesAreAcceptedAndTheyVerifyTheirPasswordOnly()
    {
        var hash = ConsoleServer.PasswordHash;
        Assert.True(OperatorPassword.Verify(hash, ConsoleServer.Password));
        Assert.False(OperatorPassword.Verify(hash, ConsoleServer.Password + " "));
        // The same password at the same cost gives another hash each time, so hashes must be
        // compared with Verify and never as text.
        Assert.NotEqual(hash, OperatorPassword.Hash(ConsoleServer.Password, OperatorPassword.LeastIterations));

        // A hash is four parts joined by "$": the algorithm, the iteration count and two base64
        // parts. Each malformed entry but the first two spoils one thing in the good hash, such as
        // a count of 99999, a shortened last part or a fifth part.
        var parts = hash.Split('$');
        string[] malformed =
        [
            "", "secret", string.Join('$', "pbkdf2-sha1", parts[1], parts[2], parts[3]),
            string.Join('$', parts[0], "99999", parts[2], parts[3]), string.Join('$', parts[0], "-1", parts[2], parts[3]),
            string.Join('$', parts[0], parts[1], "not*base64", parts[3]), string.Join('$', parts[0], parts[1], "AAAA", parts[3]),
            string.Join('$', parts[0], parts[1], parts[2], parts[3][..20]), hash + "$extra",
        ];
        foreach (var bad in malformed)
        {
            Assert.False(OperatorPassword.IsWellFormed(bad), bad);
            Assert.False(OperatorPassword.Verify(bad, ConsoleServer.Password), bad);
            var section = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Server:SigningSecret"] = "s", ["Server:OperatorPasswordHash"] = bad,
            }).Build().GetSection("Server");
            // The empty text is checked only against IsWellFormed and Verify; the settings are
            // asked to refuse the others.
            if (bad.Length == 0) continue;
            var problem = Assert.Throws<InvalidOperationException>(() => ServerSettings.Read(section));
            // The message has to name the full key, so that an operator can find the setting that
            // stopped the start.
            Assert.Contains("Server:OperatorPasswordHash", problem.Message);
        }
    }

    [Fact]
    public void HashPasswordPrintsAHashOfTheFirstLineAndNeverThePassword()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Only the first line may be hashed: if "next line" got in, Verify below would fail.
        Assert.Equal(0, HashPasswordCommand.Run(new StringReader(ConsoleServer.Password + "\nnext line"), output, error, typed: false));
        var printed = output.ToString().Trim();
        Assert.True(OperatorPassword.Verify(printed, ConsoleServer.Password));
        Assert.StartsWith("pbkdf2-sha256$600000$", printed);
        // Adding the error writer to the string takes its text, so both outputs are searched for
        // the password.
        Assert.DoesNotContain(ConsoleServer.Password, printed + error);

        foreach (var tooShort in new[] { "", "short" })
        {
            var none = new StringWriter();
            // Too short a password gives exit code 1 and nothing on the output, so a script that
            // stores the output cannot mistake a message for a hash.
            Assert.Equal(1, HashPasswordCommand.Run(new StringReader(tooShort), none, error, typed: false));
            Assert.Empty(none.ToString());
        }
    }

    /// <summary>
    /// Unlike ConsoleServer.SignInAsync, which keeps only the status, cookie and location, this
    /// returns the whole response for its headers; the caller disposes it.
    /// </summary>
    private static Task<HttpResponseMessage> PostSignInAsync(ConsoleServer console, string password) =>
        console.Http.PostAsync("console/sign-in",
            new FormUrlEncodedContent([new KeyValuePair<string, string>(ConsoleEndpoints.PasswordField, password)]));

    /// <summary>
    /// A null cookie sends no Cookie header at all, while an empty token still sends the field with
    /// an empty value.
    /// </summary>
    private static async Task<HttpStatusCode> SignOutAsync(ConsoleServer console, string? cookie, string formToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "console/sign-out")
        {
            Content = new FormUrlEncodedContent([new KeyValuePair<string, string>(ConsoleEndpoints.FormTokenField, formToken)]),
        };
        if (cookie != null) request.Headers.Add("Cookie", cookie);
        using var response = await console.Http.SendAsync(request);
        return response.StatusCode;
    }
}
