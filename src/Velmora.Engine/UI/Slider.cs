using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>A bar showing a value between a minimum and a maximum through a filled image.</summary>
public sealed class Slider : Component
{
    private float mValue;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;

    /// <summary>The image whose filled amount shows the value.</summary>
    public Image? Fill { get; set; }

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => mValue;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            bool changed = v != mValue;
            mValue = v;
            // The fill is brought in step even when the value stays (a fill starts full).
            if (Fill != null) Fill.FillAmount = Normalized(v);
            if (changed) ValueChanged?.Invoke(v);
        }
    }

    public float NormalizedValue => Normalized(mValue);

    private float Normalized(float v) => MaxValue > MinValue ? (v - MinValue) / (MaxValue - MinValue) : 0;
}
