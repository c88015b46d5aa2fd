namespace Engine.Audio.Synthesis;

/// <summary>Pitch glide of every note, in semitones from the note's pitch: from <c>from</c> to <c>to</c> over <c>time</c> seconds.</summary>
public sealed record SweepDefinition(float from, float to, float time)
{
    public float SemitonesAt(float t) => t >= time || time <= 0f ? to : from + (to - from) * (t / time);
}
