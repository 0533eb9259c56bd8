/*
 * Builds a fighter's state machine in code and publishes the hashed ids used to refer to its
 * states and parameters. Default declares the parameters first, then the states with their clip
 * events, then the transitions, some of which start from any state. Dead and Stun act as guards on
 * the any-state transitions, so that stronger conditions shut out weaker ones.
 */
namespace Engine.Animation;

/// <summary>Ready-made controllers for primitive characters.</summary>
public static class CharacterControllers
{
    public const string Idle = "Idle", Run = "Run", Attack = "Attack", Dash = "Dash", Hit = "Hit", Stun = "Stun", Death = "Death";

    public static readonly int IdleHash = Animator.StringToHash(Idle);
    public static readonly int RunHash = Animator.StringToHash(Run);
    public static readonly int AttackHash = Animator.StringToHash(Attack);
    public static readonly int DashHash = Animator.StringToHash(Dash);
    public static readonly int HitHash = Animator.StringToHash(Hit);
    public static readonly int StunHash = Animator.StringToHash(Stun);
    public static readonly int DeathHash = Animator.StringToHash(Death);

    /// <summary>Parameter ids of <see cref="Default"/>.</summary>
    public static readonly int SpeedId = Animator.StringToHash("Speed");
    /// <summary>
    /// Hashed from the same text as AttackHash, so the two values are equal; this one refers to the
    /// trigger, the other to the state.
    /// </summary>
    public static readonly int AttackTriggerId = Animator.StringToHash("Attack");
    public static readonly int HitTriggerId = Animator.StringToHash("Hit");
    public static readonly int DashTriggerId = Animator.StringToHash("Dash");
    public static readonly int StunId = Animator.StringToHash("Stun");
    /// <summary>
    /// The parameter is "Dead" while the state is "Death", so this id and DeathHash are not
    /// interchangeable.
    /// </summary>
    public static readonly int DeadId = Animator.StringToHash("Dead");

    /// <summary>
    /// A fighter: Idle and Run by float "Speed" (above 0.1 runs); triggers "Attack", "Dash", "Hit"; bools "Stun" and
    /// "Dead" (Death is final). Every state has a "&lt;state&gt; Speed" multiplier. Clip events:
    /// Run "Footstep" (int 0 left, 1 right); Attack "Strike" at 0.4 and "CompleteAttack" at 0.95; Dash "DashEnd"
    /// at 0.9; Death "Died" at 1.
    /// </summary>
    public static AnimatorController Default(string name = "Character")
    {
        return new AnimatorControllerBuilder(name)
            .Float("Speed")
            .Trigger("Attack").Trigger("Dash").Trigger("Hit")
            .Bool("Stun").Bool("Dead")
            .SpeedParametersForAllStates()
            .Layer("Base Layer", l =>
            {
                l.State(Idle, 2.4f, loop: true).Tag("Calm");
                l.State(Run, 0.7f, loop: true).Tag("Calm")
                    .Event(0.25f, "Footstep", 0).Event(0.75f, "Footstep", 1);
                // Event times are fractions of the clip, not seconds: 0.95 would lie past this
                // clip's length of 0.6. Strike therefore falls at 0.4 * 0.6 = 0.24.
                l.State(Attack, 0.6f).Tag("Action")
                    .Event(0.4f, "Strike").Event(0.95f, "CompleteAttack");
                l.State(Dash, 0.35f).Tag("Action").Event(0.9f, "DashEnd");
                l.State(Hit, 0.4f).Tag("Reaction");
                l.State(Stun, 1f, loop: true).Tag("Reaction");
                l.State(Death, 1.4f).Tag("Dead").Event(1f, "Died");

                l.Transition(Idle, Run).When("Speed", AnimatorConditionMode.Greater, 0.1f).Duration(0.12f);
                l.Transition(Run, Idle).When("Speed", AnimatorConditionMode.Less, 0.1f).Duration(0.15f);

                // Death has no transition out, which makes it final. The other any-state
                // transitions require Dead to be false, so when Dead and Stun are both true only
                // this one qualifies.
                l.FromAny(Death).WhenTrue("Dead").Duration(0.1f);
                l.FromAny(Stun).WhenTrue("Stun").WhenFalse("Dead").Duration(0.1f);
                // Allowed to enter itself, so a second hit during the reaction can start it again;
                // the other any-state transitions don't ask for this.
                l.FromAny(Hit).WhenTrigger("Hit").WhenFalse("Dead").WhenFalse("Stun").Duration(0.05f).CanTransitionToSelf();
                l.FromAny(Dash).WhenTrigger("Dash").WhenFalse("Dead").WhenFalse("Stun").Duration(0.05f);
                l.FromAny(Attack).WhenTrigger("Attack").WhenFalse("Dead").WhenFalse("Stun").Duration(0.05f);

                // No exit time, so clearing the bool ends the stun wherever its looping clip
                // stands. A moving character passes through Idle before Run.
                l.Transition(Stun, Idle).WhenFalse("Stun").Duration(0.2f);
                foreach (var s in new[] { Attack, Dash, Hit })
                {
                    // The Idle exit below has no condition, so at Speed 0.3 both exits qualify
                    // once the clip ends. Run is added first so that it comes ahead of that
                    // fallback.
                    l.Transition(s, Run).ExitTime(1f).When("Speed", AnimatorConditionMode.Greater, 0.1f).Duration(0.1f);
                    l.Transition(s, Idle).ExitTime(1f).Duration(0.15f);
                }
            })
            .Build();
    }
}
