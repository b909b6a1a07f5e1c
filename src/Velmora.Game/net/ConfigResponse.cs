namespace Velmora.Game.Net;

/// <summary>The server's configuration: the number of merges after which the board offers a red packet.</summary>
public class ConfigResponse
{
    public int merge_num;
}
