namespace Engine.Audio.Synthesis;

/// <summary>One note of a track: start and held length in seconds from the track's start, frequency in Hz, velocity 0..1.</summary>
public readonly record struct NoteEvent(float start, float length, float frequency, float velocity);
