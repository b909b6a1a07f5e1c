/*
 * Answers a login POST with the user record and a new token, or with a refusal. LoginAsync checks
 * in order: the body through Problem, the header lengths, the device's rate, then, for a device
 * the store does not know, the rate of new accounts from the caller's address. Only a request that
 * passes them all reaches the store's login, which can still refuse a new account by throwing. Bad
 * input gives 400 and an exhausted limit 429; UserOf shapes the stored record for the reply.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Velmora.Protocol;
using Velmora.Server.Http;
using Velmora.Server.Operations;
using Velmora.Server.Security;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Login;

/// <summary>POST login: creates the device's user at its first login, counts every login, issues a new token.</summary>
internal static class LoginEndpoints
{
    /// <summary>
    /// Applies to the channel and the version separately, in UTF-16 units: 32 passes, 33 is
    /// answered with 400.
    /// </summary>
    private const int MaxHeaderTextLength = 32;

    public static RouteGroupBuilder MapLogin(this RouteGroupBuilder client)
    {
        client.MapPost(ApiPaths.LoginPath, LoginAsync);
        return client;
    }

    private static async Task<Results<Ok<BaseModel<LoginResponse>>, JsonHttpResult<ErrorEnvelope>>> LoginAsync(
        LoginRequest body, HttpRequest request, IGameStore store, ServerClock clock, ServerSettings settings,
        GameLimiters limiters, HttpContext context, CancellationToken cancellationToken)
    {
        if (Problem(body) is { } problem)
        {
            return ApiResults.Failure(StatusCodes.Status400BadRequest, problem);
        }
        // An absent header reads as empty text, so it passes the length check and the login goes
        // on with an empty channel or version.
        var channel = request.Headers[GameHeaders.Channel].ToString();
        var version = request.Headers[GameHeaders.AppVersionName].ToString();
        if (channel.Length > MaxHeaderTextLength || version.Length > MaxHeaderTextLength)
        {
            return ApiResults.Failure(StatusCodes.Status400BadRequest, "channel or app_version_name is too long");
        }
        // Comes after Problem, so the limiter's key is at most 128 characters long, and before the
        // first database call, so a device over its limit costs no query.
        if (!limiters.LoginsPerDevice.TryAcquire(body.device_id))
        {
            return ApiResults.Failure(StatusCodes.Status429TooManyRequests, "too many requests");
        }
        var address = AddressKey.Of(context);
        bool newAccount = !await store.DeviceExistsAsync(body.device_id, cancellationToken);
        // The && keeps a known device from using up its address's allowance: TryAcquire runs only
        // when the lookup found no such device.
        if (newAccount && !limiters.NewAccountsPerAddress.TryAcquire(address))
        {
            context.Refused(RefusalCounter.NewAccounts);
            return ApiResults.Failure(StatusCodes.Status429TooManyRequests, "too many new accounts from this address");
        }

        // One reading of the clock serves the login time, the local day and the token's expiry, so
        // they cannot disagree around midnight.
        var now = clock.UtcNow;
        // The store is handed only the token's hash; the token itself leaves in the reply.
        var token = Tokens.NewToken();
        UserRecord user;
        try
        {
            // The day's accounts per address are counted in the database, so every server sharing it holds them.
            user = await store.LoginAsync(
                new LoginVisit(body.device_id, body.device, channel, version, now, clock.LocalDay(now),
                    Tokens.Hash(token), now.AddDays(settings.TokenDays))
                {
                    Stamp = SignedStamp.Of(context),
                    NewAccountAddress = newAccount ? address : null,
                },
                cancellationToken);
        }
        catch (NewAccountsExhausted exhausted)
        {
            // Counted under the same counter as the limiter's refusal above, though here the
            // store's daily count refused.
            context.Refused(RefusalCounter.NewAccounts);
            return ApiResults.Failure(StatusCodes.Status429TooManyRequests, exhausted.Message);
        }
        // UserOf works from the record the store returned for this login; a balance of 12.34 goes
        // out as money 1234.
        return ApiResults.Success(new LoginResponse { token = token, user = UserOf(user, clock) });
    }

    /// <summary>The game has one project on this server.</summary>
    private const int ProjectIdOfTheGame = 1;

    /// <summary>
    /// The user record in the game's shape. Guests have no avatar, place or third-party id; <c>money</c> is
    /// the balance in whole cents.
    /// </summary>
    private static UserInfo UserOf(UserRecord user, ServerClock clock) => new()
    {
        avator = "",
        money = decimal.ToInt64(user.TotalMoney * 100m),
        device = user.Device,
        channel = user.Channel,
        province = "",
        city = "",
        totalMoney = MoneyText.Format(user.TotalMoney),
        user_id = user.UserId,
        user_name = "游客" + user.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture),
        device_id = user.DeviceId,
        open_id = "",
        project_id = ProjectIdOfTheGame,
        ad_count = user.AdCount,
        create_time = clock.LocalText(user.CreateTime),
        last_login_time = clock.LocalText(user.LastLoginTime),
        login_time = clock.LocalText(user.LoginTime),
        create_version = user.CreateVersion,
        current_version = user.CurrentVersion,
        login_day = user.LoginDay,
        login_num = user.LoginNum,
    };

    /// <summary>
    /// Must stay a constant, since Problem uses it in a pattern; lengths 1 to 128 pass, 0 and 129
    /// do not.
    /// </summary>
    private const int MaxDeviceIdLength = 128;

    /// <summary>Null for a usable body, the reason otherwise. Any printable id is an ordinary id.</summary>
    private static string? Problem(LoginRequest body) =>
        body.device_id.Length is 0 or > MaxDeviceIdLength ? $"device_id must have 1 to {MaxDeviceIdLength} characters"
        : body.device_id.Any(char.IsControl) ? "device_id must not contain control characters"
        : null;
}
