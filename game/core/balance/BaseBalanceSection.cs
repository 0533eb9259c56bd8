using System.Diagnostics.CodeAnalysis;
using Vellum.Tools.Logger;

namespace Game.Scripts.Balance;

/// <summary>
/// A list of balance entries found by id. The id table is built on the first look-up and kept, so sections
/// that are never searched cost nothing.
/// </summary>
public abstract class BaseBalanceSection<TId, TEntry> : BalanceObject
    where TId : notnull
    where TEntry : class, IBalanceEntry<TId>
{
    /// <summary>Whether two entries may share an id (the later one wins a look-up).</summary>
    public bool allowNotUniqEntries;

    Dictionary<TId, TEntry>? _entriesById;
    static readonly bool IdIsValueType = typeof(TId).IsValueType;

    public abstract TEntry[] Entries { get; }

    protected virtual Dictionary<TId, TEntry> CreateDictionary()
    {
        var entries = Entries;
        var byId = new Dictionary<TId, TEntry>(entries.Length);
        foreach (var entry in entries)
        {
            // An entry without an id (a record left blank) cannot be looked up.
            if (entry != null && entry.Id is not null) byId[entry.Id] = entry;
        }
        return byId;
    }

    public TEntry? GetEntryById(TId id)
    {
        if (TryGetEntryById(id, out var entry)) return entry;
        Log.Error(this, string.Format("Entry with Id \"{0}\" is not found", id));
        return null;
    }

    public bool TryGetEntryById(TId id, [MaybeNullWhen(false)] out TEntry entry)
    {
        _entriesById ??= CreateDictionary();
        // Not `id is not null`: unoptimised code boxes an enum id for that test on every look-up.
        if (IdIsValueType || (object?)id != null) return _entriesById.TryGetValue(id, out entry);
        entry = null;
        return false;
    }

    public TEntry? GetEntryByIndex(int index)
    {
        var entries = Entries;
        if (index >= 0 && index < entries.Length) return entries[index];
        Log.Error(this, string.Format("Entry with index \"{0}\" is out of range", index));
        return null;
    }

    /// <summary>The position of this very object (not an equal one), or −1.</summary>
    public int GetIndexOfEntry(TEntry entry)
    {
        var entries = Entries;
        for (int i = 0; i < entries.Length; i++)
            if (ReferenceEquals(entries[i], entry)) return i;
        return -1;
    }

    public override void Validate()
    {
        foreach (var entry in Entries) entry?.Validate();
        CheckIdsUniqueness();
    }

    void CheckIdsUniqueness()
    {
        var seen = new HashSet<TId>();
        foreach (var entry in Entries)
        {
            if (entry == null) continue;
            var isRepeated = entry.Id is not null && !seen.Add(entry.Id);
            entry.IsIdNotUnique = isRepeated;
            if (isRepeated && !allowNotUniqEntries)
                throw new ApplicationException(string.Format("Duplicated entry \"{0}\" in {1}", entry.Id, Name));
        }
    }
}
