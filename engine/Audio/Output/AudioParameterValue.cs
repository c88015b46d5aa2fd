namespace Engine.Audio.Output;

/// <summary>A parameter's value as recorded; <c>label</c> is set for a labelled parameter.</summary>
public readonly record struct AudioParameterValue(string name, float value, string? label);
