using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Keeps the board in the preference store: a JSON list of <see cref="BlockInfo"/> in the board's
/// child order, written at the start of every turn and read back when the game screen opens.
/// </summary>
public sealed class MapManager : Singleton<MapManager>
{
    public const string KEY_MAP = "key_map";

    /// <summary>
    /// Writes the blocks as they stand. Writes nothing while the falling block is still in its slow
    /// fall (or a block has no cell yet): the board saved at the start of the turn then stays.
    /// </summary>
    public void saveMap()
    {
        if (!GamePanel.HasInstance || !GamePanel.Instance.Node.ActiveInHierarchy) return;
        // Written at every turn: the records by hand, in the mapper's own form
        // ([{"row":0,"column":2,"mNum":4,"hasCoin":0},...]).
        var text = mText.Clear().Append('[');
        bool first = true;
        foreach (var child in GamePanel.Instance.Node.Children)
        {
            var block = child.GetComponent<Block>();
            if (block == null || !child.ActiveInHierarchy) continue;
            if (block.row < 0 || block.column < 0 || block.isMoveSlow) return;
            if (!first) text.Append(',');
            first = false;
            text.Append("{\"row\":").Append(block.row).Append(",\"column\":").Append(block.column)
                .Append(",\"mNum\":").Append(block.mNum).Append(",\"hasCoin\":").Append(block.hasCoin ? 1 : 0).Append('}');
        }
        Prefs.SetString(KEY_MAP, text.Append(']').ToString());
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
        return SavedBoardCheck.clean(records, log);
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
