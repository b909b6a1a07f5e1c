using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Game.UI;

/// <summary>Lines the active children of its node up in a centred row, a fixed step apart.</summary>
public sealed class HorizontalLayout : Component
{
    public float Spacing { get; set; } = 120;

    protected override void Update(float deltaTime)
    {
        int count = 0;
        foreach (var child in Node.Children) if (child.ActiveSelf) count++;
        float x = -(count - 1) * Spacing / 2;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf) continue;
            if (child.LocalPosition.X != x || child.LocalPosition.Y != 0) child.LocalPosition = new Vector3(x, 0, 0);
            x += Spacing;
        }
    }
}
