namespace Velmora.Game;

/// <summary>The hooks of a pooled object: after it is handed out, and before it is given back.</summary>
public interface IReusable
{
    void Spawn();
    void UnSpawn();
}
