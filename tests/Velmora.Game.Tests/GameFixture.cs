using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests;

/// <summary>A headless world with a root canvas, a memory log and an in-memory preference store.</summary>
public sealed class GameFixture
{
    public GameFixture(int? seed = 1, RandomSource? random = null)
    {
        Log = new MemoryLog();
        Host = new HeadlessHost(new WorldOptions { Log = Log, Seed = seed, Random = random });
        Canvas = new Node("Canvas") { Size = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight) };
        Canvas.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemoryLog Log { get; }
    public Node Canvas { get; }
    public HeadlessPlatform Platform => (HeadlessPlatform)World.Platform;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Clicks a node and runs the frame that handles the click.</summary>
    public void Click(Node node)
    {
        Host.Click(node);
        Host.Step();
    }
}
