using Engine.Hosting;
using Engine.Scenes;
using Game.App;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Battle.Boss;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Scenes;
using Game.Scripts.Windows.Difficulty;

namespace App.Tests.Play;

/// <summary>The Sunken Halls played headless by the scripted player from their first room to the abbot's fall.</summary>
public class SecondStagePlayTests
{
    const int StageFrames = 60_000;

    static bool InHub() => Core.Models.Sessions is { } s && !s.Current.IsActive && SceneManager.ActiveScene.Name == SceneName.Hub
        && Core.ScenesChanger is { IsSceneLoading: false };

    static bool InRoom() => Core.Current.Room != null && Core.ScenesChanger is { IsSceneLoading: false } && Core.Models.Sessions.Current.IsActive;

    static bool IsKnownGap(string message) =>
        GameHooks.All.Any(h => h.WaitsFor != null && message.Contains(h.UnsetMessage, StringComparison.Ordinal));

    sealed class Run
    {
        public readonly List<string> Rooms = new(), Phases = new(), Music = new();
        public readonly HashSet<string> Kinds = new();
        public BattleResultId Result;
        public bool StageWon, FirstPassWaited;
        public int GoldBefore, GoldAfter, FirstPassGold, Levels;
        /// <summary>Rewards given for the stage's first pass at a difficulty.</summary>
        public int FirstPassRewards;
        public PlayStats Stats = null!;
        public List<string> Errors = new();
    }

    /// <summary>One run of the halls from their first room by a hero in <paramref name="kit"/>, to the hub.</summary>
    static Run PlayTheHalls(int seed, HeroKit kit)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-stage2-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        var run = new Run();
        try
        {
            using var host = new HeadlessHost(seed: seed, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
            // The battle hears of the boss once it stands in its first phase; the later phases follow as events.
            BossController.PhaseHandler onPhase = (_, phase) => run.Phases.Add(phase.character.Id);
            BattleController.BossSpawnedEvent += boss =>
            {
                run.Phases.Add(boss.Balance!.phases[boss.CurrentPhaseNumber].character.Id);
                boss.PhaseEnterEvent += onPhase;
            };
            kit.PutOnOnceStarted();
            Assert.Null(Program.Boot(new LaunchOptions { Room = "Room_2_1", RoomPhase = "battle" }, dataDir));
            var player = new ScriptedPlayer(host, seed);
            Assert.True(player.PlayUntil(InRoom, 30_000), player.Failure);
            var sessions = Core.Models.Sessions;
            var stage = sessions.Current.StageBalance!;
            Assert.Equal("Stage_2", stage.Id);
            run.FirstPassGold = stage.difficulties[0].firstPassRewards.OfType<Game.Scripts.Rewards.CurrencyReward>().Single().amount;
            run.Levels = stage.difficulties[0].levels.Length;
            run.GoldBefore = Core.Models.Currencies.GetCurrencyAmount(CurrencyId.Gold);
            Core.RewardsController.RewardGivenEvent += (_, source) => { if (source == Game.Scripts.Rewards.RewardSource.StageDifficulty) run.FirstPassRewards++; };

            Assert.True(player.PlayUntil(() =>
            {
                var room = sessions.Current.IsActive ? sessions.Current.CurrentRoomBalance?.Id : null;
                if (room != null && InRoom() && (run.Rooms.Count == 0 || run.Rooms[^1] != room))
                {
                    run.Rooms.Add(room);
                    // Every room of the stage stands on its own layout.
                    Assert.Equal(room, SceneManager.ActiveScene.Name);
                }
                foreach (var enemy in BattleController.LiveEnemies) run.Kinds.Add(enemy.balance.Id);
                if (InRoom() && Core.Audio.Music.LastKey is { } key && (run.Music.Count == 0 || run.Music[^1] != key)) run.Music.Add(key);
                return InHub();
            }, StageFrames), player.Failure + " " + player.Stats);
            Console.WriteLine($"second stage, seed {seed}, {kit}: {sessions.LastBattleResultId}; {player.Stats}; rooms {string.Join(", ", run.Rooms)}");
            run.Result = sessions.LastBattleResultId;
            run.StageWon = sessions.IsStageCompleted(stage, StageDifficultyId.Normal);
            // A won first pass is offered in the hub, after the story quest the win completed; its button pays it.
            var windows = Core.Windows.Manager;
            run.FirstPassWaited = host.RunUntil(() =>
            {
                if (windows.IsOpened<Game.Scripts.Windows.Quests.StoryQuestCompletedWindow>()) windows.Close<Game.Scripts.Windows.Quests.StoryQuestCompletedWindow>();
                return windows.IsOpened<DifficultyFirstPassWindow>();
            }, 300);
            if (run.FirstPassWaited)
            {
                SceneObject.FindFirst<DifficultyFirstPassWindow>()!.takeRewardButton.Click();
                host.Step(30);
            }
            run.GoldAfter = Core.Models.Currencies.GetCurrencyAmount(CurrencyId.Gold);
            run.Stats = player.Stats;
            host.Step(120);
            run.Errors = host.Log.Where(l => l.type is LogType.Error or LogType.Exception && !IsKnownGap(l.message)).Select(l => l.message).ToList();
            return run;
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_veteran_wins_the_second_stage_through_its_own_rooms_and_both_phases_of_its_boss(int seed)
    {
        var run = PlayTheHalls(seed, HeroKit.Veteran);
        Assert.Equal(BattleResultId.Won, run.Result);
        Assert.True(run.StageWon, "the stage counts as won at Normal");
        Assert.Equal(0, run.Stats.Deaths);
        Assert.Equal(run.Levels, run.Rooms.Count);
        Assert.All(run.Rooms, r => Assert.StartsWith("Room_2_", r));
        Assert.Equal("Room_2_Boss", run.Rooms[^1]);
        Assert.Equal(["Boss_2_A", "Boss_2_B"], run.Phases);
        Assert.True(run.FirstPassWaited, "the first pass is offered in the hub");
        Assert.True(run.GoldAfter >= run.GoldBefore + run.FirstPassGold, $"the first pass pays its gold: {run.GoldBefore} -> {run.GoldAfter}");
        Assert.NotEqual(0, run.FirstPassRewards);
        // The halls hold kinds the first stage lacks: the warlock's beam and the shield bearer's guard.
        Assert.Contains("Enemy_Warlock", run.Kinds);
        Assert.Contains("Enemy_Shieldbearer", run.Kinds);
        // The halls play their own music, not the first stage's.
        Assert.Contains("music.depths", run.Music);
        Assert.DoesNotContain("music.battle", run.Music);
        Assert.True(run.Errors.Count == 0, string.Join("\n", run.Errors.Take(5)));
    }

    /// <summary>
    /// The halls are the wall a new player meets: a hero who spent nothing of the first stage's winnings rarely gets
    /// through, and the lost run ends in the hub with nothing of the stage's first pass paid.
    /// </summary>
    [Fact]
    public void A_hero_who_spent_nothing_after_the_first_stage_mostly_falls_in_the_halls()
    {
        var runs = new[] { 1, 2, 3, 4 }.Select(seed => PlayTheHalls(seed, HeroKit.FirstWin)).ToList();
        Assert.True(runs.Count(r => r.Result == BattleResultId.Won) <= 1, string.Join("; ", runs.Select(r => r.Result + " " + r.Stats)));
        foreach (var lost in runs.Where(r => r.Result == BattleResultId.Lost))
        {
            Assert.False(lost.StageWon);
            Assert.Equal(1, lost.Stats.Deaths);
            Assert.Equal(0, lost.FirstPassRewards); // a lost run pays no first pass
            Assert.False(lost.FirstPassWaited, "a lost run is offered no first pass");
            Assert.True(lost.Errors.Count == 0, string.Join("\n", lost.Errors.Take(5)));
        }
    }
}
