/*
 * Checks how curves and gradients evaluate and how they are read from content text. Read passes a
 * small JSON object through AssetDatabase.Deserialize into Shapes, so a failure carries the name
 * shapes.json and a member path. The content tests also write the result with JsonSerializer, read
 * it back and compare both at sampled times, which ties the reading and writing forms together.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Core;

public class CurveAndGradientTests
{
    /// <summary>
    /// Both members are nullable so that a text can give just one of them.
    /// </summary>
    public sealed class Shapes
    {
        public AnimationCurve? curve;
        public Gradient? gradient;
    }

    static Shapes Read(string json) => new AssetDatabase().Deserialize<Shapes>(json, "shapes.json");

    // the straight line from (0, 0) to (1, 1) outside its keys, by wrap mode
    [Theory]
    [InlineData(CurveWrapMode.Clamp, -0.5f, 0f)]
    [InlineData(CurveWrapMode.Clamp, 1.5f, 1f)]
    [InlineData(CurveWrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(CurveWrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 0.25f)]
    public void Wrap_modes_continue_the_curve_outside_its_keys(CurveWrapMode mode, float t, float expected)
    {
        var line = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Both sides are set because the rows have times before the first key and after the last.
        // Loop keeps the fractional part, so 1.25 reads as 0.25 and -0.25 as 0.75; PingPong turns
        // back at each end, so 1.25 reads as 0.75.
        line.PreWrapMode = line.PostWrapMode = mode;
        Assert.Equal(expected, line.Evaluate(t), 4);
        Assert.Equal(0.5f, line.Evaluate(0.5f), 4);
    }

    [Fact]
    public void Smooth_keys_pass_through_every_point_and_never_overshoot_between_two()
    {
        // A steep rise, a nearly flat stretch and a steep fall at uneven spacing, where smooth
        // tangents tend to swing past the keys.
        var pts = new[] { new Vector2(0, 0), new Vector2(0.2f, 1), new Vector2(0.5f, 1.1f), new Vector2(0.6f, 0), new Vector2(1, 0) };
        var c = AnimationCurve.Smooth(pts);
        foreach (var p in pts) Assert.Equal(p.Y, c.Evaluate(p.X), 5);
        for (int i = 0; i + 1 < pts.Length; i++)
            for (float u = 0; u <= 1f; u += 0.05f)
            {
                var v = c.Evaluate(pts[i].X + (pts[i + 1].X - pts[i].X) * u);
                // Each sample must stay between the values of its two neighbouring keys; the small
                // margin allows for float rounding.
                Assert.InRange(v, MathF.Min(pts[i].Y, pts[i + 1].Y) - 1e-4f, MathF.Max(pts[i].Y, pts[i + 1].Y) + 1e-4f);
            }
        // Keys added at one time keep their order: a step from the first to the second.
        var step = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        // Both keys sit at 0.5, the 0 first and the 1 second, so the curve holds 0 up to that time
        // and 1 after it. In the opposite order it would climb to 1 before 0.5 and start again
        // from 0.
        step.AddKey(new Keyframe(0.5f, 0f));
        step.AddKey(new Keyframe(0.5f, 1f));
        Assert.Equal(0f, step.Evaluate(0.499f), 3);
        Assert.Equal(1f, step.Evaluate(0.501f), 3);
    }

    // content text, time, value
    [Theory]
    [InlineData("0.7", 0.3f, 0.7f)]
    [InlineData("[[0, 0], [1, 1]]", 0.25f, 0.25f)] // smooth keys of two points make the straight line
    [InlineData("[[0, 0], [1, 2]]", 0.5f, 1f)]
    [InlineData("[[0, 0, 0, 0], [1, 1, 0, 0]]", 0.25f, 0.15625f)] // flat tangents ease in and out
    [InlineData("[{\"time\": 1, \"value\": 3}, {\"time\": 0, \"value\": 1}]", 0.5f, 2f)]
    [InlineData("{\"keys\": [[0, 0], [1, 1]], \"postWrap\": \"loop\"}", 1.5f, 0.5f)]
    [InlineData("{\"keys\": [[0, 0], [1, 1]], \"preWrap\": \"PingPong\"}", -0.25f, 0.25f)]
    public void Curves_read_from_content_in_each_shape(string curve, float t, float expected)
    {
        var c = Read("{\"curve\": " + curve + "}").curve!;
        // With flat tangents the curve from 0 to 1 follows 3t² - 2t³, which at 0.25 is 0.1875 -
        // 0.03125 = 0.15625. Keys given out of order are sorted by time, so (1, 3) and (0, 1) give
        // 2 halfway.
        Assert.Equal(expected, c.Evaluate(t), 4);
        // What is written reads back the same.
        var again = JsonSerializer.Deserialize<AnimationCurve>(JsonSerializer.Serialize(c))!;
        // Runs from -1 to 2 so that the wrap modes on both sides must survive the round trip as
        // well as the keys.
        for (float u = -1f; u <= 2f; u += 0.125f) Assert.Equal(c.Evaluate(u), again.Evaluate(u), 5);
    }

    [Theory]
    [InlineData("{\"curve\": []}", "at least one key")]
    [InlineData("{\"curve\": [[0]]}", "[time, value]")]
    [InlineData("{\"curve\": [[0, 1, 2]]}", "[time, value]")]
    [InlineData("{\"curve\": [[0, 1e39]]}", "finite")]
    [InlineData("{\"curve\": [{\"time\": 0}]}", "[time, value]")]
    [InlineData("{\"curve\": [{\"time\": 0, \"value\": 1, \"inTangent\": 2}]}", "both tangents")]
    [InlineData("{\"curve\": [{\"time\": 0, \"value\": 1, \"slope\": 2}]}", "no member 'slope'")]
    [InlineData("{\"curve\": {\"keys\": [[0, 0]], \"postWrap\": \"Bounce\"}}", "Clamp, Loop or PingPong")]
    [InlineData("{\"curve\": {\"keys\": [[0, 0]], \"postWrap\": \"1\"}}", "Clamp, Loop or PingPong")]
    [InlineData("{\"curve\": {\"postWrap\": \"Loop\"}}", "needs its keys")]
    [InlineData("{\"curve\": \"linear\"}", "must be a number, a list of keys")]
    [InlineData("{\"gradient\": []}", "at least one colour")]
    [InlineData("{\"gradient\": [\"red\"]}", "hex text")]
    [InlineData("{\"gradient\": [{\"time\": 2, \"color\": \"FF0000\"}]}", "within 0–1")]
    [InlineData("{\"gradient\": [{\"color\": \"FF0000\"}]}", "needs its time and color")]
    [InlineData("{\"gradient\": {\"colors\": [\"FF0000\"], \"alphas\": [1.5]}}", "within 0–1")]
    [InlineData("{\"gradient\": {\"colors\": [\"FF0000\"], \"mode\": \"Step\"}}", "Blend or Fixed")]
    [InlineData("{\"gradient\": {\"alphas\": [1]}}", "needs its colors")]
    public void A_broken_curve_or_gradient_is_a_content_error_naming_the_file_member_and_reason(string json, string reason)
    {
        var e = Assert.Throws<ContentException>(() => Read(json));
        Assert.Equal("shapes.json", e.File);
        // StartsWith lets the path continue to the element at fault, such as an entry in a list.
        Assert.StartsWith(json.Contains("curve") ? "$.curve" : "$.gradient", e.Member);
        Assert.Contains(reason, e.Reason);
    }

    // content text, time, expected colour
    [Theory]
    [InlineData("\"FF0000FF\"", 0.7f, "FF0000FF")]
    [InlineData("[\"000000FF\", \"FFFFFFFF\"]", 0.5f, "808080FF")]
    [InlineData("[\"FF0000FF\", \"00FF00FF\", \"0000FFFF\"]", 0.75f, "008080FF")]
    [InlineData("[{\"time\": 0.8, \"color\": \"FFFFFF\"}, {\"time\": 0.2, \"color\": \"000000\"}]", 0.1f, "000000FF")]
    [InlineData("{\"colors\": [\"FF0000\"], \"alphas\": [1, 0]}", 0.25f, "FF0000BF")]
    [InlineData("{\"colors\": [\"FF0000\", \"0000FF\"], \"mode\": \"Fixed\"}", 0.5f, "0000FFFF")]
    [InlineData("{\"colors\": [\"FF0000\", \"0000FF\"], \"mode\": \"Fixed\"}", 0f, "FF0000FF")]
    public void Gradients_blend_or_step_and_take_alpha_apart(string gradient, float t, string expected)
    {
        var g = Read("{\"gradient\": " + gradient + "}").gradient!;
        // Colour and alpha are blended from separate keys: alpha going from 1 to 0 is 0.75 at
        // 0.25, and 0.75 × 255 rounds to 191, hex BF. Three plain colours sit at 0, 0.5 and 1, so
        // 0.75 is halfway between the last two. A time before the first key takes that key's
        // colour.
        Assert.Equal(expected, g.Evaluate(t).ToHex());
        var again = JsonSerializer.Deserialize<Gradient>(JsonSerializer.Serialize(g))!;
        for (float u = 0f; u <= 1f; u += 0.125f) Assert.Equal(g.Evaluate(u).ToHex(), again.Evaluate(u).ToHex());
        // No file is involved here, so an empty key list is an ArgumentException and not a
        // ContentException.
        Assert.Throws<ArgumentException>(() => new Gradient(Array.Empty<GradientColorKey>()));
    }
}
