using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Game.Scripts.Utils;

/// <summary>
/// How vectors and colours look in the saved profile: vectors as {"x":…,"y":…,"z":…}, colours as hex text
/// RRGGBBAA ("FF0000FF" is opaque red).
/// </summary>
public static class JsonConverters
{
    public static List<JsonConverter> GetAllConverters() => [new Vector3Converter(), new Vector2Converter(), new ColorConverter()];

    /// <summary>Writes x, y, z in that order. Reads the members by name, so a hand-edited file in another order
    /// still reads right; a missing member reads as 0 and an unknown one is skipped.</summary>
    public sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = Vector3.Zero;
            ReadComponents(ref reader, ref v.X, ref v.Y, ref v.Z, hasZ: true);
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

    public sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = Vector2.Zero;
            float unused = 0f;
            ReadComponents(ref reader, ref v.X, ref v.Y, ref unused, hasZ: false);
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

    /// <summary>Writes upper-case RRGGBBAA without a '#'. A text that is not such a colour reads as opaque white.</summary>
    public sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String)
            {
                reader.Skip(); // an object or array: step over all of it
                return Color.White;
            }
            return Color.TryParseHex(string.Format("#{0}", reader.GetString()), out var color) ? color : Color.White;
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
    }

    static void ReadComponents(ref Utf8JsonReader reader, ref float x, ref float y, ref float z, bool hasZ)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector must be an object with x, y" + (hasZ ? " and z" : ""));
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case "x": x = reader.GetSingle(); break;
                case "y": y = reader.GetSingle(); break;
                case "z" when hasZ: z = reader.GetSingle(); break;
                default: reader.Skip(); break;
            }
        }
    }
}
