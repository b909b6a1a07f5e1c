using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Pages;
using Velmora.Game.UI;

namespace Velmora.Game.Frame;

/// <summary>
/// The pause: P, or the window losing the focus, stops game time and shows the "已暂停" card over
/// everything, with every key the game knows listed on it; any key or click goes on. The key or
/// click that ends the pause does nothing else, except a press on the card's "？", which goes on to
/// the help card.
/// </summary>
public sealed class PauseCard : Component
{
    public const string NodeName = "PauseCard";

    /// <summary>Above every panel and advert, below the toasts.</summary>
    public const int SortingOrder = 3500;

    private Node mCard = null!;
    private Node mHelp = null!;
    private int mResumedFrame = -1;

    public bool IsPaused => World.TimeStopped && mCard.ActiveSelf;

    /// <summary>Whether keys and clicks of this frame belong to the pause (it is on, or ended in this frame).</summary>
    public static bool Holds(World world) =>
        world.Services.Find<PauseCard>() is { IsDestroyed: false } card && (card.IsPaused || card.mResumedFrame == world.FrameCount);

    /// <summary>Makes the card, hidden, as a top-level node of the world.</summary>
    public static PauseCard Build(World world)
    {
        var root = new Node(world, NodeName) { Size = new System.Numerics.Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight) };
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        var card = root.AddComponent<PauseCard>();
        world.Services.Set(card);
        card.mCard = Ui.Node("card", root);
        // Three canvases each way, so the dim covers any letterbox around the canvas too.
        var dim = Ui.Backdrop(card.mCard, 170);
        dim.Node.Size *= 3;
        var face = Ui.Image("face", card.mCard, 0, 0, 820, 960, UiArt.PanelCard, raycast: true).Node;
        var header = Ui.Image("header", face, 0, 470, 520, 110, UiArt.PanelHeader);
        Ui.Text("title", header.Node, 0, 2, 480, 90, "已暂停", 56, Palette.Rice).ShadowColor = new Color(0, 0, 0, 100);
        Ui.Text("hint", face, 0, 330, 720, 60, "按任意键或点击继续", 42, Palette.Soy);
        Ui.Text("keysHead", face, 0, 235, 720, 50, "按键说明", 36, Palette.InkSoft);
        // Keys on the left, ending short of the middle; what they do on the right.
        for (int i = 0; i < GameKeys.List.Length; i++)
        {
            float y = 140 - i * 84;
            Ui.Text("keys" + i, face, -190, y, 320, 60, GameKeys.List[i].Keys, 38, Palette.WoodDark, TextAlign.Right);
            Ui.Text("action" + i, face, 180, y, 300, 60, GameKeys.List[i].Action, 38, Palette.Soy, TextAlign.Left);
        }
        card.mHelp = Ui.Button("BtnHelp", face, -410 + 60, 480 - 60, 96, 96, UiArt.ButtonOrange, "？", 56);
        card.mCard.SetActive(false);
        return card;
    }

    /// <summary>Stops game time and shows the card.</summary>
    public void Pause()
    {
        if (IsPaused) return;
        mCard.SetActive(true);
        World.TimeStopped = true;
    }

    /// <summary>Game time runs again; the card goes away.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        mCard.SetActive(false);
        World.TimeStopped = false;
        mResumedFrame = World.FrameCount;
    }

    protected override void Update(float deltaTime)
    {
        var input = World.Input;
        if (IsPaused)
        {
            if (!input.AnyKeyPressed && !input.PointerPressed) return;
            bool help = input.PointerPressed && input.RaycastTop(input.PointerPosition) is { } hit && IsWithin(hit.Node, mHelp);
            Resume();
            if (help) PagePanel.open(GamePage.Help);
            return;
        }
        if (input.WasPressed(Key.P)) Pause();
    }

    private static bool IsWithin(Node node, Node ancestor)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    // A window sent to the background comes back paused: the player picks up when ready.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Pause();
    }
}
