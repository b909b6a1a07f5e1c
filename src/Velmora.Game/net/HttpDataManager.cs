namespace Velmora.Game;

/// <summary>The last configuration from the server, kept in the preference store so the game can read it offline.</summary>
public static class HttpDataManager
{
    public const string KEY_CONFIG_INFO = "key_config_info";

    public static void saveConfig(ConfigResponse response) => Prefs.SetString(KEY_CONFIG_INFO, Json.ToJson(response));

    /// <summary>The stored configuration; merge_num 5 when none was ever fetched (or the stored text is damaged).</summary>
    public static ConfigResponse GETConfigResponse()
    {
        var text = Prefs.GetString(KEY_CONFIG_INFO, "");
        if (text.Length == 0) return Default();
        return Json.FromJsonOr(text, Default, "\"" + KEY_CONFIG_INFO + "\"");
    }

    private static ConfigResponse Default() => new() { merge_num = 5 };
}
