/*
 * Builds the animator controllers that characters play, one for each distinct set of clip lengths.
 * Get looks a Timing up in a cache and calls Build on a miss, so characters with equal timings
 * share one controller. Build declares the states first and then the transitions between them,
 * with Attack, Strike and ProjectileEvents attaching the repeated behaviours and clip events.
 * Events go through the function that AnimationEventHandler names, and
 * CharacterTemplates.BuildView puts that component on the same object as the Animator.
 */
using Engine.Animation;
using Engine.Hosting;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Operator;

namespace Game.Scripts.Characters.Templates;

/// <summary>
/// The characters' state machine: every animation name is a state with its "&lt;name&gt; Speed" multiplier;
/// "IsRun" switches Idle and Run, "IsDash" holds the dash, "IsDaze" the daze; actions return to Idle or Run at
/// their end; Death is final and reports its end. Attack clips end their skill with "DeactivateSkill"; weapon
/// swings name their strike's start and end ("AttackStart", "AttackEnd"), melee swings their end ("CompleteAttack")
/// so a combo can go on, and the area attack its hit ("AreaHit").
/// </summary>
public static class CharacterAnimatorControllers
{
    /// <summary>
    /// Clip events here name this one function and differ in the event name they carry, so a new
    /// event needs a new name and not a new receiver.
    /// </summary>
    public const string EventFunction = AnimationEventHandler.FunctionName;
    /// <summary>The beam of the ray attack leaves its muzzle.</summary>
    public const string RayAttackEvent = "RayAttack";
    /// <summary>
    /// Strike places the first two, the melee loop in Build the third, and the area attack the
    /// last; code that listens must compare against these same strings.
    /// </summary>
    public const string AttackStartEvent = "AttackStart", AttackEndEvent = "AttackEnd", CompleteAttackEvent = "CompleteAttack", AreaHitEvent = "AreaHit";
    /// <summary>Events of the leap, the teleport and the summon clips (the skills' records name the first three).</summary>
    public const string LiftoffEventName = "Liftoff", LandingStartEventName = "LandingStart", JumpImpactEventName = "Land",
        TeleportEventName = "Teleport";

    /// <summary>How long each state's clip lasts for one kind of character (heavier kinds move slower).</summary>
    public sealed record Timing(float Attack = 0.55f, float Cast = 0.8f, float Death = 1.4f, float Stun = 0.8f, float Run = 0.7f, float Idle = 2.4f);

    /// <summary>
    /// Wraps the cache so that LoopLocal has one object to create and hold.
    /// </summary>
    sealed class State
    {
        /// <summary>
        /// Timing is a record, so keys compare by value: two separately made Timings with the same
        /// six numbers find the same controller, while a change in one length builds another.
        /// </summary>
        public readonly Dictionary<Timing, AnimatorController> Built = new();
    }

    /// <summary>
    /// The factory runs without captured state and gives an empty cache, so controllers are built
    /// on first request and not at type load.
    /// </summary>
    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>
    /// Returns a shared instance: whatever is changed on the result reaches the other characters
    /// that have an equal Timing. Use Build for a separate copy.
    /// </summary>
    public static AnimatorController Get(Timing timing)
    {
        var built = Local.Value.Built;
        if (!built.TryGetValue(timing, out var c)) built[timing] = c = Build(timing);
        return c;
    }

    /// <summary>
    /// States that get the two exit transitions to Run and Idle at the end of Build. A new one-shot
    /// state must be listed here or be given its own way out, or it stays on its last frame. The
    /// melee names must also match CharacterAnimationName.MeleeAttack, which Build loops over to
    /// create the states.
    /// </summary>
    static readonly string[] ActionStates =
    [
        CharacterAnimationName.DashAttack, CharacterAnimationName.AreaAttack, CharacterAnimationName.ProjectileAttack1,
        CharacterAnimationName.ProjectileAttack2, CharacterAnimationName.MeleeAttack1, CharacterAnimationName.MeleeAttack2,
        CharacterAnimationName.MeleeAttack3, CharacterAnimationName.MeleeAttack4, CharacterAnimationName.Special1,
        CharacterAnimationName.Special2, CharacterAnimationName.Special3, CharacterAnimationName.RayAttack,
        CharacterAnimationName.TeleportEnter, CharacterAnimationName.TeleportExit, CharacterAnimationName.JumpStart,
        CharacterAnimationName.JumpLand, CharacterAnimationName.Spawn, CharacterAnimationName.DashEnd,
    ];

    /// <summary>
    /// Makes a new controller on each call. Event times are fractions of the clip, not seconds:
    /// TeleportExit lasts 0.5 and has its event at 0.95, which is 0.475 into it.
    /// </summary>
    public static AnimatorController Build(Timing t)
    {
        const string IsRun = "IsRun", IsDash = "IsDash", IsDaze = "IsDaze";
        return new AnimatorControllerBuilder("Character")
            .Bool(IsRun).Bool(IsDash).Bool(IsDaze).Float("Movement Strengh", 1f)
            .SpeedParametersForAllStates()
            .Layer("Base Layer", l =>
            {
                l.State(CharacterAnimationName.Idle, t.Idle, loop: true);
                l.State(CharacterAnimationName.Run, t.Run, loop: true).Behaviour(new StateEnterExitBehaviour(AnimationType.Run));
                l.State(CharacterAnimationName.Dash, 0.25f).Behaviour(new StateEnterExitBehaviour(AnimationType.Dash));
                l.State(CharacterAnimationName.DashLoop, 0.4f, loop: true);
                l.State(CharacterAnimationName.DashEnd, 0.25f);
                // With the default Attack of 0.55 the clip lasts 0.605 and the strike runs from
                // about 0.09 to 0.36.
                Strike(Attack(l, CharacterAnimationName.DashAttack, t.Attack * 1.1f, AnimationType.DashAttack, weapon: true), 0.15f, 0.6f);
                Attack(l, CharacterAnimationName.AreaAttack, t.Cast * 1.2f, AnimationType.AreaAttack, weapon: false).Event(0.5f, AreaHitEvent, function: EventFunction);
                ProjectileEvents(Attack(l, CharacterAnimationName.ProjectileAttack1, t.Cast, AnimationType.ProjectileAttack, weapon: false));
                ProjectileEvents(Attack(l, CharacterAnimationName.ProjectileAttack2, t.Cast, AnimationType.ProjectileAttack, weapon: false));
                // Order within one swing at the default 0.55: strike starts at 0.14, ends at 0.30,
                // CompleteAttack comes at 0.44 and DeactivateSkill at 0.52. CompleteAttack has to
                // stay ahead of DeactivateSkill, so a combo can go on before the skill is ended.
                foreach (var m in CharacterAnimationName.MeleeAttack)
                    Strike(Attack(l, m, t.Attack, AnimationType.MeleeAttack, weapon: true), 0.25f, 0.55f).Event(0.8f, CompleteAttackEvent, function: EventFunction);
                Attack(l, CharacterAnimationName.Special1, t.Cast * 1.25f, AnimationType.Special, weapon: false);
                Attack(l, CharacterAnimationName.Special2, t.Cast * 1.25f, AnimationType.Special, weapon: false);
                Attack(l, CharacterAnimationName.Special3, t.Cast * 1.25f, AnimationType.Special, weapon: false);
                Attack(l, CharacterAnimationName.RayAttack, t.Cast * 1.5f, AnimationType.Special, weapon: false).Event(0.2f, RayAttackEvent, function: EventFunction);
                // The three stuns share one base length and grow with it: 0.8, 1.0 and 1.2 by
                // default.
                l.State(CharacterAnimationName.Stun1, t.Stun).Behaviour(new StateEnterExitBehaviour(AnimationType.Stun));
                l.State(CharacterAnimationName.Stun2, t.Stun * 1.25f).Behaviour(new StateEnterExitBehaviour(AnimationType.Stun));
                l.State(CharacterAnimationName.Stun3, t.Stun * 1.5f).Behaviour(new StateEnterExitBehaviour(AnimationType.Stun));
                l.State(CharacterAnimationName.Daze, 1.2f, loop: true).Behaviour(new StateEnterExitBehaviour(AnimationType.Daze));
                // No transition built below leaves Death, so exitAtEnd makes the behaviour report
                // the end that a change of state would otherwise give.
                l.State(CharacterAnimationName.Death, t.Death).Behaviour(new StateEnterExitBehaviour(AnimationType.Death, exitAtEnd: true));
                // Spawn does not go through Attack, so it has to add its own DeactivateSkill
                // event.
                l.State(CharacterAnimationName.Spawn, 1f).Event(0.95f, CharacterSkillsManager.DeactivateSkillEventName, function: EventFunction);
                // Entering and leaving a teleport are two clips of one skill: this one carries no
                // DeactivateSkill, and TeleportExit ends the skill.
                l.State(CharacterAnimationName.TeleportEnter, 0.5f).Event(0.6f, TeleportEventName, function: EventFunction);
                l.State(CharacterAnimationName.TeleportExit, 0.5f).Event(0.95f, CharacterSkillsManager.DeactivateSkillEventName, function: EventFunction);
                // As with the teleport, the skill outlives this clip and is ended by JumpLand.
                l.State(CharacterAnimationName.JumpStart, 0.5f).Event(0.7f, LiftoffEventName, function: EventFunction);
                // The descent starts at once and takes most of the clip; the impact is near its end.
                l.State(CharacterAnimationName.JumpLand, 1f)
                    .Event(0.02f, LandingStartEventName, function: EventFunction)
                    .Event(0.7f, JumpImpactEventName, function: EventFunction)
                    .Event(0.95f, CharacterSkillsManager.DeactivateSkillEventName, function: EventFunction);

                // Without an exit time the switch can cut into the loop at any point, so starting
                // and stopping follow IsRun directly.
                l.Transition(CharacterAnimationName.Idle, CharacterAnimationName.Run).WhenTrue(IsRun).Duration(0.12f);
                l.Transition(CharacterAnimationName.Run, CharacterAnimationName.Idle).WhenFalse(IsRun).Duration(0.15f);
                // The dash's opening clip plays to its end and then splits on IsDash. A dash that
                // is over within those 0.25 goes straight to DashEnd and skips DashLoop.
                l.Transition(CharacterAnimationName.Dash, CharacterAnimationName.DashLoop).ExitTime(1f).WhenTrue(IsDash).Duration(0.05f);
                l.Transition(CharacterAnimationName.Dash, CharacterAnimationName.DashEnd).ExitTime(1f).WhenFalse(IsDash).Duration(0.05f);
                l.Transition(CharacterAnimationName.DashLoop, CharacterAnimationName.DashEnd).WhenFalse(IsDash).Duration(0.05f);
                // Daze and the stuns return to Idle alone; a character still running is taken on
                // to Run by the Idle transition above.
                l.Transition(CharacterAnimationName.Daze, CharacterAnimationName.Idle).WhenFalse(IsDaze).Duration(0.2f);
                foreach (var s in CharacterAnimationName.Stun) l.Transition(s, CharacterAnimationName.Idle).ExitTime(1f).Duration(0.15f);
                foreach (var s in ActionStates)
                {
                    // Keep this ahead of the Idle transition, which has no condition and so also
                    // qualifies at the clip's end while IsRun is set.
                    l.Transition(s, CharacterAnimationName.Run).ExitTime(1f).WhenTrue(IsRun).Duration(0.1f);
                    l.Transition(s, CharacterAnimationName.Idle).ExitTime(1f).Duration(0.15f);
                }
            })
            .Build();
    }

    /// <summary>Action groups of a projectile attack: the projectile appears at the muzzle, then leaves it.</summary>
    public const string CreateProjectileEvent = "CreateProjectile", ThrowProjectileEvent = "ThrowProjectile";

    /// <summary>
    /// Creation must precede the throw. With a Cast of 1.0, as the archer has, the projectile
    /// appears at 0.30 and leaves at 0.55, well before DeactivateSkill at 0.95.
    /// </summary>
    static void ProjectileEvents(AnimatorControllerBuilder.StateBuilder s) =>
        s.Event(0.3f, CreateProjectileEvent, function: EventFunction).Event(0.55f, ThrowProjectileEvent, function: EventFunction);

    /// <summary>
    /// Takes start and end as fractions of the clip, with start below end, and returns the builder
    /// so that further events can be chained.
    /// </summary>
    static AnimatorControllerBuilder.StateBuilder Strike(AnimatorControllerBuilder.StateBuilder s, float start, float end) =>
        s.Event(start, AttackStartEvent, function: EventFunction).Event(end, AttackEndEvent, function: EventFunction);

    /// <summary>
    /// Adds the state with what attacks have in common: enter and exit reports, time reports and
    /// DeactivateSkill at 95% of the clip. That event falls before the exit transition at 100%, so
    /// the skill ends while its own state is still playing.
    /// </summary>
    static AnimatorControllerBuilder.StateBuilder Attack(AnimatorControllerBuilder.LayerBuilder l, string name, float length, AnimationType type, bool weapon)
    {
        var s = l.State(name, length)
            .Behaviour(new StateEnterExitBehaviour(type))
            .Behaviour(new AnimationTimeBehavior(type))
            .Event(0.95f, CharacterSkillsManager.DeactivateSkillEventName, function: EventFunction);
        // Only weapon swings report their time to the weapon's collider; casts leave it alone.
        if (weapon) s.Behaviour(new WeaponColliderTimeBehavior(type));
        return s;
    }
}
