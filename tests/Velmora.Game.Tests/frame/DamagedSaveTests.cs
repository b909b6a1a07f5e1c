/*
 * Opens the game on saves damaged in three ways: the whole text, one value, or the saved board
 * inside it. Start writes the text to a temporary folder, opens a preference store on it and
 * builds a headless world with the game screen; the singletons are read only after that. SaveWith
 * makes the save for the last two groups by changing one key of the sound values. Each test ends
 * in AssertPlaying, which checks the running board and that the save can be written and parsed
 * again.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Net;
using Velmora.Game.Screens;
using Velmora.Game.Start;

namespace Velmora.Game.Tests.Frame;

/// <summary>
/// A save file damaged in one place: the game screen still opens on it, every value the damage
/// did not touch is kept, and the log says what was dropped.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// The 4 in row 1 rests on the 8 in row 0 of the same column, so no block hangs over a gap and
    /// all three stay where they are: the settledBlocks: 3 expected below.
    /// </summary>
    private const string Board = """[{"row":0,"column":0,"mNum":2,"hasCoin":0},{"row":0,"column":1,"mNum":8,"hasCoin":1},{"row":1,"column":1,"mNum":4,"hasCoin":0}]""";

    /// <summary>
    /// The undamaged values, shared by all cases. The board is stored as a string holding JSON, not
    /// as a nested array, so damage inside it leaves the save itself valid JSON.
    /// </summary>
    private static readonly Dictionary<string, JsonNode> sSound = new()
    {
        [DataManager.KEY_COIN] = 321,
        [DataManager.KEY_SCORE] = 654,
        [DataManager.KEY_HIGH_SCORE] = 900,
        [DataManager.KEY_HAMMER] = 3,
        [DataManager.KEY_MONEY] = "12.34",
        [DataManager.KEY_FIRST_OPEN] = 1,
        [MapManager.KEY_MAP] = Board,
    };

    private readonly string mFolder = Directory.CreateTempSubdirectory("velmora-damaged-").FullName;

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    /// <summary>The file's whole text is damaged: the game starts from defaults and moves the file aside.</summary>
    [Theory]
    [InlineData("truncated", """{"key_coin": 321, "key_score": 6""")]
    [InlineData("not JSON", "this is not a save")]
    [InlineData("empty", "")]
    [InlineData("a list", "[1, 2, 3]")]
    [InlineData("a text", "\"key_coin\"")]
    [InlineData("binary", "\u0000\u0001\u0002\u00ff")]
    public void AnUnreadableFileStartsFromDefaults(string _, string text)
    {
        // The first parameter only labels the case in the test's name.
        var (world, log) = Start(text);

        // Zero even for the truncated text, where key_coin 321 can still be made out: nothing is
        // salvaged from a file that does not parse as a whole.
        Assert.Equal(0, DataManager.Instance.getCoin());
        Assert.Single(Directory.GetFiles(mFolder, "prefs.json.damaged-*"));
        Assert.Contains(log.Warnings, w => w.Contains("could not be read", StringComparison.Ordinal));
        AssertPlaying(world, log, settledBlocks: 0);
    }

    /// <summary>One value or record is damaged: it falls back to its default, the rest stays (a number kept as text, or text as a number, still reads).</summary>
    [Theory]
    [InlineData(DataManager.KEY_COIN, "\"many\"", "key_coin")]
    [InlineData(DataManager.KEY_COIN, "true", "key_coin")]
    [InlineData(DataManager.KEY_COIN, "1e30", "key_coin")]
    [InlineData(DataManager.KEY_COIN, "-50", "key_coin")]
    [InlineData(DataManager.KEY_SCORE, "{\"a\": 1}", "key_score")]
    [InlineData(DataManager.KEY_HIGH_SCORE, "99999999999", "key_high_score")]
    [InlineData(DataManager.KEY_MONEY, "\"abc\"", "balance")]
    [InlineData(DataManager.KEY_COIN, "\"321\"", null)]
    [InlineData(DataManager.KEY_MONEY, "12", null)]
    [InlineData(DataManager.KEY_TASK_INFO, "\"[{\\\"id\\\":\"", "key_task_info")]
    [InlineData(DataManager.KEY_XF_INFO, "\"{oops\"", "key_xf_info")]
    [InlineData(DataManager.KEY_TURNTABLE_INFO, "\"[]\"", "key_turntable_info")]
    [InlineData(HttpDataManager.KEY_CONFIG_INFO, "\"{\\\"merge_num\\\": \\\"five\\\"}\"", "key_config_info")]
    public void ADamagedValueFallsBackAloneAndIsLogged(string key, string json, string? logged)
    {
        // The inline data is JSON source, so "true" becomes a boolean and "\"many\"" a string. For
        // the record keys the value is a string that is itself broken JSON, such as [{"id": with
        // no end. 99999999999 and 1e30 are valid JSON numbers but do not fit an int, whose maximum
        // is 2147483647.
        var (world, log) = Start(SaveWith(key, JsonNode.Parse(json)));
        // The records the panels read, as they read them.
        DataManager.Instance.getTaskInfo();
        DataManager.Instance.getTurntableInfo();
        DataManager.Instance.GETXfInfo();

        // The damaged key is skipped because its stored value may change. A key such as
        // KEY_TASK_INFO is not in the table, so then all the sound values are compared.
        foreach (var (k, v) in sSound)
            if (k != key) Assert.True(JsonNode.DeepEquals(v, Stored(world, k)), $"{k} changed");
        // No expected log text marks a value that still reads: the string "321" gives 321 coins,
        // and the number 12 gives 12 as money while the coins stay 321.
        if (logged == null) Assert.Equal((321, key == DataManager.KEY_MONEY ? 12m : 12.34m), (DataManager.Instance.getCoin(), DataManager.Instance.getMoney()));
        else Assert.Contains(log.Lines, l => l.Channel != "info" && l.Message.Contains(logged, StringComparison.Ordinal));
        AssertPlaying(world, log, settledBlocks: 3);
    }

    /// <summary>The saved board damaged: the records that make sense are placed, each drop is logged.</summary>
    [Theory]
    [InlineData("not JSON", "[{row", 0, "could not be read")]
    [InlineData("not a list", "{\"row\": 0}", 0, "could not be read")]
    [InlineData("a record of the wrong type", """[{"row":0,"column":0,"mNum":2,"hasCoin":0},{"row":"low","column":1,"mNum":8,"hasCoin":1}]""", 1, "record 1 dropped")]
    [InlineData("a record that is no object", """[{"row":0,"column":0,"mNum":2,"hasCoin":0},7]""", 1, "record 1 dropped")]
    [InlineData("a cell outside the board", """[{"row":0,"column":0,"mNum":2,"hasCoin":0},{"row":0,"column":9,"mNum":8,"hasCoin":0}]""", 1, "outside the board")]
    [InlineData("two blocks in one cell", """[{"row":0,"column":0,"mNum":2,"hasCoin":0},{"row":0,"column":0,"mNum":8,"hasCoin":0}]""", 1, "already taken")]
    [InlineData("a number no block carries", """[{"row":0,"column":0,"mNum":6,"hasCoin":0},{"row":0,"column":1,"mNum":8,"hasCoin":0}]""", 1, "not a block number")]
    [InlineData("a block over a gap", """[{"row":3,"column":4,"mNum":16,"hasCoin":0}]""", 1, "set down")]
    public void ADamagedBoardKeepsWhatMakesSense(string _, string map, int blocks, string logged)
    {
        // The damaged board is wrapped as one string value, as the sound save keeps it, so coins
        // and money must still be read.
        var (world, log) = Start(SaveWith(MapManager.KEY_MAP, JsonValue.Create(map)));

        Assert.Equal(321, DataManager.Instance.getCoin());
        Assert.Equal(12.34m, DataManager.Instance.getMoney());
        Assert.Contains(log.Lines, l => l.Channel != "info" && l.Message.Contains(logged, StringComparison.Ordinal));
        // A dropped record does not take its neighbours with it: with two blocks in one cell the
        // first stays, giving 1. The block over a gap also gives 1, because it is lowered and not
        // dropped.
        AssertPlaying(world, log, blocks);
    }

    private static string SaveWith(string key, JsonNode? value)
    {
        var save = new JsonObject();
        // A JsonNode can have only one parent, so adding the shared nodes themselves would throw
        // from the second save on.
        foreach (var (k, v) in sSound) save[k] = v.DeepClone();
        // Set after the copy, so a key from the table is replaced and any other key is added.
        save[key] = value;
        return save.ToJsonString();
    }

    /// <summary>
    /// Reads the raw JSON and not a typed getter, so a value that changed its type would also be
    /// noticed; null means the key is absent.
    /// </summary>
    private static JsonNode? Stored(World world, string key) =>
        world.Prefs.HasKey(key) ? JsonNode.Parse(world.Prefs.ToJson())![key] : null;

    /// <summary>Writes the save, starts a world on it and opens the game screen, as the loading screen does.</summary>
    private (World World, MemoryLog Log) Start(string save)
    {
        var path = Path.Combine(mFolder, "prefs.json");
        File.WriteAllText(path, save);
        var log = new MemoryLog();
        // The store and the world share one log, so what is reported while the file is read can be
        // checked next to what the game logs later. The fixed seed makes a run repeatable.
        var host = new HeadlessHost(new WorldOptions { Log = log, Seed = 1, Prefs = PreferenceStore.Open(path, log) });
        var canvas = new Node("Canvas") { Size = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight) };
        canvas.AddComponent<Canvas>();
        GameResources.Register(host.World.Resources);
        UIManager.Instance.openScenes(nameof(GameScenes));
        // Gives the screen a few frames to place the saved blocks and let a new one fall, both of
        // which AssertPlaying relies on.
        host.Step(5);
        return (host.World, log);
    }

    /// <summary>The game screen runs: nothing threw into the frame loop, the saved blocks stand, a block falls.</summary>
    private static void AssertPlaying(World world, MemoryLog log, int settledBlocks)
    {
        Assert.DoesNotContain(log.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
        Assert.IsType<GameScenes>(UIManager.Instance.TopView);
        var board = GamePanel.Instance;
        Assert.Null(BoardInvariants.Check(board, board.mCurrentShockBlock));
        // The falling block is also among the active ones and has to be left out before counting.
        Assert.Equal(settledBlocks, board.activeBlocks().Count(b => b != board.mCurrentShockBlock));
        Assert.True(board.mCurrentShockBlock is { isDown: true }, "no block falls");
        // Writes the save out again and parses the file, so a damaged start must still end in a
        // readable save.
        world.Prefs.SaveWhole(log);
        Assert.NotNull(JsonNode.Parse(File.ReadAllText(world.Prefs.Path!)));
    }
}
