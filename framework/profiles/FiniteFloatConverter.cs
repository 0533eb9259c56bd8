using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vellum.Profiles;

/// <summary>
/// Reads a 32-bit float as the library does, except that a number beyond its range fails instead of becoming
/// infinity, which no save could write again.
/// </summary>
public sealed class FiniteFloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var d))
            throw new JsonException("The JSON value could not be converted to a number.");
        var value = (float)d;
        if (!float.IsFinite(value)) throw new JsonException("The number is beyond a 32-bit float.");
        return value;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
