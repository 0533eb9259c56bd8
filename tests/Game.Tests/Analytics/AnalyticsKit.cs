/*
 * Starts the game's services and analytics on top of a RunKit and reads back what the local
 * provider writes. The constructor and Restart both go through Launch, which sets up the Core
 * services first and GameAnalytics last. The reading methods parse the file anew on each call, so
 * they see what has been written by then, earlier launches on the same data folder included.
 */
using System.Text.Json;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Analytics;
using Game.Scripts.Balance;
using Game.Scripts.Pools;
using Game.Scripts.TimeTools;
using Game.Scripts.Windows;
using Game.Tests.Startup;
using Vellum.Analytics;
using Vellum.Tools.Prefs;
using Vellum.Windows;

namespace Game.Tests.Analytics;

/// <summary>One written line of the local analytics file.</summary>
public sealed record AnalyticsLine(string Kind, string? Name, JsonElement Props, string Flags)
{
    public string[] Keys => Props.EnumerateObject().Select(p => p.Name).ToArray();
    /// <summary>
    /// Throws when the line lacks the property, so a missing key fails the test at once.
    /// </summary>
    public JsonElement this[string key] => Props.GetProperty(key);
}

/// <summary>A run of the models with windows and the game's analytics made as the start-up makes them.</summary>
public sealed class AnalyticsKit : IDisposable
{
    public readonly RunKit Run;
    public WindowsManager Windows { get; private set; } = null!;

    public AnalyticsKit(bool localOn = true, Action<GameBalance>? editBalance = null, Action? beforeInit = null)
    {
        Run = new RunKit(editBalance: editBalance);
        Launch(localOn, beforeInit);
    }

    /// <summary>A new launch over the same profile and data folder, the analytics made again.</summary>
    public void Restart(bool localOn = true)
    {
        Run.Restart();
        Launch(localOn, null);
    }

    /// <summary>
    /// The beforeInit callback runs when the services and the preference are in place but analytics
    /// does not exist yet, the last chance to change what Init will find.
    /// </summary>
    void Launch(bool localOn, Action? beforeInit)
    {
        Run.Host.RenderEachFrame = false;
        Core.Pools = new SceneObject("PoolsManager").AddComponent<PoolsManager>();
        Windows = StartupKit.NewWindowsManager();
        Core.Windows.Opener = new WindowOpenersManager();
        Core.TimeManager = new SceneObject("TimeManager").AddComponent<TimeManager>();
        // False leaves the stored preference as it is and does not switch it off.
        if (localOn) PlayerBoolPrefs.SetValue(GameAnalytics.LocalEnabledPrefsKey, true);
        beforeInit?.Invoke();
        Core.Analytics = GameAnalytics.Init();
    }

    public GameAnalyticsObserver Observer => (GameAnalyticsObserver)GameAnalytics.Controller!.Observer!;

    public string FilePath => Path.Combine(Engine.Hosting.Application.PersistentDataPath, LocalAnalyticsProvider.FolderName, "local.jsonl");

    public List<AnalyticsLine> Lines()
    {
        var lines = new List<AnalyticsLine>();
        // No file counts as no lines, so a test can check that nothing was written.
        if (!File.Exists(FilePath)) return lines;
        foreach (var text in File.ReadAllLines(FilePath))
        {
            var root = JsonDocument.Parse(text).RootElement;
            var name = root.GetProperty("name");
            // The clone keeps the properties usable independently of the parsed document's
            // lifetime.
            lines.Add(new AnalyticsLine(root.GetProperty("kind").GetString()!, name.ValueKind == JsonValueKind.Null ? null : name.GetString(),
                root.GetProperty("props").Clone(), root.GetProperty("flags").GetString()!));
        }
        return lines;
    }

    public List<AnalyticsLine> Events(string name) => Lines().Where(l => l.Kind == "event" && l.Name == name).ToList();

    /// <summary>The value a user property was last set to, none when it never was.</summary>
    public JsonElement? UserProperty(string name)
    {
        JsonElement? value = null;
        // Goes through the whole file without stopping at a match, so the latest value wins.
        foreach (var line in Lines())
            if (line.Kind == "user_props" && line.Props.TryGetProperty(name, out var v)) value = v;
        return value;
    }

    public void Dispose() => Run.Dispose();
}
