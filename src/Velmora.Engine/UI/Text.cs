namespace Velmora.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line (or lines) of text drawn in the node's rectangle, centred vertically.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 40;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>An optional drop shadow for text over busy backgrounds.</summary>
    public Color? ShadowColor { get; set; }

    /// <summary>Wraps lines at the rectangle's width.</summary>
    public bool Wrap { get; set; }
}
