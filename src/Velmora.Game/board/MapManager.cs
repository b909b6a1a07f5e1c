using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Engine.Core;
using Velmora.Game.Board.Model;
using Velmora.Game.Frame;

namespace Velmora.Game.Board;

/// <summary>
/// Keeps the board in the preference store: a JSON list of <see cref="BlockInfo"/> in the board's
/// child order, written at the start of every turn and read back when the game screen opens.
/// </summary>
public sealed class MapManager : Singleton<MapManager>
{
    public const string KEY_MAP = "key_map";

    /// <summary>1 while the game is lost (the lose panel waits), however it was lost; 0 once it is continued or started over.</summary>
    public const string KEY_LOST = "key_lost";

    /// <summary>Whether the game was left lost: a restart shows the lose panel again.</summary>
    public bool isLost() => Prefs.GetInt(KEY_LOST, 0) == 1;

    /// <summary>Keeps whether the game is lost.</summary>
    public void setLost(bool lost)
    {
        if (lost) Prefs.SetInt(KEY_LOST, 1);
        else Prefs.SetInt(KEY_LOST, 0);
    }

    /// <summary>1 while the board's red packet is on offer and not yet opened or closed: the next start offers it again.</summary>
    public const string KEY_PACKET_DUE = "key_packet_due";

    /// <summary>Whether the board's red packet was left on offer.</summary>
    public bool isPacketDue() => Prefs.GetInt(KEY_PACKET_DUE, 0) == 1;

    /// <summary>Keeps whether the board's red packet is on offer.</summary>
    public void setPacketDue(bool due) => Prefs.SetInt(KEY_PACKET_DUE, due ? 1 : 0);

    /// <summary>The tool taken up and not used yet (1 hammer, 2 magic wand, 0 none): a quit gives it back at the next start.</summary>
    public const string KEY_ARMED_TOOL = "key_armed_tool";

    /// <summary>The tool left taken up and unused, 0 when none.</summary>
    public int armedTool() => Prefs.GetInt(KEY_ARMED_TOOL, 0);

    /// <summary>Keeps which tool is taken up (0 once it is used or put back).</summary>
    public void setArmedTool(int tool) => Prefs.SetInt(KEY_ARMED_TOOL, tool);

    /// <summary>1 from a winning merge until the win has cleared the board and doubled the target: the next start wins then.</summary>
    public const string KEY_WON = "key_won";

    /// <summary>Whether a win was under way at the last save: the next start wins and refills.</summary>
    public bool isWon() => Prefs.GetInt(KEY_WON, 0) == 1;

    /// <summary>Keeps whether a win is under way.</summary>
    public void setWon(bool won) => Prefs.SetInt(KEY_WON, won ? 1 : 0);

    /// <summary>
    /// Writes the board as it settles (<see cref="GamePanel.settledBoard"/>): a merge under way is
    /// saved as its outcome, never half done. Writes nothing while the falling block is still in
    /// its slow fall (or a block has no cell yet): the board saved at the start of the turn then stays.
    /// </summary>
    public void saveMap()
    {
        if (!GamePanel.HasInstance || !GamePanel.Instance.Node.ActiveInHierarchy) return;
        var board = GamePanel.Instance;
        foreach (var child in board.Node.Children)
        {
            var block = child.GetComponent<Block>();
            if (block == null || !child.ActiveInHierarchy) continue;
            if (block.row < 0 || block.column < 0 || block.isMoveSlow) return;
        }
        Prefs.SetString(KEY_MAP, write(board.settledBoard()));
    }

    /// <summary>
    /// The board's blocks in its order as the saved text. Written at every turn: the records by
    /// hand, in the mapper's own form ([{"row":0,"column":2,"mNum":4,"hasCoin":0},...]).
    /// </summary>
    public string write(BoardModel model)
    {
        var text = mText.Clear().Append('[');
        var blocks = model.Blocks;
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (i > 0) text.Append(',');
            text.Append("{\"row\":").Append(b.Row).Append(",\"column\":").Append(b.Column)
                .Append(",\"mNum\":").Append(b.Number).Append(",\"hasCoin\":").Append(b.Coin ? 1 : 0).Append('}');
        }
        return text.Append(']').ToString();
    }

    private readonly System.Text.StringBuilder mText = new();

    /// <summary>
    /// The saved board, or null when there is none or it cannot be read at all. A damaged or
    /// hand-edited text keeps the records that make sense and drops the rest, each drop logged.
    /// </summary>
    public List<BlockInfo>? loadMap()
    {
        if (!Prefs.HasKey(KEY_MAP)) return null;
        var text = Prefs.GetString(KEY_MAP, "");
        if (text.Length == 0) return null;
        var log = World.Current.Log;
        JsonArray array;
        try
        {
            array = JsonNode.Parse(text) as JsonArray ?? throw new JsonException("not a list of blocks");
        }
        catch (JsonException e)
        {
            log.Error($"saved board could not be read ({e.Message}); starting with an empty board");
            return null;
        }
        var records = new List<BlockInfo>();
        for (int i = 0; i < array.Count; i++)
        {
            var record = ReadRecord(array[i], out var problem);
            if (record != null) records.Add(record);
            else log.Warning($"saved board: record {i} dropped ({problem})");
        }
        return SavedBoardCheck.Clean(records, log);
    }

    private static BlockInfo? ReadRecord(JsonNode? node, out string problem)
    {
        problem = "";
        if (node is not JsonObject)
        {
            problem = "not a block record";
            return null;
        }
        try
        {
            return node.Deserialize(Json.Info<BlockInfo>()) ?? throw new JsonException("empty");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            problem = e.Message;
            return null;
        }
    }
}
