namespace Reef.Tweening;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Easing
{
    /// <summary>Constant rate.</summary>
    Linear,

    /// <summary>Sine, slow start.</summary>
    InSine,

    /// <summary>Sine, slow end.</summary>
    OutSine,

    /// <summary>Sine, slow start and end.</summary>
    InOutSine,

    /// <summary>Square, slow start.</summary>
    InQuad,

    /// <summary>Square, slow end.</summary>
    OutQuad,

    /// <summary>Square, slow start and end.</summary>
    InOutQuad,

    /// <summary>Cube, slow start.</summary>
    InCubic,

    /// <summary>Cube, slow end.</summary>
    OutCubic,

    /// <summary>Cube, slow start and end.</summary>
    InOutCubic,

    /// <summary>Fourth power, slow start.</summary>
    InQuart,

    /// <summary>Fourth power, slow end.</summary>
    OutQuart,

    /// <summary>Fourth power, slow start and end.</summary>
    InOutQuart,

    /// <summary>Exponential, slow start.</summary>
    InExpo,

    /// <summary>Exponential, slow end.</summary>
    OutExpo,

    /// <summary>Exponential, slow start and end.</summary>
    InOutExpo,

    /// <summary>Circular, slow start.</summary>
    InCirc,

    /// <summary>Circular, slow end.</summary>
    OutCirc,

    /// <summary>Circular, slow start and end.</summary>
    InOutCirc,

    /// <summary>Pulls back before going.</summary>
    InBack,

    /// <summary>Overshoots, then settles.</summary>
    OutBack,

    /// <summary>Pulls back and overshoots.</summary>
    InOutBack,

    /// <summary>Springs in.</summary>
    InElastic,

    /// <summary>Springs out.</summary>
    OutElastic,

    /// <summary>Springs in and out.</summary>
    InOutElastic,

    /// <summary>Bounces at the start.</summary>
    InBounce,

    /// <summary>Bounces at the end, like a dropped ball.</summary>
    OutBounce,

    /// <summary>Bounces at both ends.</summary>
    InOutBounce,

    /// <summary>Fifth power, slow start.</summary>
    InQuint,

    /// <summary>Fifth power, slow end.</summary>
    OutQuint,

    /// <summary>Fifth power, slow start and end.</summary>
    InOutQuint,
}
