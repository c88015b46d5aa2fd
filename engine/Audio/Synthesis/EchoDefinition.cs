namespace Engine.Audio.Synthesis;

/// <summary>Feedback delay: <c>time</c> seconds between repeats, <c>feedback</c> per repeat, <c>mix</c> of the wet signal, <c>damping</c> 0..1 darkens each repeat. Stereo sounds bounce it left and right.</summary>
public sealed record EchoDefinition(float time, float feedback, float mix, float damping);
