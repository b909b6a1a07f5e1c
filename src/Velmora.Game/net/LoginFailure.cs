using System.Globalization;
using Velmora.Game.Frame;
using Velmora.Protocol;

namespace Velmora.Game.Net;

/// <summary>
/// A failed login: its kind, one line for the log that names the real cause, and the words the
/// loading screen shows, which say what the player can do.
/// </summary>
public sealed record LoginFailure(LoginFailureKind Kind, string Detail)
{
    // The server's own refusals of a signed request (its messages are part of the protocol).
    internal const string ClockRefusal = "time_stamp is too far from the server clock";
    internal const string SignRefusal = "bad sign";
    internal const string PackageRefusal = "unknown package_name";

    /// <summary>What the loading screen says.</summary>
    public string PlayerText => Kind switch
    {
        LoginFailureKind.Clock => "系统时间不正确，请校准后重试",
        LoginFailureKind.Signing => "游戏版本与服务器不符，请更新游戏后重试",
        LoginFailureKind.Refused => "服务器暂时无法登录，请稍后重试",
        _ => "网络连接失败，正在重新连接…",
    };

    /// <summary>The toast at the full bar.</summary>
    public string ToastText => Kind == LoginFailureKind.Network ? "网络连接失败" : PlayerText;

    /// <summary>
    /// Reads the login's answer: null with the envelope's data when the server let the device in;
    /// otherwise why not.
    /// </summary>
    internal static LoginFailure? Read(int status, string body, string? error, out LoginResponse? data)
    {
        data = null;
        if (status == 0) return new(LoginFailureKind.Network, "network: " + (error ?? "no answer"));
        BaseModel<LoginResponse>? model = null;
        try { model = Json.FromJson<BaseModel<LoginResponse>>(body); }
        catch (System.Text.Json.JsonException) { }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException) { }
        string said = string.Format(CultureInfo.InvariantCulture, "{0} {1}", status, model?.msg is { Length: > 0 } m ? m : "(no envelope)");
        if (status == 200 && model is { code: 200 })
        {
            var answer = model.data;
            if (answer != null && !string.IsNullOrEmpty(answer.token) && answer.user != null)
            {
                data = answer;
                return null;
            }
            return new(LoginFailureKind.Refused, "server refused: an answer without token or user");
        }
        return model?.msg switch
        {
            ClockRefusal => new(LoginFailureKind.Clock, "clock: the server finds this machine's clock more than five minutes off its own (" + said + ")"),
            SignRefusal or PackageRefusal => new(LoginFailureKind.Signing,
                "signing: the server does not accept this game's signature; Server:SigningSecret or Server:ApplicationId differ from the server's (" + said + ")"),
            _ => new(LoginFailureKind.Refused, "server refused: " + said),
        };
    }
}
