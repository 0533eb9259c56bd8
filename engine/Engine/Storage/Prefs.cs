using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Hosting;

namespace Engine.Storage;

/// <summary>Stored preferences: small typed values kept between runs.</summary>
public interface IPrefsStore
{
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    bool TryGet(string key, out JsonValue? value);
    void Set(string key, JsonValue value);
    void Save();
}

/// <summary>The running loop's preferences: the store the host gave it, in memory by default.</summary>
public static class Prefs
{
    public static IPrefsStore Store => PrefsStorage.Current.Store;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();

    public static int GetInt(string key, int fallback = 0) =>
        Store.TryGet(key, out var v) && v != null
            ? v.TryGetValue(out int i) ? i
            : Number(v, out var d) && d >= int.MinValue && d <= int.MaxValue ? (int)d : fallback
            : fallback;

    public static float GetFloat(string key, float fallback = 0f) =>
        Store.TryGet(key, out var v) && v != null && Number(v, out var d) && float.IsFinite((float)d) ? (float)d : fallback;

    public static string GetString(string key, string fallback = "") =>
        Store.TryGet(key, out var v) && v != null && v.TryGetValue(out string? s) ? s : fallback;

    public static bool GetBool(string key, bool fallback = false) =>
        Store.TryGet(key, out var v) && v != null ? v.TryGetValue(out bool b) ? b : v.TryGetValue(out int i) ? i != 0 : fallback : fallback;

    /// <summary>Reads any stored number, whether it was written as an int, a float or came from the file.</summary>
    static bool Number(JsonValue v, out double d)
    {
        if (v.TryGetValue(out d)) return true;
        if (v.TryGetValue(out int i)) { d = i; return true; }
        if (v.TryGetValue(out float f)) { d = f; return true; }
        if (v.TryGetValue(out JsonElement e) && e.ValueKind == JsonValueKind.Number) { d = e.GetDouble(); return true; }
        return false;
    }

    public static void SetInt(string key, int value) => Store.Set(key, JsonValue.Create(value));
    /// <summary>A value that is not a finite number cannot be written to the file, so it is refused.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            EngineLog.Warning($"Preference '{key}' was not set: {value} is not a finite number.");
            return;
        }
        Store.Set(key, JsonValue.Create((double)value));
    }

    /// <summary>A lone surrogate cannot be written as UTF-8; it is stored as U+FFFD.</summary>
    public static void SetString(string key, string value)
    {
        if (DataFiles.HasUnpairedSurrogate(value))
        {
            EngineLog.Warning($"Preference '{key}' holds text that is not valid Unicode; the broken characters are stored as U+FFFD.");
            value = DataFiles.RepairSurrogates(value);
        }
        Store.Set(key, JsonValue.Create(value));
    }
    public static void SetBool(string key, bool value) => Store.Set(key, JsonValue.Create(value));
}

/// <summary>
/// The storage system: owns the run's prefs store, writes settled changes at the end of each frame (a crash must
/// not lose the player's settings) and whatever is left when the loop shuts down.
/// </summary>
internal sealed class PrefsStorage : IFrameSystem
{
    static readonly LoopLocal<PrefsStorage> Local = new(static loop => new PrefsStorage(loop.Options.Prefs ?? new MemoryPrefsStore()));

    public static PrefsStorage Current => Local.Value;

    PrefsStorage(IPrefsStore store) { Store = store; }

    public IPrefsStore Store { get; }

    public void Tick(FramePhase phase)
    {
        if (Store is not FilePrefsStore file) return;
        if (phase == FramePhase.Shutdown)
        {
            if (file.Dirty) file.Save();
        }
        else file.SaveIfSettled(Time.UnscaledTimeAsDouble);
    }
}

public class MemoryPrefsStore : IPrefsStore
{
    protected readonly SortedDictionary<string, JsonValue> Values = new(StringComparer.Ordinal);

    public bool HasKey(string key) { EnsureLoaded(); return Values.ContainsKey(key); }
    public void DeleteKey(string key) { EnsureLoaded(); if (Values.Remove(key)) Changed(); }
    public void DeleteAll() { EnsureLoaded(); Values.Clear(); Changed(); }
    public bool TryGet(string key, out JsonValue? value) { EnsureLoaded(); var ok = Values.TryGetValue(key, out var v); value = v; return ok; }
    public void Set(string key, JsonValue value) { EnsureLoaded(); Values[key] = value; Changed(); }
    public virtual void Save() { }
    protected virtual void Changed() { }
    /// <summary>Called before every access; a stored set reads its file here.</summary>
    protected virtual void EnsureLoaded() { }
}

/// <summary>
/// Prefs in <c>prefs.json</c>. Written atomically on <see cref="Save"/> (and at the end of a frame once a change
/// has settled). A file that cannot be read is kept as <c>prefs.json.broken-STAMP</c> and defaults are used;
/// single values that cannot be kept are dropped with a warning. A write that fails is retried later, less and
/// less often, and reported once until it works again.
/// </summary>
public sealed class FilePrefsStore : MemoryPrefsStore
{
    /// <summary>Prefs are a handful of small values; anything bigger is not ours.</summary>
    public const long MaxFileBytes = 1024 * 1024;
    /// <summary>Unscaled seconds a change waits before it is written, so a dragged slider is one write, not sixty.</summary>
    public const double SaveDelay = 0.5;
    /// <summary>The longest wait between two tries of a write that keeps failing.</summary>
    public const double MaxRetryDelay = 60;

    static readonly JsonDocumentOptions ReadOptions = new() { AllowDuplicateProperties = false, MaxDepth = 64 };
    static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    readonly IFileLayer? _files;
    double _changedAt;
    double _retryAt;
    double _retryDelay;
    bool _failing;
    /// <summary>The unreadable file could not be set aside yet: it is not overwritten until it is.</summary>
    bool _brokenNotKept;

    /// <summary>The file is read on first use, once the run's log is listening, so what is wrong with it is logged.</summary>
    public FilePrefsStore(string folder, IFileLayer? files = null)
    {
        FilePath = Path.Combine(folder, "prefs.json");
        _files = files;
    }

    bool _loaded;

    protected override void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        Load();
    }

    public string FilePath { get; }
    public bool Dirty { get; private set; }
    IFileLayer Files => _files ?? DataFolder.Files;

    void Load()
    {
        var files = Files;
        if (files.KindOf(FilePath) == EntryKind.Missing) return;
        try
        {
            var text = DataFiles.ReadText(FilePath, MaxFileBytes, files, out var repaired);
            if (repaired) EngineLog.Warning($"Preferences file '{FilePath}' is not valid UTF-8; the broken characters were read as U+FFFD.");
            using var doc = JsonDocument.Parse(text, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            bool lost = repaired;
            foreach (var member in doc.RootElement.EnumerateObject()) lost |= !Keep(member);
            // The next save writes what was kept; the file as it was stays beside it.
            if (lost) KeepFileAside(null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException || DataFiles.IsFileError(e))
        {
            Values.Clear();
            KeepFileAside($"Preferences file '{FilePath}' is unreadable ({e.Message}); using defaults");
        }
    }

    void KeepFileAside(string? problem)
    {
        var what = problem ?? $"Preferences file '{FilePath}' had values that were dropped";
        try
        {
            var kept = DataFiles.KeepAside(FilePath, Files);
            EngineLog.Warning($"{what}; the file is kept as '{kept}'.");
        }
        catch (Exception copy) when (DataFiles.IsFileError(copy))
        {
            _brokenNotKept = true;
            EngineLog.Warning($"{what}. It could not be kept aside ({copy.Message}), so it is not replaced.");
        }
    }

    /// <summary>Takes one stored value if it can be written back as it is; warns about the rest.</summary>
    bool Keep(JsonProperty member)
    {
        string key;
        try { key = member.Name; }
        catch (InvalidOperationException)
        {
            EngineLog.Warning($"Preferences file '{FilePath}': a value was dropped: its key is not valid Unicode.");
            return false;
        }
        var value = member.Value;
        string? problem = value.ValueKind switch
        {
            JsonValueKind.Object or JsonValueKind.Array => "it is a list or an object, and preferences hold single values",
            JsonValueKind.Null => "it is null",
            JsonValueKind.Number when !value.TryGetDouble(out var d) || !double.IsFinite(d) => "it is not a finite number",
            JsonValueKind.String when !IsValidText(value) => "its text is not valid Unicode",
            _ => null,
        };
        if (problem != null || DataFiles.HasUnpairedSurrogate(key))
        {
            EngineLog.Warning($"Preferences file '{FilePath}': the value of '{DataFiles.RepairSurrogates(key)}' was dropped: {problem ?? "its key is not valid Unicode"}.");
            return false;
        }
        Values[key] = JsonValue.Create(value.Clone())!;
        return true;
    }

    static bool IsValidText(JsonElement value)
    {
        try { return !DataFiles.HasUnpairedSurrogate(value.GetString()!); }
        catch (InvalidOperationException) { return false; }
    }

    protected override void Changed()
    {
        Dirty = true;
        _changedAt = EngineLoop.HasCurrent ? Time.UnscaledTimeAsDouble : 0;
    }

    /// <summary>Writes pending changes once they have settled; called at the end of each frame.</summary>
    public void SaveIfSettled(double now)
    {
        if (!Dirty || now - _changedAt < SaveDelay) return;
        if (_failing && now < _retryAt) return;
        if (!TryWrite(out var error))
        {
            _retryDelay = _failing ? Math.Min(_retryDelay * 2, MaxRetryDelay) : 1;
            _retryAt = now + _retryDelay;
            Report(error!);
        }
    }

    public override void Save()
    {
        EnsureLoaded();
        if (!TryWrite(out var error)) Report(error!);
    }

    void Report(string error)
    {
        if (_failing) return; // said once; a later success says it works again
        _failing = true;
        EngineLog.Error($"Could not save preferences to '{FilePath}': {error}. Trying again later.");
    }

    bool TryWrite(out string? error)
    {
        error = null;
        if (DataFolder.SavingDisabled) return true; // said once already, for the whole data folder
        var files = Files;
        try
        {
            if (_brokenNotKept)
            {
                var kept = DataFiles.KeepAside(FilePath, files);
                _brokenNotKept = false;
                EngineLog.Warning($"The unreadable preferences file is kept as '{kept}'.");
            }
            var obj = new JsonObject();
            foreach (var (k, v) in Values) obj[k] = v.DeepClone();
            AtomicFile.WriteAllText(FilePath, obj.ToJsonString(WriteOptions), files);
        }
        catch (Exception e) when (DataFiles.IsFileError(e) || e is InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
        Dirty = false;
        if (_failing)
        {
            _failing = false;
            EngineLog.Info($"Preferences are saved to '{FilePath}' again.");
        }
        return true;
    }
}
