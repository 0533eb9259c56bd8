using System.Diagnostics;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Engine.Hosting;
using Vellum.Tools.Events;
using Vellum.Tools.Logger;
using Vellum.Tools.Singleton;
using Vellum.Tools.Version;

namespace Vellum.Profiles;

/// <summary>
/// Owns the one persisted state of the game: reads it at start-up (main file, then backup), hands each node to
/// its model, counts play time and writes the whole profile to both files when asked. It never saves by itself.
/// </summary>
public class ProfileController : Singleton<ProfileController>, IProfileController
{
    public delegate void ProfileSerializedDelegate(string profileDataJson);

    /// <summary>The profile's folder within the data folder.</summary>
    public const string FolderName = "profile";
    const string MainFileName = "profile.json";
    const string BackupFileName = "backup.json";

    public event ProfileSerializedDelegate? ProfileSerializedEvent;
    /// <summary>A profile became current (read at start-up or installed from the cloud), its models applied and started.</summary>
    public event Action? ProfileSetEvent;

    sealed class Settings
    {
        public JsonSerializerOptions Writer = CreateSettings(null), Nodes = CreateSettings(null);
    }

    // Each run starts from the library's defaults; only InitAsync adds the game's converters.
    static readonly LoopLocal<Settings> SettingsLocal = new(static _ => new Settings());

    /// <summary>Settings for writing the whole profile; rebuilt with the game's converters by <see cref="InitAsync"/>.</summary>
    public static JsonSerializerOptions WriterSettings { get => SettingsLocal.Value.Writer; private set => SettingsLocal.Value.Writer = value; }
    /// <summary>Settings for turning generic nodes into records.</summary>
    public static JsonSerializerOptions NodeSerializer { get => SettingsLocal.Value.Nodes; private set => SettingsLocal.Value.Nodes = value; }
    static readonly JsonSerializerOptions ReaderSettings = CreateSettings(null);
    // Nothing the game writes nests this deep. A member written twice is looked for afterwards, so that it costs
    // only the part that holds it.
    static readonly JsonDocumentOptions DocumentOptions = new() { AllowDuplicateProperties = true, MaxDepth = 64 };

    /// <summary>The most entries one list or map of a stored node may hold; no play comes near it, and the start stays quick.</summary>
    public const int MaxCollectionEntries = 10_000;
    // Each repair of a node reads it again; a node with more broken parts than this starts anew.
    const int MaxRepairsPerNode = 16;

    readonly Dictionary<Type, ProfileModel> _profileModelsByType = new();
    readonly List<ProfileModel> _profileModels = new(); // registration order
    readonly List<string> _unreadableFiles = new();
    ProfileData? _readData; // what start-up read, and from which file
    string? _readPath;
    ProfileData? _profileData;
    bool _skipFrame;
    bool _isStarted;
    bool _isSaving;
    bool _needSaveAgain;
    bool _isCountingTime;
    bool _isVersionUnreadable;

    public VersionNumber PrevSessionApplicationVersionNumber { get; private set; }

    public double GameTime => _profileData?.GameTime ?? 0;

    public bool IsStarted => _isStarted;
    public bool IsSaving => _isSaving;
    public IReadOnlyList<ProfileModel> ProfileModels => _profileModels;

    /// <summary>Where the files are read and written; tests swap in a faulty one.</summary>
    public IProfileFileSystem FileSystem { get; set; } = ProfileFileSystem.Default;

    public virtual ProfileData? ProfileData
    {
        get => _profileData;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_profileData != null) UnsubscribeGameTime();
            _profileData = value;
            if (value.SessionNumber < int.MaxValue) value.SessionNumber++;
            PrevSessionApplicationVersionNumber = new VersionNumber(value.ApplicationVersion);
            Log.Info(this, string.Format("Set profile, save number: {0}, session number: {1}", value.SaveNumber, value.SessionNumber));
            CheckVersion(value);
            foreach (var model in _profileModels) ApplyProfileToModel(model);
            DropUnclaimedBrokenNodes(value);
            if (_isStarted) StartProfileModels();
            // While the application is in the background the resume will start the counter.
            if (!Application.IsPaused) SubscribeGameTime();
            ProfileSetEvent?.Invoke();
        }
    }

    /// <summary>
    /// Migrations are chosen by the version that wrote the profile; without a readable one they would run over data
    /// of this version. Such data is taken as this version's, said once, and the file it came from is kept.
    /// </summary>
    void CheckVersion(ProfileData data)
    {
        _isVersionUnreadable = !PrevSessionApplicationVersionNumber.IsValid && data.Nodes.Count > 0;
        if (!_isVersionUnreadable) return;
        Log.Warning(this, string.Format("The profile's application version ({0}) is unreadable: its data is taken as this version's and nothing is migrated",
            data.ApplicationVersion == null ? "none" : "\"" + data.ApplicationVersion + "\""));
        PrevSessionApplicationVersionNumber = new VersionNumber(Application.Version);
        KeepReadFile(data);
    }

    /// <summary>Keeps the file the data came from before the next save replaces it: something in it was left out.</summary>
    void KeepReadFile(ProfileData data)
    {
        if (ReferenceEquals(data, _readData) && _readPath != null) NoteUnreadableFile(_readPath);
    }

    string InFile(ProfileData data) => ReferenceEquals(data, _readData) && _readPath != null ? " in '" + _readPath + "'" : "";

    // A node no model claims is written back as it came; one with broken parts cannot be.
    void DropUnclaimedBrokenNodes(ProfileData data)
    {
        if (data.BrokenPartsByNode == null) return;
        foreach (var (name, parts) in data.BrokenPartsByNode)
        {
            if (!data.Nodes.TryGetValue(name, out var node) || node is not JsonNode) continue;
            data.Nodes.Remove(name);
            Log.Error(this, string.Format("Profile node {0} cannot be read ({1}: {2}); it is left out", name, parts[0].Path, parts[0].Reason));
            KeepReadFile(data);
        }
        data.BrokenPartsByNode = null;
    }

    public static string GetProfileDirectory() => Application.PersistentDataPath + "/" + FolderName;
    /// <summary>What keeps the profile from ever being saved under <paramref name="dataFolder"/> (a file where its folder goes), or null.</summary>
    public static string? CheckFolder(string dataFolder, Engine.Storage.IFileLayer files)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        return files.KindOf(folder) is Engine.Storage.EntryKind.Missing or Engine.Storage.EntryKind.Folder
            ? null
            : $"the data folder '{folder}' cannot be written: it is a file, not a folder";
    }

    public static string GetMainProfileFilePath() => GetProfileDirectory() + "/" + MainFileName;
    public static string GetBackupProfileFilePath() => GetProfileDirectory() + "/" + BackupFileName;

    static JsonSerializerOptions CreateSettings(IList<JsonConverter>? converters)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            // The file is UTF-8 text; other scripts stay readable instead of turning into escapes.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.Converters.Add(new ProfileDataConverter());
        options.Converters.Add(new FiniteFloatConverter());
        if (converters != null)
            foreach (var converter in converters)
                if (converter != null) options.Converters.Add(converter);
        return options;
    }

    public T CreateProfileModel<T>() where T : ProfileModel, new()
    {
        T model;
        ProfileModel.AllowCreateInstance = true;
        try { model = new T(); }
        finally { ProfileModel.AllowCreateInstance = false; }
        _profileModelsByType.Add(model.GetType(), model); // a second model of a type is a programming error
        _profileModels.Add(model);
        if (_profileData != null)
        {
            ApplyProfileToModel(model);
            if (_isStarted) model.TryStart();
        }
        return model;
    }

    public async Task InitAsync(IList<JsonConverter>? jsonConverters)
    {
        WriterSettings = CreateSettings(jsonConverters);
        NodeSerializer = CreateSettings(jsonConverters);
        PrepareWriter(WriterSettings, [typeof(ProfileData), .. _profileModels.ConvertAll(static m => m.ProfileType)]);

        // Said once, as for a data folder that cannot be written; the game plays on without saving.
        if (CheckFolder(Application.PersistentDataPath, Engine.Storage.DataFolder.Files) is { } unwritable) Engine.Storage.DataFolder.DisableSaving(unwritable);
        ProfileData data;
        try
        {
            data = await ReadProfileDataAsync();
        }
        catch (Exception e)
        {
            Log.Error(this, string.Format("Read profile error: {0}", e));
            // The game goes on with a fresh profile; the files we could not read are kept before the first save.
            NoteUnreadableFile(GetMainProfileFilePath());
            NoteUnreadableFile(GetBackupProfileFilePath());
            data = new ProfileData();
        }
        ProfileData = data;

        var events = EngineEventsObserver.Instance;
        events.ApplicationPauseEvent -= OnApplicationPause;
        events.ApplicationPauseEvent += OnApplicationPause;
    }

    /// <summary>
    /// Readies the writer for the profile's records on other cores, by writing a new record of each type to
    /// nowhere. The first save comes a few frames into the game and would otherwise spend tens of milliseconds,
    /// in one frame, on the serializer's set-up. The game's own records are never touched here (the game changes
    /// them meanwhile); whatever fails is left for a real save to report.
    /// </summary>
    static void PrepareWriter(JsonSerializerOptions writer, List<Type> records) => Parallel.ForEachAsync(records, (type, _) =>
    {
        try
        {
            var record = type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null ? null : Activator.CreateInstance(type);
            if (record != null) JsonSerializer.Serialize(Stream.Null, record, type, writer);
            else writer.GetTypeInfo(type);
        }
        catch (Exception) { }
        return ValueTask.CompletedTask;
    });

    async Task<ProfileData> ReadProfileDataAsync()
    {
        var main = GetMainProfileFilePath();
        var backup = GetBackupProfileFilePath();
        bool mainExists = FileSystem.FileExists(main);
        if (mainExists)
        {
            Log.Info(this, "Read main profile");
            var data = await ReadFileAsync(main);
            if (data != null)
            {
                // A folder in its place would fail every backup write; it is moved aside before the first save.
                if (FileSystem.IsFolder(backup))
                {
                    Log.Warning(this, string.Format("The backup profile '{0}' is a folder, not a file; it is moved aside", backup));
                    NoteUnreadableFile(backup);
                }
                return data;
            }
            // The backup is used; the first save replaces the main file, so what it held is kept first.
            NoteUnreadableFile(main);
        }
        bool backupExists = FileSystem.FileExists(backup);
        if (backupExists)
        {
            Log.Info(this, "Read backup profile");
            var data = await ReadFileAsync(backup);
            if (data != null) return data;
            Log.Error(this, "Profile is broken!");
        }
        Log.Info(this, "Profile file does not exist, create a new one");
        // Nothing readable was found: what is there must not be lost to the first save.
        if (mainExists) NoteUnreadableFile(main);
        if (backupExists) NoteUnreadableFile(backup);
        return new ProfileData();
    }

    /// <summary>The file's data, or null when it cannot be read (said in the log, naming the file).</summary>
    async Task<ProfileData?> ReadFileAsync(string path)
    {
        string text;
        try { text = await FileSystem.ReadAllTextAsync(path); }
        catch (Exception e)
        {
            Log.Error(this, e is InvalidDataException
                ? string.Format("Read profile error: '{0}' is unreadable: {1}", path, e.Message)
                : string.Format("Read profile error: '{0}': {1}", path, e));
            return null;
        }
        var data = string.IsNullOrEmpty(text) ? null : DeserializeProfileData(text);
        if (data == null)
        {
            Log.Error(this, string.Format("Profile file '{0}' is broken", path));
            return null;
        }
        _readData = data;
        _readPath = path;
        DropUnwritableNodes(data, path);
        if (data.UnknownMembers != null)
        {
            Log.Warning(this, string.Format("Profile file '{0}' has members the game does not know, left out: {1}", path, string.Join(", ", data.UnknownMembers)));
            NoteUnreadableFile(path);
        }
        return data;
    }

    /// <summary>
    /// A node holding what cannot be written back (text that is not valid Unicode, a number beyond a double)
    /// would make every later save fail: it is dropped, its model starts from a new record, the file is kept.
    /// </summary>
    void DropUnwritableNodes(ProfileData data, string path)
    {
        List<string>? broken = null;
        foreach (var (name, node) in data.Nodes)
        {
            // A node with broken parts is looked at once they are out (what holds a member twice cannot be walked).
            if (data.BrokenPartsByNode?.ContainsKey(name) == true) continue;
            if (node is JsonNode json && !ProfileJson.CanWriteBack(json, out var reason))
            {
                Log.Error(this, string.Format("Profile node {0} in '{1}' cannot be saved again ({2}); it starts anew", name, path, reason));
                (broken ??= new()).Add(name);
            }
        }
        if (broken == null) return;
        foreach (var name in broken) data.Nodes.Remove(name);
        NoteUnreadableFile(path);
    }

    void NoteUnreadableFile(string path)
    {
        if (FileSystem.FileExists(path) && !_unreadableFiles.Contains(path)) _unreadableFiles.Add(path);
    }

    public virtual ProfileData? DeserializeProfileData(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, DocumentOptions);
            var broken = ProfileJson.FindBrokenParts(document.RootElement, MaxCollectionEntries);
            var data = document.RootElement.Deserialize<ProfileData>(ReaderSettings);
            if (data == null) Log.Error(this, "Profile json is invalid");
            else data.BrokenPartsByNode = broken;
            return data;
        }
        catch (Exception e)
        {
            Log.Error(this, string.Format("Deserializing profile error: {0}", e));
            return null;
        }
    }

    void ApplyProfileToModel(ProfileModel model)
    {
        var data = _profileData!;
        var nodes = data.Nodes;
        nodes.TryGetValue(model.NodeName, out var value);
        if (value is JsonObject json)
        {
            if (TryDropBrokenParts(model, json) && TryMigrate(model, json) && TryConvert(model, json, out var converted))
            {
                ReportUnknownMembers(model, json, converted);
                if (TryRepair(model, converted) && CanWriteRecord(model, converted))
                {
                    nodes[model.NodeName] = converted;
                    if (model.TryApplyProfile(converted)) return;
                }
            }
        }
        else if (value is Profile profile)
        {
            if (TryRepair(model, profile) && model.TryApplyProfile(profile)) return;
        }
        // The stored node is about to be replaced by a default one: keep the file it came from.
        if (value != null) KeepReadFile(data);
        if (model.TryCreateAndApplyNewProfile(out var created)) nodes[model.NodeName] = created;
    }

    /// <summary>Takes out the parts reading found broken (a member twice, too many entries); false when the whole node must go.</summary>
    bool TryDropBrokenParts(ProfileModel model, JsonObject node)
    {
        var data = _profileData!;
        if (data.BrokenPartsByNode == null || !data.BrokenPartsByNode.Remove(model.NodeName, out var parts)) return true;
        KeepReadFile(data);
        // Outer parts first: what lies inside one already taken out is gone with it.
        parts.Sort(static (a, b) => a.Path.Count.CompareTo(b.Path.Count));
        foreach (var part in parts)
        {
            string? dropped = null;
            if (!part.Path.IsRoot)
            {
                if (part.Path.Take(part.Path.Count - 1).Find(node) == null) continue;
                dropped = TryDropPart(model, node, part.Path, keepCopy: false);
            }
            if (dropped == null)
            {
                Log.Error(model, string.Format("The stored {0}{1} cannot be read ({2}: {3}); it starts anew", model.NodeName, InFile(data), part.Path, part.Reason));
                return false;
            }
            Log.Error(model, string.Format("The stored {0}{1} cannot be read in full ({2}: {3}); {4} is dropped, the rest is kept", model.NodeName, InFile(data), part.Path, part.Reason, dropped));
        }
        if (!ProfileJson.CanWriteBack(node, out var reason))
        {
            Log.Error(model, string.Format("The stored {0} cannot be saved again ({1}); it starts anew", model.NodeName, reason));
            return false;
        }
        return true;
    }

    static string? TryDropPart(ProfileModel model, JsonObject node, NodePath path, bool keepCopy)
    {
        try { return model.DropBrokenPart(node, path, keepCopy); }
        catch (Exception e)
        {
            Log.Error(model, string.Format("Could not drop {0}: {1}", path, e.Message));
            return null;
        }
    }

    /// <summary>
    /// Reads the node into its record. A value that cannot be read costs only the part of the node that holds it:
    /// the model drops that part (the file is kept) and the node is read again.
    /// </summary>
    bool TryConvert(ProfileModel model, JsonObject node, out Profile profile)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (node.Deserialize(model.ProfileType, NodeSerializer) is Profile converted)
                {
                    profile = converted;
                    return true;
                }
                Log.Error(typeof(ProfileUtils), string.Format("Converting object to profile {0} error: {1}", model.ProfileType, "the node gave no record"));
            }
            catch (JsonException e) when (attempt < MaxRepairsPerNode && NodePath.Parse(e.Path) is { IsRoot: false } path
                && TryDropPart(model, node, path, keepCopy: true) is { } dropped)
            {
                Log.Warning(model, string.Format("The stored {0}{1} holds a value that cannot be read at {2} ({3}); {4} is dropped, the rest is kept",
                    model.NodeName, InFile(_profileData!), path, FirstSentence(e.Message), dropped));
                KeepReadFile(_profileData!);
                continue;
            }
            catch (Exception e)
            {
                Log.Error(typeof(ProfileUtils), string.Format("Converting object to profile {0} error: {1}", model.ProfileType, e));
            }
            profile = null!;
            return false;
        }
    }

    // The library's message goes on with the path and position, which the warning already says.
    static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message.TrimEnd('.') : message[..end];
    }

    /// <summary>Members the record does not hold would be lost silently at the next save: said once, and the file is kept.</summary>
    void ReportUnknownMembers(ProfileModel model, JsonObject stored, Profile record)
    {
        JsonNode? written;
        try { written = JsonSerializer.SerializeToNode(record, record.GetType(), WriterSettings); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or JsonException or NotSupportedException) { return; } // the write check says why
        var unknown = ProfileJson.FindUnknownMembers(stored, written);
        if (unknown.Count == 0) return;
        Log.Warning(model, string.Format("The stored {0}{1} has members the game does not know, left out: {2}", model.NodeName, InFile(_profileData!), string.Join(", ", unknown)));
        KeepReadFile(_profileData!);
    }

    bool TryRepair(ProfileModel model, Profile record)
    {
        try
        {
            if (model.RepairProfile(record)) KeepReadFile(_profileData!);
            return true;
        }
        catch (Exception e)
        {
            Log.Error(model, string.Format("Checking the stored {0} failed: {1}", model.NodeName, e));
            return false;
        }
    }

    // A record read from the file must be one the next save can write (a float field given 1e39 is infinity).
    bool CanWriteRecord(ProfileModel model, Profile record)
    {
        try
        {
            JsonSerializer.Serialize(Stream.Null, record, record.GetType(), WriterSettings);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or JsonException or NotSupportedException)
        {
            Log.Error(model, string.Format("The stored {0} cannot be saved again ({1}); it starts anew", model.ProfileType.Name, e.Message));
            return false;
        }
    }

    bool TryMigrate(ProfileModel model, JsonObject node)
    {
        if (_isVersionUnreadable) return true;
        try
        {
            model.CheckForMigration(node, PrevSessionApplicationVersionNumber);
            return true;
        }
        catch (Exception e)
        {
            // A half-migrated node is not trusted; the model starts from a new record like any broken node.
            Log.Error(model, string.Format("Migration error: {0}", e));
            return false;
        }
    }

    public void StartProfileModels()
    {
        if (_profileData == null)
        {
            Log.Error(this, "Profile data must be set");
            return;
        }
        _isStarted = true;
        foreach (var model in _profileModels) model.TryStart();
    }

    public void Reset()
    {
        _isStarted = false;
        foreach (var model in _profileModels) model.TryReset();
    }

    public void ClearProfileData() => _profileData = new ProfileData();

    public void Save()
    {
        if (_isSaving)
        {
            _needSaveAgain = true;
            return;
        }
        if (_profileData == null)
        {
            Log.Error(this, "Profile data must be set");
            return;
        }
        if (Engine.Storage.DataFolder.SavingDisabled) return; // said once for the whole data folder
        _isSaving = true;
        _ = SaveAsync(_profileData);
    }

    async Task SaveAsync(ProfileData data)
    {
        try
        {
            var stopwatch = Stopwatch.StartNew();
            string json;
            try
            {
                json = SerializeProfileData(data);
            }
            catch (Exception e)
            {
                Log.Error(this, string.Format("Serializing profile error: {0}", e));
                return;
            }
            Log.Info(this, string.Format("Save profile with number: {0}", data.SaveNumber));
            var serializeMs = stopwatch.Elapsed.TotalMilliseconds;

            stopwatch.Restart();
            await WriteToFileAsync(json);
            var writeMs = stopwatch.Elapsed.TotalMilliseconds;

            Log.Info(this, string.Format(CultureInfo.InvariantCulture, "Profile content length: {0}, serialize time: {1}, write time: {2}",
                json.Length, FormatMs(serializeMs), FormatMs(writeMs)));
            try { ProfileSerializedEvent?.Invoke(json); }
            catch (Exception e) { Log.Error(this, string.Format("Profile serialized handler error: {0}", e)); }
        }
        finally
        {
            _isSaving = false;
            if (_needSaveAgain)
            {
                _needSaveAgain = false;
                Save();
            }
        }
    }

    static string FormatMs(double ms) => string.Format(CultureInfo.InvariantCulture, "{0:F2} ms", ms);

    public virtual string SerializeProfileData(ProfileData profileData)
    {
        profileData.ApplicationVersion = Application.Version;
        profileData.SaveDateTime = Time.UtcNow.ToString(CultureInfo.InvariantCulture);
        if (profileData.SaveNumber < long.MaxValue) profileData.SaveNumber++;
        return JsonSerializer.Serialize(profileData, WriterSettings);
    }

    /// <summary>Main file first; the backup only after the main file is whole, so one of them always holds the last good text.</summary>
    public virtual async Task WriteToFileAsync(string profileDataJson)
    {
        if (Engine.Storage.DataFolder.SavingDisabled) return; // said once for the whole data folder
        try
        {
            FileSystem.CreateDirectory(GetProfileDirectory());
            KeepUnreadableFiles();
            ThrowIfNotKept(GetMainProfileFilePath());
            await FileSystem.WriteAllTextAsync(GetMainProfileFilePath(), profileDataJson);
        }
        catch (Exception e)
        {
            Log.Error(this, string.Format("Main profile write exception: {0}", e));
            return;
        }
        try
        {
            ThrowIfNotKept(GetBackupProfileFilePath());
            await FileSystem.WriteAllTextAsync(GetBackupProfileFilePath(), profileDataJson);
        }
        catch (Exception e)
        {
            Log.Error(this, string.Format("Backup profile write exception: {0}", e));
        }
    }

    /// <summary>Copies the files that could not be read aside, once, before a save replaces them. A file whose copy failed stays listed.</summary>
    void KeepUnreadableFiles()
    {
        if (_unreadableFiles.Count == 0) return;
        for (int n = 0; n < _unreadableFiles.Count;)
        {
            var path = _unreadableFiles[n];
            try
            {
                if (FileSystem.FileExists(path))
                {
                    var copy = FileSystem.KeepAside(path);
                    Log.Warning(this, "Unreadable profile file kept as " + copy);
                }
                _unreadableFiles.RemoveAt(n);
            }
            catch (Exception e)
            {
                Log.Error(this, string.Format("Could not keep unreadable profile file {0}: {1}", path, e));
                n++;
            }
        }
    }

    // The only copy of what could not be read is not overwritten; a later save tries to keep it again.
    void ThrowIfNotKept(string path)
    {
        if (_unreadableFiles.Contains(path)) throw new IOException("The unreadable file " + path + " could not be kept, so it is not replaced.");
    }

    void SubscribeGameTime()
    {
        var events = EngineEventsObserver.Instance;
        events.UpdateEvent -= CountGameTime;
        events.UpdateEvent += CountGameTime;
        _skipFrame = true; // the first frame after (re)subscribing may hold the whole time away
        _isCountingTime = true;
    }

    void UnsubscribeGameTime()
    {
        EngineEventsObserver.Instance.UpdateEvent -= CountGameTime;
        _isCountingTime = false;
    }

    void CountGameTime()
    {
        if (_skipFrame)
        {
            _skipFrame = false;
            return;
        }
        if (_profileData != null) _profileData.GameTime += Time.UnscaledDeltaTime;
    }

    void OnApplicationPause(bool paused)
    {
        if (paused) UnsubscribeGameTime();
        else if (!_isCountingTime && _profileData != null) SubscribeGameTime();
    }
}
