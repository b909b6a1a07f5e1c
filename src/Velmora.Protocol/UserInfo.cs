using System.Text.Json.Serialization;

namespace Velmora.Protocol;

/// <summary>
/// The server's user record, every member in the order the server writes it. The game reads the balance
/// (<see cref="TotalMoney"/>), the id and the two dates, and keeps the whole record in the player's save
/// (so its names and order are the save's too); a member missing from a text keeps its default.
/// </summary>
public sealed class UserInfo
{
    [JsonPropertyName("avator")]
    public string Avator { get; set; } = "";

    /// <summary>The balance in whole cents (totalMoney × 100), the only integer reading of it that loses nothing.</summary>
    [JsonPropertyName("money")]
    public long Money { get; set; }

    [JsonPropertyName("device")]
    public int Device { get; set; }

    [JsonPropertyName("channel")]
    public string Channel { get; set; } = "";

    [JsonPropertyName("province")]
    public string Province { get; set; } = "";

    [JsonPropertyName("city")]
    public string City { get; set; } = "";

    /// <summary>The balance, as decimal text with two decimals.</summary>
    [JsonPropertyName("totalMoney")]
    public string TotalMoney { get; set; } = "";

    // Ids are the server's to hand out; a wide type keeps a large one from failing the whole login.
    [JsonPropertyName("user_id")]
    public long UserId { get; set; }

    [JsonPropertyName("user_name")]
    public string UserName { get; set; } = "";

    [JsonPropertyName("device_id")]
    public string DeviceId { get; set; } = "";

    [JsonPropertyName("open_id")]
    public string OpenId { get; set; } = "";

    [JsonPropertyName("project_id")]
    public int ProjectId { get; set; }

    [JsonPropertyName("ad_count")]
    public long AdCount { get; set; }

    [JsonPropertyName("create_time")]
    public string CreateTime { get; set; } = "";

    [JsonPropertyName("last_login_time")]
    public string LastLoginTime { get; set; } = "";

    [JsonPropertyName("login_time")]
    public string LoginTime { get; set; } = "";

    [JsonPropertyName("create_version")]
    public string CreateVersion { get; set; } = "";

    [JsonPropertyName("current_version")]
    public string CurrentVersion { get; set; } = "";

    [JsonPropertyName("login_day")]
    public int LoginDay { get; set; }

    [JsonPropertyName("login_num")]
    public int LoginNum { get; set; }
}
