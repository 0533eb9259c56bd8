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
        Store.TryGet(key, out var v) && v != null && Number(v, out var d) ? (float)d : fallback;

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
    public static void SetFloat(string key, float value) => Store.Set(key, JsonValue.Create((double)value));
    public static void SetString(string key, string value) => Store.Set(key, JsonValue.Create(value));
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

    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) { if (Values.Remove(key)) Changed(); }
    public void DeleteAll() { Values.Clear(); Changed(); }
    public bool TryGet(string key, out JsonValue? value) { var ok = Values.TryGetValue(key, out var v); value = v; return ok; }
    public void Set(string key, JsonValue value) { Values[key] = value; Changed(); }
    public virtual void Save() { }
    protected virtual void Changed() { }
}

/// <summary>
/// Prefs in <c>prefs.json</c>. Written atomically on <see cref="Save"/> (and by the host at the end of a frame
/// when something changed). A file that cannot be read is kept as <c>prefs.json.broken</c> and defaults are used.
/// </summary>
public sealed class FilePrefsStore : MemoryPrefsStore
{
    public FilePrefsStore(string folder)
    {
        FilePath = Path.Combine(folder, "prefs.json");
        Load();
    }

    public string FilePath { get; }
    public bool Dirty { get; private set; }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath));
            if (node is not JsonObject obj) throw new JsonException("the top level is not an object");
            foreach (var (k, v) in obj)
            {
                if (v is JsonValue jv) Values[k] = JsonValue.Create(jv.GetValue<JsonElement>())!;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            var broken = FilePath + ".broken";
            EngineLog.Warning($"Preferences file '{FilePath}' is unreadable ({e.Message}); using defaults and keeping it as '{broken}'.");
            Values.Clear();
            try { File.Copy(FilePath, broken, true); }
            catch (IOException copy) { EngineLog.Warning($"Could not keep the broken preferences file: {copy.Message}"); }
        }
    }

    /// <summary>Unscaled seconds a change waits before it is written, so a dragged slider is one write, not sixty.</summary>
    public const double SaveDelay = 0.5;
    double _changedAt;

    protected override void Changed()
    {
        Dirty = true;
        _changedAt = Hosting.EngineLoop.HasCurrent ? Hosting.Time.UnscaledTimeAsDouble : 0;
    }

    /// <summary>Writes pending changes once they have settled; the loop calls this at the end of each frame.</summary>
    public void SaveIfSettled(double now)
    {
        if (Dirty && now - _changedAt >= SaveDelay) Save();
    }

    public override void Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in Values) obj[k] = v.DeepClone();
        try
        {
            AtomicFile.WriteAllText(FilePath, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            Dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Could not save preferences to '{FilePath}': {e.Message}");
        }
    }
}
