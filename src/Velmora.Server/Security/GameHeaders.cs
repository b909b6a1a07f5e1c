namespace Velmora.Server.Security;

/// <summary>The header names the game's client sends on every request.</summary>
internal static class GameHeaders
{
    public const string PackageName = "package_name";
    public const string TimeStamp = "time_stamp";
    public const string Sign = "sign";
    public const string AppVersionName = "app_version_name";
    public const string Token = "token";
    public const string Channel = "channel";
}
