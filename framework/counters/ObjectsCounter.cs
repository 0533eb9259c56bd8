/*
 * Tracks which objects currently hold something, as a set compared by reference. Add and Remove
 * raise ChangedEvent first, then the filled or empty event if the count has reached one or zero.
 */
namespace Vellum.Tools.Counters;

/// <summary>Counts distinct objects (by identity) and tells when the count leaves or returns to zero.</summary>
public class ObjectsCounter
{
    readonly HashSet<object> _objects = new(ReferenceEqualityComparer.Instance);

    public event Action? ChangedEvent;
    public event Action? BecameFilledEvent;
    public event Action? BecameEmptyEvent;

    public int Count => _objects.Count;
    public bool Any => _objects.Count > 0;

    public void Add(object obj)
    {
        // Adding an object twice has no further effect, so a single Remove takes it out again.
        if (!_objects.Add(obj)) return;
        ChangedEvent?.Invoke();
        if (_objects.Count == 1) BecameFilledEvent?.Invoke();
    }

    public void Remove(object obj)
    {
        if (!_objects.Remove(obj)) return;
        ChangedEvent?.Invoke();
        if (_objects.Count == 0) BecameEmptyEvent?.Invoke();
    }

    public bool Contains(object obj) => _objects.Contains(obj);

    /// <summary>
    /// Returns a copy, so the caller can add or remove objects while looping over it.
    /// </summary>
    public object[] GetObjects()
    {
        var copy = new object[_objects.Count];
        _objects.CopyTo(copy);
        return copy;
    }
}
