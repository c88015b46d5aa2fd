namespace Engine.Audio.Bench;

/// <summary>One figure of the audio bench, printed as "name: value unit".</summary>
public readonly record struct AudioBenchFigure(string name, double value, string unit);
