using System.Numerics;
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
using Velmora.Game.UI;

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
