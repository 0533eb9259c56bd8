/*
 * Holds the event names as constants and describes each event in a table of name, trigger and
 * property keys. The table describes and does not send: GameAnalyticsObserver and GameAnalytics
 * build their own maps with the keys written out, so a renamed or added key has to be changed in
 * both places. Property lists common to several events are declared once and reused by the rows.
 */
namespace Game.Scripts.Analytics;

/// <summary>One event of the catalogue: its name, what raises it and its properties in order.</summary>
public readonly record struct AnalyticsEventEntry(string Name, string Trigger, string[] Properties);

/// <summary>
/// The names the dashboards know, and the one table of every event the game sends. A purchase goes as revenue with
/// its product, named by each provider.
/// </summary>
public static class AnalyticsEvents
{
    /// <summary>
    /// These strings are what leaves the game, so changing a value splits the event's figures
    /// between the old name and the new one.
    /// </summary>
    public const string VideoAdsAvailable = "video_ads_available";
    public const string VideoAdsStarted = "video_ads_started";
    public const string VideoAdsWatch = "video_ads_watch";
    public const string LevelStart = "level_start";
    public const string LevelFinish = "level_finish";
    public const string BattleSessionFinished = "battle_session_finished";
    public const string ContentUnlock = "content_unlock";
    public const string HeroLevelUp = "hero_level_up";
    public const string HeroTalentLearned = "hero_talent_learned";
    public const string ItemUpgrade = "item_upgrade";
    public const string ItemFuse = "item_fuse";
    public const string BuildingUpgrade = "building_upgrade";
    public const string QuestFinished = "quest_finished";
    public const string CutsceneCompleted = "cutscene_completed";
    public const string ChestOpened = "chest_opened";
    public const string Tutorial = "tutorial";
    public const string Install = "install";
    public const string Purchase = "purchase";

    /// <summary>
    /// Must stay above Finish and Catalogue. Static field initializers run in textual order, and
    /// spreading a list that is still null would throw while the class initializes.
    /// </summary>
    static readonly string[] Room = ["battle_session_number", "stage_number", "level_number", "level_name", "perks_count", "silver_count"];
    /// <summary>
    /// The six room keys plus three of its own make nine. BattleSessionFinished spreads these nine
    /// and adds thirteen, which gives 22.
    /// </summary>
    static readonly string[] Finish = [.. Room, "result", "time", "continue"];
    static readonly string[] Ad = ["ad_type", "result", "placement", "connection"];
    static readonly string[] Item = ["item_name", "item_quality", "item_level", "item_type", "battle_session_count"];
    static readonly string[] Quest = ["quest_name", "quest_time", "quest_type"];

    /// <summary>
    /// Rows that name the same list share one array, so writing to an element would alter each of
    /// those rows. The observer's TrackEvent adds "game_time" to its maps on top of the keys listed
    /// here; only the Purchase row names that key, since a purchase does not pass through
    /// TrackEvent.
    /// </summary>
    public static readonly AnalyticsEventEntry[] Catalogue =
    [
        new(VideoAdsAvailable, "ad requested", Ad),
        new(VideoAdsStarted, "rewarded ad displayed or failed to display", Ad),
        new(VideoAdsWatch, "ad watched or dismissed", Ad),
        new(LevelStart, "room started", Room),
        new(LevelFinish, "room completed or last battle lost", Finish),
        new(BattleSessionFinished, "session ended", [.. Finish, "room_count", "hero_level", "talents_count",
            "weapon_level", "weapon_quality", "shoulder_level", "shoulder_quality", "gloves_level", "gloves_quality",
            "boots_level", "boots_quality", "currency_earned_soulshards", "currency_earned_ore"]),
        new(Purchase, "in-app purchase succeeded", ["inapp_id", "inapp_type", "game_time", "transaction_id", "price", "currency", "order_id"]),
        new(ContentUnlock, "content unlocked", ["content", "battle_session_count"]),
        new(HeroLevelUp, "player level changed", ["hero_level", "battle_session_count"]),
        new(HeroTalentLearned, "talent equipped", ["talent_name", "talent_count", "battle_session_count"]),
        new(ItemUpgrade, "item levelled up", Item),
        new(ItemFuse, "items fused", Item),
        new(BuildingUpgrade, "building levelled up", ["building_name", "building_level", "battle_session_count"]),
        new(QuestFinished, "story, daily or boss quest completed", Quest),
        new(CutsceneCompleted, "cutscene completed", ["cutscene_name"]),
        new(Tutorial, "a cutscene's tutorial step", ["step_name"]),
        new(ChestOpened, "chest opened", ["chest_name"]),
        new(Install, "first start of the install", ["install_source", "install_mode"]),
    ];
}
