namespace Velmora.Game;

/// <summary>The game's view of the game server. (The signed calls arrive with the server client.)</summary>
public sealed class HttpManager : Singleton<HttpManager>
{
    public void login(Action<bool>? action) => action?.Invoke(false);

    public void getConfig() { }

    public void syncData(decimal money, int adCount = 1) { }
}
