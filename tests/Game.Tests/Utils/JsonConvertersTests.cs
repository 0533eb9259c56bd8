/*
 * Checks the JSON form that the game's converters give vectors and colours, in both directions,
 * through System.Text.Json. Each test builds its options with Options() and goes through Saved, so
 * a converter is exercised inside a larger document and not on a bare value. Bad input is treated
 * in two ways: a colour that can't be read becomes opaque white, while a vector that isn't an
 * object throws.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;
using Game.Scripts.Utils;

namespace Game.Tests.Utils;

public sealed class JsonConvertersTests
{
    /// <summary>
    /// These are fields, not properties, so they are serialized only because Options() sets
    /// IncludeFields. The last one, after, shows whether a converter left the reader at the right
    /// place: if it consumed too little or too much, after would not read back.
    /// </summary>
    public sealed class Saved
    {
        public Vector3 position;
        public Vector2 offset;
        public Color tint;
        public int after;
    }

    static JsonSerializerOptions Options()
    {
        var options = new JsonSerializerOptions { IncludeFields = true };
        foreach (var c in JsonConverters.GetAllConverters()) options.Converters.Add(c);
        return options;
    }

    [Fact]
    public void The_converters_come_as_a_new_list_in_a_fixed_order()
    {
        var list = JsonConverters.GetAllConverters();
        Assert.Equal([typeof(JsonConverters.Vector3Converter), typeof(JsonConverters.Vector2Converter), typeof(JsonConverters.ColorConverter)],
            list.Select(c => c.GetType()));
        // A caller may therefore change the list it got without altering what the next caller
        // gets.
        Assert.NotSame(list, JsonConverters.GetAllConverters());
    }

    [Fact]
    public void Vectors_are_x_y_z_objects_and_colours_hex_text_and_both_survive_a_round_trip()
    {
        var saved = new Saved { position = new Vector3(1, 2.5f, -3.25f), offset = new Vector2(0.1f, -7), tint = new Color(1, 0, 0, 1), after = 4 };
        var json = JsonSerializer.Serialize(saved, Options());
        // Compared as exact text, so member names, their order and the eight-digit colour with
        // alpha last are all fixed here.
        Assert.Equal("""{"position":{"x":1,"y":2.5,"z":-3.25},"offset":{"x":0.1,"y":-7},"tint":"FF0000FF","after":4}""", json);

        var back = JsonSerializer.Deserialize<Saved>(json, Options())!;
        Assert.Equal(saved.position, back.position);
        Assert.Equal(saved.offset, back.offset);
        Assert.Equal(Color.Red, back.tint);
        Assert.Equal(4, back.after);
    }

    [Theory]
    [InlineData("\"FF0000FF\"", "FF0000FF")]
    [InlineData("\"00ff0080\"", "00FF0080")]
    [InlineData("\"3366CC\"", "3366CCFF")] // no alpha reads as opaque
    [InlineData("\"not a colour\"", "FFFFFFFF")]
    [InlineData("\"#FF0000FF\"", "FFFFFFFF")] // written without '#'; one in the text is not a colour
    [InlineData("\"\"", "FFFFFFFF")]
    [InlineData("12", "FFFFFFFF")]
    [InlineData("{\"r\":1,\"g\":0}", "FFFFFFFF")]
    public void A_colour_reads_from_hex_text_and_anything_else_is_opaque_white(string value, string expected)
    {
        var back = JsonSerializer.Deserialize<Saved>($$"""{"tint":{{value}},"after":9}""", Options())!;
        // ToHex writes capitals, which is why the lower-case 00ff0080 is expected back as
        // 00FF0080.
        Assert.Equal(expected, back.tint.ToHex());
        Assert.Equal(9, back.after); // the rest of the document still reads
    }

    [Theory]
    [InlineData("""{"z":3,"y":2,"x":1}""", 1, 2, 3)]
    [InlineData("""{"x":1,"z":3}""", 1, 0, 3)]
    [InlineData("""{"x":1,"y":2,"z":3,"w":{"deep":[1,2]}}""", 1, 2, 3)]
    public void Vector_members_are_read_by_name(string vector, float x, float y, float z)
    {
        // Order doesn't matter, a missing member stays 0, and an unknown one is skipped whole,
        // nested values included: without y, the result is (1, 0, 3).
        var back = JsonSerializer.Deserialize<Saved>($$"""{"position":{{vector}},"after":2}""", Options())!;
        Assert.Equal(new Vector3(x, y, z), back.position);
        Assert.Equal(2, back.after);
    }

    [Fact]
    public void A_vector_that_is_not_an_object_is_refused()
    {
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Saved>("""{"position":[1,2,3]}""", Options()));
    }
}
