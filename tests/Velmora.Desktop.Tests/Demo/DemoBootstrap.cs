/*
 * Registers four painted sprites and builds a scene from them in code. Start does both in that
 * order, as the scene's images refer to their sprites by path. BuildScene lays out the nodes
 * through AddImage and AddText, then hands the button, status text, bar fill and tile row to a
 * DemoScreen, which gives them their behaviour. When the settings carry an autoplay count, a
 * DemoAutoplay on the same node presses the button through that screen.
 */
using System.Numerics;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.Settings;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.Resources;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Tests.Demo;

/// <summary>
/// A small scene for testing the host without the whole game: a title, a row of number tiles
/// that pop in, and a button ("BtnDemo") that pulses and counts its clicks.
/// </summary>
public sealed class DemoBootstrap : IGameBootstrap
{
    public const string ButtonName = "BtnDemo";
    public const string StatusName = "StatusText";
    public const string TitleName = "Title";
    public const string TitleText = "寿司合合乐";

    private static readonly Color Ink = Color.FromHex("#8a3b12");

    public void Start(World world, GameSettings settings, Microsoft.Extensions.Configuration.IConfiguration configuration, string dataDir)
    {
        RegisterSprites(world.Resources);
        world.Build(() => BuildScene(world, settings.Autoplay));
    }

    private static void RegisterSprites(ResourceRegistry resources)
    {
        // Four pixels of width are enough because the colour changes only from top to bottom; the
        // Background image stretches them to the reference size.
        resources.RegisterSprite("Demo/Background", () => new Sprite("Demo/Background", 4, 256,
            () => ShapePainter.VerticalGradient(4, 256, Color.FromHex("#fff1d6"), Color.FromHex("#ffc79a"))));
        resources.RegisterSprite("Demo/Tile", () => new Sprite("Demo/Tile", 200, 200,
            () => ShapePainter.RoundedRect(200, 200, 40, Color.White, Color.FromHex("#e9e2dc"), 8, Color.FromHex("#fff8f0"))));
        // The 64-pixel corners fit inside the 70-pixel borders, which leave a 20-pixel middle (160
        // - 2 × 70) to stretch, so the 560-wide button keeps its corners round. A larger radius
        // needs larger borders.
        resources.RegisterSprite("Demo/Button", () => new Sprite("Demo/Button", 160, 160,
            () => ShapePainter.RoundedRect(160, 160, 64, Color.White, Color.FromHex("#d9c4b8"))) { Slice = (70, 70, 70, 70) });
        resources.RegisterSprite("Demo/Bar", () => new Sprite("Demo/Bar", 48, 48,
            () => ShapePainter.RoundedRect(48, 48, 24, Color.White, Color.White)) { Slice = (23, 23, 23, 23) });
    }

    private static Node BuildScene(World world, int? autoplay)
    {
        var root = new Node(world, "DemoScene");
        root.AddComponent<Canvas>();
        AddImage(world, root, "Background", "Demo/Background", Vector2.Zero, new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight), Color.White);

        var title = AddText(world, root, TitleName, TitleText, new Vector2(0, 600), new Vector2(1000, 200), 150, Ink);
        title.ShadowColor = Color.FromHex("#f3a86b");
        AddText(world, root, "Subtitle", "合并相同的数字，凑出更大的数！", new Vector2(0, 440), new Vector2(900, 120), 50, Color.FromHex("#9a5a32")).Wrap = true;

        string[] numbers = ["2", "4", "8", "16"];
        string[] colours = ["#ff9f68", "#ffc94d", "#7fd18b", "#6ec6e8"];
        // DemoScreen shrinks and pops in each direct child of this node, so whatever is added here
        // joins the animation.
        var tiles = new Node(world, "Tiles", root) { LocalPosition = new Vector3(0, 180, 0) };
        for (int i = 0; i < numbers.Length; i++)
        {
            // Centres fall at -360, -120, 120 and 360: a row centred on its parent, with 40
            // between tiles 200 wide.
            var tile = AddImage(world, tiles, "Tile" + numbers[i], "Demo/Tile", new Vector2(-360 + 240 * i, 0), new Vector2(200, 200), Color.FromHex(colours[i]));
            tile.RaycastTarget = false;
            AddText(world, tile.Node, "Number", numbers[i], Vector2.Zero, new Vector2(200, 200), 96, Color.White).ShadowColor = new Color(0, 0, 0, 60);
        }

        // Left empty because DemoScreen writes the text in Awake, from the saved click count.
        var status = AddText(world, root, StatusName, "", new Vector2(0, -60), new Vector2(960, 90), 54, Ink);
        var bar = AddImage(world, root, "ClickBar", "Demo/Bar", new Vector2(0, -160), new Vector2(720, 44), Color.FromHex("#ecd2b6"));
        var fill = AddImage(world, bar.Node, "Fill", "Demo/Bar", Vector2.Zero, new Vector2(720, 44), Color.FromHex("#ff8a4c"));
        // DemoScreen sets the fill amount in tenths: 3 clicks give 0.3, 10 give 1, and the 11th
        // starts again at 0.1.
        fill.FillMethod = FillMethod.Horizontal;

        var button = AddImage(world, root, ButtonName, "Demo/Button", new Vector2(0, -380), new Vector2(560, 170), Color.FromHex("#ff7a45"));
        // A child of the button, so it scales with the button's pulse.
        var label = AddText(world, button.Node, "Label", "开始游戏", Vector2.Zero, new Vector2(560, 170), 72, Color.White);
        label.ShadowColor = new Color(120, 40, 0, 90);
        // Must come before the DemoScreen is added, since its Awake fetches this component and
        // takes it to be there.
        button.Node.AddComponent<Button>();

        AddText(world, root, "Footer", "演示版 · 游戏的正式画面正在制作中", new Vector2(0, -860), new Vector2(1000, 60), 34, Color.FromHex("#a0704f"));

        var screen = (DemoScreen)root.AddComponent(new DemoScreen(button.Node, status, fill, tiles));
        // Null leaves the clicking to the player; 0 still adds the component, which then quits
        // without a click.
        if (autoplay is { } rounds) root.AddComponent(new DemoAutoplay(screen, rounds));
        return root;
    }

    private static Image AddImage(World world, Node parent, string name, string sprite, Vector2 at, Vector2 size, Color color)
    {
        var node = new Node(world, name, parent) { LocalPosition = new Vector3(at, 0), Size = size };
        var image = node.AddComponent<Image>();
        image.SpritePath = sprite;
        image.Color = color;
        return image;
    }

    private static Text AddText(World world, Node parent, string name, string value, Vector2 at, Vector2 size, float fontSize, Color color)
    {
        var node = new Node(world, name, parent) { LocalPosition = new Vector3(at, 0), Size = size };
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }
}
