using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>Vectors as {"x":…, "y":…, "z":…}; missing members read as 0.</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector must be an object with x, y and z");
        var v = Vector3.Zero;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            var f = reader.GetSingle();
            switch (name)
            {
                case "x": v.X = f; break;
                case "y": v.Y = f; break;
                case "z": v.Z = f; break;
                default: throw new JsonException($"a vector has no member '{name}'");
            }
        }
        return v;
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteNumber("z", value.Z);
        writer.WriteEndObject();
    }
}

public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector must be an object with x and y");
        var v = Vector2.Zero;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            var f = reader.GetSingle();
            switch (name)
            {
                case "x": v.X = f; break;
                case "y": v.Y = f; break;
                default: throw new JsonException($"a vector has no member '{name}'");
            }
        }
        return v;
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteEndObject();
    }
}

/// <summary>Colours as hex text RRGGBBAA ("FF0000FF" is opaque red); RRGGBB reads as opaque.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var s = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        if (s == null || !Color.TryParseHex(s, out var c)) throw new JsonException($"a colour must be hex text RRGGBBAA, not {(s == null ? reader.TokenType.ToString() : "'" + s + "'")}");
        return c;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}
