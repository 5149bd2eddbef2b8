/*
 * Turns linear progress into eased progress with stateless formulas. Tween.Step passes elapsed
 * time over duration and hands the result to Apply; a finishing tween applies 1 directly.
 */
namespace Vorda.Engine.Tweens;

public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InCirc, OutCirc, InOutCirc,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
}

/// <summary>Easing curves: progress 0..1 in, eased progress out.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        // Pins both ends exactly: without these guards InExpo would start at 2^-10, about 0.001,
        // and InCirc past 1 would take the root of a negative number.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        // Sets how far the Back curves leave 0..1: InBack at 0.5 gives 0.338 - 0.425 = -0.088, so
        // Apply must accept such values.
        const float back = 1.70158f;
        // InOut curves switch formula at half: InOutQuad gives 0.125 at 0.25 and 0.875 at 0.75.
        // Undefined values run linearly.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InCirc => 1 - MathF.Sqrt(1 - t * t),
            Ease.OutCirc => MathF.Sqrt(1 - (t - 1) * (t - 1)),
            Ease.InOutCirc => t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2,
            Ease.InExpo => MathF.Pow(2, 10 * t - 10),
            Ease.OutExpo => 1 - MathF.Pow(2, -10 * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.InBack => (back + 1) * t * t * t - back * t * t,
            Ease.OutBack => 1 + (back + 1) * MathF.Pow(t - 1, 3) + back * MathF.Pow(t - 1, 2),
            Ease.InOutBack => t < 0.5f
                ? MathF.Pow(2 * t, 2) * ((back * 1.525f + 1) * 2 * t - back * 1.525f) / 2
                : (MathF.Pow(2 * t - 2, 2) * ((back * 1.525f + 1) * (t * 2 - 2) + back * 1.525f) + 2) / 2,
            _ => t,
        };
    }
}
