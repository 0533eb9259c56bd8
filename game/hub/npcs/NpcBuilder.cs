/*
 * Turns the hub layout's characters into scene objects and supplies their animation. Build makes a
 * group for each character, holding the character itself, a place for each state and the props of
 * those states, then wires up the controllers and activates the character last. NpcPoses.Map tells
 * a rig which motion belongs to each animator state name, and NpcPoses.Controller makes the
 * animator controllers that use those names, so the two must agree. Controllers are cached per
 * loop and shared by characters with the same pose. Missing balance data is logged and the
 * character is still built.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Hub.Buildings;
using Game.Scripts.Hub.Layout;
using Game.Scripts.Rewards.Views;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Layouts;
using Vellum.Tools.Logger;

namespace Game.Scripts.Hub.Npcs;

/// <summary>
/// Makes the hub's characters from its layout: a rig of primitives with an animator per pose, a talk button within
/// reach, a place and pose per state with the props shown in it, and, for one that has a building, the talk button
/// of that building's panel.
/// </summary>
public static class NpcBuilder
{
    public const string GreetState = "Greet";
    /// <summary>Where phrases show over a character of the default height.</summary>
    public const float SpeechHeight = 2.3f;

    /// <summary>
    /// The result keeps the order of layout.npcs. With no characters it is empty and no root object
    /// is made.
    /// </summary>
    public static NpcController[] Build(HubLayout layout, IReadOnlyList<HubBuilding> buildings)
    {
        var npcs = new NpcController[layout.npcs.Length];
        if (npcs.Length == 0) return npcs;
        var root = new SceneObject("Npcs");
        for (int i = 0; i < npcs.Length; i++) npcs[i] = Build(root, layout.npcs[i], buildings);
        return npcs;
    }

    static NpcController Build(SceneObject root, HubNpcLayout npc, IReadOnlyList<HubBuilding> buildings)
    {
        var group = RoomBuilder.Child(root, npc.id, Vector3.Zero);
        var o = new SceneObject("Npc_" + npc.id);
        // Kept inactive while components are added and their fields filled, so that they do not
        // start half wired. NpcClickableController.OnCreate, for one, subscribes only if its
        // clickableObject is already set.
        o.SetActive(false);
        o.Layer = RoomLayers.Environment;
        o.Transform.SetParent(group.Transform, false);

        var model = RoomBuilder.Child(o, "Model", Vector3.Zero);
        var animator = model.AddComponent<Animator>();
        BuildRig(model, npc.look);

        var area = RoomBuilder.Child(o, "TalkArea", Vector3.Zero);
        var interactive = area.AddComponent<InteractiveObject>();
        interactive.radius = npc.talkRadius;
        // The prompt reaches 2.5 further than the talk button: a talk radius of 2 gives 4.5.
        interactive.promptRadius = npc.talkRadius + 2.5f;
        // Follows the character's height and stays 0.2 above the speech point: at height 1.5
        // speech is at 3.45 and the buttons at 3.65.
        interactive.buttonsHeight = SpeechHeight * npc.look.height + 0.2f;
        var speechPoint = RoomBuilder.Child(o, "SpeechPoint", new Vector3(0f, SpeechHeight * npc.look.height, 0f));

        var balance = FindBalance(npc.id);
        if (balance == null) Log.Warning(typeof(NpcBuilder), $"Character {npc.id} of the hub's layout is not in the characters balance: it says only the default speeches");
        var controller = o.AddComponent<NpcController>();
        controller.animator = animator;
        // A stand-alone entry with just the name keeps the controller's balance from being null.
        controller.balance = balance ?? new NpcBalance { Name = npc.id };
        controller.speechPoint = speechPoint.Transform;
        var talk = o.AddComponent<NpcInteractableController>();
        talk.interactiveObject = interactive;
        talk.animator = animator;
        if (npc.nameKey.Length > 0) talk.captionKey = npc.nameKey;
        AddClickable(o, npc, buildings);

        var states = o.AddComponent<NpcStateController>();
        states.npcInteractableController = talk;
        states.states = new NpcStateController.State[npc.states.Length];
        // Keeps the layout's order, which matters because the first state supplies the starting
        // place below.
        for (int s = 0; s < npc.states.Length; s++) states.states[s] = State(group, npc.states[s]);
        // Until its state is set, it stands in its first place.
        o.Transform.SetParent(states.states[0].parent, false);
        // Must stay last, after every controller has its references and the character has its
        // first place.
        o.SetActive(true);
        return controller;
    }

    static void AddClickable(SceneObject o, HubNpcLayout npc, IReadOnlyList<HubBuilding> buildings)
    {
        if (npc.clickableBuilding.Length == 0) return;
        HubBuilding? building = null;
        foreach (var b in buildings)
            if (b.buildingId == npc.clickableBuilding) building = b;
        var cutscene = FindCutscene(npc.dialogCutscene);
        // HubLayouts has checked that the building is in the layout, but not that it has a
        // clickable object or that the cutscene is in the balance. Either gap costs only the talk
        // button, so it is a warning and not an exception.
        if (building?.clickable == null || cutscene == null)
        {
            Log.Warning(typeof(NpcBuilder), $"Character {npc.id}: no building {npc.clickableBuilding} or no cutscene {npc.dialogCutscene}, its building's talk button stays off");
            return;
        }
        var clickable = o.AddComponent<NpcClickableController>();
        clickable.clickableObject = building.clickable;
        clickable.dialogCutscene = cutscene;
    }

    static NpcStateController.State State(SceneObject group, HubNpcStateLayout s)
    {
        // The place belongs to the group, not to the character, so the character can be moved
        // between states by changing its parent.
        var place = RoomBuilder.Child(group, "Place " + s.name, s.position);
        place.Transform.LocalRotation = MathX.AngleAxis(s.facing, Vector3.UnitY);
        var active = Array.Empty<SceneObject>();
        if (s.props.Length > 0)
        {
            var props = RoomBuilder.Child(group, "Props " + s.name, Vector3.Zero);
            // Needed for the call to HubBuilder.Part and dropped afterwards, so these props'
            // groups reach no one else. HubLayouts.Check does not count them as ambience groups
            // either.
            var none = new Dictionary<string, List<SceneObject>>(StringComparer.Ordinal);
            for (int i = 0; i < s.props.Length; i++) HubBuilder.Part(props, s.props[i], "Prop " + i, none, collider: false);
            // Runs after the parts are made so that it reaches all of them. The props then stay
            // hidden until their state shows them.
            props.SetLayerRecursively(RoomLayers.Environment);
            props.SetActive(false);
            active = [props];
        }
        return new NpcStateController.State
        {
            name = s.name,
            conditions = s.conditions,
            parent = place.Transform,
            animator = NpcPoses.Controller(s.pose),
            activeObjects = active,
        };
    }

    internal static void BuildRig(SceneObject model, HubNpcLookLayout look)
    {
        var rig = new PrimitiveRigBuilder
        {
            Height = look.height, Width = look.width,
            BodyColor = look.body, SkinColor = look.skin, LimbColor = look.limbs, Weapon = false,
        }.Build(model);
        // Size and centre both scale with height, so a hat keeps its proportions and its seat: 0.2
        // tall becomes 0.3 at height 1.5. Width has no effect on these parts.
        foreach (var p in look.parts)
        {
            var kind = p.shape switch { HubPartShape.Cylinder => PrimitiveKind.Cylinder, HubPartShape.Sphere => PrimitiveKind.Sphere, _ => PrimitiveKind.Cube };
            rig.AddPart(p.onHead ? rig.Head : rig.Spine, kind, p.color, p.size * look.height, p.centre * look.height);
        }
        NpcPoses.Map(rig);
        // Comes after the extra parts are attached, so that they are included in the merge.
        rig.MergeStaticParts();
    }

    /// <summary>
    /// Null when the balance or its list is not loaded, which callers treat the same as an unknown
    /// id.
    /// </summary>
    static NpcBalance? FindBalance(string id) => Find(Core.Balance?.npcs?.entries, id);

    static CutsceneBalance? FindCutscene(string id) => Find(Core.Balance?.cutscenes?.entries, id);

    /// <summary>
    /// Returns the first entry with exactly this id, case included, and skips empty slots in the
    /// array.
    /// </summary>
    static T? Find<T>(T[]? entries, string id) where T : AssetBalanceEntry
    {
        if (entries == null) return null;
        foreach (var e in entries)
            if (e != null && e.Id == id) return e;
        return null;
    }
}

/// <summary>The characters' poses: one animator controller each, turning to a greeting while the hero is near.</summary>
public static class NpcPoses
{
    /// <summary>
    /// One row per pose: the motion is used by Map and the length in seconds by Controller. A new
    /// pose needs a row here, or it gets the default length and no motion.
    /// </summary>
    static readonly (NpcPose pose, RigMotion motion, float length)[] Motions =
    [
        (NpcPose.Idle, RigMotion.Idle, 2.4f), (NpcPose.Work, RigMotion.Attack, 1.1f),
        (NpcPose.Wave, RigMotion.Cast, 1.4f), (NpcPose.Think, RigMotion.Daze, 3f),
    ];

    sealed class State
    {
        public readonly Dictionary<NpcPose, AnimatorController> Controllers = new();
    }

    static readonly Engine.Hosting.LoopLocal<State> Local = new(static _ => new State());

    public static string StateName(NpcPose pose) => "Npc " + pose;

    /// <summary>The controller of <paramref name="pose"/>, made once per game.</summary>
    public static AnimatorController Controller(NpcPose pose)
    {
        var cache = Local.Value.Controllers;
        if (cache.TryGetValue(pose, out var c)) return c;
        var length = 2f;
        foreach (var m in Motions)
            if (m.pose == pose) length = m.length;
        var name = StateName(pose);
        // The pose loops until the player-near flag is set, blends into the greeting over 0.25
        // seconds, and goes back over 0.35 once the flag clears. NpcPose.Work, for example,
        // switches between "Npc Work" and "Greet".
        c = new AnimatorControllerBuilder(name).Bool(NpcInteractableController.IsPlayerNearName).Layer("Base Layer", l =>
        {
            l.State(name, length, loop: true);
            l.State(NpcBuilder.GreetState, 1.4f, loop: true);
            l.Default(name);
            l.Transition(name, NpcBuilder.GreetState).WhenTrue(NpcInteractableController.IsPlayerNearName).Duration(0.25f);
            l.Transition(NpcBuilder.GreetState, name).WhenFalse(NpcInteractableController.IsPlayerNearName).Duration(0.35f);
        }).Build();
        cache[pose] = c;
        return c;
    }

    public static void Map(PrimitiveRig rig)
    {
        // Maps every pose onto every rig, because a character can change pose with its state while
        // keeping the same rig.
        foreach (var m in Motions) rig.MapState(StateName(m.pose), m.motion);
        rig.MapState(NpcBuilder.GreetState, RigMotion.Cast);
    }
}
