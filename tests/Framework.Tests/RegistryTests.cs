/*
 * Checks the small registries that other code observes: a value holder, an object counter, the
 * shared interaction blockers, and the static holders that find scene components by id or by
 * group. Tests of the static holders and blockers create a HeadlessHost first and dispose it at
 * the end, so that each has its own run. Scene objects register when they are enabled and leave
 * when they are disabled, which the tests provoke with SetActive.
 */
using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Counters;
using Vellum.Tools.Interactive;
using Vellum.Tools.ObjectsHolder;
using Vellum.Tools.ValueHolder;

namespace Framework.Tests;

public class RegistryTests
{
    [Fact]
    public void ValueHolder_announces_every_write_until_destroyed()
    {
        var holder = new ValueHolder<int>(5);
        IReadonlyValueHolder<int> view = holder;
        var seen = new List<int>();
        view.ValueChangedEvent += seen.Add;
        holder.Value = 5; // same value: still announced
        holder.Value = 6;
        holder.Destroy();
        holder.Value = 7;
        // The 7 is missing because Destroy cut off the subscribers, although the holder itself
        // still takes and returns values.
        Assert.Equal([5, 6], seen);
        Assert.Equal(7, view.Value);
    }

    [Fact]
    public void Counter_reports_filled_and_empty_once_per_crossing()
    {
        var counter = new ObjectsCounter();
        var log = new List<string>();
        counter.ChangedEvent += () => log.Add("changed " + counter.Count);
        counter.BecameFilledEvent += () => log.Add("filled");
        counter.BecameEmptyEvent += () => log.Add("empty");
        object a = new(), b = new();

        counter.Add(a);
        // Adding an object that is already held changes nothing and is not announced, so one
        // Remove is enough to release it.
        counter.Add(a);
        counter.Add(b);
        counter.Remove(a);
        counter.Remove(a);
        counter.Remove(b);

        // "filled" comes only on the step from 0 to 1 and "empty" only on the step from 1 to 0,
        // each after its "changed" line. The repeated Add and Remove leave no trace.
        Assert.Equal(["changed 1", "filled", "changed 2", "changed 1", "changed 0", "empty"], log);
        Assert.False(counter.Any);
        Assert.Empty(counter.GetObjects());
    }

    [Fact]
    public void Blockers_are_one_counter_per_run()
    {
        ObjectsCounter first;
        using (var host = new HeadlessHost())
        {
            first = InteractiveBlockers.Counter;
            // Left in the counter on purpose: the second host must start with an empty one all the
            // same.
            first.Add(this);
            Assert.Same(first, InteractiveBlockers.Counter);
        }
        using (var host = new HeadlessHost())
            Assert.False(InteractiveBlockers.Counter.Any);
    }

    static ObjectId Place(string name, string id, bool active = true)
    {
        var o = new SceneObject(name);
        // Set before the component is added, so that an inactive object is not enabled, and
        // thereby registered, in between.
        o.SetActive(active);
        var oid = o.AddComponent<ObjectId>();
        oid.objectId = id;
        if (active) { o.SetActive(false); o.SetActive(true); } // the id is set after creation, as a builder would
        return oid;
    }

    [Fact]
    public void Subscriptions_fire_now_for_a_held_id_and_again_at_each_registration()
    {
        using var host = new HeadlessHost();
        var door = Place("Door", "door");
        var seen = new List<string>();
        // Held in a variable because unsubscribing later needs the same delegate.
        Action<ObjectId> onDoor = o => seen.Add(o.Name);
        ObjectsHolder.SubscribeForObject("door", onDoor);
        ObjectsHolder.SubscribeForObject("gate", o => seen.Add("gate " + o.Name));
        Assert.Equal(["Door"], seen);

        var gate = Place("Gate", "gate");
        Assert.Equal(["Door", "gate Gate"], seen);

        // Disabling removes the id and enabling registers it again, which calls the subscriber a
        // second time.
        door.Owner.SetActive(false);
        Assert.False(ObjectsHolder.TryGetObject("door", out _));
        door.Owner.SetActive(true);
        Assert.Equal(["Door", "gate Gate", "Door"], seen);

        ObjectsHolder.UnsubscribeForObject("door", onDoor);
        door.Owner.SetActive(false);
        door.Owner.SetActive(true);
        // The door was registered once more, but the count stays at 3 since its subscriber is
        // gone.
        Assert.Equal(3, seen.Count);
        Assert.True(ObjectsHolder.TryGetObject("gate", out var found) && found == gate);
    }

    [Fact]
    public void A_duplicate_id_is_refused_and_removing_it_leaves_the_holder_registered()
    {
        using var host = new HeadlessHost();
        var room = new SceneObject("Room");
        var first = Place("First", "spawn");
        // Gives the first object a parent, so the message can be seen to show the full path,
        // Room/First.
        first.Transform.SetParent(room.Transform);
        var copy = Place("Copy", "spawn");

        Assert.Equal(["[ObjectsHolder] Object Id \"spawn\" is already registered at \"Room/First\", new object at \"Copy\""],
            host.Lines(LogType.Error));
        Assert.True(ObjectsHolder.TryGetObject("spawn", out var held) && held == first);

        SceneObject.Destroy(copy.Owner);
        host.Step();
        // The removed copy carries the same id as the holder; dropping the entry by id alone would
        // have unregistered the first object.
        Assert.True(ObjectsHolder.TryGetObject("spawn", out held) && held == first);
    }

    [Fact]
    public void SetId_registers_only_an_enabled_object_and_refuses_an_empty_id()
    {
        using var host = new HeadlessHost();
        var o = Place("Chest", "", active: false);
        o.SetId("chest");
        // An inactive object only remembers its id, and the entry appears once it is enabled.
        Assert.False(ObjectsHolder.TryGetObject("chest", out _));
        o.Owner.SetActive(true);
        Assert.True(ObjectsHolder.TryGetObject("chest", out _));

        o.SetId("");
        // A refused id leaves the former one in force.
        Assert.Equal("chest", o.Id);
        Assert.Equal(["[ObjectId] New objectId must be not null\nat Scenes/Untitled/Chest"], host.Lines(LogType.Error));

        o.SetId("box");
        // Changing the id of an enabled object moves its entry, so the old id must no longer be
        // found.
        Assert.False(ObjectsHolder.TryGetObject("chest", out _));
        Assert.True(ObjectsHolder.TryGetObject("box", out _));
    }

    [Fact]
    public void Groups_keep_registration_order_and_drop_emptied_groups()
    {
        using var host = new HeadlessHost();
        GroupObjectId Member(string name)
        {
            var g = new SceneObject(name).AddComponent<GroupObjectId>();
            g.SetGroupId("torches");
            return g;
        }
        var a = Member("A");
        var b = Member("B");
        Assert.True(GroupsHolder.TryGetGroup("torches", out var list));
        Assert.Equal([a, b], list);

        a.Owner.SetActive(false);
        // The list handed out before is the live one, so it shrinks without a second lookup.
        Assert.Equal([b], list);
        b.SetGroupId("lamps");
        // The last member moved away, so the group itself is gone and not left behind empty.
        Assert.False(GroupsHolder.TryGetGroup("torches", out _));

        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        var h = hidden.AddComponent<GroupObjectId>();
        h.SetGroupId("lamps"); // moves at once, active or not
        // Two members: b, which moved here earlier, and the inactive one.
        Assert.True(GroupsHolder.TryGetGroup("lamps", out var lamps) && lamps.Count == 2);
        h.SetGroupId(null!);
        Assert.Single(host.Lines(LogType.Error));
    }
}
