using Velmora.Engine.Core;

namespace Velmora.Game.Frame;

/// <summary>A component that takes part in the object pool.</summary>
public abstract class ReusableObject : Component, IReusable
{
    public abstract void Spawn();
    public abstract void UnSpawn();
}
