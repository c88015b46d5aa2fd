namespace Engine.Audio.Synthesis;

/// <summary>Slow pitch wobble: <c>rate</c> in Hz, <c>depth</c> in cents, starting after <c>delay</c> seconds of each note.</summary>
public sealed record VibratoDefinition(float rate, float depth, float delay);
