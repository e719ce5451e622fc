namespace CargoTown.Engine.Tweening;

/// <summary>
/// The shape of a tween's progress over its time. "In" curves start slowly, "Out" curves end
/// slowly, "InOut" do both. Back curves overshoot (OutBack past the target, InBack below the
/// start), Elastic curves swing around their end, Bounce curves bounce on it.
/// </summary>
public enum EaseType
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,

    /// <summary>Overshoots and settles on the end in a few shrinking swings.</summary>
    Spring,
}
