/*
 * Boots the game with cheats on in a temporary data folder, waits for the first room's hero, then
 * calls the cheats directly. A talent is judged by the hero's health stat, a phrase and a dialog
 * by the event raised when a speech is made. The steps share one host and run in order.
 */
using Engine.Hosting;
using Game.App;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Talents.Actions;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Cheats;
using Game.Scripts.Windows.Speeches;

namespace App.Tests.Play;

/// <summary>The cheats that act in the room, on the booted game's first room and its hero.</summary>
public class RoomCheatsTests
{
    [Fact]
    public void In_a_room_a_talent_acts_on_the_hero_and_the_speeches_are_shown_and_recorded()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-roomcheats-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its folder.
            using var host = new HeadlessHost(seed: 5, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
            Assert.Null(Program.Boot(new LaunchOptions { Cheats = true }, dataDir));
            Assert.True(host.RunUntil(() => Core.Current.Room?.Player != null && Core.ScenesChanger is { IsSceneLoading: false }, 30_000), "no first room");
            Core.Models.Cutscenes!.DisableForever();
            host.Step(30);
            var hero = Core.Current.Room!.Player!;
            var stats = hero.GetComponent<CharacterOperator>()!.StatsController;

            // Flattens the seven cells of each table row, skipping empty ones, and takes the first
            // talent whose sole action adds to Health alone. That makes the expected gain a single
            // number.
            var talent = Core.Balance.talents.entries.SelectMany(p => p.talentsTable)
                .SelectMany(r => new[] { r._1, r._2, r._3, r._4, r._5, r._6, r._7 })
                .First(t => t?.actions is [BonusStatsTalentAction { bonusStats.addStats: [{ statId: StatId.Health }] }])!;
            var added = ((BonusStatsTalentAction)talent.actions[0]).bonusStats.addStats![0].value;
            var health = stats.GetStatValue(StatId.Health);
            Cheater.PerformTalent(talent);
            // If health were 100 and the talent added 20, this would expect 120, compared to three
            // decimals.
            Assert.Equal(health + added, stats.GetStatValue(StatId.Health), 3);

            var made = new List<SpeechBalance>();
            Core.Models.Speeches!.SpeechMadeEvent += made.Add;
            var phrase = Core.Balance.speeches.defaultSpeeches.OfType<PhraseBalance>().First();
            Cheater.SpeakPhrase(phrase, hero.Transform);
            // The frame limit grows with the phrase: a lifetime of 3 allows 3 * 60 + 300 = 480
            // frames.
            Assert.True(host.RunUntil(() => made.Contains(phrase), (int)(phrase.lifetime * 60) + 300), "the phrase is never shown to its end");

            var dialog = Core.Balance.speeches.defaultDialog!;
            Cheater.SpeakDialog(dialog);
            Assert.True(host.RunUntil(() => Core.Windows.Manager.IsOpened<DialogWindow>(), 120), "no dialog window");
            // The test closes the dialog itself, then waits for the event to report it.
            Core.Windows.Manager.Close<DialogWindow>();
            Assert.True(host.RunUntil(() => made.Contains(dialog), 300), "the dialog closed is not recorded");
            Assert.DoesNotContain(host.Log, l => l.type is LogType.Error or LogType.Exception);
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
