using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// Groups a subtree for drawing: with <see cref="OverrideSorting"/> on, everything below draws at
/// <see cref="SortingOrder"/>, whatever the order of the canvases above it.
/// </summary>
public sealed class Canvas : Component
{
    private bool mOverrideSorting;
    private int mSortingOrder;

    public bool OverrideSorting
    {
        get => mOverrideSorting;
        set
        {
            if (mOverrideSorting == value) return;
            mOverrideSorting = value;
            Node?.World.HierarchyChanged();
        }
    }

    public int SortingOrder
    {
        get => mSortingOrder;
        set
        {
            if (mSortingOrder == value) return;
            mSortingOrder = value;
            Node?.World.HierarchyChanged();
        }
    }
}
