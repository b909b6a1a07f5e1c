using Velmora.Game.Net;

namespace Velmora.Game.Tests.Net;

/// <summary>
/// The last login's user and the last configuration live in the player's save as the server's JSON. A save
/// written by an earlier version loads with every value it holds, and is written back byte for byte.
/// </summary>
public sealed class SavedAnswerTests
{
    // key_user as the game wrote it before the answer records were shared with the server: every member, in its order.
    private const string SavedUser =
        "{\"avator\":\"头像 <b>&'\\\"\",\"money\":1230,\"device\":1,\"channel\":\"velmora\",\"province\":\"浙江\",\"city\":\"杭州\"," +
        "\"totalMoney\":\"12.30\",\"user_id\":9007199254740993,\"user_name\":\"游客42\",\"device_id\":\"dev-1\",\"open_id\":\"o-1\"," +
        "\"project_id\":1,\"ad_count\":2147483647,\"create_time\":\"2026-06-01 08:00:00\",\"last_login_time\":\"2026-06-14 08:00:00\"," +
        "\"login_time\":\"2026-06-15 10:00:00\",\"create_version\":\"1.0.0\",\"current_version\":\"1.2.0\",\"login_day\":4,\"login_num\":7}";

    private const string SavedConfig = "{\"merge_num\":9}";

    private readonly GameFixture mGame = new();

    [Fact]
    public void AnEarlierSavesUserLoadsWithEveryValue_AndIsWrittenBackUnchanged()
    {
        mGame.World.Prefs.SetString(HttpDataManager.KEY_USER, SavedUser);

        var user = HttpDataManager.GETUserInfo();

        Assert.Equal(("头像 <b>&'\"", 1230L, 1, "velmora", "浙江", "杭州", "12.30"),
            (user.avator, user.money, user.device, user.channel, user.province, user.city, user.totalMoney));
        Assert.Equal((9007199254740993L, "游客42", "dev-1", "o-1", 1, 2147483647L),
            (user.user_id, user.user_name, user.device_id, user.open_id, user.project_id, user.ad_count));
        Assert.Equal(("2026-06-01 08:00:00", "2026-06-14 08:00:00", "2026-06-15 10:00:00", "1.0.0", "1.2.0", 4, 7),
            (user.create_time, user.last_login_time, user.login_time, user.create_version, user.current_version, user.login_day, user.login_num));
        HttpDataManager.saveUser(user);
        Assert.Equal(SavedUser, mGame.World.Prefs.GetString(HttpDataManager.KEY_USER));
    }

    [Fact]
    public void AnEarlierSavesConfigLoadsAndIsWrittenBackUnchanged()
    {
        mGame.World.Prefs.SetString(HttpDataManager.KEY_CONFIG_INFO, SavedConfig);

        var config = HttpDataManager.GETConfigResponse();

        Assert.Equal(9, config.merge_num);
        HttpDataManager.saveConfig(config);
        Assert.Equal(SavedConfig, mGame.World.Prefs.GetString(HttpDataManager.KEY_CONFIG_INFO));
    }

    /// <summary>Members missing from a save keep their defaults; members this version does not know are passed over.</summary>
    [Fact]
    public void ASaveWithMembersMissingOrUnknownLoadsWhatItHas()
    {
        mGame.World.Prefs.SetString(HttpDataManager.KEY_USER, "{\"totalMoney\":\"3.00\",\"user_id\":5,\"vip_level\":3,\"tags\":[\"a\"]}");
        mGame.World.Prefs.SetString(HttpDataManager.KEY_CONFIG_INFO, "{\"merge_num\":7,\"theme\":{\"dark\":true}}");

        var user = HttpDataManager.GETUserInfo();

        Assert.Equal(("3.00", 5L), (user.totalMoney, user.user_id));
        Assert.Equal(("", 0L, "", 0), (user.avator, user.money, user.login_time, user.login_num));
        Assert.Equal(7, HttpDataManager.GETConfigResponse().merge_num);
        Assert.Empty(mGame.Log.Warnings);
    }
}
