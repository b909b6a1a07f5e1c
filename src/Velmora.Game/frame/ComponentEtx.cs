using Velmora.Engine.Core;

namespace Velmora.Game.Frame;

public static class ComponentEtx
{
    /// <summary>The node's component of type T, or a new one added to the node.</summary>
    public static T GetOrAddComponent<T>(Node transform) where T : Component, new() =>
        transform.GetComponent<T>() ?? transform.AddComponent<T>();
}
