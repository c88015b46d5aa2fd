using Engine.Audio.Output;

namespace Game.Tests.Audio;

/// <summary>Short forms of the silent output's record, to compare with what a player should hear.</summary>
internal static class Heard
{
    /// <summary>"Started SFX/Click", "Stopped SFX/PortalGateStartTeleportation" ... in order; ends of sounds left out.</summary>
    public static List<string> Journal(this SilentSoundOutput sounds, int from = 0)
    {
        var lines = new List<string>();
        var records = sounds.records;
        for (int i = from; i < records.Count; i++)
        {
            if (records[i].kind == SoundEventRecordKind.Ended) continue;
            lines.Add($"{records[i].kind} {Name(records[i].eventPath)}");
        }
        return lines;
    }

    /// <summary>Event names started, in order ("SFX/Click").</summary>
    public static List<string> Started(this SilentSoundOutput sounds, int from = 0)
    {
        var names = new List<string>();
        var records = sounds.records;
        for (int i = from; i < records.Count; i++)
            if (records[i].kind == SoundEventRecordKind.Started) names.Add(Name(records[i].eventPath));
        return names;
    }

    /// <summary>The last start of the event, which must exist.</summary>
    public static SoundEventRecord LastStart(this SilentSoundOutput sounds, string name) =>
        sounds.Last("event:/" + name) ?? throw new Xunit.Sdk.XunitException($"{name} was never started; heard: {string.Join(", ", sounds.Journal())}");

    private static string Name(string eventPath) => eventPath.StartsWith("event:/", StringComparison.Ordinal) ? eventPath["event:/".Length..] : eventPath;
}
