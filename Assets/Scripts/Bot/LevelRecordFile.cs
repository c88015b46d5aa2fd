using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Application;

namespace Game.Bot;

/// <summary>
/// Reads and writes a bot recording as JSON text (UTF-8): "scenePath", "timeScale", "records" of "time" and
/// "target", in that order. A broken file fails with its path and the place in it.
/// </summary>
public static class LevelRecordFile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        // A misspelt key would otherwise read as a recording with nothing in it.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Parses a recording and checks its times (finite, not negative, in order) and targets; throws
    /// <see cref="ContentException"/> naming the path and the place.
    /// </summary>
    public static BotRecorder.LevelRecord Parse(string json, string path)
    {
        ArgumentNullException.ThrowIfNull(json);
        BotRecorder.LevelRecord record;
        try
        {
            record = JsonSerializer.Deserialize<BotRecorder.LevelRecord>(json, Options);
        }
        catch (JsonException e)
        {
            throw JsonContent.Error(path, e);
        }
        Check(record, path);
        return record;
    }

    /// <summary>Reads the file as UTF-8 text and parses it.</summary>
    public static BotRecorder.LevelRecord Read(string path) => Parse(File.ReadAllText(path, Encoding.UTF8), path);

    // A replay waits for each time in turn: a negative or backward time would fire at once, a huge one never.
    private static void Check(BotRecorder.LevelRecord record, string path)
    {
        if (!float.IsFinite(record.timeScale)) throw new ContentException(path, "$.timeScale", "expected a finite number");
        if (record.records is null) return;
        float previous = 0f;
        for (int i = 0; i < record.records.Count; i++)
        {
            var entry = record.records[i];
            var place = string.Create(CultureInfo.InvariantCulture, $"$.records[{i}]");
            if (!float.IsFinite(entry.time) || entry.time < 0f)
                throw new ContentException(path, place + ".time", string.Create(CultureInfo.InvariantCulture, $"expected a finite time of 0 s or more, found {entry.time}"));
            if (entry.time < previous)
                throw new ContentException(path, place + ".time", string.Create(CultureInfo.InvariantCulture, $"the inputs are out of order: {entry.time} s comes after {previous} s"));
            if (string.IsNullOrEmpty(entry.target)) throw new ContentException(path, place + ".target", "expected the id of a node");
            previous = entry.time;
        }
    }

    public static string Serialize(BotRecorder.LevelRecord record) => JsonSerializer.Serialize(record, Options);

    public static void Write(string path, BotRecorder.LevelRecord record) =>
        File.WriteAllText(path, Serialize(record) + "\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
}
