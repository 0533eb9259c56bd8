/*
 * Checks which game events make GameProfileManager save the profile and which stretches hold a
 * save back until they end. World joins a headless host, a windows manager, a store that counts
 * its saves and two fakes that raise cutscene and challenge events; its Init hands them to the
 * static manager. Most tests follow the running save count after each event. The last one uses the
 * real ProfileController with a temporary folder, to see that quitting waits for writes in flight.
 */
using System.Text.Json.Serialization;
using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Profiles;
using Vellum.Profiles;
using Vellum.Tools.Version;
using Vellum.Windows;

namespace Game.Tests.Profiles;

/// <summary>Counts the saves it is asked for.</summary>
sealed class CountingProfileStore : IProfileController
{
    public int Saves;
    public ProfileData? ProfileData { get; } = new();
    public VersionNumber PrevSessionApplicationVersionNumber => default;
    public double GameTime => 0;
    public Task InitAsync(IList<JsonConverter>? jsonConverters) => Task.CompletedTask;
    /// <summary>
    /// The manager is not expected to ask the store for models, so such a call fails the test.
    /// </summary>
    public T CreateProfileModel<T>() where T : ProfileModel, new() => throw new NotSupportedException();
    public void StartProfileModels() { }
    public void Save() => Saves++;
}

sealed class FakeCutscenes : ISaveBlockingCutscenes
{
    public event Action<CutsceneBalance>? CutsceneStartedEvent;
    public event Action<CutsceneBalance>? CutsceneCompletedEvent;
    /// <summary>
    /// Settable from outside, so a test can have a cutscene already running before Init without the
    /// started event being raised.
    /// </summary>
    public CutsceneBalance? CurrentCutscene { get; set; }

    public void Play(CutsceneBalance cutscene)
    {
        // Set before the event, so a handler that reads CurrentCutscene already finds the new one.
        CurrentCutscene = cutscene;
        CutsceneStartedEvent?.Invoke(cutscene);
    }

    public void Complete()
    {
        var cutscene = CurrentCutscene!;
        // Raised while CurrentCutscene is still set and cleared only afterwards, so a listener
        // cannot take a null cutscene as the sign that it ended.
        CutsceneCompletedEvent?.Invoke(cutscene);
        CurrentCutscene = null;
    }
}

sealed class FakeChallenges : ISaveBlockingChallenges
{
    public event Action<ChallengeBalance>? ChallengeStartedEvent;
    public event Action<ChallengeBalance>? ChallengeCompletedEvent;
    public event Action? ChallengeFinishedEvent;
    public ChallengeBalance? CurrentChallenge { get; set; }

    public void Start(ChallengeBalance challenge)
    {
        CurrentChallenge = challenge;
        ChallengeStartedEvent?.Invoke(challenge);
    }

    /// <summary>As the challenges model does: completion raises its event, then the challenge finishes.</summary>
    public void Complete()
    {
        ChallengeCompletedEvent?.Invoke(CurrentChallenge!);
        Finish();
    }

    /// <summary>Lost or given up: the challenge finishes without completion.</summary>
    public void Finish()
    {
        // As with the cutscene, listeners run while CurrentChallenge still holds the ending
        // challenge. What ends the blocking has to be the event, not the property.
        ChallengeFinishedEvent?.Invoke();
        CurrentChallenge = null;
    }
}

public class GameProfileManagerTests
{
    /// <summary>
    /// isRepeatable is what separates the two cutscenes: the one that plays once saves and blocks,
    /// the repeatable one does neither.
    /// </summary>
    static readonly CutsceneBalance Intro = new() { Name = "Intro", isRepeatable = false };
    static readonly CutsceneBalance Greeting = new() { Name = "Greeting", isRepeatable = true };
    static readonly ChallengeBalance Trial = new() { Name = "Trial" };

    sealed class World : IDisposable
    {
        public readonly HeadlessHost Host = StartupKit.NewHost();
        public readonly CountingProfileStore Store = new();
        public readonly FakeCutscenes Cutscenes = new();
        public readonly FakeChallenges Challenges = new();
        public readonly WindowsManager Windows = StartupKit.NewWindowsManager();

        /// <summary>
        /// Kept apart from construction so a test can prepare the fakes first. It returns the world
        /// so that it can be chained.
        /// </summary>
        public World Init()
        {
            GameProfileManager.Init(Store, Windows, Cutscenes, Challenges);
            return this;
        }

        /// <summary>
        /// The shortest way to ask for a save: closing is what triggers it, and a window must be
        /// open to be closed.
        /// </summary>
        public void CloseAWindow()
        {
            Windows.Open<PlainWindow>();
            Windows.Close<PlainWindow>();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Every_window_close_and_every_pause_saves_but_opening_and_resuming_do_not()
    {
        using var w = new World().Init();
        w.Windows.Open<PlainWindow>();
        Assert.Equal(0, w.Store.Saves);
        w.Windows.Close<PlainWindow>();
        Assert.Equal(1, w.Store.Saves);
        w.CloseAWindow();
        Assert.Equal(2, w.Store.Saves);

        w.Host.Loop.SetPaused(true);
        Assert.Equal(3, w.Store.Saves);
        w.Host.Loop.SetPaused(false);
        Assert.Equal(3, w.Store.Saves);
    }

    [Fact]
    public void During_a_challenge_saves_wait_and_its_completion_makes_exactly_one()
    {
        using var w = new World().Init();
        w.Challenges.Start(Trial);
        Assert.Equal(1, w.Store.Saves); // the moment before it starts
        w.CloseAWindow();
        w.CloseAWindow();
        w.Host.Loop.SetPaused(true);
        Assert.Equal(1, w.Store.Saves);
        // Two closes and a pause have asked by now, yet they leave one pending request, so the
        // count later goes from 1 to 2 and not to 4.
        Assert.True(GameProfileManager.IsSaveRequested);

        // Completion raises both the completed and the finished event. The count of 2 shows that
        // the pair still leads to a single save.
        w.Challenges.Complete();
        Assert.Equal(2, w.Store.Saves);
        Assert.False(GameProfileManager.IsSaveRequested);
        Assert.False(GameProfileManager.SaveBlockers.Any);
    }

    [Fact]
    public void A_challenge_that_ends_without_completion_lets_saving_go_on()
    {
        using var w = new World().Init();
        w.Challenges.Start(Trial);
        w.CloseAWindow();
        w.Challenges.Finish(); // lost

        // One save from the start of the challenge and one for the window closed during it,
        // written as soon as the challenge finishes.
        Assert.Equal(2, w.Store.Saves);
        Assert.False(GameProfileManager.SaveBlockers.Any);
        w.CloseAWindow();
        Assert.Equal(3, w.Store.Saves);
    }

    [Fact]
    public void A_cutscene_that_plays_once_saves_at_its_start_and_end_even_during_a_challenge_and_blocks_between()
    {
        using var w = new World().Init();
        w.Challenges.Start(Trial);
        Assert.Equal(1, w.Store.Saves);

        // The cutscene's own saves go through although the challenge is blocking: 2 at its start
        // and 3 at its end. The window closed in between adds none by itself.
        w.Cutscenes.Play(Intro);
        Assert.Equal(2, w.Store.Saves);
        w.CloseAWindow();
        Assert.Equal(2, w.Store.Saves);
        w.Cutscenes.Complete();
        Assert.Equal(3, w.Store.Saves);

        w.CloseAWindow(); // the challenge still holds saving back
        Assert.Equal(3, w.Store.Saves);
        // The last blocker goes, and the request left by the window close is written as save 4.
        w.Challenges.Complete();
        Assert.Equal(4, w.Store.Saves);
    }

    [Fact]
    public void A_repeatable_cutscene_neither_saves_nor_blocks()
    {
        using var w = new World().Init();
        w.Cutscenes.Play(Greeting);
        Assert.Equal(0, w.Store.Saves);
        Assert.False(GameProfileManager.SaveBlockers.Any);
        w.CloseAWindow();
        Assert.Equal(1, w.Store.Saves);
        w.Cutscenes.Complete();
        Assert.Equal(1, w.Store.Saves);
    }

    [Theory]
    [InlineData("cutscene")]
    [InlineData("challenge")]
    public void A_game_restored_in_the_middle_of_a_blocking_stretch_starts_blocked(string current)
    {
        using var w = new World();
        // Placed before Init and without a started event, so the manager has to read the current
        // cutscene or challenge itself. No start save happens either, which is why the count
        // begins at 0.
        if (current == "cutscene") w.Cutscenes.CurrentCutscene = Intro;
        else w.Challenges.CurrentChallenge = Trial;
        w.Init();

        w.CloseAWindow();
        Assert.Equal(0, w.Store.Saves);
        if (current == "cutscene") w.Cutscenes.Complete();
        else w.Challenges.Complete();
        Assert.Equal(1, w.Store.Saves);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Quitting_saves_unless_saving_is_held_back(bool duringChallenge, int saves)
    {
        // Not in a using statement, because disposing the world is the step under test.
        var w = new World().Init();
        if (duringChallenge) w.Challenges.Start(Trial);
        // Taken after the challenge has started, since that start saves once itself. During a
        // challenge the count is 1 before and 1 after quitting, a difference of 0.
        var before = w.Store.Saves;
        w.Dispose(); // the engine's quit hooks run
        Assert.Equal(saves, w.Store.Saves - before);
    }
    [Fact]
    public void Quitting_while_a_save_is_being_written_waits_for_it_and_for_the_save_the_quit_asked_for()
    {
        // A new folder name for each run keeps the real files of parallel or earlier runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "roomfall-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(dataPath: dir);
            var store = ProfileController.Instance;
            var init = store.InitAsync(null);
            // Loading advances with the host's frames, so the test steps them itself. The limit of
            // 1000 turns a load that never ends into a failed assertion instead of an endless
            // loop.
            for (int i = 0; i < 1000 && !init.IsCompleted; i++) host.Step();
            Assert.True(init.IsCompleted);
            GameProfileManager.Init(store, StartupKit.NewWindowsManager(), cutscenes: null, challenges: null);

            store.Save();
            Assert.True(store.IsSaving);
            host.Dispose(); // quits with the write in flight

            Assert.False(store.IsSaving);
            var main = File.ReadAllText(Path.Combine(dir, "profile", "profile.json"));
            // The explicit save is number 1 and the one asked for by quitting is number 2, so
            // finding 2 on disk proves that the quit waited for both.
            Assert.Contains("\"SaveNumber\":2,", main);
            Assert.Equal(main, File.ReadAllText(Path.Combine(dir, "profile", "backup.json")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
