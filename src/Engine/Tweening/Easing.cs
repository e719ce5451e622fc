namespace CargoTown.Engine.Tweening;

/// <summary>
/// The easing curves: each maps progress t in [0, 1] to a blend factor that is 0 at t = 0 and 1
/// at t = 1. Between the ends a factor may leave [0, 1]: the back curves overshoot by the usual
/// constant 1.70158 (about 10 % past the end for OutBack), the elastic ones swing around the end.
/// Inputs outside [0, 1] are clamped, so a caller that overruns the end lands on it.
/// </summary>
public static class Easing
{
    /// <summary>How far the back curves pull away before (In) or past (Out) their ends.</summary>
    public const float BackOvershoot = 1.70158f;

    // The in-out back curve bends twice as sharply, so its pull is scaled up to stay visible.
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    public static float Evaluate(EaseType ease, float t)
    {
        if (!(t > 0f)) return 0f; // also catches NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case EaseType.Linear: return t;

            case EaseType.InQuad: return In(t, 2);
            case EaseType.OutQuad: return Out(t, 2);
            case EaseType.InOutQuad: return InOut(t, 2);
            case EaseType.InCubic: return In(t, 3);
            case EaseType.OutCubic: return Out(t, 3);
            case EaseType.InOutCubic: return InOut(t, 3);
            case EaseType.InQuart: return In(t, 4);
            case EaseType.OutQuart: return Out(t, 4);
            case EaseType.InOutQuart: return InOut(t, 4);
            case EaseType.InQuint: return In(t, 5);
            case EaseType.OutQuint: return Out(t, 5);
            case EaseType.InOutQuint: return InOut(t, 5);

            case EaseType.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case EaseType.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case EaseType.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));

            case EaseType.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case EaseType.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case EaseType.InOutExpo:
                return t < 0.5f
                    ? 0.5f * MathF.Pow(2f, 20f * t - 10f)
                    : 1f - 0.5f * MathF.Pow(2f, 10f - 20f * t);

            case EaseType.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.OutCirc: { var u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case EaseType.InOutCirc:
                {
                    if (t < 0.5f) { var a = 2f * t; return 0.5f * (1f - MathF.Sqrt(1f - a * a)); }
                    var b = 2f - 2f * t;
                    return 0.5f * (1f + MathF.Sqrt(1f - b * b));
                }

            case EaseType.InBack: return BackIn(t, BackOvershoot);
            case EaseType.OutBack: return 1f - BackIn(1f - t, BackOvershoot);
            case EaseType.InOutBack:
                return t < 0.5f
                    ? 0.5f * BackIn(2f * t, BackOvershootInOut)
                    : 1f - 0.5f * BackIn(2f - 2f * t, BackOvershootInOut);

            case EaseType.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case EaseType.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case EaseType.InOutElastic:
                {
                    var s = MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut);
                    return t < 0.5f
                        ? -0.5f * MathF.Pow(2f, 20f * t - 10f) * s
                        : 0.5f * MathF.Pow(2f, 10f - 20f * t) * s + 1f;
                }

            case EaseType.InBounce: return 1f - BounceOut(1f - t);
            case EaseType.OutBounce: return BounceOut(t);
            case EaseType.InOutBounce:
                return t < 0.5f
                    ? 0.5f * (1f - BounceOut(1f - 2f * t))
                    : 0.5f * (1f + BounceOut(2f * t - 1f));

            case EaseType.Spring:
                {
                    var rest = 1f - t;
                    return 1f - rest * rest * rest * MathF.Cos(t * 3.5f * MathF.PI);
                }

            default: return t;
        }
    }

    /// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at progress <paramref name="t"/>.</summary>
    public static float Interpolate(float from, float to, EaseType ease, float t) =>
        from + (to - from) * Evaluate(ease, t);

    private static float Power(float t, int n)
    {
        var r = t;
        for (var i = 1; i < n; i++) r *= t;
        return r;
    }

    private static float In(float t, int n) => Power(t, n);

    private static float Out(float t, int n) => 1f - Power(1f - t, n);

    private static float InOut(float t, int n) =>
        t < 0.5f ? 0.5f * Power(2f * t, n) : 1f - 0.5f * Power(2f - 2f * t, n);

    // Dips below 0 before rising to 1: t² ((s + 1) t − s), whose minimum sits at t = 2s / (3(s + 1)).
    private static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    // Four parabolic arcs of falling heights; each touches 1 where the next one starts.
    private static float BounceOut(float t)
    {
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
