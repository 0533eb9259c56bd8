/*
 * Stores a healthy player, spoils one part of the saved file and launches the game on it.
 * CaseNames feeds each name in Cases to the theory; StoredPlayer plays and saves the profile,
 * EditSessions applies the case's edits, and two launches follow on the same files: one that must
 * repair or drop, and one that must find nothing left to report. The static Cleared carries the id
 * of the cleared room from StoredPlayer to the cases' lambdas, so StoredPlayer has to run before
 * any edit or check. Paths come from Main, which is read only while a kit is alive.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Models;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Rewards;
using Vellum.Profiles;

namespace Game.Tests.Sessions;

/// <summary>
/// A stored run record with one bad value: the game starts, exactly the broken part is repaired or dropped (a
/// copy kept), the next save succeeds and the lifetime results and the other nodes survive.
/// </summary>
public class RunRecordRepairTests
{
    /// <summary>
    /// The amount each stored player ends up with. It lies outside the Sessions node, so finding it
    /// again shows that a bad run did not cost the wallet.
    /// </summary>
    const int Gold = 777;
    /// <summary>
    /// Filled by StoredPlayer for each case. The lambdas in Cases read the field when they are
    /// called, not when the table is built, so they see the room of the current player rather than
    /// the start value.
    /// </summary>
    static string Cleared = "";
    static string Main => ProfileController.GetMainProfileFilePath(); // inside a launch: the path is the launch's

    enum Outcome
    {
        /// <summary>The run goes on with the bad value repaired or left out.</summary>
        Repaired,
        /// <summary>The run is dropped and kept beside the node in the profile.</summary>
        RunDropped,
        /// <summary>The run is dropped; its text holds a member twice, so only the file copy keeps it.</summary>
        RunDroppedFileCopy,
    }

    /// <summary>
    /// EditText changes the raw file text and Edit the parsed Sessions node; either may be null.
    /// Check is called only for Repaired cases, and Says must appear in at least one warning or
    /// error of the launch.
    /// </summary>
    sealed record Case(Outcome Outcome, Action<JsonObject>? Edit, Func<string, string>? EditText, Action<RunKit> Check, string Says);

    /// <summary>
    /// Requires a stored run: StoredPlayer saves while one is active, so CurrentSession is there
    /// until a case replaces it.
    /// </summary>
    static JsonObject Run(JsonObject sessions) => sessions["CurrentSession"]!.AsObject();
    /// <summary>
    /// members is pasted straight after the id and so brings its own leading comma, as in
    /// ,"Amount":5; left empty, the reward holds nothing but its id.
    /// </summary>
    static JsonObject Reward(RewardId id, string members) => JsonNode.Parse("{\"RewardId\":" + (int)id + members + "}")!.AsObject();
    static void NoCheck(RunKit kit) { }

    /// <summary>
    /// Each key names a case and is what the theory receives. The edits rely on what StoredPlayer
    /// left behind: one bonus with a single stat, Perk_Blaze, a current room and one cleared room.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        // Wrong types, nulls and overflowing numbers in the run: the run goes, the rest stays.
        ["Health is text"] = new(Outcome.RunDropped, s => Run(s)["Health"] = "full", null, NoCheck, "CurrentSession.Health"),
        ["PhaseId is a name"] = new(Outcome.RunDropped, s => Run(s)["PhaseId"] = "Battle", null, NoCheck, "CurrentSession.PhaseId"),
        ["ResurrectionsLeft is a fraction"] = new(Outcome.RunDropped, s => Run(s)["ResurrectionsLeft"] = 1.5, null, NoCheck, "CurrentSession.ResurrectionsLeft"),
        ["DifficultyId is null"] = new(Outcome.RunDropped, s => Run(s)["DifficultyId"] = null, null, NoCheck, "CurrentSession.DifficultyId"),
        ["Armor beyond a float"] = new(Outcome.RunDropped, s => Run(s)["Armor"] = 1e39, null, NoCheck, "beyond a 32-bit float"),
        ["the run is not an object"] = new(Outcome.RunDropped, s => s["CurrentSession"] = 5, null, NoCheck, "CurrentSession"),
        // Values no play could produce, repaired in place.
        ["Bonuses is null"] = new(Outcome.Repaired, s => Run(s)["Bonuses"] = null, null, k => Assert.Empty(k.Current.Bonuses.Bonuses), "Bonuses is null"),
        ["a bonus is null"] = new(Outcome.Repaired, s => Run(s)["Bonuses"]!.AsArray().Add(null), null, k => Assert.Single(k.Current.Bonuses.Bonuses), "empty bonus"),
        ["a bonus stat is not a number"] = new(Outcome.Repaired, s => Run(s)["Bonuses"]![0]!["addStats"]![0]!["statId"] = 999, null,
            k => Assert.Empty(k.Current.Bonuses.Bonuses[0].addStats!), "stat(s) that are not ones"),
        ["perk quality above the table"] = new(Outcome.Repaired, s => Run(s)["Perks"]!["Perk_Blaze"] = 99, null,
            k => Assert.Equal(k.Balance.perks.GetEntryById("Perk_Blaze")!.GetMaxQualityId(), k.Record.CurrentSession!.Perks["Perk_Blaze"]), "has no quality 99"),
        ["perk quality below the table"] = new(Outcome.Repaired, s => Run(s)["Perks"]!["Perk_Blaze"] = -1, null,
            k => Assert.Equal(k.Balance.perks.GetEntryById("Perk_Blaze")!.GetMinQualityId(), k.Record.CurrentSession!.Perks["Perk_Blaze"]), "has no quality -1"),
        ["perk the content lacks"] = new(Outcome.Repaired, s => Run(s)["Perks"]!["Perk_Nope"] = 1, null,
            k => Assert.False(k.Record.CurrentSession!.Perks.ContainsKey("Perk_Nope")), "Perk_Nope"),
        ["Perks is null"] = new(Outcome.Repaired, s => Run(s)["Perks"] = null, null, k => Assert.Empty(k.Current.Bonuses.GetActivePerks()), "Perks is null"),
        ["negative health"] = new(Outcome.Repaired, s => Run(s)["Health"] = -5, null, k => Assert.Equal(0f, k.Current.LastStoredHealth), "Health -5"),
        ["negative resurrections"] = new(Outcome.Repaired, s => Run(s)["ResurrectionsLeft"] = -1, null, k => Assert.Equal(0, k.Current.ResurrectionsLeft), "ResurrectionsLeft -1"),
        ["bonus health zero"] = new(Outcome.Repaired, s => Run(s)["BonusHealthMod"] = 0, null, k => Assert.Equal(1f, k.Current.Bonuses.HealthMod), "BonusHealthMod 0"),
        ["phase out of range"] = new(Outcome.Repaired, s => Run(s)["PhaseId"] = 9, null, k => Assert.Equal(RoomPhaseId.Battle, k.Current.CurrentPhaseId), "phase 9"),
        ["next room outside the portal phase"] = new(Outcome.Repaired, s => Run(s)["NextRoom"] = JsonNode.Parse("{\"LevelIndex\":2,\"RoomId\":\"Room_2_5\"}"), null,
            k => Assert.Null(k.Record.CurrentSession!.NextRoom), "next room outside the portal phase"),
        ["room reward with a negative amount"] = new(Outcome.Repaired, s => Run(s)["CurrentRoomRewards"]![0] = Reward(RewardId.Currency, ",\"CurrencyId\":1,\"Amount\":-5"), null,
            k => Assert.Null(k.Current.GetCurrentRoomRewards()[0]), "room reward 0 is dropped"),
        ["random reward with min above max"] = new(Outcome.Repaired, s => Run(s)["CurrentRoomRewards"]![0] = Reward(RewardId.RandomCurrency, ",\"CurrencyId\":1,\"AmountMin\":10,\"AmountMax\":1"), null,
            k => Assert.Null(k.Current.GetCurrentRoomRewards()[0]), "room reward 0 is dropped"),
        ["room reward beyond a float"] = new(Outcome.Repaired, s => Run(s)["CurrentRoomRewards"]![0] = Reward(RewardId.CurrentHealth, ",\"MaxHealthFactor\":1e39"), null,
            k => Assert.Null(k.Current.GetCurrentRoomRewards()[0]), "room reward 0 is dropped"),
        ["portal reward with id 0"] = new(Outcome.Repaired, s => Run(s)["NextRoomMainRewards"]!.AsArray().Add(Reward(RewardId.Unknown, "")), null,
            k => Assert.Empty(k.Current.GetNextRoomMainRewards()), "portal reward(s) are dropped"),
        ["trader lot with a negative price"] = new(Outcome.Repaired,
            s => Run(s)["TraderLots"] = new JsonArray(JsonNode.Parse("{\"Reward\":{\"RewardId\":1,\"CurrencyId\":1,\"Amount\":5},\"Price\":{\"currencyId\":1,\"amount\":-3}}")), null,
            k => Assert.Equal([null], k.Current.GetTraderLots()!), "trader lot 0 is dropped"),
        ["talent the content lacks"] = new(Outcome.Repaired, s => Run(s)["TalentsInUse"]!["NoSuchLogic"] = JsonNode.Parse("{\"Used\":true,\"ConditionPassed\":false}"), null,
            k => Assert.Empty(k.Record.CurrentSession!.TalentsInUse), "NoSuchLogic"),
        ["completed room the content lacks"] = new(Outcome.Repaired, s => Run(s)["CompletedRoomsAtStage"]!.AsArray().Add("Room_Gone"), null,
            k => Assert.DoesNotContain("Room_Gone", k.Record.CurrentSession!.CompletedRoomsAtStage), "CompletedRoomsAtStage names 1 room"),
        ["completed rooms null"] = new(Outcome.Repaired, s => Run(s)["CompletedRoomsAtStage"] = null, null,
            k => Assert.Empty(k.Record.CurrentSession!.CompletedRoomsAtStage), "CompletedRoomsAtStage is null"),
        ["currency at start out of range"] = new(Outcome.Repaired, s => Run(s)["CurrencyAmountsByIdAtStart"]!["Gold"] = -4, null,
            k => Assert.False(k.Record.CurrentSession!.CurrencyAmountsByIdAtStart!.ContainsKey(CurrencyId.Gold)), "CurrencyAmountsByIdAtStart[Gold]"),
        ["an unknown member in the run"] = new(Outcome.Repaired, s => Run(s)["Helth"] = 5, null, NoCheck, "CurrentSession.Helth"),
        // Lifetime values: only the bad entry goes.
        ["cleared room the content lacks, and one twice"] = new(Outcome.Repaired, s => s["ClearedRoomIds"]!.AsArray().Add("Room_Gone"), t => t.Replace("\"ClearedRoomIds\":[\"" + Cleared + "\"", "\"ClearedRoomIds\":[\"" + Cleared + "\",\"" + Cleared + "\""),
            k => Assert.Equal([Cleared], k.Record.ClearedRoomIds), "ClearedRoomIds names 1 room(s) twice"),
        ["kill count of an enemy the content lacks"] = new(Outcome.Repaired, s => s["KilledEnemiesCountTotalById"]!["Enemy_Gone"] = 3, null,
            k => Assert.False(k.Record.KilledEnemiesCountTotalById.ContainsKey("Enemy_Gone")), "Enemy_Gone"),
        ["negative kill count"] = new(Outcome.Repaired, s => s["DeathsCountByKillerId"]!["X"] = -2, null, k => Assert.Empty(k.Record.DeathsCountByKillerId), "DeathsCountByKillerId[X]"),
        ["death cause out of range"] = new(Outcome.Repaired, s => s["DeathsCountByDamagerType"]!["99"] = 1, null, k => Assert.Empty(k.Record.DeathsCountByDamagerType), "DeathsCountByDamagerType"),
        ["last result out of range"] = new(Outcome.Repaired, s => s["LastBattleResult"] = 42, null, k => Assert.Equal(BattleResultId.Unknown, k.Sessions.LastBattleResultId), "LastBattleResult 42"),
        ["kill count is text"] = new(Outcome.Repaired, s => s["KilledEnemiesCountInLastSessionById"]!["X"] = "many", null,
            k => Assert.False(k.Record.KilledEnemiesCountInLastSessionById.ContainsKey("X")), "KilledEnemiesCountInLastSessionById.X"),
        // Ids the content lacks in the run itself: the run cannot go on.
        ["difficulty out of range"] = new(Outcome.RunDropped, s => Run(s)["DifficultyId"] = 7, null, NoCheck, "difficulty 7 is unknown"),
        ["current room the content lacks"] = new(Outcome.RunDropped, s => Run(s)["CurrentRoom"]!["RoomId"] = "Room_Gone", null, NoCheck, "Room_Gone"),
        ["current room null"] = new(Outcome.RunDropped, s => Run(s)["CurrentRoom"] = null, null, NoCheck, "no current room"),
        ["too many bonuses"] = new(Outcome.RunDropped, s =>
        {
            var bonuses = Run(s)["Bonuses"]!.AsArray();
            // One bonus is stored already, so adding MaxRunBonuses copies goes exactly one over
            // the limit. Each is cloned because a JsonNode can have only one parent; adding the
            // same node again would throw.
            for (int i = 0; i < SessionsRecordCheck.MaxRunBonuses; i++) bonuses.Add(bonuses[0]!.DeepClone());
        }, null, NoCheck, "more than the 1000 a run may hold"),
        ["bonuses beyond any stored list"] = new(Outcome.RunDroppedFileCopy, s =>
        {
            var bonuses = Run(s)["Bonuses"]!.AsArray();
            // 30,001 bonuses in all, far over the 10000 in the message. No member is doubled here,
            // yet this outcome too expects no copy in the profile, only the one beside the file.
            for (int i = 0; i < 30_000; i++) bonuses.Add(bonuses[0]!.DeepClone());
        }, null, NoCheck, "more than the 10000 a profile may hold"),
        // Duplicates: only the part that holds one.
        ["a member twice in the run"] = new(Outcome.RunDroppedFileCopy, null, t => t.Replace("\"Armor\":0,", "\"Armor\":0,\"Armor\":3,"), NoCheck, "'Armor' twice"),
        ["a key twice in a lifetime map"] = new(Outcome.Repaired, null, t => t.Replace("\"MaxCompletedRoomsCountByStageIds\":{\"Stage_2\":1", "\"MaxCompletedRoomsCountByStageIds\":{\"Stage_2\":1,\"Stage_2\":4"),
            k => Assert.Empty(k.Record.MaxCompletedRoomsCountByStageIds), "'Stage_2' twice"),
    };

    /// <summary>
    /// Hands over names alone; the test looks its case up again, as the delegates in a Case are no
    /// plain data a test runner could list.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>A player with lifetime results, 777 gold and a run on the second level holding a perk and a bonus.</summary>
    static MemoryProfileFiles StoredPlayer(out string enemyId, out string main, out string room)
    {
        var files = new MemoryProfileFiles();
        using var kit = new RunKit(files: files);
        // Accounts for the one lost battle checked later, and for IsIntro being false.
        kit.Sessions.OnBattleLost(false); // the intro, lost
        kit.Sessions.StartNewSessionAtStage(kit.Stage(2), StageDifficultyId.Normal);
        // Any character but the player will do; its id goes back to the caller for the kill count
        // check.
        var enemy = kit.Balance.characters.Entries.First(c => c != kit.Balance.characters.playerBalance);
        enemyId = enemy.Id;
        kit.Sessions.OnEnemyKilled(enemy);
        // Gives the record its single cleared room and the count of 1 for Stage_2 that one text
        // edit searches for.
        kit.PlayRoom();
        kit.Current.Bonuses.ConsumePerk(kit.Balance.perks.GetEntryById("Perk_Blaze")!);
        kit.Current.Bonuses.AddBonusStats(new BonusStats([new StatValue(StatId.Health, 5)], null));
        // Set last: what the room paid depends on the seed.
        kit.Currencies.AddCurrency(CurrencyId.Gold, Gold - kit.Currencies.GetCurrencyAmount(CurrencyId.Gold), CurrencyChangeReasonId.Unknown);
        // Read after the room was played, so this is the room the run must be found in after the
        // repair.
        room = kit.Current.CurrentRoomBalance!.Id;
        // Which rooms the run drew depends on the seed and on every draw before it.
        Cleared = kit.Record.ClearedRoomIds.Single();
        kit.Save();
        // Taken before the kit is disposed, because the path belongs to this launch; the caller
        // needs it afterwards.
        main = Main;
        return files;
    }

    static string EditSessions(string file, Case c)
    {
        // The text edit goes first, while the file still has the exact compact form it was saved
        // in and the replaced fragments match.
        if (c.EditText != null) file = c.EditText(file);
        // A case without Edit returns the text unparsed. Going through JsonNode would not keep a
        // member that stands twice, which is the very thing those cases need.
        if (c.Edit == null) return file;
        var root = JsonNode.Parse(file)!;
        c.Edit(root["Nodes"]!["Sessions"]!.AsObject());
        return root.ToJsonString();
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void One_bad_value_in_the_run_record_costs_only_its_part(string name)
    {
        var c = Cases[name];
        var files = StoredPlayer(out var enemyId, out var main, out var room);
        var stored = EditSessions(files.Files[main], c);
        // Replace returns its input when it finds nothing, so without this line an edit that no
        // longer matches would go unnoticed here.
        Assert.NotEqual(files.Files[main], stored);
        foreach (var path in files.Files.Keys.ToList()) files.Files[path] = stored; // both files: no fallback to an older text

        using (var kit = new RunKit(files: files))
        {
            // Lines of lower severity do not count: a repair has to be announced as a warning or
            // an error.
            var lines = kit.Host.Log.Where(l => l.type is LogType.Warning or LogType.Error).Select(l => l.message).ToList();
            Assert.True(lines.Any(l => l.Contains(c.Says)), name + ":\n" + string.Join("\n", lines));
            // Finding the expected message is not enough; a launch that also logs one of these
            // three texts fails the case.
            Assert.DoesNotContain(lines, l => l.Contains("Start error") || l.Contains("Apply SessionsProfile error") || l.Contains("starts anew"));

            // Lifetime results and the other nodes survive.
            Assert.Equal(Gold, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
            // These figures come from StoredPlayer and hold for each case, so no edit may touch
            // them: the lifetime entries that cases spoil lie beside them.
            Assert.Equal(1, kit.Sessions.SessionsCount);
            Assert.Equal(1, kit.Sessions.WonBattlesCount);
            Assert.Equal(1, kit.Sessions.LostBattlesCount);
            Assert.Equal(1, kit.Record.KilledEnemiesCountTotalById[enemyId]);
            Assert.Contains(Cleared, kit.Record.ClearedRoomIds);
            Assert.False(kit.Sessions.IsIntro);

            if (c.Outcome == Outcome.Repaired)
            {
                Assert.True(kit.Current.IsActive, name);
                // Repaired means resumed in the same room, not restarted somewhere else in the
                // run.
                Assert.Equal(room, kit.Current.CurrentRoomBalance!.Id);
                c.Check(kit);
                // What the hero's start reads is whole: every bonus, every perk at a quality its table has.
                Assert.DoesNotContain(null, kit.Current.Bonuses.Bonuses);
                // GetQuality must find an entry for each perk, so a stored 99 or -1 cannot have
                // been carried along.
                foreach (var perk in kit.Current.Bonuses.GetActivePerks()) Assert.NotNull(perk.PerkBalance.GetQuality(perk.QualityId));
            }
            else
            {
                Assert.False(kit.Current.IsActive, name);
                Assert.Null(kit.Record.CurrentSession);
                // Null when there is no such node, as is expected where only the file copy keeps
                // the run.
                var copy = Core.Profile.ProfileData!.Nodes.GetValueOrDefault("Sessions.DroppedSession");
                if (c.Outcome == Outcome.RunDropped) Assert.NotNull(copy);
                else Assert.Null(copy);
            }

            kit.Save(); // throws on any error of the store
            // The copy beside the main file must equal the spoiled text exactly, for repaired and
            // dropped runs alike, and the save just made must not have changed it.
            Assert.Equal(stored, files.Files[Main + ".broken"]);
        }
        // The repair holds: the next start finds nothing to say.
        using var later = new RunKit(files: files);
        // This launch reads what the save wrote. The gold is compared again to show that the
        // repaired profile, and not a new one, was loaded.
        Assert.DoesNotContain(later.Host.Log, l => l.message.Contains("Stored sessions") || l.message.Contains("dropped"));
        Assert.Equal(Gold, later.Currencies.GetCurrencyAmount(CurrencyId.Gold));
    }
}
