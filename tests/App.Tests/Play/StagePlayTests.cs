using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Input;
using Engine.Hosting;
using Engine.Scenes;
using Game.App;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Scenes;

namespace App.Tests.Play;

/// <summary>The first stage played headless from a fresh profile by the scripted player, through the input only.</summary>
public class StagePlayTests
{
    /// <summary>A stage takes about thirty thousand frames; the cap leaves room for a slow, careful play.</summary>
    const int StageFrames = 60_000;

    internal static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "roomfall-stage-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    static HeadlessHost Start(string dataDir, int seed)
    {
        var host = new HeadlessHost(seed: seed, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
        Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
        return host;
    }

    static bool InHub() => Core.Models.Sessions is { } s && !s.Current.IsActive && SceneManager.ActiveScene.Name == SceneName.Hub
        && Core.ScenesChanger is { IsSceneLoading: false };

    static bool InRoom() => Core.Current.Room != null && Core.ScenesChanger is { IsSceneLoading: false } && Core.Models.Sessions.Current.IsActive;

    // A new player plays the intro's yard first, comes back to the hub and sets out from there.
    static bool InFirstStageRoom() => InRoom() && !Core.Models.Sessions.IsIntro;
    const int IntroFrames = 40_000;

    // A hook still waiting for its feature says so when used (a boss's phrase with no speeches model to record it).
    static bool IsKnownGap(string message) =>
        GameHooks.All.Any(h => h.WaitsFor != null && message.Contains(h.UnsetMessage, StringComparison.Ordinal));

    internal static void AssertNoErrors(HeadlessHost host)
    {
        var errors = host.Log.Where(l => l.type is LogType.Error or LogType.Exception && !IsKnownGap(l.message)).Select(l => l.message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(5)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_first_stage_is_won_end_to_end_and_its_winnings_are_in_the_models_and_the_saved_profile(int seed)
    {
        var dataDir = NewFolder();
        try
        {
            using (var host = Start(dataDir, seed))
            {
                var player = new ScriptedPlayer(host, seed);
                Assert.True(player.PlayUntil(InFirstStageRoom, IntroFrames), player.Failure);
                var sessions = Core.Models.Sessions;
                var stage = sessions.Current.StageBalance!;
                var difficulty = sessions.Current.DifficultyBalance!;
                var levels = difficulty.levels.Length;
                Assert.Equal(9, levels);
                var silverBefore = Core.Models.Currencies.GetCurrencyAmount(CurrencyId.Silver);
                var goldBefore = Core.Models.Currencies.GetCurrencyAmount(CurrencyId.Gold);
                var runsBefore = sessions.SessionsCount;
                var itemsWon = new List<int>();
                Core.Models.Items.ItemAddedEvent += item => itemsWon.Add(item.SerialNumber);

                Assert.True(player.PlayUntil(InHub, StageFrames), player.Failure + " " + player.Stats);
                Console.WriteLine($"seed {seed}: {player.Stats}");

                Assert.Equal(0, player.Stats.Deaths);
                // Won rooms offer perks: a new one early in the stage and, later, an improvement of one taken.
                Assert.True(player.Stats.PerksChosen - player.Stats.PerksImproved >= 1, player.Stats.ToString());
                Assert.True(player.Stats.PerksImproved >= 1, player.Stats.ToString());
                Assert.Equal(BattleResultId.Won, sessions.LastBattleResultId);
                Assert.True(sessions.GetAllStagesWonCountWithAnyDifficulty() > 0, "the stage counts as won");
                Assert.Equal(runsBefore + 1, sessions.SessionsCount);
                Assert.True(player.Stats.Kills >= 20, player.Stats.ToString());
                Assert.Equal(levels - 1, player.Stats.HealthAtRoomEnd.Count(h => !h.room.StartsWith("Room_0_", StringComparison.Ordinal))); // not the intro's
                var silver = Core.Models.Currencies.GetCurrencyAmount(CurrencyId.Silver);
                var gold = Core.Models.Currencies.GetCurrencyAmount(CurrencyId.Gold);
                Assert.True(gold > goldBefore, $"gold {goldBefore} -> {gold}");
                host.Step(120);
                AssertNoErrors(host);

                // What the models hold is what the stored profile holds.
                var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "profile", "profile.json")))!["Nodes"]!;
                var currencies = saved["Currencies"]!.ToJsonString();
                Assert.Contains($"\"Amount\":{gold}", currencies);
                Assert.Contains($"\"Amount\":{silver}", currencies);
                Assert.Equal(sessions.SessionsCount, (int)saved["Sessions"]!["SessionsCount"]!);
                // Every item won (rewards, the trader) is held and stored under its serial number.
                var stored = saved["Items"]!["InventoryItemsBySerialNumber"]!;
                foreach (var serial in itemsWon)
                {
                    Assert.True(Core.Models.Items.ItemsBySerialNumber.TryGetValue(serial, out var item), $"item {serial} won and not held");
                    Assert.Equal(item.ItemBalance.Id, (string?)stored[serial.ToString()]?["ItemId"]);
                }
                Console.WriteLine($"seed {seed}: {itemsWon.Count} items won");
            }
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>What the scripted player's first stage writes to the local statistics, checked against the catalogue.</summary>
    [Fact]
    public void The_first_stage_played_with_local_statistics_on_writes_each_room_once_with_the_catalogues_properties()
    {
        var dataDir = NewFolder();
        try
        {
            using (var host = new HeadlessHost(seed: 2, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false })
            {
                Vellum.Tools.Prefs.PlayerBoolPrefs.SetValue(Game.Scripts.Analytics.GameAnalytics.LocalEnabledPrefsKey, true);
                Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
                var player = new ScriptedPlayer(host, 2);
                Assert.True(player.PlayUntil(InFirstStageRoom, IntroFrames), player.Failure);
                Assert.True(player.PlayUntil(InHub, StageFrames), player.Failure + " " + player.Stats);
            }
            var events = File.ReadAllLines(Path.Combine(dataDir, "analytics", "local.jsonl")).Select(l => JsonNode.Parse(l)!)
                .Where(l => (string?)l["kind"] == "event").ToList();
            List<JsonNode> Named(string name) => events.Where(e => (string?)e["name"] == name).ToList();
            Assert.Single(Named("install"));
            var starts = Named("level_start");
            var finishes = Named("level_finish");
            Assert.True(starts.Count >= 6, $"{starts.Count} rooms started");
            // Every room started was finished once, in the same room.
            Assert.Equal(starts.Select(e => (string?)e["props"]!["level_name"]), finishes.Select(e => (string?)e["props"]!["level_name"]));
            var runs = Named("battle_session_finished");
            Assert.Equal(["win", "win"], runs.Select(e => (string?)e["props"]!["result"])); // the intro's and the first stage's
            foreach (var e in events)
            {
                var entry = Game.Scripts.Analytics.AnalyticsEvents.Catalogue.Single(c => c.Name == (string?)e["name"]);
                // The install and the cutscenes' tutorial steps go straight to the facade, without the game's clock.
                string[] keys = entry.Name is "install" or "tutorial" ? entry.Properties : [.. entry.Properties, "game_time"];
                Assert.Equal(keys, e["props"]!.AsObject().Select(p => p.Key));
            }
            Console.WriteLine(string.Join(", ", events.GroupBy(e => (string?)e["name"]).Select(g => g.Key + " " + g.Count())));
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>
    /// The balance's floor: a first-time player, a fifth of a second slow and blind to the enemies' wind-ups,
    /// still wins the first stage, and it takes him minutes, not moments.
    /// </summary>
    [Fact]
    public void A_slow_first_time_player_still_wins_the_first_stage()
    {
        var dataDir = NewFolder();
        try
        {
            using var host = Start(dataDir, 5);
            var player = new ScriptedPlayer(host, 5) { Novice = true, ReactionFrames = 12 };
            Assert.True(player.PlayUntil(InFirstStageRoom, IntroFrames), player.Failure);
            Assert.True(player.PlayUntil(InHub, StageFrames * 2), player.Failure + " " + player.Stats);
            Console.WriteLine($"first-time player: {player.Stats}");
            Assert.Equal(BattleResultId.Won, Core.Models.Sessions.LastBattleResultId);
            // A stage over in a few minutes leaves a new player nothing to learn; one past a quarter hour tires him.
            var seconds = player.Stats.RoomSeconds(host.DeltaTime);
            Assert.InRange(seconds, 6 * 60f, 15 * 60f);
            AssertNoErrors(host);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void Moving_with_the_stick_and_pressing_dash_in_a_fight_clicks_no_on_screen_button()
    {
        var dataDir = NewFolder();
        try
        {
            using var host = Start(dataDir, 1);
            var player = new ScriptedPlayer(host, 1);
            Assert.True(player.PlayUntil(() => InRoom() && Core.Current.Battle is { IsBattleActive: true }, 30_000), player.Failure);
            var potion = Game.Scripts.Characters.Skills.HeroPotions.Model;
            Assert.True(potion.HasPotion, "the hero starts with a potion");
            var charges = potion.CurrentPotionChargesLeft;
            // The stick would walk UI focus over the HUD's buttons and the dash key would click the focused one.
            Vector2[] directions = [new(1, 0), new(0, 1), new(-1, 0), new(0, -1)];
            for (int i = 0; i < 16; i++)
            {
                host.Input.Stick(directions[i % 4], 20);
                host.Step(20);
                host.Input.Press(Key.Space);
                host.Step(12);
            }
            Assert.Equal(charges, potion.CurrentPotionChargesLeft);
            Assert.False(Core.Windows.Manager.HasAnyCurrentWindow, "no pause window");
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void A_hero_who_dies_in_the_trap_level_loses_the_run_and_is_back_in_the_hub_and_starts_the_next_from_the_map()
    {
        var dataDir = NewFolder();
        try
        {
            using var host = Start(dataDir, 4);
            var player = new ScriptedPlayer(host, 4) { DieInLevel = 4 };
            Assert.True(player.PlayUntil(InFirstStageRoom, IntroFrames), player.Failure);
            var sessions = Core.Models.Sessions;
            var stage = sessions.Current.StageBalance!;
            Assert.Equal("Level_1_3", stage.difficulties[0].levels[4].Id);
            Assert.True(player.PlayUntil(InHub, StageFrames), player.Failure + " " + player.Stats);
            Assert.Equal(1, player.Stats.Deaths);
            Assert.Equal(BattleResultId.Lost, sessions.LastBattleResultId);
            Assert.False(sessions.IsStageCompleted(stage, StageDifficultyId.Normal));
            AssertNoErrors(host);
            // The hero walks the hub, but fights nothing there: the stick shows, the fighting buttons do not.
            var controls = SceneObject.FindFirst<Game.Scripts.Input.PlayerControls>()!;
            Assert.True(controls.direction.Owner.ActiveInHierarchy, "no stick in the hub");
            Assert.False(controls.buttons.ActiveInHierarchy, "fighting controls in the hub");

            // The next run is chosen as a player would: walk to the portal, its button opens the map, Enter takes
            // the stage it suggests (the one lost, not yet won) and Enter the difficulty.
            player.DieInLevel = null;
            Assert.True(player.PlayUntil(InRoom, 3000), player.Failure);
            Assert.True(player.Stats.StagesChosen >= 1, "no stage chosen on the map");
            Assert.Same(Core.Balance.stages.entries[1], sessions.Current.StageBalance);
            Assert.Equal(StageDifficultyId.Normal, sessions.Current.DifficultyBalance!.difficultyId);
            Assert.Equal(0, sessions.Current.CurrentLevelIndex);
            AssertNoErrors(host);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void Quitting_in_the_middle_of_a_fight_and_starting_again_resumes_the_run_in_that_room_and_phase()
    {
        var dataDir = NewFolder();
        try
        {
            string room;
            int level;
            using (var host = Start(dataDir, 2))
            {
                var player = new ScriptedPlayer(host, 2);
                Assert.True(player.PlayUntil(() => InRoom() && Core.Models.Sessions.Current.CurrentLevelIndex == 1
                    && Core.Current.Battle is { IsBattleActive: true } && player.Stats.Kills >= 6, StageFrames), player.Failure);
                room = Core.Models.Sessions.Current.CurrentRoomBalance!.Id;
                level = Core.Models.Sessions.Current.CurrentLevelIndex;
                Assert.Equal(RoomPhaseId.Battle, Core.Models.Sessions.Current.CurrentPhaseId);
            } // the process ends

            using (var host = Start(dataDir, 2))
            {
                var player = new ScriptedPlayer(host, 2);
                Assert.True(host.RunUntil(InRoom, 30_000));
                var current = Core.Models.Sessions.Current;
                Assert.Equal(room, current.CurrentRoomBalance!.Id);
                Assert.Equal(level, current.CurrentLevelIndex);
                Assert.Equal(RoomPhaseId.Battle, current.CurrentPhaseId);
                // Rooms of later stages reuse the first stage's scenes: the scene is the room's, not its id.
                Assert.Equal(current.CurrentRoomBalance.sceneName, SceneManager.ActiveScene.Name);
                // And the resumed run plays on to the end.
                Assert.True(player.PlayUntil(InHub, StageFrames), player.Failure + " " + player.Stats);
                Assert.True(Core.Models.Sessions.LastBattleResultId == BattleResultId.Won, player.Stats.ToString());
                AssertNoErrors(host);
            }
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void A_run_resumed_at_a_won_rooms_portals_still_shows_the_heros_death_and_ends_the_run()
    {
        var dataDir = NewFolder();
        try
        {
            using (var host = Start(dataDir, 3))
            {
                var player = new ScriptedPlayer(host, 3);
                Assert.True(player.PlayUntil(() => InRoom() && Core.Models.Sessions.Current.CurrentPhaseId == RoomPhaseId.Portal, StageFrames), player.Failure);
            } // the process ends before a portal is taken

            using (var host = Start(dataDir, 3))
            {
                Assert.True(host.RunUntil(InRoom, 30_000));
                Assert.Equal(RoomPhaseId.Portal, Core.Models.Sessions.Current.CurrentPhaseId);
                host.Step(30);
                // A trap's blow: no attacker.
                var hero = Core.Current.Room!.Player!.GetComponent<Game.Scripts.Characters.Operator.CharacterOperator>()!;
                Game.Scripts.Characters.Arena.CharacterArena.Hit(hero, 1e6f);
                Assert.True(hero.IsDead);
                Assert.True(host.RunUntil(() => Core.Windows.Manager.IsOpened<Game.Scripts.Windows.Death.DeathWindow>(), 600), "no death window");
                // The first stage's run offers no revive: the way back to the hub follows.
                Assert.True(host.RunUntil(InHub, 3000));
                Assert.Equal(BattleResultId.Lost, Core.Models.Sessions.LastBattleResultId);
                AssertNoErrors(host);
            }
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
