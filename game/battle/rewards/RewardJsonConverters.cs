/*
 * Stores rewards as JSON objects and reads them back. The profile converter writes or reads the
 * kind number, looks up the converter for that kind and lets it handle the remaining members in
 * the same object. The kind converters fetch values through StoredMembers, which throws
 * JsonException on a wrong type or an unknown balance id; the profile converter catches it, logs
 * it and returns an empty holder. Each kind converter is shared and keeps the current reward in a
 * field while a call runs, so one converter must not serve two calls at once.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Models;
using Game.Scripts.Models.Sessions;
using Vellum.Tools.Logger;
using Vellum.Tools.Version;

namespace Game.Scripts.Rewards;

/// <summary>
/// The stored form of a <see cref="RewardProfile"/>: {"RewardId": kind, then the kind's members}. Members are
/// read by name, so a reordered or extended object reads right and unknown members are skipped. A reward that
/// cannot be read (unknown kind, a member of the wrong type, a balance record that is gone) is logged and comes
/// back as a holder without a reward; the rest of the profile reads on.
/// </summary>
public sealed class RewardProfileJsonConverter : JsonConverter<RewardProfile>
{
    /// <summary>
    /// Part of the stored format: renaming it would make older profiles read as having no kind, and
    /// so no reward.
    /// </summary>
    public const string RewardIdMember = "RewardId";

    /// <summary>
    /// Both versions are functions asked at each use, so the converter can be built before the
    /// profile store is available and still see the right version later.
    /// </summary>
    readonly Func<VersionNumber> _applicationVersion;
    readonly Func<VersionNumber> _previousVersion;

    /// <summary>One shared converter per kind; each call sets its reward for the call's duration only.</summary>
    public readonly Dictionary<RewardId, RewardJsonConverter> Converters;

    /// <summary>
    /// The current application version governs writing, and the version of the previous session
    /// governs reading, since that session wrote the stored profile.
    /// </summary>
    public RewardProfileJsonConverter() : this(static () => new VersionNumber(Application.Version), PreviousSessionVersion) { }

    /// <param name="applicationVersion">The version writing now.</param>
    /// <param name="previousVersion">The version that wrote the profile being read.</param>
    public RewardProfileJsonConverter(Func<VersionNumber> applicationVersion, Func<VersionNumber> previousVersion)
    {
        _applicationVersion = applicationVersion;
        _previousVersion = previousVersion;
        // The key must match the reward type its converter casts to. A kind without an entry is
        // logged and written as its number alone, and logged again on reading, where it gives an
        // empty holder; a new kind that must survive a reload needs an entry here.
        Converters = new Dictionary<RewardId, RewardJsonConverter>
        {
            [RewardId.Currency] = new CurrencyRewardJsonConverter(),
            [RewardId.Item] = new ItemRewardJsonConverter(this),
            [RewardId.Chest] = new ChestRewardJsonConverter(),
            [RewardId.BonusStats] = new BonusStatsRewardJsonConverter(),
            [RewardId.Perk] = new PerkRewardJsonConverter(),
            [RewardId.PerkImprove] = new PerkImproveRewardJsonConverter(),
            [RewardId.ContentUnlock] = new ContentUnlockRewardJsonConverter(),
            [RewardId.RandomCurrency] = new RandomCurrencyRewardJsonConverter(),
            [RewardId.RandomPerks] = new RandomPerksRewardJsonConverter(),
            [RewardId.SelectablePerk] = new SelectablePerkRewardJsonConverter(),
            [RewardId.SelectablePerkImprove] = new SelectablePerkImproveRewardJsonConverter(),
            [RewardId.CurrentHealth] = new CurrentHealthRewardJsonConverter(),
            [RewardId.BonusHealth] = new BonusHealthRewardJsonConverter(),
        };
    }

    // Without a profile store the profile is the current format.
    static VersionNumber PreviousSessionVersion() => Core.Profile?.PrevSessionApplicationVersionNumber ?? new VersionNumber(Application.Version);

    /// <summary>Item rewards carry their level from this version on.</summary>
    internal bool IsItemLevelWritten => _applicationVersion() >= MigratingVersions.ItemRewardWithLevel;
    /// <summary>
    /// Differs from the writing check in the first session after an update: the old profile is read
    /// without levels, while the same session already writes them.
    /// </summary>
    internal bool IsItemLevelRead => _previousVersion() >= MigratingVersions.ItemRewardWithLevel;

    public override void Write(Utf8JsonWriter writer, RewardProfile value, JsonSerializerOptions options)
    {
        var reward = value.Reward;
        // A holder without a reward is stored as kind 0, which Read turns back into an empty
        // holder without logging.
        var kind = reward?.RewardId ?? RewardId.Unknown;
        writer.WriteStartObject();
        writer.WriteNumber(RewardIdMember, (int)kind);
        if (reward != null)
        {
            // The kind converter adds its members to the object already open here, so it must
            // neither open nor close that object itself.
            if (Converters.TryGetValue(kind, out var converter)) converter.WriteJson(reward, writer, options);
            else Log.Error(this, string.Format("No converter for reward {0}", kind));
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Succeeds for each complete JSON value, whatever it holds. Malformed JSON is different:
    /// parsing happens outside the try block, so that exception reaches the caller.
    /// </summary>
    public override RewardProfile Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // The whole value is taken first, so a bad member inside it cannot leave the reader in the middle.
        using var document = JsonDocument.ParseValue(ref reader);
        var stored = document.RootElement;
        var holder = new RewardProfile();
        try
        {
            // Looking up a property on anything but an object throws InvalidOperationException,
            // which the catch below does not handle, so the type is checked first.
            if (stored.ValueKind != JsonValueKind.Object) throw new JsonException("a stored reward must be an object");
            // A missing or null kind falls back to 0, which is Unknown, and gives an empty holder
            // with no log. A kind of the wrong type, such as "1" in quotes, throws and is logged.
            var kind = (RewardId)StoredMembers.GetInt(stored, RewardIdMember, 0);
            if (kind == RewardId.Unknown) return holder;
            if (!Converters.TryGetValue(kind, out var converter))
            {
                Log.Error(this, string.Format("No converter for reward {0}", kind));
                return holder;
            }
            // Assigned only after the whole reward was read, so a failure halfway leaves the
            // holder empty and not with a half-filled reward.
            holder.Reward = converter.ReadJson(stored, options);
        }
        catch (JsonException e)
        {
            // The raw text goes into the log because the holder keeps no trace of the dropped
            // reward.
            Log.Error(this, string.Format("Stored reward {0} is dropped: {1}", stored.GetRawText(), e.Message));
        }
        return holder;
    }
}

/// <summary>Reading the members of a stored reward by name; a member of the wrong JSON type fails that reward.</summary>
public static class StoredMembers
{
    /// <summary>
    /// Treats a JSON null like an absent member, so the callers' fallbacks cover both. The element
    /// must be an object.
    /// </summary>
    public static bool TryGet(JsonElement stored, string name, out JsonElement value) =>
        stored.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// The fallback covers only an absent or null member. A present value must fit exactly: 7 is
    /// read, while 1.5, 3000000000 and "7" in quotes throw.
    /// </summary>
    public static int GetInt(JsonElement stored, string name, int fallback)
    {
        if (!TryGet(stored, name, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)) return number;
        throw new JsonException(string.Format("\"{0}\" must be a 32-bit integer, not {1}", name, value.GetRawText()));
    }

    /// <summary>
    /// Accepts whole numbers as well as fractions, then narrows from double to float, so digits
    /// beyond float precision are lost.
    /// </summary>
    public static float GetFloat(JsonElement stored, string name, float fallback)
    {
        if (!TryGet(stored, name, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.Number) return (float)value.GetDouble();
        throw new JsonException(string.Format("\"{0}\" must be a number, not {1}", name, value.GetRawText()));
    }

    /// <summary>
    /// Takes only the JSON literals true and false; 0, 1 or "true" in quotes fail the reward.
    /// </summary>
    public static bool GetBool(JsonElement stored, string name, bool fallback)
    {
        if (!TryGet(stored, name, out var value)) return fallback;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new JsonException(string.Format("\"{0}\" must be true or false, not {1}", name, value.GetRawText())),
        };
    }

    /// <summary>
    /// Has no fallback parameter: an absent or null member gives null, and the caller decides
    /// whether that is an error.
    /// </summary>
    public static string? GetString(JsonElement stored, string name)
    {
        if (!TryGet(stored, name, out var value)) return null;
        if (value.ValueKind == JsonValueKind.String) return value.GetString();
        throw new JsonException(string.Format("\"{0}\" must be text, not {1}", name, value.GetRawText()));
    }

    /// <summary>The balance record a stored id names; a missing id or one the balance no longer has fails the reward.</summary>
    public static TEntry GetEntry<TEntry>(JsonElement stored, string name, BaseBalanceSection<string, TEntry>? section)
        where TEntry : class, IBalanceEntry<string>
    {
        // A null id counts as missing. A reward saved without its record has a null id, so it
        // fails here on reading and is dropped.
        var id = GetString(stored, name) ?? throw new JsonException(string.Format("\"{0}\" is missing", name));
        return FindEntry(id, section);
    }

    public static TEntry FindEntry<TEntry>(string id, BaseBalanceSection<string, TEntry>? section)
        where TEntry : class, IBalanceEntry<string>
    {
        // A missing section fails the same way as an unknown id; the message then names the entry
        // type in place of the section.
        if (section != null && section.TryGetEntryById(id, out var entry)) return entry;
        throw new JsonException(string.Format("Entry with Id \"{0}\" is not found in {1}", id, section?.Name ?? typeof(TEntry).Name));
    }
}

/// <summary>Writes and reads the members of one reward kind after its "RewardId".</summary>
public abstract class RewardJsonConverter
{
    /// <summary>
    /// These five calls have a fixed order: SetReward comes before WriteFromReward, CreateReward
    /// before ReadToReward, and ResetReward comes last. WriteJson and ReadJson keep that order, so
    /// callers should go through them.
    /// </summary>
    public abstract void SetReward(Reward reward);
    public abstract void WriteFromReward(Utf8JsonWriter writer, JsonSerializerOptions options);
    public abstract Reward CreateReward();
    public abstract void ReadToReward(JsonElement stored, JsonSerializerOptions options);
    public abstract void ResetReward();

    /// <summary>
    /// The reset runs even when writing throws, so the shared converter does not hold on to a
    /// reward after the call.
    /// </summary>
    public void WriteJson(Reward reward, Utf8JsonWriter writer, JsonSerializerOptions options)
    {
        SetReward(reward);
        try { WriteFromReward(writer, options); }
        finally { ResetReward(); }
    }

    public Reward ReadJson(JsonElement stored, JsonSerializerOptions options)
    {
        // CreateReward returns the same object it puts in the field. ReadToReward fills it through
        // the field, and the local variable still holds it after the reset clears that field.
        var reward = CreateReward();
        try { ReadToReward(stored, options); }
        finally { ResetReward(); }
        return reward;
    }
}

public abstract class RewardJsonConverter<TReward> : RewardJsonConverter where TReward : Reward, new()
{
    /// <summary>
    /// Set only between SetReward or CreateReward and ResetReward; outside that span it is null, so
    /// it may be used only from the write and read methods.
    /// </summary>
    protected TReward Reward = null!;

    /// <summary>
    /// Throws when the reward's type does not match, which means the kind it reports and the
    /// table's entry disagree.
    /// </summary>
    public override void SetReward(Reward reward) => Reward = (TReward)reward;

    /// <summary>
    /// A new object for each read, since the result is handed out in the profile. Members that are
    /// not stored keep the values the reward type starts with.
    /// </summary>
    public override Reward CreateReward() => Reward = new TReward();

    public override void ResetReward() => Reward = null!;

    /// <summary>
    /// Looked up at each use, so the records found are those of the balance loaded at the time of
    /// reading.
    /// </summary>
    protected static GameBalance Balance => Core.Balance;
}

public sealed class CurrencyRewardJsonConverter : RewardJsonConverter<CurrencyReward>
{
    public override void WriteFromReward(Utf8JsonWriter writer, JsonSerializerOptions options)
    {
        writer.WriteNumber("CurrencyId", (int)Reward.currencyId);
        writer.WriteNumber("Amount", Reward.amount);
    }

    public override void ReadToReward(JsonElement stored, JsonSerializerOptions options)
    {
        Reward.currencyId = (CurrencyId)StoredMembers.GetInt(stored, "CurrencyId", 0);
        // An absent amount reads as 0 and does not fail the reward.
        Reward.amount = StoredMembers.GetInt(stored, "Amount", 0);
    }
}

public sealed class ItemRewardJsonConverter : RewardJsonConverter<ItemReward>
{
    /// <summary>
    /// Asked for the version checks only, which live in the profile converter together with the
    /// version sources.
    /// </summary>
    readonly RewardProfileJsonConverter _owner;

    public ItemRewardJsonConverter(RewardProfileJsonConverter owner) => _owner = owner;

    public override void WriteFromReward(Utf8JsonWriter writer, JsonSerializerOptions options)
    {
        // An item that is not set is written as a null id, which reading treats as missing.
        writer.WriteString("ItemId", Reward.item?.Id);
        writer.WriteNumber("QualityId", (int)Reward.qualityId);
        if (_owner.IsItemLevelWritten) writer.WriteNumber("Level", Reward.level);
    }

    public override void ReadToReward(JsonElement stored, JsonSerializerOptions options)
    {
        // The item is required, because the reward names nothing without it; quality falls back to
        // 0 and level to the reward's initial 1.
        Reward.item = StoredMembers.GetEntry(stored, "ItemId", Balance.items);
        Reward.qualityId = (ItemQualityId)StoredMembers.GetInt(stored, "QualityId", 0);
        // Profiles from before item levels hold none: their items come at level 1.
        if (_owner.IsItemLevelRead) Reward.level = StoredMembers.GetInt(stored, "Level", Reward.level);
    }
}

public sealed class ChestRewardJsonConverter : RewardJsonConverter<ChestReward>
{
    public override void WriteFromReward(Utf8JsonWriter writer, JsonSerializerOptions options)
    {
        writer.WriteString("ChestId", Reward.chest?.Id);
        writer.WriteBoolean("IsOpened", Reward.isOpened);
    }

    public override void ReadToReward(JsonElement stored, JsonSerializerOptions options)
    {
        // The chest record is required, while an absent opened flag means the chest is still
        // closed.
        Reward.chest = StoredMembers.GetEntry(stored, "ChestId", Balance.chests);
        Reward.isOpened = StoredMembers.GetBool(stored, "IsOpened", false);
    }
}

public sealed class BonusStatsRewardJsonConverter : RewardJsonConverter<BonusStatsReward>
{
    /// <summary>
    /// The object is written even when the reward has no bonus stats, with both lists null. It then
    /// reads back as a BonusStats with two null lists, not as null.
    /// </summary>
    public override void WriteFromReward(Utf8JsonWriter writer, JsonSerializerOptions options)
    {
        writer.WritePropertyName("BonusStats");
        writer.WriteStartObject();
        WriteStats(writer, "addStats", Reward.bonusStats?.addStats);
        WriteStats(writer, "modStats", Reward.bonusStats?.modStats);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Keeps null and empty apart: a null list is stored as null and an empty one as [], and each
    /// reads back as it was.
    /// </summary>
    static void WriteStats(Utf8JsonWriter writer, string name, StatValue[]? stats)
    {
        if (stats == null)
        {
            writer.WriteNull(name);
            return;
        }
        writer.WriteStartArray(name);
        foreach (var stat in stats)
        {
            writer.WriteStartObject();
            // An empty slot is written as an Unknown stat with value 0, so the stored array keeps
            // its length and order.
            writer.WriteNumber("statId", (int)(stat?.statId ?? StatId.Unknown));
            writer.WriteNumber("value", stat?.value ?? 0f);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    public override void ReadToReward(JsonElement stored, JsonSerializerOptions options)
    {
        // Required, unlike the two lists inside it, each of which may be absent or null.
        if (!StoredMembers.TryGet(stored, "BonusStats", out var bonus)) throw new JsonException("\"BonusStats\" is missing");
        if (bonus.ValueKind != JsonValueKind.Object) throw new JsonException("\"BonusStats\" must be an object");
        Reward.bonusStats = new BonusStats(ReadStats(bonus, "addStats"), ReadStats(bonus, "modStats"));
    }

    static StatValue[]? ReadStats(JsonElement bonus, string name)
    {
        if (!StoredMembers.TryGet(bonus, name, out var list)) return null;
        if (list.ValueKind != JsonValueKind.Array) throw new JsonException(string.Format("\"{0}\" must be an array", name));
        // Sized from the stored array, so the index below fills each slot exactly once; a bad
        // element throws before the array is handed out.
        var stats = new StatValue[list.GetArrayLength()];
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            // Checked before the members are read, since looking up a name in a number or text
            // would throw an exception the profile converter does not catch.
            if (item.ValueKind != JsonValueKind.Object) throw new JsonException(string.Format("\"{0}\" holds {1}, not a stat", name, item.GetRawText()));
            stats[i++] = new StatValue((StatId)StoredMembers.GetInt(item, "statId", 0), StoredMembers.GetFloat(item, "value", 0f));
        }
        return stats;
    }
}

public sealed class PerkRewardJsonConverter : RewardJsonConverter<PerkReward>
{
    public override void WriteFromReward(Utf8JsonWriter writer, JsonSerializerOptions options) => writer.WriteString("PerkId", Reward.perk?.Id);

    /// <summary>
    /// The perk is looked up by id in the current balance, so changes to its record apply to
    /// rewards saved earlier. An id that is gone fails the reward.
    /// </summary>
    public override void ReadToReward(JsonElement stored, JsonSerializerOptions options) =>
        Reward.perk = StoredMembers.GetEntry(stored, "PerkId", Balance.perks);
}

/// <summary>Keeps its perk too: without it a reloaded improvement would improve nothing.</summary>
public sealed class PerkImproveRewardJsonConverter : RewardJsonConverter<PerkImproveReward>
{
    public override void WriteFromReward(Utf8JsonWriter writer, JsonSerializerOptions options) => writer.WriteString("PerkId", Reward.perk?.Id);

    public override void ReadToReward(JsonElement stored, JsonSerializerOptions options) =>
        Reward.perk = StoredMembers.GetEntry(stored, "PerkId", Balance.perks);
}

public sealed class ContentUnlockRewardJsonConverter : RewardJsonConverter<ContentUnlockReward>
{
    public override void WriteFromReward(Utf8JsonWriter writer, JsonSerializerOptions options) =>
        writer.WriteString("ContentLockId", Reward.contentLockBalance?.Id);

    /// <summary>
    /// The lock is required, as there is nothing to unlock without it.
    /// </summary>
    public override void ReadToReward(JsonElement stored, JsonSerializerOptions options) =>
        Reward.contentLockBalance = StoredMembers.GetEntry(stored, "ContentLockId", Balance.contentLocks);
}

/// <summary>
/// Stores the recipe itself, not a drawn amount, so the draw is still open after a reload.
/// </summary>
public sealed class RandomCurrencyRewardJsonConverter : RewardJsonConverter<RandomCurrencyReward>
{
    public override void WriteFromReward(Utf8JsonWriter writer, JsonSerializerOptions options)
    {
        writer.WriteNumber("CurrencyId", (int)Reward.currencyId);
        // A missing range is written as 0 and 0, and so comes back as a range object with both
        // ends 0.
        writer.WriteNumber("AmountMin", Reward.amount?.min ?? 0);
        writer.WriteNumber("AmountMax", Reward.amount?.max ?? 0);
    }

    public override void ReadToReward(JsonElement stored, JsonSerializerOptions options)
    {
        Reward.currencyId = (CurrencyId)StoredMembers.GetInt(stored, "CurrencyId", 0);
        Reward.amount = new Balance.Range.Int(StoredMembers.GetInt(stored, "AmountMin", 0), StoredMembers.GetInt(stored, "AmountMax", 0));
    }
}

public sealed class RandomPerksRewardJsonConverter : RewardJsonConverter<RandomPerksReward>
{
    /// <summary>
    /// All chosen elements are stored as one combined flag number: flags 1 and 4 together are
    /// written as 5, and the cast in ReadToReward restores the set.
    /// </summary>
    public override void WriteFromReward(Utf8JsonWriter writer, JsonSerializerOptions options) => writer.WriteNumber("ElementId", (int)Reward.elementId);

    public override void ReadToReward(JsonElement stored, JsonSerializerOptions options) =>
        Reward.elementId = (PerkElementFlag)StoredMembers.GetInt(stored, "ElementId", 0);
}

/// <summary>
/// Stores the perks already on offer by id, in order, so a reload shows the same choice and not a
/// new draw.
/// </summary>
public sealed class SelectablePerkRewardJsonConverter : RewardJsonConverter<SelectablePerkReward>
{
    public override void WriteFromReward(Utf8JsonWriter writer, JsonSerializerOptions options)
    {
        writer.WriteStartArray("Perks");
        foreach (var perk in Reward.perks) writer.WriteStringValue(perk?.Id);
        writer.WriteEndArray();
    }

    /// <summary>
    /// An entry that is not text fails the whole offer, while a text id the balance does not know
    /// only leaves the list. An absent list gives an empty offer.
    /// </summary>
    public override void ReadToReward(JsonElement stored, JsonSerializerOptions options)
    {
        var perks = new List<PerkBalance>();
        var dropped = false;
        if (StoredMembers.TryGet(stored, "Perks", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) throw new JsonException("\"Perks\" must be an array");
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) throw new JsonException(string.Format("\"Perks\" holds {0}, not a perk id", item.GetRawText()));
                var id = item.GetString()!;
                // A perk the balance dropped leaves the offer; the others stay on offer.
                if (Balance.perks.TryGetEntryById(id, out var perk))
                {
                    perks.Add(perk);
                    continue;
                }
                // Remembered so that the check after the loop can tell an offer emptied by lost
                // perks from one that was stored empty.
                dropped = true;
                Log.Error(typeof(SelectablePerkRewardJsonConverter), string.Format("Entry with Id \"{0}\" is not found in {1}, left out of the offer", id, Balance.perks.Name));
            }
        }
        // With ids A and B stored and only B known, the offer keeps B. With neither known the
        // reward fails, since the player would have nothing to choose. An offer stored empty
        // passes.
        if (dropped && perks.Count == 0) throw new JsonException("the offer holds no perk the balance knows");
        Reward.perks = perks;
    }
}

/// <summary>
/// The kind number says everything: this reward has no data of its own, because its offer is made
/// when it is resolved. The entry in the table is still needed, or the kind would be logged as
/// unknown and dropped.
/// </summary>
public sealed class SelectablePerkImproveRewardJsonConverter : RewardJsonConverter<SelectablePerkImproveReward>
{
    public override void WriteFromReward(Utf8JsonWriter writer, JsonSerializerOptions options) { }

    public override void ReadToReward(JsonElement stored, JsonSerializerOptions options) { }
}

public sealed class CurrentHealthRewardJsonConverter : RewardJsonConverter<CurrentHealthReward>
{
    public override void WriteFromReward(Utf8JsonWriter writer, JsonSerializerOptions options) => writer.WriteNumber("MaxHealthFactor", Reward.maxHealthFactor);

    /// <summary>
    /// The factor is a share of maximum health, and an absent one reads as 0, which restores
    /// nothing.
    /// </summary>
    public override void ReadToReward(JsonElement stored, JsonSerializerOptions options) =>
        Reward.maxHealthFactor = StoredMembers.GetFloat(stored, "MaxHealthFactor", 0f);
}

public sealed class BonusHealthRewardJsonConverter : RewardJsonConverter<BonusHealthReward>
{
    public override void WriteFromReward(Utf8JsonWriter writer, JsonSerializerOptions options) => writer.WriteNumber("MaxHealthFactor", Reward.maxHealthFactor);

    /// <summary>
    /// Uses the same member name as the current-health reward, but here the number is a multiplier,
    /// such as 1.2 for plus 20 %. Only the stored kind tells the two apart.
    /// </summary>
    public override void ReadToReward(JsonElement stored, JsonSerializerOptions options) =>
        Reward.maxHealthFactor = StoredMembers.GetFloat(stored, "MaxHealthFactor", 0f);
}
