using Velmora.Engine.Core;

namespace Velmora.Game.UI;

/// <summary>Turns its node slowly, for decorative glows.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 10;

    protected override void Update(float deltaTime) => Node.LocalRotationZ = (Node.LocalRotationZ + DegreesPerSecond * deltaTime) % 360;
}
