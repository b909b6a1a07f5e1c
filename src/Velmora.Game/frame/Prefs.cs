/*
 * Forwards each call unchanged to the preference store of whichever world is current, keeping no
 * data of its own.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Game.Frame;

/// <summary>The preference store of the running world, for the game's records.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up again on every call, so once a new world is current the same calls reach that
    /// world's store; a kept reference would go on using the old one.
    /// </summary>
    private static PreferenceStore Store => World.Current.Prefs;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void SpliceString(string key, int start, int removed, string inserted) => Store.SpliceString(key, start, removed, inserted);
    public static long ChangeStamp(string key) => Store.ChangeStamp(key);
}
