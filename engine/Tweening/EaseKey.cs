namespace Engine.Tweening;

/// <summary>
/// One key of an <see cref="EaseCurve"/>: the curve passes through <paramref name="value"/> at <paramref name="time"/>,
/// arriving with slope <paramref name="inTangent"/> and leaving with slope <paramref name="outTangent"/>.
/// </summary>
public readonly record struct EaseKey(float time, float value, float inTangent = 0f, float outTangent = 0f);
