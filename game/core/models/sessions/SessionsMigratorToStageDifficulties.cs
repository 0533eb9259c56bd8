/*
 * Rewrites the sessions node's JSON in place, turning each old counter into counts keyed by
 * difficulty. SessionsModel calls Migrate for versions below StageDifficulties; it converts the
 * battle counter itself and passes the boss and stage maps to MigrateMap. Members missing from the
 * node stay missing.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Scripts.Balance;
using Vellum.Profiles;

namespace Game.Scripts.Models.Sessions;

/// <summary>
/// Profiles made before difficulties kept one won/lost pair per counter; everything then was played at Normal,
/// so both totals move there.
/// </summary>
public sealed class SessionsMigratorToStageDifficulties
{
    /// <summary>
    /// Mirrors the old stored shape; its field names are what the JSON is matched against, so they
    /// must not be renamed.
    /// </summary>
    public sealed class OldResultCounterProfile : Profile
    {
        public int WonCount;
        public int LostCount;
    }

    public void Migrate(JsonObject node)
    {
        var options = ProfileController.NodeSerializer;
        if (node.TryGetPropertyValue("BattlesCounter", out var counter))
        {
            // A stored JSON null becomes zero counts.
            var old = counter.Deserialize<OldResultCounterProfile>(options) ?? new OldResultCounterProfile();
            node["BattlesCounter"] = JsonSerializer.SerializeToNode(MigrateResultCounterToResultsByDifficulty(old), options);
        }
        MigrateMap(node, "BossBattlesByBossId", options);
        MigrateMap(node, "SessionResultsByStageId", options);
    }

    void MigrateMap(JsonObject node, string member, JsonSerializerOptions options)
    {
        if (!node.TryGetPropertyValue(member, out var value)) return;
        var old = value.Deserialize<Dictionary<string, OldResultCounterProfile>>(options) ?? new();
        var migrated = new Dictionary<string, ResultsByDifficultyProfile>(old.Count);
        // Ids are kept as they are; an entry holding null becomes zero counts too.
        foreach (var (id, counter) in old) migrated[id] = MigrateResultCounterToResultsByDifficulty(counter ?? new OldResultCounterProfile());
        node[member] = JsonSerializer.SerializeToNode(migrated, options);
    }

    ResultsByDifficultyProfile MigrateResultCounterToResultsByDifficulty(OldResultCounterProfile oldProfile)
    {
        var profile = new ResultsByDifficultyProfile();
        // Seven won and three lost become Normal: 7 in one map and Normal: 3 in the other.
        profile.WonCountByDifficultyId[StageDifficultyId.Normal] = oldProfile.WonCount;
        profile.LostCountByDifficultyId[StageDifficultyId.Normal] = oldProfile.LostCount;
        return profile;
    }
}
