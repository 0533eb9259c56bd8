/*
 * Loads the shipped balance, configs, room layouts and hub layout twice, once with the serializer
 * forced and once without, and compares fingerprints of the two results. A second test compares,
 * type by type, the member names the database uses with the properties in the serializer's
 * metadata. Both build their database on AnyName and make the same two Register calls before
 * anything is read or asked.
 */
using Engine.Content;
using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Configs;
using Game.Scripts.Hub.Layout;
using Game.Scripts.Rooms.Layouts;
using GameTestSupport;

namespace Game.Tests.Balance;

/// <summary>
/// The database reads the content's records itself, leaving to the serializer only what it is unsure of. The
/// shipped content must read the same both ways, and none of it may need the serializer: a record shape the
/// database does not know would quietly cost every start-up the serializer's set-up again.
/// </summary>
public sealed class ShippedContentReadingTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Five kinds accept whatever name a record gives, since these tests are about reading and not
    /// about whether a template or icon exists. Character materials and clips bring their own Names
    /// instead.
    /// </summary>
    static ContentNames AnyName()
    {
        var names = new ContentNames();
        foreach (var kind in new[] { ContentNames.Template, ContentNames.Icon, ContentNames.Clip, ContentNames.Scene, ContentNames.Timeline })
            names.Add(kind, static _ => true);
        return names
            .Add(Game.Scripts.Characters.CharacterMaterials.Kind, Game.Scripts.Characters.CharacterMaterials.Names)
            .Add(Game.Scripts.Characters.CharacterClips.Kind, Game.Scripts.Characters.CharacterClips.Names);
    }

    static (AssetDatabase db, List<string> fingerprint) Read(bool throughSerializer)
    {
        var db = new AssetDatabase(AnyName(), ContentJsonContext.Default) { ReadThroughSerializer = throughSerializer };
        BalanceKinds.Register(db);
        ConfigKinds.Register(db);
        db.PrepareReading();
        var content = ShippedContent.Folder;
        var files = AssetDatabase.FilesUnder(Path.Combine(content, GameContent.BalanceFolder));
        // Directory enumeration promises no order, so the files are sorted to list both readings
        // alike. GameConfig.json gets the key Configs/GameConfig.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, GameContent.ConfigsFolder), "*.json").Order(StringComparer.Ordinal))
            files.Add((file, "Configs/" + Path.GetFileNameWithoutExtension(file)));
        db.AddFiles(files);
        db.LoadAll();
        // Room and hub layouts are not among the files added to the database, so they are
        // deserialized one by one and appended to reach the fingerprint too.
        var read = new List<object>(db.All<Engine.Scenes.Asset>());
        foreach (var room in Directory.EnumerateFiles(Path.Combine(content, RoomLayouts.Folder), "*.json").Order(StringComparer.Ordinal))
            read.Add(db.Deserialize<RoomLayout>(File.ReadAllText(room), room));
        var hub = HubLayouts.FileOf(content);
        read.Add(db.Deserialize<HubLayout>(File.ReadAllText(hub), hub));
        return (db, ObjectFingerprint.Of(read, "content"));
    }

    [Fact]
    public void The_shipped_content_reads_as_the_serializer_reads_it_and_never_needs_it()
    {
        var (db, fast) = Read(throughSerializer: false);
        var (_, slow) = Read(throughSerializer: true);
        // Two empty readings would also match; the count proves there was something to compare.
        Assert.True(fast.Count > 10_000, $"only {fast.Count} values were read");
        Assert.Null(ObjectFingerprint.FirstDifference(slow, fast));
        Assert.Equal(0, db.SerializerReads);
    }

    [Fact]
    public void Every_record_has_the_members_the_serializer_sees_in_its_order()
    {
        // The order decides which broken rule of a record is the one told.
        var db = new AssetDatabase(AnyName(), ContentJsonContext.Default);
        BalanceKinds.Register(db);
        ConfigKinds.Register(db);
        var wrong = new List<string>();
        foreach (var type in AssetDatabase.TypesReachableFrom(db.Kinds.Append(typeof(RoomLayout)).Append(typeof(HubLayout))))
        {
            var info = ContentJsonContext.Default.GetTypeInfo(type);
            // Lists, enums and plain values have no members to compare, so only concrete object
            // types go on.
            if (info == null || info.Kind != System.Text.Json.Serialization.Metadata.JsonTypeInfoKind.Object || type.IsAbstract) continue;
            var expected = info.Properties.Where(p => p.Get != null && p.Set != null).Select(p => p.Name).ToList();
            var members = db.MemberNamesOf(type);
            // Null means the database has no member list for the type. Otherwise order counts as
            // well: [b, a] against [a, b] is reported.
            if (members == null) wrong.Add(type.Name + ": left to the serializer");
            else if (!members.SequenceEqual(expected)) wrong.Add($"{type.Name}: [{string.Join(", ", members)}], not [{string.Join(", ", expected)}]");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
