using System.Numerics;
using Velmora.Desktop.Scripting;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Tests.Support;

/// <summary>The smallest scenes the script and host tests need: buttons and a drag surface on a headless host.</summary>
public sealed class TestScene
{
    public TestScene()
    {
        Host = new HeadlessHost(new WorldOptions { Log = new MemoryLog() });
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;

    /// <summary>A clickable rectangle at a point of the canvas given from its top-left corner, y down.</summary>
    public Button AddButton(string name, float canvasX, float canvasY, float size = 100, Node? parent = null)
    {
        var node = new Node(World, name, parent) { Size = new Vector2(size, size) };
        node.Position = new Vector3(canvasX - Camera.ReferenceWidth / 2, Camera.ReferenceHeight / 2 - canvasY, 0);
        node.AddComponent<Image>();
        return node.AddComponent<Button>();
    }

    /// <summary>Counts a button's clicks.</summary>
    public static Func<int> CountClicks(Button button)
    {
        int clicks = 0;
        button.AddListener(() => clicks++);
        return () => clicks;
    }

    /// <summary>Plays a script to its end on the headless host, as the headless run does.</summary>
    public ScriptRunner Play(string script, Action<string>? saveScreenshot = null, int maxFrames = 10_000)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script), World);
        for (int i = 0; i < maxFrames && !World.QuitRequested; i++)
        {
            runner.BeforeFrame();
            if (runner.Failure != null || World.QuitRequested) break;
            Host.Step();
            runner.AfterDraw(saveScreenshot);
        }
        return runner;
    }
}
