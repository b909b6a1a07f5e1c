using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Art;
using Velmora.Game.Board.Model;

namespace Velmora.Game.Board;

/// <summary>
/// Builds the board as the game screen places it: a container holding the board node "GamePanel"
/// (with its tray, column highlight, edge markers, spawn marker and refill spots), the win backdrop
/// "WinBc" and the target display position "targetContainer". The container is meant to sit at the
/// centre of the canvas; the screen may move it.
/// </summary>
public static class BoardLayout
{
    public const float Width = 5 * BlockTemplate.Cell;
    public const float Height = 7 * BlockTemplate.Cell;

    /// <summary>Where the board's centre sits in the container: low enough to leave room for the target display above.</summary>
    public static readonly Vector3 BoardOffset = new(0, -90, 0);

    public static readonly Vector3 TargetPosition = new(0, 790, 0);

    /// <summary>Builds the container under <paramref name="parent"/>; the board starts in the first frame after.</summary>
    public static Node Build(Node? parent = null) => World.Current.Build(() => Make(), parent);

    private static Node Make()
    {
        var container = new Node("GameBoard") { Size = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight) };
        var board = new Node("GamePanel", container) { Size = new Vector2(Width, Height), LocalPosition = BoardOffset };
        // Transparent, but it takes every press over the board, blocks included.
        var hit = board.AddComponent<Image>();
        hit.Color = Color.Clear;

        float rim = 2 * BoardArt.TrayRim;
        Picture(board, "Tray", BoardArt.Tray, Width + 2 * rim, Height + 2 * rim, Vector3.Zero, Color.White);
        Picture(board, "GuideLine", BoardArt.Guide, BlockTemplate.Cell, Height, new Vector3(GamePanel.initX[2], 0, 0), Color.White);

        Marker(board, "left", new Vector3(-Width / 2, 0, 0));
        Marker(board, "right", new Vector3(Width / 2, 0, 0));
        Marker(board, "top", new Vector3(0, Height / 2, 0));
        Marker(board, "bottom", new Vector3(0, -Height / 2, 0));
        var start = Marker(board, "StartPos", new Vector3(0, GamePanel.initY[^1] + 180, 0));
        for (int i = 0; i < BoardGeometry.RefillCells.Length; i++)
        {
            var (column, row) = BoardGeometry.RefillCells[i];
            Marker(board, "item" + (i + 1), new Vector3(GamePanel.initX[column], GamePanel.initY[row], 0));
        }

        var panel = board.AddComponent<GamePanel>();
        panel.mStartGameObject = start;
        board.AddComponent<BoardKeys>();

        var backdrop = new Node("WinBc", container) { Size = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight) };
        // Above the other blocks, below the winner in its flight.
        var dim = backdrop.AddComponent<Canvas>();
        dim.OverrideSorting = true;
        dim.SortingOrder = (GameConstant.BLOCK_SORTING + GameConstant.WIN_SORTING) / 2;
        backdrop.AddComponent<Image>().Color = new Color(35, 18, 10, 150);
        backdrop.SetActive(false);

        new Node("targetContainer", container) { Size = new Vector2(320, 120), LocalPosition = TargetPosition };
        return container;
    }

    private static Node Marker(Node parent, string name, Vector3 position) =>
        new(name, parent) { LocalPosition = position, Size = new Vector2(1, 1) };

    private static void Picture(Node parent, string name, string sprite, float width, float height, Vector3 position, Color tint)
    {
        var node = new Node(name, parent) { Size = new Vector2(width, height), LocalPosition = position };
        var image = node.AddComponent<Image>();
        image.SpritePath = sprite;
        image.Color = tint;
        image.RaycastTarget = false;
    }
}
