/*
 * Builds each line from an opening colour tag, the category's name, dashes, the message and a
 * closing tag, then hands it to the current world's log. Both forms of D write information lines
 * coloured by category, while E writes uncoloured errors. All of them first read the switch in
 * GameConfig, so turning it off silences errors too.
 */
using System.Text;
using Velmora.Engine.Core;

namespace Velmora.Game.Frame;

/// <summary>
/// The game's logger: colour-tagged information lines and error lines, written only while the
/// logging switch of <see cref="GameConfig"/> is on.
/// </summary>
public static class LogUtil
{
    public const string TAG = "log>>>>>>";
    private const string Dashes = "------------";

    public static void D(object msg, LOG_TYPE Type = LOG_TYPE.TAG)
    {
        if (!GameConfig.Instance.isLogDebug) return;
        var line = new StringBuilder().Append(ColourTag(Type)).Append(TypeName(Type)).Append(Dashes)
            .Append(msg).Append("</color>");
        World.Current.Log.Info(line.ToString());
    }

    public static void D(string tag, object msg, LOG_TYPE Type = LOG_TYPE.TAG)
    {
        if (!GameConfig.Instance.isLogDebug) return;
        var line = new StringBuilder().Append(ColourTag(Type)).Append(TypeName(Type)).Append(Dashes).Append("Tag:")
            .Append(tag).Append(">>>>>").Append(msg).Append("</color>");
        World.Current.Log.Info(line.ToString());
    }

    public static void E(string msg)
    {
        if (!GameConfig.Instance.isLogDebug) return;
        World.Current.Log.Error(TAG + ":" + msg);
    }

    /// <summary>
    /// NONE, ERROR, BUG and undefined values share the red default. The prefix ends in dashes, so
    /// D(5, LOG_TYPE.HTTP) gives its colour tag, dashes, HTTP, dashes, 5 and the closing tag.
    /// </summary>
    private static string ColourTag(LOG_TYPE type) => type switch
    {
        LOG_TYPE.TAG => "<color=#0000FF>" + Dashes,
        LOG_TYPE.HTTP => "<color=#FAA111>" + Dashes,
        LOG_TYPE.ADS => "<color=#FF0099>" + Dashes,
        LOG_TYPE.Event => "<color=#99FF99>" + Dashes,
        _ => "<color=#FF0000>" + Dashes,
    };

    private static string TypeName(LOG_TYPE type) =>
        Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
