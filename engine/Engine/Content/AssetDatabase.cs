using System.Collections;
using System.Runtime.ExceptionServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>Assets that validate themselves after loading; a failure stops the load with the asset's file named.</summary>
public interface IValidatedAsset
{
    void Validate();
}

/// <summary>
/// Loads named assets from JSON files under a content folder. One file holds one asset (its name is the file
/// name unless it has a "name" member) or an array of them. A member typed as an asset holds the other asset's
/// name and is resolved on load; a member whose type has registered kinds holds an object with "$kind" naming
/// one of them. Every asset is also registered in <see cref="Resources"/> under its folder path ("Configs/GameConfig").
/// </summary>
public sealed class AssetDatabase
{
    sealed class Entry
    {
        public required string Name, File, ResourcePath;
        public required JsonNode Node;
        public Asset? Loaded;
        public bool Loading;
        public Thread? Owner; // the thread building it, while Loading
    }

    readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type> _kinds = new(StringComparer.Ordinal);
    readonly Dictionary<Type, List<(string kind, Type type)>> _derived = new();
    readonly Lazy<JsonSerializerOptions> _options;
    // Each thread's chain of assets being built, innermost on top: what a reference back to one of them names.
    readonly ThreadLocal<Stack<Entry>> _loading = new(static () => new Stack<Entry>());
    // Guards the entries' load state while several threads build assets; waiting builders sleep on it.
    readonly object _gate = new();
    readonly Dictionary<Thread, Entry> _waitingFor = new();
    readonly ContentRules _rules;
    readonly RecordReader _reader;

    /// <summary>Files above this size are refused before they are read; content files are a few kilobytes.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
    /// <summary>Deepest nesting of objects and arrays a content file may use.</summary>
    public const int MaxDepth = 64;

    /// <param name="names">What members marked as template, icon, clip or scene names are checked against.</param>
    /// <param name="compiled">
    /// The records described at compile time (a generated serializer context): they are read the same way, without
    /// first building their description through reflection. Any other type is still read through reflection.
    /// </param>
    public AssetDatabase(ContentNames? names = null, IJsonTypeInfoResolver? compiled = null)
        : this(names, compiled == null ? null : () => compiled) { }

    /// <param name="names">What members marked as template, icon, clip or scene names are checked against.</param>
    /// <param name="compiled">
    /// Gives the generated context when the serializer is first needed: the database reads most records itself,
    /// and a large context takes a while to make.
    /// </param>
    public AssetDatabase(ContentNames? names, Func<IJsonTypeInfoResolver>? compiled)
    {
        ExternalNames = names ?? new ContentNames();
        _options = new Lazy<JsonSerializerOptions>(() => NewOptions(compiled?.Invoke()));
        _reader = new RecordReader(this, () => _options.Value);
        _rules = new ContentRules(() => _options.Value, ExternalNames, _reader);
    }

    /// <summary>The converters of the values the content writes its own way, the serializer's and the reader's.</summary>
    internal static readonly JsonConverter[] ValueConverters = [new Vector3JsonConverter(), new Vector2JsonConverter(), new ColorJsonConverter()];

    JsonSerializerOptions NewOptions(IJsonTypeInfoResolver? compiled)
    {
        IJsonTypeInfoResolver resolver = compiled == null
            ? new DefaultJsonTypeInfoResolver()
            : JsonTypeInfoResolver.Combine(compiled, new DefaultJsonTypeInfoResolver());
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            TypeInfoResolver = resolver.WithAddedModifier(Modify),
            AllowOutOfOrderMetadataProperties = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = MaxDepth,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        foreach (var c in ValueConverters) options.Converters.Add(c);
        return options;
    }

    public IEnumerable<string> Names => _byName.Keys;
    public ContentNames ExternalNames { get; }
    public int Count => _byName.Count;

    /// <summary>Allows "$kind": "<paramref name="kind"/>" for members typed as any base of <typeparamref name="T"/>.</summary>
    public void RegisterKind<T>(string? kind = null) => RegisterKind(typeof(T), kind);

    public void RegisterKind(Type type, string? kind = null)
    {
        if ((_options.IsValueCreated && _options.Value.IsReadOnly) || _reader.Started) throw new InvalidOperationException("Kinds must be registered before the first load.");
        kind ??= type.Name;
        if (_kinds.TryGetValue(kind, out var existing) && existing != type)
            throw new ArgumentException($"Kind '{kind}' is already registered for {existing.Name}.");
        _kinds[kind] = type;
        for (var b = type.BaseType; b != null && b != typeof(object); b = b.BaseType) AddDerived(b, kind, type);
        foreach (var i in type.GetInterfaces()) AddDerived(i, kind, type);
        AddDerived(type, kind, type);
    }

    /// <summary>
    /// Registers <paramref name="root"/> and every concrete asset type that its members, and those of the kinds
    /// registered so far, declare (through records, arrays and lists too), so a section declared once as a field
    /// needs no second listing. Abstract members still need their kinds registered.
    /// </summary>
    public void RegisterKindsReachableFrom(Type root)
    {
        var seen = new HashSet<Type>();
        var queue = new Queue<Type>();
        queue.Enqueue(root);
        foreach (var t in _kinds.Values) queue.Enqueue(t);
        while (queue.TryDequeue(out var type))
        {
            if (!seen.Add(type)) continue;
            if (typeof(Asset).IsAssignableFrom(type) && !type.IsAbstract && !_kinds.ContainsValue(type)) RegisterKind(type);
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                var t = f.FieldType;
                if (t.IsArray) t = t.GetElementType()!;
                else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) t = t.GetGenericArguments()[0];
                if (t.IsClass && t != typeof(string) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true) queue.Enqueue(t);
            }
            // Kinds found on the way may declare more.
            foreach (var k in _kinds.Values) if (!seen.Contains(k)) queue.Enqueue(k);
        }
    }

    /// <summary>The kinds registered so far.</summary>
    public IEnumerable<Type> Kinds => _kinds.Values;

    /// <summary>
    /// The types the serializer reads for these roots: the roots and every type their fields hold (through arrays,
    /// lists and nullables), enums and the runtime's own types aside.
    /// </summary>
    public static List<Type> TypesReachableFrom(IEnumerable<Type> roots)
    {
        var types = new List<Type>();
        var seen = new HashSet<Type>();
        var queue = new Queue<Type>(roots);
        while (queue.TryDequeue(out var type))
        {
            if (type.IsPrimitive || type == typeof(string) || type == typeof(decimal) || !seen.Add(type)) continue;
            // Enum members are read without the serializer's metadata for the enum (EnumMember).
            if (type.IsEnum) continue;
            types.Add(type);
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                var t = f.FieldType;
                if (t.IsArray) t = t.GetElementType()!;
                else if (t.IsGenericType && t.GetGenericTypeDefinition() is var g && (g == typeof(List<>) || g == typeof(Nullable<>))) t = t.GetGenericArguments()[0];
                if (!t.IsGenericType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true) queue.Enqueue(t);
            }
        }
        return types;
    }

    /// <summary>
    /// Reads the shape and the rules of every registered kind and of every type their fields reach, spread over
    /// the cores, so the load that follows finds them ready. Kinds can no longer be registered afterwards. Errors
    /// are left for the load to report, against the file that shows them.
    /// </summary>
    public void PrepareReading()
    {
        var types = TypesReachableFrom(_kinds.Values);
        Parallel.ForEach(types, t =>
        {
            try
            {
                _reader.ShapeOf(t);
                _rules.Prepare(t);
            }
            catch (Exception) { } // the load itself reports it, naming the file
        });
    }

    void AddDerived(Type baseType, string kind, Type type)
    {
        if (!_derived.TryGetValue(baseType, out var list)) _derived[baseType] = list = new();
        if (!list.Exists(x => x.type == type)) list.Add((kind, type));
    }

    /// <summary>Indexes every *.json under the folder (sub-folders included). Files are parsed now, assets built on first use.</summary>
    public void AddFolder(string root) => AddFiles(FilesUnder(root));

    /// <summary>Every *.json under the folder (sub-folders included), in name order, with the resource path each gets.</summary>
    public static List<(string File, string ResourcePath)> FilesUnder(string root)
    {
        if (!Directory.Exists(root)) throw new ContentException(root, "", "the content folder does not exist");
        var files = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            files.Add((file, Path.GetRelativePath(root, file).Replace('\\', '/')[..^5]));
        return files;
    }

    /// <summary>Indexes one file; <paramref name="resourcePath"/> is where <see cref="Resources"/> finds its single asset.</summary>
    public void AddFile(string file, string resourcePath) => Add(file, resourcePath, Parse(file, ReadText(file)));

    /// <summary>
    /// Indexes the files in their order, as <see cref="AddFile"/> one by one would, errors included: the first
    /// file in the list that is broken is the one told. They are read and parsed on all cores meanwhile.
    /// </summary>
    public void AddFiles(IReadOnlyList<(string File, string ResourcePath)> files) => AddFiles(ParseFiles(files));

    /// <summary>Files read and parsed, not yet indexed; what was wrong with each is told when they are added.</summary>
    public sealed class ParsedFiles
    {
        internal ParsedFiles(IReadOnlyList<(string File, string ResourcePath)> files)
        {
            Files = files;
            Nodes = new JsonNode?[files.Count];
            Errors = new ExceptionDispatchInfo?[files.Count];
        }

        internal readonly IReadOnlyList<(string File, string ResourcePath)> Files;
        internal readonly JsonNode?[] Nodes;
        internal readonly ExceptionDispatchInfo?[] Errors;
    }

    /// <summary>Reads and parses the files on all cores. Nothing is indexed, and nothing thrown, until <see cref="AddFiles(ParsedFiles)"/>.</summary>
    public static ParsedFiles ParseFiles(IReadOnlyList<(string File, string ResourcePath)> files)
    {
        var parsed = new ParsedFiles(files);
        Parallel.For(0, files.Count, i =>
        {
            try { parsed.Nodes[i] = Parse(files[i].File, ReadText(files[i].File)); }
            catch (Exception e) { parsed.Errors[i] = ExceptionDispatchInfo.Capture(e); }
        });
        return parsed;
    }

    /// <summary>Indexes parsed files in their order; the first one that is broken throws, as <see cref="AddFile"/> would.</summary>
    public void AddFiles(ParsedFiles parsed)
    {
        for (int i = 0; i < parsed.Files.Count; i++)
        {
            parsed.Errors[i]?.Throw();
            Add(parsed.Files[i].File, parsed.Files[i].ResourcePath, parsed.Nodes[i]);
        }
    }

    void Add(string file, string resourcePath, JsonNode? node)
    {
        var fileName = Path.GetFileNameWithoutExtension(file);
        switch (node)
        {
            case JsonObject obj:
                Add(file, obj, NameOf(obj, fileName, file, "$"), resourcePath);
                break;
            case JsonArray arr:
                for (int i = 0; i < arr.Count; i++)
                {
                    if (arr[i] is not JsonObject o) throw new ContentException(file, $"$[{i}]", "each element of an asset list must be an object");
                    var name = NameOf(o, null, file, $"$[{i}]");
                    var folder = resourcePath.Contains('/') ? resourcePath[..resourcePath.LastIndexOf('/')] + "/" : "";
                    Add(file, o, name, folder + name);
                }
                break;
            default: throw new ContentException(file, "$", "the top level must be an object or an array of objects");
        }
    }

    static string ReadText(string file)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) throw new ContentException(file, "", "the file does not exist");
            if (info.Length > MaxFileBytes)
                throw new ContentException(file, "", $"the file is {info.Length / (1024 * 1024)} MB; content files may be at most {MaxFileBytes / (1024 * 1024)} MB");
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException(file, "", "cannot be read: " + e.Message, e); }
        ReadOnlySpan<byte> text = bytes;
        // A UTF-8 byte order mark is allowed at the start, nowhere else.
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(text); }
        catch (DecoderFallbackException e) { throw new ContentException(file, "", $"not valid UTF-8 text (byte {e.Index + (bytes.Length - text.Length)})", e); }
    }

    static JsonNode? Parse(string file, string text)
    {
        var documentOptions = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth };
        try
        {
            CheckMembersUnique(file, text, documentOptions);
            return JsonNode.Parse(text, documentOptions: documentOptions);
        }
        catch (JsonException e) { throw new ContentException(file, e.Path ?? "", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e); }
        // Text the reader cannot turn into a string, such as an escaped half of a surrogate pair.
        catch (InvalidOperationException e) { throw new ContentException(file, "", "not valid JSON text: " + e.Message, e); }
    }

    /// <summary>A member written twice would leave one of the two values to chance: refused, wherever it is.</summary>
    static void CheckMembersUnique(string file, string text, JsonDocumentOptions o)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions
        {
            CommentHandling = o.CommentHandling, AllowTrailingCommas = o.AllowTrailingCommas, MaxDepth = o.MaxDepth,
        });
        var seen = new Stack<HashSet<string>?>();
        var path = new Stack<string>();
        var index = new Stack<int>();
        string? member = null;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    path.Push(Step(seen, index, member));
                    seen.Push(reader.TokenType == JsonTokenType.StartObject ? new HashSet<string>(StringComparer.Ordinal) : null);
                    index.Push(0);
                    member = null;
                    break;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    seen.Pop();
                    index.Pop();
                    path.Pop();
                    member = null;
                    break;
                case JsonTokenType.PropertyName:
                    member = reader.GetString()!;
                    if (!seen.Peek()!.Add(member))
                        throw new ContentException(file, string.Concat(path.Reverse()) + "." + member, $"duplicate member '{member}' (line {LineOf(text, reader.TokenStartIndex)})");
                    break;
                default:
                    if (reader.TokenType == JsonTokenType.String) reader.GetString();
                    Step(seen, index, member);
                    member = null;
                    break;
            }
        }

        static string Step(Stack<HashSet<string>?> seen, Stack<int> index, string? member)
        {
            if (seen.Count == 0) return "$";
            if (seen.Peek() != null) return "." + member;
            var i = index.Pop();
            index.Push(i + 1);
            return "[" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
        }
    }

    static int LineOf(string text, long byteIndex)
    {
        // Byte offsets equal character offsets up to the first non-ASCII character; close enough for a line number.
        int line = 1;
        for (int i = 0; i < text.Length && i < byteIndex; i++) if (text[i] == '\n') line++;
        return line;
    }

    static string NameOf(JsonObject obj, string? fallback, string file, string path)
    {
        if (obj["name"] is JsonValue v && v.TryGetValue(out string? n) && n.Length > 0) return n;
        return fallback ?? throw new ContentException(file, path, "an asset in a list needs a \"name\"");
    }

    void Add(string file, JsonObject obj, string name, string resourcePath)
    {
        if (_byName.TryGetValue(name, out var other))
            throw new ContentException(file, "name", $"an asset named '{name}' is already defined in {other.File}");
        var e = new Entry { Name = name, File = file, ResourcePath = resourcePath, Node = obj };
        _byName[name] = e;
        Resources.Register(resourcePath, () => LoadEntry(e, typeof(Asset)));
    }

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>The file an asset was read from, for errors found after the load.</summary>
    public string? FileOf(string name) => _byName.TryGetValue(name, out var e) ? e.File : null;

    /// <summary>The named asset, built on first use; throws <see cref="ContentException"/> when it is missing or broken.</summary>
    public T Get<T>(string name) where T : Asset
    {
        if (!_byName.TryGetValue(name, out var e)) throw new ContentException("(content)", "", $"no asset named '{name}'");
        return (T)LoadEntry(e, typeof(T));
    }

    public bool TryGet<T>(string name, out T? asset) where T : Asset
    {
        asset = null;
        if (!_byName.TryGetValue(name, out var e)) return false;
        // Another kind is a plain "no", as for a missing name; a broken file still throws.
        var kind = e.Loaded?.GetType() ?? KindOf(e);
        if (kind != null && !typeof(T).IsAssignableFrom(kind)) return false;
        asset = LoadEntry(e, typeof(T)) as T;
        return asset != null;
    }

    /// <summary>Builds every asset now, so a broken file stops start-up instead of failing later.</summary>
    public void LoadAll()
    {
        // All cores build first. Should anything fail, the assets left are built again one by one in file order,
        // so the error told (and the chain of a reference back) is the one a load in order gives.
        if (_byName.Count > 1 && Environment.ProcessorCount > 1)
        {
            // One being built already (reached through a reference) is left to its builder.
            try { Parallel.ForEach(_byName.Values, e => { if (!e.Loading && e.Loaded == null) LoadEntry(e, typeof(Asset)); }); }
            catch (AggregateException) { }
        }
        foreach (var e in _byName.Values) LoadEntry(e, typeof(Asset));
    }

    /// <summary>Every loaded-or-loadable asset of a kind, in file order.</summary>
    public List<T> All<T>() where T : Asset
    {
        var list = new List<T>();
        foreach (var e in _byName.Values)
        {
            var t = KindOf(e);
            if (t != null && typeof(T).IsAssignableFrom(t)) list.Add((T)LoadEntry(e, typeof(T)));
        }
        return list;
    }

    Type? KindOf(Entry e) =>
        e.Node["$kind"] is JsonValue k && k.TryGetValue(out string? kind) && _kinds.TryGetValue(kind, out var t) ? t : null;

    Asset LoadEntry(Entry e, Type wanted)
    {
        var me = Thread.CurrentThread;
        var loading = _loading.Value!;
        lock (_gate)
        {
            // Another thread building it is waited for, unless that thread (through those it waits for) waits for this one.
            while (e.Loaded == null && e.Loading && e.Owner != me)
            {
                for (var t = e.Owner; t != null; t = _waitingFor.TryGetValue(t, out var w) ? w.Owner : null)
                    if (t == me) throw new ContentException(e.File, "", $"asset '{e.Name}' refers back to itself through assets built on other threads");
                _waitingFor[me] = e;
                try { Monitor.Wait(_gate); }
                finally { _waitingFor.Remove(me); }
            }
            if (e.Loaded != null)
            {
                if (!wanted.IsInstanceOfType(e.Loaded))
                    throw new ContentException(e.File, "$kind", $"asset '{e.Name}' is a {e.Loaded.GetType().Name}, not a {wanted.Name}");
                return e.Loaded;
            }
            if (e.Loading)
                throw new ContentException(e.File, "", $"asset '{e.Name}' refers back to itself through {string.Join(" -> ", loading.Reverse().Select(x => x.Name))}");
            e.Loading = true;
            e.Owner = me;
        }
        loading.Push(e);
        Asset? built = null;
        try { return built = Build(e, wanted); }
        finally
        {
            loading.Pop();
            lock (_gate)
            {
                e.Loaded = built;
                e.Loading = false;
                e.Owner = null;
                Monitor.PulseAll(_gate);
            }
        }
    }

    Asset Build(Entry e, Type wanted)
    {
        var type = KindOf(e);
        if (type == null)
        {
            var k = e.Node["$kind"]?.ToString();
            throw new ContentException(e.File, "$kind", k == null ? "the asset has no \"$kind\"" : $"unknown kind '{k}'");
        }
        if (!typeof(Asset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ContentException(e.File, "$kind", $"kind '{type.Name}' is not a concrete asset type");
        if (!wanted.IsAssignableFrom(type))
            throw new ContentException(e.File, "$kind", $"asset '{e.Name}' is a {type.Name}, not a {wanted.Name}");
        {
            Asset asset;
            if (!ReadThroughSerializer && e.Node is JsonObject node && _reader.TryRead(node, type, IsNameOrKind, out var read) && read is Asset a) asset = a;
            else asset = Deserialize(e, type);
            asset.Name = e.Name;
            try { _rules.Check(asset); }
            catch (JsonException ex) { throw new ContentException(e.File, ex.Path ?? "", ex.Message, ex); }
            if (asset is IValidatedAsset v)
            {
                try { v.Validate(); }
                catch (Exception ex) when (ex is not ContentException) { throw new ContentException(e.File, "", "invalid: " + ex.Message, ex); }
            }
            return asset;
        }
    }

    static readonly Func<string, bool> IsNameOrKind = static n => n is "$kind" or "name";

    /// <summary>Reads every record through the serializer, as a record the reader is unsure of is read (for tests that compare the two).</summary>
    public bool ReadThroughSerializer { get; set; }

    int _serializerReads;

    /// <summary>
    /// The members a file may set in a record of <paramref name="type"/>, in the order their rules are checked;
    /// null for a type the database leaves to the serializer.
    /// </summary>
    public IReadOnlyList<string>? MemberNamesOf(Type type) =>
        _reader.MembersOf(type)?.Where(m => m.Set != null).Select(m => m.Name).ToList();

    /// <summary>How many records were read through the serializer: those the record reader left, and broken ones.</summary>
    public int SerializerReads => Volatile.Read(ref _serializerReads);

    /// <summary>Builds an asset through the serializer: what the record reader leaves, and the errors of a broken file.</summary>
    Asset Deserialize(Entry e, Type type)
    {
        Interlocked.Increment(ref _serializerReads);
        var obj = (JsonObject)e.Node.DeepClone();
        obj.Remove("$kind");
        obj.Remove("name");
        try { return (Asset)(obj.Deserialize(type, _options.Value) ?? throw new JsonException("empty asset")); }
        catch (JsonException ex) { throw new ContentException(e.File, ex.Path ?? "", ex.Message, ex); }
        catch (InvalidOperationException ex) { throw new ContentException(e.File, "", ex.Message, ex); }
        // A member typed by an abstract base with no registered kind; the message carries the JSON path.
        catch (NotSupportedException ex) { throw new ContentException(e.File, "", ex.Message, ex); }
    }

    bool TryReadWhole(string json, JsonDocumentOptions documentOptions, Type type, out object? value)
    {
        value = null;
        JsonNode? node;
        try { node = JsonNode.Parse(json, documentOptions: documentOptions); }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return false; } // the serializer tells what is wrong
        return _reader.TryReadValue(node, type, out value);
    }

    /// <summary>The kinds a member typed by <paramref name="type"/> may name in "$kind"; null when it names none.</summary>
    internal List<(string Kind, Type Type)>? DerivedKindsOf(Type type)
    {
        if (!_derived.TryGetValue(type, out var kinds) || !(type.IsAbstract || type.IsInterface || kinds.Count > 1) || typeof(Asset).IsAssignableFrom(type))
            return null;
        var list = new List<(string, Type)>();
        foreach (var (kind, t) in kinds)
            if (!t.IsAbstract && type.IsAssignableFrom(t)) list.Add((kind, t));
        return list;
    }

    /// <summary>The asset named, built if need be; false when there is none of that name.</summary>
    internal bool TryResolve(string name, Type wanted, out Asset? asset)
    {
        asset = null;
        if (!_byName.TryGetValue(name, out var e)) return false;
        asset = LoadEntry(e, wanted);
        return true;
    }

    // ---- serializer set-up ----

    void Modify(JsonTypeInfo info)
    {
        if (_derived.TryGetValue(info.Type, out var kinds) && (info.Type.IsAbstract || info.Type.IsInterface || kinds.Count > 1)
            && !typeof(Asset).IsAssignableFrom(info.Type))
        {
            var poly = new JsonPolymorphismOptions
            {
                TypeDiscriminatorPropertyName = "$kind",
                UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
            };
            foreach (var (kind, type) in kinds)
                if (!type.IsAbstract && info.Type.IsAssignableFrom(type)) poly.DerivedTypes.Add(new JsonDerivedType(type, kind));
            info.PolymorphismOptions = poly;
        }
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = 0; i < info.Properties.Count; i++)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider?.IsDefined(typeof(RequiredAttribute), true) == true) p.IsRequired = true;
            if (!info.Type.IsValueType && EnumMember.TryReplace(info, p) is { } replaced)
            {
                info.Properties[i] = replaced;
                continue;
            }
            var t = p.PropertyType;
            if (typeof(Asset).IsAssignableFrom(t))
                p.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(AssetReference<>).MakeGenericType(t), this)!;
            else if (t.IsArray && typeof(Asset).IsAssignableFrom(t.GetElementType()))
                p.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(AssetReferenceArray<>).MakeGenericType(t.GetElementType()!), this)!;
            else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && typeof(Asset).IsAssignableFrom(t.GetGenericArguments()[0]))
                p.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(AssetReferenceList<>).MakeGenericType(t.GetGenericArguments()[0]), this)!;
        }
    }

    internal T? Resolve<T>(ref Utf8JsonReader reader) where T : Asset
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException($"a reference to a {typeof(T).Name} must be the asset's name");
        var name = reader.GetString()!;
        if (name.Length == 0) return null;
        if (!_byName.TryGetValue(name, out var e)) throw new JsonException($"no {typeof(T).Name} named '{name}'");
        return (T)LoadEntry(e, typeof(T));
    }

    sealed class AssetReference<T>(AssetDatabase db) : JsonConverter<T> where T : Asset
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => db.Resolve<T>(ref reader);
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
    }

    sealed class AssetReferenceArray<T>(AssetDatabase db) : JsonConverter<T[]> where T : Asset
    {
        public override T[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadList<T>(db, ref reader).ToArray();
        public override void Write(Utf8JsonWriter writer, T[] value, JsonSerializerOptions options) => WriteNames(writer, value);
    }

    sealed class AssetReferenceList<T>(AssetDatabase db) : JsonConverter<List<T>> where T : Asset
    {
        public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadList<T>(db, ref reader);
        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options) => WriteNames(writer, value);
    }

    static List<T> ReadList<T>(AssetDatabase db, ref Utf8JsonReader reader) where T : Asset
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"a list of {typeof(T).Name} must be an array of names");
        var list = new List<T>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var a = db.Resolve<T>(ref reader);
            if (a != null) list.Add(a);
        }
        return list;
    }

    static void WriteNames(Utf8JsonWriter writer, IEnumerable items)
    {
        writer.WriteStartArray();
        foreach (Asset a in items) writer.WriteStringValue(a.Name);
        writer.WriteEndArray();
    }

    /// <summary>Reads a plain record (not an asset) with the same rules, for configs kept outside the database.</summary>
    public T Deserialize<T>(string json, string fileForErrors)
    {
        try
        {
            var documentOptions = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth };
            CheckMembersUnique(fileForErrors, json, documentOptions);
            T value;
            if (!ReadThroughSerializer && TryReadWhole(json, documentOptions, typeof(T), out var read) && read is T fast) value = fast;
            else
            {
                Interlocked.Increment(ref _serializerReads);
                value = JsonSerializer.Deserialize<T>(json, _options.Value) ?? throw new JsonException("empty document");
            }
            _rules.Check(value);
            return value;
        }
        catch (JsonException ex) { throw new ContentException(fileForErrors, ex.Path ?? "", ex.Message, ex); }
        catch (NotSupportedException ex) { throw new ContentException(fileForErrors, "", ex.Message, ex); }
    }
}

