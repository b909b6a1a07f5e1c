namespace Velmora.Game.Net;

/// <summary>
/// An analytics event waiting in the <see cref="EventOutbox"/>, as it is kept and as it is sent: the id
/// made for it, its name, the local time it happened (round-trip form, with its offset) and its keys and
/// text values (none for a bare event).
/// </summary>
public class EventInfo
{
    public string id = "";
    public string name = "";
    public string at = "";
    public Dictionary<string, string> props = new();
}
