namespace Engine.Tweens;

/// <summary>Ease curves: how much of the way is covered at a fraction of the duration.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
}
