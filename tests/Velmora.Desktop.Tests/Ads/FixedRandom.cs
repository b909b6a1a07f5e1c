using Velmora.Engine.Core;

namespace Velmora.Desktop.Tests.Ads;

/// <summary>A random source that always draws the same value and counts its draws.</summary>
public sealed class FixedRandom(float value) : RandomSource(1)
{
    public int Draws { get; private set; }

    public override float Value()
    {
        Draws++;
        return value;
    }
}
