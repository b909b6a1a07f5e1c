using Velmora.Engine.Core;
using Velmora.Engine.Resources;

namespace Velmora.Engine.UI;

/// <summary>How an image's filled amount cuts it.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
}

/// <summary>A sprite (or a plain colour without one) stretched over the node's rectangle.</summary>
public sealed class Image : Graphic
{
    private float mFillAmount = 1;
    private string? mSpritePath;

    public Sprite? Sprite { get; set; }

    /// <summary>Sets the sprite by its resource path; an unknown path leaves no sprite.</summary>
    public string? SpritePath
    {
        get => mSpritePath;
        set
        {
            mSpritePath = value;
            Sprite = value == null ? null : World.Resources.LoadSprite(value);
        }
    }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>The shown share of the image, kept between 0 and 1.</summary>
    public float FillAmount
    {
        get => mFillAmount;
        set => mFillAmount = Math.Clamp(value, 0f, 1f);
    }
}
