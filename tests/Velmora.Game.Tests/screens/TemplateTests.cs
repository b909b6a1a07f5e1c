/*
 * Instantiates the registered templates on a fixture's canvas and checks their node names and
 * sprite paths. GameResources is registered in each new world first, because templates and sprites
 * are looked up there.
 */
using Velmora.Engine.UI;
using Velmora.Game.Start;

namespace Velmora.Game.Tests.Screens;

public class TemplateTests
{
    public static TheoryData<string> ViewTemplates() =>
        new(["Scenes/LoadingScenes", "Scenes/GameScenes", "Panel/RedBagPanel", "Panel/WithDrawPanel", "Panel/LosePanel",
            "Panel/SettingPanel", "Panel/TaskPanel", "Panel/TurntablePanel"]);

    [Theory]
    [MemberData(nameof(ViewTemplates))]
    public void EveryViewTemplateNamesItsNodesOnceAndOpensByName(string path)
    {
        var game = new GameFixture();
        GameResources.Register(game.World.Resources);
        var copy = game.World.Resources.Instantiate(path, game.Canvas)!;
        // The root is grouped along with its descendants, so a child that bears the view's own
        // name counts as a duplicate too.
        var duplicates = copy.SelfAndDescendants().GroupBy(n => n.Name).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(duplicates);
        // The part after the slash must be the copy's name: "Panel/LosePanel" gives "LosePanel".
        Assert.Equal(path[(path.IndexOf('/') + 1)..], copy.Name);
    }

    [Fact]
    public void EverySpritePathATemplateUsesIsRegistered()
    {
        var game = new GameFixture();
        GameResources.Register(game.World.Resources);
        var missing = new List<string>();
        foreach (var path in game.World.Resources.TemplatePaths.ToList())
        {
            var copy = game.World.Resources.Instantiate(path, game.Canvas)!;
            // Hidden images are included; an image with no path at all passes.
            foreach (var image in copy.GetComponentsInChildren<Image>(includeInactive: true))
                if (image.SpritePath != null && image.Sprite == null) missing.Add(path + ": " + image.SpritePath);
        }
        Assert.Empty(missing);
    }
}
