namespace Velmora.Protocol;

/// <summary>
/// The server's user record, every member in the order the server writes it. The game reads the balance
/// (<see cref="totalMoney"/>), the id and the two dates, and keeps the whole record in the player's save
/// (so its names and order are the save's too); a member missing from a text keeps its default.
/// </summary>
public sealed class UserInfo
{
    public string avator { get; set; } = "";

    /// <summary>The balance in whole cents (totalMoney × 100), the only integer reading of it that loses nothing.</summary>
    public long money { get; set; }

    public int device { get; set; }

    public string channel { get; set; } = "";

    public string province { get; set; } = "";

    public string city { get; set; } = "";

    /// <summary>The balance, as decimal text with two decimals.</summary>
    public string totalMoney { get; set; } = "";

    // Ids are the server's to hand out; a wide type keeps a large one from failing the whole login.
    public long user_id { get; set; }

    public string user_name { get; set; } = "";

    public string device_id { get; set; } = "";

    public string open_id { get; set; } = "";

    public int project_id { get; set; }

    public long ad_count { get; set; }

    public string create_time { get; set; } = "";

    public string last_login_time { get; set; } = "";

    public string login_time { get; set; } = "";

    public string create_version { get; set; } = "";

    public string current_version { get; set; } = "";

    public int login_day { get; set; }

    public int login_num { get; set; }
}
