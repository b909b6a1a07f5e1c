using Velmora.Engine.Core;
using Velmora.Game.Frame;
using Velmora.Protocol;

namespace Velmora.Game.Net;

/// <summary>The last login's user record and the last configuration, kept so that the game reads them without waiting.</summary>
public static class HttpDataManager
{
    public const string KEY_USER = "key_user";
    public const string KEY_CONFIG_INFO = "key_config_info";

    /// <summary>Merges per red packet until the server has told us.</summary>
    public const int DEFAULT_MERGE_NUM = 5;

    public static void saveUser(UserInfo info) => Prefs.SetString(KEY_USER, Json.ToJson(info));

    /// <summary>The stored user, or an empty one (texts empty, numbers 0) when none is stored or it is damaged.</summary>
    public static UserInfo GETUserInfo()
    {
        var text = Prefs.GetString(KEY_USER, "");
        return text.Length == 0 ? new UserInfo() : Json.FromJsonOr(text, () => new UserInfo(), "\"" + KEY_USER + "\"");
    }

    public static void saveConfig(ConfigResponse response) => Prefs.SetString(KEY_CONFIG_INFO, Json.ToJson(response));

    /// <summary>
    /// The stored configuration; never fetched (or damaged), or a merge count of 0 or less (a red packet
    /// after every turn): <see cref="DEFAULT_MERGE_NUM"/>.
    /// </summary>
    public static ConfigResponse GETConfigResponse()
    {
        var text = Prefs.GetString(KEY_CONFIG_INFO, "");
        var config = text.Length == 0 ? Default() : Json.FromJsonOr(text, Default, "\"" + KEY_CONFIG_INFO + "\"");
        if (config.merge_num > 0) return config;
        World.Current.Log.Warning($"the server's merge count {config.merge_num} is not above 0; using {DEFAULT_MERGE_NUM}");
        return Default();
    }

    private static ConfigResponse Default() => new() { merge_num = DEFAULT_MERGE_NUM };
}
