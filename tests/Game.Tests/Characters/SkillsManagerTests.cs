/*
 * Drives a spawned hero's skills manager through activation, interruption, cooldown, replacement,
 * removal and respawning, and checks what it reports. Two stub skills are bound to the melee and
 * dash balances before a character is spawned, so the manager builds the stubs itself and the
 * tests fetch them back by type or by id. Switches on a stub decide whether it may start or accept
 * a new balance, while its counters and event list show what was done to it. Time and animation
 * advance only when a test tells its kit to run.
 */
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;

namespace Game.Tests.Characters;

/// <summary>A skill for tests: plays its animation state, counts what happens to it, takes a new balance when told to.</summary>
public class TestSkill : SkillBehavior
{
    public bool Ready = true;
    public bool AcceptsBalance;
    public int Activations, Deactivations;
    public readonly List<string> Events = new();
    /// <summary>
    /// The hash and the playback both read this one name, so a subclass that overrides it changes
    /// the two together.
    /// </summary>
    public virtual string State => "Melee Attack 1";

    public override bool CanActivate => Ready;
    public override int GetAnimationStateHashCode() => AnimationHash.GetHash(State);
    protected override void OnActivate() { Activations++; Operator.View?.PlayAnimation(State, true); }
    protected override void OnDeactivate() => Deactivations++;
    /// <summary>
    /// Records the id and returns false. The skill still ends on the deactivate event, so that
    /// ending does not come from this override.
    /// </summary>
    protected override bool OnAnimationEvent(string id) { Events.Add(id); return false; }
    protected override bool TryReplaceBalanceInternal(CharacterSkillBalance balance) => AcceptsBalance;
}

public sealed class TestDashSkill : TestSkill { public override string State => "Dash Attack"; }

public class SkillsManagerTests
{
    static CharacterKit Kit()
    {
        var kit = new CharacterKit();
        // Binding has to precede Spawn, since the hero's behaviours are created from these pairs
        // when it is spawned.
        SkillBehaviourKinds.Bind<MeleeAttackSkillBalance, TestSkill>();
        SkillBehaviourKinds.Bind<DashSkillBalance, TestDashSkill>();
        return kit;
    }

    [Fact]
    public void Only_a_higher_priority_interrupts_the_active_skill_which_then_starts_its_cooldown()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero"); // dash 30 (cooldown 0.6), melee 10, made of the test's kinds over the game's
        var sm = hero.SkillsManager;
        Assert.True(sm.TryGetBehavior<TestSkill>(out var melee));
        Assert.True(sm.TryGetBehavior<TestDashSkill>(out var dash));
        Assert.Same(melee, sm.GetBehavior(SkillId.MeleeAttack, 0));
        Assert.Same(dash, sm.GetBehavior(SkillId.Dash, 0));
        // Both stubs derive from SkillBehavior, and TestDashSkill from TestSkill, so a lookup that
        // accepted subclasses would find a match here.
        Assert.False(sm.TryGetBehavior<SkillBehavior>(out _)); // exact type only

        Assert.True(sm.TryUseSkill(SkillId.MeleeAttack, 0));
        Assert.Same(melee, sm.ActiveBehaviour);
        Assert.False(sm.TryUseSkill(melee!)); // already active
        Assert.True(sm.TryUseSkill<TestDashSkill>());
        // The dash's 30 beats the melee's 10, so starting it first ends the melee, exactly once.
        Assert.Equal(1, melee!.Deactivations);
        Assert.Same(dash, sm.ActiveBehaviour);
        Assert.False(sm.TryUseSkill(melee)); // lower priority than the dash
        dash!.Deactivate();
        Assert.Null(sm.ActiveBehaviour);
        Assert.True(dash.IsInCooldown);
        Assert.False(sm.TryUseSkill(dash));
        // 0.7 seconds is just past the dash's cooldown of 0.6.
        kit.Seconds(0.7f);
        Assert.False(dash.IsInCooldown);

        // No skill is active at this point, so priority cannot be the cause of the refusal below;
        // CanActivate is.
        melee.Ready = false;
        Assert.False(sm.TryUseSkill(melee));
    }

    [Fact]
    public void Stun_freeze_and_daze_stop_skills_asked_by_type_or_id_but_not_a_skill_asked_directly()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var sm = hero.SkillsManager;
        sm.TryGetBehavior<TestSkill>(out var melee);
        // One setter per status, each cleared before the next is set, so every pass tests a single
        // status on its own.
        foreach (var set in new Action<bool>[] { v => hero.IsStun = v, v => hero.IsFrozen = v, v => hero.IsDazed = v })
        {
            set(true);
            Assert.False(sm.TryUseSkill<TestSkill>());
            Assert.False(sm.TryUseSkill(SkillId.MeleeAttack, 0));
            Assert.True(sm.CanUseSkill(melee!));
            set(false);
        }
        Assert.False(sm.TryUseSkill(SkillId.RayAttack, 0));
        // Death, unlike the three statuses above, also stops a skill that is asked for directly.
        hero.Die(Game.Scripts.Balance.Characters.Death.DeathContextId.Default);
        Assert.False(sm.CanUseSkill(melee!));
    }

    [Fact]
    public void Added_removed_and_replaced_skills_keep_both_indexes_and_say_so()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var sm = hero.SkillsManager;
        var log = new List<string>();
        sm.BehaviorAddedEvent += t => log.Add("added " + t.Name);
        sm.BehaviorRemovedEvent += t => log.Add("removed " + t.Name);
        sm.BehaviorReplacedEvent += t => log.Add("replaced " + t.Name);

        sm.AddSkill(new MeleeAttackSkillBalance { priority = 5 });
        Assert.True(sm.TryGetBehaviors(SkillId.MeleeAttack, out var melees));
        Assert.Equal(2, melees.Count);
        // Index 0 is the melee skill the hero spawned with; the one just added follows it.
        var first = (TestSkill)melees[0];

        first.AcceptsBalance = true;
        var accepted = new MeleeAttackSkillBalance { priority = 7 };
        sm.ReplaceSkill(accepted, 0);
        Assert.Same(accepted, first.Balance);

        first.AcceptsBalance = false;
        sm.ReplaceSkill(new MeleeAttackSkillBalance { priority = 8 }, 0); // refused: removed, added at the end
        sm.TryGetBehaviors(SkillId.MeleeAttack, out melees);
        // Removing the first skill shifts the priority 5 one to index 0, and the refused balance
        // gets a new behaviour at index 1, so the list reads 5, 8.
        Assert.Equal(8, melees[1].Priority);
        Assert.True(first.IsDestroyed);

        sm.RemoveSkill(SkillId.MeleeAttack, 0);
        sm.RemoveSkill(SkillId.MeleeAttack, 0);
        Assert.False(sm.TryGetBehaviors(SkillId.MeleeAttack, out var none));
        Assert.Empty(none);
        Assert.False(sm.TryGetBehavior<TestSkill>(out _));
        // Nothing is left under this id: the call logs a message instead of throwing, and raises
        // no removed event.
        sm.RemoveSkill(SkillId.MeleeAttack, 0);
        Assert.Contains(kit.Host.Log, l => l.message.Contains("No behavior with SkillId MeleeAttack"));
        // An accepted balance gives one "replaced"; a refused one gives "removed" then "added".
        // The last two entries are the two removals that found a skill.
        Assert.Equal(["added TestSkill", "replaced TestSkill", "removed TestSkill", "added TestSkill", "removed TestSkill", "removed TestSkill"], log);
    }

    [Fact]
    public void The_active_skills_own_animation_ends_it_with_its_deactivate_event_and_its_timing_points_fire()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var sm = hero.SkillsManager;
        sm.TryGetBehavior<TestSkill>(out var melee);
        var view = hero.View!;
        var points = new List<string>();
        var time = view.animationTimeHandlers.GetHandler(AnimationType.MeleeAttack);
        time.BeginEvent += () => points.Add("begin");
        time.EndEvent += () => points.Add("end");
        var collider = view.weaponColliderTimeHandlers.GetHandler(AnimationHash.MeleeAttack1);
        collider.BeginEvent += () => points.Add("collider on");
        collider.EndEvent += () => points.Add("collider off");

        // an event of another state is not the active skill's
        sm.TryUseSkill(melee!);
        // The event id is the right one, but the melee plays "Melee Attack 1", so the state hash
        // does not match and the skill stays active.
        view.AnimationEventHandler.PerformSkillActionsById(CharacterSkillsManager.DeactivateSkillEventName, AnimationHash.DashAttack);
        Assert.True(melee!.IsActive);

        Assert.True(kit.Host.RunUntil(() => !melee.IsActive, 120));
        // The deactivate event appears once, so the earlier one from the dash state never reached
        // the skill.
        Assert.Equal(["AttackStart", "AttackEnd", "CompleteAttack", CharacterSkillsManager.DeactivateSkillEventName], melee.Events);
        // The collider's span lies inside the attack's: it switches on after "begin" and off
        // before "end".
        Assert.Equal(["begin", "collider on", "collider off", "end"], points);
        Assert.True(kit.Host.RunUntil(() => view.animator.GetCurrentStateInfo(0).ShortNameHash == AnimationHash.Idle, 60));
    }

    [Fact]
    public void Listeners_of_one_life_do_not_hear_the_next()
    {
        using var kit = Kit();
        var e = kit.Spawn("Hero");
        int heard = 0;
        e.SkillsManager.BehaviourActivatedEvent += _ => heard++;
        e.SkillsManager.BehaviorReplacedEvent += _ => heard++;
        e.Release();
        var again = kit.Spawn("Hero");
        // The released character is handed out again as the same object, which is what could carry
        // old listeners over; a different instance would make the final check meaningless.
        Assert.Same(e, again);
        again.SkillsManager.TryUseSkill(SkillId.MeleeAttack, 0);
        again.SkillsManager.TryGetBehavior<TestSkill>(out var melee);
        // Accepting the balance makes the next call a true replacement, the case the second
        // listener waits for; the use above covers the first.
        melee!.AcceptsBalance = true;
        again.SkillsManager.ReplaceSkill(new MeleeAttackSkillBalance(), 0);
        Assert.Equal(0, heard);
    }
}
