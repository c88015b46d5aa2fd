namespace Engine.Audio.Synthesis;

/// <summary>Small room-to-hall reverb: <c>size</c> 0..1 (decay), <c>mix</c> of the wet signal, <c>damping</c> 0..1.</summary>
public sealed record ReverbDefinition(float size, float mix, float damping);
