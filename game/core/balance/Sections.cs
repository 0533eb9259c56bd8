using Vellum.Tools.Logger;

namespace Game.Scripts.Balance;

/// <summary>A section whose entries are assets of their own, found by asset name. It can itself be an entry of another section.</summary>
public abstract class AssetsBalanceSection<TEntry> : BaseBalanceSection<string, TEntry>, IBalanceEntry<string>
    where TEntry : class, IBalanceEntry<string>
{
    public TEntry[] entries = Array.Empty<TEntry>();

    public bool IsIdNotUnique { get; set; }

    public override TEntry[] Entries => entries;
}

/// <summary>A section whose entries are plain records stored inside the section asset.</summary>
public abstract class SerializableClassesBalanceSection<TId, TEntry> : BaseBalanceSection<TId, TEntry>
    where TId : notnull
    where TEntry : class, IBalanceEntry<TId>
{
    public TEntry[] entries = Array.Empty<TEntry>();

    public override TEntry[] Entries => entries;
}

/// <summary>Plain records of several kinds, one of each kind, found by id or by kind.</summary>
public abstract class SerializableReferencesBalanceSection<TId, TEntry> : BaseBalanceSection<TId, TEntry>
    where TId : notnull
    where TEntry : class, IBalanceEntry<TId>
{
    public TEntry[] entries = Array.Empty<TEntry>();

    Dictionary<Type, TEntry>? _entriesByType;

    public override TEntry[] Entries => entries;

    public T? GetEntryByType<T>() where T : class, TEntry
    {
        if (_entriesByType == null)
        {
            _entriesByType = new Dictionary<Type, TEntry>(entries.Length);
            // With two of a kind the first stays: a kind is meant to appear once.
            foreach (var entry in entries)
                if (entry != null) _entriesByType.TryAdd(entry.GetType(), entry);
        }
        if (_entriesByType.TryGetValue(typeof(T), out var found)) return (T)found;
        Log.Error(this, string.Format("Entry of type {0} is not found", typeof(T).Name));
        return null;
    }
}
