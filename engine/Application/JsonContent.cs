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

    private static int _describing;

    /// <summary>
    /// Has the serializer describe these types on a thread of its own, ahead of their first reading: the description
    /// (reflection over each type and its members, code made for each property, a converter compiled for each enum)
    /// is made once per process, and it was the most of a first read, a third of the start. Once per process; what
    /// fails here (a type the serializer refuses) fails again where the content is read, and is reported there.
    /// </summary>
    public static void DescribeAhead(IReadOnlyList<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        if (Interlocked.Exchange(ref _describing, 1) == 1) return;
        new Thread(() =>
        {
            foreach (var type in types)
            {
                try
                {
                    Options.GetTypeInfo(type);
                }
                catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
                {
                    // only a head start
                }
            }
        }) { Name = "Content types", IsBackground = true }.Start();
    }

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
