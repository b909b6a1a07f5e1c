using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests;

/// <summary>A headless host with a memory log, stepped by hand at 1/60 s frames, and a maker of nodes.</summary>
public sealed class EngineFixture
{
    public EngineFixture(int screenWidth = (int)Camera.ReferenceWidth, int screenHeight = (int)Camera.ReferenceHeight)
    {
        Log = new MemoryLog();
        Host = new HeadlessHost(new WorldOptions { Log = Log, Seed = 1, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemoryLog Log { get; }

    /// <summary>The frame being run, or the last one run between frames.</summary>
    public int Frame => World.FrameCount;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A node at a local position with a size.</summary>
    public Node Node(string name, Node? parent = null, float x = 0, float y = 0, float width = 0, float height = 0) =>
        new(World, name, parent) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(width, height) };

    /// <summary>A node with an image, so presses over its rectangle stop there.</summary>
    public Node ImageNode(string name, Node? parent = null, float x = 0, float y = 0, float width = 100, float height = 100)
    {
        var node = Node(name, parent, x, y, width, height);
        node.AddComponent<Image>();
        return node;
    }

    /// <summary>The screen pixel of a world point.</summary>
    public Vector2 Screen(float x, float y) => World.Camera.WorldToScreen(new Vector2(x, y));
}
