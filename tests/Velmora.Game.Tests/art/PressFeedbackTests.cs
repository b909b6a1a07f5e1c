
/*
 * Checks the two answers to a press separately. The first test walks the node tree of every
 * registered template and looks for a PressEffect on what can be pressed. The second clicks a real
 * button and reads the sounds recorded by the audio of two game worlds that live side by side.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Audio;
using Velmora.Game.Frame;
using Velmora.Game.Start;
using Velmora.Game.UI;

namespace Velmora.Game.Tests.Art;

/// <summary>Every press answers: the pressed node sinks, and the sound player clicks unless muted.</summary>
public class PressFeedbackTests
{
    [Fact]
    public void EveryPressableNodeOfEveryTemplateSinksWhenPressed()
    {
        var game = new GameFixture();
        GameResources.Register(game.World.Resources);
        // Offenders are gathered rather than asserted one at a time, so a failure names each
        // template and node that lacks the effect.
        var bare = new List<string>();
        foreach (var path in game.World.Resources.TemplatePaths.ToList())
        {
            var copy = game.World.Resources.Instantiate(path, game.Canvas)!;
            foreach (var node in copy.SelfAndDescendants())
            {
                // The outermost "Btn" node takes the press (its labels and icons share the name's prefix).
                bool pressable = (IsButtonName(node) && !Ancestors(node).Any(IsButtonName))
                    || node.Name == "Handle";
                if (pressable && node.GetComponent<PressEffect>() == null) bare.Add(path + ": " + node.Name);
            }
        }
        Assert.Empty(bare);
    }

    private static bool IsButtonName(Node node) => node.Name.StartsWith("Btn", StringComparison.Ordinal);

    /// <summary>
    /// Walks from the parent up to the root and leaves the node itself out; otherwise a "Btn" node
    /// would count as its own ancestor and never be checked.
    /// </summary>
    private static IEnumerable<Node> Ancestors(Node node)
    {
        for (var p = node.Parent; p != null; p = p.Parent) yield return p;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressClicksThroughTheSoundPlayerHonouringTheMuteSwitch(bool muted)
    {
        var game = new GameFixture();
        GameResources.Register(game.World.Resources);
        // The order matters: no world is passed to this node, so it is made before the second
        // fixture, and the other player after it.
        new Node("Sound").AddComponent<AMManager>();
        GameConfig.Instance.isAudioMute = muted;
        var button = Ui.Button("BtnTry", game.Canvas, 0, 0, 200, 100, UiArt.ButtonGreen, "试试");
        button.AddComponent<Button>();
        var other = new GameFixture();
        new Node("Sound").AddComponent<AMManager>();

        game.Click(button);

        var played = ((NullAudio)game.World.Audio).Played;
        // A muted press is still recorded, once, with the flag as its second value; muting does
        // not skip the play call.
        Assert.Equal([(SoundBank.CLICK, muted)], played);
        // The press event is shared by the process; another world's player stays quiet.
        Assert.Empty(((NullAudio)other.World.Audio).Played);
    }
}
