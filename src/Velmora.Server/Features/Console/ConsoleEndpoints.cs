using System.Net;
using System.Security.Cryptography;
using System.Text;
using Velmora.Server.Http;

namespace Velmora.Server.Features.Console;

/// <summary>
/// The operator's console under /console: a sign-in page, and behind it a page of charts, its assets and
/// the summary they are drawn from. Nothing but the sign-in page answers without a session; the console
/// only reads the game's data.
/// </summary>
internal static class ConsoleEndpoints
{
    public const string Root = "/console";
    public const string FormTokenField = "form_token";
    public const string PasswordField = "password";

    // The pages load only the server's own script and styles, and nobody may frame them.
    private const string ContentPolicy =
        "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self' data:; connect-src 'self'; " +
        "form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    /// <summary>The console's services: its sessions, sign-in limit, database pool and schema.</summary>
    public static IServiceCollection AddConsole(this IServiceCollection services, ServerSettings settings)
    {
        if (settings.OperatorPasswordHash is null) return services;
        services.AddSingleton<ConsoleSessions>();
        services.AddSingleton(new SignInLimiter());
        services.AddSingleton(new ConsoleHosts(settings));
        services.AddSingleton(_ => new ConsoleDatabase(settings));
        services.AddSingleton<ConsoleRollup>();
        services.AddSingleton<ConsoleQueries>();
        services.AddHostedService<ConsoleStartup>();
        return services;
    }

    /// <summary>
    /// Before the rate limiter and the routes, when the console is on: every answer under /console, a path
    /// of it or none, is the console's own (hardened, no game envelope, none of the game's refusal counts).
    /// </summary>
    public static IApplicationBuilder UseConsole(this IApplicationBuilder app, ServerSettings settings) =>
        settings.OperatorPasswordHash is null
            ? app
            : app.UseWhen(context => context.Request.Path.StartsWithSegments(Root), branch => branch.Use((context, next) =>
            {
                OutsideProtocol.Mark(context);
                Harden(context.Response);
                if (!context.RequestServices.GetRequiredService<ConsoleHosts>().Allows(context.Request))
                {
                    context.Response.StatusCode = StatusCodes.Status421MisdirectedRequest;
                    return Task.CompletedTask;
                }
                return next(context);
            }));

    /// <summary>Maps the console when an operator password is set; without one, /console does not exist.</summary>
    public static IEndpointRouteBuilder MapConsole(this IEndpointRouteBuilder app, ServerSettings settings)
    {
        if (settings.OperatorPasswordHash is not { } hash) return app;
        var console = app.MapGroup(Root);

        console.MapGet("/", (HttpContext context, ConsoleSessions sessions) =>
            sessions.Find(context.Request.Cookies[ConsoleSessions.CookieName]) is { } session
                ? Page(ConsoleAssets.Page("console.html").Replace("{{form_token}}", WebUtility.HtmlEncode(session.FormToken), StringComparison.Ordinal))
                : Results.Redirect("/console/sign-in"));

        console.MapGet("/sign-in", (HttpContext context) => SignInPage(context, null, StatusCodes.Status200OK));

        console.MapPost("/sign-in", async (HttpContext context, ConsoleSessions sessions, SignInLimiter limiter, ILogger<SignInLimiter> logger) =>
        {
            if (!SameOrigin(context.Request)) return Results.StatusCode(StatusCodes.Status403Forbidden);
            var address = Security.AddressKey.Of(context);
            if (!limiter.TryTake(address))
            {
                return SignInPage(context, "limited", StatusCodes.Status429TooManyRequests);
            }
            var password = context.Request.HasFormContentType
                ? (await context.Request.ReadFormAsync(context.RequestAborted))[PasswordField].ToString()
                : "";
            if (password.Length == 0 || !OperatorPassword.Verify(hash, password))
            {
                // Not one of the game's refusals; at most the limiter's sixty lines a minute.
                logger.LogWarning("Console sign-in refused: wrong password");
                return SignInPage(context, "wrong", StatusCodes.Status401Unauthorized);
            }
            limiter.Trust(address);
            context.Response.Cookies.Append(ConsoleSessions.CookieName, sessions.Start(), Cookie(context.Request));
            return Results.Redirect("/console/");
        });

        console.MapPost("/sign-out", async (HttpContext context, ConsoleSessions sessions) =>
        {
            var cookie = context.Request.Cookies[ConsoleSessions.CookieName];
            if (!SameOrigin(context.Request) || sessions.Find(cookie) is not { } session || !context.Request.HasFormContentType
                || !SameText((await context.Request.ReadFormAsync(context.RequestAborted))[FormTokenField].ToString(), session.FormToken))
            {
                return Results.StatusCode(StatusCodes.Status403Forbidden);
            }
            sessions.End(cookie);
            context.Response.Cookies.Delete(ConsoleSessions.CookieName, Cookie(context.Request));
            return Results.Redirect("/console/sign-in");
        });

        var signedIn = console.MapGroup("").AddEndpointFilter(async (context, next) =>
        {
            var sessions = context.HttpContext.RequestServices.GetRequiredService<ConsoleSessions>();
            return sessions.Find(context.HttpContext.Request.Cookies[ConsoleSessions.CookieName]) is null
                ? Results.StatusCode(StatusCodes.Status401Unauthorized)
                : await next(context);
        });

        signedIn.MapGet("/assets/{name}", (string name, HttpContext context) =>
        {
            if (ConsoleAssets.ByHashedName.TryGetValue(name, out var asset))
            {
                // Its name changes with its content: the browser keeps it, for this operator only.
                context.Response.Headers.CacheControl = "private, max-age=31536000, immutable";
                return Encoded(context, asset.Type, asset.Plain, ConsoleAssets.EncodingFor(context.Request) switch
                {
                    "br" => ("br", asset.Brotli),
                    "gzip" => ("gzip", asset.Gzip),
                    _ => null,
                });
            }
            return ConsoleAssets.Served.TryGetValue(name, out var type) ? Results.Bytes(ConsoleAssets.Read(name), type) : Results.NotFound();
        });

        signedIn.MapGet("/api/summary", async (string? from, string? to, HttpContext context, ServerClock clock, ConsoleQueries queries,
            CancellationToken cancellationToken) =>
        {
            if (ConsoleDays.Parse(from, to, clock, out var problem) is not { } range)
            {
                return Results.Text(problem, "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
            }
            var json = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(await queries.SummaryAsync(range, cancellationToken),
                ConsoleJson.Default.ConsoleSummary);
            // A range change fetches only this: small, and smaller still compressed.
            return Encoded(context, "application/json; charset=utf-8", json, ConsoleAssets.EncodingFor(context.Request) is { } encoding
                ? (encoding, ConsoleAssets.Compress(json, encoding == "br", System.IO.Compression.CompressionLevel.Fastest))
                : null);
        });

        console.MapGet("/withdrawals", (HttpContext context, ConsoleSessions sessions) =>
            sessions.Find(context.Request.Cookies[ConsoleSessions.CookieName]) is { } session
                ? Page(ConsoleAssets.Page("withdrawals.html").Replace("{{form_token}}", WebUtility.HtmlEncode(session.FormToken), StringComparison.Ordinal))
                : Results.Redirect("/console/sign-in"));
        ConsoleWithdrawals.Map(signedIn);
        return app;
    }

    private static IResult Encoded(HttpContext context, string type, byte[] plain, (string Encoding, byte[] Bytes)? packed)
    {
        context.Response.Headers.Vary = "Accept-Encoding";
        if (packed is not { } chosen) return Results.Bytes(plain, type);
        context.Response.Headers.ContentEncoding = chosen.Encoding;
        return Results.Bytes(chosen.Bytes, type);
    }

    private static IResult Page(string html, int status = StatusCodes.Status200OK) =>
        Results.Text(html, "text/html; charset=utf-8", statusCode: status);

    // The sign-in page is the one page served without a session, so it carries its styles itself,
    // allowed by their hash alone.
    private static readonly string SignInStyle = ConsoleAssets.Text("sign-in.css");
    private static readonly string SignInPolicy = ContentPolicy.Replace("style-src 'self'",
        $"style-src 'sha256-{Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(SignInStyle)))}'", StringComparison.Ordinal);

    // The page's texts stay beside it, in the browser's fonts: the messages by name, one a line.
    private static readonly Dictionary<string, string> SignInProblems = ConsoleAssets.Text("sign-in-problems.txt")
        .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .Where(line => !line.StartsWith('#'))
        .Select(line => line.Split(' ', 2))
        .ToDictionary(parts => parts[0], parts => parts[1], StringComparer.Ordinal);

    private static IResult SignInPage(HttpContext context, string? problem, int status)
    {
        context.Response.Headers.ContentSecurityPolicy = SignInPolicy;
        return Page(ConsoleAssets.Text("sign-in.html")
            .Replace("{{style}}", SignInStyle, StringComparison.Ordinal)
            .Replace("{{message}}", problem is null ? ""
                : $"<p class=\"problem\" role=\"alert\">{WebUtility.HtmlEncode(SignInProblems[problem])}</p>",
                StringComparison.Ordinal), status);
    }

    // The assets are behind the session too, so nothing is kept by the browser's cache or shared ones.
    private static void Harden(HttpResponse response)
    {
        response.Headers.ContentSecurityPolicy = ContentPolicy;
        response.Headers.XContentTypeOptions = "nosniff";
        // Not no-referrer: under it the browser posts forms with the origin "null", and the origin check
        // could no longer tell the console's own forms from another site's.
        response.Headers["Referrer-Policy"] = "same-origin";
        response.Headers.CacheControl = "no-store";
    }

    private static CookieOptions Cookie(HttpRequest request) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = request.IsHttps,
        Path = "/console",
        MaxAge = ConsoleSessions.Lifetime,
    };

    /// <summary>A form post from another site is refused even before its cookie would be looked at.</summary>
    internal static bool SameOrigin(HttpRequest request)
    {
        var origin = request.Headers.Origin.ToString();
        return origin.Length == 0 || string.Equals(origin, $"{request.Scheme}://{request.Host}", StringComparison.OrdinalIgnoreCase);
    }

    private static bool SameText(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));
}
