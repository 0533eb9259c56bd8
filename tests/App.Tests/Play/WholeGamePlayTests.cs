using System.Reflection;
using Engine.Hosting;
using Game.App;
using Game.Scripts;
using Game.Scripts.Models.Sessions;

namespace App.Tests.Play;

/// <summary>
/// The game played from a fresh profile by one player through the input only: the intro, the first stage, the hub
/// (spending what was won), the map and the runs after it, then a restart on the stored profile.
/// </summary>
public class WholeGamePlayTests
{
    /// <summary>Runs after the first stage's win within which the second stage must fall.</summary>
    const int LaterRuns = 8;
    const int GameFrames = 900_000;

    static bool IsKnownGap(string message) =>
        GameHooks.All.Any(h => h.WaitsFor != null && message.Contains(h.UnsetMessage, StringComparison.Ordinal));

    static List<string> Errors(HeadlessHost host) =>
        host.Log.Where(l => l.type is LogType.Error or LogType.Exception && !IsKnownGap(l.message)).Select(l => l.message).ToList();

    /// <summary>Every model's stored part, as fingerprint lines, by model.</summary>
    static Dictionary<string, List<string>> Held()
    {
        var held = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var p in typeof(Core.Models).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            var model = p.GetValue(null);
            if (model?.GetType().GetProperty("Profile", BindingFlags.Public | BindingFlags.Instance)?.GetValue(model) is not { } profile) continue;
            held[p.Name] = ObjectFingerprint.Of(profile, p.Name);
        }
        return held;
    }

    static readonly string[] ClockLines = ["Chests.CurrentChest.TimeLeft = ", "Chests.CurrentChest.LastDateTime = "];

    static List<string> WithoutClock(List<string> lines) => lines.Where(l => !ClockLines.Any(c => l.StartsWith(c, StringComparison.Ordinal))).ToList();

    static float ChestTimeLeft(Dictionary<string, List<string>> held) =>
        held.TryGetValue("Chests", out var lines) && lines.FirstOrDefault(l => l.StartsWith(ClockLines[0], StringComparison.Ordinal)) is { } line
            ? float.Parse(line[ClockLines[0].Length..], System.Globalization.CultureInfo.InvariantCulture) : 0f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_fresh_player_plays_the_stages_spends_in_the_hub_between_runs_and_a_restart_finds_it_all_stored(int seed)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-whole-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        try
        {
            Dictionary<string, List<string>> before;
            using (var host = new HeadlessHost(seed: seed, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false })
            {
                Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
                var player = new WholeGamePlayer(host, seed);
                var finished = player.PlayUntil(() => player.IsGameDone(LaterRuns), GameFrames);
                Console.WriteLine($"seed {seed}: {player}");
                foreach (var line in player.Hub.Stats.Journal) Console.WriteLine("  " + line);
                Assert.True(finished, (player.Failure ?? "out of frames: " + WholeGamePlayer.Screen()) + "\n" + player);

                // The first stage falls, at the first try or after one more: its traps can still catch a hero low on health.
                Assert.Contains(player.Runs.Take(2), r => r.stage == "Stage_1" && r.result == BattleResultId.Won);
                Assert.True(player.Runs.Count >= 2, "no run after the first stage's");
                // Once the first stage is won the map suggests the next: a player goes on to it.
                Assert.Contains(player.Runs, r => r.stage == "Stage_2");
                // The hub was spent in: something put on and something bought with what the runs brought.
                var hub = player.Hub.Stats;
                Assert.True(hub.Visits >= 2, hub.ToString());
                Assert.True(hub.ItemsEquipped + hub.PotionsBought > 0, hub.ToString());
                // The second stage fell after runs whose winnings grew the hero: a level, talents, a building.
                Assert.True(WholeGamePlayer.Won("Stage_2"), $"the second boss still stands after {LaterRuns} runs\n{player}");
                // ... and not at the first try: the halls want a run or more of upgrades before their boss falls.
                Assert.True(player.Runs.First(r => r.stage == "Stage_2").result != BattleResultId.Won, $"the second stage fell at the first try\n{player}");
                Assert.True(hub.LevelUps > 0, hub.ToString());
                Assert.True(hub.TalentsBought > 0, hub.ToString());
                Assert.True(hub.BuildingsUpgraded > 0, hub.ToString());
                // The key master and the shop stand within the first visits: a chest opened, a purchase made, the chest's
                // three equal items fused at the forge, a quest of the board handed in there.
                Assert.True(hub.ChestsOpened > 0, "no chest opened\n" + hub);
                Assert.True(hub.ShopPurchases > 0, "nothing bought in the shop\n" + hub);
                Assert.True(hub.Fuses > 0, "no fuse at the forge\n" + hub);
                Assert.True(hub.BoardQuestsHandedIn > 0, "no quest handed in at the board\n" + hub);
                Assert.Contains("ChestRewardsWindow", player.WindowsOpened);
                Assert.Contains("QuestsBoardWindow", player.WindowsOpened);
                Assert.Empty(hub.NotClosed);
                Assert.Empty(player.WindowsLeftOpen);
                // Each of the hub's buttons at the bottom left opened its window by a mouse click.
                foreach (var window in new[] { "EquipmentWindow", "ForgeWindow", "PlayerTalentsWindow", "PotionsWindow", "SettingsWindow", "MapWindow", "DifficultiesWindow" })
                    Assert.Contains(window, player.WindowsOpened);
                host.Step(120);
                Assert.Empty(Errors(host));
                before = Held();
            } // the process ends

            using (var host = new HeadlessHost(seed: seed, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false })
            {
                Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
                Assert.True(host.RunUntil(WholeGamePlayer.InHub, 30_000), WholeGamePlayer.Screen());
                var after = Held();
                Assert.Equal(before.Keys.Order(), after.Keys.Order());
                // The key master's next chest counts down on the clock, also between the two starts: it may only have gone on.
                Assert.True(ChestTimeLeft(after) <= ChestTimeLeft(before), $"the chest's countdown went back: {ChestTimeLeft(before)} s, then {ChestTimeLeft(after)} s");
                foreach (var (model, lines) in before)
                    Assert.True(ObjectFingerprint.FirstDifference(WithoutClock(lines), WithoutClock(after[model])) == null,
                        $"{model} after the restart: {ObjectFingerprint.FirstDifference(WithoutClock(lines), WithoutClock(after[model]))}");
                Assert.Empty(Errors(host));
            }
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void A_player_making_no_progress_for_three_minutes_of_game_time_gives_up_naming_the_screen_and_the_step()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-whole-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        try
        {
            using var host = new HeadlessHost(seed: 3, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
            Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
            var player = new WholeGamePlayer(host, 3);
            // A hub step that waits for something that never comes.
            static IEnumerable<int> Forever() { while (true) yield return 1; }
            player.Hub.Steps.Insert(1, new HubScriptedPlayer.HubStep("wait for the headman", Forever));
            Assert.False(player.PlayUntil(() => false, 40_000));
            var stuckFrames = player.Frames;
            // The screen it names holds what the stuck step left open (the headman's greeting, here).
            Assert.StartsWith("stuck for 180 s in the hub at step \"wait for the headman\": scene Hub, ", player.Failure);
            Assert.EndsWith(", scene Hub with no run", player.Failure);
            // It gave up at three minutes, not later: the intro before it is short.
            Assert.InRange(stuckFrames * host.DeltaTime, 180f, 180f + 60f);
            Assert.Empty(Errors(host));
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
