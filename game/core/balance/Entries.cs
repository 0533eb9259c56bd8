using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Scenes;

namespace Game.Scripts.Balance;

/// <summary>An entry that is an asset of its own; its id is always its asset name.</summary>
public abstract class AssetBalanceEntry : Asset, IBalanceEntry<string>
{
    public const string MissingId = "Missing";

    // A stored id would go stale when the asset is renamed, so the name is the only source.
    public virtual string Id => Name.Length > 0 ? Name : MissingId;

    public bool IsIdNotUnique { get; set; }

    public virtual void Validate() { }

    public override string ToString() => Id;
}

/// <summary>An entry that is a plain record inside its section, with an id set in the balance data.</summary>
[Serializable]
public abstract class SerializableClassBalanceEntry<TId> : IBalanceEntry<TId>
{
    public TId id = default!;

    public bool IsIdNotUnique { get; set; }

    public TId Id => id;

    public virtual void Validate() { }
}

/// <summary>A list element with a readable name for the balance tools.</summary>
[Serializable]
public abstract class LabeledElement
{
    public abstract string Label { get; }

    public override string ToString() => Label;
}

/// <summary>A term of the localisation tables. Balance files write it as the bare term ("stage.1.title").</summary>
[Serializable]
[JsonConverter(typeof(LocalizationKeyJsonConverter))]
public sealed class LocalizationKey
{
    public delegate string TranslateDelegate(string term);

    // Right-to-left fixed, no line limit, numbers kept in order, parameters left as written.
    static readonly Engine.Localization.TranslationOptions Options = new() { ApplyParameters = false };

    sealed class Translator
    {
        public TranslateDelegate Translate = static term => Engine.Localization.Localization.GetTranslation(term, Options);
    }

    // A replaced translator serves its own run only.
    static readonly Engine.Hosting.LoopLocal<Translator> Local = new(static _ => new Translator());

    /// <summary>The current language's text for a term; outside a running loop a term reads as itself.</summary>
    public static TranslateDelegate Translate
    {
        get => Engine.Hosting.EngineLoop.HasCurrent ? Local.Value.Translate : static term => term;
        set => Local.Value.Translate = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string key = "";

    public LocalizationKey() { }

    public LocalizationKey(string key) => this.key = key;

    public string GetTranslation() => Translate(key);

    public override string ToString() => key;
}

/// <summary>Reads a term as a string (or the object form {"key": …}); writes the string.</summary>
public sealed class LocalizationKeyJsonConverter : JsonConverter<LocalizationKey>
{
    public override LocalizationKey? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null: return new LocalizationKey();
            case JsonTokenType.String: return new LocalizationKey(reader.GetString()!);
            case JsonTokenType.StartObject:
                var key = "";
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString();
                    reader.Read();
                    if (name != "key") throw new JsonException($"a localisation key has no member '{name}'");
                    key = reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw new JsonException("a localisation key's term must be text");
                }
                return new LocalizationKey(key);
            default: throw new JsonException("a localisation key must be the term's text");
        }
    }

    public override void Write(Utf8JsonWriter writer, LocalizationKey value, JsonSerializerOptions options) => writer.WriteStringValue(value.key);

    public override bool HandleNull => true;
}

/// <summary>Numeric ranges of the balance data; both ends belong to the range.</summary>
public static class Range
{
    [Serializable]
    public abstract class Base<T>
    {
        public T min = default!;
        public T max = default!;

        public abstract T GetLength();
        public T GetRandom() => GetRandom(Rng.Shared);
        public abstract T GetRandom(Rng rng);
    }

    [Serializable]
    public sealed class Int : Base<int>
    {
        public Int() { }
        public Int(int min, int max) { this.min = min; this.max = max; }

        public override int GetLength() => max - min;
        public override int GetRandom(Rng rng) => rng.RangeInclusive(min, max);
    }

    [Serializable]
    public sealed class Float : Base<float>
    {
        public Float() { }
        public Float(float min, float max) { this.min = min; this.max = max; }

        public override float GetLength() => max - min;
        public override float GetRandom(Rng rng) => rng.Range(min, max); // the unit value includes 1, so max is reached
    }
}
