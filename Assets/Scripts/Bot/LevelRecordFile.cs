using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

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

    /// <summary>Parses a recording; throws <see cref="InvalidDataException"/> naming the path and the place.</summary>
    public static BotRecorder.LevelRecord Parse(string json, string path)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonSerializer.Deserialize<BotRecorder.LevelRecord>(json, Options);
        }
        catch (JsonException e)
        {
            var place = e.LineNumber is { } line ? $"line {line + 1}" : "the text";
            var jsonPath = string.IsNullOrEmpty(e.Path) ? "" : ", " + e.Path;
            throw new InvalidDataException($"{path}: {place}{jsonPath}: {FirstSentence(e.Message)}", e);
        }
    }

    /// <summary>Reads the file as UTF-8 text and parses it.</summary>
    public static BotRecorder.LevelRecord Read(string path) => Parse(File.ReadAllText(path, Encoding.UTF8), path);

    public static string Serialize(BotRecorder.LevelRecord record) => JsonSerializer.Serialize(record, Options);

    public static void Write(string path, BotRecorder.LevelRecord record) =>
        File.WriteAllText(path, Serialize(record) + "\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

    // The serializer's messages repeat the path and position after the first sentence.
    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..(end + 1)];
    }
}
