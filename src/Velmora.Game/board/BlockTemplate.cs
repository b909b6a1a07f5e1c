using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.Game.Art;

namespace Velmora.Game.Board;

/// <summary>
/// Builds the block template "Prefabs/Block": the face "BJ", the label "Num", the debug label
/// "testView", the "coin" badge, the effects "one", "two" and "three", its own canvas, a button for
/// tool picks, a collider on the block layer, and the four probe points in the neighbouring cells.
/// </summary>
public static class BlockTemplate
{
    /// <summary>One cell of the board, in units.</summary>
    public const float Cell = 190;

    /// <summary>The face and collider: a little under a cell, so neighbours never touch.</summary>
    public const float Face = 176;

    public static Node Build()
    {
        var root = new Node("Block") { Size = new Vector2(Face, Face), Layer = GameConstant.BLOCK_LAYER };
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = GameConstant.BLOCK_SORTING;
        root.AddComponent<BoxCollider2D>().Size = new Vector2(Face, Face);
        root.AddComponent<Button>().Interactable = false;

        // The landing puff spreads from under the face.
        Effect(root, "one", EffectArt.Puff, 230, Palette.Rice, 0.35f, 0.75f, 1.25f, 0);

        var face = new Node("BJ", root) { Size = new Vector2(Face, Face) };
        face.AddComponent<Image>();

        var label = new Node("Num", root)
        {
            Size = new Vector2(BlockArt.LabelWidth, BlockArt.LabelHeight),
            LocalPosition = new Vector3(0, BlockArt.LabelY, 0),
        };
        var text = label.AddComponent<Text>();
        text.Color = BlockArt.LabelColor;
        text.FontSize = BlockArt.LabelSize(1);

        var debug = new Node("testView", root) { Size = new Vector2(Face, 20), LocalPosition = new Vector3(0, Face / 2 - 12, 0) };
        var debugText = debug.AddComponent<Text>();
        debugText.FontSize = 14;
        debugText.Color = Palette.InkSoft;
        debug.SetActive(false);

        var coin = new Node("coin", root) { Size = new Vector2(54, 54), LocalPosition = new Vector3(58, 56, 0) };
        var coinImage = coin.AddComponent<Image>();
        coinImage.SpritePath = EffectArt.Coin;
        coinImage.RaycastTarget = false;
        coin.SetActive(false);

        Effect(root, "two", EffectArt.Sparkle, 240, Color.White, 0.45f, 0.7f, 1.1f, 25);
        Effect(root, "three", EffectArt.SparkleBig, 270, Color.White, 0.55f, 0.6f, 1.25f, 45);

        var block = root.AddComponent<Block>();
        block.mTopChecker = Probe(root, "topChecker", 0, Cell);
        block.mBottomChecker = Probe(root, "bottomChecker", 0, -Cell);
        block.mLeftChecker = Probe(root, "leftChecker", -Cell, 0);
        block.mRightChecker = Probe(root, "rightChecker", Cell, 0);
        block.mLayoutMask = 1 << GameConstant.BLOCK_LAYER;
        block.checkerRadius = 0.01f;
        return root;
    }

    private static Node Probe(Node root, string name, float x, float y) =>
        new(name, root) { LocalPosition = new Vector3(x, y, 0) };

    private static void Effect(Node root, string name, string sprite, float size, Color tint, float seconds, float from, float to, float spin)
    {
        var node = new Node(name, root) { Size = new Vector2(size, size) };
        var image = node.AddComponent<Image>();
        image.SpritePath = sprite;
        image.Color = tint;
        image.RaycastTarget = false;
        var effect = node.AddComponent<BlockEffect>();
        effect.duration = seconds;
        effect.fromScale = from;
        effect.toScale = to;
        effect.spinDegrees = spin;
        node.SetActive(false);
    }
}
