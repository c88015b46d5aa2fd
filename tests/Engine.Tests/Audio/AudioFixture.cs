/*
 * Supplies the audio tests with one in-memory project, ways to start it, and measurements of the
 * mixed samples. A test calls Create for a system with its banks loaded, Start to play an event,
 * and Pull to mix a stretch of sound. Pull returns interleaved stereo, so Left must extract one
 * channel before Frequency is meaningful. The ids and the ramp length declared in C# repeat
 * numbers in the project text and have to change with them.
 */
using Engine.Audio;
using Engine.Audio.Loading;
using Engine.Audio.Output;

namespace Engine.Tests.Audio;

/// <summary>A small audio project with plain test tones, and helpers to pull and measure the mix.</summary>
internal static class AudioFixture
{
    /// <summary>
    /// Repeats the sampleRate of the project, as it sizes the buffers in Pull and turns sample
    /// counts into seconds in Frequency.
    /// </summary>
    public const int Rate = 48000;
    /// <summary>
    /// These pairs match data1 and data2 of the parameters in Project; a pair that differs would no
    /// longer address its parameter.
    /// </summary>
    public static readonly ParameterId MedalId = new(11, 12);
    public static readonly ParameterId SpeedId = new(21, 22);
    public static readonly ParameterId LayerId = new(31, 32);
    public static readonly ParameterId CutoffId = new(41, 42);
    public static readonly ParameterId LevelId = new(51, 52);
    /// <summary>Seconds the "level" parameter glides over.</summary>
    public const float LevelRamp = 0.2f;

    // Steady tones: a flat envelope, so levels and pitches can be measured exactly.
    private const string Flat = """ "envelope": { "attack": 0.001, "decay": 0.001, "sustain": 1, "release": 0.001 } """;

    /// <summary>
    /// The doubled dollar sign keeps single braces as JSON text, so only the double-braced Flat is
    /// inserted. The low sounds are at 220 Hz and the high ones at 1760 Hz, three octaves up, so a
    /// measured frequency tells which layer sounds.
    /// </summary>
    public static readonly string Project = $$"""
        {
          "sampleRate": 48000,
          "maxInstances": 16,
          "banks": { "Master": { "master": true }, "SFX": {} },
          "buses": { "bus:/": {}, "bus:/SFX": {}, "bus:/SFX/Ui": {} },
          "parameters": {
            "medal": { "id": { "data1": 11, "data2": 12 }, "labels": ["None", "Bronze", "Silver", "Gold"] },
            "speed": { "id": { "data1": 21, "data2": 22 }, "min": -4, "max": 4, "default": 1 },
            "layer": { "id": { "data1": 31, "data2": 32 }, "min": 0, "max": 3 },
            "cutoff": { "id": { "data1": 41, "data2": 42 }, "min": 0, "max": 1, "default": 1 },
            "level": { "id": { "data1": 51, "data2": 52 }, "min": 0, "max": 1, "default": 1, "ramp": 0.2 }
          },
          "sounds": {
            "low":  { "tracks": [ { "frequency": 220,  "length": 0.2, {{Flat}} } ] },
            "high": { "tracks": [ { "frequency": 1760, "length": 0.2, {{Flat}} } ] },
            "low-loop":  { "loop": true, "duration": 0.5, "tracks": [ { "frequency": 220,  "length": 0.5, {{Flat}} } ] },
            "high-loop": { "loop": true, "duration": 0.5, "tracks": [ { "frequency": 1760, "length": 0.5, {{Flat}} } ] },
            "chirp": { "tracks": [ { "frequency": 200, "length": 0.1, "sweep": { "from": 0, "to": 24, "time": 0.1 }, {{Flat}} } ] },
            "long": { "tracks": [ { "frequency": 440, "length": 1.0, {{Flat}} } ] },
            "ring-loop": { "loop": true, "tempo": 120, "gain": 0.5, "echo": { "time": 0.1, "feedback": 0.5, "mix": 0.5 },
              "tracks": [ { "notes": "- - - A4:1", "gate": 0.9, "envelope": { "attack": 0.005, "decay": 0.1, "sustain": 0.8, "release": 0.2 } } ] }
          },
          "events": {
            "event:/SFX/Low":   { "bank": "SFX", "bus": "bus:/SFX", "layers": [ { "sound": "low" } ] },
            "event:/SFX/Hum":   { "bank": "SFX", "bus": "bus:/SFX", "loop": true, "fadeOut": 0.1, "layers": [ { "sound": "low-loop", "volume": 0.5 } ] },
            "event:/SFX/UiHum": { "bank": "SFX", "bus": "bus:/SFX/Ui", "loop": true, "layers": [ { "sound": "low-loop", "volume": 0.5 } ] },
            "event:/SFX/Win": {
              "bank": "SFX", "parameters": ["medal"],
              "layers": [
                { "sound": "low",  "when": { "parameter": "medal", "labels": ["None", "Bronze"] } },
                { "sound": "high", "when": { "parameter": "medal", "labels": ["Silver", "Gold"] } }
              ]
            },
            "event:/SFX/Chirp": {
              "bank": "SFX", "parameters": ["speed"],
              "modulations": [ { "parameter": "speed", "target": "speed", "points": [[-4, -4], [4, 4]] } ],
              "layers": [ { "sound": "chirp" } ]
            },
            "event:/Music": {
              "bank": "SFX", "loop": true, "parameters": ["layer", "speed", "cutoff"],
              "modulations": [
                { "parameter": "speed", "target": "speed", "points": [[-4, -4], [4, 4]] },
                { "parameter": "cutoff", "target": "cutoff", "points": [[0, 150], [1, 20000]] }
              ],
              "layers": [
                { "sound": "low-loop",  "crossfade": 0.2, "when": { "parameter": "layer", "min": 0, "max": 0 } },
                { "sound": "high-loop", "crossfade": 0.2, "when": { "parameter": "layer", "min": 1, "max": 1 } }
              ]
            },
            "event:/SFX/Single": { "bank": "SFX", "maxInstances": 1, "layers": [ { "sound": "low" } ] },
            "event:/SFX/Level": {
              "bank": "SFX", "loop": true, "parameters": ["level"],
              "modulations": [ { "parameter": "level", "target": "volume", "points": [[0, 0], [1, 1]] } ],
              "layers": [ { "sound": "low-loop" } ]
            },
            "event:/SFX/Bright": {
              "bank": "SFX", "loop": true, "parameters": ["level", "cutoff"],
              "modulations": [
                { "parameter": "level", "target": "cutoff", "points": [[0, 300], [1, 20000]] },
                { "parameter": "cutoff", "target": "cutoff", "points": [[0, 300], [1, 20000]] }
              ],
              "layers": [ { "sound": "high-loop", "volume": 0.5 } ]
            },
            "event:/SFX/Medal": {
              "bank": "SFX", "parameters": ["medal"],
              "layers": [
                { "sound": "low",  "when": { "parameter": "medal", "labels": ["None"] } },
                { "sound": "long", "when": { "parameter": "medal", "labels": ["Gold"] } }
              ]
            },
            "event:/SFX/Ring": { "bank": "SFX", "loop": true, "fadeIn": 0, "layers": [ { "sound": "ring-loop" } ] },
            "event:/SFX/Hush":   { "bank": "SFX", "stops": ["event:/SFX/Hum"] }
          }
        }
        """;

    /// <summary>
    /// Parses json, or Project when it is null, and loads the banks before returning, so events can
    /// be started at once. The caller disposes the system.
    /// </summary>
    public static AudioSystem Create(out SilentSoundOutput output, string? json = null)
    {
        output = new SilentSoundOutput(Rate);
        var system = new AudioSystem(AudioProjectLoader.Parse(json ?? Project, "test.audio.json"), output);
        system.LoadAllBanks();
        return system;
    }

    /// <summary>
    /// Each call creates a new instance, so the same path can be started more than once; tests set
    /// parameters on the returned instance.
    /// </summary>
    public static EventInstance Start(AudioSystem system, string path)
    {
        var instance = system.GetEvent(path).CreateInstance();
        instance.Start();
        return instance;
    }

    /// <summary>Mixes <paramref name="seconds"/> of sound straight from the stream (interleaved stereo).</summary>
    public static float[] Pull(AudioSystem system, double seconds)
    {
        // Frames are rounded first and then doubled, so the length stays even and left and right
        // stay paired: 0.5 seconds gives 24000 frames and 48000 floats.
        var samples = new float[(int)Math.Round(seconds * Rate) * 2];
        system.stream.Read(samples);
        return samples;
    }

    /// <summary>
    /// Takes the even indices: L0, R0, L1, R1 becomes L0, L1.
    /// </summary>
    public static float[] Left(float[] interleaved)
    {
        var left = new float[interleaved.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = interleaved[2 * i];
        return left;
    }

    /// <summary>
    /// The largest distance from zero, of either sign; an empty span gives 0.
    /// </summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>
    /// Root mean square: samples 0.6 and -0.8 give sqrt((0.36 + 0.64) / 2), about 0.707. The double
    /// sum limits rounding over long buffers, and an empty span returns 0 instead of dividing by
    /// zero.
    /// </summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * s;
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Frequency estimated from the sign changes of a mono signal.</summary>
    public static double Frequency(float[] mono)
    {
        int crossings = 0;
        // Starts at 1 because each sample is compared with the one before it. Zero counts as
        // non-negative, so silence has no crossings.
        for (int i = 1; i < mono.Length; i++)
            if ((mono[i - 1] < 0f) != (mono[i] < 0f)) crossings++;
        // One cycle crosses zero twice: 220 crossings in 24000 samples are 110 cycles in 0.5
        // seconds, or 220 Hz. The signal must not be empty, since its length is a divisor.
        return crossings / 2.0 / ((double)mono.Length / Rate);
    }
}
