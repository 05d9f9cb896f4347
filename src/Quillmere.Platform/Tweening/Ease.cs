namespace Quillmere.Platform;

/// <summary>The named easing curves. <see cref="Linear"/> is the default of every tween.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Maps linear progress (0 to 1) to eased progress; 0 maps to 0 and 1 to 1, values between may overshoot.</summary>
public delegate float Easer(float t);
