using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Scenes;
using Game.Scripts.Windows.Difficulty;
using Game.Scripts.Windows.Map;
using Vellum.Windows;

namespace GameTestSupport;

/// <summary>
/// The whole game as one player plays it from a fresh profile: the stage player in the runs, the hub player on
/// each return to the hub, then the stage player again to the portal, the map and the next run. Watches every
/// window the game opens so a test can tell which never closed.
/// </summary>
public sealed class WholeGamePlayer
{
    readonly IPlayHost _host;
    readonly Dictionary<string, WindowState> _windows = new(StringComparer.Ordinal);
    WindowStateChangedDelegate? _onWindow;
    IWindowsManager? _watched;
    bool _wasInHub, _visiting;

    public WholeGamePlayer(HeadlessHost host, int seed) : this(new HeadlessPlayHost(host), seed) { }

    public WholeGamePlayer(IPlayHost host, int seed)
    {
        _host = host;
        Stage = new ScriptedPlayer(host, seed) { StuckSeconds = 180f };
        Hub = new HubScriptedPlayer(host);
    }

    public ScriptedPlayer Stage { get; }
    public HubScriptedPlayer Hub { get; }
    /// <summary>Runs that ended back in the hub, by stage id and result.</summary>
    public List<(string stage, BattleResultId result)> Runs { get; } = new();
    public int Frames { get; private set; }
    string? _runStage;

    /// <summary>Why a player gave up, with what the screen showed then.</summary>
    public string? Failure => Hub.Failure ?? (Stage.Failure == null ? null : $"{Stage.Failure}; on screen: {_screenAtFailure}");
    string? _screenAtFailure;

    /// <summary>Windows whose last state was not closed, by type name.</summary>
    public IEnumerable<string> WindowsLeftOpen => _windows.Where(w => w.Value != WindowState.Closed).Select(w => $"{w.Key} ({w.Value})");
    public IReadOnlyCollection<string> WindowsOpened => _windows.Keys;

    /// <summary>Idle in the hub: no run, no loading, the hero stands there.</summary>
    public static bool InHub() => Core.Models.Sessions is { } s && !s.Current.IsActive && SceneManager.ActiveScene?.Name == SceneName.Hub
        && Core.ScenesChanger is { IsSceneLoading: false } && Core.Current.Room?.Player != null;

    /// <summary>In the hub with this arrival's visit done: where a player stops or sets out again.</summary>
    public bool RestingInHub => _wasInHub && !_visiting && InHub();

    /// <summary>
    /// The end of the play: back in the hub with the first stage won, and the second won too or
    /// <paramref name="laterRuns"/> runs played after the first stage's win.
    /// </summary>
    public bool IsGameDone(int laterRuns)
    {
        if (!RestingInHub || !Won("Stage_1")) return false;
        if (Won("Stage_2")) return true;
        var firstWin = Runs.FindIndex(r => r.stage == "Stage_1" && r.result == BattleResultId.Won);
        return firstWin >= 0 && Runs.Count - 1 - firstWin >= laterRuns;
    }

    /// <summary>Plays until <paramref name="done"/> holds, the budget runs out or a player gives up; true if done.</summary>
    public bool PlayUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            if (Failure != null) return false;
            Step();
        }
        return done();
    }

    public void Step()
    {
        Watch();
        var inHub = InHub();
        if (inHub && !_wasInHub)
        {
            if (_runStage != null) Runs.Add((_runStage, Core.Models.Sessions.LastBattleResultId));
            _runStage = null;
            Hub.BeginVisit();
            _visiting = true;
        }
        _wasInHub = inHub;
        if (Core.Models.Sessions?.Current is { IsActive: true, StageBalance: { } stage } && !Core.Models.Sessions.IsIntro) _runStage = stage.Id;
        Frames++;
        if (_visiting && inHub && !Hub.IsVisitDone)
        {
            Hub.Step();
            return;
        }
        _visiting = false;
        if (ChooseOnMap()) return;
        Stage.Step();
        if (Stage.Failure != null) _screenAtFailure ??= Screen();
    }

    /// <summary>
    /// On the map a player goes on to the farthest stage it shows open: a click on its marker asks for the
    /// difficulty, which the stage player then takes. The frames the click takes to answer are waited out.
    /// </summary>
    bool ChooseOnMap()
    {
        var windows = Core.Windows.Manager;
        if (windows == null || !windows.IsOpened<MapWindow>() || windows.GetCurrentState<DifficultiesWindow>() != WindowState.Closed)
        {
            _mapClickedAt = -1;
            return false;
        }
        if (_mapClickedAt >= 0)
        {
            if (Frames - _mapClickedAt > 60) return false; // the click did nothing: the stage player's Enter takes what the map suggests
            Frames++;
            _host.Step();
            return true;
        }
        var map = SceneObject.FindFirst<MapWindow>()?.map;
        MapStageView? farthest = null;
        if (map != null)
            foreach (var data in map.stages)
            {
                var view = data.stageView;
                if (HubScriptedPlayer.Usable(view.button) && !view.isLockedIndicator.ActiveSelf && data.hidingFog is not { ActiveSelf: true }
                    && HubScriptedPlayer.OnScreen(HubScriptedPlayer.ScreenPoint(view.button)))
                    farthest = view;
            }
        if (farthest == null) return false;
        _host.Input.Click(HubScriptedPlayer.ScreenPoint(farthest.button));
        StagesTaken.Add(farthest.title.Text);
        _mapClickedAt = Frames++;
        _host.Step();
        return true;
    }

    int _mapClickedAt = -1;
    /// <summary>The titles of the stages clicked on the map, in turn.</summary>
    public List<string> StagesTaken { get; } = new();

    void Watch()
    {
        var manager = Core.Windows.Manager;
        if (manager == null || ReferenceEquals(manager, _watched)) return;
        if (_watched != null && _onWindow != null) _watched.WindowStateChangedEvent -= _onWindow;
        _onWindow ??= (type, state) => _windows[type.Name] = state;
        manager.WindowStateChangedEvent += _onWindow;
        _watched = manager;
    }

    /// <summary>What the screen shows now: the scene, the windows over it and where the run stands.</summary>
    public static string Screen()
    {
        var windows = Core.Windows.Manager?.GetCurrentWindowTypes() ?? [];
        var shown = windows.Count == 0 ? "no window" : "windows " + string.Join(", ", windows.Select(t => t.Name));
        return $"scene {SceneManager.ActiveScene?.Name}, {shown}, {ScriptedPlayer.Where()}";
    }

    /// <summary>Whether the stage with this id has been won at any difficulty.</summary>
    public static bool Won(string stageId)
    {
        var stage = Core.Balance.stages.entries.FirstOrDefault(s => s.Id == stageId);
        return stage != null && stage.difficulties.Any(d => Core.Models.Sessions.IsStageCompleted(stage, d.difficultyId));
    }

    public override string ToString() =>
        $"{Frames} frames ({Frames * _host.DeltaTime / 60f:0.0} game min); runs: {string.Join(", ", Runs.Select(r => $"{r.stage} {r.result}"))}; "
        + $"stage player: {Stage.Stats}; hub: {Hub.Stats}";
}
