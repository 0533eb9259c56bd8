/*
 * Every hook appends "object name:hook" to one static list, and start and update also keep a
 * count. The list is never emptied here, so the test classes clear it before each test.
 */
using Engine.Scenes;

namespace Engine.Tests.Core;

/// <summary>Records every lifecycle call of every probe into one shared journal, so ordering across objects shows.</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Run after the entry and count are made, so a callback that throws still leaves its record.
    /// On an active object OnCreated is set too late, since AddComponent has already run creation.
    /// </summary>
    public Action<Probe>? OnCreated, OnStarted, OnUpdated;
    public int Updates, Starts;

    string Id => Owner.Name;
    protected internal override void OnCreate() { Journal.Add($"{Id}:create"); OnCreated?.Invoke(this); }
    protected internal override void OnEnable() => Journal.Add($"{Id}:enable");
    protected internal override void OnStart() { Starts++; Journal.Add($"{Id}:start"); OnStarted?.Invoke(this); }
    protected internal override void OnUpdate() { Updates++; Journal.Add($"{Id}:update"); OnUpdated?.Invoke(this); }
    protected internal override void OnDisable() => Journal.Add($"{Id}:disable");
    protected internal override void OnDestroy() => Journal.Add($"{Id}:destroy");
}
