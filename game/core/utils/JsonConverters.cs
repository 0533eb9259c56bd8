using System.Text.Json.Serialization;
using Engine.Content;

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
    public sealed class Vector3Converter() : Vector3JsonConverter(strict: false);

    public sealed class Vector2Converter() : Vector2JsonConverter(strict: false);

    /// <summary>Writes upper-case RRGGBBAA without a '#'. A text that is not such a colour reads as opaque white.</summary>
    public sealed class ColorConverter() : ColorJsonConverter(strict: false);
}
