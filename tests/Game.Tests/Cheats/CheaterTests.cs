/*
 * Runs each cheat against real run models and checks either its effect or its refusal. Two
 * dictionaries hold the cases by name, and the theories take those names as their data, so a new
 * entry becomes a new test case. Every case gets a fresh kit, which builds a run, puts the pools,
 * windows and opener on the static Core, and records each reward given with its source. A last
 * test works the same cheats through the console window, by clicking buttons and reading the
 * message shown.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Cheats;
using Game.Scripts.Models;
using Game.Scripts.Models.Chests;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Pools;
using Game.Scripts.Rewards;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Cheats;
using Game.Scripts.Windows.Cheats.Builders;
using Game.Scripts.Windows.Difficulty;
using Game.Scripts.Windows.Perks;
using Game.Tests.Startup;
using Vellum.Tools.Interactive;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Tests.Cheats;

/// <summary>Each cheat on the run's models as the game starts them: its effect, and a clear refusal of what it cannot do.</summary>
public sealed class CheaterTests
{
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run;
        public readonly WindowsManager Windows;
        /// <summary>
        /// Filled by the reward event in the order rewards are given, so an empty list proves that
        /// nothing has been handed out yet.
        /// </summary>
        public readonly List<(DefiniteReward reward, RewardSource source)> Given = new();

        /// <summary>
        /// With inRun false the kit ends up with models but no active session, which the cheats
        /// that need a run must refuse.
        /// </summary>
        public Kit(bool inRun = true)
        {
            Run = new RunKit(skipIntro: inRun);
            Run.Host.RenderEachFrame = false;
            Core.Pools = new SceneObject("PoolsManager").AddComponent<PoolsManager>();
            Windows = StartupKit.NewWindowsManager();
            Windows.AddWindowTemplate(PerkSelectionWindow.CreateTemplate());
            Windows.AddWindowTemplate(DifficultyFirstPassWindow.CreateTemplate());
            // Cheats that show a window go through this opener, so it has to be in place before a
            // case runs.
            Core.Windows.Opener = new WindowOpenersManager();
            Core.RewardsController.RewardGivenEvent += (reward, source) => Given.Add((reward, source));
            // Skipping the intro is not the only way a session can be active, so one that is
            // already under way is ended as a lost battle.
            if (!inRun && Run.Current.IsActive) Run.Sessions.OnBattleLost(false);
            // Checks the precondition itself, so a case cannot pass or fail because the run was in
            // the wrong state.
            Assert.Equal(inRun, Run.Current.IsActive);
        }

        public GameBalance Balance => Run.Balance;
        public CurrentBonusesModel Bonuses => Run.Current.Bonuses;

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Finds the first stage that has the difficulty when with is true, or lacks it when false.
    /// Asking for Extreme with false gives the stage whose start must be refused. First throws if
    /// the balance holds no such stage.
    /// </summary>
    static StageBalance StageWith(GameBalance balance, StageDifficultyId difficulty, bool with) =>
        balance.stages.entries.First(s => (s.GetDifficulty(difficulty) != null) == with);

    /// <summary>Per cheat: it is run on a fresh game, then its effect is checked on the models.</summary>
    static readonly Dictionary<string, Action<Kit>> Effects = new()
    {
        ["GiveRandomReward"] = k =>
        {
            // The wallet may not start empty, so the reward is measured as a difference; both ends
            // of the 10 to 100 range are allowed.
            var before = k.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold);
            Cheater.GiveRandomReward(new RandomCurrencyReward { currencyId = CurrencyId.Gold, amount = new Scripts.Balance.Range.Int(10, 100) });
            Assert.InRange(k.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold) - before, 10, 100);
            Assert.Equal(RewardSource.Cheats, Assert.Single(k.Given).source);
        },
        ["GiveSelectableReward"] = k =>
        {
            var perk = k.Balance.perks.entries[0];
            Cheater.GiveSelectableReward(new SelectablePerkReward { perks = [perk] });
            Assert.Empty(k.Given); // nothing before the player picks
            var window = k.Windows.GetCurrentWindow<PerkSelectionWindow>()!;
            // Calls the window's callback directly, as a pick would. The reward is given only from
            // here, which is why the list was still empty above.
            window.Setup!.PerkSelectedCallback!(window.Setup.Selection[0]);
            Assert.True(k.Bonuses.IsPerkConsumed(perk));
            Assert.Equal(RewardSource.Cheats, Assert.Single(k.Given).source);
        },
        ["GiveItem"] = k =>
        {
            var item = k.Balance.items.entries[0];
            Cheater.GiveItem(item, ItemQualityId.Epic, 4);
            // Relies on the newest item being enumerated last.
            var added = k.Run.Items.ItemsBySerialNumber.Values.Last();
            Assert.Equal((item, ItemQualityId.Epic, 4), (added.ItemBalance, added.QualityId, added.Level));
        },
        ["GiveChest"] = k =>
        {
            Cheater.GiveChest(k.Balance.chests.entries[0]);
            Assert.NotEmpty(k.Given);
            // What comes out of a chest is marked as Chest, not Cheats, even though a cheat opened
            // it.
            Assert.All(k.Given, g => Assert.Equal(RewardSource.Chest, g.source));
        },
        ["TryOpenKeyMastersChest"] = k =>
        {
            var chests = Core.Models.Chests!;
            var chest = k.Balance.chests.entries[0];
            var current = new OpenableChestProfile { ChestBalanceId = chest.Id };
            chests.StartUnlockingChest(current);
            Cheater.TryOpenKeyMastersChest();
            Assert.Same(current, chests.CurrentChestProfile); // still locked: nothing happens

            // Opening needs both the lock gone and the price paid, so the two are arranged before
            // the second attempt.
            current.Locked = false;
            k.Run.Currencies.AddCurrency(chest.price.currencyId, chest.price.amount, CurrencyChangeReasonId.Cheats);
            Cheater.TryOpenKeyMastersChest();
            // Opening moves the key master on to another profile, so a changed reference shows
            // that this chest was used up.
            Assert.NotSame(current, chests.CurrentChestProfile);
            Assert.NotEmpty(k.Given);
        },
        ["LevelUpBuilding"] = k =>
        {
            // Picks a building that still has a next level; at level 0 with two levels, 0 + 1 < 2
            // holds, and levels[1] carries the price.
            var building = k.Balance.buildings.entries.First(b => Core.Models.Buildings.GetBuildingLevel(b) + 1 < b.levels.Count);
            var level = Core.Models.Buildings.GetBuildingLevel(building);
            var price = building.levels[level + 1].price;
            // The refusal can be checked only when the wallet is short, so a game that starts with
            // enough currency skips it. The full price is then added either way.
            if (k.Run.Currencies.GetCurrencyAmount(price.currencyId) < price.amount) Assert.False(Cheater.LevelUpBuilding(building)); // its price applies
            k.Run.Currencies.AddCurrency(price.currencyId, price.amount, CurrencyChangeReasonId.Cheats);
            Assert.True(Cheater.LevelUpBuilding(building));
            Assert.Equal(level + 1, Core.Models.Buildings.GetBuildingLevel(building));
        },
        ["RemovePerk"] = k =>
        {
            var perk = k.Balance.perks.entries[0];
            // The perk is taken first, so that the removal has something to remove.
            Cheater.ConsumePerk(perk);
            Cheater.RemovePerk(perk);
            Assert.False(k.Bonuses.IsPerkConsumed(perk));
        },
        ["ImprovePerk"] = k =>
        {
            // Taking every perk fills the improvable list, from which the next line picks the
            // first entry.
            foreach (var p in k.Balance.perks.entries) Cheater.ConsumePerk(p);
            var perk = k.Bonuses.ImprovablePerkBalances[0];
            // Read before the cheat, because the same dictionary entry is replaced by the improved
            // quality.
            var quality = k.Bonuses.ConsumedPerkQualitiesByBalance[perk];
            Cheater.ImprovePerk(perk);
            Assert.Equal(quality + 1, k.Bonuses.ConsumedPerkQualitiesByBalance[perk]);
        },
        ["AddBonusStats"] = k =>
        {
            var stats = new BonusStats([new StatValue(StatId.Damage, 10)], null);
            Cheater.AddBonusStats(stats);
            Assert.Contains(stats, k.Bonuses.Bonuses);
        },
        ["AddHealthBonus"] = k =>
        {
            var before = k.Bonuses.HealthMod;
            Cheater.AddHealthBonus(1.5f);
            // The factor is added as its distance from 1: 1.5 raises the modifier by 0.5, compared
            // to four decimals.
            Assert.Equal(before + 0.5f, k.Bonuses.HealthMod, 4);
        },
        ["EquipTalent"] = k =>
        {
            var talents = k.Run.Talents;
            // The pattern also drops empty cells, since null does not match it. Reach, level and
            // price must all fit, leaving only the currency to supply.
            var cell = talents.CurrentTalentsGrid.SelectMany(r => r).First(t => t is { IsReachable: true, IsAvailableByLevel: true, Price: not null })!;
            k.Run.Currencies.AddCurrency(cell.Price!.currencyId, cell.Price.amount, CurrencyChangeReasonId.Cheats);
            // A null page is accepted here, and the coordinates are those of the current board.
            Cheater.EquipTalent(null, cell.X, cell.Y);
            Assert.Contains(cell.Balance, talents.EquippedTalents);
        },
        ["ShowTalentsStatus"] = k =>
        {
            var page = k.Balance.talents.entries[0];
            var picture = Cheater.ShowTalentsStatus(page);
            // The picture has one text line per row of the page. Outer line breaks are trimmed
            // first, or "a\nb\n" would count as three rows instead of two.
            Assert.Equal(page.Height, picture.Trim('\n').Split('\n').Length);
        },
        ["SetPlayerLevel"] = k =>
        {
            var heard = 0;
            k.Run.Talents.PlayerLevelChangedEvent += l => heard = l;
            Cheater.SetPlayerLevel(3);
            // Compares the stored level and the announced one together, so a change made without
            // raising the event fails.
            Assert.Equal((3, 3), (k.Run.Talents.PlayerLevel, heard));
        },
        ["AddOrRemoveInteractiveBlocker"] = k =>
        {
            Cheater.AddOrRemoveInteractiveBlocker(true);
            // Adding twice and removing once must leave no blocker, so a repeated add may not
            // stack.
            Cheater.AddOrRemoveInteractiveBlocker(true);
            Assert.True(InteractiveBlockers.Counter.Any);
            Cheater.AddOrRemoveInteractiveBlocker(false);
            Assert.False(InteractiveBlockers.Counter.Any);
        },
        ["CompleteCutscene"] = k =>
        {
            var cutscene = k.Balance.cutscenes.entries[0];
            Cheater.CompleteCutscene(cutscene);
            Assert.True(Core.Models.Cutscenes!.IsCutsceneCompleted(cutscene));
        },
        ["EquipPotion"] = k =>
        {
            var potion = k.Balance.potions.entries[^1];
            Cheater.EquipPotion(potion);
            Assert.Same(potion, Core.Models.Potions!.EquippedPotion);
        },
        ["StartNewSession"] = k =>
        {
            var stage = k.Balance.stages.entries[^1];
            Cheater.StartNewSession(stage, StageDifficultyId.Normal);
            Assert.Same(stage, k.Run.Current.StageBalance);
            // The kit already has a run under way, so this alone would not show a new session; the
            // stage check above adds that.
            Assert.True(k.Run.Current.IsActive);
        },
        ["GiveStageFirstPassRewards"] = k =>
        {
            // A stage without Normal gives null here, and null > 0 is false, so it is passed over
            // like one with no rewards.
            var stage = k.Balance.stages.entries.First(s => s.GetDifficulty(StageDifficultyId.Normal)?.firstPassRewards.Length > 0);
            // Writes the waiting rewards straight into the saved record, which spares the case
            // from winning the stage.
            k.Run.Record.HasRewardsByStageId[stage.Id] = new HasRewardsByDifficultyProfile { HasRewardsByDifficultyId = { [StageDifficultyId.Normal] = true } };
            Cheater.GiveStageFirstPassRewards(stage, StageDifficultyId.Normal);
            Assert.NotEmpty(k.Given);
            Assert.All(k.Given, g => Assert.Equal(RewardSource.StageDifficulty, g.source));
            // Giving the rewards also clears the waiting mark, so they cannot be collected again.
            Assert.False(k.Run.Sessions.TryGetAvailableFirstPassRewards(out _, out _));
        },
        ["OpenFirstPassRewardsWindow"] = k =>
        {
            var stage = k.Balance.stages.entries[^1];
            k.Run.Record.HasRewardsByStageId[stage.Id] = new HasRewardsByDifficultyProfile { HasRewardsByDifficultyId = { [StageDifficultyId.Normal] = true } };
            Cheater.OpenFirstPassRewardsWindow(stage, StageDifficultyId.Normal);
            // Lets the host run for a while so that the window is open before it is used.
            k.Run.Host.Step(30);
            var window = k.Windows.GetCurrentWindow<DifficultyFirstPassWindow>()!;
            window.TakeReward();
            // Taking there only tells of it: the waiting rewards stay.
            Assert.Contains(k.Run.Host.Log, l => l.message.Contains(Cheater.TakeRewardMessage));
            Assert.Empty(k.Given);
            Assert.True(k.Run.Sessions.TryGetAvailableFirstPassRewards(out _, out _));
        },
        ["MarkStageAsCompleted"] = k =>
        {
            var stage = StageWith(k.Balance, StageDifficultyId.Hard, true);
            Cheater.MarkStageAsCompleted(stage, StageDifficultyId.Hard);
            Assert.True(k.Run.Sessions.IsStageCompleted(stage, StageDifficultyId.Hard));
            // Completion is kept per difficulty: marking Hard leaves Normal open, and no
            // first-pass rewards start waiting.
            Assert.False(k.Run.Sessions.IsStageCompleted(stage, StageDifficultyId.Normal));
            Assert.False(k.Run.Sessions.TryGetAvailableFirstPassRewards(out _, out _));
        },
    };

    /// <summary>
    /// Only the names travel as theory data; the delegate is looked up inside the test, so each
    /// case is reported under a readable name.
    /// </summary>
    public static TheoryData<string> EffectCases => new(Effects.Keys);

    [Theory]
    [MemberData(nameof(EffectCases))]
    public void A_cheat_has_the_effect_of_the_game_operation_it_forwards_to(string cheat)
    {
        using var kit = new Kit();
        Effects[cheat](kit);
    }

    /// <summary>Per refused cheat: what it is run with, and a piece of the message it names the fault with.</summary>
    static readonly Dictionary<string, (bool inRun, Action<Kit> cheat, string message)> Refusals = new()
    {
        ["an item without a quality"] = (true, k => Cheater.GiveItem(k.Balance.items.entries[0], ItemQualityId.Unknown, 1), "quality"),
        ["an item below level 0"] = (true, k => Cheater.GiveItem(k.Balance.items.entries[0], ItemQualityId.Common, -1), "below 0"),
        ["a health factor of 0"] = (true, _ => Cheater.AddHealthBonus(0f), "above 0"),
        ["a talent cell off the board"] = (true, _ => Cheater.EquipTalent(null, 7, 0), "No cell (7, 0)"),
        ["a talent row below 0"] = (true, _ => Cheater.EquipTalent(null, 0, -1), "No cell (0, -1)"),
        ["a talent on another board"] = (true, k => Cheater.EquipTalent(k.Balance.talents.entries[^1], 0, 0), "current board"),
        ["a player level of 0"] = (true, _ => Cheater.SetPlayerLevel(0), "starts at 1"),
        ["a stage at a difficulty it lacks"] = (true, k => Cheater.StartNewSession(StageWith(k.Balance, StageDifficultyId.Extreme, false), StageDifficultyId.Extreme), "has no Extreme"),
        ["a perk removed outside a run"] = (false, k => Cheater.RemovePerk(k.Balance.perks.entries[0]), "No run under way"),
        ["a health bonus outside a run"] = (false, _ => Cheater.AddHealthBonus(1.5f), "No run under way"),
        ["a talent performed without a room"] = (true, k => Cheater.PerformTalent(k.Balance.talents.entries[0].talentsTable.SelectMany(r => new[] { r._1, r._2, r._3, r._4, r._5, r._6, r._7 }).First(t => t != null)!), "No room"),
        ["a dialog without a room"] = (true, k => Cheater.SpeakDialog(k.Balance.speeches.defaultDialog!), "No room"),
        ["an enemy without a battle"] = (true, _ => Cheater.SpawnEnemy(new RoomBalance.EnemySpawnData()), "No battle"),
    };

    /// <summary>
    /// One case per way to be refused. A talent row has seven slots, for example, so columns run
    /// from 0 to 6 and (7, 0) is the first cell past the edge.
    /// </summary>
    public static TheoryData<string> RefusalCases => new(Refusals.Keys);

    [Theory]
    [MemberData(nameof(RefusalCases))]
    public void A_cheat_that_cannot_run_is_refused_by_name_and_changes_nothing(string name)
    {
        var (inRun, cheat, message) = Refusals[name];
        // The kit is built in the state the case asks for, with or without a run, before the cheat
        // is tried.
        using var kit = new Kit(inRun);
        // Taken before the attempt: the current stage and the number of items stand for the state
        // a refused cheat must leave alone.
        var stageId = kit.Run.Record.CurrentStageId;
        var items = kit.Run.Items.ItemsBySerialNumber.Count;

        // Assert.Throws accepts this exact type only, so a null reference or an index error from
        // deeper down fails the case.
        var refused = Assert.Throws<CheatException>(() => cheat(kit));

        Assert.Contains(message, refused.Message);
        Assert.Equal(stageId, kit.Run.Record.CurrentStageId);
        Assert.Equal(items, kit.Run.Items.ItemsBySerialNumber.Count);
    }

    /// <summary>
    /// Finds a button by the text of its label. Single throws on none or several, so a caption used
    /// here must be unique among the buttons, and each button needs a label below it.
    /// </summary>
    static FrameworkButton Button(CheatsWindow window, string caption)
    {
        var buttons = new List<FrameworkButton>();
        window.cheatsParent.Owner.GetComponentsInChildren(buttons);
        return buttons.Single(b => b.Owner.GetComponentInChildren<Label>()!.Text == caption);
    }

    [Fact]
    public void The_console_offers_each_cheat_and_tells_its_outcome_or_its_refusal()
    {
        using var kit = new Kit(inRun: false);
        // The kit's constructor adds templates for the perk and first-pass windows but not for the
        // console, so this comes before the console is opened by its id.
        CheatsAccess.Install();
        Core.Windows.Opener.OpenDefaultWindow(WindowId.Cheats);
        kit.Run.Host.Step(30);
        var window = kit.Windows.GetCurrentWindow<CheatsWindow>()!;

        string[] captions =
        [
            "Give random", "Offer", "Give item", "Give chest", "Open key master's chest", "Level up", "Remove", "Improve",
            "Add stats", "Add health bonus", "Equip", "Perform", "Show status", "Set player level", "Speak", "Play",
            "Block input until F10", "Activate", "Complete", "Start run", "Give first-pass rewards", "First-pass window", "Mark completed",
        ];
        var shown = new List<Label>();
        window.cheatsParent.Owner.GetComponentsInChildren(shown);
        // Searches all labels rather than only those on buttons, and looks for expected captions
        // alone; further cheats in the console do not break it.
        foreach (var caption in captions) Assert.Contains(shown, l => l.Text == caption);

        Button(window, "Set player level").Click();
        Assert.Equal("Set player level: done", window.Message);
        // No field was changed, so the cheat ran with the console's starting value. It has to be a
        // valid level, because 0 would be refused.
        Assert.Equal(1, kit.Run.Talents.PlayerLevel);

        // Outside a run the perk cheats are refused in words; the game goes on.
        Button(window, "Remove").Click();
        // The refusal that the cheat throws when called directly arrives here as text in the
        // window, and the click itself does not throw.
        Assert.Contains("No run under way", window.Message);
        kit.Run.Host.Step();
        Assert.True(kit.Windows.IsOpened<CheatsWindow>());
        Button(window, "Give first-pass rewards").Click();
        // A cheat with nothing to do reports that in place of "done".
        Assert.Equal("Give first-pass rewards: none were waiting", window.Message);

        // The input block holds with the console closed and ends when it opens again.
        Button(window, "Block input until F10").Click();
        Core.Windows.Opener.CloseWindow(WindowId.Cheats);
        kit.Run.Host.Step(30);
        // The console is closed by now, so the block does not depend on its window staying open.
        Assert.True(InteractiveBlockers.Counter.Any);
        Core.Windows.Opener.OpenDefaultWindow(WindowId.Cheats);
        kit.Run.Host.Step(30);
        // The window is fetched anew after reopening. An interactable button shows that the block
        // no longer covers the console, from which it is controlled.
        Assert.True(Button(kit.Windows.GetCurrentWindow<CheatsWindow>()!, "Remove").IsInteractable);
    }
}
