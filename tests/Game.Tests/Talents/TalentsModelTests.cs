/*
 * Exercises the talents model through a RunKit: buying talents on the grid, pricing them, raising
 * the player's level and reloading the profile. Tests fill the wallet and set the level directly,
 * call the model's Try methods, and then read back grid cells, currencies, events and logged
 * errors. Refused purchases do not throw, so a refusal is recognised by unchanged state or by a
 * "[TalentsModel]" error in the host's log. Restart puts a new model behind kit.Talents, and
 * turning a page changes the current grid, so cells are fetched again after either.
 */
using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Talents;
using Game.Scripts.Balance.Talents.Table;
using Game.Scripts.Models;
using Game.Scripts.Models.Talents;

namespace Game.Tests.Talents;

/// <summary>The talents model over the shipped board: reach, prices, levels, the trainer and the stored node.</summary>
public sealed class TalentsModelTests
{
    /// <summary>
    /// Supplies a chosen trainer level and reports 0 for any other building, which lets a test move
    /// the level cap without constructing anything.
    /// </summary>
    sealed class Trainer(int level) : IBuildingLevels
    {
        public int GetBuildingLevel(BuildingBalance building) => building is TrainerBalance ? level : 0;
    }

    /// <summary>
    /// Takes x before y although the grid is indexed by row first. Cells can be empty, so ask only
    /// for positions known to hold a talent; the lookup uses whichever page is current at the call.
    /// </summary>
    static TalentInfo Cell(TalentsModel talents, int x, int y) => talents.CurrentTalentsGrid[y][x]!;

    /// <summary>
    /// Evaluated lazily, so the log is read when the result is enumerated, not when this method is
    /// called.
    /// </summary>
    static IEnumerable<string> Errors(RunKit kit) =>
        kit.Host.Log.Where(l => l.type == LogType.Error && l.message.StartsWith("[TalentsModel]")).Select(l => l.message);

    /// <summary>Sets the wallet to exactly that amount, whatever a new profile starts with.</summary>
    static void Give(RunKit kit, CurrencyId currency, int amount) => kit.Currencies.SetCurrencyAmount(currency, amount, CurrencyChangeReasonId.Cheats);

    [Fact]
    public void A_new_player_buys_from_the_bottom_row_up_and_the_purchase_survives_a_restart()
    {
        using var kit = new RunKit();
        var talents = kit.Talents;
        Assert.Equal(1, talents.PlayerLevel);
        Assert.Equal("TalentsBoard_1", talents.CurrentTableId);
        Assert.Empty(talents.EquippedTalents);
        var grid = talents.CurrentTalentsGrid;
        Assert.Equal(4, grid.Count);
        Assert.All(grid, row => Assert.Equal(7, row.Count));
        // OfType drops the empty cells, which are null. On an untouched board only the bottom row,
        // y = 0, may be reachable.
        foreach (var info in grid.SelectMany(r => r).OfType<TalentInfo>()) Assert.Equal(info.Y == 0, info.IsReachable);

        Give(kit, CurrencyId.SoulShards, 100);
        // Recalculates the availability flags against the new amount before IsAvailableByPrice is
        // read.
        talents.UpdateTalentsAvailability();
        var might = Cell(talents, 3, 0);
        Assert.Equal("Talent_Might", might.Balance.Id);
        Assert.Equal((CurrencyId.SoulShards, 15), (might.Price!.currencyId, might.Price.amount));
        Assert.True(might.IsAvailableByPrice);
        TalentInfo? equipped = null;
        talents.TalentEquippedEvent += i => equipped = i;
        talents.TryEquipTalent(might);
        Assert.Same(might, equipped);
        Assert.Equal(85, kit.Currencies.GetCurrencyAmount(CurrencyId.SoulShards));
        // Buying (3,0) opens the cell above it; its side neighbours were reachable already as part
        // of the bottom row. The diagonal (2,1) stays closed, as reach spreads only to direct
        // neighbours.
        Assert.True(Cell(talents, 3, 1).IsReachable && Cell(talents, 2, 0).IsReachable && Cell(talents, 4, 0).IsReachable);
        Assert.False(Cell(talents, 2, 1).IsReachable);

        // Reachable but the row wants level 2: nothing is spent.
        var above = Cell(talents, 3, 1);
        Assert.False(above.IsAvailableByLevel);
        talents.TryEquipTalent(above);
        Assert.False(above.IsEquipped);
        Assert.Equal(85, kit.Currencies.GetCurrencyAmount(CurrencyId.SoulShards));

        // Buying an equipped talent again is reported as an error, unlike the refusal for level
        // above, where the test looks only at the unchanged state and wallet.
        talents.TryEquipTalent(might);
        Assert.Contains("[TalentsModel] Trying to equip already equipped talent! talent: Talent_Might", Errors(kit));

        // The restart replaces the model, so the local variable has to be read again; the old one
        // would still show the state from before the reload.
        kit.Restart();
        talents = kit.Talents;
        Assert.Equal(["Talent_Might"], talents.EquippedTalents.Select(t => t.Id));
        Assert.True(Cell(talents, 3, 0).IsEquipped);
        Assert.True(Cell(talents, 3, 1).IsReachable);
        Assert.Contains("\"PlayerTalents\"", kit.MainFile);
    }

    /// <summary>
    /// Rows are tried in table order, highest level first, and the first one not above the required
    /// level wins: for 7, the 10 row is passed over and the 5 row gives 50. For 3 in a table
    /// without a level 1 row nothing fits, so the last row's 50 is used and an error is logged.
    /// </summary>
    [Theory]
    // price table (level:shards), the row's required level, the shards it costs, whether the cost error shows
    [InlineData("10:100,5:50,1:10", 7, 50, false)]
    [InlineData("10:100,5:50,1:10", 1, 10, false)]
    [InlineData("10:100,5:50,1:10", 12, 100, false)]
    [InlineData("10:100,5:50", 3, 50, true)]
    public void A_talent_costs_the_first_price_row_not_above_its_row_level(string table, int level, int shards, bool error)
    {
        // Essence is set to a tenth of the shards, 50 against 5 for example, so that a price read
        // from the wrong column cannot pass.
        using var kit = new RunKit(editBalance: b => b.talents.talentPrices = table.Split(',').Select(r => r.Split(':'))
            .Select(p => new TalentPriceByLevel { playerLevel = int.Parse(p[0]), shardsPrice = int.Parse(p[1]), essencePrice = int.Parse(p[1]) / 10 }).ToList());
        var common = new TalentBalance { talentType = TalentType.Common };
        var price = kit.Talents.GetPrice(common, level)!;
        Assert.Equal((CurrencyId.SoulShards, shards), (price.currencyId, price.amount));
        Assert.Equal(error, Errors(kit).Contains($"[TalentsModel] Failed to correctly find cost for player level {level}"));

        var rare = kit.Talents.GetPrice(new TalentBalance { talentType = TalentType.Rare }, level)!;
        Assert.Equal((CurrencyId.SoulEssence, shards / 10), (rare.currencyId, rare.amount));
        // A talent's own price replaces both the amount and the currency that its type and the
        // table would give.
        var own = kit.Talents.GetPrice(new TalentBalance { talentType = TalentType.Rare, overridePrice = new CurrencyAmount(CurrencyId.Gold, 500) }, level)!;
        Assert.Equal((CurrencyId.Gold, 500), (own.currencyId, own.amount));
    }

    [Fact]
    public void Levels_cost_shards_raise_the_base_stats_and_stop_at_the_trainers_limit()
    {
        using var kit = new RunKit();
        var talents = kit.Talents;
        Give(kit, CurrencyId.SoulShards, 1000);
        // Set directly, which costs nothing and skips the trainer's limit; only TryLevelUpPlayer
        // applies those rules.
        talents.PlayerLevel = 4;
        var info = talents.GetCurrentLevelUpInfo();
        // The offer is the next row of the table, its gains over the current row's.
        var (row4, row5) = (kit.Balance.talents.levelsTable[4], kit.Balance.talents.levelsTable[5]);
        Assert.True(row5.price > 0 && row5.health > row4.health && row5.damage > row4.damage, "the table rises");
        Assert.Equal((4, 5, row5.price, row5.health - row4.health, row5.damage - row4.damage),
            (info.CurrentLevel, info.NextLevel, info.Price.amount, info.HealthIncrease, info.DamageIncrease));
        Assert.True(info.IsAvailableByPrice && info.IsAvailableByTrainer);
        Assert.Equal(5, info.MaxPlayerLevelByTrainer);
        // Collects the levels announced, so the check covers both the value and that one purchase
        // raises the event exactly once.
        var levels = new List<int>();
        talents.PlayerLevelChangedEvent += levels.Add;
        talents.TryLevelUpPlayer();
        Assert.Equal([5], levels);
        Assert.Equal(1000 - row5.price, kit.Currencies.GetCurrencyAmount(CurrencyId.SoulShards));

        // The trainer at its first level allows 5: nothing more is sold.
        Assert.False(talents.GetCurrentLevelUpInfo().IsAvailableByTrainer);
        talents.TryLevelUpPlayer();
        Assert.Equal(5, talents.PlayerLevel);
        Assert.Equal(1000 - row5.price, kit.Currencies.GetCurrencyAmount(CurrencyId.SoulShards));

        // At its top level the trainer allows 20, the top; the table's spare row still prices the offer.
        talents.Buildings = new Trainer(2);
        talents.PlayerLevel = 20;
        var top = talents.GetCurrentLevelUpInfo();
        Assert.True(top.IsMaxLevel);
        Assert.False(top.IsAvailableByTrainer);
        Assert.Equal(20, top.MaxPlayerLevelByTrainer);

        // Past the table's end there is no offer to take.
        talents.PlayerLevel = kit.Balance.talents.levelsTable.Count - 1;
        var past = talents.GetCurrentLevelUpInfo();
        Assert.True(past.IsMaxLevel);
        Assert.False(past.IsAvailableByPrice);
        talents.TryLevelUpPlayer();
        Assert.Equal(kit.Balance.talents.levelsTable.Count - 1, talents.PlayerLevel);

        // The stats for level 3 are that row's own values, not a sum over rows 1 to 3, and come as
        // one package with health first.
        var bonus = Assert.Single(talents.GetBaseStatBonuses(3));
        var row3 = kit.Balance.talents.levelsTable[3];
        Assert.Equal([FormattableString.Invariant($"Health {row3.health}"), FormattableString.Invariant($"Damage {row3.damage}")],
            bonus.addStats!.Select(s => s.ToString()));
    }

    [Fact]
    public void The_next_board_talent_moves_to_the_following_page_and_on_the_last_page_stays()
    {
        // Both pages share one table object, so the test also shows that purchases are tracked per
        // page: a talent bought on the first must not appear as bought on the second.
        using var kit = new RunKit(editBalance: b =>
        {
            var first = b.talents.entries[0];
            var second = new PlayerTalentsTablePage { Name = "TalentsBoard_2", talentsTable = first.talentsTable };
            b.talents.entries = [first, second];
        });
        var talents = kit.Talents;
        Give(kit, CurrencyId.SoulShards, 1000);
        Give(kit, CurrencyId.SoulEssence, 100);
        // High enough for the required level of all four rows, so only reach and price are left to
        // decide.
        talents.PlayerLevel = 6;
        // Climbs from the bottom because each purchase makes the next cell up reachable. The top
        // cell holds the next-board talent, so the page turns on the last pass.
        for (int y = 0; y < 4; y++) talents.TryEquipTalent(Cell(talents, 3, y));
        Assert.Equal("TalentsBoard_2", talents.CurrentTableId);
        Assert.Equal(1, talents.CurrentGridId);
        Assert.False(Cell(talents, 3, 0).IsEquipped);
        Assert.True(Cell(talents, 3, 0).IsReachable);
        // The four talents from the first page still count after the move, although the current
        // grid shows none of them.
        Assert.Equal(4, talents.EquippedTalents.Count);

        for (int y = 0; y < 4; y++) talents.TryEquipTalent(Cell(talents, 3, y));
        Assert.Equal("TalentsBoard_2", talents.CurrentTableId);
        Assert.Contains("[TalentsModel] Can't go to next board: current board is last", Errors(kit));
        // Rows print from the top down, bottom row last. The fourth column is the four talents
        // just bought, with the cells beside them reachable and those further out still closed,
        // except in the bottom row, where the outer talents are reachable too.
        Assert.Equal("\n▩▩▷▣▩▩▩\n▩▼▷▣▷▼▩\n▩▼▷▣▷▼▩\n▩▷▷▣▷▷▩", talents.ShowDebugStats(kit.Balance.talents.entries[1]));
    }

    [Fact]
    public void On_load_a_talent_gone_from_its_cell_is_dropped_and_a_missing_page_record_comes_back()
    {
        // Shared by both kits, so the second run loads what the first one saved.
        var files = new MemoryProfileFiles();
        using (var first = new RunKit(files: files))
        {
            // Records go straight into the profile, bypassing TryEquipTalent, because the model
            // would not sell talents that the balance does not have.
            var table = first.Talents.Profile!.TalentTables["TalentsBoard_1"];
            table.EquippedTalents.Add(new TalentProfile { Id = "Talent_Might", X = 3, Y = 0 });
            table.EquippedTalents.Add(new TalentProfile { Id = "Talent_Gone", X = 0, Y = 0 });
            table.EquippedTalents.Add(new TalentProfile { Id = "Talent_Renamed", X = 2, Y = 0 });
            first.Save();
        }
        using var kit = new RunKit(files: files);
        // Cell (0,0) holds no talent, so its record is dropped. Cell (2,0) holds Talent_Vigor
        // under another id than the saved one, so the purchase is kept as Vigor and the mismatch
        // logged.
        Assert.Equal(["Talent_Might", "Talent_Vigor"], kit.Talents.EquippedTalents.Select(t => t.Id));
        var errors = Errors(kit).ToList();
        Assert.Contains("[TalentsModel] Saved talent not found in current balance. Talent id: Talent_Gone", errors);
        Assert.Contains("[TalentsModel] Saved talent does not match with current balance. Talent id: Talent_Renamed", errors);

        // Emptying the tables imitates a profile lacking its page records; loading must create one
        // for each page of the balance, in order.
        kit.Talents.Profile!.TalentTables.Clear();
        kit.Restart();
        Assert.Equal(["TalentsBoard_1", "TalentsBoard_2"], kit.Talents.Profile!.TalentTables.Keys);
    }
}
