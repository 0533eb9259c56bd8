/*
 * Writes small JSON files into a temporary content folder and checks how an asset database
 * indexes, builds and links them, and which errors it reports. AddFolder reads the files and takes
 * in their names; LoadAll, Get and TryGet build the objects, so bad JSON and duplicate names fail
 * at the first stage and bad members, kinds and references at the second. The test class registers
 * its own asset kinds in the constructor, before any folder is added. Files are read and assets
 * built on several threads, yet the error reported must be the one a load in file order would
 * give.
 */
using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Content;

public class AssetDatabaseTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly string _root;
    readonly AssetDatabase _db = new();

    /// <summary>
    /// The test runner makes a new instance for each test, so the host, database and registrations
    /// start fresh every time.
    /// </summary>
    public AssetDatabaseTests()
    {
        _root = Path.Combine(_host.DataPath, "content");
        Directory.CreateDirectory(_root);
        _db.RegisterKind<Weapon>();
        _db.RegisterKind<Hero>();
        _db.RegisterKind<Burn>();
        _db.RegisterKind<Heal>();
        _db.RegisterKind<Checked>();
    }

    public void Dispose() => _host.Dispose();

    public sealed class Weapon : Asset { public float damage; public Color tint; }
    public sealed class Hero : Asset
    {
        public int health;
        public Weapon? weapon;
        /// <summary>
        /// Empty defaults keep the lists usable when the JSON leaves the member out, as most files
        /// here do.
        /// </summary>
        public Weapon[] spares = Array.Empty<Weapon>();
        public List<Effect> effects = new();
        public Vector3 spawn;
        public Hero? rival;
        public Trick[] tricks = Array.Empty<Trick>();
    }
    public abstract class Trick { } // no kind of it is registered
    /// <summary>
    /// Abstract, so a list entry can only be built through the "$kind" of a registered subclass
    /// such as Burn or Heal.
    /// </summary>
    public abstract class Effect { public float duration; }
    public sealed class Burn : Effect { public float perSecond; }
    public sealed class Heal : Effect { public int amount; }
    public sealed class Checked : Asset, IValidatedAsset
    {
        public int min, max;
        /// <summary>
        /// Its exception is expected to surface as a ContentException that names the file and keeps
        /// this text.
        /// </summary>
        public void Validate() { if (min > max) throw new InvalidOperationException("min is above max"); }
    }

    /// <summary>
    /// Creates the subfolders first, because WriteAllText does not.
    /// </summary>
    void Write(string rel, string json)
    {
        var path = Path.Combine(_root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// A file with one object takes its asset name from the file, and a file with a list takes it
    /// from each entry's "name". References are plain names, whichever folder the target is in.
    /// </summary>
    [Fact]
    public void References_lists_kinds_and_shapes_resolve()
    {
        Write("Balance/Sword.json", """{ "$kind": "Weapon", "damage": 12.5, "tint": "FF0000FF" }""");
        Write("Balance/weapons.json", """[ { "$kind": "Weapon", "name": "Dagger", "damage": 3 } ]""");
        // The second effect puts "$kind" after another member, so the kind must be found wherever
        // it stands in the object.
        Write("Balance/Hero.json", """
            { "$kind": "Hero", "health": 100, "weapon": "Sword", "spares": ["Dagger", "Sword"],
              "effects": [ { "$kind": "Burn", "duration": 2, "perSecond": 5 }, { "amount": 7, "$kind": "Heal" } ],
              "spawn": { "x": 1, "y": 2, "z": 3 } }
            """);
        _db.AddFolder(_root);
        var hero = _db.Get<Hero>("Hero");
        Assert.Equal(100, hero.health);
        // Same instance, not an equal copy: an asset is built once and shared by all who refer to
        // it.
        Assert.Same(_db.Get<Weapon>("Sword"), hero.weapon);
        Assert.Equal(Color.Red, hero.weapon!.tint);
        Assert.Equal(new[] { "Dagger", "Sword" }, hero.spares.Select(w => w.Name));
        Assert.Equal(5f, Assert.IsType<Burn>(hero.effects[0]).perSecond);
        Assert.Equal(7, Assert.IsType<Heal>(hero.effects[1]).amount);
        Assert.Equal(new Vector3(1, 2, 3), hero.spawn);
        Assert.Same(hero, Resources.Load<Hero>("Balance/Hero"));
        // The resource path is the folder plus the asset name; the list file weapons.json does not
        // appear in it.
        Assert.Same(_db.Get<Weapon>("Dagger"), Resources.Load<Weapon>("Balance/Dagger"));
    }

    /// <summary>
    /// Each row is a file, a text the message must contain for the member and one for the reason.
    /// An empty text matches any message, so those rows leave that part open. The "rival" row names
    /// its own file, the shortest possible loop.
    /// </summary>
    [Theory]
    [InlineData("""{ "$kind": "Hero", "weapon": "Axe" }""", "$.weapon", "no Weapon named 'Axe'")]
    [InlineData("""{ "$kind": "Hero", "health": "lots" }""", "$.health", "")]
    [InlineData("""{ "$kind": "Hero", "helth": 3 }""", "helth", "")]
    [InlineData("""{ "$kind": "Dragon" }""", "$kind", "unknown kind 'Dragon'")]
    [InlineData("""{ "health": 3 }""", "$kind", "no \"$kind\"")]
    [InlineData("""{ "$kind": "Hero", "effects": [ { "$kind": "Freeze" } ] }""", "$.effects", "")]
    [InlineData("""{ "$kind": "Hero", "rival": "Broken" }""", "", "refers back to itself")]
    [InlineData("""{ "$kind": "Checked", "min": 5, "max": 1 }""", "", "min is above max")]
    [InlineData("""{ "$kind": "Hero", "tricks": [ { "reach": 1 } ] }""", "$.tricks[0]", "abstract")]
    public void Broken_assets_name_the_file_the_member_and_the_reason(string json, string member, string reason)
    {
        Write("Broken.json", json);
        _db.AddFolder(_root);
        // AddFolder above accepted the file, so these errors appear only when the asset is built.
        var e = Assert.Throws<ContentException>(() => _db.LoadAll());
        Assert.EndsWith("Broken.json", e.File);
        Assert.Contains(member, e.Message);
        Assert.True(e.Message.Contains(reason), e.Message);
    }

    [Fact]
    public void Invalid_json_and_duplicate_names_fail_when_indexed()
    {
        Write("a/Bad.json", "{ \"$kind\": ");
        var e = Assert.Throws<ContentException>(() => _db.AddFolder(_root));
        Assert.Contains("Bad.json", e.Message);
        Assert.Contains("not valid JSON", e.Message);

        // A fresh database without registered kinds: duplicate names are refused at indexing,
        // before any kind is looked up. The bad file has to go first, or it would be reported
        // instead.
        var db = new AssetDatabase();
        File.Delete(Path.Combine(_root, "a/Bad.json"));
        Write("a/Same.json", """{ "$kind": "Weapon" }""");
        // The folders differ but the names do not, and names must be unique across the whole
        // database.
        Write("b/Same.json", """{ "$kind": "Weapon" }""");
        var dup = Assert.Throws<ContentException>(() => db.AddFolder(_root));
        Assert.Contains("already defined", dup.Message);
    }

    [Fact]
    public void Files_read_on_all_cores_still_tell_the_first_broken_one_in_name_order()
    {
        // Files 4 and 9 are cut short. Whichever thread fails first, the error must name w04, the
        // earlier one.
        for (int i = 0; i < 12; i++) Write($"w{i:00}.json", i is 4 or 9 ? "{ \"$kind\": " : $$"""{ "$kind": "Weapon", "damage": {{i}} }""");
        var e = Assert.Throws<ContentException>(() => _db.AddFolder(_root));
        Assert.EndsWith("w04.json", e.File);
        // Nothing after the broken file is indexed, as when files were read one by one.
        Assert.True(_db.Contains("w03"));
        Assert.False(_db.Contains("w05"));
    }

    [Fact]
    public void Assets_built_on_all_cores_report_a_loop_and_a_broken_asset_as_a_load_in_file_order_does()
    {
        // Many heroes in a ring of rivals, each also holding a weapon, so several threads meet the ring at once.
        for (int i = 0; i < 16; i++)
        {
            Write($"Sword{i:00}.json", $$"""{ "$kind": "Weapon", "damage": {{i}} }""");
            // Each hero's rival is the next one, and hero 15 points back to hero 00, which closes
            // the ring.
            Write($"Hero{i:00}.json", $$"""{ "$kind": "Hero", "weapon": "Sword{{i:00}}", "rival": "Hero{{(i + 1) % 16:00}}" }""");
        }
        _db.AddFolder(_root);
        var loop = Assert.Throws<ContentException>(() => _db.LoadAll());
        Assert.EndsWith("Hero00.json", loop.File);
        // The chain starts at Hero00, the first file in name order, whichever thread found the
        // loop.
        Assert.Contains("asset 'Hero00' refers back to itself through " + string.Join(" -> ", Enumerable.Range(0, 16).Select(i => $"Hero{i:00}")), loop.Message);

        // Without the loop, the broken weapon is what every hero that reaches it reports, and it is named first.
        var db = new AssetDatabase();
        db.RegisterKind<Weapon>();
        db.RegisterKind<Hero>();
        // Overwrites the last hero without a rival, which opens the ring; Sword09 now has a damage
        // that is not a number.
        Write("Hero15.json", """{ "$kind": "Hero", "weapon": "Sword15" }""");
        Write("Sword09.json", """{ "$kind": "Weapon", "damage": "lots" }""");
        db.AddFolder(_root);
        var broken = Assert.Throws<ContentException>(() => db.LoadAll());
        // Hero09 needs the broken sword and heroes 00 to 08 reach it through their rivals, yet the
        // error names the sword's file and not theirs.
        Assert.EndsWith("Sword09.json", broken.File);
        // A failed LoadAll does not spoil the sound assets: Sword15 can still be fetched.
        Assert.Equal(15f, db.Get<Weapon>("Sword15").damage);
    }

    /// <summary>
    /// The wrong-kind question is asked twice, once while the sword is only indexed and once after
    /// TryGet has built it, since the answer may come from different data.
    /// </summary>
    [Fact]
    public void Try_get_answers_false_for_a_missing_name_or_another_kind_before_and_after_loading()
    {
        Write("Sword.json", """{ "$kind": "Weapon", "damage": 1 }""");
        _db.AddFolder(_root);
        Assert.False(_db.TryGet<Hero>("Sword", out var hero));
        Assert.Null(hero);
        Assert.False(_db.TryGet<Weapon>("Nothing", out _));
        Assert.True(_db.TryGet<Weapon>("Sword", out var sword));
        Assert.Equal(1f, sword!.damage);
        Assert.False(_db.TryGet<Hero>("Sword", out _));
    }
}
