using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Models;
using Game.Scripts.Profiles;
using Game.Scripts.Rewards;
using Game.Scripts.Windows;
using Vellum.Tools.Components;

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

/// <summary>
/// Developer operations on the game's models, each forwarding to the model that owns the matter, so a cheat has
/// exactly the effect of the game's own action. The game never calls them.
/// </summary>
public sealed class Cheater : BaseBehaviour
{
    public static void GiveReward(Reward reward) => Core.RewardsController.Give(reward, RewardSource.Cheats);

    public static void GiveCurrency(CurrencyId currencyId, int amount) => Core.Models.Currencies.AddCurrency(currencyId, amount, CurrencyChangeReasonId.Cheats);

    public static void OpenDefaultWindow(WindowId windowId) => Core.Windows.Opener.OpenDefaultWindow(windowId);

    public static void ConsumePerk(PerkBalance perk) => Core.Models.Sessions.Current.Bonuses.ConsumePerk(perk);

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
