using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Scenes;

namespace Engine.Content;

// Rules a record states next to its fields; the asset database enforces them on every asset it loads.
// Non-nullable reference members are required without saying so; value members need [Required].

/// <summary>The member must be written in the file (for numbers and flags, whose default would pass unnoticed).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute;

/// <summary>The number (or each number of a list) must be at least this.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MinAttribute(double min) : Attribute
{
    public double Min { get; } = min;
}

/// <summary>The number (or each number of a list) must be at most this.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MaxAttribute(double max) : Attribute
{
    public double Max { get; } = max;
}

/// <summary>The list must hold at least one element; a text, at least one character.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotEmptyAttribute : Attribute;

/// <summary>The list may hold at most this many elements: what a file may ask the game to build is bounded.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MaxCountAttribute(int max) : Attribute
{
    public int Max { get; } = max;
}

/// <summary>The text (or each text of a list) names something registered outside the database; empty means none.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public abstract class NameOfAttribute(string kind) : Attribute
{
    public string Kind { get; } = kind;
}

/// <summary>Names an object template.</summary>
public sealed class TemplateAttribute() : NameOfAttribute(ContentNames.Template);

/// <summary>Names a sprite of the icon atlas.</summary>
public sealed class IconAttribute() : NameOfAttribute(ContentNames.Icon);

/// <summary>Names an audio clip.</summary>
public sealed class ClipAttribute() : NameOfAttribute(ContentNames.Clip);

/// <summary>Names a registered scene.</summary>
public sealed class SceneAttribute() : NameOfAttribute(ContentNames.Scene);

/// <summary>Names a timeline asset of the timeline library.</summary>
public sealed class TimelineAttribute() : NameOfAttribute(ContentNames.Timeline);

/// <summary>
/// What content may name outside the database, by kind: object templates, icons, clips, scenes and timelines. A member
/// marked with a kind that has no look-up here fails the load, so a check is never skipped unnoticed.
/// </summary>
public sealed class ContentNames
{
    public const string Template = "template", Icon = "icon", Clip = "clip", Scene = "scene", Timeline = "timeline";

    readonly Dictionary<string, Func<string, bool>> _lookups = new(StringComparer.Ordinal);

    public ContentNames Add(string kind, Func<string, bool> exists)
    {
        ArgumentNullException.ThrowIfNull(exists);
        _lookups[kind] = exists;
        return this;
    }

    public ContentNames Add(string kind, IEnumerable<string> names)
    {
        var set = new HashSet<string>(names, StringComparer.Ordinal);
        return Add(kind, set.Contains);
    }

    public bool Knows(string kind) => _lookups.ContainsKey(kind);

    public bool Exists(string kind, string name) => _lookups.TryGetValue(kind, out var exists) && exists(name);

    /// <summary>What the running loop has registered: its templates, scenes and timelines, the icon atlas and the audio clips.</summary>
    public static ContentNames Registered() => new ContentNames()
        .Add(Template, Templates.Exists)
        .Add(Scene, SceneManager.IsRegistered)
        .Add(Icon, static n => UI.SpriteAtlas.Default.TryGet(n, out _))
        .Add(Clip, static n => Audio.AudioWorld.Current.Clips.TryGet(n, out _))
        .Add(Timeline, Animation.TimelineLibrary.Exists);
}

/// <summary>Walks a loaded asset's records and enforces the rules their members declare.</summary>
sealed class ContentRules(Func<JsonSerializerOptions> options, ContentNames names, RecordReader reader)
{
    sealed class MemberRules
    {
        public required string Name;
        public required Func<object, object?> Get;
        public bool Nullable, ElementsNullable, NotEmpty;
        public double? Min, Max;
        public int? MaxCount;
        public string? NameKind;
    }

    // Rules are read on several threads at once (the database builds assets on all cores); the context is not safe to share.
    readonly ThreadLocal<NullabilityInfoContext> _nullability = new(static () => new NullabilityInfoContext());
    readonly System.Collections.Concurrent.ConcurrentDictionary<Type, MemberRules[]> _rules = new();

    /// <summary>Reads the rules of a type ahead of the first check that needs them.</summary>
    public void Prepare(Type type) => RulesOf(type);

    /// <summary>Throws a <see cref="JsonException"/> whose path names the member that breaks a rule.</summary>
    public void Check(object record) => CheckObject(record, "$", isRoot: true);

    void CheckObject(object record, string path, bool isRoot = false)
    {
        // Another asset is checked when it is loaded itself.
        if (!isRoot && record is Asset) return;
        foreach (var m in RulesOf(record.GetType()))
        {
            var value = m.Get(record);
            var at = path + "." + m.Name;
            if (value == null)
            {
                if (!m.Nullable) throw Fail(at, "is required but missing");
                continue;
            }
            if (value is IList list)
            {
                if (m.NotEmpty && list.Count == 0) throw Fail(at, "needs at least one element");
                if (m.MaxCount is { } most && list.Count > most)
                    throw Fail(at, $"holds {list.Count.ToString(CultureInfo.InvariantCulture)} elements; at most {most.ToString(CultureInfo.InvariantCulture)} are allowed");
                for (int i = 0; i < list.Count; i++)
                {
                    var item = list[i];
                    var itemAt = at + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                    if (item == null)
                    {
                        if (!m.ElementsNullable) throw Fail(itemAt, "is required but missing");
                        continue;
                    }
                    CheckValue(item, m, itemAt);
                }
                continue;
            }
            CheckValue(value, m, at);
        }
    }

    void CheckValue(object value, MemberRules m, string at)
    {
        switch (value)
        {
            case string s:
                if (m.NotEmpty && s.Length == 0) throw Fail(at, "must not be empty");
                if (m.NameKind != null && s.Length > 0)
                {
                    if (!names.Knows(m.NameKind)) throw Fail(at, $"no {m.NameKind} names are registered to check '{s}' against");
                    if (!names.Exists(m.NameKind, s)) throw Fail(at, $"no {m.NameKind} named '{s}'");
                }
                return;
            case Enum e:
                if (!IsDefined(e)) throw Fail(at, $"{Convert.ToInt64(e, CultureInfo.InvariantCulture)} is not a {e.GetType().Name}");
                return;
            case float or double or int or long or short or byte or uint or ulong or ushort or sbyte or decimal:
                var d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (!double.IsFinite(d)) throw Fail(at, $"must be a finite number, not {value}");
                if (m.Min is { } min && d < min) throw Fail(at, $"must be at least {min.ToString(CultureInfo.InvariantCulture)}, not {Format(value)}");
                if (m.Max is { } max && d > max) throw Fail(at, $"must be at most {max.ToString(CultureInfo.InvariantCulture)}, not {Format(value)}");
                return;
            case bool:
                return;
        }
        if (value.GetType().IsValueType && !IsRecord(value.GetType())) return;
        CheckObject(value, at);
    }

    static string Format(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    static bool IsDefined(Enum e)
    {
        var type = e.GetType();
        if (Enum.IsDefined(type, e)) return true;
        if (type.GetCustomAttribute<FlagsAttribute>() == null) return false;
        // A set of flags is valid when every bit belongs to a named value.
        ulong all = 0;
        foreach (var v in Enum.GetValuesAsUnderlyingType(type)) all |= unchecked((ulong)Convert.ToInt64(v, CultureInfo.InvariantCulture));
        var bits = unchecked((ulong)Convert.ToInt64(e, CultureInfo.InvariantCulture));
        return (bits & ~all) == 0;
    }

    // Whether a value type is read member by member (a struct of fields), not as one value (a vector, a colour).
    readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> _records = new();

    bool IsRecord(Type type) => _records.GetOrAdd(type, t => reader.IsRecord(t) ?? options().GetTypeInfo(t).Kind == JsonTypeInfoKind.Object);

    MemberRules[] RulesOf(Type type)
    {
        if (_rules.TryGetValue(type, out var rules)) return rules;
        var list = new List<MemberRules>();
        if (reader.MembersOf(type) is { } members)
        {
            // Only what a file can set; computed read-only members follow from those.
            foreach (var m in members)
                if (m.Set != null) list.Add(RulesOf(m.Name, m.Get, m.Type, m.Info));
        }
        else
        {
            var info = options().GetTypeInfo(type);
            if (info.Kind == JsonTypeInfoKind.Object)
                foreach (var p in info.Properties)
                    if (p.Get != null && p.Set != null && p.AttributeProvider is MemberInfo member) list.Add(RulesOf(p.Name, p.Get, p.PropertyType, member));
        }
        return _rules[type] = list.ToArray();
    }

    MemberRules RulesOf(string name, Func<object, object?> get, Type memberType, MemberInfo member)
    {
        var nullable = true;
        var elementsNullable = true;
        if (!memberType.IsValueType)
        {
            var n = member switch
            {
                FieldInfo f => _nullability.Value!.Create(f),
                PropertyInfo pi => _nullability.Value!.Create(pi),
                _ => null,
            };
            if (n != null)
            {
                nullable = n.WriteState != NullabilityState.NotNull;
                var element = n.ElementType ?? (n.GenericTypeArguments.Length == 1 ? n.GenericTypeArguments[0] : null);
                if (element != null) elementsNullable = element.WriteState != NullabilityState.NotNull;
            }
        }
        return new MemberRules
        {
            Name = name,
            Get = get,
            Nullable = nullable,
            ElementsNullable = elementsNullable,
            NotEmpty = member.IsDefined(typeof(NotEmptyAttribute), true),
            Min = member.GetCustomAttribute<MinAttribute>(true)?.Min,
            Max = member.GetCustomAttribute<MaxAttribute>(true)?.Max,
            MaxCount = member.GetCustomAttribute<MaxCountAttribute>(true)?.Max,
            NameKind = member.GetCustomAttribute<NameOfAttribute>(true)?.Kind,
        };
    }

    static JsonException Fail(string path, string reason) => new ContentRuleException(path, reason);
}

/// <summary>A broken rule, carrying the member's path apart from the reason.</summary>
sealed class ContentRuleException(string path, string reason) : JsonException(reason, path, null, null);
