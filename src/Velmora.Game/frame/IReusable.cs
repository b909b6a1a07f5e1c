namespace Velmora.Game.Frame;

/// <summary>The hooks of a pooled object: after it is handed out, and before it is given back.</summary>
// A pool may call a hand-out hook of its own by name (SubPool.Spawn): a native build keeps them.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods)]
public interface IReusable
{
    void Spawn();
    void UnSpawn();
}
