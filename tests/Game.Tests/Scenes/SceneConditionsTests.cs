/*
 * Watches scene and trigger conditions through a ConditionObserver while scenes change or trigger
 * listeners are called directly. The scene tests make a RunKit, then a changer with NewChanger,
 * then the observer, so that it is in place before the first change. Results are gathered as a
 * string of T and F, one letter per step, so a failed comparison shows which step went wrong.
 */
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Conditions;
using Game.Scripts.Scenes;
using Game.Tests.Items;
using Vellum.Conditions;
using Vellum.Conditions.Count;
using Vellum.Tools.ObjectsHolder;
using Vellum.Tools.Triggers;

namespace Game.Tests.Scenes;

/// <summary>The conditions on the scene shown and on triggers in it: they follow scene changes and objects that come and go.</summary>
public sealed class SceneConditionsTests
{
    const string RoomScene = "Room_Test";

    static ConditionObserver Observe(Condition condition) => ItemConditionsTests.Observe(condition);

    /// <summary>
    /// Replaces the static windows manager before the changer is made and then publishes the
    /// changer in Core, so it has to run before a condition is observed. The scene builders are
    /// empty because only the scene names matter here.
    /// </summary>
    static GameScenesChanger NewChanger()
    {
        Core.Windows.Manager = StartupKit.NewWindowsManager();
        SceneManager.Register(SceneName.Hub, static _ => { });
        SceneManager.Register(RoomScene, static _ => { });
        var changer = new GameScenesChanger();
        Core.ScenesChanger = changer;
        return changer;
    }

    /// <summary>
    /// Returns only when the change has ended, so callers sample a condition after the splash has
    /// gone. A change that hangs fails here and not in a later comparison.
    /// </summary>
    static void Go(RunKit kit, GameScenesChanger changer, string scene)
    {
        changer.GotoScene(scene);
        Assert.True(kit.Host.RunUntil(() => !changer.IsSceneLoading, 120));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a name and the condition is
    /// built here. An unknown name throws, which keeps a mistyped case from passing unnoticed.
    /// </summary>
    static Condition Make(string kind) => kind switch
    {
        "Scene room" => new IsCurrentSceneCondition { sceneName = RoomScene },
        "Scene room, not waiting" => new IsCurrentSceneCondition { sceneName = RoomScene, notWaitSplashClosed = true },
        "Scene hub" => new IsCurrentSceneCondition { sceneName = SceneName.Hub },
        "Not in room" => new IsCurrentSceneCondition { sceneName = RoomScene, inverse = true },
        "Come in room twice" => new ComeInRoomCondition { sceneName = RoomScene, count = 2 },
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// For "Come in room twice" the visits to the room after each change are 1, 1, 1 and 2, so only
    /// the last step meets the count of 2; going to the hub twice adds nothing.
    /// </summary>
    [Theory]
    // condition, scenes gone to, whether it is met after each change
    [InlineData("Scene room", "room|hub|room", "TFT")]
    [InlineData("Scene room, not waiting", "room|hub", "TF")]
    [InlineData("Scene hub", "room|hub|room", "FTF")]
    [InlineData("Not in room", "hub|room|hub", "TFT")]
    [InlineData("Come in room twice", "room|hub|hub|room", "FFFT")]
    public void Scene_conditions_follow_the_scene_changes(string kind, string scenes, string expected)
    {
        using var kit = new RunKit();
        var changer = NewChanger();
        var observer = Observe(Make(kind));
        var seen = "";
        foreach (var scene in scenes.Split('|'))
        {
            Go(kit, changer, scene == "room" ? RoomScene : SceneName.Hub);
            seen += observer.IsConditionMet ? "T" : "F";
        }
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// The load event comes while the splash still covers the scene and the finish event after it
    /// has closed: a waiting condition gives F then T, the other one T both times.
    /// </summary>
    [Theory]
    [InlineData(false, "FT")]
    [InlineData(true, "TT")]
    public void A_scene_condition_holds_at_the_load_only_when_it_does_not_wait_for_the_splash(bool notWait, string expected)
    {
        using var kit = new RunKit();
        var changer = NewChanger();
        var observer = Observe(new IsCurrentSceneCondition { sceneName = RoomScene, notWaitSplashClosed = notWait });
        var seen = "";
        // Added after the observer. Handlers run in the order they were added, so a condition that
        // subscribed to the same event when observed has been updated before this one reads it.
        changer.SceneLoadedEvent += _ => seen += observer.IsConditionMet ? "T" : "F";
        changer.SceneChangeFinishedEvent += _ => seen += observer.IsConditionMet ? "T" : "F";
        Go(kit, changer, RoomScene);
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Fetches the listeners with GetOrAddComponent, so one that is already on the object is reused
    /// and the test speaks to the same listener as the condition.
    /// </summary>
    static (TriggerEnterListener enter, TriggerExitListener exit) PlaceTrigger(string id)
    {
        var o = new SceneObject("Trigger " + id);
        var oid = o.AddComponent<ObjectId>();
        oid.objectId = id;
        o.SetActive(false);
        o.SetActive(true); // the id is set after creation, as a builder would
        return (o.GetOrAddComponent<TriggerEnterListener>(), o.GetOrAddComponent<TriggerExitListener>());
    }

    /// <summary>
    /// The condition is observed before an object with its id exists. The second observer, on
    /// "elsewhere", shows that the id decides which trigger is followed.
    /// </summary>
    [Fact]
    public void A_trigger_condition_waits_for_its_object_follows_enter_and_exit_and_ends_with_it()
    {
        using var kit = new RunKit();
        var observer = Observe(new IsTriggerEnteredCondition { objectId = "gate" });
        var other = Observe(new IsTriggerEnteredCondition { objectId = "elsewhere" });
        Assert.False(observer.IsConditionMet);

        var (enter, exit) = PlaceTrigger("gate");
        var body = new SceneObject("Hero").AddComponent<SphereCollider>();
        var seen = "";
        void Note() => seen += observer.IsConditionMet ? "T" : "F";
        enter.OnTriggerEnter(body); Note();
        exit.OnTriggerExit(body); Note();
        enter.OnTriggerEnter(body); Note();
        // The gate is destroyed with the body still inside and no exit raised, so the last F can
        // come only from the object going away.
        SceneObject.Destroy(enter.Owner);
        kit.Host.Step();
        Note();
        Assert.Equal("TFTF", seen);
        Assert.False(other.IsConditionMet);

        // A later gate is followed in its turn, and one that has gone out of use no longer speaks for it.
        var (nextEnter, nextExit) = PlaceTrigger("gate");
        nextEnter.OnTriggerEnter(body);
        Assert.True(observer.IsConditionMet);
        // The old gate goes out of use while entered and a new one takes its id. An exit on the
        // old one must then change nothing, while an exit on the new one clears the condition
        // although nothing entered it first.
        nextEnter.Owner.SetActive(false);
        var (lastEnter, lastExit) = PlaceTrigger("gate");
        nextExit.OnTriggerExit(body);
        Assert.True(observer.IsConditionMet);
        lastExit.OnTriggerExit(body);
        Assert.False(observer.IsConditionMet);
        lastEnter.OnTriggerEnter(body);
        Assert.True(observer.IsConditionMet);
    }
}
