namespace Engine.Tweens;

public static class EaseCurves
{
    /// <summary>The ease a tween uses when none is set.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>The part of the way covered at fraction <paramref name="t"/> (0 to 1) of the duration.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
            Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
            _ => t,
        };
    }
}
