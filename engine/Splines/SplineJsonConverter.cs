using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Splines;

/// <summary>
/// A curve in a content file: { "closed": false, "knots": [ { "position": [x, y, z], "tangentIn": [..], "tangentOut": [..],
/// "rotation": [x, y, z] degrees, "mode": "AutoSmooth" } ] }. Only "position" is required; the mode defaults to
/// "Broken" (handles as written, none when absent). Vectors and rotations are read by the options' converters.
/// </summary>
public sealed class SplineJsonConverter : JsonConverter<Spline>
{
    public override bool HandleNull => true;

    public override Spline Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected a curve { \"closed\": false, \"knots\": [ ... ] }");
        var file = JsonSerializer.Deserialize<SplineFile>(ref reader, options)!;
        var spline = new Spline { closed = file.closed };
        if (file.knots is null) return spline;
        for (int i = 0; i < file.knots.Count; i++)
        {
            var k = file.knots[i] ?? throw new JsonException($"knots[{i}] is null: expected a knot {{ \"position\": [x, y, z] }}");
            if (k.position is not { } position) throw new JsonException($"knots[{i}] has no \"position\"");
            spline.Add(new BezierKnot(position, k.tangentIn, k.tangentOut, k.rotation), k.mode);
        }
        return spline;
    }

    public override void Write(Utf8JsonWriter writer, Spline value, JsonSerializerOptions options)
    {
        var file = new SplineFile { closed = value.closed, knots = new List<KnotFile?>(value.count) };
        for (int i = 0; i < value.count; i++)
        {
            var k = value[i];
            file.knots.Add(new KnotFile { position = k.position, tangentIn = k.tangentIn, tangentOut = k.tangentOut, rotation = k.rotation, mode = value.GetTangentMode(i) });
        }
        JsonSerializer.Serialize(writer, file, options);
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    private sealed class SplineFile
    {
        public bool closed;
        public List<KnotFile?>? knots;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    private sealed class KnotFile
    {
        public Vector3? position;
        public Vector3 tangentIn;
        public Vector3 tangentOut;
        public Quaternion rotation = Quaternion.Identity;
        public TangentMode mode = TangentMode.Broken;
    }
}
