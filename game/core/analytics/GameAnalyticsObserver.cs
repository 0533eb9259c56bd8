/*
 * Listens to the game's models and reports what they raise to the analytics controller. OnInit
 * subscribes once to each model that exists at that moment; the handlers then collect values from
 * the event's arguments and from Core, and most finish in TrackEvent, which stamps the game time.
 * Purchases go to the controller as revenue instead, and opening the cheats window only sets a
 * user property. The room map is the base of the finish map, which in turn is the base of the
 * session map, so a key added to the first appears in all three.
 */
using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.Models.Chests;
using Game.Scripts.Balance.Items;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Models.Talents;
using Game.Scripts.Windows.Cheats;
using Vellum.Ad;
using Vellum.Analytics;
using Vellum.Purchasing;
using Vellum.Windows;

namespace Game.Scripts.Analytics;

/// <summary>
/// Turns the models' events into the catalogue's analytics events and user properties. Every handler builds a
/// fresh map in the catalogue's order, sets its user properties first and then sends the event.
/// </summary>
public sealed class GameAnalyticsObserver : AnalyticsObserver
{
    /// <summary>
    /// The lower-cased member names become property keys, so Weapon gives "weapon_level" and
    /// "weapon_quality". Adding a slot or renaming a member changes the keys sent and calls for the
    /// same change in the catalogue.
    /// </summary>
    static readonly ItemEquipmentId[] SessionSlots = [ItemEquipmentId.Weapon, ItemEquipmentId.Shoulder, ItemEquipmentId.Gloves, ItemEquipmentId.Boots];

    /// <summary>
    /// A model that is null now is skipped for good, as nothing here looks again. The models
    /// therefore have to be in place before the observer is initialized.
    /// </summary>
    protected override void OnInit()
    {
        if (Core.Models.Ad is { } ad)
        {
            // Readiness is read when the request is raised, so the result tells whether a rewarded
            // ad was ready at that moment.
            ad.AdRequestedEvent += placement =>
                TrackEvent(AnalyticsEvents.VideoAdsAvailable, GetAdProperties(ad.IsRewardedAdReady ? "success" : "not_available", placement.ToString()));
            ad.AdDisplayedEvent += placement => TrackEvent(AnalyticsEvents.VideoAdsStarted, GetAdProperties("start", placement));
            ad.AdWatchedEvent += placement => TrackEvent(AnalyticsEvents.VideoAdsWatch, GetAdProperties("watched", placement.ToString()));
            ad.AdFailedEvent += OnAdFailed;
        }
        var sessions = Core.Models.Sessions;
        if (sessions != null)
        {
            // Captured once for all the session handlers. They would go on reading this object
            // even if the model later returned another one as Current.
            var current = sessions.Current;
            current.RoomStartedEvent += _ => TrackEvent(AnalyticsEvents.LevelStart, GetRoomProperties(sessions, current), AnalyticsEventFlags.Urgent);
            current.RoomCompletedEvent += _ =>
            {
                // The finish map is built before the currencies are sent, so its silver count and
                // times are taken first.
                var properties = GetFinishProperties(sessions, current);
                SetCurrenciesToUserProperties();
                TrackEvent(AnalyticsEvents.LevelFinish, properties, AnalyticsEventFlags.Urgent);
            };
            // A lost battle sends the same event as a completed room and differs by its "result".
            // It leaves the currencies alone; OnSessionEnded sends them.
            sessions.LastBattleLostEvent += () => TrackEvent(AnalyticsEvents.LevelFinish, GetFinishProperties(sessions, current), AnalyticsEventFlags.Urgent);
            sessions.SessionEndedEvent += () => OnSessionEnded(sessions, current);
        }
        if (Core.Models.InApps is { } inApps) inApps.PurchaseSucceededEvent += TrackPurchaseSucceeded;
        if (Core.Windows.Manager is { } windows) windows.WindowStateChangedEvent += OnWindowStateChanged;
        if (Core.Models.ContentLocks is { } locks)
            locks.ContentUnlockedEvent += contentLock => TrackEvent(AnalyticsEvents.ContentUnlock, new Dictionary<string, object?>
            {
                ["content"] = contentLock.Id.ToLowerInvariant(),
                ["battle_session_count"] = SessionsCount,
            });
        if (Core.Models.Talents is { } talents)
        {
            talents.PlayerLevelChangedEvent += level => OnPlayerLevelChanged(talents, level);
            talents.TalentEquippedEvent += talent => OnTalentEquipped(talents, talent);
        }
        if (Core.Models.Items is { } items)
        {
            items.ItemLeveledUpEvent += item => OnItemEvent(AnalyticsEvents.ItemUpgrade, item);
            items.ItemsFusedEvent += item => OnItemEvent(AnalyticsEvents.ItemFuse, item);
        }
        if (Core.Models.Buildings is { } buildings) buildings.LevelupEvent += OnBuildingLevelUp;
        if (Core.Models.Quests is { } quests)
        {
            // ActiveQuests is read again at each completion, so the ids sent are those active at
            // that time. The first argument names the user property, which keeps the three quest
            // kinds apart.
            quests.Story.QuestCompletedEvent += (quest, time) => OnQuestCompleted("active_story_quests", quests.Story.ActiveQuests, quest, time, "story");
            quests.Daily.QuestCompletedEvent += (quest, time) => OnQuestCompleted("active_daily_quests", quests.Daily.ActiveQuests, quest, time, "daily");
            quests.Boss.QuestCompletedEvent += (quest, time) => OnQuestCompleted("active_boss_quests", quests.Boss.ActiveQuests, quest, time, "Boss");
        }
        if (Core.Models.Cutscenes is { } cutscenes)
            cutscenes.CutsceneCompletedEvent += cutscene =>
                TrackEvent(AnalyticsEvents.CutsceneCompleted, new Dictionary<string, object?> { ["cutscene_name"] = cutscene.Id });
        if (Core.Models.Chests is { } chests) chests.ChestOpenedEvent += OnChestOpened;
    }

    /// <summary>The one way out of the catalogue's events: each carries the game time in whole seconds.</summary>
    public void TrackEvent(string eventName, Dictionary<string, object?>? properties, AnalyticsEventFlags flags = AnalyticsEventFlags.Default)
    {
        // The caller's map is written to, not copied, and an existing "game_time" is replaced.
        // Handlers must pass a map of their own for each event.
        properties ??= new Dictionary<string, object?>();
        properties["game_time"] = RoundSeconds(GameTime);
        Controller.TrackEvent(new AnalyticsEventInfo(eventName, properties, flags));
    }

    /// <summary>
    /// Sends one user property for each currency entry, under the name the model gives it. Handlers
    /// call it before their event so that the balances go out ahead of it; without a currencies
    /// model nothing is sent.
    /// </summary>
    public void SetCurrenciesToUserProperties()
    {
        if (Core.Models.Currencies is not { } currencies) return;
        var info = currencies.GetAnalyticsInfo();
        var properties = new Dictionary<string, object?>(info.Count);
        foreach (var (name, value) in info) properties[name] = value;
        Controller.SetUserProperties(properties, false);
    }

    /// <summary>A store purchase goes as revenue with the product, not as an event; the editor's test purchases do not count.</summary>
    public void TrackPurchaseSucceeded(InAppBalance inApp, StoreProductDefinition product)
    {
        if (Application.IsEditor) return;
        // The game time is added by hand because this map goes straight to the controller and
        // never reaches TrackEvent.
        var properties = new Dictionary<string, object?>
        {
            ["inapp_id"] = inApp.GetProductId(),
            ["inapp_type"] = inApp.category,
            ["game_time"] = RoundSeconds(GameTime),
            ["transaction_id"] = product.TransactionId,
            ["price"] = product.Price,
            ["currency"] = product.CurrencyCode,
            // The local store has no order apart from its transaction.
            ["order_id"] = product.TransactionId,
        };
        Controller.TrackPurchaseVerified(product, properties);
    }

    /// <summary>Whole seconds of game time since <paramref name="startTime"/>.</summary>
    public static int GetPassedSeconds(double startTime) => RoundSeconds(GameTime - startTime);

    /// <summary>Nearest whole second, halves to the even one.</summary>
    public static int RoundSeconds(double seconds) => (int)Math.Round(seconds, MidpointRounding.ToEven);

    /// <summary>
    /// Falls back to 0 while no profile is loaded, so an event sent then carries a "game_time" of
    /// 0.
    /// </summary>
    static double GameTime => Core.Profile?.GameTime ?? 0;
    static int SessionsCount => Core.Models.Sessions?.SessionsCount ?? 0;

    /// <summary>
    /// The ad type is fixed, so these events describe rewarded ads only. The result is one of
    /// "success", "not_available", "start", "fail", "watched" and "cancel", depending on the
    /// handler.
    /// </summary>
    static Dictionary<string, object?> GetAdProperties(string result, string placement) => new()
    {
        ["ad_type"] = "rewarded",
        ["result"] = result,
        ["placement"] = placement,
        ["connection"] = Application.InternetReachable,
    };

    /// <summary>
    /// The two reasons reuse the events of the good outcomes: a started event ends as "start" or
    /// "fail", a watch event as "watched" or "cancel". Counting either event without its result
    /// mixes both.
    /// </summary>
    void OnAdFailed(AdPlacementId placement, AdFailReason reason)
    {
        // Only a failed display and a closed advertisement are reported; a request that never reached one is not.
        if (reason == AdFailReason.Dismissed) TrackEvent(AnalyticsEvents.VideoAdsWatch, GetAdProperties("cancel", placement.ToString()));
        else if (reason == AdFailReason.FailedToDisplay) TrackEvent(AnalyticsEvents.VideoAdsStarted, GetAdProperties("fail", placement.ToString()));
    }

    /// <summary>
    /// The level index is raised by one, so index 0 is reported as level 1, while the stage index
    /// goes out unchanged. The level name is null when the run has no current room.
    /// </summary>
    static Dictionary<string, object?> GetRoomProperties(SessionsModel sessions, CurrentSessionModel current) => new()
    {
        ["battle_session_number"] = sessions.SessionsCount,
        ["stage_number"] = current.StageIndex,
        ["level_number"] = current.CurrentLevelIndex + 1,
        ["level_name"] = current.CurrentRoomBalance?.sceneName,
        ["perks_count"] = current.Bonuses.ConsumedPerkQualitiesByBalance.Count,
        ["silver_count"] = Core.Models.Currencies?.GetCurrencyAmount(CurrencyId.Silver) ?? 0,
    };

    static Dictionary<string, object?> GetFinishProperties(SessionsModel sessions, CurrentSessionModel current)
    {
        var properties = GetRoomProperties(sessions, current);
        // A result id without a case here is sent as "unknown" instead of throwing, so a new
        // outcome needs its own line to be told apart.
        properties["result"] = sessions.LastBattleResultId switch
        {
            BattleResultId.Won => "win",
            BattleResultId.Lost => "lose",
            BattleResultId.Surrendered => "leave",
            _ => "unknown",
        };
        // Measured from the room's start: a room begun at 100 and finished at 162.5 lasted 62.5,
        // which is sent as 62. An inactive run gives 0 and its start time is not read.
        properties["time"] = current.IsActive ? GetPassedSeconds(current.GameTimeAtRoomStart) : 0;
        // Resurrections used, found from those left: with a maximum of 3 and 1 left, 2 is sent.
        properties["continue"] = current.IsActive ? Core.Balance.battle.resurrection.maxResurrections - current.ResurrectionsLeft : 0;
        return properties;
    }

    void OnSessionEnded(SessionsModel sessions, CurrentSessionModel current)
    {
        // Starts from the finish map, whose "time" covers only the last room and is replaced
        // below.
        var properties = GetFinishProperties(sessions, current);
        Controller.SetUserProperty("battle_session_count", sessions.SessionsCount, false);
        SetCurrenciesToUserProperties();
        // The same key now measures the whole run. With the run begun at 200, its last room at 500
        // and the end at 560, level_finish carries 60 and this event 360.
        properties["time"] = current.IsActive ? GetPassedSeconds(current.GameTimeAtSessionStart) : 0;
        properties["room_count"] = sessions.CompletedRoomsCountInLastSession;
        properties["perks_count"] = current.Bonuses.ConsumedPerkQualitiesByBalance.Count;
        properties["hero_level"] = Core.Models.Talents?.PlayerLevel ?? 0;
        properties["talents_count"] = Core.Models.Talents?.EquippedTalents.Count ?? 0;
        var equipped = Core.Models.Items?.EquippedItemsByEquipmentId;
        foreach (var slot in SessionSlots)
        {
            var name = slot.ToString().ToLowerInvariant();
            ItemInfo item = default;
            // The item must have a value beforehand, since the lookup is skipped when there is no
            // dictionary. A slot counts as filled only if its item also has a balance.
            var has = equipped != null && equipped.TryGetValue(slot, out item) && item.ItemBalance != null;
            // An empty slot is still reported, with level 0 and quality "unknown", so the event
            // has the same keys whatever the player wears.
            properties[name + "_level"] = has ? item.Level : 0;
            properties[name + "_quality"] = (has ? item.QualityId : ItemQualityId.Unknown).ToString().ToLowerInvariant();
        }
        // From the run's own record of its start, so a run resumed after a restart still counts from its start.
        var earned = current.IsActive && Core.Models.Currencies != null ? current.GetCurrencyDeltasWithSessionStart() : null;
        // Zero covers three cases: the run is inactive, there is no currencies model, or the run's
        // deltas hold no entry for this currency.
        properties["currency_earned_soulshards"] = earned?.GetValueOrDefault(CurrencyId.SoulShards) ?? 0;
        properties["currency_earned_ore"] = earned?.GetValueOrDefault(CurrencyId.Ore) ?? 0;
        TrackEvent(AnalyticsEvents.BattleSessionFinished, properties, AnalyticsEventFlags.Urgent);
    }

    /// <summary>
    /// Marks the player and sends no event. Nothing in this class sets the mark back to false.
    /// </summary>
    void OnWindowStateChanged(Type windowType, WindowState state)
    {
        // Whoever opens the console is no ordinary player in the figures.
        if (windowType == typeof(CheatsWindow) && state == WindowState.Opened) Controller.SetUserProperty("cheater", true, false);
    }

    /// <summary>
    /// The user property takes the level from the model, while the event carries the level passed
    /// with the change.
    /// </summary>
    void OnPlayerLevelChanged(TalentsModel talents, int level)
    {
        Controller.SetUserProperty("level", talents.PlayerLevel, false);
        SetCurrenciesToUserProperties();
        TrackEvent(AnalyticsEvents.HeroLevelUp, new Dictionary<string, object?> { ["hero_level"] = level, ["battle_session_count"] = SessionsCount });
    }

    void OnTalentEquipped(TalentsModel talents, TalentInfo talent)
    {
        var equipped = talents.EquippedTalents;
        // The ids are copied into a new array, so the value handed over does not follow later
        // changes to the equipped list.
        var ids = new string[equipped.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = equipped[i].Id;
        Controller.SetUserProperty("talents", ids, false);
        SetCurrenciesToUserProperties();
        TrackEvent(AnalyticsEvents.HeroTalentLearned, new Dictionary<string, object?>
        {
            ["talent_name"] = talent.Balance.Id,
            ["talent_count"] = equipped.Count,
            ["battle_session_count"] = SessionsCount,
        });
    }

    /// <summary>
    /// Serves both upgrading and fusing; only the event name differs. The item must have a balance,
    /// since its id and slot are read without a check.
    /// </summary>
    void OnItemEvent(string eventName, ItemInfo item)
    {
        SetCurrenciesToUserProperties();
        TrackEvent(eventName, new Dictionary<string, object?>
        {
            ["item_name"] = item.ItemBalance.Id,
            ["item_quality"] = item.QualityId.ToString().ToLowerInvariant(),
            ["item_level"] = item.Level,
            ["item_type"] = item.ItemBalance.equipmentId.ToString().ToLowerInvariant(),
            ["battle_session_count"] = SessionsCount,
        });
    }

    void OnBuildingLevelUp(BuildingBalance building, int level)
    {
        // Each building has its own user property holding its latest level: an id of "forge" at
        // level 3 sets "building_forge" to 3.
        Controller.SetUserProperty("building_" + building.Id, level, false);
        SetCurrenciesToUserProperties();
        TrackEvent(AnalyticsEvents.BuildingUpgrade, new Dictionary<string, object?>
        {
            ["building_name"] = building.Id,
            ["building_level"] = level,
            ["battle_session_count"] = SessionsCount,
        });
    }

    /// <summary>
    /// Generic because the three quest lists may differ in element type; the constraint supplies
    /// the Id. An empty list sends an empty array, which replaces the ids reported before.
    /// </summary>
    void OnQuestCompleted<TQuest>(string activeProperty, IReadOnlyList<TQuest> active, QuestBalance quest, float time, string type) where TQuest : QuestBalance
    {
        var ids = new string[active.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = active[i].Id;
        Controller.SetUserProperty(activeProperty, ids, false);
        SetCurrenciesToUserProperties();
        TrackEvent(AnalyticsEvents.QuestFinished, new Dictionary<string, object?>
        {
            ["quest_name"] = quest.Id,
            ["quest_time"] = RoundSeconds(time),
            ["quest_type"] = type,
        });
    }

    /// <summary>
    /// Carries only the chest's balance id and sets no user properties; what the chest gave is not
    /// part of the event.
    /// </summary>
    void OnChestOpened(OpenableChestProfile chest) =>
        TrackEvent(AnalyticsEvents.ChestOpened, new Dictionary<string, object?> { ["chest_name"] = chest.ChestBalanceId });
}
