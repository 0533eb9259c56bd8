using Engine.Content;
using Game.Scripts.Balance;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Layouts;

namespace Game.Scripts.Configs;

/// <summary>
/// The shipped content the start-up needs: every balance file under "balance" and the configuration assets
/// under "configs" (found as "Configs/&lt;name&gt;"). Everything is built and checked at once (the rules each
/// record declares, and every template, icon, clip and scene it names against what is registered), so a broken
/// file stops the start with a <see cref="ContentException"/> naming the file, the member and the reason.
/// </summary>
public sealed class GameContent
{
    public const string BalanceFolder = "balance";
    public const string ConfigsFolder = "configs";
    public const string GameConfigName = "GameConfig";
    public const string GameBalanceName = "GameBalance";

    GameContent(AssetDatabase database, GameBalance balance, GameConfig config)
    {
        Database = database;
        Balance = balance;
        Config = config;
    }

    public AssetDatabase Database { get; }
    public GameBalance Balance { get; }
    public GameConfig Config { get; }
    /// <summary>The hub's layout, read with the balance's records (its conditions name them); none without a hub folder.</summary>
    public Game.Scripts.Hub.Layout.LoadedHubLayout? Hub { get; private set; }

    /// <summary>
    /// Loads the content under <paramref name="contentPath"/>, checking names against what the running loop has
    /// registered. The room layouts (under "rooms") register their scenes first, so the balance's rooms find them.
    /// </summary>
    public static GameContent Load(string contentPath) => Load(BeginReading(contentPath));

    /// <summary>Content whose reading has begun on other cores; <see cref="Load(Ahead)"/> finishes it.</summary>
    public sealed class Ahead
    {
        internal Ahead(string contentPath, ContentNames names, Task<Reading> reading)
        {
            ContentPath = contentPath;
            Names = names;
            Reading = reading;
        }

        public string ContentPath { get; }
        internal ContentNames Names { get; }
        internal Task<Reading> Reading { get; }
    }

    /// <summary>
    /// Begins what needs no engine loop on other cores: the database and its kinds, and the files read and parsed.
    /// It can start before the loop (and the window) exist; nothing is registered and no error told until the load.
    /// </summary>
    public static Ahead BeginReading(string contentPath)
    {
        // Its look-ups ask what is registered when the content is checked, after the load's registrations.
        var names = ContentNames.Registered()
            .Add(Characters.CharacterMaterials.Kind, Characters.CharacterMaterials.Names)
            .Add(Characters.CharacterClips.Kind, Characters.CharacterClips.Names);
        PreloadTypes();
        return new Ahead(contentPath, names, Task.Run(() => Read(contentPath, names)));
    }

    static int _typesPreloaded;

    /// <summary>
    /// Loads the game's types on idle cores, once per process (the start-up calls it first thing; reading the content
    /// calls it too): loading its type is most of what registering a kind costs, and the first scenes' types are
    /// ready too. Loading runs no code of the game's.
    /// </summary>
    public static void PreloadTypes()
    {
        if (Interlocked.Exchange(ref _typesPreloaded, 1) != 0) return;
        var module = typeof(GameContent).Module;
        const int shares = 8;
        Task.Run(() => Parallel.For(0, shares, share =>
        {
            for (int row = 1 + share; ; row += shares)
            {
                try { module.ResolveType(0x02000000 | row); } // a type definition's metadata token
                catch (ArgumentException) { return; } // past the last type
                catch (Exception e) when (e is TypeLoadException or BadImageFormatException or IOException) { } // told where it is used
            }
        }));
    }

    /// <summary>Finishes loading content whose reading has begun, as <see cref="Load(string)"/> does.</summary>
    public static GameContent Load(Ahead ahead)
    {
        var contentPath = ahead.ContentPath;
        var names = ahead.Names;
        RegisterNamed(contentPath);
        // The rooms and the balance read on two cores; a broken room, being first in line, is the error told. Both
        // only read what is registered above, on this thread, before they start; the one cache both fill, the clip
        // library, is safe to share, and the rooms' table is published whole once their load is done.
        var rooms = Task.Run(() => RoomLayouts.Load(contentPath, names));
        // The hub reads on another core while the records are built; its error is told after theirs, as in a load in order.
        Task<Game.Scripts.Hub.Layout.LoadedHubLayout?>? hub = null;
        Game.Scripts.Hub.Layout.HubLayouts.Use(null);
        GameContent content;
        try
        {
            try { content = Build(ahead.Reading.GetAwaiter().GetResult(), db => hub = Game.Scripts.Hub.Layout.HubLayouts.BeginLoad(contentPath, db)); }
            catch (ContentException)
            {
                rooms.GetAwaiter().GetResult();
                throw;
            }
            rooms.GetAwaiter().GetResult();
            RoomLayouts.CheckRooms(content.Database.All<RoomBalance>());
        }
        catch
        {
            // Not left running into the next load, nor its error unobserved.
            try { hub?.Wait(); } catch (AggregateException) { }
            throw;
        }
        content.Hub = hub!.GetAwaiter().GetResult();
        Game.Scripts.Hub.Layout.HubLayouts.Use(content.Hub);
        return content;
    }

    public static GameContent Load(string contentPath, ContentNames names) => Build(Read(contentPath, names), null);

    /// <summary>
    /// Readies the running loop for content a load from <paramref name="contentPath"/> built before, in another loop:
    /// registers what <see cref="Load(Ahead)"/> registers and takes its room layouts, reading nothing. The records
    /// and layouts are shared as they are, so nothing may change them.
    /// </summary>
    public static GameContent Reuse(GameContent content, string contentPath, IReadOnlyDictionary<string, LoadedRoomLayout> rooms)
    {
        RegisterNamed(contentPath);
        RoomLayouts.Use(rooms);
        Game.Scripts.Hub.Layout.HubLayouts.Use(content.Hub);
        return content;
    }

    /// <summary>What the content's names are checked against: the templates, the room scenes and the stand-ins.</summary>
    static void RegisterNamed(string contentPath)
    {
        GameTemplates.Register();
        Characters.Templates.CharacterTemplates.Register();
        RoomTemplates.Register();
        RoomLayouts.RegisterScenes(contentPath);
        ContentStandIns.Register();
    }

    /// <summary>What can be done before anything is registered: the database and its kinds, and the files parsed.</summary>
    internal sealed class Reading
    {
        public required AssetDatabase Database;
        public required Task Preparing;
        public required AssetDatabase.ParsedFiles Files;
        public string? MissingFolder;
    }

    static Reading Read(string contentPath, ContentNames names)
    {
        var db = new AssetDatabase(names, static () => ContentJsonContext.Default);
        BalanceKinds.Register(db);
        ConfigKinds.Register(db);
        // The records' shapes and rules are read on other cores while the files are read.
        var preparing = Task.Run(db.PrepareReading);
        var files = AssetDatabase.FilesUnder(Path.Combine(contentPath, BalanceFolder));
        var configs = Path.Combine(contentPath, ConfigsFolder);
        var missing = Directory.Exists(configs) ? null : configs;
        if (missing == null)
            foreach (var file in Directory.EnumerateFiles(configs, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                files.Add((file, "Configs/" + Path.GetFileNameWithoutExtension(file)));
        return new Reading { Database = db, Preparing = preparing, Files = AssetDatabase.ParseFiles(files), MissingFolder = missing };
    }

    /// <param name="filesAdded">Told once the files are indexed and the shapes are read, before the records are built.</param>
    static GameContent Build(Reading reading, Action<AssetDatabase>? filesAdded)
    {
        var db = reading.Database;
        db.AddFiles(reading.Files); // a broken balance file is told before a missing configs folder
        if (reading.MissingFolder != null) throw new ContentException(reading.MissingFolder, "", "the content folder does not exist");
        reading.Preparing.Wait();
        filesAdded?.Invoke(db);
        db.LoadAll();
        Conditions.ContentConditionsCheck.Check(db);
        return new GameContent(db, db.Get<GameBalance>(GameBalanceName), db.Get<GameConfig>(GameConfigName));
    }
}
