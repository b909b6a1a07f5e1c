namespace Velmora.Protocol;

/// <summary>The game's one remote setting (kept in the player's save as it came): after how many merges the board offers a red packet.</summary>
public sealed class ConfigResponse
{
    public int merge_num { get; set; }
}
