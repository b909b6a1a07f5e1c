
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.Routines;
using Velmora.Engine.Storage;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Game.Ads;
using Velmora.Game.Analytics;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Board;
using Velmora.Game.Board.Model;
using Velmora.Game.Economy;
using Velmora.Game.Economy.Panels;
using Velmora.Game.Frame;
using Velmora.Game.Host;
using Velmora.Game.Net;
using Velmora.Game.Pages;
using Velmora.Game.Screens;
using Velmora.Game.Screens.Feedback;
using Velmora.Game.Settings;
using Velmora.Game.Tests;
using Velmora.Game.Tests.Ads;
using Velmora.Game.Tests.Art;
using Velmora.Game.Tests.Audio;
using Velmora.Game.Tests.Board.Model;
using Velmora.Game.Tests.Economy;
using Velmora.Game.Tests.Frame;
using Velmora.Game.Tests.Host;
using Velmora.Game.Tests.Net;
using Velmora.Game.Tests.Screens;
using Velmora.Game.UI;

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
            Assert.Equal("""[{"row":0,"column":2,"mNum":4,"hasCoin":0}]""", saved.GetString("key_map"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
