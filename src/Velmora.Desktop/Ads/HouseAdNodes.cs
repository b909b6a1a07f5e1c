/*
 * Turns short calls into positioned UI nodes for HouseAdOverlay and HouseNativeCard. Both begin
 * with Layer, which makes a root without a parent, then hang images and labels under it at
 * positions relative to their parent node. Button comes after Image, because it adds the click to
 * an image that already exists.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Ads;

/// <summary>Small builders for the house adverts' node trees, in canvas units.</summary>
internal static class HouseAdNodes
{
    /// <summary>A top-level node whose canvas draws it above everything of a lower order.</summary>
    public static Node Layer(World world, string name, int order, Vector2 position)
    {
        // The root's Size is not set here; both callers assign it on the returned node.
        var node = new Node(world, name) { LocalPosition = new Vector3(position, 0) };
        var canvas = node.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
        return node;
    }

    public static Image Image(Node parent, string name, Vector2 position, Vector2 size, string? sprite, Color color)
    {
        var node = Child(parent, name, position, size);
        var image = node.AddComponent<Image>();
        image.SpritePath = sprite;
        image.Color = color;
        return image;
    }

    public static Text Label(Node parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var node = Child(parent, name, position, size);
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Wrap = true;
        return text;
    }

    public static Button Button(Image image, Action click)
    {
        // Button and press effect go on the image's own node, so a label added under that node
        // belongs to the button.
        var button = image.Node.AddComponent<Button>();
        image.Node.AddComponent<Velmora.Game.UI.PressEffect>();
        button.AddListener(click);
        return button;
    }

    private static Node Child(Node parent, string name, Vector2 position, Vector2 size) =>
        new(parent.World, name, parent) { LocalPosition = new Vector3(position, 0), Size = size };
}
