/*
 * Plays two taps with the preferences on disk in a temporary directory, then opens the same path
 * in a second store to see what was saved.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Game.Tests.Board;

public class FirstGameTests
{
    [Fact]
    public void TwoTapsOnAFreshBoardMergeTheFirstTwoBlocksAndSaveTheFour()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-board-");
        try
        {
            var path = Path.Combine(dir.FullName, "prefs.json");
            var game = new BoardFixture();
            // Swapped in before Open, so the board starts from an empty store and its saves go to
            // the file.
            game.World.Prefs = PreferenceStore.Open(path, game.Log);
            game.Open();
            Assert.Equal(2, game.Current.mNum);
            Assert.Equal((2, 0), (game.Current.column, game.Current.row));

            game.TapAndSettle();
            Assert.Equal(2, game.Current.mNum);
            game.TapAndSettle();

            Assert.Equal("0,2=4", game.Cells());
            // What a killed game would leave: prefs.json and the journal of the frames since.
            var saved = PreferenceStore.Open(path, new MemoryLog());
            Assert.Empty(saved.LoadProblems);
            Assert.Equal(8, saved.GetInt("key_score"));
            // Only the merged 4 is listed, in row 0 of the middle column; a block still falling
            // has no entry.
            Assert.Equal("""[{"row":0,"column":2,"mNum":4,"hasCoin":0}]""", saved.GetString("key_map"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
