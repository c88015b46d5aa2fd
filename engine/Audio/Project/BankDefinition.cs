namespace Engine.Audio.Project;

/// <summary>A named group of events loaded together. The master bank also carries the buses.</summary>
public sealed record BankDefinition(string name, bool master);
