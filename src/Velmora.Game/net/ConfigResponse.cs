namespace Velmora.Game;

/// <summary>The server's configuration: how many absorbed blocks bring a red packet.</summary>
public sealed class ConfigResponse
{
    public int merge_num;
}
