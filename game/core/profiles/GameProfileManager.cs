using System.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes;
using Vellum.Profiles;
using Vellum.Tools.Counters;
using Vellum.Tools.Events;
using Vellum.Tools.Logger;
using Vellum.Windows;

namespace Game.Scripts.Profiles;

/// <summary>What the profile manager needs of the cutscenes: the running one and its start and end.</summary>
public interface ISaveBlockingCutscenes
{
    event Action<CutsceneBalance>? CutsceneStartedEvent;
    event Action<CutsceneBalance>? CutsceneCompletedEvent;
    CutsceneBalance? CurrentCutscene { get; }
}

/// <summary>What the profile manager needs of the challenges: the running one, its start, completion and end.</summary>
public interface ISaveBlockingChallenges
{
    event Action<ChallengeBalance>? ChallengeStartedEvent;
    event Action<ChallengeBalance>? ChallengeCompletedEvent;
    /// <summary>Raised when the current challenge ends, completed or not, while it is still current.</summary>
    event Action? ChallengeFinishedEvent;
    ChallengeBalance? CurrentChallenge { get; }
}

/// <summary>
/// Decides when the profile is written: whenever a window closes, the application pauses or quits, but not
/// while a cutscene that plays once or a challenge runs; saves asked for meanwhile are made when the last
/// blocker goes. The start and the end of such a cutscene are always saved.
/// </summary>
public static class GameProfileManager
{
    /// <summary>How long a quit waits for the last save to reach the disk.</summary>
    public static readonly TimeSpan QuitSaveTimeout = TimeSpan.FromSeconds(5);

    sealed class State
    {
        public readonly ObjectsCounter SaveBlockers = new();
        public bool IsSaveRequested;
        public bool IsInitialized;
        public IProfileController? Profile;
        public ISaveBlockingChallenges? Challenges;
        public ChallengeBalance? BlockingChallenge;
    }

    // One per run of the loop: a new run starts without blockers or requests.
    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>The objects that forbid saving now: the running cutscene's or challenge's record.</summary>
    public static ObjectsCounter SaveBlockers => Local.Value.SaveBlockers;

    public static bool IsSaveRequested => Local.Value.IsSaveRequested;

    /// <summary>Called once at the game start.</summary>
    public static void Init() => Init(Core.Profile, Core.Windows.Manager, cutscenes: Core.Cutscenes.Controller, challenges: Core.Models.Challenges);

    public static void Init(IProfileController profile, IWindowsManager windowsManager, ISaveBlockingCutscenes? cutscenes, ISaveBlockingChallenges? challenges)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(windowsManager);
        var state = Local.Value;
        if (state.IsInitialized)
        {
            Log.Error(typeof(GameProfileManager), "Already initialized");
            return;
        }
        state.IsInitialized = true;
        state.Profile = profile;
        state.Challenges = challenges;

        windowsManager.WindowStateChangedEvent += OnWindowStateChanged;
        var events = EngineEventsObserver.Instance;
        events.ApplicationPauseEvent += OnApplicationPause;
        if (cutscenes != null)
        {
            cutscenes.CutsceneStartedEvent += OnCutsceneStarted;
            cutscenes.CutsceneCompletedEvent += OnCutsceneCompleted;
        }
        if (challenges != null)
        {
            challenges.ChallengeStartedEvent += OnChallengeStarted;
            challenges.ChallengeCompletedEvent += OnChallengeCompleted;
            challenges.ChallengeFinishedEvent += OnChallengeFinished;
        }
        state.SaveBlockers.BecameEmptyEvent += OnSaveBlockersEmpty;

        // A game restored in the middle of such a stretch starts blocked.
        if (cutscenes?.CurrentCutscene is { isRepeatable: false } cutscene) state.SaveBlockers.Add(cutscene);
        if (challenges?.CurrentChallenge is { } challenge) AddChallengeBlocker(challenge);

        // A desktop window can be closed without the game ever pausing, so quitting saves too.
        events.ApplicationQuitEvent += OnApplicationQuit;
        if (Application.IsEditor)
        {
            var editor = new SceneObject("ProfileEditor");
            editor.KeepAcrossLoads();
            editor.AddComponent<ProfileEditor>();
        }
    }

    public static void TrySave()
    {
        var state = Local.Value;
        if (state.SaveBlockers.Any)
        {
            state.IsSaveRequested = true;
            return;
        }
        Save();
    }

    public static void Save()
    {
        var state = Local.Value;
        state.IsSaveRequested = false;
        (state.Profile ?? Core.Profile)?.Save();
    }

    static void OnWindowStateChanged(Type windowType, WindowState windowState)
    {
        if (windowState == WindowState.Closed) TrySave();
    }

    static void OnApplicationPause(bool paused)
    {
        if (paused) TrySave();
    }

    static void OnCutsceneStarted(CutsceneBalance cutscene)
    {
        if (cutscene.isRepeatable) return;
        Save();
        SaveBlockers.Add(cutscene);
    }

    static void OnCutsceneCompleted(CutsceneBalance cutscene)
    {
        if (cutscene.isRepeatable) return;
        Save();
        SaveBlockers.Remove(cutscene);
    }

    static void OnChallengeStarted(ChallengeBalance challenge)
    {
        TrySave();
        AddChallengeBlocker(challenge);
    }

    static void OnChallengeCompleted(ChallengeBalance challenge)
    {
        var state = Local.Value;
        if (ReferenceEquals(state.BlockingChallenge, challenge)) state.BlockingChallenge = null;
        SaveBlockers.Remove(challenge);
    }

    // A challenge that ends without being completed (lost, given up) must not hold saving back for the rest of the run.
    static void OnChallengeFinished()
    {
        var state = Local.Value;
        var challenge = state.BlockingChallenge ?? state.Challenges?.CurrentChallenge;
        state.BlockingChallenge = null;
        if (challenge != null) SaveBlockers.Remove(challenge);
    }

    static void AddChallengeBlocker(ChallengeBalance challenge)
    {
        Local.Value.BlockingChallenge = challenge;
        SaveBlockers.Add(challenge);
    }

    static void OnSaveBlockersEmpty()
    {
        if (Local.Value.IsSaveRequested) Save();
    }

    static void OnApplicationQuit()
    {
        TrySave();
        WaitForSaveToFinish();
    }

    /// <summary>Runs the main thread's pending work until the profile store has finished writing, or the time-out passes.</summary>
    static void WaitForSaveToFinish()
    {
        if (Local.Value.Profile is not ProfileController store || !EngineLoop.HasCurrent) return;
        var context = EngineLoop.Current.SyncContext;
        var clock = Stopwatch.StartNew();
        while (store.IsSaving && clock.Elapsed < QuitSaveTimeout)
        {
            context.Pump();
            if (store.IsSaving) Thread.Sleep(1);
        }
        if (store.IsSaving) Log.Error(typeof(GameProfileManager), "The profile was still being written when the game quit");
    }
}
