using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Board;
using Velmora.Game.UI;

namespace Velmora.Game.Frame;

/// <summary>
/// The keyboard on every screen: Escape presses the close button of what is on top, else its way
/// out (<see cref="WayOutButtons"/>; nothing where there is neither); Enter presses the focused
/// button, else the main one; Tab and the arrow keys move a visible focus between the buttons
/// (Shift+Tab back), and Space presses the focused one. The buttons are those a click could reach
/// now: under a panel's backdrop or an inner card nothing counts. On the game screen the arrows stay
/// the board's (<see cref="BoardKeys"/>), and Space too while no button has the focus: Tab and
/// Enter reach its buttons there. A key presses a button the way a click at its centre does,
/// so the button's own rules (a close ignored mid-spin) hold.
/// </summary>
public sealed class PanelKeys : Component
{
    /// <summary>The main button of a screen, the first of these that can be reached.</summary>
    public static readonly string[] MainButtons = ["BtnConfirm", "BtnContinue", "BtnGetMoney", "BtnStart", "BtnOpen", "BtnWithDraw", "BtnAd"];

    /// <summary>What Escape presses on a card with no close button: the withdrawal tip's "去赚钱", the lose panel's "重新开始", the wheel packet's "开心收下".</summary>
    public static readonly string[] WayOutButtons = ["BtnGetMoney", "BtnRestart", "BtnContinue"];

    private Node? mFocus;
    private Node? mRing;

    /// <summary>The button the keyboard's focus is on, or null.</summary>
    public Node? Focus => mFocus;

    /// <summary>Whether a button of the world has the keyboard's focus (then Space is its, not the board's).</summary>
    public static bool HasFocus(World world) => world.Find(nameof(PanelKeys))?.GetComponent<PanelKeys>()?.Focus is { } focus && !focus.IsDestroyed;

    protected override void Update(float deltaTime)
    {
        if (mFocus != null && (World.Input.PointerPressed || !Reachable(mFocus))) SetFocus(null);
        if (PauseCard.Holds(World)) return;
        var input = World.Input;
        // On the board the arrows and Space are the board's: Tab and Enter reach the screen's buttons.
        bool onBoard = UIManager.Instance.TopView is { HoldsBoard: true };
        int forward = onBoard ? 0 : input.Presses(Key.Right) + input.Presses(Key.Down);
        int back = onBoard ? 0 : input.Presses(Key.Left) + input.Presses(Key.Up);
        if (input.IsHeld(Key.Shift)) back += input.Presses(Key.Tab);
        else forward += input.Presses(Key.Tab);
        bool escape = input.WasPressed(Key.Escape), enter = input.WasPressed(Key.Enter), space = (!onBoard || mFocus != null) && input.WasPressed(Key.Space);
        if (forward == 0 && back == 0 && !escape && !enter && !space) return;

        var controls = Controls(onBoard);
        if (controls.Count == 0) return;
        if (escape)
        {
            var close = controls.FirstOrDefault(n => n.Name.EndsWith("Close", StringComparison.Ordinal))
                ?? FirstNamed(controls, WayOutButtons);
            if (close != null) Press(close);
            else if (onBoard) SetFocus(null);
            return;
        }
        if (enter || space)
        {
            var target = mFocus ?? (enter ? FirstNamed(controls, MainButtons) : null);
            if (target != null) Press(target);
            return;
        }
        int at = mFocus == null ? (forward > 0 ? -1 : 0) : controls.IndexOf(mFocus);
        int next = ((at + forward - back) % controls.Count + controls.Count) % controls.Count;
        SetFocus(controls[next]);
    }

    // Apart from Update: a lambda there that captures its locals makes their closure at its entry, in
    // every still frame before the early returns.
    private static Node? FirstNamed(List<Node> controls, string[] names) =>
        names.Select(name => controls.FirstOrDefault(n => n.Name == name)).FirstOrDefault(n => n != null);

    /// <summary>
    /// The buttons and switches a click could press now, in reading order (top to bottom, then left
    /// to right); the game screen's own only while it is on top.
    /// </summary>
    public List<Node> Controls(bool onBoard = false)
    {
        var board = onBoard ? null : UIManager.Instance.Views.FirstOrDefault(v => v.HoldsBoard)?.Node;
        var found = new List<Node>();
        foreach (var node in World.AllNodes())
        {
            if (!node.ActiveInHierarchy || !IsControl(node) || (board != null && IsWithin(node, board)) || !Reachable(node)) continue;
            found.Add(node);
        }
        return found.OrderByDescending(n => MathF.Round(n.Position.Y / 40)).ThenBy(n => n.Position.X).ToList();
    }

    private static bool IsControl(Node node)
    {
        foreach (var c in node.Components)
            if (c is Button or Toggle && c is IPointerGate { AcceptsPointer: true }) return true;
        return false;
    }

    /// <summary>Whether a click at the node's centre lands on it (or on a part of it).</summary>
    private bool Reachable(Node node)
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy) return false;
        var hit = World.RaycastTop(Centre(node));
        return hit != null && IsWithin(hit.Node, node);
    }

    private static bool IsWithin(Node node, Node ancestor)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    private static Vector2 Centre(Node node) => new(node.Position.X, node.Position.Y);

    private void Press(Node node) => World.Input.Tap(World.Camera.WorldToScreen(Centre(node)));

    private void SetFocus(Node? node)
    {
        if (mRing != null && !mRing.IsDestroyed) mRing.Destroy();
        mRing = null;
        mFocus = node;
        if (node == null) return;
        var size = node.Size;
        mRing = Ui.Image(FocusArt.RingName, node, 0, 0, size.X + FocusArt.Margin * 2, size.Y + FocusArt.Margin * 2, FocusArt.For(size)).Node;
    }
}
