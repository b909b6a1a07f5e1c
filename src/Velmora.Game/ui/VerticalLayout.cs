using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Game.UI;

/// <summary>Stacks the active children of its node from the top down, a fixed step apart.</summary>
public sealed class VerticalLayout : Component
{
    public float Spacing { get; set; } = 180;
    public float Top { get; set; }

    protected override void Update(float deltaTime)
    {
        float y = Top;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf) continue;
            if (child.LocalPosition.Y != y || child.LocalPosition.X != 0) child.LocalPosition = new Vector3(0, y, 0);
            y -= Spacing;
        }
    }
}
