/*
 * Joins the three quest sections into one model with one stored profile, one set of events and
 * lookups that accept a quest of unknown kind. CheckForMigration may set a flag, which
 * OnProfileApplied uses up before it hands each section its part of the profile. Start then runs
 * the sections, which read that profile, so it has to be applied first. Reset stops the sections
 * but leaves the stored data and the event relays in place.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Game.Scripts.Balance;
using Vellum.Conditions;
using Vellum.Profiles;
using Vellum.Tools.Logger;
using Vellum.Tools.Version;

namespace Game.Scripts.Models.Quests;

public sealed class QuestsProfile : Profile
{
    public StoryQuestsProfile Story = new();
    public DailyQuestsProfile Daily = new();
    public BossQuestsProfile Boss = new();
}

/// <summary>
/// The story, daily and boss quests, stored under one node; relays each kind's events to listeners that do not
/// care about the kind (the quest conditions).
/// </summary>
public sealed class QuestsModel : ProfileModel<QuestsProfile>
{
    /// <summary>Profiles saved before this version kept active quests of an older shape.</summary>
    public static readonly VersionNumber ClearActiveQuestsVersion = new("1.3.0");

    /// <summary>
    /// Carries the decision from CheckForMigration to OnProfileApplied, since the node is checked
    /// there but the lists to clear belong to the applied profile.
    /// </summary>
    bool _isClearActiveQuestsRequired;
    bool _relaysSubscribed;

    public QuestsModel() : base("Quests") { }

    public StoryQuestsModel Story { get; } = new();
    public DailyQuestsModel Daily { get; } = new();
    public BossQuestsModel Boss { get; } = new();

    /// <summary>The version of the running game; the clearing step waits until the game itself has reached it.</summary>
    public Func<VersionNumber> RunningVersion { get; set; } = static () => new VersionNumber(Application.Version);

    public event Action<QuestBalance>? QuestActivatedEvent;
    public event Action<QuestBalance>? QuestDeactivatedEvent;
    public event Action<QuestBalance, bool>? QuestReadyChangedEvent;
    public event Action<QuestBalance, float>? QuestCompletedEvent;

    public override void OnProfileCreated() { }

    // A game still older than the step (this one ships below 1.3.0) would otherwise clear the quests at every start.
    public override void CheckForMigration(JsonObject node, VersionNumber applicationVersionNumber)
    {
        // Both versions must agree: a 1.2.0 profile in a 1.3.0 game sets the flag, while the same
        // profile in a 1.2.5 game, or a 1.3.0 profile, does not.
        if (applicationVersionNumber < ClearActiveQuestsVersion && RunningVersion() >= ClearActiveQuestsVersion)
            _isClearActiveQuestsRequired = true;
    }

    public override void OnProfileApplied()
    {
        var profile = Profile!;
        // Clearing has to come before the sections start, because RestoreActiveQuests activates
        // whatever ids it finds in these lists. Completed quests are kept.
        if (_isClearActiveQuestsRequired)
        {
            Log.Info(this, "Migration: active quests cleared");
            profile.Story.ActiveQuestIds.Clear();
            profile.Daily.ActiveQuestIds.Clear();
            profile.Boss.ActiveQuestIds.Clear();
            _isClearActiveQuestsRequired = false;
        }
        Story.Init(profile.Story);
        Daily.Init(profile.Daily);
        Boss.Init(profile.Boss);
        // The section objects live as long as this model, so subscribing again with each applied
        // profile would raise every relayed event twice or more.
        if (_relaysSubscribed) return;
        _relaysSubscribed = true;
        Relay(Story);
        Relay(Daily);
        Relay(Boss);
    }

    /// <summary>
    /// Each section's events carry its own quest type; the lambdas widen it to QuestBalance. They
    /// look up this model's event at the time of the call, so listeners added later are reached as
    /// well.
    /// </summary>
    void Relay<TQuest, TProfile>(QuestsSectionModel<TQuest, TProfile> section) where TQuest : QuestBalance where TProfile : QuestsSectionProfile
    {
        section.QuestActivatedEvent += q => QuestActivatedEvent?.Invoke(q);
        section.QuestDeactivatedEvent += q => QuestDeactivatedEvent?.Invoke(q);
        section.QuestReadyChangedEvent += (q, ready) => QuestReadyChangedEvent?.Invoke(q, ready);
        section.QuestCompletedEvent += (q, time) => QuestCompletedEvent?.Invoke(q, time);
    }

    public override void Start()
    {
        Story.Start();
        Daily.Start();
        Boss.Start();
    }

    public override void Reset()
    {
        Story.Stop();
        Daily.Stop();
        Boss.Stop();
    }

    /// <summary>
    /// The runtime type of the quest picks the section; null or another kind of quest falls through
    /// to the last arm, here and in the three lookups below.
    /// </summary>
    public ConditionObserver? GetTaskObserver(QuestBalance? quest) => quest switch
    {
        StoryQuestBalance s => Story.GetTaskObserver(s),
        DailyQuestBalance d => Daily.GetTaskObserver(d),
        BossQuestBalance b => Boss.GetTaskObserver(b),
        _ => null,
    };

    public bool IsQuestActive(QuestBalance? quest) => quest switch
    {
        StoryQuestBalance s => Story.IsQuestActive(s),
        DailyQuestBalance d => Daily.IsQuestActive(d),
        BossQuestBalance b => Boss.IsQuestActive(b),
        _ => false,
    };

    public bool IsQuestReady(QuestBalance? quest) => quest switch
    {
        StoryQuestBalance s => Story.IsQuestReady(s),
        DailyQuestBalance d => Daily.IsQuestReady(d),
        BossQuestBalance b => Boss.IsQuestReady(b),
        _ => false,
    };

    public bool IsQuestCompleted(QuestBalance? quest) => quest switch
    {
        StoryQuestBalance s => Story.IsQuestCompleted(s),
        DailyQuestBalance d => Daily.IsQuestCompleted(d),
        BossQuestBalance b => Boss.IsQuestCompleted(b),
        _ => false,
    };
}
