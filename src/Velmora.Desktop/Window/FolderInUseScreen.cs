using Velmora.Desktop.Scripting;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.Storage;
using Velmora.Game.Art;
using Velmora.Game.Start;
using Velmora.Game.UI;

namespace Velmora.Desktop.Window;

/// <summary>
/// The window of a second start on a data folder another game holds: the loading screen's background
/// with the reason, until the player closes it (or <see cref="Seconds"/> pass). It reads and writes
/// nothing of the folder: its preferences are in memory and its window size goes to a scrap folder.
/// </summary>
public sealed class FolderInUseScreen : Component
{
    public const string TEXT = "游戏已在运行中，请先关闭正在运行的游戏";

    /// <summary>How long the window stays when nobody closes it.</summary>
    public const float Seconds = 8;

    private float mShown;

    /// <summary>Shows the window; the caller exits with status 2 after it.</summary>
    public static void Show(ILog log, Script? script, TextWriter error)
    {
        var scrap = Directory.CreateTempSubdirectory("velmora-in-use-").FullName;
        try
        {
            var options = new WorldOptions { Log = log, Prefs = PreferenceStore.InMemory(), Platform = new HeadlessPlatform(), Clock = new Clock() };
            new DesktopWindow(log, scrap).Run(() => options, Build, script, error);
        }
        finally
        {
            try { Directory.Delete(scrap, recursive: true); } catch (IOException) { }
        }
    }

    private static void Build(World world)
    {
        GameResources.Register(world.Resources);
        var canvas = StartScene.BuildCanvas(world);
        Ui.Image("Splash", canvas, 0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight, ScreenArt.LoadingBackground);
        Ui.Text("InUse", canvas, 0, -200, 900, 200, TEXT, 48, Palette.Soy);
        new Node(world, nameof(FolderInUseScreen)).AddComponent<FolderInUseScreen>();
    }

    protected override void Update(float deltaTime)
    {
        mShown += deltaTime;
        if (mShown >= Seconds) World.RequestQuit();
    }
}
