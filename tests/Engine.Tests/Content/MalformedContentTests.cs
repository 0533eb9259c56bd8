/*
 * Loads one deliberately damaged Chest.json per case through AssetDatabase and checks the
 * ContentException that comes out: its file, member path and reason. The constructor makes the
 * content folder under the headless host's data path; each test then writes Chest.json with Write
 * or WriteBytes, builds a new database and loads the folder. Two tables supply the bulk of the
 * cases, one for text that cannot be read into a record and one for readable records that break a
 * declared rule. The remaining tests cover raw bytes, file size, valid records and the name lists
 * behind the template, icon, scene and clip checks.
 */
using System.Text;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Content;

/// <summary>Files a designer's editor, a bad merge or a broken disk can leave: each is a content error, never a crash or a silent pick.</summary>
public class MalformedContentTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host and its data path exist when
    /// _root is built from them.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly string _root;

    public MalformedContentTests()
    {
        _root = Path.Combine(_host.DataPath, "content");
        Directory.CreateDirectory(_root);
        // The record that "key": "Lock" points at. Without it the Chest texts built on Key would
        // fail on an unresolved reference instead of the fault under test.
        File.WriteAllText(Path.Combine(_root, "Lock.json"), """{ "$kind": "Lock" }""");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Values start at 1, so the number 0 names no member and a record holding it must be refused.
    /// </summary>
    public enum Quality { Common = 1, Rare = 2 }
    /// <summary>
    /// The defined bits add up to 3, so 3 is a legal combination while 4 carries a bit that no
    /// member has.
    /// </summary>
    [Flags] public enum Element { None = 0, Fire = 1, Ice = 2 }

    /// <summary>
    /// Required asks that amount be present and Min(0) bounds its value, so 0 is accepted but
    /// leaving it out is not. The initializer of quality matters: the enum's default would be 0,
    /// which is not a Quality.
    /// </summary>
    public sealed class Drop { [Required, Min(0)] public int amount; public Quality quality = Quality.Common; }

    /// <summary>
    /// Nullability is part of the rules here. key has no usable default, so a file must name a
    /// Lock; bonus has one, so it may be left out, but an explicit null is refused. next is
    /// nullable and may be absent, yet a name given for it must resolve.
    /// </summary>
    public sealed class Chest : Asset
    {
        public Drop[] drops = Array.Empty<Drop>();
        [Min(0)] public float cooldown;
        [Min(0), Max(1)] public float chance;
        public Element element;
        public Quality[] qualities = Array.Empty<Quality>();
        /// <summary>
        /// The default already satisfies NotEmpty, so leaving the member out passes and only an
        /// explicit empty list breaks the rule.
        /// </summary>
        [NotEmpty] public List<string> languages = ["en"];
        public Chest? next;
        public Lock key = null!;
        public Drop bonus = new();
        [Template] public string view = "";
        [Icon] public string[] icons = Array.Empty<string>();
        [Scene] public string room = "";
        /// <summary>
        /// The length is tested first because Max throws on an empty sequence of a value type.
        /// </summary>
        public Quality Best => drops.Length > 0 ? drops.Max(d => d.quality) : Quality.Common; // computed, never read
    }

    public sealed class Lock : Asset;

    /// <summary>
    /// The names the cases may use. A row meant to fail on a name misspells one of these or uses
    /// one that is not listed.
    /// </summary>
    AssetDatabase Database() => Database(new ContentNames()
        .Add(ContentNames.Template, ["ChestView"])
        .Add(ContentNames.Icon, ["Coin", "Key"])
        .Add(ContentNames.Scene, ["Room_1"]));

    /// <summary>
    /// Builds a new database on each call, so nothing loaded from an earlier version of Chest.json
    /// can answer for a later one.
    /// </summary>
    static AssetDatabase Database(ContentNames names)
    {
        var db = new AssetDatabase(names);
        db.RegisterKind<Chest>();
        db.RegisterKind<Lock>();
        return db;
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so the file starts with the first character of the text.
    /// </summary>
    string Write(string json) => WriteBytes(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Replaces the same Chest.json each time and writes the bytes exactly as given, which lets a
    /// test put marks and broken sequences on disk.
    /// </summary>
    string WriteBytes(byte[] bytes)
    {
        var path = Path.Combine(_root, "Chest.json");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The two members a valid Chest cannot do without, written without braces so that a case can
    /// append its own members after a comma.
    /// </summary>
    const string Key = "\"$kind\": \"Chest\", \"key\": \"Lock\"";

    /// <summary>
    /// Both calls sit in one lambda, so the error may come from adding the folder or from loading.
    /// EndsWith leaves the directory part of the file name open, and the message must begin with
    /// that same name and a colon.
    /// </summary>
    ContentException LoadFails(AssetDatabase db)
    {
        var e = Assert.Throws<ContentException>(() => { db.AddFolder(_root); db.LoadAll(); });
        Assert.EndsWith("Chest.json", e.File);
        Assert.StartsWith(e.File + ": ", e.Message);
        return e;
    }

    /// <summary>
    /// Each row gives the text, the expected member path and a fragment of the reason. The path is
    /// empty where the text fails as JSON, "$" where the top level has the wrong type, and indexed
    /// inside lists: a repeated amount in the second drop gives "$.drops[1].amount". 1e39 is valid
    /// JSON but lies beyond the float range of about 3.4e38, so it reads as Infinity and is refused
    /// after parsing.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        // duplicates, at the top, nested and inside a list
        { "{ " + Key + ", \"cooldown\": 1, \"cooldown\": 2 }", "$.cooldown", "duplicate member 'cooldown'" },
        { "{ " + Key + ", \"bonus\": { \"amount\": 1, \"amount\": 5 } }", "$.bonus.amount", "duplicate" },
        { "{ " + Key + ", \"drops\": [ { \"amount\": 1 }, { \"amount\": 1, \"quality\": 2, \"amount\": 3 } ] }", "$.drops[1].amount", "duplicate" },
        { "{ \"$kind\": \"Chest\", \"$kind\": \"Chest\" }", "$.$kind", "duplicate" },
        // truncated, wrong types
        { "{ " + Key + ", \"drops\": [ { \"amount\": 1 ", "", "not valid JSON" },
        { "", "", "not valid JSON" },
        { "{ " + Key + ", \"cooldown\": \"soon\" }", "$.cooldown", "could not be converted" },
        { "{ " + Key + ", \"drops\": { \"amount\": 1 } }", "$.drops", "could not be converted" },
        { "{ " + Key + ", \"bonus\": 7 }", "$.bonus", "could not be converted" },
        { "\"just text\"", "$", "the top level must be an object" },
        // enum members: a name, names for flags, or a number; nothing else
        { "{ " + Key + ", \"element\": \"Water\" }", "$.element", "'Water' is not a Element" },
        { "{ " + Key + ", \"drops\": [ { \"amount\": 1, \"quality\": \"2\" } ] }", "$.drops[0].quality", "'2' is not a Quality" },
        { "{ " + Key + ", \"drops\": [ { \"amount\": 1, \"quality\": null } ] }", "$.drops[0].quality", "must be one of its names" },
        { "{ " + Key + ", \"element\": true }", "$.element", "must be one of its names" },
        // numbers that are not finite
        { "{ " + Key + ", \"cooldown\": \"NaN\" }", "$.cooldown", "could not be converted" },
        { "{ " + Key + ", \"cooldown\": \"Infinity\" }", "$.cooldown", "could not be converted" },
        { "{ " + Key + ", \"cooldown\": 1e39 }", "$.cooldown", "must be a finite number, not Infinity" },
        { "{ " + Key + ", \"cooldown\": NaN }", "", "not valid JSON" },
        // text that cannot be
        { "{ " + Key + ", \"view\": \"\\ud800\" }", "", "not valid JSON text" },
        { "{ " + Key + ", \"\\ud800\": 1 }", "", "not valid JSON" },
        // nesting deeper than any record
        { "{ " + Key + ", \"bonus\": " + new string('[', 200) + new string(']', 200) + " }", "", "depth" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_malformed_file_is_a_content_error_naming_the_file_the_member_and_the_reason(string json, string member, string reason)
    {
        Write(json);
        var e = LoadFails(Database());
        Assert.Equal(member, e.Member);
        // The fragment is matched in any case, and the full message is shown when the match fails.
        Assert.True(e.Reason.Contains(reason, StringComparison.OrdinalIgnoreCase), e.Message);
    }

    [Fact]
    public void A_byte_order_mark_is_allowed_at_the_start_only_and_bytes_must_be_utf8()
    {
        var text = Encoding.UTF8.GetBytes("{ " + Key + ", \"cooldown\": 2 }");
        WriteBytes([0xEF, 0xBB, 0xBF, .. text]);
        var db = Database();
        db.AddFolder(_root);
        // AddFolder followed by Get is enough to obtain the record; LoadAll is not needed.
        Assert.Equal(2f, db.Get<Chest>("Chest").cooldown);

        // Puts the three mark bytes between the last value and the closing brace. They are valid
        // UTF-8 but not JSON whitespace, so the reason is the JSON and not the encoding.
        WriteBytes([.. text[..^1], 0xEF, 0xBB, 0xBF, (byte)'}']);
        Assert.Contains("not valid JSON", LoadFails(Database()).Reason);

        // Cuts the final "2 }" and puts a quoted string in its place. 0xC3 opens a two-byte
        // sequence and 0x28 cannot continue it, so the encoding is at fault.
        WriteBytes([.. text[..^3], (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}']);
        Assert.Contains("not valid UTF-8", LoadFails(Database()).Reason);
    }

    [Fact]
    public void A_huge_file_is_refused_before_it_is_read()
    {
        // The block closes the file before the database opens it.
        using (var f = File.Create(Path.Combine(_root, "Chest.json")))
        {
            f.Write(Encoding.UTF8.GetBytes("{ " + Key + ", \"view\": \""));
            // Stretches the file to one byte over the limit. The string opened above is never
            // closed, so parsing would give a JSON error; getting the size reason shows that the
            // length was checked first.
            f.SetLength(AssetDatabase.MaxFileBytes + 1);
        }
        var e = LoadFails(Database());
        Assert.Contains("content files may be at most 16 MB", e.Reason);
    }

    /// <summary>
    /// Same columns as BrokenFiles, but these texts are valid JSON. A missing required amount is
    /// reported at the object that lacks it, "$.drops[0]", while a bad value is reported at the
    /// member itself.
    /// </summary>
    public static TheoryData<string, string, string> BrokenRules => new()
    {
        { "{ \"$kind\": \"Chest\" }", "$.key", "is required but missing" },
        { "{ \"$kind\": \"Chest\", \"key\": null }", "$.key", "is required but missing" },
        { "{ " + Key + ", \"bonus\": null }", "$.bonus", "is required but missing" },
        { "{ " + Key + ", \"drops\": [ null ] }", "$.drops[0]", "is required but missing" },
        { "{ " + Key + ", \"drops\": [ { \"quality\": 2 } ] }", "$.drops[0]", "missing required properties including: 'amount'" },
        { "{ " + Key + ", \"drops\": [ { \"amount\": -3 } ] }", "$.drops[0].amount", "must be at least 0, not -3" },
        { "{ " + Key + ", \"cooldown\": -0.5 }", "$.cooldown", "must be at least 0, not -0.5" },
        { "{ " + Key + ", \"chance\": 1.5 }", "$.chance", "must be at most 1, not 1.5" },
        { "{ " + Key + ", \"languages\": [] }", "$.languages", "needs at least one element" },
        { "{ " + Key + ", \"qualities\": [ 123 ] }", "$.qualities[0]", "123 is not a Quality" },
        { "{ " + Key + ", \"drops\": [ { \"amount\": 1, \"quality\": 0 } ] }", "$.drops[0].quality", "0 is not a Quality" },
        { "{ " + Key + ", \"element\": 4 }", "$.element", "4 is not a Element" },
        { "{ " + Key + ", \"view\": \"ChestVeiw\" }", "$.view", "no template named 'ChestVeiw'" },
        { "{ " + Key + ", \"icons\": [ \"Coin\", \"icon_gold\" ] }", "$.icons[1]", "no icon named 'icon_gold'" },
        { "{ " + Key + ", \"room\": \"Room_9\" }", "$.room", "no scene named 'Room_9'" },
        { "{ " + Key + ", \"next\": \"Chest2\" }", "$.next", "no Chest named 'Chest2'" },
    };

    [Theory]
    [MemberData(nameof(BrokenRules))]
    public void A_record_breaking_a_rule_its_members_declare_is_a_content_error(string json, string member, string reason)
    {
        Write(json);
        var e = LoadFails(Database());
        Assert.Equal(member, e.Member);
        Assert.True(e.Reason.Contains(reason), e.Message);
    }

    [Fact]
    public void A_record_within_its_rules_loads_and_names_are_checked_only_when_given()
    {
        // The values sit on the limits: amount 0, cooldown 0 and chance 1 pass because the bounds
        // are inclusive.
        Write("{ " + Key + """
            , "drops": [ { "amount": 0, "quality": "Rare" }, { "amount": 4, "quality": 1 } ], "cooldown": 0, "chance": 1,
              "element": "Fire, Ice", "qualities": [ "Rare" ], "view": "ChestView", "icons": [ "Coin", "" ], "room": "Room_1" }
            """);
        var db = Database();
        db.AddFolder(_root);
        var chest = db.Get<Chest>("Chest");
        // The reference must be the database's own Lock instance, not an equal copy.
        Assert.Same(db.Get<Lock>("Lock"), chest.key);
        Assert.Equal([Quality.Rare, Quality.Common], chest.drops.Select(d => d.quality));
        Assert.Equal(Element.Fire | Element.Ice, chest.element);
    }

    [Fact]
    public void Enum_names_read_in_any_case_and_a_computed_enum_member_stays_computed()
    {
        Write("{ " + Key + """, "drops": [ { "amount": 1, "quality": "rare" } ], "element": "ice, FIRE", "qualities": [ "COMMON" ] }""");
        var db = Database();
        db.AddFolder(_root);
        var chest = db.Get<Chest>("Chest");
        Assert.Equal(Quality.Rare, chest.drops[0].quality);
        Assert.Equal(Element.Fire | Element.Ice, chest.element);
        Assert.Equal([Quality.Common], chest.qualities);
        Assert.Equal(Quality.Rare, chest.Best);
    }

    [Fact]
    public void A_name_of_a_kind_nobody_registered_fails_rather_than_passing_unchecked()
    {
        Write("{ " + Key + ", \"room\": \"Room_1\" }");
        // Registers templates only. Room_1 is a good name in the default database, so the failure
        // comes from the missing scene list and not from the name.
        var e = LoadFails(Database(new ContentNames().Add(ContentNames.Template, ["ChestView"])));
        Assert.Equal("$.room", e.Member);
        Assert.Contains("no scene names are registered", e.Reason);
    }

    [Fact]
    public void The_running_loop_answers_for_its_templates_scenes_icons_and_clips()
    {
        // Both registrations come before Registered is called, so the result must include them.
        // The icon and clip found below are not registered by this test.
        Templates.Register("ChestView", () => new SceneObject());
        SceneManager.Register("Room_1", (Scene _) => { });
        var names = ContentNames.Registered();
        Assert.True(names.Exists(ContentNames.Template, "ChestView"));
        Assert.False(names.Exists(ContentNames.Template, "ChestVeiw"));
        Assert.True(names.Exists(ContentNames.Scene, "Room_1"));
        Assert.True(names.Exists(ContentNames.Icon, "Coin"));
        Assert.False(names.Exists(ContentNames.Icon, "icon_currency_gold"));
        Assert.True(names.Exists(ContentNames.Clip, "fx.coin"));
        Assert.False(names.Exists(ContentNames.Clip, "combo_tier_up"));
    }
}
