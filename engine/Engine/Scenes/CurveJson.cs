/*
 * Converts AnimationCurve and Gradient to and from JSON for System.Text.Json. Each Read branches
 * on the first token, so content may use a short form or a full object, and hands the reader by
 * ref to helpers that parse keys, numbers, colours and enum names. A helper leaves the reader on
 * the last token of the value it took, which the member loops rely on. Input that breaks a shape
 * or range rule raises JsonException. Write emits only the object form, with tangents and times
 * spelled out so that reading it back derives nothing.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Engine.Scenes;

/// <summary>
/// Curves in content: a number (a flat curve), a list of keys, or {"keys": [...], "preWrap": "Loop", "postWrap":
/// "PingPong"}. A key is [time, value], [time, value, inTangent, outTangent] or {"time", "value", "inTangent",
/// "outTangent"}; a key without tangents gets smooth ones, so [[0, 0], [1, 1]] is the straight line.
/// </summary>
public sealed class CurveJsonConverter : JsonConverter<AnimationCurve>
{
    /// <summary>
    /// On entry the reader stands on the value's first token, and the serializer expects it on the
    /// last one at return: the number itself, the closing bracket or the closing brace.
    /// Utf8JsonReader is a struct, so passing it on without ref would lose the progress made.
    /// </summary>
    public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                // A plain 5 becomes two keys, (0, 5) and (1, 5), with zero tangents.
                return AnimationCurve.Constant(Finite(ref reader, "a flat curve"));
            case JsonTokenType.StartArray:
                return ReadKeys(ref reader, new AnimationCurve());
            case JsonTokenType.StartObject:
                var curve = new AnimationCurve();
                bool keys = false;
                // Each pass begins on a member name, and the second Read moves to its value. A
                // case must finish on that value's last token, or the next pass would take part of
                // the value for a name.
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString();
                    reader.Read();
                    switch (name)
                    {
                        case "keys":
                            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a curve's keys must be a list");
                            ReadKeys(ref reader, curve);
                            keys = true;
                            break;
                        case "preWrap": curve.PreWrapMode = ReadWrap(ref reader); break;
                        case "postWrap": curve.PostWrapMode = ReadWrap(ref reader); break;
                        default: throw new JsonException($"a curve has no member '{name}' (keys, preWrap, postWrap)");
                    }
                }
                // Checked only after the closing brace because members may come in any order, for
                // example preWrap before keys.
                if (!keys) throw new JsonException("a curve needs its keys");
                return curve;
            default:
                throw new JsonException($"a curve must be a number, a list of keys or an object with keys, not {reader.TokenType}");
        }
    }

    /// <summary>
    /// Expects the reader on the opening bracket. Keys may be listed in any time order, since
    /// AddKey sorts them as they arrive.
    /// </summary>
    static AnimationCurve ReadKeys(ref Utf8JsonReader reader, AnimationCurve curve)
    {
        // Tangents left out are filled in once every key is known.
        var flags = new List<bool>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var key = ReadKey(ref reader, out var hasTangents);
            var index = curve.AddKey(key);
            // AddKey may place a key before earlier ones, so its flag goes in at the same index to
            // stay paired. Reading [1, 1] and then [0, 0, 2, 2] puts the second key at index 0 and
            // turns the flags from [false] into [true, false].
            flags.Insert(index, hasTangents);
        }
        if (curve.Length == 0) throw new JsonException("a curve needs at least one key");
        // SmoothTangents looks only at neighbouring times and values, so the order of this pass
        // does not matter and given tangents stay as written. For [0, 0], [1, 1], [2, 0] the
        // slopes around the middle key are 1 and -1, so it is flattened to 0.
        for (int i = 0; i < curve.Length; i++)
            if (!flags[i]) curve.SmoothTangents(i);
        return curve;
    }

    /// <summary>
    /// Reports through hasTangents whether the key brought its own tangents, because a tangent of 0
    /// is a valid choice and cannot stand for "left out".
    /// </summary>
    static Keyframe ReadKey(ref Utf8JsonReader reader, out bool hasTangents)
    {
        const string shape = "a curve key must be [time, value], [time, value, inTangent, outTangent] or {\"time\", \"value\"}";
        var k = new Keyframe();
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            Span<float> n = stackalloc float[4];
            int count = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The count test comes before the store, so a fifth number is refused instead of
                // being written past the four-slot buffer.
                if (reader.TokenType != JsonTokenType.Number || count == 4) throw new JsonException(shape);
                n[count++] = Finite(ref reader, "a curve key");
            }
            // Three numbers would give an in tangent without an out tangent, so only two or four
            // pass.
            if (count != 2 && count != 4) throw new JsonException(shape);
            k.Time = n[0];
            k.Value = n[1];
            hasTangents = count == 4;
            if (hasTangents) { k.InTangent = n[2]; k.OutTangent = n[3]; }
            return k;
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException(shape);
        // These record which members were present, since the fields start at 0 and a written 0
        // would look the same. A repeated member overwrites the earlier value.
        bool time = false, value = false, inT = false, outT = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"a curve key's '{name}' must be a number");
            switch (name)
            {
                case "time": k.Time = Finite(ref reader, "a curve key's time"); time = true; break;
                case "value": k.Value = Finite(ref reader, "a curve key's value"); value = true; break;
                case "inTangent": k.InTangent = Finite(ref reader, "a curve key's tangent"); inT = true; break;
                case "outTangent": k.OutTangent = Finite(ref reader, "a curve key's tangent"); outT = true; break;
                default: throw new JsonException($"a curve key has no member '{name}' (time, value, inTangent, outTangent)");
            }
        }
        if (!time || !value) throw new JsonException(shape);
        // One flag covers both tangents, so a lone one can be neither kept nor smoothed around; it
        // is refused.
        if (inT != outT) throw new JsonException("a curve key gives both tangents or neither");
        hasTangents = inT;
        return k;
    }

    static CurveWrapMode ReadWrap(ref Utf8JsonReader reader)
    {
        var s = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        // Enum.TryParse also accepts numeric text, so "1" would pass as Loop; the digit test stops
        // that, and IsDefined stops values without a name, such as "-1". Case is ignored, so
        // "loop" works.
        if (s != null && !char.IsDigit(s.FirstOrDefault()) && Enum.TryParse<CurveWrapMode>(s, ignoreCase: true, out var mode) && Enum.IsDefined(mode))
            return mode;
        throw new JsonException($"a curve's wrap must be Clamp, Loop or PingPong, not {(s == null ? reader.TokenType.ToString() : "'" + s + "'")}");
    }

    /// <summary>
    /// Reads the current token without advancing. GradientJsonConverter uses it too, with "what"
    /// naming the value in the error.
    /// </summary>
    internal static float Finite(ref Utf8JsonReader reader, string what)
    {
        // The token type is tested first because TryGetSingle throws InvalidOperationException on
        // a non-number. A number too large for a float, such as 1e40, is refused as well.
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new JsonException($"{what} must be a finite number");
        return f;
    }

    /// <summary>
    /// Keys go out with all four numbers, so ReadKeys sees tangents on each and does not smooth
    /// over hand-set ones.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("keys");
        foreach (var k in value.Keys)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(k.Time);
            writer.WriteNumberValue(k.Value);
            writer.WriteNumberValue(k.InTangent);
            writer.WriteNumberValue(k.OutTangent);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        // Clamp is the enum's zero value and thus what a new curve starts with, so leaving it out
        // reads back the same.
        if (value.PreWrapMode != CurveWrapMode.Clamp) writer.WriteString("preWrap", value.PreWrapMode.ToString());
        if (value.PostWrapMode != CurveWrapMode.Clamp) writer.WriteString("postWrap", value.PostWrapMode.ToString());
        writer.WriteEndObject();
    }
}

/// <summary>
/// Gradients in content: a colour ("FF8800FF", flat), a list of colours (spread evenly from 0 to 1) or of
/// {"time", "color"} keys, or {"colors": [...], "alphas": [...], "mode": "Fixed"} where alphas are numbers (spread
/// evenly) or {"time", "alpha"} keys.
/// </summary>
public sealed class GradientJsonConverter : JsonConverter<Gradient>
{
    /// <summary>
    /// Follows the same reader contract as the curve converter. Keys need not be in time order,
    /// because the Gradient constructor copies and sorts them.
    /// </summary>
    public override Gradient Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                var c = ReadColor(ref reader);
                // A single key answers for the whole range: Gradient.Evaluate returns its colour,
                // alpha included, at any time.
                return new Gradient([new GradientColorKey(0f, c)]);
            case JsonTokenType.StartArray:
                return new Gradient(ReadColorKeys(ref reader));
            case JsonTokenType.StartObject:
                GradientColorKey[]? colors = null;
                // Stays empty when the member is absent, and the gradient then takes its alpha
                // from the colours.
                GradientAlphaKey[] alphas = Array.Empty<GradientAlphaKey>();
                var mode = GradientMode.Blend;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString();
                    reader.Read();
                    switch (name)
                    {
                        case "colors":
                            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a gradient's colors must be a list");
                            colors = ReadColorKeys(ref reader);
                            break;
                        case "alphas":
                            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a gradient's alphas must be a list");
                            alphas = ReadAlphaKeys(ref reader);
                            break;
                        case "mode":
                            var s = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                            // TryParse overwrites mode even when it fails, which does no harm
                            // because failure throws. Digits and undefined values are refused as
                            // for curve wraps.
                            if (s == null || char.IsDigit(s.FirstOrDefault()) || !Enum.TryParse(s, true, out mode) || !Enum.IsDefined(mode))
                                throw new JsonException($"a gradient's mode must be Blend or Fixed, not {(s == null ? reader.TokenType.ToString() : "'" + s + "'")}");
                            break;
                        default: throw new JsonException($"a gradient has no member '{name}' (colors, alphas, mode)");
                    }
                }
                // Null can only mean the member was missing, since ReadColorKeys already refuses
                // an empty list.
                if (colors == null) throw new JsonException("a gradient needs its colors");
                return new Gradient(colors, alphas) { Mode = mode };
            default:
                throw new JsonException($"a gradient must be a colour, a list of colours or an object with colors, not {reader.TokenType}");
        }
    }

    /// <summary>
    /// A token that is not a string becomes null and fails here too, with the token type in the
    /// message in place of the text.
    /// </summary>
    static Color ReadColor(ref Utf8JsonReader reader)
    {
        var s = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        if (s == null || !Color.TryParseHex(s, out var c)) throw new JsonException($"a colour must be hex text RRGGBBAA, not {(s == null ? reader.TokenType.ToString() : "'" + s + "'")}");
        return c;
    }

    static GradientColorKey[] ReadColorKeys(ref Utf8JsonReader reader)
    {
        var keys = new List<GradientColorKey>();
        // Runs parallel to keys and marks the bare colours, whose time depends on the final count.
        var spread = new List<bool>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                keys.Add(new GradientColorKey(0f, ReadColor(ref reader)));
                spread.Add(true);
                continue;
            }
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a gradient colour key must be a colour or {\"time\", \"color\"}");
            // Nullable, so that a missing time can be told from a time of 0.
            float? time = null;
            Color? color = null;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "time": time = Time(ref reader); break;
                    case "color": color = ReadColor(ref reader); break;
                    default: throw new JsonException($"a gradient colour key has no member '{name}' (time, color)");
                }
            }
            if (time == null || color == null) throw new JsonException("a gradient colour key needs its time and color");
            keys.Add(new GradientColorKey(time.Value, color.Value));
            spread.Add(false);
        }
        if (keys.Count == 0) throw new JsonException("a gradient needs at least one colour");
        // Position counts over the whole list, timed keys included: a bare colour, one at 0.2 and
        // another bare colour get 0, 0.2 and 1. A lone entry gets 0, which avoids dividing 0 by 0.
        for (int i = 0; i < keys.Count; i++)
            if (spread[i]) keys[i] = keys[i] with { Time = keys.Count == 1 ? 0f : i / (float)(keys.Count - 1) };
        return keys.ToArray();
    }

    /// <summary>
    /// Works like ReadColorKeys with bare numbers as the short form, but accepts an empty list,
    /// which means no separate alpha.
    /// </summary>
    static GradientAlphaKey[] ReadAlphaKeys(ref Utf8JsonReader reader)
    {
        var keys = new List<GradientAlphaKey>();
        var spread = new List<bool>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Number)
            {
                keys.Add(new GradientAlphaKey(0f, Alpha(ref reader)));
                spread.Add(true);
                continue;
            }
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a gradient alpha key must be a number or {\"time\", \"alpha\"}");
            float? time = null, alpha = null;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "time": time = Time(ref reader); break;
                    case "alpha": alpha = Alpha(ref reader); break;
                    default: throw new JsonException($"a gradient alpha key has no member '{name}' (time, alpha)");
                }
            }
            if (time == null || alpha == null) throw new JsonException("a gradient alpha key needs its time and alpha");
            keys.Add(new GradientAlphaKey(time.Value, alpha.Value));
            spread.Add(false);
        }
        // Five bare alphas land at 0, 0.25, 0.5, 0.75 and 1.
        for (int i = 0; i < keys.Count; i++)
            if (spread[i]) keys[i] = keys[i] with { Time = keys.Count == 1 ? 0f : i / (float)(keys.Count - 1) };
        return keys.ToArray();
    }

    /// <summary>
    /// Both ends are allowed. Curve key times have no such range, so the check lives here and not
    /// in Finite.
    /// </summary>
    static float Time(ref Utf8JsonReader reader)
    {
        var t = CurveJsonConverter.Finite(ref reader, "a gradient key's time");
        // The invariant culture keeps a decimal point in the message whatever the machine's
        // locale.
        if (t < 0f || t > 1f) throw new JsonException($"a gradient key's time must be within 0–1, not {t.ToString(CultureInfo.InvariantCulture)}");
        return t;
    }

    /// <summary>
    /// A value such as 1.5 is refused, not clamped, so a mistake in content shows up at load.
    /// </summary>
    static float Alpha(ref Utf8JsonReader reader)
    {
        var a = CurveJsonConverter.Finite(ref reader, "a gradient alpha");
        if (a < 0f || a > 1f) throw new JsonException($"a gradient alpha must be within 0–1, not {a.ToString(CultureInfo.InvariantCulture)}");
        return a;
    }

    /// <summary>
    /// Each key is written with its time, even if it was read from an evenly spread list, so Read
    /// takes the times as they stand.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Gradient value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("colors");
        foreach (var k in value.ColorKeys)
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", k.Time);
            writer.WriteString("color", k.Color.ToHex());
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        // Leaving out an empty list matches Read, which treats a missing member as no alpha keys.
        if (value.AlphaKeys.Length > 0)
        {
            writer.WriteStartArray("alphas");
            foreach (var k in value.AlphaKeys)
            {
                writer.WriteStartObject();
                writer.WriteNumber("time", k.Time);
                writer.WriteNumber("alpha", k.Alpha);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        // Blend is what Read assumes when the member is absent, so only another mode needs
        // writing.
        if (value.Mode != GradientMode.Blend) writer.WriteString("mode", value.Mode.ToString());
        writer.WriteEndObject();
    }
}
