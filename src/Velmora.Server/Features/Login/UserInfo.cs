using System.Text.Json.Serialization;
using Velmora.Server.Storage;

namespace Velmora.Server.Features.Login;

/// <summary>
/// The user record in the client's shape, every member in the client's order. The game reads totalMoney,
/// user_id, create_time and login_time; it only stores the rest.
/// </summary>
internal sealed record UserInfo(
    [property: JsonPropertyName("avator")] string Avator,
    [property: JsonPropertyName("money")] long Money,
    [property: JsonPropertyName("device")] int Device,
    [property: JsonPropertyName("channel")] string Channel,
    [property: JsonPropertyName("province")] string Province,
    [property: JsonPropertyName("city")] string City,
    [property: JsonPropertyName("totalMoney")] string TotalMoney,
    [property: JsonPropertyName("user_id")] long UserId,
    [property: JsonPropertyName("user_name")] string UserName,
    [property: JsonPropertyName("device_id")] string DeviceId,
    [property: JsonPropertyName("open_id")] string OpenId,
    [property: JsonPropertyName("project_id")] int ProjectId,
    [property: JsonPropertyName("ad_count")] long AdCount,
    [property: JsonPropertyName("create_time")] string CreateTime,
    [property: JsonPropertyName("last_login_time")] string LastLoginTime,
    [property: JsonPropertyName("login_time")] string LoginTime,
    [property: JsonPropertyName("create_version")] string CreateVersion,
    [property: JsonPropertyName("current_version")] string CurrentVersion,
    [property: JsonPropertyName("login_day")] int LoginDay,
    [property: JsonPropertyName("login_num")] int LoginNum)
{
    /// <summary>The game has one project on this server.</summary>
    public const int ProjectIdOfTheGame = 1;

    /// <summary>
    /// Guests have no avatar, place or third-party id. <c>money</c> is the balance in whole cents (totalMoney
    /// × 100), the only integer reading of the balance that loses nothing.
    /// </summary>
    public static UserInfo From(UserRecord user, ServerClock clock) => new(
        Avator: "",
        Money: decimal.ToInt64(user.TotalMoney * 100m),
        Device: user.Device,
        Channel: user.Channel,
        Province: "",
        City: "",
        TotalMoney: MoneyText.Format(user.TotalMoney),
        UserId: user.UserId,
        UserName: "游客" + user.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture),
        DeviceId: user.DeviceId,
        OpenId: "",
        ProjectId: ProjectIdOfTheGame,
        AdCount: user.AdCount,
        CreateTime: clock.LocalText(user.CreateTime),
        LastLoginTime: clock.LocalText(user.LastLoginTime),
        LoginTime: clock.LocalText(user.LoginTime),
        CreateVersion: user.CreateVersion,
        CurrentVersion: user.CurrentVersion,
        LoginDay: user.LoginDay,
        LoginNum: user.LoginNum);
}
