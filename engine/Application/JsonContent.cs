using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Application;

/// <summary>The one way content and records are read as JSON: fields included, comments and trailing commas allowed.</summary>
public static class JsonContent
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new Vector2JsonConverter());
        o.Converters.Add(new Vector3JsonConverter());
        o.Converters.Add(new QuaternionEulerJsonConverter());
        o.Converters.Add(new ColorJsonConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    public static JsonDocumentOptions documentOptions => new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads a typed record from a content file; errors name the file and the line.</summary>
    public static T Deserialize<T>(string json, string displayPath)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new ContentException(displayPath, "line 1", "the file holds null");
        }
        catch (JsonException e)
        {
            throw Error(displayPath, e);
        }
    }

    /// <summary>The content error for a file the reader or the serializer refused: the file, the line and column, what was wrong.</summary>
    public static ContentException Error(string displayPath, JsonException e) => new(displayPath, Place(e), Problem(e), e);

    /// <summary>The reader's sentence without the path and position it appends (the place says them).</summary>
    public static string Problem(JsonException e)
    {
        var message = e.Message;
        int cut = message.Length;
        foreach (var tail in (string[])[" Path: ", " LineNumber: "])
        {
            int at = message.IndexOf(tail, StringComparison.Ordinal);
            if (at >= 0 && at < cut) cut = at;
        }
        return message[..cut].Trim();
    }

    public static string Place(JsonException e)
    {
        var line = e.LineNumber is long l ? (l + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";
        var col = e.BytePositionInLine is long c ? (c + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";
        return string.IsNullOrEmpty(e.Path) || e.Path == "$" ? $"line {line}, column {col}" : $"line {line}, column {col} ({e.Path})";
    }
}
