namespace Gorsefall.Engine.Tweening;

/// <summary>Easing curves. <see cref="Default"/> stands for <see cref="Tweens.DefaultEase"/>.</summary>
public enum Ease
{
    Default,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

public enum LoopType
{
    /// <summary>Each loop starts again from the start values.</summary>
    Restart,
    /// <summary>Odd loops run backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended (tweeners only; sequences restart).</summary>
    Incremental,
}
