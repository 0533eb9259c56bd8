using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Content;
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
            VectorShape.Read(ref reader, ref v.X, ref v.Y, ref v.Z, hasZ: true, strict: false);
            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => VectorShape.Write(writer, value.X, value.Y, value.Z);
    }

    public sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = Vector2.Zero;
            float unused = 0f;
            VectorShape.Read(ref reader, ref v.X, ref v.Y, ref unused, hasZ: false, strict: false);
            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) => VectorShape.Write(writer, value.X, value.Y, null);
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
}
