/*
 * Picks one state when the component starts and applies it. OnStart passes the result of
 * GetSuitableState to SetState, which switches the objects, then moves the character and swaps its
 * animator controller. Conditions are read during the pick and not observed, so a later change in
 * them moves nothing.
 */
using Engine.Animation;
using Engine.Scenes;
using Vellum.Conditions;
using Vellum.Tools.Components;
using Vellum.Tools.Utils;

namespace Game.Scripts.Hub.Npcs;

/// <summary>Puts the character in one of its states when the hub starts: where it stands, its pose, and the objects shown with it.</summary>
public sealed class NpcStateController : BaseBehaviour
{
    [Serializable]
    public sealed class State
    {
        public string name = "";
        public Condition[] conditions = Array.Empty<Condition>();
        public Transform parent = null!;
        public RuntimeAnimatorController? animator;
        public SceneObject[] activeObjects = Array.Empty<SceneObject>();
    }

    public NpcInteractableController npcInteractableController = null!;
    public State[] states = Array.Empty<State>();

    readonly List<State> _suitable = new();

    public State? Current { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        // GetSuitableState falls back to the first entry, so an empty array must not reach it.
        if (states.Length > 0) SetState(GetSuitableState());
    }

    /// <summary>One of the states whose conditions hold, picked at random; the first when none holds.</summary>
    public State GetSuitableState()
    {
        _suitable.Clear();
        var conditions = Core.ConditionsController;
        // Without a conditions controller, just the states with no conditions qualify.
        foreach (var s in states)
            if (conditions == null ? s.conditions.Length == 0 : conditions.GetCurrentState(s.conditions)) _suitable.Add(s);
        var state = _suitable.Count == 0 ? states[0] : _suitable.Count == 1 ? _suitable[0] : _suitable.GetRandom();
        _suitable.Clear();
        return state;
    }

    public void SetState(State state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Hiding comes first, so an object shared by the old and new states ends up active.
        foreach (var s in states)
            foreach (var o in s.activeObjects)
                if (o.IsAlive()) o.SetActive(false);
        foreach (var o in state.activeObjects)
            if (o.IsAlive()) o.SetActive(true);
        Current = state;
        if (npcInteractableController == null) return;
        if (state.parent != null) npcInteractableController.Transform.SetParent(state.parent, false);
        // A state without an animator passes null, which clears the character's controller.
        npcInteractableController.SetAnimatorController(state.animator);
    }
}
