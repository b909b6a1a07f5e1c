namespace Velmora.Game.Net;

/// <summary>The server's user record. The game reads the balance, the id and the two dates; the rest is only kept.</summary>
public class UserInfo
{
    public string avator = "";
    public int money;
    public int device;
    public string channel = "";
    public string province = "";
    public string city = "";
    public string totalMoney = "";
    // Ids are the server's to hand out; a wide type keeps a large one from failing the whole login.
    public long user_id;
    public string user_name = "";
    public string device_id = "";
    public string open_id = "";
    public int project_id;
    public int ad_count;
    public string create_time = "";
    public string last_login_time = "";
    public string login_time = "";
    public string create_version = "";
    public string current_version = "";
    public int login_day;
    public int login_num;
}
