/*
 * Checks the JSON converters for vectors and colours in their two modes: a strict read throws on
 * anything unexpected, while a lenient read skips it and carries on. The theory sends one record
 * through both modes and the last test shows that writing does not depend on the mode.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>The vector and colour shapes: content reads them strictly, saved profiles leniently.</summary>
public class JsonShapesTests
{
    public sealed class Shapes
    {
        public Vector3 v3;
        public Vector2 v2;
        public Color tint;
        public int after;
    }

    /// <summary>
    /// The shapes hold public fields, which the serializer ignores unless IncludeFields is set.
    /// </summary>
    static JsonSerializerOptions Options(bool strict) => new()
    {
        IncludeFields = true,
        Converters = { new Vector3JsonConverter(strict), new Vector2JsonConverter(strict), new ColorJsonConverter(strict) },
    };

    /// <summary>
    /// A lenient read replaces a colour it cannot use with white, and leaves vector parts that are
    /// not given at 0.
    /// </summary>
    [Theory]
    // one member of a record, the error a strict read gives (none: it reads), and the value a lenient read gives
    [InlineData("\"tint\":\"FF0000FF\"", null, "tint=FF0000FF")]
    [InlineData("\"tint\":\"#3366CC\"", null, "tint=FFFFFFFF")] // content may write a '#'; a profile never does
    [InlineData("\"tint\":\"reddish\"", "not 'reddish'", "tint=FFFFFFFF")]
    [InlineData("\"tint\":12", "not Number", "tint=FFFFFFFF")]
    [InlineData("\"tint\":{\"r\":1}", "not StartObject", "tint=FFFFFFFF")]
    [InlineData("\"v3\":{\"z\":3,\"x\":1}", null, "v3=<1, 0, 3>")]
    [InlineData("\"v3\":{\"x\":1,\"w\":{\"deep\":[1]}}", "no member 'w'", "v3=<1, 0, 0>")]
    [InlineData("\"v2\":{\"x\":1,\"y\":2,\"z\":3}", "no member 'z'", "v2=<1, 2>")]
    public void Strict_reads_refuse_what_lenient_reads_step_over(string member, string? strictError, string lenient)
    {
        // The extra member comes last on purpose: it reads correctly only if the converter
        // consumed its whole value, including the nested object under "w".
        var json = "{" + member + ",\"after\":7}";
        // Without an expected error the strict read only has to succeed; its values are not
        // compared.
        if (strictError == null) JsonSerializer.Deserialize<Shapes>(json, Options(strict: true));
        else Assert.Contains(strictError, Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Shapes>(json, Options(strict: true))).Message);

        var read = JsonSerializer.Deserialize<Shapes>(json, Options(strict: false))!;
        // The part before '=' selects which field to print, so only the member under test is
        // compared.
        var name = lenient[..lenient.IndexOf('=')];
        var value = name switch
        {
            "tint" => read.tint.ToHex(),
            "v3" => FormattableString.Invariant($"<{read.v3.X}, {read.v3.Y}, {read.v3.Z}>"),
            _ => FormattableString.Invariant($"<{read.v2.X}, {read.v2.Y}>"),
        };
        Assert.Equal(lenient, name + "=" + value);
        Assert.Equal(7, read.after); // the rest of the record still reads
    }

    /// <summary>
    /// Colours are written without a '#', the form that both modes read back.
    /// </summary>
    [Fact]
    public void Both_write_the_same_shape()
    {
        var shapes = new Shapes { v3 = new Vector3(1, 2.5f, -3), v2 = new Vector2(0.5f, 4), tint = new Color(0, 1, 0, 1), after = 1 };
        var strict = JsonSerializer.Serialize(shapes, Options(strict: true));
        Assert.Equal("""{"v3":{"x":1,"y":2.5,"z":-3},"v2":{"x":0.5,"y":4},"tint":"00FF00FF","after":1}""", strict);
        Assert.Equal(strict, JsonSerializer.Serialize(shapes, Options(strict: false)));
    }
}
