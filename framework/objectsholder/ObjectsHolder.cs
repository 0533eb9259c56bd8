using Engine.Hosting;
using Vellum.Tools.Logger;
using Vellum.Tools.Utils;

namespace Vellum.Tools.ObjectsHolder;

/// <summary>
/// Scene objects by id, and callbacks waiting for an id to appear. A subscription outlives the objects: it
/// fires each time an object registers under its id, until it is removed. One registry per engine loop.
/// </summary>
public static class ObjectsHolder
{
    sealed class State
    {
        public readonly Dictionary<string, ObjectId> ObjectsById = new();
        public readonly Dictionary<string, HashSet<Action<ObjectId>>> SubscriberCallbacksById = new();
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static IReadOnlyDictionary<string, ObjectId> ObjectsById => Local.Value.ObjectsById;

    public static void RegisterObject(ObjectId objectId)
    {
        var s = Local.Value;
        var id = objectId.Id;
        if (s.ObjectsById.TryGetValue(id, out var holder))
        {
            if (ReferenceEquals(holder, objectId)) return;
            Log.Error(typeof(ObjectsHolder), "Object Id \"" + id + "\" is already registered at \"" + TransformUtils.GetPath(holder.Transform)
                + "\", new object at \"" + TransformUtils.GetPath(objectId.Transform) + "\"");
            return;
        }
        s.ObjectsById[id] = objectId;
        if (!s.SubscriberCallbacksById.TryGetValue(id, out var callbacks)) return;
        var snapshot = new Action<ObjectId>[callbacks.Count];
        callbacks.CopyTo(snapshot);
        foreach (var callback in snapshot) callback(objectId);
    }

    /// <summary>Removes the object's entry, but only if it is the one holding the id (a refused duplicate leaves the holder alone).</summary>
    public static void UnregisterObject(ObjectId objectId)
    {
        var s = Local.Value;
        if (s.ObjectsById.TryGetValue(objectId.Id, out var holder) && ReferenceEquals(holder, objectId))
            s.ObjectsById.Remove(objectId.Id);
    }

    /// <summary>Calls back now when the id is held, and again whenever an object registers under it.</summary>
    public static void SubscribeForObject(string id, Action<ObjectId> callback)
    {
        var s = Local.Value;
        if (!s.SubscriberCallbacksById.TryGetValue(id, out var callbacks))
            s.SubscriberCallbacksById[id] = callbacks = new HashSet<Action<ObjectId>>();
        callbacks.Add(callback);
        if (s.ObjectsById.TryGetValue(id, out var holder)) callback(holder);
    }

    public static void UnsubscribeForObject(string id, Action<ObjectId> callback)
    {
        var s = Local.Value;
        if (!s.SubscriberCallbacksById.TryGetValue(id, out var callbacks)) return;
        callbacks.Remove(callback);
        if (callbacks.Count == 0) s.SubscriberCallbacksById.Remove(id);
    }

    public static bool TryGetObject(string id, out ObjectId objectId) => Local.Value.ObjectsById.TryGetValue(id, out objectId!);
}

/// <summary>Scene objects by group id, in registration order. One registry per engine loop.</summary>
public static class GroupsHolder
{
    sealed class State
    {
        public readonly Dictionary<string, List<GroupObjectId>> GroupsById = new();
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static IReadOnlyDictionary<string, List<GroupObjectId>> GroupsById => Local.Value.GroupsById;

    public static void RegisterGroupObject(GroupObjectId groupObjectId)
    {
        var groups = Local.Value.GroupsById;
        if (!groups.TryGetValue(groupObjectId.GroupId, out var list)) groups[groupObjectId.GroupId] = list = new List<GroupObjectId>();
        list.Add(groupObjectId);
    }

    public static void UnregisterGroupObject(GroupObjectId groupObjectId)
    {
        var groups = Local.Value.GroupsById;
        if (!groups.TryGetValue(groupObjectId.GroupId, out var list)) return;
        list.Remove(groupObjectId);
        if (list.Count == 0) groups.Remove(groupObjectId.GroupId);
    }

    /// <summary>The live list of the group (not a copy).</summary>
    public static bool TryGetGroup(string id, out List<GroupObjectId> list) => Local.Value.GroupsById.TryGetValue(id, out list!);
}
