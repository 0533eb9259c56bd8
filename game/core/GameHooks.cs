using Engine.Hosting;
using Game.Scripts.Battle;
using Game.Scripts.Battle.Obstacles;
using Game.Scripts.Characters.Brain;
using Game.Scripts.Rewards;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Helpers;
using Vellum.Tools.Logger;

namespace Game.Scripts;

/// <summary>One settable hook: where it is, who sets it, and what it waits for while nothing does.</summary>
public sealed class GameHook
{
    readonly Func<bool> _isSet;

    public GameHook(string name, string owner, string? waitsFor, string whenUnset, Func<bool> isSet)
    {
        Name = name;
        Owner = owner;
        WaitsFor = waitsFor;
        _isSet = isSet;
        UnsetMessage = "Hook " + name + " is not set: " + whenUnset + (waitsFor != null ? " (waits for " + waitsFor + ")" : " (set by " + owner + ")");
    }

    public string Name { get; }
    /// <summary>What sets the hook when it is created (for a waiting hook, what will).</summary>
    public string Owner { get; }
    /// <summary>The feature still to come that will set it; none when its owner exists.</summary>
    public string? WaitsFor { get; }
    /// <summary>The error told when the hook is used unset; made once so that telling it builds no text.</summary>
    public string UnsetMessage { get; }
    public bool IsSet => _isSet();

    public override string ToString() => Name;
}

/// <summary>
/// Every settable hook of the game: a place that calls on something another part brings. Each hook has one owner,
/// which sets it when it is created; the ones whose owner is still to come say what they wait for. A hook used
/// while unset tells so once per run (<see cref="ReportUnset"/>) and the caller goes on without it.
/// </summary>
public static class GameHooks
{
    // Set at the start by the initializer.
    public static readonly GameHook Battles = new("RoomServices.Battles", "Initializer", null,
        "a battle phase has no battle and waits", static () => RoomServices.Battles != null);
    public static readonly GameHook RewardPhases = new("RoomServices.RewardPhases", "Initializer", null,
        "a reward phase spawns no rewards", static () => RoomServices.RewardPhases != null);
    public static readonly GameHook Challenges = new("RoomServices.Challenges", "Initializer (the challenges model)", null,
        "rooms never see a challenge", static () => RoomServices.Challenges != null);
    public static readonly GameHook TalentsBuildings = new("TalentsModel.Buildings", "Initializer (the buildings model)", null,
        "the trainer counts as at its first level", static () => Core.Models.Talents?.Buildings != null);
    public static readonly GameHook TakeChest = new("ChestRewardGiver.TakeChest", "Initializer (the chests model)", null,
        "a chest reward cannot be given", static () => ChestRewardGiver.TakeChest != null);
    public static readonly GameHook CurrentStage = new("GameScenesChanger.CurrentStage", "Initializer (the sessions model)", null,
        "a room's splash shows no stage", static () => Core.ScenesChanger?.CurrentStage != null);
    public static readonly GameHook ObstacleLauncher = new("ObstacleProjectiles.Launcher", "GameSkills (the projectiles)", null,
        "an obstacle aims but throws nothing", static () => ObstacleProjectiles.Launcher != null);
    public static readonly GameHook OpenMap = new("RoomServices.OpenMap", "Initializer (the map window)", null,
        "the hub's portal leads nowhere", static () => RoomServices.OpenMap != null);
    public static readonly GameHook ChallengePlayerControllers = new("RoomServices.ChallengePlayerControllers", "Initializer", null,
        "a challenge's hero is made as a run's", static () => RoomServices.ChallengePlayerControllers != null);
    public static readonly GameHook OpenResurrection = new("SessionBattleManager.OpenResurrection", "DeathWindows", null,
        "the hero's death gives the run up without an offer", static () => SessionBattleManager.OpenResurrection != null);

    public static readonly GameHook Ads = new("Core.Prices.Services.Ads", "Initializer (the advertisement model)", null,
        "an advertisement price is never paid", static () => Core.Prices.Services.Ads != null);
    public static readonly GameHook InApps = new("Core.Prices.Services.InApps", "Initializer (the in-app offers model)", null,
        "a store price is never paid", static () => Core.Prices.Services.InApps != null);

    // Set by the scene "Initializer" as it makes its objects.
    public static readonly GameHook RoomSounds = new("FxSoundController.RoomContainer", "InitializerScene", null,
        "sounds follow the listener instead of sounding where they are made", static () => Core.Audio.FxSound?.RoomContainer != null);
    public static readonly GameHook PoolsWarmup = new("PoolsController room to warm up", "InitializerScene", null,
        "a room's enemies are made during play", PoolsWarmUpRooms);

    // Set by the rooms' own parts when they are first made.
    public static readonly GameHook RoomRewardViews = new("RewardViews.RoomTemplateOf", "RewardTemplates", null,
        "a room's reward shows no view", static () => RewardViews.RoomTemplateOf != null);
    public static readonly GameHook LiveEnemiesCount = new("BrainServices.LiveEnemiesCountSource", "BattleController", null,
        "brains count no live enemies", static () => BrainServices.LiveEnemiesCountSource != null);

    // Set by the initializer as it binds the cutscenes.
    public static readonly GameHook OpenDialogWindow = new("SpeechesController.OpenDialogWindow", "CutscenesSetup (the dialog window)", null,
        "a dialog is not shown", static () => SpeechesController.OpenDialogWindow != null);
    public static readonly GameHook SpeechMade = new("SpeechesController.SpeechMade", "CutscenesSetup (the speeches model)", null,
        "a speech made is not recorded", static () => SpeechesController.SpeechMade != null);

    static bool PoolsWarmUpRooms()
    {
        var controllers = new List<Utils.PoolsController>();
        Engine.Scenes.SceneObject.FindAll(controllers, includeInactive: true);
        foreach (var controller in controllers)
            if (controller.WarmsUpRooms) return true;
        return false;
    }

    public static IReadOnlyList<GameHook> All { get; } =
    [
        Battles, RewardPhases, Challenges, TalentsBuildings, TakeChest, CurrentStage, ObstacleLauncher, OpenMap, ChallengePlayerControllers,
        OpenResurrection, RoomSounds, PoolsWarmup, RoomRewardViews, LiveEnemiesCount,
        OpenDialogWindow, SpeechMade, Ads, InApps,
    ];

    sealed class State
    {
        public readonly HashSet<GameHook> Reported = new();
    }

    // A new run tells again what it misses.
    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>Tells once per run that the hook was needed while unset; never throws.</summary>
    public static void ReportUnset(GameHook hook)
    {
        if (Local.Value.Reported.Add(hook)) Log.Error(typeof(GameHooks), hook.UnsetMessage);
    }
}
