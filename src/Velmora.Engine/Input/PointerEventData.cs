using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Input;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>A pointer event. Positions are screen pixels, origin bottom-left, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public PointerButton Button { get; internal set; }

    /// <summary>1 for a single click; 2 for a second click on the same node soon after the first.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>The node that received the press.</summary>
    public Node? PointerPress { get; internal set; }
}
