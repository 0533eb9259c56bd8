/*
 * Fills the sections of the cheat console: a builder's Build adds labels, drop-downs and buttons
 * to the constructor in order, with NewLine between rows. A CheatChoice ties a drop-down to its
 * options, and the button handlers capture that choice and read Picked at the press, so the latest
 * selection is the one used. Handlers pass the picks to Cheater, and some read the game's state
 * around the call to return a text on the outcome. A CheatException refuses a press that has
 * nothing to work on. Option lists are computed while Build runs and are not refreshed by later
 * presses.
 */
using System.Globalization;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Balance.Items;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Balance.Talents;
using Game.Scripts.Balance.Talents.Table;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Cheats;
using Game.Scripts.Rewards;

namespace Game.Scripts.Windows.Cheats.Builders;

/// <summary>A drop-down list of choices and the one picked: the first, until the tester picks another.</summary>
public sealed class CheatChoice<T>
{
    /// <summary>
    /// Kept by reference, not copied: its order and length must stay as they were when the
    /// drop-down was filled, or Index would point at another option.
    /// </summary>
    readonly IReadOnlyList<T> _options;
    /// <summary>
    /// Names the kind of option in the refusal text, as in "No perk to pick from".
    /// </summary>
    readonly string _what;

    public CheatChoice(CheatConstructor constructor, string what, IReadOnlyList<T> options, Func<T, string> name, float width)
    {
        _options = options;
        _what = what;
        // The names are listed in the order of the options, so the position the drop-down reports
        // can index the options directly.
        constructor.AddDropDown(options.Select(name).ToList(), i => Index = i, width);
    }

    /// <summary>
    /// Zero until the drop-down reports a pick, even when the list is empty; Picked checks the
    /// count before using it.
    /// </summary>
    public int Index { get; private set; }

    /// <summary>The picked choice; with nothing to pick from, the cheat is refused by name.</summary>
    public T Picked => _options.Count > 0 ? _options[Index] : throw new CheatException("No " + _what + " to pick from");
}

static class CheatLists
{
    /// <summary>
    /// Drops the empty slots of a balance table and keeps the order of the rest. The sequence
    /// itself must not be null.
    /// </summary>
    public static T[] Entries<T>(IEnumerable<T?> entries) where T : class => entries.Where(e => e != null).Select(e => e!).ToArray();

    /// <summary>
    /// Both ends are included: Numbers(1, 30) gives 30 values, and Numbers(0, -1) gives none. A
    /// range that ends lower still asks for a negative count and throws.
    /// </summary>
    public static int[] Numbers(int from, int to) => Enumerable.Range(from, to - from + 1).ToArray();

    public static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the system language, so 1.25 reads
    /// "1.25" and not "1,25".
    /// </summary>
    public static string Text(float n) => n.ToString(CultureInfo.InvariantCulture);

    public static readonly StageDifficultyId[] Difficulties = Enum.GetValues<StageDifficultyId>();
}

/// <summary>A random reward calculated and given, or a selectable one offered to the player.</summary>
public sealed class RewardsCheatBuilder : CheatBuilder
{
    /// <summary>
    /// The sample rewards are created once per Build, so repeated presses hand the same instances
    /// to Cheater. The perk offer takes the first three filled entries of the balance, or fewer if
    /// there are fewer.
    /// </summary>
    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        (string, RandomReward)[] randoms =
        [
            ("Gold 10 to 100", new RandomCurrencyReward { currencyId = CurrencyId.Gold, amount = new Balance.Range.Int(10, 100) }),
            ("Any equipment", new RandomEquipmentReward { equipmentId = ItemEquipmentFlag.All, qualities = [new ItemQualityWeight { qualityId = ItemQualityId.Common }, new ItemQualityWeight { qualityId = ItemQualityId.Rare }] }),
            ("Any perk", new RandomPerksReward { elementId = PerkElementFlag.All }),
        ];
        (string, SelectableReward)[] selectables =
        [
            ("Pick a perk", new SelectablePerkReward { perks = CheatLists.Entries(balance.perks.entries).Take(3).ToList() }),
            ("Improve a perk", new SelectablePerkImproveReward()),
        ];
        constructor.AddLabel("Random reward:", 350);
        var random = new CheatChoice<(string, RandomReward)>(constructor, "random reward", randoms, r => r.Item1, 450);
        // Picked is read inside the handler; read outside it, the button would stay bound to the
        // first reward.
        constructor.AddCheatButton("Give random", () => Cheater.GiveRandomReward(random.Picked.Item2), 300);
        constructor.NewLine();
        constructor.AddLabel("Selectable reward:", 350);
        var selectable = new CheatChoice<(string, SelectableReward)>(constructor, "selectable reward", selectables, r => r.Item1, 400);
        constructor.AddCheatButton("Offer", () => Cheater.GiveSelectableReward(selectable.Picked.Item2), 200);
    }
}

public sealed class ItemsCheatBuilder : CheatBuilder
{
    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        constructor.AddLabel("Item:", 150);
        var item = new CheatChoice<ItemBalance>(constructor, "item", CheatLists.Entries(balance.items.entries), i => i.Id, 450);
        // Unknown is taken out so that an item can't be given without a real quality.
        var quality = new CheatChoice<ItemQualityId>(constructor, "quality", Enum.GetValues<ItemQualityId>().Where(q => q != ItemQualityId.Unknown).ToArray(), q => q.ToString(), 300);
        // A fixed range of 1 to 30, not taken from the item's balance.
        var level = new CheatChoice<int>(constructor, "level", CheatLists.Numbers(1, 30), n => "Level " + CheatLists.Text(n), 250);
        constructor.AddCheatButton("Give item", () => Cheater.GiveItem(item.Picked, quality.Picked, level.Picked), 300);
        constructor.NewLine();
        constructor.AddLabel("Chest:", 150);
        var chest = new CheatChoice<ChestBalance>(constructor, "chest", CheatLists.Entries(balance.chests.entries), c => c.Id, 450);
        constructor.AddCheatButton("Give chest", () => Cheater.GiveChest(chest.Picked), 300);
        constructor.AddCheatButton("Open key master's chest", OpenKeyMastersChest, 550);
    }

    /// <summary>
    /// Finds out whether the chest opened by comparing the current chest profile before and after
    /// the attempt.
    /// </summary>
    static string OpenKeyMastersChest()
    {
        // Must be read before the attempt, as it is what the later value is compared with. Without
        // a chests model both reads give null, and the result is "still closed".
        var before = Core.Models.Chests?.CurrentChestProfile;
        Cheater.TryOpenKeyMastersChest();
        return Core.Models.Chests?.CurrentChestProfile != before ? "opened" : "still closed (locked, or too few keys)";
    }
}

public sealed class BuildingsCheatBuilder : CheatBuilder
{
    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        constructor.AddLabel("Building:", 250);
        var building = new CheatChoice<BuildingBalance>(constructor, "building", CheatLists.Entries(balance.buildings.entries), b => b.Id, 500);
        // The pick is read once into a local, so the raise and the level in the reply concern the
        // same building. The level is read after the attempt: a building raised from 2 to 3
        // answers "now level 3", a refused one "stays at level 2".
        constructor.AddCheatButton("Level up", () =>
        {
            var picked = building.Picked;
            var raised = Cheater.LevelUpBuilding(picked);
            var level = CheatLists.Text(Core.Models.Buildings.GetBuildingLevel(picked));
            return raised ? "now level " + level : "stays at level " + level + " (its price, or its last level)";
        }, 300);
    }
}

/// <summary>The run's perks and bonuses.</summary>
public sealed class BonusesCheatBuilder : CheatBuilder
{
    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        constructor.AddLabel("Run's perk:", 300);
        var perk = new CheatChoice<PerkBalance>(constructor, "perk", CheatLists.Entries(balance.perks.entries), p => p.Id, 500);
        constructor.AddCheatButton("Remove", () => Cheater.RemovePerk(perk.Picked), 250);
        constructor.AddCheatButton("Improve", () => Cheater.ImprovePerk(perk.Picked), 250);
        constructor.NewLine();
        (string, StatId, float)[] stats = [("+10 damage", StatId.Damage, 10f), ("+50 health", StatId.Health, 50f), ("+10 armor", StatId.Armor, 10f)];
        constructor.AddLabel("Bonus:", 150);
        var stat = new CheatChoice<(string, StatId, float)>(constructor, "bonus", stats, s => s.Item1, 350);
        // A new BonusStats with a single stat is made at each press, from the stat and amount of
        // the picked row.
        constructor.AddCheatButton("Add stats", () => Cheater.AddBonusStats(new BonusStats([new StatValue(stat.Picked.Item2, stat.Picked.Item3)], null)), 300);
        // These are factors, not amounts: the entry 1.25 is shown as "x1.25" and passed on as
        // 1.25.
        var factor = new CheatChoice<float>(constructor, "health factor", [1.1f, 1.25f, 1.5f, 2f], f => "x" + CheatLists.Text(f), 200);
        constructor.AddCheatButton("Add health bonus", () => Cheater.AddHealthBonus(factor.Picked), 400);
    }
}

public sealed class TalentsCheatBuilder : CheatBuilder
{
    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        var pages = CheatLists.Entries(balance.talents.entries);
        // The row list must reach the bottom of the tallest page: heights of 5 and 8 give rows 0
        // to 7. Max throws on an empty sequence, so without pages a single row is offered.
        var rows = pages.Length == 0 ? 1 : pages.Max(p => p.Height);
        constructor.AddLabel("Talent board cell:", 450);
        // Cells count from zero, so the last column is ColumnsCount - 1.
        var x = new CheatChoice<int>(constructor, "column", CheatLists.Numbers(0, PlayerTalentsTablePage.ColumnsCount - 1), n => "Column " + CheatLists.Text(n), 250);
        var y = new CheatChoice<int>(constructor, "row", CheatLists.Numbers(0, rows - 1), n => "Row " + CheatLists.Text(n), 250);
        constructor.AddCheatButton("Equip", () =>
        {
            var talents = Core.Models.Talents;
            // The count before the attempt is the measure of success; a missing model counts as
            // zero and ends in "not bought".
            var before = talents?.EquippedTalents.Count ?? 0;
            Cheater.EquipTalent(null, x.Picked, y.Picked);
            // A longer list means a talent was bought, and the one named is read from the list's
            // end, which relies on new talents being appended.
            return talents != null && talents.EquippedTalents.Count > before
                ? "bought " + talents.EquippedTalents[^1].Id
                : "not bought (bought already, out of reach, level or price)";
        }, 250);
        constructor.NewLine();
        // Flattens the pages into rows and the rows into cells; a row of width 3 is read at 0, 1
        // and 2, and one of width 0 adds nothing. Empty cells go, a talent placed in several cells
        // is listed once, and ordinal order by Id keeps the list the same in any culture.
        var all = pages.SelectMany(p => p.talentsTable).SelectMany(r => CheatLists.Numbers(0, r.Width - 1).Select(i => r[i]))
            .Where(t => t != null).Select(t => t!).Distinct().OrderBy(t => t.Id, StringComparer.Ordinal).ToArray();
        constructor.AddLabel("Talent:", 200);
        var talent = new CheatChoice<TalentBalance>(constructor, "talent", all, t => t.Id, 500);
        constructor.AddCheatButton("Perform", () => Cheater.PerformTalent(talent.Picked), 250);
        constructor.NewLine();
        constructor.AddLabel("Board:", 200);
        var page = new CheatChoice<PlayerTalentsTablePage>(constructor, "talent board", pages, p => p.Id, 400);
        // The status comes as several lines; outer line breaks are trimmed and inner ones become
        // spaces, so the reply fits on one line.
        constructor.AddCheatButton("Show status", () => Cheater.ShowTalentsStatus(page.Picked).Trim('\n').Replace('\n', ' '), 300);
        // An empty level table would make the list below empty and the button refuse; the floor of
        // 1 keeps level 1 on offer.
        var maxLevel = Math.Max(1, balance.talents.levelsTable.Count);
        var level = new CheatChoice<int>(constructor, "level", CheatLists.Numbers(1, maxLevel), n => "Level " + CheatLists.Text(n), 250);
        constructor.AddCheatButton("Set player level", () => Cheater.SetPlayerLevel(level.Picked), 400);
    }
}

/// <summary>Speeches in the room, and the input gate.</summary>
public sealed class SpeechesCheatBuilder : CheatBuilder
{
    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        var section = balance.speeches;
        // Default speeches, the players' own and the default dialog go into one list, so the
        // phrase and dialog drop-downs below can both be filtered from it by type. Nulls are
        // removed before sorting, as the sort reads Id.
        var speeches = section.defaultSpeeches.Concat(section.playerSpeeches.SelectMany(s => s.speeches)).Append(section.defaultDialog)
            .Where(s => s != null).Distinct().OrderBy(s => s!.Id, StringComparer.Ordinal).ToArray();
        constructor.AddLabel("Phrase:", 200);
        var phrase = new CheatChoice<PhraseBalance>(constructor, "phrase", speeches.OfType<PhraseBalance>().ToArray(), p => p.Id, 500);
        constructor.AddCheatButton("Speak", () =>
        {
            // The hero is looked up at the press, since the room may have changed after the
            // console was built. Without one the cheat is refused before anything is spoken.
            var hero = Core.Current.Room?.Player ?? throw new CheatException("No hero in a room to speak");
            Cheater.SpeakPhrase(phrase.Picked, hero.Transform);
        }, 200);
        constructor.NewLine();
        constructor.AddLabel("Dialog:", 200);
        var dialog = new CheatChoice<DialogBalance>(constructor, "dialog", speeches.OfType<DialogBalance>().ToArray(), d => d.Id, 400);
        constructor.AddCheatButton("Play", () => Cheater.SpeakDialog(dialog.Picked), 200);
        constructor.NewLine();
        // The console needs its own buttons: the block holds from its closing until F10 opens it again.
        constructor.AddCheatButton("Block input until F10", () =>
        {
            Cheater.AddOrRemoveInteractiveBlocker(true);
            return "blocked once the console closes";
        }, 550);
    }
}

public sealed class CutscenesCheatBuilder : CheatBuilder
{
    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        constructor.AddLabel("Cutscene:", 250);
        // Both buttons share this choice, so a cutscene can be activated and then completed
        // without picking it again.
        var cutscene = new CheatChoice<CutsceneBalance>(constructor, "cutscene", CheatLists.Entries(balance.cutscenes.entries), c => c.Id, 600);
        constructor.AddCheatButton("Activate", () => Cheater.ActivateCutscene(cutscene.Picked), 250);
        constructor.AddCheatButton("Complete", () => Cheater.CompleteCutscene(cutscene.Picked), 250);
    }
}

public sealed class PotionsCheatBuilder : CheatBuilder
{
    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        constructor.AddLabel("Potion:", 200);
        var potion = new CheatChoice<PotionBalance>(constructor, "potion", CheatLists.Entries(balance.potions.entries), p => p.Id, 500);
        // With no potions in the balance, Picked throws before EquipPotion is reached.
        constructor.AddCheatButton("Equip", () => Cheater.EquipPotion(potion.Picked), 250);
    }
}

/// <summary>A stage at a difficulty: a run started there, its first-pass rewards, or marked as completed.</summary>
public sealed class StagesCheatBuilder : CheatBuilder
{
    public override void Build(CheatConstructor constructor, GameBalance balance)
    {
        constructor.AddLabel("Stage:", 200);
        var stage = new CheatChoice<StageBalance>(constructor, "stage", CheatLists.Entries(balance.stages.entries), s => s.Id, 450);
        // Lists the declared difficulties, whether or not the picked stage has them; "Start run"
        // checks that itself.
        var difficulty = new CheatChoice<StageDifficultyId>(constructor, "difficulty", CheatLists.Difficulties, d => d.ToString(), 300);
        constructor.AddCheatButton("Start run", () =>
        {
            var picked = stage.Picked;
            // Checked before the console is closed, so a refused start leaves it open and the
            // tester can pick another difficulty.
            if (picked.GetDifficulty(difficulty.Picked) == null) throw new CheatException("The stage \"" + picked.Id + "\" has no " + difficulty.Picked + " difficulty to play");
            // The run's room is played with the console closed.
            Core.Windows.Opener.CloseWindow(WindowId.Cheats);
            Cheater.StartNewSession(picked, difficulty.Picked);
        }, 300);
        constructor.NewLine();
        constructor.AddCheatButton("Give first-pass rewards", () =>
        {
            var picked = stage.Picked;
            // Read before the rewards are given, because giving them may clear the flag. A missing
            // profile, stage or difficulty makes the chain null or false, which all count as none
            // waiting.
            var waiting = Core.Models.Sessions.Profile?.HasRewardsByStageId.GetValueOrDefault(picked.Id)?.HasRewardsByDifficultyId.GetValueOrDefault(difficulty.Picked) == true;
            // Called whether or not rewards were waiting; the flag read above decides just the
            // reply.
            Cheater.GiveStageFirstPassRewards(picked, difficulty.Picked);
            return waiting ? "given" : "none were waiting";
        }, 500);
        constructor.AddCheatButton("First-pass window", () => Cheater.OpenFirstPassRewardsWindow(stage.Picked, difficulty.Picked), 450);
        constructor.AddCheatButton("Mark completed", () => Cheater.MarkStageAsCompleted(stage.Picked, difficulty.Picked), 400);
    }
}
