namespace Velmora.Engine;

/// <summary>
/// Groups a subtree for drawing: with <see cref="OverrideSorting"/> on, everything below draws at
/// <see cref="SortingOrder"/>, whatever the order of the canvases above it.
/// </summary>
public sealed class Canvas : Component
{
    public bool OverrideSorting { get; set; }
    public int SortingOrder { get; set; }
}
