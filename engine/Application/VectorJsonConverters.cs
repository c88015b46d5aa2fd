/*
 * Reads and writes vectors, rotations and colours as short JSON arrays, colours also being read
 * from hex strings. JsonContent adds these converters to its options, so the serializer calls them
 * wherever a record holds such a value. Array input goes through FloatArrayReader, which fills a
 * stack buffer and leaves the reader on the closing bracket, where the serializer expects a
 * converter to stop. Refused input raises JsonException, which JsonContent.Deserialize turns into
 * a content error.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Application;

/// <summary>[x, y] arrays.</summary>
public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        FloatArrayReader.Read(ref reader, v, "[x, y]");
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        // WriteNumberValue throws on NaN and infinity; the named literals the options allow do not
        // reach a direct call like this one.
        writer.WriteStartArray(); writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y); writer.WriteEndArray();
    }
}

/// <summary>[x, y, z] arrays.</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        FloatArrayReader.Read(ref reader, v, "[x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray(); writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y); writer.WriteNumberValue(value.Z); writer.WriteEndArray();
    }
}

/// <summary>Rotations are written as Euler angles in degrees, [x, y, z], applied z, then x, then y; or as [x, y, z, w].</summary>
public sealed class QuaternionEulerJsonConverter : JsonConverter<Quaternion>
{
    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // ReadAny would refuse this too, but only as "an array of numbers"; checking first lets
        // the message name a rotation.
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a rotation [x, y, z] in degrees");
        Span<float> v = stackalloc float[4];
        int n = FloatArrayReader.ReadAny(ref reader, v);
        if (n == 3) return MathUtil.FromEuler(new Vector3(v[0], v[1], v[2]));
        // Normalizing lets a file give a quaternion of another length: [0, 0, 0, 2] becomes (0, 0,
        // 0, 1).
        if (n == 4) return Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
        throw new JsonException("expected a rotation [x, y, z] in degrees or a quaternion [x, y, z, w]");
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
    {
        // Three angles are written whichever form was read, so a four-number rotation comes back
        // as Euler degrees.
        var e = MathUtil.ToEuler(value);
        writer.WriteStartArray(); writer.WriteNumberValue(e.X); writer.WriteNumberValue(e.Y); writer.WriteNumberValue(e.Z); writer.WriteEndArray();
    }
}

/// <summary>"#rrggbb[aa]" or [r, g, b(, a)] with channels 0..1.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var s = reader.GetString() ?? "";
            return Color.TryParseHex(s, out var c) ? c : throw new JsonException($"'{s}' is not a colour (#rrggbb or #rrggbbaa)");
        }
        Span<float> v = stackalloc float[4];
        // Opaque unless the file says otherwise: this must precede ReadAny, which overwrites only
        // the slots it reads, so [1, 0.5, 0] gives alpha 1.
        v[3] = 1;
        int n = FloatArrayReader.ReadAny(ref reader, v);
        if (n is < 3 or > 4) throw new JsonException("expected a colour [r, g, b] or [r, g, b, a]");
        return new Color(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartArray(); writer.WriteNumberValue(value.r); writer.WriteNumberValue(value.g); writer.WriteNumberValue(value.b); writer.WriteNumberValue(value.a); writer.WriteEndArray();
    }
}

internal static class FloatArrayReader
{
    public static void Read(ref Utf8JsonReader reader, scoped Span<float> into, string shape)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected " + shape);
        int n = ReadAny(ref reader, into);
        // Catches arrays that are too short, such as [1, 2] for three slots; ones that are too
        // long have already thrown in ReadAny.
        if (n != into.Length) throw new JsonException("expected " + shape);
    }

    /// <summary>
    /// Returns how many numbers were read and leaves the remaining slots untouched. The span is
    /// scoped so that callers can pass stack memory alongside the ref reader.
    /// </summary>
    public static int ReadAny(ref Utf8JsonReader reader, scoped Span<float> into)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected an array of numbers");
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Also refuses null, nested arrays and quoted numbers, "NaN" included.
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException("expected a number");
            if (n >= into.Length) throw new JsonException($"expected at most {into.Length} numbers");
            into[n++] = reader.GetSingle();
        }
        return n;
    }
}
