using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Game.UI;

/// <summary>Small builders for view templates: nodes with images, texts and buttons, in canvas units.</summary>
public static class Ui
{
    /// <summary>A node of the given size centred at (x, y) of its parent.</summary>
    public static Node Node(string name, Node? parent, float x = 0, float y = 0, float width = 0, float height = 0)
    {
        var node = parent == null ? new Node(name) : new Node(name, parent);
        node.LocalPosition = new Vector3(x, y, 0);
        node.Size = new Vector2(width, height);
        return node;
    }

    /// <summary>A node showing a sprite (or a plain colour when the path is null).</summary>
    public static Image Image(string name, Node parent, float x, float y, float width, float height, string? sprite = null, Color? color = null, bool raycast = false)
    {
        var image = Node(name, parent, x, y, width, height).AddComponent<Image>();
        if (sprite != null) image.SpritePath = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A text node.</summary>
    public static Text Text(string name, Node parent, float x, float y, float width, float height, string value, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var text = Node(name, parent, x, y, width, height).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Align = align;
        return text;
    }

    /// <summary>A pressable sprite: an image that receives presses, for a node named "Btn…".</summary>
    public static Node Button(string name, Node parent, float x, float y, float width, float height, string sprite, string? label = null, float labelSize = 44, Color? labelColor = null)
    {
        var image = Image(name, parent, x, y, width, height, sprite, raycast: true);
        image.Node.AddComponent<PressEffect>();
        if (label != null) Text(name + "Label", image.Node, 0, 4, width - 20, height, label, labelSize, labelColor ?? Color.White).ShadowColor = new Color(0, 0, 0, 70);
        return image.Node;
    }

    /// <summary>A full-size dim backdrop that swallows presses, for panels.</summary>
    public static Image Backdrop(Node parent, byte alpha = 150, string name = "mask")
    {
        var image = Image(name, parent, 0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight, color: new Color(30, 16, 8, alpha), raycast: true);
        image.Node.AddComponent<PressSink>();
        return image;
    }
}
