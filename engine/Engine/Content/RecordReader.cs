using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// Reads content records straight from parsed JSON, member by member through reflection. The serializer's own
/// reading first builds and compiles a description of every type (generic code per enum, per struct, per list),
/// under one lock: most of a start-up's content load. This reads the same records with code compiled ahead.
/// It reads only what it is sure of: anything else (a value of the wrong kind, an unknown member, a missing
/// required one, a shape it does not know) makes <see cref="TryRead"/> return false, and the caller reads the
/// record through the serializer, which then reports what is wrong as it always has.
/// </summary>
sealed class RecordReader
{
    /// <summary>A member a file may set, as the serializer sees it.</summary>
    internal sealed class Member
    {
        public required string Name;
        public required MemberInfo Info;
        public required Type Type;
        public required Func<object, object?> Get;
        public Action<object, object?>? Set; // null: read-only, the file may not set it
        public bool Required;
        public Shape? Shape; // found on first use: records may hold themselves
    }

    internal abstract class Shape
    {
        public abstract bool TryRead(RecordReader reader, JsonNode? node, out object? value);
    }

    readonly AssetDatabase _db;
    readonly Func<JsonSerializerOptions> _options;
    readonly ConcurrentDictionary<Type, Shape> _shapes = new();
    readonly ConcurrentDictionary<Type, ObjectShape?> _records = new();

    public RecordReader(AssetDatabase db, Func<JsonSerializerOptions> options)
    {
        _db = db;
        _options = options;
    }

    /// <summary>True once a shape has been built: kinds registered afterwards would not be seen.</summary>
    public bool Started { get; private set; }

    /// <summary>Reads a whole record of <paramref name="type"/>; <paramref name="skipped"/> names root members left to the caller.</summary>
    public bool TryRead(JsonObject node, Type type, Func<string, bool>? skipped, out object? value)
    {
        value = null;
        try { return RecordShapeOf(type) is { } shape && shape.TryReadObject(this, node, skipped, out value); }
        // A constructor or a setter that refuses a value: the serializer's read tells it as it always has.
        catch (Exception e) when (e is not ContentException) { return false; }
    }

    /// <summary>Reads a whole document holding one value of <paramref name="type"/> (an asset's type read as a record).</summary>
    public bool TryReadValue(JsonNode? node, Type type, out object? value)
    {
        value = null;
        Shape? shape = typeof(Asset).IsAssignableFrom(type) ? RecordShapeOf(type) : ShapeOf(type);
        try { return shape != null && shape.TryRead(this, node, out value) && value != null; }
        catch (Exception e) when (e is not ContentException) { return false; }
    }

    /// <summary>The members of a record type as a file sees them; null when the type is not one this reader knows.</summary>
    public IReadOnlyList<Member>? MembersOf(Type type) => RecordShapeOf(type)?.Members;

    // A type read as a record of its own members: an asset at the top of its file, or the type a "$kind" names.
    ObjectShape? RecordShapeOf(Type type)
    {
        if (_records.TryGetValue(type, out var shape)) return shape;
        Started = true;
        return _records.GetOrAdd(type, ObjectShape.TryBuild(type));
    }

    /// <summary>Whether values of the type are read member by member (not as one value); null when this reader does not know.</summary>
    public bool? IsRecord(Type type) => ShapeOf(type) switch
    {
        ObjectShape or KindShape => true,
        Unsupported => null,
        _ => false,
    };

    public Shape ShapeOf(Type type)
    {
        if (_shapes.TryGetValue(type, out var shape)) return shape;
        Started = true;
        shape = Build(type);
        return _shapes.GetOrAdd(type, shape);
    }

    Shape Build(Type type)
    {
        if (type == typeof(string) || (type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr)) || type == typeof(decimal))
            return new ValueShape(Type.GetTypeCode(type));
        if (type.IsEnum) return new EnumShape(type);
        if (Nullable.GetUnderlyingType(type) is { } inner) return new NullableShape(inner);
        // Assets are named only by members (see MemberShapeOf); anywhere else the serializer reads them inline.
        if (typeof(Asset).IsAssignableFrom(type)) return Unsupported.Instance;
        if (HasOwnConverter(type)) return new SerializerShape(type);
        if (type.IsArray) return type.GetArrayRank() == 1 ? new SequenceShape(type.GetElementType()!, null) : Unsupported.Instance;
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (definition == typeof(List<>)) return new SequenceShape(args[0], type);
            if (definition == typeof(Dictionary<,>) && args[0] == typeof(string)) return new DictionaryShape(type, args[1]);
            return Unsupported.Instance;
        }
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return new SerializerShape(type);
        if (_db.DerivedKindsOf(type) is { } kinds) return new KindShape(type, kinds);
        return ObjectShape.TryBuild(type) ?? (Shape)Unsupported.Instance;
    }

    // A member typed by an asset, or by an array or a list of one, holds names, as the database's converters read them.
    Shape MemberShapeOf(Type type)
    {
        if (typeof(Asset).IsAssignableFrom(type)) return new AssetShape(type);
        if (type.IsArray && type.GetArrayRank() == 1 && typeof(Asset).IsAssignableFrom(type.GetElementType()))
            return new AssetListShape(type.GetElementType()!, asArray: true);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && typeof(Asset).IsAssignableFrom(type.GetGenericArguments()[0]))
            return new AssetListShape(type.GetGenericArguments()[0], asArray: false);
        return ShapeOf(type);
    }

    bool HasOwnConverter(Type type)
    {
        if (type.IsDefined(typeof(JsonConverterAttribute), false)) return true;
        foreach (var c in AssetDatabase.ValueConverters)
            if (c.CanConvert(type)) return true;
        return false;
    }

    static bool IsNonNullable(Type type) => type.IsValueType && Nullable.GetUnderlyingType(type) == null;

    static bool TryElement(JsonNode? node, out JsonElement element)
    {
        element = default;
        return node is JsonValue v && v.TryGetValue(out element);
    }

    sealed class Unsupported : Shape
    {
        public static readonly Unsupported Instance = new();

        public override bool TryRead(RecordReader reader, JsonNode? node, out object? value)
        {
            value = null;
            return false;
        }
    }

    /// <summary>Strings, flags and numbers, read as strictly as the serializer reads them.</summary>
    sealed class ValueShape(TypeCode code) : Shape
    {
        public override bool TryRead(RecordReader reader, JsonNode? node, out object? value)
        {
            value = null;
            if (node == null) return code == TypeCode.String;
            if (!TryElement(node, out var e)) return false;
            switch (code)
            {
                case TypeCode.String when e.ValueKind == JsonValueKind.String: value = e.GetString(); return true;
                case TypeCode.Boolean when e.ValueKind is JsonValueKind.True or JsonValueKind.False: value = e.GetBoolean(); return true;
            }
            if (e.ValueKind != JsonValueKind.Number) return false;
            switch (code)
            {
                case TypeCode.Single when e.TryGetSingle(out var f): value = f; return true;
                case TypeCode.Double when e.TryGetDouble(out var d): value = d; return true;
                case TypeCode.Int32 when e.TryGetInt32(out var i): value = i; return true;
                case TypeCode.Int64 when e.TryGetInt64(out var l): value = l; return true;
                case TypeCode.Int16 when e.TryGetInt16(out var s): value = s; return true;
                case TypeCode.Byte when e.TryGetByte(out var b): value = b; return true;
                case TypeCode.SByte when e.TryGetSByte(out var sb): value = sb; return true;
                case TypeCode.UInt32 when e.TryGetUInt32(out var u): value = u; return true;
                case TypeCode.UInt64 when e.TryGetUInt64(out var ul): value = ul; return true;
                case TypeCode.UInt16 when e.TryGetUInt16(out var us): value = us; return true;
                case TypeCode.Decimal when e.TryGetDecimal(out var m): value = m; return true;
                default: return false;
            }
        }
    }

    /// <summary>An enum's name in any case, or its number. Lists of names, and numbers in quotes, are left to the serializer.</summary>
    sealed class EnumShape(Type type) : Shape
    {
        readonly bool _flags = type.IsDefined(typeof(FlagsAttribute), false);

        // A name, not a number in quotes: those the serializer reads its own way.
        static bool IsName(string text) => text.Length > 0 && (char.IsAsciiLetter(text[0]) || text[0] == '_') && !char.IsWhiteSpace(text[^1]);

        static bool AllNames(string[] parts)
        {
            foreach (var part in parts)
                if (!IsName(part.Trim())) return false;
            return true;
        }

        public override bool TryRead(RecordReader reader, JsonNode? node, out object? value)
        {
            value = null;
            if (!TryElement(node, out var e)) return false;
            if (e.ValueKind == JsonValueKind.Number)
            {
                if (!e.TryGetInt64(out var number)) return false;
                value = Enum.ToObject(type, number);
                return true;
            }
            if (e.ValueKind != JsonValueKind.String) return false;
            var text = e.GetString()!;
            if (text.Contains(',') ? !_flags || !AllNames(text.Split(',')) : !IsName(text)) return false;
            if (!Enum.TryParse(type, text, ignoreCase: true, out var parsed)) return false;
            value = parsed;
            return true;
        }
    }

    sealed class NullableShape(Type inner) : Shape
    {
        public override bool TryRead(RecordReader reader, JsonNode? node, out object? value)
        {
            value = null;
            return node == null || reader.ShapeOf(inner).TryRead(reader, node, out value);
        }
    }

    /// <summary>Values the serializer reads with a converter of its own (vectors, colours, curves): read by it.</summary>
    sealed class SerializerShape(Type type) : Shape
    {
        public override bool TryRead(RecordReader reader, JsonNode? node, out object? value)
        {
            value = null;
            if (node == null) return !type.IsValueType;
            try { value = node.Deserialize(type, reader._options()); }
            catch (JsonException) { return false; }
            catch (NotSupportedException) { return false; }
            catch (InvalidOperationException) { return false; }
            return value != null || !type.IsValueType;
        }
    }

    /// <summary>Another asset, by its name; an empty name is none.</summary>
    sealed class AssetShape(Type type) : Shape
    {
        public override bool TryRead(RecordReader reader, JsonNode? node, out object? value)
        {
            value = null;
            if (node == null) return true;
            if (!TryElement(node, out var e) || e.ValueKind != JsonValueKind.String) return false;
            var name = e.GetString()!;
            if (name.Length == 0) return true;
            if (!reader._db.TryResolve(name, type, out var asset)) return false;
            value = asset;
            return true;
        }
    }

    /// <summary>A list of asset names; nulls and empty names are left out.</summary>
    sealed class AssetListShape(Type element, bool asArray) : Shape
    {
        readonly AssetShape _element = new(element);
        readonly Type _listType = typeof(List<>).MakeGenericType(element);

        public override bool TryRead(RecordReader reader, JsonNode? node, out object? value)
        {
            value = null;
            if (node is not JsonArray array) return false;
            var items = new List<object?>(array.Count);
            foreach (var item in array)
            {
                if (!_element.TryRead(reader, item, out var asset)) return false;
                if (asset != null) items.Add(asset);
            }
            value = asArray ? ToArray(element, items) : ToList(_listType, items);
            return true;
        }
    }

    static readonly ConcurrentDictionary<Type, Array> EmptyArrays = new();

    static Array ToArray(Type element, List<object?> items)
    {
        // No elements: the one empty array the serializer gives too (its list's), so records share it as they did.
        if (items.Count == 0)
            return EmptyArrays.GetOrAdd(element, static t =>
            {
                var list = typeof(List<>).MakeGenericType(t);
                return (Array)list.GetMethod(nameof(List<int>.ToArray))!.Invoke(Activator.CreateInstance(list), null)!;
            });
        var array = Array.CreateInstance(element, items.Count);
        for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        return array;
    }

    static IList ToList(Type listType, List<object?> items)
    {
        var list = (IList)Activator.CreateInstance(listType, items.Count)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    static bool TryItems(RecordReader reader, JsonNode? node, Type element, out List<object?>? items)
    {
        items = null;
        if (node is not JsonArray array) return false;
        var shape = reader.ShapeOf(element);
        items = new List<object?>(array.Count);
        foreach (var item in array)
        {
            if (!shape.TryRead(reader, item, out var v) || (v == null && IsNonNullable(element))) return false;
            items.Add(v);
        }
        return true;
    }

    /// <summary>An array (no list type) or a list of values.</summary>
    sealed class SequenceShape(Type element, Type? listType) : Shape
    {
        public override bool TryRead(RecordReader reader, JsonNode? node, out object? value)
        {
            value = null;
            if (node == null) return true;
            if (!TryItems(reader, node, element, out var items)) return false;
            value = listType == null ? ToArray(element, items!) : ToList(listType, items!);
            return true;
        }
    }

    sealed class DictionaryShape(Type dictionaryType, Type valueType) : Shape
    {
        public override bool TryRead(RecordReader reader, JsonNode? node, out object? value)
        {
            value = null;
            if (node == null) return true;
            if (node is not JsonObject obj) return false;
            var shape = reader.ShapeOf(valueType);
            var dictionary = (IDictionary)Activator.CreateInstance(dictionaryType)!;
            foreach (var (key, child) in obj)
            {
                if (key.StartsWith('$') || !shape.TryRead(reader, child, out var v) || (v == null && IsNonNullable(valueType))) return false;
                dictionary[key] = v;
            }
            value = dictionary;
            return true;
        }
    }

    /// <summary>A member typed by a base with kinds: "$kind" names the record's own type, anywhere in the object.</summary>
    sealed class KindShape(Type type, IReadOnlyList<(string Kind, Type Type)> kinds) : Shape
    {
        static readonly Func<string, bool> SkipKind = static name => name == "$kind";
        public override bool TryRead(RecordReader reader, JsonNode? node, out object? value)
        {
            value = null;
            if (node == null) return !type.IsValueType;
            if (node is not JsonObject obj) return false;
            if (!obj.TryGetPropertyValue("$kind", out var kindNode))
                return !type.IsAbstract && !type.IsInterface && reader.RecordShapeOf(type) is { } own && own.TryReadObject(reader, obj, null, out value);
            if (!TryElement(kindNode, out var e) || e.ValueKind != JsonValueKind.String) return false;
            var kind = e.GetString();
            foreach (var (name, derived) in kinds)
                if (name == kind) return reader.RecordShapeOf(derived) is { } shape && shape.TryReadObject(reader, obj, SkipKind, out value);
            return false;
        }
    }

    /// <summary>A record: a public parameterless constructor, its public fields and its public properties.</summary>
    sealed class ObjectShape : Shape
    {
        readonly Type _type;
        readonly Dictionary<string, Member> _byName;
        readonly HashSet<string> _ignored;
        readonly int _required;

        ObjectShape(Type type, List<Member> members, HashSet<string> ignored)
        {
            _type = type;
            Members = members;
            _ignored = ignored;
            _byName = new Dictionary<string, Member>(members.Count, StringComparer.Ordinal);
            foreach (var m in members)
            {
                _byName[m.Name] = m;
                if (m.Required) _required++;
            }
        }

        public IReadOnlyList<Member> Members { get; }

        /// <summary>Null for what the serializer would read another way (a constructor with arguments, renamed or extra members).</summary>
        public static ObjectShape? TryBuild(Type type)
        {
            if (type.IsAbstract || type.IsInterface || type.IsGenericTypeDefinition || type.IsPointer || type.IsByRef) return null;
            if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null) return null;
            foreach (var c in type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
                if (c.IsDefined(typeof(JsonConstructorAttribute), false)) return null;
            var members = new List<Member>();
            var ignored = new HashSet<string>(StringComparer.Ordinal);
            // In the serializer's order, which is the order the rules are checked in: the type's own members first,
            // then each base's, properties before fields at each level.
            const BindingFlags own = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            for (var level = type; level != null && level != typeof(object) && level != typeof(ValueType); level = level.BaseType)
            {
                foreach (var p in level.GetProperties(own))
                {
                    if (p.GetIndexParameters().Length > 0) continue;
                    var getter = p.GetMethod;
                    if (getter == null || !getter.IsPublic)
                    {
                        if (p.IsDefined(typeof(JsonIncludeAttribute), true)) return null;
                        continue;
                    }
                    // An override met again at its base's level is the one member.
                    var existing = members.Find(m => m.Name == p.Name);
                    if (existing != null)
                    {
                        if (existing.Info is PropertyInfo q && q.GetMethod?.GetBaseDefinition() == getter.GetBaseDefinition()) continue;
                        return null; // a member hiding another: the serializer has rules of its own for those
                    }
                    var kind = Classify(p);
                    if (kind == null) return null;
                    if (!kind.Value) { ignored.Add(p.Name); continue; }
                    members.Add(new Member
                    {
                        Name = p.Name, Info = p, Type = p.PropertyType, Get = p.GetValue,
                        Set = p.SetMethod is { IsPublic: true } ? p.SetValue : null, Required = IsRequired(p),
                    });
                }
                foreach (var f in level.GetFields(own))
                {
                    if (f.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue; // a property's backing field
                    if (!f.IsPublic)
                    {
                        if (f.IsDefined(typeof(JsonIncludeAttribute), true)) return null;
                        continue;
                    }
                    if (members.Exists(m => m.Name == f.Name) || ignored.Contains(f.Name)) return null;
                    var kind = Classify(f);
                    if (kind == null) return null;
                    if (!kind.Value) { ignored.Add(f.Name); continue; }
                    members.Add(new Member
                    {
                        Name = f.Name, Info = f, Type = f.FieldType, Get = f.GetValue,
                        Set = f.IsInitOnly ? null : f.SetValue, Required = IsRequired(f),
                    });
                }
            }
            return new ObjectShape(type, members, ignored);
        }

        // True: a member; false: ignored; null: a member the serializer treats in a way this reader does not.
        static bool? Classify(MemberInfo m)
        {
            if (m.GetCustomAttribute<JsonIgnoreAttribute>(true) is { } ignore)
                return ignore.Condition == JsonIgnoreCondition.Always ? false : null;
            if (m.IsDefined(typeof(JsonPropertyNameAttribute), true) || m.IsDefined(typeof(JsonExtensionDataAttribute), true)
                || m.IsDefined(typeof(JsonConverterAttribute), true) || m.IsDefined(typeof(JsonNumberHandlingAttribute), true)
                || m.IsDefined(typeof(JsonObjectCreationHandlingAttribute), true)) return null;
            return true;
        }

        static bool IsRequired(MemberInfo m) =>
            m.IsDefined(typeof(RequiredAttribute), true) || m.IsDefined(typeof(JsonRequiredAttribute), true) || m.IsDefined(typeof(RequiredMemberAttribute), true);

        public override bool TryRead(RecordReader reader, JsonNode? node, out object? value)
        {
            value = null;
            if (node == null) return !_type.IsValueType;
            return node is JsonObject obj && TryReadObject(reader, obj, null, out value);
        }

        public bool TryReadObject(RecordReader reader, JsonObject obj, Func<string, bool>? skipped, out object? value)
        {
            value = null;
            var record = Activator.CreateInstance(_type)!;
            var required = 0;
            foreach (var (name, child) in obj)
            {
                if (skipped != null && skipped(name)) continue;
                if (name.StartsWith('$') || _ignored.Contains(name) || !_byName.TryGetValue(name, out var m) || m.Set == null) return false;
                var shape = m.Shape ??= reader.MemberShapeOf(m.Type);
                if (!shape.TryRead(reader, child, out var v) || (v == null && IsNonNullable(m.Type))) return false;
                m.Set(record, v);
                if (m.Required) required++;
            }
            if (required != _required) return false;
            value = record;
            return true;
        }
    }
}
