using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Game.App;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Scenes;

namespace App.Tests.Play;

/// <summary>
/// The scripted player plays from a fresh profile through the first stage and back to the hub, and the process
/// ends under it at random moments: no quit, no save of its own, only what the game had written by then. Each
/// time a new process starts on the same data folder and plays on.
/// </summary>
public class QuitAnywhereTests
{
    /// <summary>Frames for the whole play, the intro and every restart included.</summary>
    const int PlayFrames = 150_000;
    const int QuitsPerPlay = 6;

    /// <summary>The disk as one process sees it: once the process has ended, nothing it still does reaches the disk.</summary>
    sealed class ProcessDisk : IFileLayer
    {
        readonly IFileLayer _disk = RealFileLayer.Instance;
        public bool Ended;

        public EntryKind KindOf(string path) => _disk.KindOf(path);
        public Stream OpenRead(string path) => _disk.OpenRead(path);
        public Stream Create(string path) => Ended ? Stream.Null : _disk.Create(path);
        public void Move(string from, string to, bool overwrite) { if (!Ended) _disk.Move(from, to, overwrite); }
        public void Copy(string from, string to, bool overwrite) { if (!Ended) _disk.Copy(from, to, overwrite); }
        public void Delete(string path) { if (!Ended) _disk.Delete(path); }
        public void CreateDirectory(string path) { if (!Ended) _disk.CreateDirectory(path); }
    }

    /// <summary>What a player holds that was won: currency gained as rewards (never spent from this sum), items, the run's perks.</summary>
    sealed record Holdings(Dictionary<string, long> Won, HashSet<int> Items, HashSet<string> Perks)
    {
        public static Holdings Live()
        {
            var won = new Dictionary<string, long>();
            foreach (var (id, record) in Core.Models.Currencies.Profile!.CurrenciesById)
                won[id.ToString()] = record.DeltasById.GetValueOrDefault(CurrencyChangeReasonId.Reward);
            var perks = Core.Models.Sessions.Current.IsActive
                ? Core.Models.Sessions.Current.Bonuses.ConsumedPerkQualitiesByBalance.Keys.Select(p => p.Id).ToHashSet()
                : new HashSet<string>();
            return new Holdings(won, Core.Models.Items.ItemsBySerialNumber.Keys.ToHashSet(), perks);
        }

        /// <summary>Read from the stored profile, as the next start will.</summary>
        public static Holdings Stored(JsonNode nodes)
        {
            var won = new Dictionary<string, long>();
            foreach (var (id, record) in nodes["Currencies"]!["CurrenciesById"]!.AsObject())
                won[id] = (long?)record!["DeltasById"]![nameof(CurrencyChangeReasonId.Reward)] ?? 0;
            var items = nodes["Items"]!["InventoryItemsBySerialNumber"]!.AsObject().Select(p => int.Parse(p.Key)).ToHashSet();
            var perks = nodes["Sessions"]!["CurrentSession"]?["Perks"]?.AsObject().Select(p => p.Key).ToHashSet() ?? new HashSet<string>();
            return new Holdings(won, items, perks);
        }

        /// <summary>What of <paramref name="earlier"/> is missing here, or null when nothing is.</summary>
        public string? Lacks(Holdings earlier, bool sameRun)
        {
            foreach (var (id, amount) in earlier.Won)
                if (Won.GetValueOrDefault(id) < amount) return $"{id} won {Won.GetValueOrDefault(id)} < {amount}";
            if (earlier.Items.Except(Items).FirstOrDefault() is var item && item != 0) return $"item {item} lost";
            if (sameRun && earlier.Perks.Except(Perks).FirstOrDefault() is { } perk) return $"perk {perk} lost";
            return null;
        }
    }

    /// <summary>The run as stored: its room and phase, or none.</summary>
    sealed record StoredRun(string Room, int Level, RoomPhaseId Phase, bool PlayerDied)
    {
        public static StoredRun? Read(JsonNode nodes) => nodes["Sessions"]!["CurrentSession"] is { } run
            ? new StoredRun((string)run["CurrentRoom"]!["RoomId"]!, (int)run["CurrentRoom"]!["LevelIndex"]!, (RoomPhaseId)(int)run["PhaseId"]!, (bool)run["IsPlayerDied"]!)
            : null;
    }

    static string ProfilePath(string dataDir) => Path.Combine(dataDir, "profile", "profile.json");

    static JsonNode? ReadStored(string dataDir) =>
        File.Exists(ProfilePath(dataDir)) ? JsonNode.Parse(File.ReadAllText(ProfilePath(dataDir)))!["Nodes"] : null;

    static bool Shown() => Core.ScenesChanger is { IsSceneLoading: false } && SceneManager.ActiveScene?.Name is { } name
        && (name == SceneName.Hub || Core.Current.Room != null);

    static bool InRun() => Core.Current.Room != null && Core.ScenesChanger is { IsSceneLoading: false } && Core.Models.Sessions.Current.IsActive;

    static bool StageWonInHub() => Core.Models.Sessions is { } s && !s.Current.IsActive
        && s.IsStageCompleted(Core.Balance.stages.entries[1], StageDifficultyId.Normal)
        && SceneManager.ActiveScene?.Name == SceneName.Hub && Core.ScenesChanger is { IsSceneLoading: false };

    /// <summary>The process ends between two frames: what it had handed to the disk is written, nothing after.</summary>
    static void EndProcess(HeadlessHost host, ProcessDisk disk)
    {
        Assert.True(host.Loop.SyncContext.WaitForOperations(TimeSpan.FromSeconds(30)), "file work still running");
        disk.Ended = true;
        // Tears this process's objects down; the quit's own save goes nowhere.
        host.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Ended_at_random_moments_from_a_fresh_profile_to_the_hub_the_game_loses_nothing_won_and_resumes_the_run(int seed)
    {
        var dataDir = StagePlayTests.NewFolder();
        var random = new Random(seed * 7919);
        // Frames of play after which the process ends: spread over the intro, the stage and the way back.
        var quitAt = Enumerable.Range(0, QuitsPerPlay).Select(_ => random.Next(100, 30_000)).Order().ToList();
        var played = 0;
        var restarts = 0;
        var quits = 0;
        // Besides, once in the hub between the intro and the stage.
        var hubEnded = false;
        var notes = new List<string>();
        try
        {
            while (true)
            {
                var before = ReadStored(dataDir);
                var disk = new ProcessDisk();
                var host = new HeadlessHost(seed: seed + restarts, dataPath: dataDir, persistentPrefs: true, files: disk) { RenderEachFrame = false };
                var ended = false;
                try
                {
                    Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
                    Assert.True(host.RunUntil(Shown, 30_000), "no scene after the start " + restarts);
                    if (before != null) AssertResumed(before, restarts);
                    StagePlayTests.AssertNoErrors(host);

                    var player = new ScriptedPlayer(host, seed * 31 + restarts);
                    // What the player held on entering the room he is in: the game must have written at least that.
                    (object? room, int level) entered = (null, -1);
                    var banked = Holdings.Live();
                    var next = quits < quitAt.Count ? quitAt[quits] : int.MaxValue;
                    var inHubBetweenRuns = false;
                    var done = player.PlayUntil(() =>
                    {
                        if (InRun())
                        {
                            var current = Core.Models.Sessions.Current;
                            if (!ReferenceEquals(entered.room, current.CurrentRoomBalance) || entered.level != current.CurrentLevelIndex)
                            {
                                entered = (current.CurrentRoomBalance, current.CurrentLevelIndex);
                                banked = Holdings.Live();
                            }
                        }
                        if (!hubEnded && Core.Models.Sessions is { Current.IsActive: false } && Shown() && SceneManager.ActiveScene.Name == SceneName.Hub
                            && !StageWonInHub())
                            return hubEnded = inHubBetweenRuns = true;
                        return StageWonInHub() || ++played >= next;
                    }, PlayFrames - played);
                    Assert.True(done, $"{player.Failure} {player.Stats} after {string.Join("; ", notes)}");

                    if (!inHubBetweenRuns && (next == int.MaxValue || StageWonInHub()))
                    {
                        // Back in the hub with the stage won: once the greetings are read, the last end loses nothing.
                        Assert.True(player.PlayUntil(() => Core.Windows.Manager is { HasAnyCurrentWindow: false }, 1200), player.Failure);
                        host.Step(120);
                        var held = Holdings.Live();
                        var runs = Core.Models.Sessions.SessionsCount;
                        var stage = Core.Balance.stages.entries[1];
                        Assert.True(Core.Models.Sessions.IsStageCompleted(stage, StageDifficultyId.Normal), "the stage is not won");
                        StagePlayTests.AssertNoErrors(host);
                        EndProcess(host, disk);
                        ended = true;
                        var stored = ReadStored(dataDir)!;
                        Assert.Null(stored["Sessions"]!["CurrentSession"]);
                        Assert.Equal(runs, (int)stored["Sessions"]!["SessionsCount"]!);
                        Assert.Equal(held.Won, Holdings.Stored(stored).Won);
                        Assert.Equal(held.Items.Order(), Holdings.Stored(stored).Items.Order());

                        using var last = new HeadlessHost(seed: seed, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
                        Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
                        Assert.True(last.RunUntil(Shown, 30_000), "no scene after the last start");
                        Assert.Equal(SceneName.Hub, SceneManager.ActiveScene.Name);
                        Assert.False(Core.Models.Sessions.Current.IsActive);
                        Assert.True(Core.Models.Sessions.IsStageCompleted(Core.Balance.stages.entries[1], StageDifficultyId.Normal));
                        Assert.Null(Holdings.Live().Lacks(held, sameRun: false));
                        StagePlayTests.AssertNoErrors(last);
                        Console.WriteLine($"seed {seed}: {restarts} ends at {string.Join(", ", notes)}; the stage won in {played} frames");
                        return;
                    }

                    // The process ends here.
                    var live = Holdings.Live();
                    var inRun = InRun();
                    var where = inRun ? $"{Core.Models.Sessions.Current.CurrentRoomBalance?.Id} {Core.Models.Sessions.Current.CurrentPhaseId}" : SceneManager.ActiveScene?.Name ?? "?";
                    var liveRoom = inRun ? (Core.Models.Sessions.Current.CurrentRoomBalance!.Id, Core.Models.Sessions.Current.CurrentLevelIndex) : default;
                    var keptItems = banked.Items.Intersect(live.Items).ToHashSet();
                    EndProcess(host, disk);
                    ended = true;
                    notes.Add($"frame {played} in {where}");
                    if (!inHubBetweenRuns) quits++;

                    var written = ReadStored(dataDir);
                    Assert.True(written != null, "nothing written by frame " + played);
                    var storedRun = StoredRun.Read(written!);
                    // The room being played is the stored one: entering a room is written before it is played.
                    if (inRun && storedRun != null)
                        Assert.True((storedRun.Room, storedRun.Level) == liveRoom, $"ended in {liveRoom}, stored {storedRun.Room} {storedRun.Level}");
                    // All won before this room is written.
                    var lacks = Holdings.Stored(written!).Lacks(banked with { Items = keptItems }, sameRun: storedRun != null);
                    Assert.True(lacks == null, $"ended at {notes[^1]}: the stored profile lacks what was won before the room: {lacks}");
                }
                finally
                {
                    if (!ended) host.Dispose();
                }
                restarts++;
            }
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void A_process_ended_in_a_challenge_starts_again_in_the_hub_holding_what_it_held_before_the_challenge()
    {
        var dataDir = StagePlayTests.NewFolder();
        try
        {
            var disk = new ProcessDisk();
            var host = new HeadlessHost(seed: 5, dataPath: dataDir, persistentPrefs: true, files: disk) { RenderEachFrame = false };
            Holdings held;
            try
            {
                Assert.Null(Program.Boot(new LaunchOptions { Challenge = "Challenge_Survival", RoomPhase = "fight" }, dataDir));
                Assert.True(host.RunUntil(() => Core.Models.Challenges?.CurrentChallenge != null && Core.Current.Battle is { IsBattleActive: true }, 30_000), "no challenge fight");
                held = Holdings.Live();
                host.Step(300);
                Assert.NotNull(Core.Models.Challenges.CurrentChallenge);
            }
            finally { EndProcess(host, disk); }
            // Its start was written before saving was held back for it.
            Assert.NotNull(ReadStored(dataDir)!["Challenges"]!["GameTimeByStartedChallengeId"]!["Challenge_Survival"]);

            using var next = new HeadlessHost(seed: 5, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
            Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
            Assert.True(next.RunUntil(Shown, 30_000), "no scene after the start");
            // A challenge lives in memory only: the new process is between runs, in the hub, free to save.
            Assert.Equal(SceneName.Hub, SceneManager.ActiveScene.Name);
            Assert.Null(Core.Models.Challenges.CurrentChallenge);
            Assert.False(Core.Models.Sessions.Current.IsActive);
            Assert.False(Game.Scripts.Profiles.GameProfileManager.SaveBlockers.Any);
            Assert.Null(Holdings.Live().Lacks(held, sameRun: false));
            StagePlayTests.AssertNoErrors(next);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>The new process starts where the stored profile says: the stored run's room and phase, else the hub.</summary>
    static void AssertResumed(JsonNode stored, int restart)
    {
        var run = StoredRun.Read(stored);
        var sessions = Core.Models.Sessions;
        if (run == null)
        {
            Assert.False(sessions.Current.IsActive && !sessions.IsIntro, $"start {restart}: a run no profile held");
            if (!sessions.IsIntro) Assert.Equal(SceneName.Hub, SceneManager.ActiveScene.Name);
        }
        else if (run.PlayerDied)
        {
            // The hero lay dead when the process ended: the run is lost now, and the hub follows.
            Assert.False(sessions.Current.IsActive, $"start {restart}: a dead hero's run goes on");
        }
        else
        {
            Assert.True(sessions.Current.IsActive, $"start {restart}: the stored run in {run.Room} is not resumed");
            Assert.Equal(run.Room, sessions.Current.CurrentRoomBalance!.Id);
            Assert.Equal(run.Level, sessions.Current.CurrentLevelIndex);
            Assert.Equal(run.Phase, sessions.Current.CurrentPhaseId);
            Assert.Equal(sessions.Current.CurrentRoomBalance.sceneName, SceneManager.ActiveScene.Name);
        }
        // What was stored is what the new process holds.
        var held = Holdings.Live();
        var expected = Holdings.Stored(stored);
        Assert.Equal(expected.Won, held.Won);
        Assert.Equal(expected.Items.Order(), held.Items.Order());
        if (run is { PlayerDied: false }) Assert.Equal(expected.Perks.Order(), held.Perks.Order());
    }
}
