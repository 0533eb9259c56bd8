using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Balance.Cutscenes.Actions;
using Game.Scripts.Cutscenes;
using Game.Scripts.Models.Cutscenes;
using Game.Scripts.Profiles;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Speeches;
using Game.Tests.Startup;
using Vellum.Analytics;
using Vellum.Tools.ObjectsHolder;
using Vellum.Windows;

namespace Game.Tests.Cutscenes;

/// <summary>Sends nothing; keeps the events it was given.</summary>
sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<AnalyticsEventInfo> Events = new();
    public float PriceMultiplier => 1f;
    public void SetUserProperty(string name, object? value, bool important = false) { }
    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties, bool important = false) { }
    public void TrackEvent(AnalyticsEventInfo eventInfo) => Events.Add(eventInfo);
    public void TrackPurchaseVerified(object storeProduct, IReadOnlyDictionary<string, object?> properties) { }
}

/// <summary>
/// The run's models over the shipped balance with the given cutscenes in it, the window manager with the dialog
/// window, and the cutscenes controller wired to the profile manager as the game start does.
/// </summary>
sealed class CutsceneKit : IDisposable
{
    readonly CutsceneBalance[] _cutscenes;
    public RunKit Run { get; }
    public WindowsManager Windows { get; private set; } = null!;
    public CutscenesController Controller { get; private set; } = null!;
    public RecordingAnalytics Analytics { get; private set; } = null!;
    /// <summary>"started ID" and "completed ID", in the order the controller told them.</summary>
    public readonly List<string> Events = new();

    public CutsceneKit(params CutsceneBalance[] cutscenes)
    {
        _cutscenes = cutscenes;
        Run = new RunKit(editBalance: b => b.cutscenes.entries = _cutscenes);
        Bind();
    }

    public HeadlessHost Host => Run.Host;
    public CutscenesModel Model => Core.Models.Cutscenes!;

    void Bind()
    {
        Run.Host.RenderEachFrame = false;
        Windows = StartupKit.NewWindowsManager();
        Windows.AddWindowTemplate(DialogWindow.CreateTemplate());
        Core.Windows.Opener = new WindowOpenersManager();
        Analytics = new RecordingAnalytics();
        Core.Analytics = Analytics;
        Controller = CutscenesSetup.CreateController();
        CutscenesSetup.Bind(Controller);
        GameProfileManager.Init(Core.Profile, Windows, Controller, null);
        Controller.CutsceneStartedEvent += c => Events.Add("started " + c.Id);
        Controller.CutsceneCompletedEvent += c => Events.Add("completed " + c.Id);
    }

    /// <summary>Saves, ends this launch and starts the next over the same files, with a new controller.</summary>
    public void Restart()
    {
        Events.Clear();
        Run.Restart();
        Bind();
    }

    public static CutsceneBalance Cutscene(string id, params CutsceneAction[] actions)
    {
        var cutscene = new CutsceneBalance { Name = id, actions = actions };
        cutscene.Validate();
        return cutscene;
    }

    /// <summary>A scene object announced under <paramref name="id"/>, with what the test adds before it is announced.</summary>
    public static SceneObject Registered(string id, Action<SceneObject>? build = null)
    {
        var o = new SceneObject(id);
        o.SetActive(false);
        o.AddComponent<ObjectId>().objectId = id;
        build?.Invoke(o);
        o.SetActive(true);
        return o;
    }

    public List<string> Performed() => Host.Infos().Where(l => l.Contains("Perform [", StringComparison.Ordinal)).ToList();
    public List<string> Errors() => Host.Lines(LogType.Error);

    /// <summary>The cutscenes node of the profile as last written.</summary>
    public JsonNode SavedCutscenes()
    {
        var root = JsonNode.Parse(Run.MainFile)!;
        return FindNode(root, "Cutscenes") ?? throw new InvalidOperationException("no Cutscenes node in " + Run.MainFile);
    }

    static JsonNode? FindNode(JsonNode node, string name)
    {
        if (node is JsonObject o)
            foreach (var (key, value) in o)
            {
                if (key == name && value is JsonObject) return value;
                if (value != null && FindNode(value, name) is { } found) return found;
            }
        if (node is JsonArray a)
            foreach (var item in a)
                if (item != null && FindNode(item, name) is { } found) return found;
        return null;
    }

    public void Dispose() => Run.Dispose();
}
