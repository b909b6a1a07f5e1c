using Velmora.Game.Frame;

namespace Velmora.Game.Economy;

/// <summary>Marks the red packet opened with the rain button while it is in progress; one mark per run.</summary>
public sealed class RainPacketMark : Singleton<RainPacketMark>
{
    /// <summary>10 while a red packet opened with the rain button is in progress, else 0.</summary>
    public int index;
}
