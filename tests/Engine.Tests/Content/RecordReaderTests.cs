/*
 * Compares two ways of reading a record in AssetDatabase: its own reader and the JSON serializer.
 * Load writes the record under test beside two small Items, loads the folder into a new database
 * with ReadThroughSerializer on or off, and returns the record or its error with the
 * SerializerReads count. The tests compare the errors and the Dump text of both runs, then use the
 * count from the run with the switch off to see which path did the work. Dump relies on Walk to
 * turn an object graph into lines that can be compared as one string.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json.Serialization;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Content;

/// <summary>
/// The database reads records itself and leaves to the serializer only what it is unsure of. Every file here is
/// loaded both ways: the two must build the same record, or fail with the same message, and the ordinary
/// ones must not have needed the serializer at all.
/// </summary>
public sealed class RecordReaderTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly string _root;

    public RecordReaderTests()
    {
        _root = Path.Combine(_host.DataPath, "content");
        Directory.CreateDirectory(_root);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Mode is not a flags enum, so a list such as "Idle, Run" is left to the serializer, while
    /// Tags takes "Fire, Hit" directly.
    /// </summary>
    public enum Mode { Idle, Run }
    [Flags] public enum Tags { None = 0, Fire = 1, Ice = 2, Hit = 4 }
    /// <summary>
    /// A struct cannot hold null, so a null point, alone or in a list, goes to the serializer.
    /// </summary>
    public struct Point { public float x, y; public Mode mode; }
    public sealed class Item : Asset { public int count; }
    /// <summary>
    /// Abstract, so a value must name a concrete type with $kind; without one the database leaves
    /// the record to the serializer.
    /// </summary>
    public abstract class Effect { public float duration; }
    public sealed class Burn : Effect { public float perSecond; public Tags tags; }
    /// <summary>
    /// Concrete and not sealed: without $kind the value reads as Plain, and with "Fancy" it becomes
    /// the derived type, even when $kind is not the first member.
    /// </summary>
    public class Plain { public int n; }
    public sealed class Fancy : Plain { public string s = ""; }
    public sealed class Needs : Asset { [Required] public int needed; }

    /// <summary>
    /// Holds one member for each shape the reader has to handle. Computed has no setter, fixedValue
    /// is readonly and secret is ignored by the serializer, so a file that gives any of the three
    /// sends the record to the serializer.
    /// </summary>
    public sealed class Rec : Asset
    {
        public int i;
        public float f;
        public double d;
        public long l;
        public bool b;
        public string text = "";
        public string? note;
        public Mode mode;
        public Tags tags;
        public Mode? maybe;
        public Point point;
        public Point[] points = [];
        public List<Mode> modes = new();
        public Dictionary<string, float> weights = new();
        public Dictionary<string, Item> byKey = new(); // assets inline: only members name them
        public List<int?> maybes = new();
        public Vector3 at;
        public Item? item;
        public Item[] items = [];
        public List<Item> itemList = new();
        public Effect? effect;
        public List<Effect> effects = new();
        public Plain? plain;
        public int Prop { get; set; }
        public int Computed => i * 2;
        public readonly int fixedValue;
        [JsonIgnore] public int secret;
    }

    (object? built, string? error, int serializerReads) Load(string json, bool throughSerializer)
    {
        // A new database for each run keeps SerializerReads to this load alone and stops the two
        // runs from sharing assets.
        var db = new AssetDatabase { ReadThroughSerializer = throughSerializer };
        db.RegisterKind<Item>();
        db.RegisterKind<Rec>();
        db.RegisterKind<Needs>();
        db.RegisterKind<Burn>();
        db.RegisterKind<Plain>();
        db.RegisterKind<Fancy>();
        // Called after the six registrations and before any file is added.
        db.PrepareReading();
        // A and B are the targets for references by name in the rows; no file is called Missing,
        // so that name cannot resolve.
        File.WriteAllText(Path.Combine(_root, "A.json"), """{ "$kind": "Item", "count": 3 }""");
        File.WriteAllText(Path.Combine(_root, "B.json"), """{ "$kind": "Item", "count": 4 }""");
        File.WriteAllText(Path.Combine(_root, "R.json"), json);
        // Only a ContentException becomes a result; another exception escapes and fails the test.
        // The count is returned with an error too, because a record can be read by the database
        // and then refused by the rules, as with a null text.
        try
        {
            db.AddFolder(_root);
            db.LoadAll();
            // Asks for the base type because R is a Rec in one test and a Needs in another.
            return (db.Get<Asset>("R"), null, db.SerializerReads);
        }
        catch (ContentException e) { return (null, e.Message, db.SerializerReads); }
    }

    /// <summary>
    /// The flag says whether the database must manage without the serializer, not whether the
    /// record is valid: the null text row is true and still ends in an error.
    /// </summary>
    [Theory]
    // Read by the database itself.
    [InlineData(true, """ "i": 7, "f": 1.5, "d": 2.25, "l": 9000000000, "b": true, "text": "hi", "note": null, "Prop": 4 """)]
    [InlineData(true, """ "mode": "run", "tags": "Fire, Hit", "maybe": "Idle", "modes": ["Run", 0] """)]
    [InlineData(true, """ "maybe": null, "point": { "x": 1, "y": 2, "mode": "RUN" }, "points": [ { "x": 3 } ] """)]
    [InlineData(true, """ "weights": { "a": 1, "b": 0.5 }, "at": { "x": 1, "y": 2, "z": 3 } """)]
    [InlineData(true, """ "item": "A", "items": ["B", "", null, "A"], "itemList": ["A"] """)]
    [InlineData(true, """ "effect": { "duration": 2, "$kind": "Burn", "tags": "Ice" }, "effects": [ { "$kind": "Burn" } ] """)]
    [InlineData(true, """ "plain": { "n": 1 } """)]
    [InlineData(true, """ "plain": { "s": "x", "$kind": "Fancy", "n": 2 } """)]
    [InlineData(true, """ "text": null """)] // read, then refused by the rules
    [InlineData(true, """ "item": "" """)]
    [InlineData(true, """ "maybes": [1, null] """)]
    // Left to the serializer: its result, or its error, stands.
    [InlineData(false, """ "mode": "1" """)]
    [InlineData(false, """ "mode": "Idle, Run" """)]
    [InlineData(false, """ "modes": ["Idle, Run"] """)]
    [InlineData(false, """ "i": 1.5 """)]
    [InlineData(false, """ "i": "3" """)]
    [InlineData(false, """ "f": "fast" """)]
    [InlineData(false, """ "unknown": 1 """)]
    [InlineData(false, """ "fixedValue": 3 """)]
    [InlineData(false, """ "Computed": 3 """)]
    [InlineData(false, """ "secret": 3 """)]
    [InlineData(false, """ "$id": "1" """)]
    [InlineData(false, """ "item": "Missing" """)]
    [InlineData(false, """ "item": 5 """)]
    [InlineData(false, """ "items": "A" """)]
    [InlineData(false, """ "point": null """)]
    [InlineData(false, """ "points": [null] """)]
    [InlineData(false, """ "effect": { "duration": 1 } """)]
    [InlineData(false, """ "effect": { "$kind": "Plain" } """)]
    [InlineData(false, """ "effect": { "$kind": 3 } """)]
    [InlineData(false, """ "plain": { "$kind": "Nope" } """)]
    [InlineData(false, """ "weights": { "a": "b" } """)]
    [InlineData(false, """ "weights": [] """)]
    [InlineData(false, """ "byKey": { "a": "A" } """)]
    [InlineData(false, """ "byKey": { "a": { "count": 2 } } """)]
    public void A_record_reads_as_the_serializer_reads_it(bool readByDatabase, string members)
    {
        // The row's members follow $kind, so each text is a complete Rec with the members it
        // leaves out at their defaults.
        var json = """{ "$kind": "Rec", """ + members + " }";
        var fast = Load(json, throughSerializer: false);
        var slow = Load(json, throughSerializer: true);
        // Both errors are null when both runs succeed, so this also catches one run failing where
        // the other loads.
        Assert.Equal(slow.error, fast.error);
        Assert.Equal(Dump(slow.built), Dump(fast.built));
        if (readByDatabase) Assert.Equal(0, fast.serializerReads);
        else Assert.True(fast.serializerReads > 0, "the record should have been left to the serializer");
    }

    /// <summary>
    /// In the first row needed is given as 0, the default of an int, so it is presence that counts
    /// and not the value.
    /// </summary>
    [Theory]
    [InlineData(true, """{ "$kind": "Needs", "needed": 0 }""")]
    [InlineData(false, """{ "$kind": "Needs" }""")]
    public void A_required_member_left_out_is_the_serializers_error(bool readByDatabase, string json)
    {
        var fast = Load(json, throughSerializer: false);
        var slow = Load(json, throughSerializer: true);
        Assert.Equal(slow.error, fast.error);
        // One flag stands for both outcomes here: the complete record loads without the
        // serializer, and the incomplete one fails after using it.
        Assert.Equal(readByDatabase, fast.error == null);
        Assert.Equal(readByDatabase, fast.serializerReads == 0);
    }

    [Fact]
    public void A_plain_record_document_reads_without_the_serializer()
    {
        var db = new AssetDatabase();
        // Deserialize needs no folder and no registered kind. The comment and the trailing comma
        // in the text must not push it to the serializer.
        var point = db.Deserialize<Point>("""{ "x": 1, /* a comment */ "y": 2, "mode": "Run", }""", "point.json");
        Assert.Equal(new Point { x = 1, y = 2, mode = Mode.Run }, point);
        Assert.Equal(0, db.SerializerReads);
        // Text where a number belongs is left to the serializer, which takes the count from 0 to
        // 1. The name passed in appears in the error although no such file is on disk.
        var error = Assert.Throws<ContentException>(() => db.Deserialize<Point>("""{ "x": "one" }""", "point.json"));
        Assert.Contains("point.json", error.Message, StringComparison.Ordinal);
        Assert.Equal(1, db.SerializerReads);
    }

    // Every value reachable through public members, one line each: assets met again by name only.
    static string Dump(object? root)
    {
        var text = new StringBuilder();
        // The record under test is itself an Asset. Without isRoot, Walk would write only its
        // name, and records with different members would compare equal.
        Walk(root, "$", text, isRoot: true);
        return text.ToString();
    }

    /// <summary>
    /// The order of the checks matters: a string is also a sequence of characters and a dictionary
    /// is also a sequence, so the narrower cases come first. isRoot is not passed on, so nested
    /// assets are written by type and name, which also ends reference loops between assets.
    /// </summary>
    static void Walk(object? value, string path, StringBuilder text, bool isRoot = false)
    {
        if (value == null) { text.Append(path).Append(" = null\n"); return; }
        if (value is string or Enum or Vector3 || value.GetType().IsPrimitive)
        {
            // The invariant culture gives the same text on every machine: an f of 1.5 becomes "$.f
            // = 1.5".
            text.Append(path).Append(" = ").Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');
            return;
        }
        switch (value)
        {
            case Asset asset when !isRoot:
                text.Append(path).Append(" -> ").Append(asset.GetType().Name).Append(' ').Append(asset.Name).Append('\n');
                return;
            case IDictionary dictionary:
                // Entries follow the dictionary's own enumeration order, so a different fill order
                // could show up as a difference.
                foreach (DictionaryEntry entry in dictionary) Walk(entry.Value, path + "[" + entry.Key + "]", text);
                return;
            // An empty list writes no line while a null one writes "= null".
            case IEnumerable items:
                int i = 0;
                foreach (var item in items) Walk(item, path + "[" + i++ + "]", text);
                return;
        }
        // The type name separates a Plain from a Fancy whose shared members are equal.
        text.Append(path).Append(" : ").Append(value.GetType().Name).Append('\n');
        foreach (var f in value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)) Walk(f.GetValue(value), path + "." + f.Name, text);
        // Indexers are skipped because reading them needs an argument. Computed properties are
        // included, so Computed appears as twice i.
        foreach (var p in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.GetIndexParameters().Length == 0) Walk(p.GetValue(value), path + "." + p.Name, text);
    }
}
