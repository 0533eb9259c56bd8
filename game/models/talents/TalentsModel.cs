/*
 * Keeps the hero's level and talent boards: what is bought, what can be bought and what it costs.
 * The profile stores purchases by board and cell, while the balance defines the boards;
 * OnProfileApplied joins the two into the list of equipped talents and the grid of the current
 * board. TryEquipTalent and TryLevelUpPlayer check, charge the wallet and only then change the
 * profile and raise their events. The grid's price flags are a snapshot and follow the wallet only
 * when UpdateTalentsAvailability is called.
 */
using System.Text;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Talents;
using Game.Scripts.Balance.Talents.Table;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Profiles;
using Vellum.Tools.Logger;

namespace Game.Scripts.Models.Talents;

public sealed class PlayerTalentsProfile : Profile
{
    /// <summary>
    /// Keyed by page id, so the records do not depend on the order of the pages.
    /// </summary>
    public Dictionary<string, TalentsTableProfile> TalentTables = new();
    public int PlayerLevel = 1;
    public string? CurrentTableId;
}

public sealed class TalentsTableProfile : Profile
{
    public string? Id;
    public List<TalentProfile> EquippedTalents = new();
}

/// <summary>
/// X is the column and Y the row. The place finds the talent in the balance, and the id tells
/// whether it is still the one that was bought.
/// </summary>
public sealed class TalentProfile : Profile
{
    public string? Id;
    public int X;
    public int Y;
}

/// <summary>One cell of a board as the windows show it; kept and updated in place while its board is current.</summary>
public sealed class TalentInfo
{
    public TalentBalance Balance = null!;
    public PlayerTalentsTablePage ParentTable = null!;
    /// <summary>
    /// Null when no price could be worked out; such a talent cannot be bought.
    /// </summary>
    public CurrencyAmount? Price;
    public int RequiredLevel;
    public bool IsAvailableByLevel;
    public bool IsAvailableByPrice;
    public bool IsReachable;
    public bool IsEquipped;
    public int X;
    public int Y;
}

/// <summary>
/// A snapshot for the level-up window and for TryLevelUpPlayer; it does not follow later changes in
/// the wallet or the trainer.
/// </summary>
public sealed class LevelUpInfo
{
    public CurrencyAmount Price = new();
    public int CurrentLevel;
    public int NextLevel;
    public float HealthIncrease;
    public float DamageIncrease;
    public bool IsAvailableByPrice;
    public bool IsAvailableByTrainer;
    public bool IsMaxLevel;
    public int MaxPlayerLevelByTrainer;
    /// <summary>The trainer's level that allows the next player level; -1 when no level of it does.</summary>
    public int TrainerLevelNeeded = -1;
}

/// <summary>The level of a hub building; the buildings model brings it.</summary>
public interface IBuildingLevels
{
    int GetBuildingLevel(BuildingBalance building);
}

/// <summary>
/// The hero's long-term growth: the player level, bought with soul shards and capped by the trainer, and the
/// talent boards, bought one cell at a time next to one already bought.
/// </summary>
public sealed class TalentsModel : ProfileModel<PlayerTalentsProfile>
{
    public const int Width = PlayerTalentsTablePage.ColumnsCount;

    /// <summary>
    /// Talents bought on all boards together, not only on the current one; rebuilt when a profile
    /// is applied and extended with each purchase.
    /// </summary>
    readonly List<TalentBalance> _equippedTalents = new();
    /// <summary>
    /// Addressed as [y][x], with null where the board has no talent.
    /// </summary>
    readonly List<List<TalentInfo?>> _currentGrid = new();
    /// <summary>
    /// Kept after the first use, so balance data replaced later is not picked up by this model.
    /// </summary>
    PlayerTalentsBalance? _balance;

    public TalentsModel() : base("PlayerTalents") { }

    public event Action<TalentInfo>? TalentEquippedEvent;
    public event Action<int>? PlayerLevelChangedEvent;

    /// <summary>Where the trainer's level comes from; without it the trainer counts as at its first level.</summary>
    public IBuildingLevels? Buildings { get; set; }

    PlayerTalentsBalance Balance => _balance ??= Core.Balance.talents;
    PlayerTalentsProfile Data => Profile!;

    /// <summary>True once a profile has been applied.</summary>
    public bool IsReady => Profile != null;

    public IReadOnlyList<TalentBalance> EquippedTalents => _equippedTalents;
    public List<List<TalentInfo?>> CurrentTalentsGrid => _currentGrid;
    /// <summary>
    /// -1 when there is no current table or its page is gone from the balance.
    /// </summary>
    public int CurrentGridId => IndexOfPage(Data.CurrentTableId);
    public string? CurrentTableId => Data.CurrentTableId;

    public int PlayerLevel
    {
        get => Data.PlayerLevel;
        set
        {
            Data.PlayerLevel = value;
            // Refreshed before the event, so listeners find the cells already judged by the new
            // level.
            UpdateTalentsAvailability();
            PlayerLevelChangedEvent?.Invoke(value);
        }
    }

    public override void OnProfileCreated()
    {
        Data.PlayerLevel = 1;
        foreach (var page in Balance.entries)
            if (page != null) Data.TalentTables[page.Id] = new TalentsTableProfile { Id = page.Id };
    }

    public override void OnProfileApplied()
    {
        var pages = Balance.entries;
        // A new profile has no current board and begins on the first page.
        if (string.IsNullOrEmpty(Data.CurrentTableId) && pages.Length > 0) Data.CurrentTableId = pages[0].Id;
        _equippedTalents.Clear();
        // Pages are only ever appended to the board list; a page added since the last save gets its record.
        foreach (var page in pages)
            if (page != null && !Data.TalentTables.ContainsKey(page.Id)) Data.TalentTables[page.Id] = new TalentsTableProfile { Id = page.Id };
        foreach (var (id, table) in Data.TalentTables)
        {
            if (!Balance.TryGetEntryById(id, out var page))
            {
                // A removed page's talents no longer count; its record stays, should the page come back.
                Log.Error(this, "Entry with Id \"" + id + "\" is not found");
                continue;
            }
            foreach (var stored in table.EquippedTalents)
            {
                // Looked up by cell, so when the balance has put another talent there, that one
                // counts and the difference is only logged. A cell that is now empty gives
                // nothing.
                var talent = GetTalent(page, stored.X, stored.Y);
                if (talent == null)
                {
                    Log.Error(this, "Saved talent not found in current balance. Talent id: " + stored.Id);
                    continue;
                }
                _equippedTalents.Add(talent);
                if (talent.Id != stored.Id) Log.Error(this, "Saved talent does not match with current balance. Talent id: " + stored.Id);
            }
        }
        UpdateCurrentTalentsGrid();
    }

    static TalentBalance? GetTalent(PlayerTalentsTablePage page, int x, int y)
    {
        // Cells off the board count as empty, which lets IsReachable ask about neighbours without
        // checking the edges itself.
        if (x < 0 || x >= Width || y < 0 || y >= page.Height) return null;
        var talent = page[y][x];
        return talent == null || talent.talentType == TalentType.Unknown ? null : talent;
    }

    int IndexOfPage(string? id)
    {
        var pages = Balance.entries;
        for (int i = 0; i < pages.Length; i++) if (pages[i] != null && pages[i].Id == id) return i;
        return -1;
    }

    /// <summary>
    /// Creates the record when it is missing, so a purchase always has a list to go into.
    /// </summary>
    TalentsTableProfile TableOf(PlayerTalentsTablePage page)
    {
        if (!Data.TalentTables.TryGetValue(page.Id, out var table))
            Data.TalentTables[page.Id] = table = new TalentsTableProfile { Id = page.Id };
        return table;
    }

    bool IsEquipped(PlayerTalentsTablePage page, int x, int y)
    {
        var talent = GetTalent(page, x, y);
        if (talent == null || !Data.TalentTables.TryGetValue(page.Id, out var table)) return false;
        // The id must match as well as the cell, so a record left by a talent since replaced does
        // not mark the new one as bought.
        foreach (var stored in table.EquippedTalents)
            if (stored.X == x && stored.Y == y && stored.Id == talent.Id) return true;
        return false;
    }

    bool IsReachable(PlayerTalentsTablePage page, int x, int y)
    {
        if (GetTalent(page, x, y) == null) return false;
        if (y == 0) return true;
        // Any of the four direct neighbours will do: cell (2, 3) opens once (2, 2), (1, 3), (3, 3)
        // or (2, 4) is bought. The bottom row needs none, or a board could not be begun.
        return IsEquipped(page, x, y - 1) || IsEquipped(page, x - 1, y) || IsEquipped(page, x + 1, y) || IsEquipped(page, x, y + 1);
    }

    /// <summary>
    /// An override on the talent wins; otherwise the row for the required level gives shards for
    /// common talents and essence for rare and next-board ones. Null means not for sale.
    /// </summary>
    public CurrencyAmount? GetPrice(TalentBalance talent, int requiredLevel)
    {
        if (talent.HasOverridePrice) return talent.overridePrice;
        var row = GetPriceRow(requiredLevel);
        if (row == null) return null;
        switch (talent.talentType)
        {
            case TalentType.Common: return new CurrencyAmount(CurrencyId.SoulShards, row.shardsPrice);
            case TalentType.Rare:
            case TalentType.NextBoard: return new CurrencyAmount(CurrencyId.SoulEssence, row.essencePrice);
            default:
                Log.Error(this, "Failed to detect type of talent, id: " + talent.Id);
                return null;
        }
    }

    TalentPriceByLevel? GetPriceRow(int level)
    {
        var prices = Balance.talentPrices;
        // The first row that fits wins, so the rows must run from the highest level to the lowest:
        // with rows 20, 10 and 1, level 15 takes the row of 10. In rising order each level from 1
        // up would take the first row.
        foreach (var row in prices) if (row.playerLevel <= level) return row;
        Log.Error(this, string.Format("Failed to correctly find cost for player level {0}", level));
        // Below all the rows the last one serves as the price, after the error is logged.
        return prices.Count > 0 ? prices[^1] : null;
    }

    void UpdateCurrentTalentsGrid()
    {
        var index = CurrentGridId;
        if (index < 0) { _currentGrid.Clear(); return; }
        // Reuses the TalentInfo objects, so windows holding a cell of the current board see it
        // change in place.
        FillGrid(Balance.entries[index], _currentGrid, reuse: true, opened: true);
        UpdateTalentsAvailability();
    }

    /// <summary>A fresh picture of the page at <paramref name="index"/>; reachability shows only on pages already opened.</summary>
    public List<List<TalentInfo?>> FillGridByIndex(int index, List<List<TalentInfo?>>? grid = null)
    {
        grid ??= new List<List<TalentInfo?>>();
        var current = CurrentGridId;
        // With page 2 current, pages 0 to 2 count as opened and page 3 does not.
        var opened = current >= 0 ? current >= index : index < 0;
        if (index >= 0 && index < Balance.entries.Length) FillGrid(Balance.entries[index], grid, reuse: false, opened);
        return grid;
    }

    void FillGrid(PlayerTalentsTablePage page, List<List<TalentInfo?>> grid, bool reuse, bool opened)
    {
        var height = page.Height;
        while (grid.Count < height) grid.Add(new List<TalentInfo?>(Width));
        if (grid.Count > height) grid.RemoveRange(height, grid.Count - height);
        for (int y = 0; y < height; y++)
        {
            var row = grid[y];
            while (row.Count < Width) row.Add(null);
            if (row.Count > Width) row.RemoveRange(Width, row.Count - Width);
            var required = page[y].lvlRequired;
            for (int x = 0; x < Width; x++)
            {
                var talent = GetTalent(page, x, y);
                if (talent == null) { row[x] = null; continue; }
                // In a fresh picture each cell gets a new object, so filling it cannot alter cells
                // a window already holds.
                var info = reuse && row[x] != null ? row[x]! : new TalentInfo();
                info.Balance = talent;
                info.ParentTable = page;
                info.Price = GetPrice(talent, required);
                info.RequiredLevel = required;
                info.IsReachable = opened && IsReachable(page, x, y);
                info.IsAvailableByLevel = PlayerLevel >= required;
                info.IsEquipped = IsEquipped(page, x, y);
                info.X = x;
                info.Y = y;
                // The wallet is not asked here: for a fresh picture, call
                // UpdateTalentsAvailability with that grid to set the price flags.
                if (!reuse) info.IsAvailableByPrice = false;
                row[x] = info;
            }
        }
    }

    public void UpdateTalentsAvailability() => UpdateTalentsAvailability(_currentGrid);

    /// <summary>
    /// Renews only what the level and the wallet decide; reachability and ownership are left as
    /// FillGrid or EquipTalent set them.
    /// </summary>
    public void UpdateTalentsAvailability(List<List<TalentInfo?>> grid)
    {
        var wallet = Core.Models.Currencies;
        foreach (var row in grid)
            foreach (var info in row)
            {
                if (info == null) continue;
                info.IsAvailableByLevel = PlayerLevel >= info.RequiredLevel;
                info.IsAvailableByPrice = info.Price != null && wallet != null && wallet.IsCurrencyEnough(info.Price);
            }
    }

    public void TryEquipTalent(TalentInfo talent)
    {
        if (talent.IsEquipped)
        {
            Log.Error(this, "Trying to equip already equipped talent! talent: " + talent.Balance.Id);
            return;
        }
        // The price flag is not consulted because it may be out of date; the wallet's own
        // subtraction below decides.
        if (!talent.IsReachable || !talent.IsAvailableByLevel || talent.Price == null) return;
        // Nothing has changed yet at this point, so a failed or missing wallet leaves the talent
        // unbought.
        if (Core.Models.Currencies?.TrySubtractCurrency(talent.Price, CurrencyChangeReasonId.TalentEquipment) != true) return;
        EquipTalent(talent);
    }

    void EquipTalent(TalentInfo talent)
    {
        Log.Info(this, "Equip talent " + talent.Balance.Id);
        talent.IsEquipped = true;
        _equippedTalents.Add(talent.Balance);
        TableOf(talent.ParentTable).EquippedTalents.Add(new TalentProfile { Id = talent.Balance.Id, X = talent.X, Y = talent.Y });
        // Opens the neighbours directly in the current grid, which spares filling the whole board
        // again.
        SetReachable(talent.X, talent.Y + 1);
        SetReachable(talent.X + 1, talent.Y);
        SetReachable(talent.X, talent.Y - 1);
        SetReachable(talent.X - 1, talent.Y);
        UpdateTalentsAvailability();
        // Comes after the talent is recorded under its own page. On the last board the move fails,
        // is logged and leaves the grid as it is.
        if (talent.Balance.talentType == TalentType.NextBoard && GoToNextBoard()) UpdateCurrentTalentsGrid();
        TalentEquippedEvent?.Invoke(talent);
    }

    void SetReachable(int x, int y)
    {
        if (y < 0 || y >= _currentGrid.Count || x < 0 || x >= _currentGrid[y].Count) return;
        // Cells without a talent are null and are passed over.
        if (_currentGrid[y][x] is { } info) info.IsReachable = true;
    }

    bool GoToNextBoard()
    {
        var index = CurrentGridId;
        if (index < 0)
        {
            Log.Error(this, "Transition to next grid is failed");
            return false;
        }
        if (index >= Balance.entries.Length - 1)
        {
            Log.Error(this, "Can't go to next board: current board is last");
            return false;
        }
        Data.CurrentTableId = Balance.entries[index + 1].Id;
        return true;
    }

    int TrainerLevel
    {
        get
        {
            // Without a building source level 0 is used, which is the first entry of the trainer's
            // table.
            if (Buildings is { } buildings) return buildings.GetBuildingLevel(Balance.trainerBuilding);
            GameHooks.ReportUnset(GameHooks.TalentsBuildings);
            return 0;
        }
    }

    static int MaxLevelAt(TrainerBalance trainer, int buildingLevel)
    {
        var levels = trainer.playerMaxLevels;
        if (levels.Count == 0) return int.MaxValue;
        // The building level is the index: with limits 10, 20 and 30, level 1 allows 20 and level
        // 7 is clamped to the last, 30. An empty table sets no limit.
        return levels[Math.Clamp(buildingLevel, 0, levels.Count - 1)].level;
    }

    static int TrainerLevelFor(TrainerBalance trainer, int playerLevel)
    {
        var levels = trainer.playerMaxLevels;
        if (levels.Count == 0) return 0;
        // The inverse of MaxLevelAt, for limits that rise: with 10, 20 and 30, player level 15
        // needs trainer level 1, and 35 gives -1.
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].level >= playerLevel) return i;
        return -1;
    }

    public LevelUpInfo GetCurrentLevelUpInfo()
    {
        var level = PlayerLevel;
        var table = Balance.levelsTable;
        var trainer = Balance.trainerBuilding;
        var maxByTrainer = MaxLevelAt(trainer, TrainerLevel);
        // The limit at the trainer's top level, not at the one built now, so IsMaxLevel means that
        // no upgrade of the trainer would help.
        var absoluteMax = MaxLevelAt(trainer, trainer.levels.Count - 1);
        var info = new LevelUpInfo { CurrentLevel = level, NextLevel = level + 1, MaxPlayerLevelByTrainer = maxByTrainer, IsMaxLevel = level == absoluteMax };
        // The player level is itself the index into the table.
        var hasCurrent = level >= 0 && level < table.Count;
        var hasNext = level + 1 >= 0 && level + 1 < table.Count;
        // Past the table's end there is nothing to buy: shown as the top level, never on sale.
        if (!hasNext)
        {
            info.IsMaxLevel = true;
            return info;
        }
        var next = table[level + 1];
        info.Price = new CurrencyAmount(CurrencyId.SoulShards, next.price);
        // Rows hold totals, so the gain is a difference: health 100 now and 120 next gives 20.
        // Without a row for the current level the whole next value counts as gain.
        info.HealthIncrease = next.health - (hasCurrent ? table[level].health : 0f);
        info.DamageIncrease = next.damage - (hasCurrent ? table[level].damage : 0f);
        info.IsAvailableByPrice = Core.Models.Currencies?.IsCurrencyEnough(info.Price) == true;
        info.IsAvailableByTrainer = level + 1 <= maxByTrainer;
        info.TrainerLevelNeeded = TrainerLevelFor(trainer, level + 1);
        return info;
    }

    public void TryLevelUpPlayer()
    {
        var info = GetCurrentLevelUpInfo();
        // Past the table's end both flags keep their default of false, so the purchase stops here.
        if (!info.IsAvailableByPrice || !info.IsAvailableByTrainer) return;
        if (Core.Models.Currencies?.TrySubtractCurrency(info.Price, CurrencyChangeReasonId.PlayerLevelUp) != true) return;
        LevelUp(info);
    }

    void LevelUp(LevelUpInfo info)
    {
        // The setter saves the level, refreshes the grid and raises the event before the hero's
        // stats are touched.
        PlayerLevel = info.NextLevel;
        // Only the increase is added to the living hero, where GetBaseStatBonuses gives the whole
        // value of a level.
        var bonus = new BonusStats([new StatValue(StatId.Health, info.HealthIncrease), new StatValue(StatId.Damage, info.DamageIncrease)], null);
        // The hero in the hub grows at once.
        Core.Current.Room?.Player?.GetComponent<CharacterOperator>()?.StatsController.AddBonus(bonus);
    }

    public List<BonusStats> GetBaseStatBonuses() => GetBaseStatBonuses(PlayerLevel);

    public List<BonusStats> GetBaseStatBonuses(int level)
    {
        var table = Balance.levelsTable;
        // A level outside the table gives zero bonuses instead of failing.
        var row = level >= 0 && level < table.Count ? table[level] : null;
        return [new BonusStats([new StatValue(StatId.Health, row?.health ?? 0f), new StatValue(StatId.Damage, row?.damage ?? 0f)], null)];
    }

    public bool IsCanBuyAnyTalent()
    {
        var wallet = Core.Models.Currencies;
        // Works from the profile and the balance instead of the grid, so its answer does not
        // depend on stale cell flags.
        foreach (var page in Balance.entries)
        {
            if (page == null) continue;
            for (int y = 0; y < page.Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var talent = GetTalent(page, x, y);
                    if (talent == null || !IsReachable(page, x, y) || PlayerLevel < page[y].lvlRequired || IsEquipped(page, x, y)) continue;
                    var price = GetPrice(talent, page[y].lvlRequired);
                    if (price != null && wallet != null && wallet.IsCurrencyEnough(price)) return true;
                }
        }
        return false;
    }

    /// <summary>A picture of a page for the cheats: ▩ empty, ▣ bought, ▷ buyable now by level and place, ▼ the rest.</summary>
    public string ShowDebugStats(PlayerTalentsTablePage page)
    {
        var text = new StringBuilder();
        // Rows are written from the highest down, so the bottom row, where a board begins, comes
        // last in the text.
        for (int y = page.Height - 1; y >= 0; y--)
        {
            text.Append('\n');
            for (int x = 0; x < Width; x++)
            {
                if (GetTalent(page, x, y) == null) text.Append('▩');
                else if (IsEquipped(page, x, y)) text.Append('▣');
                else if (IsReachable(page, x, y) && PlayerLevel >= page[y].lvlRequired) text.Append('▷');
                else text.Append('▼');
            }
        }
        var picture = text.ToString();
        Log.Info(this, picture);
        return picture;
    }
}
