using Velmora.Engine;

namespace Velmora.Game;

/// <summary>A component that takes part in the object pool.</summary>
public abstract class ReusableObject : Component, IReusable
{
    public abstract void Spawn();
    public abstract void UnSpawn();
}
