using System.Globalization;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Balance.Talents;
using Game.Scripts.Balance.Talents.Table;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Player;
using Game.Scripts.Models;
using Game.Scripts.Profiles;
using Game.Scripts.Rewards;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Difficulty;
using Vellum.Tools.Components;
using Vellum.Tools.Interactive;
using Vellum.Tools.Logger;

namespace Game.Scripts.Cheats;

/// <summary>
/// What the cheats need of services some builds do not have yet (the cutscenes), and of the application: each can
/// be replaced, so a test sees a quit or a save without the game ending.
/// </summary>
public static class CheatHooks
{
    sealed class State
    {
        public Action Save = GameProfileManager.Save;
        public Action Quit = Application.Quit;
        public Action? DisableCutscenesForever;
        public Action? SkipCutsceneActions;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static Action Save { get => Local.Value.Save; set => Local.Value.Save = value ?? throw new ArgumentNullException(nameof(value)); }
    public static Action Quit { get => Local.Value.Quit; set => Local.Value.Quit = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <summary>The cutscenes model's disable-for-good, once there is one.</summary>
    public static Action? DisableCutscenesForever { get => Local.Value.DisableCutscenesForever; set => Local.Value.DisableCutscenesForever = value; }
    /// <summary>The cutscenes controller's skip of its running actions (forced), once there is one.</summary>
    public static Action? SkipCutsceneActions { get => Local.Value.SkipCutsceneActions; set => Local.Value.SkipCutsceneActions = value; }
}

/// <summary>A cheat refused before it reached the game: what it needs is missing or an argument is out of range.</summary>
public sealed class CheatException(string message) : InvalidOperationException(message);

/// <summary>
/// Developer operations on the game's models, each forwarding to the model that owns the matter, so a cheat has
/// exactly the effect of the game's own action. The game never calls them.
/// </summary>
public sealed class Cheater : BaseBehaviour
{
    public static void GiveReward(Reward reward) => Core.RewardsController.Give(reward, RewardSource.Cheats);

    public static void GiveRandomReward(RandomReward reward)
    {
        var definite = Core.RewardsController.Calculate(reward) ?? throw new CheatException("The random reward " + reward.RewardId + " yields nothing now");
        GiveReward(definite);
    }

    public static void GiveSelectableReward(SelectableReward reward) => Core.RewardsController.Select(reward, GiveReward);

    public static void GiveItem(ItemBalance item, ItemQualityId qualityId, int level)
    {
        if (qualityId == ItemQualityId.Unknown) throw new CheatException("An item needs a quality");
        if (level < 0) throw new CheatException(string.Format(CultureInfo.InvariantCulture, "An item level of {0} is below 0", level));
        Core.Models.Items.AddItem(item, qualityId, level);
    }

    public static void GiveChest(ChestBalance chest) => Chests.TakeChest(chest);

    public static void TryOpenKeyMastersChest() => Chests.TryOpenCurrentChest();

    /// <summary>True when the building went up a level.</summary>
    public static bool LevelUpBuilding(BuildingBalance building) => Core.Models.Buildings.TryLevelUpBuilding(building);

    public static void RemovePerk(PerkBalance perk) => Bonuses.RemovePerk(perk);

    public static void ImprovePerk(PerkBalance perk) => Bonuses.ImprovePerk(perk);

    public static void AddBonusStats(BonusStats bonusStats) => Bonuses.AddBonusStats(bonusStats);

    /// <summary>A factor of 1.2 is 20 % more maximum health for the rest of the run.</summary>
    public static void AddHealthBonus(float maxHealthFactor)
    {
        // At 0 or below the hero would be left with no health at all.
        if (!(maxHealthFactor > 0f) || float.IsInfinity(maxHealthFactor))
            throw new CheatException(string.Format(CultureInfo.InvariantCulture, "A health factor must be above 0, not {0}", maxHealthFactor));
        Bonuses.AddHealthBonus(maxHealthFactor);
    }

    /// <summary>
    /// Buys the talent at column <paramref name="x"/>, row <paramref name="y"/> of the current board, by the board's
    /// own rules (reach, level, price). A page other than the current board is refused: only that one can be bought on.
    /// </summary>
    public static void EquipTalent(PlayerTalentsTablePage? page, int x, int y)
    {
        var talents = Talents;
        var grid = talents.CurrentTalentsGrid;
        if (page != null && page.Id != talents.CurrentTableId)
            throw new CheatException("Talents are bought on the current board \"" + talents.CurrentTableId + "\", not on \"" + page.Id + "\"");
        if (y < 0 || y >= grid.Count || x < 0 || x >= grid[y].Count)
            throw new CheatException(string.Format(CultureInfo.InvariantCulture, "No cell ({0}, {1}) on a board of {2} columns and {3} rows", x, y, TalentsModelWidth, grid.Count));
        var talent = grid[y][x] ?? throw new CheatException(string.Format(CultureInfo.InvariantCulture, "The cell ({0}, {1}) holds no talent", x, y));
        talents.TryEquipTalent(talent);
    }

    const int TalentsModelWidth = Game.Scripts.Models.Talents.TalentsModel.Width;

    public static void PerformTalent(TalentBalance talent) => Core.Talents.Actions.Perform(talent.actions, RoomPlayer);

    /// <summary>The page's picture (also in the log).</summary>
    public static string ShowTalentsStatus(PlayerTalentsTablePage page) => Talents.ShowDebugStats(page);

    public static void SetPlayerLevel(int level)
    {
        if (level < 1) throw new CheatException(string.Format(CultureInfo.InvariantCulture, "A player level starts at 1, not {0}", level));
        Talents.PlayerLevel = level;
    }

    public static void SpeakPhrase(PhraseBalance phrase, Transform speaker) => Room.Speeches.SpeakPhrase(phrase, speaker);

    public static void SpeakDialog(DialogBalance dialog) => Room.Speeches.SpeakDialog(dialog);

    /// <summary>The cheats' own hold on the input gate, so adding twice still takes one removal.</summary>
    public static readonly object InteractiveBlocker = new();

    public static void AddOrRemoveInteractiveBlocker(bool add)
    {
        if (add) InteractiveBlockers.Counter.Add(InteractiveBlocker);
        else InteractiveBlockers.Counter.Remove(InteractiveBlocker);
    }

    public static void ActivateCutscene(CutsceneBalance cutscene) => Cutscenes.ActivateCutscene(cutscene);

    public static void CompleteCutscene(CutsceneBalance cutscene) => Cutscenes.CompleteCutscene(cutscene);

    public static void EquipPotion(PotionBalance potion) =>
        (Core.Models.Potions ?? throw new CheatException("This game has no potions model")).Equip(potion);

    public static void StartNewSession(StageBalance stage, StageDifficultyId difficultyId)
    {
        // Checked first: the run's record is replaced before the stage's levels are looked at.
        if (stage.GetDifficulty(difficultyId) is not { levels.Length: > 0 })
            throw new CheatException("The stage \"" + stage.Id + "\" has no " + difficultyId + " difficulty to play");
        Core.Models.Sessions.StartNewSessionAtStage(stage, difficultyId);
    }

    public static void GiveStageFirstPassRewards(StageBalance stage, StageDifficultyId difficultyId) =>
        Core.Models.Sessions.GiveFirstPassRewards(stage, difficultyId);

    public const string TakeRewardMessage = "Take reward";

    public static void OpenFirstPassRewardsWindow(StageBalance stage, StageDifficultyId difficultyId) =>
        Core.Windows.Manager.Open<DifficultyFirstPassWindow, DifficultyFirstPassWindow.Setup>(new DifficultyFirstPassWindow.Setup
        {
            StageBalance = stage,
            DifficultyId = difficultyId,
            TakeRewardCallback = static () => Log.Info(typeof(Cheater), TakeRewardMessage),
        });

    public static void MarkStageAsCompleted(StageBalance stage, StageDifficultyId difficultyId) =>
        Core.Models.Sessions.SetStageCompleted(stage, difficultyId);

    public static void SpawnEnemy(RoomBalance.EnemySpawnData data)
    {
        var battle = Core.Current.Battle ?? throw new CheatException("No battle to spawn an enemy in");
        if (data.characterBalance == null) throw new CheatException("No enemy picked");
        if (data.spawnPointId < 0 || data.spawnPointId >= battle.SpawnPointsCount)
            throw new CheatException(string.Format(CultureInfo.InvariantCulture, "The battle has no spawn point {0}", data.spawnPointId));
        battle.SpawnEnemy(data);
    }

    // What the cheats act on; each missing one is named, not met as a null deep in the game.
    static CurrentBonusesModel Bonuses
    {
        get
        {
            var current = Core.Models.Sessions.Current;
            if (!current.IsActive) throw new CheatException("No run under way: perks and bonuses belong to one");
            return current.Bonuses;
        }
    }

    static Game.Scripts.Models.Chests.ChestsModel Chests => Core.Models.Chests ?? throw new CheatException("This game has no chests model");

    static Game.Scripts.Models.Talents.TalentsModel Talents =>
        Core.Models.Talents is { IsReady: true } talents ? talents : throw new CheatException("The talents are not loaded");

    static Game.Scripts.Models.Cutscenes.CutscenesModel Cutscenes => Core.Models.Cutscenes ?? throw new CheatException("This game has no cutscenes model");

    static Rooms.RoomController Room => Core.Current.Room ?? throw new CheatException("No room is loaded");

    static PlayerController RoomPlayer =>
        Room.PlayerController as PlayerController ?? throw new CheatException("The room has no hero to act on");

    public static void GiveCurrency(CurrencyId currencyId, int amount) => Core.Models.Currencies.AddCurrency(currencyId, amount, CurrencyChangeReasonId.Cheats);

    public static void OpenDefaultWindow(WindowId windowId) => Core.Windows.Opener.OpenDefaultWindow(windowId);

    public static void ConsumePerk(PerkBalance perk) => Bonuses.ConsumePerk(perk);

    public static void UnlockContent(ContentLockBalance contentLock) => Core.Models.ContentLocks.UnlockContent(contentLock);

    public static void UnlockAllContent() => Core.Models.ContentLocks.UnlockAll();

    public static void ActivateStoryQuest(StoryQuestBalance quest) => Core.Models.Quests?.Story.ActivateQuest(quest);
    public static void ActivateDailyQuest(DailyQuestBalance quest) => Core.Models.Quests?.Daily.ActivateQuest(quest);
    public static void ActivateBossQuest(BossQuestBalance quest) => Core.Models.Quests?.Boss.ActivateQuest(quest);
    public static void CompleteStoryQuest(StoryQuestBalance quest) => Core.Models.Quests?.Story.CompleteQuest(quest);
    public static void CompleteDailyQuest(DailyQuestBalance quest) => Core.Models.Quests?.Daily.CompleteQuest(quest);
    public static void CompleteBossQuest(BossQuestBalance quest) => Core.Models.Quests?.Boss.CompleteQuest(quest);

    public static void FastEnterToRoom(RoomBalance room, StageDifficultyId difficultyId) => Core.Models.Sessions.FastEnterToRoom(room, difficultyId);

    public static void StartChallenge(ChallengeBalance challenge) => Core.Models.Challenges.StartChallenge(challenge);

    public static void CompleteCurrentChallenge() => Core.Models.Challenges.CompleteCurrentChallenge();

    public const string TimeRuleId = "Cheater Time Rule";

    /// <summary>Slows (or speeds) the game by one rule of its own; a scale of 1 takes the rule away.</summary>
    public static void SetTimeScale(float scale)
    {
        var time = Core.TimeManager;
        if (time == null) return;
        var rule = new TimeTools.CommonTimeRule(TimeRuleId, scale);
        if (scale == 1f) time.RemoveRule(rule);
        else time.ApplyRule(rule);
    }

    /// <summary>Ends the running cutscene; in the intro run, the run ends as lost (not given up).</summary>
    public static void SkipTutorial()
    {
        CheatHooks.SkipCutsceneActions?.Invoke();
        var sessions = Core.Models.Sessions;
        if (sessions.IsIntro && sessions.Current.IsActive) sessions.OnBattleLost(false);
    }

    /// <summary>Cutscenes off for good, kept by a save before the application goes.</summary>
    public static void DisableCutscenesAndQuit()
    {
        CheatHooks.DisableCutscenesForever?.Invoke();
        CheatHooks.Save();
        CheatHooks.Quit();
    }
}
