namespace Velmora.Engine.Tweening;

/// <summary>The curves behind <see cref="Ease"/>: the share of the way covered at elapsed fraction t.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        return ease switch
        {
            Ease.Linear => t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutSine => (float)(-(Math.Cos(Math.PI * t) - 1) / 2),
            _ => t,
        };
    }
}
