using Engine.Hosting;
using Engine.Scenes;
using Game.App;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Battle.Boss;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Scenes;

namespace App.Tests.Play;

/// <summary>The Sunken Halls played headless by the scripted player from their first room to the abbot's fall.</summary>
public class SecondStagePlayTests
{
    const int StageFrames = 60_000;

    static bool InHub() => Core.Models.Sessions is { } s && !s.Current.IsActive && SceneManager.ActiveScene.Name == SceneName.Hub
        && Core.ScenesChanger is { IsSceneLoading: false };

    static bool InRoom() => Core.Current.Room != null && Core.ScenesChanger is { IsSceneLoading: false } && Core.Models.Sessions.Current.IsActive;

    // The archers' projectile attack is not in the game yet: their brains ask for it and log that it is missing.
    static bool IsKnownGap(string message) => message.Contains("can't find skill with the given Id ProjectileAttack", StringComparison.Ordinal)
        || GameHooks.All.Any(h => h.WaitsFor != null && message.Contains(h.UnsetMessage, StringComparison.Ordinal));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_second_stage_is_won_through_its_own_rooms_and_both_phases_of_its_boss(int seed)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-stage2-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        var phases = new List<string>();
        try
        {
            // A hero back from the first stage with a better blade and iron on: the run starts at the stage's first room.
            using var host = new HeadlessHost(seed: seed, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
            // The battle hears of the boss once it stands in its first phase; the later phases follow as events.
            BossController.PhaseHandler onPhase = (_, phase) => phases.Add(phase.character.Id);
            BattleController.BossSpawnedEvent += boss =>
            {
                phases.Add(boss.Balance!.phases[boss.CurrentPhaseNumber].character.Id);
                boss.PhaseEnterEvent += onPhase;
            };
            Assert.Null(Program.Boot(new LaunchOptions { Room = "Room_2_1", RoomPhase = "battle", Equip = Upgrades }, dataDir));
            var player = new ScriptedPlayer(host, seed);
            Assert.True(player.PlayUntil(InRoom, 30_000), player.Failure);
            var sessions = Core.Models.Sessions;
            var stage = sessions.Current.StageBalance!;
            Assert.Equal("Stage_2", stage.Id);
            var firstPass = stage.difficulties[0].firstPassRewards.OfType<Game.Scripts.Rewards.CurrencyReward>().Single();
            var goldBefore = Core.Models.Currencies.GetCurrencyAmount(CurrencyId.Gold);
            var rooms = new List<string>();
            string? scene = null;

            Assert.True(player.PlayUntil(() =>
            {
                var room = sessions.Current.IsActive ? sessions.Current.CurrentRoomBalance?.Id : null;
                if (room != null && InRoom() && (rooms.Count == 0 || rooms[^1] != room))
                {
                    rooms.Add(room);
                    // Every room of the stage stands on its own layout.
                    scene = SceneManager.ActiveScene.Name;
                    Assert.Equal(room, scene);
                }
                return InHub();
            }, StageFrames), player.Failure + " " + player.Stats);
            Console.WriteLine($"second stage, seed {seed}: {player.Stats}; rooms {string.Join(", ", rooms)}");

            Assert.Equal(BattleResultId.Won, sessions.LastBattleResultId);
            Assert.True(sessions.IsStageCompleted(stage, StageDifficultyId.Normal), "the stage counts as won at Normal");
            Assert.Equal(stage.difficulties[0].levels.Length, rooms.Count);
            Assert.Equal("Room_2_Boss", rooms[^1]);
            Assert.Equal(["Boss_2_A", "Boss_2_B"], phases);
            Assert.True(Core.Models.Currencies.GetCurrencyAmount(CurrencyId.Gold) >= goldBefore + firstPass.amount, "the first pass pays its gold");
            host.Step(120);
            var errors = host.Log.Where(l => l.type is LogType.Error or LogType.Exception && !IsKnownGap(l.message)).Select(l => l.message).ToList();
            Assert.True(errors.Count == 0, string.Join("\n", errors.Take(5)));
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>What a player who won the first stage has bought or found by then.</summary>
    static readonly string[] Upgrades = ["Item_Axe", "Item_Shoulder_Iron", "Item_Boots_Iron"];
}
