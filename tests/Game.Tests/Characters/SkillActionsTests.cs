/*
 * Performs skill actions on spawned characters and checks what each does to its target, its source
 * and the scene. An action is plain data; Core.Actions.Skills finds the performer for its kind,
 * and effects that take time only advance when the kit is stepped. Tests therefore follow one
 * path: spawn, perform, step for some time, then read the state. The performer registry, the
 * object behind Core.TimeManager and the time scale are reached through static members, so set-up
 * such as Kit comes before the first Perform.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Battle.Entities;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.Skills.Actions;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.TimeTools;
using Vellum.Tools.ObjectsHolder;

namespace Game.Tests.Characters;

public class SkillActionsTests
{
    /// <summary>
    /// CountAction has a performer only once it is registered here. Without that, its count would
    /// stay 0 and each use would log the error expected for Unbound.
    /// </summary>
    static CharacterKit Kit()
    {
        var kit = new CharacterKit();
        Core.Actions.Skills.Register<CountActionPerformer>();
        return kit;
    }

    /// <summary>
    /// When no source is given, the target acts on itself. Tests of who is affected must pass both
    /// characters.
    /// </summary>
    static void Perform(SkillAction action, CharacterOperator? target, CharacterOperator? source = null) =>
        Core.Actions.Skills.Perform(action, target, source ?? target);

    // Armour takes a hit before health does.
    static float Life(CharacterOperator c) => c.StatsController.CurrentHealth + c.StatsController.CurrentArmor;

    /// <summary>
    /// Returns a copy of the errors logged so far, so call it again after each action; an earlier
    /// list does not grow.
    /// </summary>
    static List<string> Errors(CharacterKit kit) => kit.Host.Log.Where(l => l.type == LogType.Error).Select(l => l.message).ToList();

    /// <summary>
    /// Has no performer on purpose, to provoke the missing handler error.
    /// </summary>
    sealed class Unbound : SkillAction { public override string Label => "Unbound"; }

    [Fact]
    public void A_kind_without_a_performer_is_reported_and_the_rest_of_the_list_still_runs()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var count = new CountAction();
        // The unknown kind stands first: the count of 1 shows that the list goes on after the
        // error.
        Core.Actions.Skills.Perform([new Unbound(), count], hero);
        Assert.Equal(1, count.Count);
        Assert.Contains(Errors(kit), l => l.Contains("No bound handler for " + typeof(Unbound)));
        Core.Actions.Skills.Perform(Array.Empty<SkillAction>(), hero);
    }

    /// <summary>
    /// With a maximum of 200, the first case gives 180 + 50 = 230, cut to 200. The second adds 0.1
    /// x 200 = 20 to 100, which makes 120.
    /// </summary>
    [Theory]
    [InlineData(50f, true, 180f, 200f)] // an amount: capped at the maximum of 200
    [InlineData(0.1f, false, 100f, 120f)] // a share of the maximum
    public void Heal_recovers_a_share_or_an_amount_of_maximum_health_never_past_it(float quantity, bool absolute, float current, float expected)
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var max = hero.StatsController.GetStatValue(StatId.Health);
        // Lets the cases survive a change of the hero's balance. At a maximum of 300 the scale is
        // 1.5, and the first case becomes 270 + 75, capped at 300. A share is not scaled, since it
        // already follows the maximum.
        var scale = max / 200f; // the cases are written for a maximum of 200
        hero.StatsController.SetCurrentHealth(current * scale);
        Perform(new HealSkillAction { healthQuantity = absolute ? quantity * scale : quantity, absoluteValue = absolute }, hero);
        Assert.Equal(expected * scale, hero.StatsController.CurrentHealth, 3);
    }

    [Fact]
    public void Nested_actions_run_by_chance_and_after_a_delay_of_game_time_but_not_on_a_character_gone_back_to_its_pool()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var always = new CountAction();
        var never = new CountAction();
        // Repeated because a single roll could agree with the expectation by luck; a chance of 1
        // must pass and a chance of 0 must fail on all 50.
        for (int i = 0; i < 50; i++)
        {
            Perform(new PerformActionSkillAction { withChance = true, chance = 1f, actions = [always] }, hero);
            Perform(new PerformActionSkillAction { withChance = true, chance = 0f, actions = [never] }, hero);
        }
        Assert.Equal((50, 0), (always.Count, never.Count));

        var later = new CountAction();
        // One action object is performed twice on purpose: if the wait were stored on it, the
        // second use would overwrite the first and the count would end at 1. Nothing has run at
        // 0.4 s, both have at 0.6 s.
        var delayed = new PerformActionSkillAction { withDelay = true, delay = 0.5f, actions = [later] };
        Perform(delayed, hero);
        Perform(delayed, hero); // overlapping uses each keep their own wait
        kit.Seconds(0.4f);
        Assert.Equal(0, later.Count);
        kit.Seconds(0.2f);
        Assert.Equal(2, later.Count);
        Assert.Same(hero, later.Target);

        var enemy = kit.Spawn("Enemy_Melee", 3f, 0f);
        Perform(delayed, enemy);
        // Released while the wait is running. The count stays at 2, so the pending action was
        // dropped and cannot strike whoever next takes this character from the pool.
        enemy.Release();
        kit.Seconds(1f);
        Assert.Equal(2, later.Count);
    }

    [Fact]
    public void Slowing_time_lasts_its_duration_in_real_time_and_the_slowest_of_overlapping_uses_wins()
    {
        using var kit = Kit();
        // Installed before the first time action, so the scale rules have a live component to run
        // them.
        Core.TimeManager = new SceneObject("TimeManager").AddComponent<TimeManager>();
        var hero = kit.Spawn("Hero");
        // Both rules start together. At 0.4 s both hold and 0.2 wins; at 0.6 s the first has ended
        // and 0.5 remains; at 1.1 s both are over and the scale is 1. Were durations counted in
        // slowed time, the first rule would have used only 0.12 s of its 0.5 by the second check.
        Perform(new SetTimeScaleSkillAction { timeScale = 0.2f, duration = 0.5f }, hero);
        Perform(new SetTimeScaleSkillAction { timeScale = 0.5f, duration = 1f }, hero);
        kit.Seconds(0.4f);
        Assert.Equal(0.2f, Time.TimeScale, 3);
        kit.Seconds(0.2f);
        Assert.Equal(0.5f, Time.TimeScale, 3);
        kit.Seconds(0.5f);
        Assert.Equal(1f, Time.TimeScale, 3);
        Perform(new SetTimeScaleSkillAction { timeScale = 0.3f, duration = 0.2f }, hero); // a rule taken back from the pool works again
        kit.Step(2);
        Assert.Equal(0.3f, Time.TimeScale, 3);
    }

    [Fact]
    public void Moving_forward_follows_the_curve_and_the_hero_does_not_lunge_at_an_enemy_already_within_its_warp_reach()
    {
        using var kit = Kit();
        var enemy = kit.Spawn("Enemy_Melee", 0f, -4f);
        // Identity makes forward +Z, so the lunge shows up in Z alone.
        enemy.Transform.Rotation = Quaternion.Identity;
        var lunge = new MoveForwardSkillAction { distance = 2f, duration = 0.5f, autoMinDistanceToTarget = false, minDistanceToTarget = 1f };
        Perform(lunge, enemy);
        kit.Seconds(0.25f);
        // Half the duration covers about half of the 2 units, from -4 to -3. It is compared to one
        // decimal only, as the exact value depends on the curve and the step; the end point at -2
        // is checked more tightly.
        Assert.Equal(-3f, enemy.Transform.Position.Z, 1);
        kit.Seconds(0.5f);
        Assert.Equal(-2f, enemy.Transform.Position.Z, 2);

        // The shipped hero's nearest warp starts at 3 (its melee); closer than that it does not lunge.
        var hero = kit.Spawn("Hero", 5f, 0f);
        hero.Transform.Rotation = Quaternion.Identity;
        // Leaves autoMinDistanceToTarget at its default, unlike the lunge above, so the limit is
        // taken from the hero's own skills by GetMinDistance.
        var auto = new MoveForwardSkillAction { distance = 1f, duration = 0.2f };
        Assert.Equal(3f, new MoveForwardSkillActionPerformer().GetMinDistance(hero));
        hero.nearestTarget.character = enemy;
        // The stored distance decides, not the positions: the enemy really stands more than 5
        // units away, yet 2.9 is below the limit of 3 and the hero stays. With 7 he moves his full
        // unit.
        hero.nearestTarget.distance = 2.9f;
        Perform(auto, hero);
        kit.Seconds(0.5f);
        Assert.Equal(0f, hero.Transform.Position.Z, 2);
        hero.nearestTarget.distance = 7f;
        Perform(auto, hero);
        kit.Seconds(0.5f);
        Assert.Equal(1f, hero.Transform.Position.Z, 2);
        // With no target there is no limit to respect, so the hero moves another unit, from 1 to
        // 2.
        hero.nearestTarget.Clear();
        Perform(auto, hero);
        kit.Seconds(0.5f);
        Assert.Equal(2f, hero.Transform.Position.Z, 2);
    }

    [Fact]
    public void Objects_are_switched_by_id_and_an_inactive_one_is_found_though_it_never_registered()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var door = new SceneObject("Door");
        door.AddComponent<ObjectId>().objectId = "door";
        // Deactivated before any step has run, so the id component never gets to register and the
        // action has to find the door another way.
        door.SetActive(false);
        Perform(new SetObjectActiveSkillAction { objectId = "door", isActive = true }, hero);
        Assert.True(door.ActiveSelf);
        Perform(new SetObjectActiveSkillAction { objectId = "door", isActive = false }, hero);
        Assert.False(door.ActiveSelf);

        // A missing object is no error when it should be off, as there is nothing to switch;
        // asking to turn it on is reported.
        Perform(new SetObjectActiveSkillAction { objectId = "gate", isActive = false }, hero);
        Assert.Empty(Errors(kit));
        Perform(new SetObjectActiveSkillAction { objectId = "gate", isActive = true }, hero);
        Assert.Contains(Errors(kit), l => l.Contains("There is no object with id \"gate\""));
    }

    [Fact]
    public void Completing_an_attack_reaches_only_the_active_skill()
    {
        using var kit = Kit();
        // Must come before Spawn, because the hero's skill behaviours are created from these
        // bindings when he is made. Binding later would leave TryGetBehavior without a
        // TypedTestSkill.
        SkillBehaviourKinds.Bind<MeleeAttackSkillBalance, TypedTestSkill>();
        var hero = kit.Spawn("Hero");
        Assert.True(hero.SkillsManager.TryGetBehavior<TypedTestSkill>(out var skill));
        // No skill is in use yet, so the call has nobody to reach and the counter stays 0. After
        // TryUseSkill the same action reaches the skill once.
        Perform(new CompleteAttackSkillAction(), hero);
        Assert.Equal(0, skill!.Completed);
        Assert.True(hero.SkillsManager.TryUseSkill(skill));
        Perform(new CompleteAttackSkillAction(), hero);
        Assert.Equal(1, skill.Completed);
    }

    [Fact]
    public void An_area_attack_hits_those_in_its_radius_once_and_spares_the_attacker()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var near = kit.Spawn("Enemy_Melee", 1.5f, 0f);
        var far = kit.Spawn("Enemy_Melee", 6f, 0f);
        kit.Step();
        var heroHealth = Life(hero);
        var nearHealth = Life(near);
        var farHealth = Life(far);
        // The hero is both target and source, so the blast centres on him. The enemy at 1.5 lies
        // within the radius of 2, the one at 6 well outside.
        var blast = new AttackAreaSkillAction
        {
            attack = new AttackBalance { damageType = DamageType.Instant | DamageType.Hit, damageMod = 1f },
            aoeRadius = 2f,
            template = SkillFxTemplates.AreaBlast,
        };
        Perform(blast, hero);
        kit.Seconds(0.5f);
        Assert.True(Life(near) < nearHealth);
        var once = nearHealth - Life(near);
        Assert.Equal(farHealth, Life(far));
        Assert.Equal(heroHealth, Life(hero));
        // A loose ceiling rather than the exact damage: a blast that struck again on each frame of
        // the half second would go far past 2.5 times the Damage stat.
        Assert.True(once <= hero.StatsController.GetStatValue(StatId.Damage) * 2.5f, $"one hit, not many: {once}");
    }

    [Fact]
    public void A_shake_from_a_character_at_itself_moves_nothing_and_a_punch_over_a_shake_ends_at_rest()
    {
        using var kit = Kit();
        var cameras = RoomCamera.GetOrCreate();
        // Held once and read after each step; the shaker keeps writing its result into this same
        // object.
        var offset = cameras.Shaker.cameraOffset;
        var hero = kit.Spawn("Hero");
        // The shake runs along the line from source to target. Here they are the same character,
        // the line has no length, and the offset has to stay exactly zero on every frame instead
        // of turning into NaN.
        Perform(new ShakeCameraSkillAction { strength = 1f, duration = 0.3f, vibrato = 20, randomness = 90f }, hero, hero);
        for (int i = 0; i < 10; i++)
        {
            kit.Step();
            Assert.Equal(Vector3.Zero, offset.Offset);
        }

        var enemy = kit.Spawn("Enemy_Melee", 3f, 0f);
        Perform(new ShakeCameraSkillAction { strength = 0.5f, duration = 0.6f, vibrato = 20, randomness = 90f }, enemy, hero);
        kit.Step(5);
        // Starts while the 0.6 s shake is still running. Once both are over the offset must be
        // back at zero, with no remainder left by the overlap.
        Perform(new PunchCameraSkillAction { strength = 0.4f, duration = 0.2f, vibrato = 10 }, enemy, hero);
        kit.Step(3);
        Assert.NotEqual(Vector3.Zero, offset.Offset);
        Assert.Equal(0f, offset.Offset.Y, 4); // along the line from the hero to the enemy only
        kit.Seconds(1f);
        Assert.Equal(Vector3.Zero, offset.Offset);

        // An overriding direction replaces the line between the characters, so this one works
        // although the hero is both target and source.
        Perform(new ShakeCameraSkillAction { shakeType = ShakeType.Rotation, strength = 5f, duration = 0.2f, vibrato = 20, overrideDirection = true, overridenDirection = Vector3.UnitZ }, hero);
        kit.Step(4);
        Assert.NotEqual(Quaternion.Identity, offset.Rotation);
        kit.Seconds(0.5f);
        Assert.Equal(Quaternion.Identity, offset.Rotation);
    }

    [Fact]
    public void Effects_aura_and_trail_actions_place_their_objects_and_the_aura_hurts_until_its_lifetime_ends()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var enemy = kit.Spawn("Enemy_Melee", 1f, 0f);
        kit.Step();
        Perform(new PlayFxSkillAction { fx = SkillFxTemplates.HitSpark }, enemy, hero);
        Assert.Equal(1, enemy.FxManager.fxParent.ChildCount);
        kit.Seconds(0.5f);
        // Counts active children only, so a finished spark that is still parented here but
        // switched off is not taken for a playing one.
        Assert.Equal(0, CountActive(enemy.FxManager.fxParent)); // a one-shot spark gives itself back

        var health = Life(enemy);
        // The mask holds only the Enemy layer, which keeps the hero out of his own aura. A life of
        // 1.5 s has room for two hits a second apart, so the cap of three times the Damage stat
        // below leaves some slack.
        Perform(new CreateDamagingAuraSkillAction
        {
            damageType = DamageType.Fire, dpsMod = 1f, aosRadius = 2.5f, lifetime = 1.5f, followParent = true,
            layerMask = 1 << Game.Scripts.Characters.Templates.CharacterLayers.Enemy, template = SkillFxTemplates.Aura,
        }, hero);
        kit.Seconds(2.5f);
        var hurt = health - Life(enemy);
        Assert.True(hurt > 0f, "the aura hurts what stands in it");
        var perHit = hero.StatsController.GetStatValue(StatId.Damage);
        Assert.True(hurt <= perHit * 3f, $"at most one hit a second for its life: {hurt}");

        var trails = new List<DashTrail>();
        Perform(new LeaveDashTrailSkillAction { dpsMod = 1f, lifetime = 0.2f, trailWidth = 1f, template = SkillFxTemplates.DashTrail }, hero);
        SceneObject.FindAll(trails);
        Assert.Equal(hero.Transform.Position, Assert.Single(trails).Transform.Position);
        kit.Seconds(0.5f); // not dashing: it stays its lifetime and goes
        // The list is reused, so it is emptied before the second search; otherwise the first trail
        // could still be in it.
        trails.Clear();
        SceneObject.FindAll(trails);
        Assert.Empty(trails);
    }

    /// <summary>
    /// Looks at direct children and their own active flag only; deeper descendants and inactive
    /// ancestors are not considered.
    /// </summary>
    static int CountActive(Engine.Scenes.Transform parent)
    {
        int n = 0;
        for (int i = 0; i < parent.ChildCount; i++) if (parent.GetChild(i).Owner.ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void Effects_layers_skills_and_deaths_change_on_the_target_not_the_source()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var enemy = kit.Spawn("Enemy_Melee", 3f, 0f);
        var daze = kit.Effect("Effect_Daze");
        // The override shortens the effect to 0.2 s, so it is gone after 0.4 s. The next use has
        // no override, which leaves the removal action as the reason for its absence one step
        // later.
        Perform(new AddEffectSkillAction { effect = daze, isOverrideDuration = true, overridenDuration = 0.2f }, enemy, hero);
        Assert.True(enemy.EffectsManager.HasEffect(daze));
        Assert.False(hero.EffectsManager.HasEffect(daze));
        kit.Seconds(0.4f); // the shorter duration holds
        Assert.False(enemy.EffectsManager.HasEffect(daze));
        Perform(new AddEffectSkillAction { effect = daze }, enemy, hero);
        Perform(new RemoveEffectSkillAction { effect = daze }, enemy, hero);
        kit.Step();
        Assert.False(enemy.EffectsManager.HasEffect(daze));

        Perform(new ChangeLayerSkillAction { layer = 12 }, enemy, hero);
        Assert.Equal(12, enemy.Owner.Layer);
        // Changing the layer must not cost the character its controller, or it could no longer
        // move.
        Assert.True(enemy.MovementController.characterController.Enabled);

        Perform(new InterruptActiveSkillAction(), enemy, hero);
        Assert.Null(enemy.SkillsManager.ActiveBehaviour);
        // The context travels with the death and is stored on the target, while the source stays
        // alive.
        Perform(new DieSkillAction { contextId = Game.Scripts.Balance.Characters.Death.DeathContextId.Fire }, enemy, hero);
        Assert.True(enemy.IsDead);
        Assert.Equal(Game.Scripts.Balance.Characters.Death.DeathContextId.Fire, enemy.DeathContextId);
        Assert.False(hero.IsDead);
    }

    [Fact]
    public void Performing_effects_blasts_and_lunges_every_frame_allocates_nothing_once_warm()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var enemy = kit.Spawn("Enemy_Melee", 2f, 0f);
        // Built once, outside the loop, so the measurement covers performing the actions and not
        // creating them. The delayed one waits 0.1 s but is performed each frame, so several waits
        // are always open at once.
        SkillAction[] actions =
        [
            new PlayFxSkillAction { fx = SkillFxTemplates.HitSpark },
            new AttackAreaSkillAction { attack = new AttackBalance { damageType = DamageType.Instant | DamageType.Hit }, aoeRadius = 1f, template = SkillFxTemplates.AreaBlast },
            new MoveForwardSkillAction { distance = 0.01f, duration = 0.1f, autoMinDistanceToTarget = false },
            new PerformActionSkillAction { withDelay = true, delay = 0.1f, actions = [new CountAction()] },
            new ShakeCameraSkillAction { strength = 0.1f, duration = 0.1f, vibrato = 10 },
        ];
        RoomCamera.GetOrCreate();
        void Loop()
        {
            for (int i = 0; i < 120; i++)
            {
                Core.Actions.Skills.Perform(actions, enemy, hero);
                // Both are healed on every frame so that neither dies in the middle; a death would
                // change the work being measured, and the last assert rules it out for the enemy.
                hero.StatsController.SetCurrentHealth(hero.StatsController.GetStatValue(StatId.Health));
                enemy.StatsController.SetCurrentHealth(enemy.StatsController.GetStatValue(StatId.Health));
                kit.Step();
            }
        }
        // The warm-up pass fills pools and lists to the size this load needs.
        Loop();
        Assert.Equal(0, AllocationProbe.MinOver(Loop));
        Assert.False(enemy.IsDead);
    }
}
