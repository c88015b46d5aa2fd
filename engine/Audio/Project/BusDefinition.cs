namespace Engine.Audio.Project;

/// <summary>A mixing bus: "bus:/" is the master; "bus:/Music" is its child, "bus:/SFX/Ui" a child of "bus:/SFX".</summary>
public sealed record BusDefinition(string path, string? parent, float volume);
