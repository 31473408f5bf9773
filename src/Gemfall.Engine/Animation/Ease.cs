namespace Gemfall.Engine;

/// <summary>Shapes of motion between two values. <see cref="Step"/> holds the start value until the end.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    OutBounce,
    OutElastic,
    Step,
}
