using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// Easing curves in their standard order. Authored data stores these as numbers (0 unset, 1 linear, 7 in-out quad…),
/// so members must never be reordered. <see cref="Unset"/> means "the tween world's default ease".
/// </summary>
public enum Ease
{
    Unset = 0,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a tween with more than one loop plays each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops play backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended (sequences treat it as Restart).</summary>
    Incremental,
}

/// <summary>Which clock advances a tween.</summary>
public enum TweenUpdate
{
    /// <summary>Game time: slowed and paused by <c>Time.TimeScale</c>.</summary>
    Scaled,
    /// <summary>Real time: independent of the time scale.</summary>
    Unscaled,
    /// <summary>Only by <see cref="Tween.ManualUpdate"/> (or <see cref="Tweens.ManualUpdate"/>).</summary>
    Manual,
}

/// <summary>How much a shake's swings vary.</summary>
public enum ShakeRandomness
{
    /// <summary>Each swing has a random direction and a random length up to the (faded) strength.</summary>
    Full,
    /// <summary>Swings alternate roughly back and forth, each at the full (faded) strength.</summary>
    Harmonic,
}

/// <summary>The easing maths: maps normalised time in [0, 1] to progress (0 at the start, 1 at the end).</summary>
public static class EaseFunctions
{
    public const float DefaultOvershoot = 1.70158f;
    const float HalfPi = MathF.PI / 2f;
    const float ElasticC4 = 2f * MathF.PI / 3f;
    const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// Progress at <paramref name="t"/>. Ends are exact (0 and 1) for every curve; Back and Elastic overshoot in between.
    /// <paramref name="overshoot"/> is the Back curves' overshoot. <see cref="Ease.Unset"/> evaluates as OutQuad.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow3(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) * 0.5f;
            case Ease.InQuart: return Pow2(t * t);
            case Ease.OutQuart: return 1f - Pow2(Pow2(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) * 0.5f;
            case Ease.InQuint: return Pow2(t * t) * t;
            case Ease.OutQuint: return 1f - Pow2(Pow2(1f - t)) * (1f - t);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow2(t * t) * t : 1f - Pow2(Pow2(-2f * t + 2f)) * (-2f * t + 2f) * 0.5f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Pow2(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) * 0.5f : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) * 0.5f;
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticC4);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticC4) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) * 0.5f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) * 0.5f + 1f;
            case Ease.InBack: return (overshoot + 1f) * t * t * t - overshoot * t * t;
            case Ease.OutBack: return 1f + (overshoot + 1f) * Pow3(t - 1f) + overshoot * Pow2(t - 1f);
            case Ease.InOutBack:
            {
                var c2 = overshoot * 1.525f;
                return t < 0.5f
                    ? Pow2(2f * t) * ((c2 + 1f) * 2f * t - c2) * 0.5f
                    : (Pow2(2f * t - 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) * 0.5f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            default: return t;
        }
    }

    /// <summary>Progress read from a curve whose time runs from 0 to its last key.</summary>
    public static float Evaluate(AnimationCurve curve, float t)
    {
        var n = curve.Length;
        if (n == 0) return Math.Clamp(t, 0f, 1f);
        var last = curve.Keys[n - 1].Time;
        return curve.Evaluate(Math.Clamp(t, 0f, 1f) * last);
    }

    static float Pow2(float x) => x * x;
    static float Pow3(float x) => x * x * x;

    static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
